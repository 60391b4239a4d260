/*
 * Covers the start-up chain of GameServices and the reachability switch it waits on. The chain
 * tests set NetworkReachability.Probe or Analytics.Dependencies first, call
 * GameServices.Instance.Init(), then step the host, because the chain moves on as the host runs.
 * Outcomes are read from the chain state, the order of entries in BootJournal and the captured
 * log. The last two tests leave the chain alone and check how a forced offline state is read from
 * a variable or a settings file.
 */
using Roost.Game.App;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Tests.Boot;

public sealed class StartUpServicesTests : BootTestBase
{
    /// <summary>
    /// The expected order. The test filters BootJournal.Steps down to these names before comparing,
    /// so other boot steps may come between them, but a missing, repeated or swapped one fails.
    /// </summary>
    private static readonly string[] ChainSteps =
    [
        "analytics dependency check", "messaging init", "remote config init", "analytics init",
        "SetUserProperties", "remote config fetch", "start-up chain finished",
    ];

    [Theory]
    [InlineData(0f)]
    [InlineData(30.5f)]
    public void The_chain_runs_at_the_first_reachable_tick(float offlineSeconds)
    {
        bool online = offlineSeconds == 0;
        // The probe captures the local variable, so changing it later changes the answer without
        // installing a new probe.
        NetworkReachability.Probe = () => online;
        Host.Start(EmptyScene);
        var services = GameServices.Instance;
        services.Init();
        if (!online)
        {
            Host.Step(offlineSeconds);
            Assert.Equal(GameServices.ChainState.WaitingForNetwork, services.State);
            online = true;
        }

        // Ticks come on whole seconds after Init; the reachable moment waits for the next one.
        Host.Step(0.4f);
        // With 0 seconds offline the two checks fall at 0.4 and 1.1 seconds, either side of the
        // tick at 1. With 30.5 they fall at 30.9 and 31.6, either side of the tick at 31.
        Assert.Equal(GameServices.ChainState.WaitingForNetwork, services.State);
        Assert.False(Analytics.IsInitialized);
        Host.Step(0.7f);
        Assert.NotEqual(GameServices.ChainState.WaitingForNetwork, services.State);

        Assert.True(StepUntilSettled(() => services.State == GameServices.ChainState.Finished));
        Assert.True(Analytics.IsInitialized);
        Assert.True(AnalyticsController.firebaseInitialized);
        Assert.True(Roost.Game.Data.RemoteConfigController.isFetchDone);
        Assert.Equal(ChainSteps, BootJournal.Steps.Where(ChainSteps.Contains));
        Assert.True(StepUntilSettled(() => services.SendToken, 10));
        Assert.Contains(Analytics.File.ReadAll(), e => e.GetProperty("kind").GetString() == "user_property"
                                                      && e.GetProperty("name").GetString() == "days_played");
    }

    [Fact]
    public void The_messaging_token_is_reported_as_news_without_its_value()
    {
        NetworkReachability.Probe = () => true;
        Host.Start(EmptyScene);
        // The test builds the service itself to learn the token before Init, so that it can search
        // the log for that exact value afterwards.
        var messaging = new LocalMessagingService(Host.DataFolder);
        MessagingServices.Current = messaging;
        string token = messaging.Token();
        using var log = new LogCapture();
        GameServices.Instance.Init();

        Assert.True(StepUntilSettled(() => GameServices.Instance.SendToken, 1200));

        var line = Assert.Single(log.Lines, l => l.text.Contains("messaging registration token", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.level);
        Assert.DoesNotContain(log.Lines, l => l.text.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void Never_reachable_in_the_first_minute_abandons_the_chain_for_the_run()
    {
        bool online = false;
        NetworkReachability.Probe = () => online;
        Host.Start(EmptyScene);
        var seen = new List<bool>();
        GameServices.InternetSubject.Subscribe(seen.Add);
        using var log = new LogCapture();
        GameServices.Instance.Init();

        // This runs past the tick at 60 seconds. Each later step of 1.5 seconds then holds at
        // least one whole-second tick, so each change of the probe is noticed.
        Host.Step(60.5f);
        Assert.Equal(GameServices.ChainState.Abandoned, GameServices.Instance.State);
        Assert.Single(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("skipped for this run", StringComparison.Ordinal));

        foreach (var state in new[] { true, false, true })
        {
            online = state;
            Host.Step(1.5f);
        }
        // The leading false stands for the whole first minute: subscribers hear of changes, not of
        // ticks. Reachability is still published after the chain is abandoned, yet its return does
        // not restart the chain.
        Assert.Equal([false, true, false, true], seen);
        Assert.Equal(GameServices.ChainState.Abandoned, GameServices.Instance.State);
        Assert.DoesNotContain("analytics dependency check", BootJournal.Steps);
        Assert.False(Analytics.IsInitialized);
        Assert.False(AnalyticsController.firebaseInitialized);
    }

    [Fact]
    public void Unavailable_dependencies_initialise_nothing()
    {
        Analytics.Dependencies = DependencyStatus.UnavilableMissing;
        Host.Start(EmptyScene);
        using var log = new LogCapture();
        GameServices.Instance.Init();

        // A failed dependency check ends in the same Abandoned state as a missing network. The
        // status kept in dependencyStatus and named in the log tells the two apart.
        Assert.True(StepUntilSettled(() => GameServices.Instance.State == GameServices.ChainState.Abandoned));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("UnavilableMissing", StringComparison.Ordinal));
        Assert.Equal(DependencyStatus.UnavilableMissing, GameServices.Instance.dependencyStatus);
        Assert.False(Analytics.IsInitialized);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void The_offline_switch_beats_the_probe(string variable, bool offline)
    {
        Host.Start(EmptyScene);
        NetworkReachability.Probe = () => true;
        // The file does not exist, so the variable alone decides. The probe says reachable, so an
        // unreachable result can come only from the forced switch.
        NetworkReachability.ForcedOffline = NetworkReachability.ReadForcedOffline(variable, Path.Combine(Host.DataFolder, "none.json"));
        Assert.Equal(!offline, NetworkReachability.IsReachable);
    }

    [Theory]
    [InlineData("{\"force_offline\": true}", true)]
    [InlineData("{\"force_offline\": \"1\"}", true)]
    [InlineData("{\"force_offline\": false}", false)]
    [InlineData("not json", false)]
    public void The_settings_file_can_force_offline(string json, bool offline)
    {
        Host.Start(EmptyScene);
        var path = Path.Combine(Host.DataFolder, "settings.json");
        File.WriteAllText(path, json);
        // A null variable leaves the decision to the file. Both a JSON true and the text "1" force
        // offline, while text that does not parse counts as not forced instead of throwing.
        Assert.Equal(offline, NetworkReachability.ReadForcedOffline(null, path));
    }
}
