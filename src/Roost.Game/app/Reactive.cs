using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// A main-thread stream of values: subscribers get every value pushed after they subscribed, and the
/// completion once. A completed stream takes no more values. A failing subscriber is logged and skipped.
/// </summary>
public sealed class ReactiveStream<T>
{
    private readonly List<Subscription> _subscribers = new();

    public bool IsCompleted { get; private set; }

    public IDisposable Subscribe(Action<T> onNext, Action? onCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(onNext);
        var subscription = new Subscription(this, onNext, onCompleted);
        if (IsCompleted) { onCompleted?.Invoke(); return subscription; }
        _subscribers.Add(subscription);
        return subscription;
    }

    public void OnNext(T value)
    {
        if (IsCompleted) return;
        foreach (var s in _subscribers.ToArray())
        {
            try { s.Next(value); }
            catch (Exception ex) { Log.Exception(ex, "A stream subscriber failed"); }
        }
    }

    public void OnCompleted()
    {
        if (IsCompleted) return;
        IsCompleted = true;
        var all = _subscribers.ToArray();
        _subscribers.Clear();
        foreach (var s in all)
        {
            try { s.Completed?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "A stream subscriber failed"); }
        }
    }

    private sealed class Subscription(ReactiveStream<T> owner, Action<T> next, Action? completed) : IDisposable
    {
        public Action<T> Next { get; } = next;
        public Action? Completed { get; } = completed;
        public void Dispose() => owner._subscribers.Remove(this);
    }
}

/// <summary>A value whose changes are pushed to its subscribers (who also get the current value when they subscribe).</summary>
public sealed class ReactiveValue<T>
{
    private readonly ReactiveStream<T> _changes = new();
    private T _value;

    public ReactiveValue(T initial) => _value = initial;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            _changes.OnNext(value);
        }
    }

    public IDisposable Subscribe(Action<T> onNext)
    {
        var subscription = _changes.Subscribe(onNext);
        onNext(_value);
        return subscription;
    }
}
