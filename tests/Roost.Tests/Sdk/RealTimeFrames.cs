using Roost.Platform.Hosting;

namespace Roost.Tests.Sdk;

/// <summary>Frames with real time between them, for work done on the SDK's own threads.</summary>
public static class RealTimeFrames
{
    /// <summary>Steps frames until the condition holds; false when it did not within <paramref name="seconds"/>.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, double seconds = 20, int sleepMillis = 2)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            host.Frame();
            Thread.Sleep(sleepMillis);
        }
        return true;
    }
}
