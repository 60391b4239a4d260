using System.Diagnostics;
using Roost.Platform.Hosting;

namespace Roost.Tests.HomeDecor;

/// <summary>Frames stepped while work on other threads (downloads, file checks) finishes in real time.</summary>
public static class RealTime
{
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            host.Frame();
            Thread.Sleep(2);
        }
        return true;
    }
}
