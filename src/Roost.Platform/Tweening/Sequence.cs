namespace Roost.Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Children are driven by the sequence (never by the manager)
/// and must be fully set up, delay and loops included, before they are added. Callbacks fire when
/// the playhead passes them in either direction, so a yoyo sequence runs them on the way back too.
/// A sequence can be filled until it starts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly record struct Entry(double Start, double End, Tween? Tween, Action? Callback);

    private readonly List<Entry> _entries = new();
    private double _duration;
    private double _lastStart;
    private double _time = -1; // -1: before anything, so entries at 0 still fire

    internal Sequence() => Ease = Ease.Linear;

    public override float Duration => (float)_duration;

    /// <summary>Adds a tween at the end of the sequence.</summary>
    public Sequence Append(Tween tween) => Add(_duration, tween);

    /// <summary>Adds a tween starting together with the one added last.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(Math.Max(0f, atTime), tween);

    /// <summary>Adds a tween at the beginning, pushing everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        double span = Adopt(tween);
        Shift(span);
        _entries.Insert(0, new Entry(0, span, tween, null));
        _lastStart = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        _duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        EnsureEditable();
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback);

    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(Math.Max(0f, atTime), callback);

    private Sequence AddCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        Place(new Entry(at, at, null, callback));
        return this;
    }

    private Sequence Add(double at, Tween tween)
    {
        double span = Adopt(tween);
        Place(new Entry(at, at + span, tween, null));
        _lastStart = at;
        return this;
    }

    private double Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this || tween.IsNested || !tween.IsActive || tween.HasCaptured)
            throw new InvalidOperationException("Only a fresh tween that is not in another sequence can be added.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("A tween that loops forever cannot be part of a sequence.");
        tween.Parent = this;
        return tween.Delay + tween.TotalTime;
    }

    // Keeps entries ordered by start; equal starts keep the order they were added in.
    private void Place(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
        _duration = Math.Max(_duration, entry.End);
    }

    private void Shift(double by)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            _entries[i] = e with { Start = e.Start + by, End = e.End + by };
        }
        _duration += by;
        _lastStart += by;
    }

    private void EnsureEditable()
    {
        if (HasCaptured || IsNested || !IsActive)
            throw new InvalidOperationException("A sequence cannot change once it has started or been nested.");
    }

    private protected override void Capture() { }

    private protected override void Render(int cycle, float eased, double time, bool events)
    {
        // The ends are exact so the last children land exactly on their own ends.
        if (eased >= 1f) time = _duration;
        else if (eased <= 0f) time = 0;
        else time = Math.Min(HasLinearTiming ? time : eased * _duration, _duration);
        double from = _time;
        _time = time;
        if (time >= from) Forward(from, time, events, Version);
        else Backward(from, time, events, Version);
    }

    private void Forward(double from, double to, bool events, int version)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Start > to) break;
            if (e.Callback != null)
            {
                if (!events || e.Start <= from) continue;
                e.Callback();
            }
            else if (e.Tween!.IsActive)
            {
                // Past its end: let the child clamp, so it lands exactly on its own end.
                e.Tween.DriveNested(to >= e.End ? double.PositiveInfinity : to - e.Start, events);
            }
            else continue;
            if (Version != version) return; // ended or moved from inside a callback
        }
    }

    private void Backward(double from, double to, bool events, int version)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Start > from) continue;
            if (e.Callback != null)
            {
                if (!events || e.Start < to || e.Start >= from) continue;
                e.Callback();
            }
            else if (e.Tween!.IsActive)
            {
                e.Tween.DriveNested(to <= e.Start ? double.NegativeInfinity : to - e.Start, events);
            }
            else continue;
            if (Version != version) return;
        }
    }

    private protected override void Rewind()
    {
        // Latest first, so the earliest child's start value wins on a shared property.
        for (int i = _entries.Count - 1; i >= 0; i--)
            _entries[i].Tween?.RewindNested();
        _time = -1;
    }

    private protected override void OnLoopRestart() => Rewind();

    private protected override void OnEnded()
    {
        foreach (var e in _entries)
        {
            if (e.Tween is { IsActive: true } child) child.End(completed: IsComplete);
        }
    }

    /// <summary>Kills nested tweens matching a target or id; returns how many.</summary>
    internal int KillNested(object key, bool byId, bool complete)
    {
        int count = 0;
        for (int i = 0; i < _entries.Count && IsActive; i++)
        {
            if (_entries[i].Tween is not { IsActive: true } child) continue;
            if (Equals(byId ? child.Id : child.Target, key))
            {
                child.Kill(complete);
                count++;
            }
            else if (child is Sequence inner)
            {
                count += inner.KillNested(key, byId, complete);
            }
        }
        return count;
    }

    internal bool HasNestedTarget(object target)
    {
        foreach (var e in _entries)
        {
            if (e.Tween is not { IsActive: true } child) continue;
            if (Equals(child.Target, target) || (child is Sequence inner && inner.HasNestedTarget(target))) return true;
        }
        return false;
    }
}
