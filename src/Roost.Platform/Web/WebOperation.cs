using System.Net.Http.Headers;
using System.Text;

namespace Roost.Platform.Web;

/// <summary>
/// One HTTP request in flight. Poll it from the frame loop or listen to <see cref="Completed"/>,
/// which runs on the main thread exactly once per listener, whatever the outcome (success,
/// HTTP error, network error, time-out or abort).
/// </summary>
public sealed class WebOperation
{
    private const int Running = 0, Finishing = 1, Done = 2;
    private static readonly byte[] NoBytes = Array.Empty<byte>();

    private readonly object _listenerGate = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _cancel = new();
    private Action<WebOperation>? _listeners;
    private bool _delivered;

    private int _state;
    private float _progress;
    private long _downloaded;
    private int _statusCode;
    private int _pendingStatus; // known once headers arrive, before the outcome is
    private bool _succeeded, _aborted, _timedOut;
    private string? _error;
    private byte[] _bytes = NoBytes;
    private Encoding? _encoding;
    private string? _text;

    internal WebOperation(string url, float timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Url { get; }

    /// <summary>Whole-request limit in seconds (connect, headers and body); 0 or less means none.</summary>
    public float TimeoutSeconds { get; }

    /// <summary>
    /// Download progress 0..1. Follows the bytes received when the server sent a length,
    /// otherwise stays 0; it reaches 1 only when the operation is done. A compressed answer
    /// (Content-Encoding) is unpacked on the fly and counts as one of unknown length.
    /// </summary>
    public float Progress => IsDone ? 1f : Volatile.Read(ref _progress);

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Volatile.Read(ref _downloaded);

    public bool IsDone => Volatile.Read(ref _state) == Done;

    /// <summary>Done with a 2xx answer and the whole body.</summary>
    public bool Succeeded => IsDone && _succeeded;

    /// <summary>The HTTP status, or 0 when no answer arrived (kept when a time-out or abort cut the body short).</summary>
    public int StatusCode => IsDone ? _statusCode : 0;

    /// <summary>Why it failed, or null.</summary>
    public string? Error => IsDone ? _error : null;

    public bool IsAborted => IsDone && _aborted;
    public bool TimedOut => IsDone && _timedOut;

    /// <summary>The body (also of an HTTP error answer), empty until done.</summary>
    public byte[] Bytes => IsDone ? _bytes : NoBytes;

    /// <summary>The body as text, in the charset the server named (UTF-8 otherwise).</summary>
    public string Text
    {
        get
        {
            if (!IsDone) return "";
            return _text ??= (_encoding ?? Encoding.UTF8).GetString(_bytes);
        }
    }

    /// <summary>
    /// Completes when the outcome is known, on whatever thread learnt it; never faults.
    /// <see cref="Completed"/> listeners still wait for the next main-thread drain.
    /// </summary>
    public Task Task => _done.Task;

    /// <summary>
    /// Runs on the main thread (through <see cref="MainThread.Post"/>) once the operation is done.
    /// A listener added after that runs at the next drain, so it is never missed.
    /// </summary>
    public event Action<WebOperation> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_listenerGate)
            {
                if (!_delivered)
                {
                    _listeners += value;
                    return;
                }
            }
            MainThread.Post(() => Notify(value));
        }
        remove
        {
            lock (_listenerGate) _listeners -= value;
        }
    }

    /// <summary>Stops the request. It is done at once, failed with <see cref="IsAborted"/>; no-op when already done.</summary>
    public void Abort()
    {
        if (!TryFinish(Volatile.Read(ref _pendingStatus), false, "Request aborted", NoBytes, null,
                       aborted: true, timedOut: false)) return;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { /* the transfer already ended */ }
    }

    // ---- driven by WebRequest ---------------------------------------------------------------

    internal CancellationToken CancellationToken => _cancel.Token;

    /// <summary>The background transfer; tests wait on it to be sure nothing reports late.</summary>
    internal Task Worker { get; set; } = Task.CompletedTask;

    internal void StartTimeout()
    {
        if (TimeoutSeconds <= 0) return;
        // The timer fires on a pool thread; it finishes the operation itself so a transfer that
        // is slow to notice cancellation can't hold the result back.
        _cancel.Token.Register(static o =>
        {
            var op = (WebOperation)o!;
            var error = FormattableString.Invariant($"Request timed out after {op.TimeoutSeconds:0.###} s");
            op.TryFinish(Volatile.Read(ref op._pendingStatus), false, error, NoBytes, null, aborted: false, timedOut: true);
        }, this);
        _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
    }

    internal void SetPendingStatus(int status) => Volatile.Write(ref _pendingStatus, status);

    internal void ReportProgress(long received, long? length)
    {
        if (length is > 0)
        {
            // Capped below 1: 1 means done, and the body is not handed over yet.
            var ratio = Math.Min((float)((double)received / length.Value), 0.999f);
            Volatile.Write(ref _progress, ratio);
        }
        // Last, so whoever sees the byte count also sees the matching progress.
        Volatile.Write(ref _downloaded, received);
    }

    internal void Complete(int status, bool succeeded, string? error, byte[] body, MediaTypeHeaderValue? contentType) =>
        TryFinish(status, succeeded, error, body, EncodingOf(contentType), aborted: false, timedOut: false);

    internal void Fail(string error) =>
        TryFinish(Volatile.Read(ref _pendingStatus), false, error, NoBytes, null, aborted: false, timedOut: false);

    internal void DisposeCancellation() => _cancel.Dispose();

    /// <summary>The first outcome wins; later ones (a time-out racing an abort, say) are dropped.</summary>
    private bool TryFinish(int status, bool succeeded, string? error, byte[] body, Encoding? encoding,
                           bool aborted, bool timedOut)
    {
        if (Interlocked.CompareExchange(ref _state, Finishing, Running) != Running) return false;
        _statusCode = status;
        _succeeded = succeeded;
        _error = error;
        _bytes = body;
        _encoding = encoding;
        _aborted = aborted;
        _timedOut = timedOut;
        Volatile.Write(ref _state, Done);

        // Queue the callback before releasing Task, so anyone awaiting Task finds it queued.
        MainThread.Post(Deliver);
        _done.TrySetResult();
        return true;
    }

    private void Deliver()
    {
        Action<WebOperation>? listeners;
        lock (_listenerGate)
        {
            _delivered = true;
            listeners = _listeners;
            _listeners = null;
        }
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
            Notify((Action<WebOperation>)d);
    }

    private void Notify(Action<WebOperation> listener)
    {
        try { listener(this); }
        catch (Exception ex) { Log.Exception(ex, $"Web request listener failed ({Url})"); }
    }

    private static Encoding? EncodingOf(MediaTypeHeaderValue? contentType)
    {
        var charset = contentType?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return null;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return null; }
    }
}
