using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;

namespace Roost.Tests.Boot;

/// <summary>A fresh engine and data folder per test, with the process-wide clock and remote configuration put back afterwards.</summary>
public abstract class BootTestBase : IDisposable
{
    protected const string EmptyScene = "BootTestEmpty";
    private readonly IClock _clock = GameClock.Current;
    // The start-up hook installs the language tables into process-wide hooks; the next test gets them back as they were.
    private readonly Func<string, string> _localize = Roost.Game.App.TimeManager.Localize;

    protected BootTestBase(string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
        // A fresh install at a sale pack's level gets that pack's popup at its first level start; tests that play
        // levels have it stay shut (the sale-pack tests switch it back on).
        Roost.Game.Shop.PackController.AutomaticPopups = false;
        // Nor does the care banner calling to the room's feed lesson lie over the level screen's buttons (the
        // tests of the way into the room switch it back on).
        Roost.Game.HomeDecor.BirdHomeDecorController.CallsToFeedLesson = false;
        RemoteConfigController.ResetForTests(null);
        SceneManager.Register(EmptyScene, _ => { });
        Analytics = new LocalAnalyticsService(Host.DataFolder);
        AnalyticsServices.Current = Analytics;
    }

    protected HeadlessHost Host { get; }
    protected LocalAnalyticsService Analytics { get; }

    /// <summary>Whether a popup is up: it and its object live and are shown.</summary>
    protected static bool IsOpen(Roost.Game.App.BaseBox? box) => box.IsAlive() && box.GameObject.IsAlive() && box.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Steps frames until the condition holds, letting real time pass between frames too, since the service
    /// stand-ins finish their work on worker threads. False when it never held within the frames.
    /// </summary>
    protected bool StepUntilSettled(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    public virtual void Dispose()
    {
        Roost.Game.Shop.PackController.AutomaticPopups = true;
        Roost.Game.HomeDecor.BirdHomeDecorController.CallsToFeedLesson = true;
        GameClock.Current = _clock;
        Roost.Game.App.TimeManager.Localize = _localize;
        RemoteConfigController.ResetForTests(null);
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
