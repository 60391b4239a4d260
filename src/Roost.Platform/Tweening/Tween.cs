namespace Roost.Platform.Tweening;

/// <summary>
/// Something that plays over time: a value tween or a sequence. A tween made through
/// <see cref="Tweens"/> belongs to the current <see cref="TweenManager"/> and starts on its next
/// update; one placed in a <see cref="Sequence"/> is driven by that sequence instead.
/// </summary>
/// <remarks>
/// The playhead (<see cref="Elapsed"/>) runs from 0 to <see cref="TotalDuration"/>, delay not
/// included. Once a top-level tween completes or is killed it is inactive for good.
/// Callbacks fire in this order: OnStart, then per frame OnUpdate, then OnStepComplete at the
/// end of every cycle, OnComplete once at the end, OnKill last (after completion too).
/// </remarks>
public abstract class Tween
{
    private enum State : byte { Active, Completed, Killed }

    private State _state;
    private bool _paused, _started, _captured, _reachedEnd, _completing;
    private double _position;
    private float _delayElapsed;
    private int _version; // bumped whenever the playhead is taken over (restart, goto, end)

    internal Func<float, float>? CustomEase;
    internal Action? StartHandler, UpdateHandler, StepHandler, CompleteHandler, KillHandler;

    private protected Tween() { }

    /// <summary>The sequence driving this tween, if any.</summary>
    internal Sequence? Parent { get; set; }

    public object? Target { get; internal set; }
    public object? Id { get; internal set; }
    public Ease Ease { get; internal set; }
    /// <summary>Seconds to wait before starting (inside a sequence: offset from its slot).</summary>
    public float Delay { get; internal set; }
    /// <summary>Total number of cycles; -1 repeats forever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    /// <summary>Runs on unscaled frame time (keeps going while the game is slowed or frozen).</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Length of one cycle in seconds.</summary>
    public abstract float Duration { get; }
    /// <summary>Length of all cycles, delay excluded; infinity for endless loops.</summary>
    public float TotalDuration => (float)TotalTime;
    /// <summary>Seconds played so far, delay excluded.</summary>
    public float Elapsed => (float)_position;

    /// <summary>0..1 over the whole tween (over the current cycle for endless loops).</summary>
    public float Progress
    {
        get
        {
            double total = TotalTime;
            if (double.IsPositiveInfinity(total)) return (float)(_position % Duration / Duration);
            if (total <= 0) return _reachedEnd || IsComplete ? 1f : 0f;
            return (float)(_position / total);
        }
    }

    public bool IsActive => _state == State.Active;
    public bool IsPlaying => _state == State.Active && !_paused;
    public bool IsComplete => _state == State.Completed;
    internal bool IsNested => Parent != null;
    internal bool HasCaptured => _captured;
    internal int Version => _version;

    /// <summary>Time maps straight onto progress, so children can be placed by seconds without rounding.</summary>
    private protected bool HasLinearTiming => CustomEase == null && Ease == Ease.Linear;

