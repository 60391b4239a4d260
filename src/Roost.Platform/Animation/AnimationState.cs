namespace Roost.Platform.Animation;

/// <summary>
/// One animation playing (or queued) on a track. Every entry ends exactly once: when it is replaced, when its
/// track is cleared, or when the entry queued after it takes over.
/// </summary>
public sealed class TrackEntry
{
    internal float Wait;     // seconds still to wait before playing (queued on an empty track)
    internal float StartAt;  // track time of the entry before it at which this one takes over
    internal bool Started;

    internal TrackEntry(AnimationState state, int trackIndex, SkeletonAnimationClip animation, bool loop, float delay)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; }
    public SkeletonAnimationClip Animation { get; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }
    /// <summary>Seconds of one iteration.</summary>
    public float Duration => Animation.Duration;
    /// <summary>Seconds this entry has played (grows past the duration; looping wraps only the pose).</summary>
    public float TrackTime { get; set; }
    /// <summary>Multiplies the time this entry advances by, on top of the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>The wait asked for when it was queued.</summary>
    public float Delay { get; }
    /// <summary>How many iterations have ended.</summary>
    public int CompletedLoops { get; internal set; }
    public bool IsComplete => CompletedLoops > 0;
    public bool HasEnded { get; internal set; }
    /// <summary>True when it ended by being replaced or cleared rather than by handing over to the next entry.</summary>
    public bool WasInterrupted { get; internal set; }
    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The time within the clip that is shown now.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Duration;
            if (d <= 0) return 0;
            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    /// <summary>Raised when the entry begins to play (on the first update after it became current).</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>Raised each time an iteration ends: once for a single play, at every loop for a looping one.</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>Raised once when the entry leaves its track.</summary>
    public event Action<TrackEntry>? End;

    internal void RaiseStart() => AnimationState.Invoke(Start, this, "start");
    internal void RaiseComplete() => AnimationState.Invoke(Complete, this, "completion");
    internal void RaiseEnd() => AnimationState.Invoke(End, this, "end");

    public override string ToString() => $"{AnimationName} on track {TrackIndex} at {TrackTime:0.###} s";
}

/// <summary>
/// Plays animations of one skeleton data on numbered tracks. Higher tracks are applied after lower ones and
/// win on the parts they move. Unknown names are logged and give no entry; callbacks that throw are logged.
/// </summary>
public sealed class AnimationState
{
    private const int MaxCompletionsPerUpdate = 16;
    private readonly List<TrackEntry?> _tracks = new(2);

