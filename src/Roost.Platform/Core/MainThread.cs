using System.Collections.Concurrent;

namespace Roost.Platform;

/// <summary>
/// Work handed to the main thread from anywhere (workers, HTTP completions, service stand-ins).
/// The frame loop empties the queue once per frame, right after input.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues an action for the next frame (also when called on the main thread).</summary>
    public static void Post(Action action) => Queue.Enqueue(action);

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Clear()
    {
        while (Queue.TryDequeue(out _)) { }
    }

    /// <summary>Runs everything queued so far; actions queued while running wait for the next frame.</summary>
    internal static void Drain()
    {
        int count = Queue.Count;
        for (int i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "Main-thread task failed"); }
        }
    }
}
