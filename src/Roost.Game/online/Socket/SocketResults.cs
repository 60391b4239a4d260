using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.Online;

/// <summary>
/// A one-shot result on the main thread: it yields at most one value, then completes, or fails with a
/// <see cref="GException"/>. A subscriber that comes late hears the outcome at once. Disposing a subscription
/// drops whatever would still reach it.
/// </summary>
public sealed class SocketResult<T>
{
    private readonly List<Subscriber> _subscribers = new();
    private bool _hasValue;
    private T? _value;

    public bool IsDone { get; private set; }
    public GException? Failure { get; private set; }

    public IDisposable Subscribe(Action<T>? onNext = null, Action<GException>? onError = null, Action? onCompleted = null)
    {
        var s = new Subscriber(this, onNext, onError, onCompleted);
        if (IsDone) Tell(s);
        else _subscribers.Add(s);
        return s;
    }

    public void Next(T value)
    {
        if (IsDone || _hasValue) return;
        _hasValue = true;
        _value = value;
    }

    public void Complete() => Finish(null);

    public void Fail(GException error) => Finish(error);

    /// <summary>A result that fails when it is not done within <paramref name="seconds"/> of unscaled time.</summary>
    public SocketResult<T> Limit(float seconds, Action? onTimeout = null)
    {
        if (seconds <= 0 || IsDone) return this;
        MainThreadTimer.After(seconds, () =>
        {
            if (IsDone) return;
            try { onTimeout?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "Backend socket: a time-out action failed"); }
            Fail(new GException(new GError(GErrorCode.Unknown, "Timeout")));
        });
        return this;
    }

    private void Finish(GException? error)
    {
        if (IsDone) return;
        IsDone = true;
        Failure = error;
        var all = _subscribers.ToArray();
        _subscribers.Clear();
        foreach (var s in all) Tell(s);
    }

    private void Tell(Subscriber s)
    {
        if (s.Gone) return;
        try
        {
            if (Failure is not null) s.OnError?.Invoke(Failure);
            else
            {
                if (_hasValue) s.OnNext?.Invoke(_value!);
                s.OnCompleted?.Invoke();
            }
        }
        catch (Exception ex) { Log.Exception(ex, "Backend socket: a result subscriber failed"); }
    }

    private sealed class Subscriber(SocketResult<T> owner, Action<T>? onNext, Action<GException>? onError, Action? onCompleted) : IDisposable
    {
        public Action<T>? OnNext { get; } = onNext;
        public Action<GException>? OnError { get; } = onError;
        public Action? OnCompleted { get; } = onCompleted;
        public bool Gone { get; private set; }

        public void Dispose()
        {
            Gone = true;
            owner._subscribers.Remove(this);
        }
    }
}

/// <summary>A result without a value.</summary>
public sealed class Unit
{
    public static readonly Unit Value = new();
    private Unit() { }
}