    public AnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    /// <summary>Multiplies every track's time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The current entries by track index (null for empty tracks).</summary>
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    /// <summary>Raised for the entries of every track, after the entry's own handlers.</summary>
    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    public bool HasAnimation(string name) => Data.FindAnimation(name) is not null;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays an animation now, replacing (and ending) what the track played and had queued.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = Find(track, name);
        return clip is null ? null : SetAnimation(track, clip, loop);
    }

    public TrackEntry? SetAnimation(int track, SkeletonAnimationClip clip, bool loop)
    {
        if (!CheckTrack(track, clip.Name)) return null;
        var entry = new TrackEntry(this, track, clip, loop, 0f);
        var old = _tracks[track];
        _tracks[track] = entry;
        if (old is not null) EndChain(old);
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one of the track: it takes over when the one before it ends its
    /// iteration in progress (for one that has not started yet, its first), then waits a further delay in
    /// seconds (a negative delay cuts the one before short). On an empty track it plays after the delay.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        var clip = Find(track, name);
        if (clip is null || !CheckTrack(track, name)) return null;
        var entry = new TrackEntry(this, track, clip, loop, delay);
        var current = _tracks[track];
        if (current is null)
        {
            entry.Wait = MathF.Max(0f, delay);
            _tracks[track] = entry;
            return entry;
        }
        var last = current;
        while (last.Next is not null) last = last.Next;
        last.Next = entry;
        if (last == current) entry.StartAt = IterationEnd(current) + delay;
        return entry;
    }

    /// <summary>Stops the track; its entry and everything queued after it end.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count) return;
        var old = _tracks[track];
        if (old is null) return;
        _tracks[track] = null;
        EndChain(old);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by seconds of game time, raising the entries' events as they happen.</summary>
    public void Update(float delta)
    {
        if (!(delta > 0)) delta = 0;
        float dt = delta * TimeScale;
        for (int i = 0; i < _tracks.Count; i++) Advance(i, dt);
    }

    /// <summary>Poses the skeleton: the set-up pose, then each track's animation in track order.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.ResetPoses();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e is null || e.Wait > 0) continue;
            e.Animation.Apply(skeleton, e.AnimationTime);
        }
    }

    private void Advance(int track, float dt)
    {
        var e = _tracks[track];
        if (e is null) return;
        float d = dt * e.TimeScale;
        if (e.Wait > 0)
        {
            if (d < e.Wait)
            {
                e.Wait -= d;
                return;
            }
            d -= e.Wait;
            e.Wait = 0;
        }
        if (!e.Started)
        {
            e.Started = true;
            e.RaiseStart();
            Invoke(Start, e, "start");
            if (_tracks[track] != e) return;
        }

        float old = e.TrackTime;
        e.TrackTime = old + d;
        int completions = Completions(e, old, e.TrackTime);
        for (int k = 0; k < completions; k++)
        {
            e.CompletedLoops++;
            e.RaiseComplete();
            Invoke(Complete, e, "completion");
            if (_tracks[track] != e) return;
        }

        var next = e.Next;
        if (next is null || e.TrackTime < next.StartAt) return;
        float carry = e.TimeScale > 0 ? (e.TrackTime - next.StartAt) / e.TimeScale : 0f;
        e.Next = null;
        _tracks[track] = next;
        next.Wait = 0;
        if (next.Next is not null) next.Next.StartAt = IterationEnd(next) + next.Next.Delay;
        Finish(e, interrupted: false);
        if (_tracks[track] != next) return;
        Advance(track, carry);
    }

    private static int Completions(TrackEntry e, float old, float now)
    {
        float d = e.Duration;
        if (d <= 0) return e.CompletedLoops == 0 ? 1 : 0;
        if (!e.Loop) return old < d && now >= d ? 1 : 0;
        int n = (int)MathF.Floor(now / d) - (int)MathF.Floor(old / d);
        return Math.Clamp(n, 0, MaxCompletionsPerUpdate);
    }

    /// <summary>Track time at which the iteration in progress ends (for a single play, its end).</summary>
    private static float IterationEnd(TrackEntry e)
    {
        float d = e.Duration;
        if (d <= 0) return e.TrackTime;
        if (!e.Loop) return MathF.Max(d, e.TrackTime);
        return d * MathF.Max(1f, MathF.Ceiling(e.TrackTime / d));
    }

    private void EndChain(TrackEntry first)
    {
        var queued = first.Next;
        first.Next = null;
        Finish(first, interrupted: true);
        while (queued is not null)
        {
            var n = queued.Next;
            queued.Next = null;
            Finish(queued, interrupted: true);
            queued = n;
        }
    }

    private void Finish(TrackEntry e, bool interrupted)
    {
        if (e.HasEnded) return;
        e.HasEnded = true;
        e.WasInterrupted = interrupted;
        e.RaiseEnd();
        Invoke(End, e, "end");
    }

    private SkeletonAnimationClip? Find(int track, string name)
    {
        var clip = Data.FindAnimation(name);
        if (clip is null) Log.Warning($"Skeleton '{Data.Name}' has no animation '{name}' (track {track})");
        return clip;
    }

    private bool CheckTrack(int track, string name)
    {
        if (track < 0)
        {
            Log.Warning($"Animation '{name}' asked for track {track}; tracks start at 0");
            return false;
        }
        while (_tracks.Count <= track) _tracks.Add(null);
        return true;
    }

    /// <summary>Runs each handler on its own, so one that throws is logged and the rest still run.</summary>
    internal static void Invoke(Action<TrackEntry>? handlers, TrackEntry entry, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<TrackEntry>)d)(entry); }
            catch (Exception ex) { Log.Exception(ex, $"Animation '{entry.AnimationName}' {what} callback failed"); }
        }
    }
}
