using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace Roost.Server.Hosting;

/// <summary>
/// The request log: one line per request (UTC time, client address, method, path, status, milliseconds) in files
/// "requests-N.log" of the log folder, a new file every 50 MB, the last 20 kept. The query and the headers are
/// never written (they carry session tickets and login secrets). Lines are written in batches off the request
/// path; should the disk fall behind by more than <see cref="Capacity"/> lines, further lines are counted, not
/// kept, and the count is written once the log catches up.
/// </summary>
public sealed class RequestLog : BackgroundService
{
    public const int Capacity = 100_000;
    public const long FileBytes = 50L * 1024 * 1024;
    public const int KeptFiles = 20;

    private readonly Channel<string> _lines = Channel.CreateBounded<string>(new BoundedChannelOptions(Capacity)
        { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly string _folder;
    private readonly ILogger<RequestLog> _log;
    private long _dropped;

    public RequestLog(ServerSettings settings, ILogger<RequestLog> log)
    {
        _folder = string.IsNullOrWhiteSpace(settings.RequestLogFolder) ? Path.Combine(AppContext.BaseDirectory, "logs") : settings.RequestLogFolder;
        _log = log;
    }

    public string Folder => _folder;

    /// <summary>The middleware: notes the request once its answer is complete.</summary>
    public RequestDelegate Wrap(RequestDelegate next) => async context =>
    {
        long start = Stopwatch.GetTimestamp();
        try { await next(context); }
        finally
        {
            var request = context.Request;
            string line = string.Create(CultureInfo.InvariantCulture,
                $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {context.Connection.RemoteIpAddress} {request.Method} {request.Path} {context.Response.StatusCode} {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0}");
            if (!_lines.Writer.TryWrite(line)) Interlocked.Increment(ref _dropped);
        }
    };

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try { Directory.CreateDirectory(_folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogError("The request log folder {Folder} cannot be made ({Error}); requests are not logged", _folder, ex.Message);
            return;
        }
        int number = NextNumber();
        FileStream? file = null;
        var batch = new StringBuilder();
        try
        {
            while (await _lines.Reader.WaitToReadAsync(stoppingToken))
            {
                batch.Clear();
                while (batch.Length < 1 << 20 && _lines.Reader.TryRead(out var line)) batch.Append(line).Append('\n');
                long dropped = Interlocked.Exchange(ref _dropped, 0);
                if (dropped > 0) batch.Append(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} - {dropped} requests not logged (the log fell behind)\n");
                if (file is null || file.Length > FileBytes)
                {
                    if (file is not null) await file.DisposeAsync();
                    file = Open(number++);
                }
                if (file is null) continue;
                await file.WriteAsync(Encoding.UTF8.GetBytes(batch.ToString()), stoppingToken);
                await file.FlushAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException ex) { _log.LogError("The request log stopped: {Error}", ex.Message); }
        finally
        {
            if (file is not null) await file.DisposeAsync();
        }
    }

    private FileStream? Open(int number)
    {
        try
        {
            foreach (var old in Directory.GetFiles(_folder, "requests-*.log").OrderBy(NumberOf).SkipLast(KeptFiles - 1)) File.Delete(old);
            return new FileStream(Path.Combine(_folder, $"requests-{number}.log"), FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogError("The request log file cannot be opened ({Error}); requests are not logged", ex.Message);
            return null;
        }
    }

    private int NextNumber() => Directory.GetFiles(_folder, "requests-*.log").Select(NumberOf).DefaultIfEmpty(0).Max() + 1;

    private static int NumberOf(string path) =>
        int.TryParse(Path.GetFileNameWithoutExtension(path)["requests-".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
