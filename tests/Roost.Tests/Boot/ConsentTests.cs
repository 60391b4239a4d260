using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.Services.Consent;
using Roost.Platform.UI;
using Roost.Tests.Data;

namespace Roost.Tests.Boot;

/// <summary>
/// A fresh engine with an empty scene, a consent service over the test's data folder, and a scripted remote
/// configuration whose fetch ends only when the test says so.
/// </summary>
public sealed class ConsentHarness : IDisposable
{
    public const string Scene = "ConsentTestScene";

    public ConsentHarness(bool consentRequired = true, bool online = true, Action<Scene>? build = null)
    {
        Host = new HeadlessHost();
        Remote = new ScriptedRemoteConfig();
        RemoteConfigController.ResetForTests(Remote);
        Consent = new LocalConsentService(Host.DataFolder, consentRequired);
        ConsentServices.Current = Consent;
        Online = online;
        // The probe reads the property at each call, so changing Online after construction takes
        // effect at once.
        NetworkReachability.Probe = () => Online;
        SceneManager.Register(Scene, build ?? (_ => { }));
        Host.Start(Scene);
    }

    public HeadlessHost Host { get; }
    public ScriptedRemoteConfig Remote { get; }
    public LocalConsentService Consent { get; }
    public bool Online { get; set; }
    /// <summary>
    /// Gets one entry per callback, so comparing the list with a one-element array checks the
    /// reported value and also that it was reported only once.
    /// </summary>
    public List<bool> Results { get; } = new();

    public void Run() => CorvelUMP.ShowConsentForm(Results.Add);

    /// <summary>Ends this run's remote fetch with the switch set as given (or absent).</summary>
    public void FinishFetch(bool? cmpSwitch)
    {
        // Null leaves the configuration's entry untouched, so the fetch can also end without the
        // switch in it.
        if (cmpSwitch is { } on) Remote.Remote[CorvelUMP.ON_OFF_CMP_CONFIG] = on ? "true" : "false";
        // Blocks until the fetch is complete, so the caller's next step already runs with the new
        // values.
        RemoteConfigController.FetchData().Wait();
    }

    public bool DialogShown => GameObject.Find(ConsentDialog.ObjectName) is not null;

    /// <summary>
    /// The limit is in engine time; false means that no result came within it.
    /// </summary>
    public bool StepUntilAnswered(float maxSeconds = 1f) => Host.StepUntil(() => Results.Count > 0, maxSeconds);

    public void Dispose()
    {
        RemoteConfigController.ResetForTests(null);
        Host.Dispose();
    }
}

/// <summary>
/// Two routes lead to the form: a first run with the remote switch on and consent required, or an
/// earlier answer while the service still says required. The tests vary these inputs, the
/// connection and the moment the fetch ends.
/// </summary>
public sealed class ConsentTests
{
    /// <summary>
    /// Two ways past the form. With the switch off the service is not asked, though consent is
    /// required, so its update count stays 0; with the switch on it is asked once and answers that
    /// consent is not required.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FirstRunOnline_FetchAfterOneSecond_GoesOnWithoutAForm(bool cmpSwitch, bool consentRequired)
    {
        using var h = new ConsentHarness(consentRequired);
        using var log = new LogCapture();
        h.Run();
        // One second lies inside the wait for the fetch, so an answer at this point would mean the
        // step did not wait.
        h.Host.Step(1f);
        Assert.Empty(h.Results);

        h.FinishFetch(cmpSwitch);
        Assert.True(h.StepUntilAnswered());

        Assert.Equal(new[] { true }, h.Results);
        Assert.False(h.DialogShown);
        Assert.False(CorvelUMP.IsChooseCMP);
        Assert.Equal(cmpSwitch ? 1 : 0, h.Consent.UpdateCount);
        // The line is logged when the service's update comes back, so it must be there with the
        // switch on and missing with it off.
        Assert.Equal(cmpSwitch, log.Contains("TavrinUMP > OnConsentInfoUpdated === ConsentStatus: NotRequired"));
    }