    internal double TotalTime
    {
        get
        {
            float d = Duration;
            if (Loops < 0) return d > 0 ? double.PositiveInfinity : 0;
            return (double)d * Loops;
        }
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (_completing) return; // asked again from a callback while already finishing
            _completing = true;
            try
            {
                // An endless tween finishes the cycle it is in.
                if (Loops < 0) Loops = CycleAt(_position) + 1;
                MoveTo(double.PositiveInfinity, events: true);
            }
            catch (Exception ex)
            {
                Fail(ex);
                return;
            }
            finally
            {
                _completing = false;
            }
        }
        // A nested tween stays alive after reaching its end, so it still needs ending here.
        if (IsActive) End(complete && _reachedEnd);
    }

    /// <summary>Jumps to the end value and completes (same as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(complete: true);

    public void Pause()
    {
        if (IsActive && !IsNested) _paused = true;
    }

    public void Play()
    {
        if (IsActive && !IsNested) _paused = false;
    }

    /// <summary>Rewinds to the start values and plays again, delay included.</summary>
    public void Restart()
    {
        if (!IsActive || IsNested) return;
        try
        {
            if (_captured) Rewind();
        }
        catch (Exception ex)
        {
            Fail(ex);
            return;
        }
        _version++;
        _position = 0;
        _delayElapsed = 0;
        _started = _reachedEnd = _paused = false;
    }

    /// <summary>
    /// Moves the playhead to <paramref name="time"/> seconds (delay skipped) without firing callbacks
    /// on the way. A playing tween that lands on its end completes on its next update.
    /// </summary>
    public void Goto(float time)
    {
        if (!IsActive || IsNested) return;
        _version++;
        try
        {
            MoveTo(Math.Max(0f, time), events: false);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    /// <summary>Reads the start values (the tween is starting).</summary>
    private protected abstract void Capture();

    /// <summary>
    /// Shows cycle <paramref name="cycle"/> at eased progress <paramref name="eased"/>, which is
    /// <paramref name="time"/> seconds into the cycle as played (yoyo cycles count backwards).
    /// </summary>
    private protected abstract void Render(int cycle, float eased, double time, bool events);

    /// <summary>Puts the start values back without firing anything.</summary>
    private protected abstract void Rewind();

    /// <summary>A Restart/Incremental cycle boundary was crossed.</summary>
    private protected virtual void OnLoopRestart() { }

    /// <summary>The tween has stopped for good.</summary>
    private protected virtual void OnEnded() { }

    /// <summary>One frame for a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (_paused) return;
        if (!(dt > 0f)) dt = 0f;
        if (!_started)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
        }
        MoveTo(_position + dt, events: true);
    }

    /// <summary>Called by the parent sequence with this tween's local time (delay included).</summary>
    internal void DriveNested(double time, bool events)
    {
        if (!IsActive) return;
        double p = time - Delay;
        if (p < 0)
        {
            if (!_started) return;
            p = 0;
        }
        if (p > TotalTime) p = TotalTime;
        if (_started && p == _position) return;
        MoveTo(p, events);
    }

    internal void RewindNested()
    {
        if (!_captured || !IsActive) return;
        _position = 0;
        _reachedEnd = false;
        Rewind();
    }

    /// <summary>A user setter or callback threw: log it and drop the tween.</summary>
    internal void Fail(Exception ex)
    {
        Log.Exception(ex, "Tween callback failed");
        if (IsActive) End(completed: false);
    }

    internal void End(bool completed)
    {
        _state = completed ? State.Completed : State.Killed;
        _version++;
        try
        {
            OnEnded();
        }
        finally
        {
            if (KillHandler != null)
            {
                try { KillHandler(); }
                catch (Exception ex) { Log.Exception(ex, "Tween callback failed"); }
            }
        }
    }

    private void MoveTo(double target, bool events)
    {
        if (!_captured)
        {
            _captured = true;
            Capture();
        }
        int version = _version;
        if (!_started)
        {
            _started = true;
            if (events && !Invoke(StartHandler, version)) return;
        }

        double total = TotalTime;
        target = Math.Clamp(target, 0, total);
        int cycle = CycleAt(target);

        // Close every cycle passed on the way.
        for (int k = CycleAt(_position); target > _position && k < cycle; k++)
        {
            Show(k, double.PositiveInfinity, events);
            if (_version != version) return;
            _position = (k + 1) * (double)Duration;
            if (events && !Invoke(StepHandler, version)) return;
            if (LoopType != LoopType.Yoyo) OnLoopRestart();
        }

        _position = target;
        Show(cycle, target >= total ? double.PositiveInfinity : target - cycle * (double)Duration, events);
        if (_version != version) return;
        if (events && !Invoke(UpdateHandler, version)) return;

        if (target < total)
        {
            _reachedEnd = false;
            return;
        }
        if (_reachedEnd || !events) return;
        _reachedEnd = true;
        if (!Invoke(StepHandler, version)) return;
        if (IsNested)
        {
            CompleteHandler?.Invoke();
            return;
        }
        _state = State.Completed;
        try
        {
            CompleteHandler?.Invoke();
        }
        finally
        {
            End(completed: true);
        }
    }

    // Runs a callback; false when it ended or moved this tween, so the caller must stop.
    private bool Invoke(Action? handler, int version)
    {
        handler?.Invoke();
        return _version == version;
    }

    private int CycleAt(double position)
    {
        float d = Duration;
        int last = Loops < 0 ? int.MaxValue : Loops - 1;
        if (d <= 0) return Loops < 0 ? 0 : last;
        double c = Math.Floor(position / d);
        return c >= last ? last : (int)c;
    }

    // Renders a cycle at `local` seconds into it; anything past the cycle's length is its last frame.
    private void Show(int cycle, double local, bool events)
    {
        double d = Duration;
        double phase = local >= d ? 1 : local <= 0 ? 0 : local / d;
        local = Math.Clamp(local, 0, d);
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            phase = 1 - phase;
            local = d - local;
        }
        float eased = phase >= 1 ? 1f : phase <= 0 ? 0f
            : CustomEase?.Invoke((float)phase) ?? Easing.Evaluate(Ease, (float)phase);
        Render(cycle, eased, local, events);
    }
}
