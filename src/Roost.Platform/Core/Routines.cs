using System.Collections;

namespace Roost.Platform;

/// <summary>Something a routine can wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the seconds in game (scaled) time. Stateless, so one object can be shared.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the seconds in real time, whatever the time scale does.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition is true; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resumes on the next frame (the engine has no separate physics step).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>A running timed routine. Yield one from another routine to wait for it.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    // Wait state
    internal int Kind; // 0 none/next frame, 1 game time, 2 real time, 3 until, 4 while, 5 end of frame, 6 other routine
    internal double WakeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal IEnumerator Top => _stack.Peek();
    internal void Push(IEnumerator e) => _stack.Push(e);
    internal bool Pop()
    {
        _stack.Pop();
        return _stack.Count > 0;
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Owner.ForgetRoutine(this);
    }
}

/// <summary>Steps every routine once per frame, after input and before component updates.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _endOfFrame = new();

    public RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _active.Count;

    public void Start(Routine r)
    {
        Advance(r);
        if (!r.IsDone) _active.Add(r);
    }

    public void Clear()
    {
        _active.Clear();
        _endOfFrame.Clear();
    }

    public void Tick()
    {
        int frame = _engine.Time.FrameCount;
        // Routines started during this pass were advanced already and wait for the next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone || r.Kind == 5) continue;
            if (!Ready(r, frame)) continue;
            Advance(r);
        }
        _active.RemoveAll(static r => r.IsDone);
    }

    public void EndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var due = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var r in due)
            if (!r.IsDone) Advance(r);
        _active.RemoveAll(static r => r.IsDone);
    }

    private bool Ready(Routine r, int frame)
    {
        var t = _engine.Time;
        return r.Kind switch
        {
            0 => frame >= r.ResumeFrame,
            1 => t.TimeAsDouble >= r.WakeAt,
            2 => t.RealtimeAsDouble >= r.WakeAt,
            3 => frame >= r.ResumeFrame && SafeCondition(r, true),
            4 => frame >= r.ResumeFrame && !SafeCondition(r, false),
            6 => r.Awaited!.IsDone,
            _ => true,
        };
    }

    private static bool SafeCondition(Routine r, bool failValue)
    {
        try { return r.Condition!(); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Routine condition failed on '{r.Owner.Name}'");
            r.Finish();
            return failValue;
        }
    }

    private void Advance(Routine r)
    {
        var t = _engine.Time;
        while (!r.IsDone)
        {
            object? yielded;
            try
            {
                if (!r.Top.MoveNext())
                {
                    if (!r.Pop()) { r.Finish(); return; }
                    continue;
                }
                yielded = r.Top.Current;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine failed on '{r.Owner.GameObject.Path}'");
                r.Finish();
                return;
            }

            r.Condition = null;
            r.Awaited = null;
            switch (yielded)
            {
                case null:
                case WaitForFixedUpdate:
                    r.Kind = 0; r.ResumeFrame = t.FrameCount + 1; return;
                case WaitForSeconds w:
                    r.Kind = 1; r.WakeAt = t.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Kind = 2; r.WakeAt = t.RealtimeAsDouble + w.Seconds; return;
                case WaitUntil w:
                    // Tested from the next frame on, once per frame.
                    r.Kind = 3; r.Condition = w.Condition; r.ResumeFrame = t.FrameCount + 1; return;
                case WaitWhile w:
                    r.Kind = 4; r.Condition = w.Condition; r.ResumeFrame = t.FrameCount + 1; return;
                case WaitForEndOfFrame:
                    r.Kind = 5; _endOfFrame.Add(r); return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = 6; r.Awaited = other; return;
                case IEnumerator nested:
                    r.Push(nested); continue;
                default:
                    r.Kind = 0; r.ResumeFrame = t.FrameCount + 1; return;
            }
        }
    }
}