    [Fact]
    public void FirstRunOnline_LateFetch_GoesOnAfterThreeSecondsAndNeverAsks()
    {
        using var h = new ConsentHarness(consentRequired: true);
        h.Run();
        // Stops 0.05 seconds short of the limit; the next step of 0.1 seconds passes it by the
        // same margin. With a limit of 3 seconds the checks fall at 2.95 and 3.05.
        h.Host.Step(CorvelUMP.RemoteConfigWaitSeconds - 0.05f);
        Assert.Empty(h.Results);

        h.Host.Step(0.1f);
        Assert.Equal(new[] { true }, h.Results);

        // The fetch that lands later no longer starts the refresh.
        h.FinishFetch(cmpSwitch: true);
        h.Host.Step(0.5f);
        Assert.Equal(new[] { true }, h.Results);
        // Consent is required and the switch is now on, so a count of 0 shows that the late fetch
        // was ignored and not merely answered without a form.
        Assert.Equal(0, h.Consent.UpdateCount);
        Assert.False(h.DialogShown);
    }

    [Fact]
    public void FirstRunOffline_GoesOnGrantedAtOnceAndAsksNextTime()
    {
        using var h = new ConsentHarness(consentRequired: true, online: false);
        h.Run();
        // Read without stepping a frame: offline, the answer has to come from within the call to
        // Run.
        Assert.Equal(new[] { true }, h.Results);
        // The flag has to stay unset, because a set flag would send the next start down the path
        // for players who have already answered.
        Assert.False(CorvelUMP.IsChooseCMP);
        Assert.Equal(0, h.Consent.UpdateCount);
    }

