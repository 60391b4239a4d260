namespace Roost.Platform.Services;

/// <summary>
/// One-shot delays on the main thread, measured on the engine's unscaled clock, so they keep their pace
/// whatever the time scale. They live in the main-thread queue, not in a scene, and end with the engine.
/// </summary>
public static class MainThreadTimer
{
    /// <summary>A running delay; cancel it to keep its action from running.</summary>
    public sealed class Handle
    {
        public bool IsCancelled { get; private set; }
        public bool HasFired { get; internal set; }
        public void Cancel() => IsCancelled = true;
    }

    /// <summary>
    /// Runs the action on the main thread once at least <paramref name="seconds"/> of unscaled time have
    /// passed, and never earlier than the next frame.
    /// </summary>
    public static Handle After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var handle = new Handle();
        double due = Engine.Current.Time.UnscaledTimeAsDouble + Math.Max(0f, seconds);

        void Check()
        {
            if (handle.IsCancelled) return;
            // A little slack so that a whole number of fixed steps reaches the due time.
            if (Engine.Current.Time.UnscaledTimeAsDouble + 1e-6 < due)
            {
                MainThread.Post(Check);
                return;
            }
            handle.HasFired = true;
            action();
        }

        MainThread.Post(Check);
        return handle;
    }
}
