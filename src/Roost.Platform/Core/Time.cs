namespace Roost.Platform;

/// <summary>The frame clock of one engine.</summary>
public sealed class EngineTime
{
    /// <summary>Longest game-time step of a single frame (a stall never jumps the game far ahead).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public double RealtimeAsDouble { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        TimeAsDouble += DeltaTime;
        UnscaledTimeAsDouble += unscaledDelta;
        RealtimeAsDouble += unscaledDelta;
    }
}

/// <summary>Static view of the current engine's clock.</summary>
public static class Time
{
    private static EngineTime T => Engine.Current.Time;

    /// <summary>Game seconds of this frame (scaled).</summary>
    public static float DeltaTime => T.DeltaTime;
    /// <summary>Real seconds of this frame (ignores the time scale).</summary>
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    /// <summary>Game seconds since start.</summary>
    public static float TimeSinceStart => (float)T.TimeAsDouble;
    public static float UnscaledTime => (float)T.UnscaledTimeAsDouble;
    public static float RealtimeSinceStartup => (float)T.RealtimeAsDouble;
    public static int FrameCount => T.FrameCount;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
}