    /// <summary>
    /// Buttons in click order, then the expected ads, measurement and analytics choices. The
    /// purposes start switched on, so one toggle turns a purpose off. The fourth row shows that a
    /// toggle survives going back and opening the page again; the fifth shows that accepting
    /// everything overrides a toggle, so measurement ends up true.
    /// </summary>
    public static TheoryData<string[], bool, bool, bool> Answers => new()
    {
        { new[] { "ConsentAccept" }, true, true, true },
        { new[] { "ConsentDecline" }, false, false, false },
        { new[] { "ConsentManage", "Toggle_analytics", "ConsentSave" }, true, true, false },
        { new[] { "ConsentManage", "Toggle_personalised_ads", "ConsentBack", "ConsentManage", "ConsentSave" }, false, true, true },
        { new[] { "ConsentManage", "Toggle_ad_measurement", "ConsentAcceptAll" }, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void FormShownWhenSwitchedOnAndRequired_TheAnswerIsKept(string[] clicks, bool ads, bool measurement, bool analytics)
    {
        using var h = new ConsentHarness(consentRequired: true);
        // The fetch ends before Run, so the form is due without the wait for the remote
        // configuration.
        h.FinishFetch(cmpSwitch: true);
        h.Run();
        Assert.True(h.Host.StepUntil(() => h.DialogShown, 1f));
        h.Host.Step(0.4f);

        foreach (var name in clicks)
        {
            // Checked before each click, so opening the options page, toggling or going back must
            // not report a result; only the last click may.
            Assert.Empty(h.Results);
            Assert.True(h.Host.Click(name), "no " + name);
        }
        Assert.True(h.StepUntilAnswered());

        // True even when the player declines: the result says that the step was completed, while
        // the choices hold what was agreed to.
        Assert.Equal(new[] { true }, h.Results);
        Assert.True(CorvelUMP.IsChooseCMP);
        Assert.False(h.DialogShown);
        var expected = new ConsentChoices(ads, measurement, analytics);
        Assert.Equal(expected, h.Consent.Choices);
        // A second service over the same folder has to load the answer from disk, which proves it
        // was written and not just held in memory.
        Assert.Equal(expected, new LocalConsentService(h.Host.DataFolder, true).Choices);
    }

    /// <summary>
    /// Consent is not required here, so no form comes between the refresh and the result. Online
    /// the refresh succeeds and reports true; offline it is still tried once, logs an error and
    /// reports false.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void EarlierAnswer_RefreshesAtOnceWithoutWaitingForTheFetch(bool online, bool expected)
    {
        using var h = new ConsentHarness(consentRequired: false, online: online);
        using var log = new LogCapture();
        CorvelUMP.IsChooseCMP = true;
        h.Run();
        // A tenth of a second is far below the wait for the remote configuration, so an answer
        // within it cannot have waited for the fetch.
        Assert.True(h.StepUntilAnswered(0.1f));

        Assert.Equal(new[] { expected }, h.Results);
        Assert.Equal(1, h.Consent.UpdateCount);
        Assert.False(RemoteConfigController.isFetchDone);
        Assert.Equal(!online, log.Contains("TavrinUMP > OnConsentInfoUpdated === Error: "));
    }

    /// <summary>
    /// The flag of an earlier answer skips the wait for the fetch and the remote switch, but not
    /// the service's verdict: while that is "required", the form comes up again.
    /// </summary>
    [Fact]
    public void EarlierAnswer_AskedAgainWhileTheServiceSaysRequired()
    {
        using var h = new ConsentHarness(consentRequired: true);
        CorvelUMP.IsChooseCMP = true;
        h.Run();
        // FinishFetch is not called, so the form must appear without any word from the remote
        // configuration.
        Assert.True(h.Host.StepUntil(() => h.DialogShown, 0.5f));
        h.Host.Step(0.4f);
        h.Host.Click("ConsentAccept");
        Assert.True(h.StepUntilAnswered());
        Assert.Equal(new[] { true }, h.Results);
    }

    /// <summary>
    /// The service can fail while updating, loading or showing the form. The last two end in the
    /// same log line, so the log alone does not tell them apart.
    /// </summary>
    [Theory]
    [InlineData("update", "TavrinUMP > OnConsentInfoUpdated === Error: broken")]
    [InlineData("load", "TavrinUMP > OnConsentInfoUpdated === ConsentForm load error: broken")]
    [InlineData("show", "TavrinUMP > OnConsentInfoUpdated === ConsentForm load error: broken")]
    public void ConsentServiceError_ReportsFalseAndLeavesTheFlag(string where, string logLine)
    {
        using var h = new ConsentHarness(consentRequired: true);
        using var log = new LogCapture();
        // Just one fault is set per case, and before Run, so the stages ahead of the failing one
        // work normally and the step gets as far as the case intends.
        if (where == "update") h.Consent.UpdateFault = "broken";
        if (where == "load") h.Consent.LoadFault = "broken";
        if (where == "show") h.Consent.ShowFault = "broken";
        h.FinishFetch(cmpSwitch: true);
        h.Run();
        Assert.True(h.StepUntilAnswered());

        Assert.Equal(new[] { false }, h.Results);
        // A failure must not count as an answer, or the next start would treat the player as
        // having chosen.
        Assert.False(CorvelUMP.IsChooseCMP);
        Assert.False(h.DialogShown);
        Assert.True(log.Contains(logLine));
    }

    [Fact]
    public void DialogTakenDownUnanswered_ReportsFalseOnce()
    {
        using var h = new ConsentHarness(consentRequired: true);
        SceneManager.Register("Other", _ => { });
        h.FinishFetch(cmpSwitch: true);
        h.Run();
        Assert.True(h.Host.StepUntil(() => h.DialogShown, 1f));

        // Changing the scene removes the dialog without a button being pressed, and the waiting
        // caller still has to get its answer.
        SceneManager.LoadScene("Other");
        Assert.True(h.StepUntilAnswered());
        // The extra half second gives a second report time to arrive; the list would then hold two
        // entries.
        h.Host.Step(0.5f);
        Assert.Equal(new[] { false }, h.Results);
        Assert.False(CorvelUMP.IsChooseCMP);
        // The service refuses a form while it believes one is showing, so this state has to be
        // cleared when the dialog goes away without an answer.
        Assert.False(h.Consent.IsFormShowing);
    }

    [Fact]
    public void Dialog_BlocksTapsOnWhatLiesBehind()
    {
        int behind = 0;
        using var h = new ConsentHarness(consentRequired: true, build: _ =>
        {
            var ui = Canvas.Create("Game", "UI", 0);
            var b = UiFactory.Button("Behind", ui.Transform, "Behind", new Vector2(1000, 200), Color.White);
            b.RectTransform.AnchoredPosition = new Vector2(0, -820);
            b.OnClick.AddListener(() => behind++);
        });
        // The click before the dialog proves that the button is on screen and reachable. Without
        // it, an unchanged count later could just mean that the button was misplaced.
        h.Host.Click("Behind");
        Assert.Equal(1, behind);

        h.FinishFetch(cmpSwitch: true);
        h.Run();
        Assert.True(h.Host.StepUntil(() => h.DialogShown, 1f));
        h.Host.Step(0.4f);
        h.Host.Click("Behind");
        // Still 1, the count from before the dialog opened: the second click did not get through
        // to the button.
        Assert.Equal(1, behind);
    }

    [Fact]
    public void PrivacyOptions_ShowTheKeptChoicesAndSaveNewOnes()
    {
        using var h = new ConsentHarness(consentRequired: true);
        h.FinishFetch(cmpSwitch: true);
        h.Run();
        Assert.True(h.Host.StepUntil(() => h.DialogShown, 1f));
        h.Host.Step(0.4f);
        // Declining first gives the options form kept choices that differ from the defaults, so
        // the check below can tell a loaded answer from a fresh form.
        h.Host.Click("ConsentDecline");
        Assert.True(h.StepUntilAnswered());
        h.Host.Step(0.1f);

        bool failed = false;
        CorvelUMP.ShowPrivacyOptionsForm(() => failed = true);
        h.Host.Step(0.4f);
        var dialog = GameObject.FindObjectOfType<ConsentDialog>();
        Assert.NotNull(dialog);
        // Read before any toggle, so these are the choices the form opened with.
        Assert.Equal(ConsentChoices.DeclineAll, dialog.CurrentChoices);

        h.Host.Click("Toggle_analytics");
        h.Host.Click("ConsentSave");
        h.Host.Step(0.1f);
        Assert.False(failed);
        Assert.False(h.DialogShown);
        // Analytics goes from declined to allowed by one toggle, and the other two keep their
        // declined value, so saving changes only what the player touched.
        Assert.Equal(new ConsentChoices(false, false, true), h.Consent.Choices);
    }

    [Fact]
    public void PrivacyOptions_ClosedWithoutSaving_KeepsTheChoices()
    {
        using var h = new ConsentHarness(consentRequired: false);
        // The options form opens here without Run and with consent not required: it depends on
        // neither.
        CorvelUMP.ShowPrivacyOptionsForm();
        h.Host.Step(0.4f);
        h.Host.Click("Toggle_analytics");
        h.Host.Click("ConsentClose");
        h.Host.Step(0.1f);
        Assert.False(h.DialogShown);
        // Null means no answer at all, which is different from declining: closing drops the toggle
        // and writes no choices.
        Assert.Null(h.Consent.Choices);
    }

    [Fact]
    public void PrivacyOptions_Failing_RunsTheErrorActionOnce()
    {
        using var h = new ConsentHarness(consentRequired: true);
        using var log = new LogCapture();
        int errors = 0;
        // Two calls with no frame between them: the second finds the first form showing and fails.
        // One error, not two, shows that the first call's action is left alone.
        CorvelUMP.ShowPrivacyOptionsForm(() => errors++);
        CorvelUMP.ShowPrivacyOptionsForm(() => errors++);
        h.Host.Step(0.2f);
        Assert.Equal(1, errors);
        Assert.True(log.Contains("TavrinUMP > ShowPrivacyOptionsForm === Error: A consent form is already showing"));
    }

    /// <summary>
    /// The variable wins over the file: "1" beats a false in the settings and "0" beats a true.
    /// Without a variable the file decides, and the text "yes" counts as true. A missing file, a
    /// missing key, broken JSON or JSON that is not an object gives false.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("1", "{\"consent_required\": false}", true)]
    [InlineData("0", "{\"consent_required\": true}", false)]
    [InlineData(null, "{\"consent_required\": true}", true)]
    [InlineData(null, "{\"consent_required\": \"yes\"}", true)]
    [InlineData(null, "{\"force_offline\": true}", false)]
    [InlineData(null, "not json", false)]
    [InlineData(null, "[1]", false)]
    public void RequiredSwitch_VariableThenSettingsFile(string? variable, string? settings, bool expected)
    {
        // A folder of its own for each case keeps a settings file from leaking into another case.
        var folder = Path.Combine(Path.GetTempPath(), "roost-consent-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "settings.json");
            // With null no file is written, so the reader also has to cope with a path that does
            // not exist.
            if (settings is not null) File.WriteAllText(file, settings);
            Assert.Equal(expected, LocalConsentService.ReadRequiredSetting(variable, file));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// An empty file, broken JSON, a JSON null and a choice that is not a boolean. None may throw,
    /// and none may be taken for a refusal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ broken")]
    [InlineData("null")]
    [InlineData("{\"personalised_ads\": \"maybe\"}")]
    public void UnreadableAnswerFile_CountsAsNoAnswer(string content)
    {
        using var h = new ConsentHarness(consentRequired: true);
        File.WriteAllText(Path.Combine(h.Host.DataFolder, LocalConsentService.FileName), content);
        // The harness built its own service before the file was written, so a new one is made to
        // read it.
        var service = new LocalConsentService(h.Host.DataFolder, true);
        Assert.Null(service.Choices);
        Assert.Equal(ConsentStatus.Unknown, service.ConsentStatus);
    }
    /// <summary>
    /// The opening fields of a valid answer, without braces, so that the cases using it differ only
    /// in the choices that follow.
    /// </summary>
    private const string Answered = "\"version\": 1, \"answered_utc\": \"2026-03-01T10:00:00Z\", ";

    // Files that are not the answer this game writes, each of which used to be taken as an answer without a word
    // (a choice it lacked as declined).
    [Theory]
    [InlineData("{" + Answered + "\"personalised_ads\": true, \"ad_measurement\": true, \"analytics\": true, \"share_location\": false}", "keys this game does not know: share_location")]
    [InlineData("{\"version\": 1, \"answered_utc\": \"2026-03-01T10:00:00Z\", \"ads\": true, \"measure\": true, \"stats\": true}", "keys this game does not know: ads, measure, stats")]
    [InlineData("{" + Answered + "\"personalised_ads\": true, \"ad_measurement\": true}", "it lacks analytics")]
    [InlineData("{\"version\": 2, \"answered_utc\": \"2026-03-01T10:00:00Z\", \"personalised_ads\": true, \"ad_measurement\": true, \"analytics\": true}", "version 2")]
    public void AnswerFileThatIsNotThisGamesAnswer_IsLoggedAndThePlayerIsAskedAgain(string content, string why)
    {
        using var h = new ConsentHarness(consentRequired: true);
        string file = Path.Combine(h.Host.DataFolder, LocalConsentService.FileName);
        File.WriteAllText(file, content);
        // Capture starts before the service is built, so a warning written while the file is being
        // read is not missed.
        using var log = new LogCapture();
        var service = new LocalConsentService(h.Host.DataFolder, true);
        // Replaces the harness's service, so that the Run below works with the one that rejected
        // the file.
        ConsentServices.Current = service;

        Assert.Null(service.Choices);
        Assert.Equal(ConsentStatus.Unknown, service.ConsentStatus);
        // Finds the line by the file's path, so the message has to name the file; Single also
        // fails if the warning is logged twice.
        var line = Assert.Single(log.Lines, l => l.text.Contains(file, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("asked again", line.text);
        Assert.Contains(why, line.text);

        // The game had its answer once; the service has none it can trust, so the form comes back.
        CorvelUMP.IsChooseCMP = true;
        h.Run();
        Assert.True(h.Host.StepUntil(() => h.DialogShown, 0.5f), "the consent form was not shown again");
    }
}

/// <summary>The consent form in the game's language: every text of it comes from the language's own table.</summary>
public sealed class ConsentLanguageTests
{
    [Theory]
    [InlineData("Japanese")]
    [InlineData("Arabic")]
    [InlineData("German")]
    [InlineData("Traditional Chinese")]
    public void The_form_and_its_options_page_read_in_the_game_language(string language)
    {
        // Declared before the harness and so disposed after it: the localisation state is put back
        // once the engine is gone.
        using var scope = new Roost.Tests.Localization.LocalizationScope();
        using var h = new ConsentHarness(consentRequired: true);
        LocalizeService.Instance.Init();
        LocalizeService.ChangeLanguage(language);
        h.FinishFetch(cmpSwitch: true);
        h.Run();
        Assert.True(h.Host.StepUntil(() => h.DialogShown, 1f));
        h.Host.Step(0.4f);

        // Taken before the options page is opened and kept, so that the search for leftover
        // English covers both pages.
        var first = h.Host.VisibleTexts();
        foreach (var key in new[] { ConsentDialog.Keys.Title, ConsentDialog.Keys.Accept, ConsentDialog.Keys.Decline, ConsentDialog.Keys.Manage })
            Assert.Contains(Roost.Game.App.Localization.Get(key), first);
        Assert.True(h.Host.Click("ConsentManage"));
        h.Host.Step(0.1f);
        var options = h.Host.VisibleTexts();
        foreach (var (_, caption, detail) in ConsentDialog.Purposes)
        {
            Assert.Contains(Roost.Game.App.Localization.Get(caption), options);
            Assert.Contains(Roost.Game.App.Localization.Get(detail), options);
        }
        // Not a word of the English form is left.
        foreach (var english in new[] { "Accept", "Decline", "Manage options", "Personalised ads", "Save choices", "Accept all" })
            Assert.DoesNotContain(english, first.Concat(options));
    }

    [Fact]
    public void Every_shipped_language_has_every_text_of_the_form()
    {
        using var scope = new Roost.Tests.Localization.LocalizationScope();
        using var host = new HeadlessHost();
        LocalizeService.Instance.Init();
        foreach (var language in LocalizeService.SupportedLanguage)
        {
            Roost.Game.App.Localization.LoadTable(language);
            Roost.Game.App.Localization.SetLanguage(language);
            foreach (var key in ConsentDialog.AllKeys)
            {
                // A text counts as missing when the lookup fails, when it is empty, or when it
                // merely repeats the key.
                Assert.True(Roost.Game.App.Localization.TryGet(key, out var text) && text.Length > 0 && text != key, $"{language} lacks {key}");
                if (language != "English")
                {
                    // English is switched on just to read the text to compare with, then the
                    // tested language is set again; without that the next key would be looked up
                    // in English.
                    Roost.Game.App.Localization.SetLanguage("English");
                    string english = Roost.Game.App.Localization.Get(key);
                    Roost.Game.App.Localization.SetLanguage(language);
                    // The Back text may match the English one; any other match is taken as an
                    // untranslated text.
                    Assert.True(text != english || key == ConsentDialog.Keys.Back, $"{language} shows {key} in English: {text}");
                }
            }
        }
    }
}

/// <summary>
/// The player's answer to the consent form through the real boot: what the ads start with and what the
/// analytics are allowed, on the start that asked and on the next one, which does not ask again.
/// </summary>
public sealed class ConsentAnswerTests : IDisposable
{
    /// <summary>
    /// Both boots of a test share this folder, which is how the second start finds the answer the
    /// first one stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-consent-" + Guid.NewGuid().ToString("N"));
    private readonly IClock _clock = GameClock.Current;
    private readonly Func<string, string> _localize = TimeManager.Localize;

    public void Dispose()
    {
        GameClock.Current = _clock;
        TimeManager.Localize = _localize;
        RemoteConfigController.ResetForTests(null);
        // A temporary folder that cannot be deleted is left behind, so that clean-up does not fail
        // a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// As a record it compares by value, so one assertion checks a whole start and a failure prints
    /// both sides in full.
    /// </summary>
    private sealed record Start(bool FormShown, bool StoredConsent, bool AdsConsent, bool Analytics, bool Measurement, int EventsAfterAnswer);

    /// <summary>Boots the game over the test's folder, answers the form with <paramref name="answer"/> if it shows, and plays into the level scene.</summary>
    private Start Boot(string? answer)
    {
        using var host = new HeadlessHost(_folder);
        var remote = new Data.ScriptedRemoteConfig { Remote = { [CorvelUMP.ON_OFF_CMP_CONFIG] = "true" } };
        RemoteConfigController.ResetForTests(remote);
        // The switch is on and fetched before the game starts, so the boot does not sit out the
        // wait for the remote configuration.
        RemoteConfigController.FetchData().Wait();
        NetworkReachability.Probe = () => true;
        ConsentServices.Current = new LocalConsentService(_folder, consentRequired: true);
        var analytics = new LocalAnalyticsService(_folder);
        AnalyticsServices.Current = analytics;
        GameEntry.Configure();
        host.Start(GameEntry.FirstScene);

        bool shown = false;
        for (int i = 0; i < 600 && SceneManager.ActiveScene.Name != SceneName.GAME_PLAY; i++)
        {
            // The flag limits the answer to one click, even if the dialog can still be found in a
            // later frame.
            if (GameObject.Find(ConsentDialog.ObjectName) is not null && !shown)
            {
                shown = true;
                host.Step(0.4f);
                // The second start passes null, so a form that comes up again fails the test here.
                Assert.True(answer is not null && host.Click(answer), "the form asked but the test gave no answer");
            }
            host.Frame();
            // Passes real time as well as engine time, for work that finishes on other threads.
            Thread.Sleep(1);
        }
        Assert.Equal(SceneName.GAME_PLAY, SceneManager.ActiveScene.Name);
        // Booting may already have written events, so the count is taken before and after the
        // probe and only the difference is reported.
        int before = analytics.File.ReadAll().Count(e => e.GetProperty("kind").GetString() == "event");
        // Reports made in the level: dropped unless allowed.
        Roost.Game.Online.AnalyticsController.LogEventDirect("probe_event", new Dictionary<string, string>());
        int after = analytics.File.ReadAll().Count(e => e.GetProperty("kind").GetString() == "event");
        var ads = (Roost.Platform.Services.Ads.LocalAdService)Roost.Platform.Services.Ads.AdServices.Current;
        return new Start(shown, UseProfile.GDPRContentValue, ads.Consent, Roost.Game.Online.AnalyticsController.AnalyticsAllowed,
            Roost.Game.Online.AnalyticsController.MeasurementAllowed, after - before);
    }

    /// <summary>
    /// The values after the answer are ads, analytics, measurement, in a different order from the
    /// Answers table, where measurement comes before analytics.
    /// </summary>
    [Theory]
    [InlineData("ConsentDecline", false, false, false)]
    [InlineData("ConsentAccept", true, true, true)]
    public void The_answer_is_what_the_ads_and_analytics_get_now_and_at_the_next_start(string answer, bool ads, bool analytics, bool measurement)
    {
        var first = Boot(answer);
        Assert.True(first.FormShown);
        // The ads value is passed twice because the stored consent and the one the ad service got
        // must agree. Declining expects true, then four times false and 0 events; accepting
        // expects true throughout and 1 event.
        Assert.Equal(new Start(true, ads, ads, analytics, measurement, analytics ? 1 : 0), first);

        // Boots again over the same folder without an answer; apart from the form not showing, the
        // outcome must equal the first start's.
        var next = Boot(answer: null);
        Assert.Equal(new Start(false, ads, ads, analytics, measurement, analytics ? 1 : 0), next);
    }
}
