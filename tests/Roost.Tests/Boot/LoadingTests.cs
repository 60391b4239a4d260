/*
 * Checks the timing and texts of the loading screen and the fades that lead into the level scene.
 * Screen builds a bare loading screen for tests that call Init or the text routine by hand, while
 * the later tests build the real loading and home scenes and let them run. Times are engine time
 * read from Time.TimeSinceStart and conditions are looked at between frames, so the expected
 * ranges allow for a frame or more of delay. The level scene is a stub with one object, enough to
 * see that the change of scene took place.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Tests.Boot;

public sealed class LoadingTests
{
    private const string Scene = "LoadingTestScene";

    /// <summary>A scene with a bare loading screen (a label and a filled bar), and a "GamePlay" to fade into.</summary>
    private static (HeadlessHost host, StartLoading loading) Screen()
    {
        var host = new HeadlessHost();
        StartLoading? loading = null;
        // The builder runs during host.Start and fills in the captured variable, so loading is
        // null until then and must not be used earlier.
        SceneManager.Register(Scene, _ =>
        {
            var ui = Canvas.Create("UI");
            loading = new GameObject(nameof(StartLoading)).AddComponent<StartLoading>();
            loading.txtLoading = UiFactory.Label("LoadingText", ui.Transform, "", 40, Color.White);
            loading.progressBar = UiFactory.Image("Bar", ui.Transform, null);
            loading.progressBar.Type = ImageType.Filled;
            // Starts half full, so that a reading of 0 after Init shows that Init emptied the bar.
            loading.progressBar.FillAmount = 0.5f;
        });
        SceneManager.Register(SceneName.GAME_PLAY, _ => new GameObject("Level"));
        host.Start(Scene);
        return (host, loading!);
    }

    [Fact]
    public void FadeToBlackIntoGamePlay_StartsAFifthOfASecondAfterTheScreen()
    {
        var (host, loading) = Screen();
        using var _ = host;
        loading.Init();
        double start = Time.TimeSinceStart;
        Assert.Equal(0f, loading.progressBar!.FillAmount);

        Assert.True(host.StepUntil(() => host.Engine.Scenes.IsFading, 1f));
        double waited = Time.TimeSinceStart - start;
        // The fade can be noticed up to one frame after it is due, so the upper bound adds a
        // frame; the 1e-4 absorbs rounding.
        Assert.InRange(waited, StartLoading.DelayBeforeLoad - 1e-4, StartLoading.DelayBeforeLoad + host.FixedStep + 1e-4);
        Assert.Equal(1f, loading.progressBar.FillAmount);
        Assert.Equal(new Color(0, 0, 0, 1), host.Engine.Scenes.FadeColor);
        // While the screen turns black the old scene is still the active one; the change comes
        // only at full black.
        Assert.Equal(Scene, SceneManager.ActiveScene.Name);

        // Speed 1.5: black after two thirds of a second, then the level scene.
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == SceneName.GAME_PLAY, 1f));
        // At speed 1.5 the fade takes 1 / 1.5, about 0.667 seconds, so the change of scene is
        // accepted between roughly 0.647 and 0.717 seconds after the fade began.
        Assert.InRange(Time.TimeSinceStart - start - waited, 1 / StartLoading.FadeSpeed - 0.02, 1 / StartLoading.FadeSpeed + 0.05);
        Assert.Null(GameObject.Find(nameof(StartLoading)));
    }

    [Fact]
    public void TheBarStaysEmptyUntilTheFade()
    {
        var (host, loading) = Screen();
        using var _ = host;
        loading.Init();
        // Stops two frames short of the delay, so that rounding cannot push the check past the
        // start of the fade.
        host.Step(StartLoading.DelayBeforeLoad - 2 * host.FixedStep);
        Assert.False(host.Engine.Scenes.IsFading);
        Assert.Equal(0f, loading.progressBar!.FillAmount);
    }

    [Fact]
    public void LoadingText_ChangesItsDotsOnceASecond()
    {
        var (host, loading) = Screen();
        using var _ = host;
        // Starts the text routine alone, without Init, so no fade takes the screen away during the
        // 4.5 seconds watched. The first text has to be set straight away, because the label
        // starts out empty.
        loading.StartRoutine(loading.LoadingText());
        double start = Time.TimeSinceStart;

        // Each text the label shows, with the time it first showed.
        var shown = new List<(string text, double at)> { (loading.txtLoading!.Value, 0) };
        // Changes are due at 1, 2, 3 and 4 seconds. Ending at 4.5 catches the fourth, which shows
        // the dots starting over, and stays well clear of the fifth.
        while (Time.TimeSinceStart - start < 4.5)
        {
            host.Frame();
            if (loading.txtLoading.Value != shown[^1].text) shown.Add((loading.txtLoading.Value, Time.TimeSinceStart - start));
        }

        Assert.Equal(new[] { "Loading .", "Loading ..", "Loading ...", "Loading .", "Loading .." }, shown.Select(s => s.text));
        // The text at index i is due i seconds after the start and may be seen up to one frame
        // late.
        for (int i = 1; i < shown.Count; i++) Assert.InRange(shown[i].at, i - 1e-4, i + host.FixedStep + 1e-4);
    }

    /// <summary>
    /// The place holder receives a space and the dots. A text without one falls back to the English
    /// wording, and a stray {1} is kept as it stands, where string.Format with a single argument
    /// would throw.
    /// </summary>
    [Theory]
    [InlineData("Chargement{0}", "Chargement .")]
    [InlineData("{0} Loading", " . Loading")]
    [InlineData("Laden", "Loading .")]
    [InlineData("Bad {1}{0}", "Bad {1} .")]
    public void LoadingText_UsesTheLocalisedTextWhenItHasAPlaceHolder(string text, string expected)
    {
        using var host = new HeadlessHost();
        // The table is CSV with a header row; the text is quoted so that it is read as one field.
        Roost.Game.App.Localization.Merge("Key,English\n" + LocalizationKey.LOADING + ",\"" + text + "\"\n", out _);
        Assert.Equal(expected, LoadingText.Compose(0));
    }

    /// <summary>
    /// Offline the consent step answers at once and the fade is due after the screen's own delay;
    /// online that delay is added to the 3 seconds of waiting.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 3f)]
    public void LoadingScene_WaitsForTheConsentStepThenFadesIntoGamePlay(bool online, float consentWait)
    {
        using var host = new HeadlessHost();
        // No remote fetch ends in this run: online, the consent step waits its full 3 seconds.
        RemoteConfigController.ResetForTests(new Roost.Tests.Data.ScriptedRemoteConfig());
        NetworkReachability.Probe = () => online;
        SceneManager.Register(LoadingSceneBuilder.Name, LoadingSceneBuilder.Build);
        SceneManager.Register(SceneName.GAME_PLAY, _ => new GameObject("Level"));
        // The remote configuration is process-wide, so it is reset in the finally block even when
        // an assertion fails.
        try
        {
            host.Start(LoadingSceneBuilder.Name);
            var loading = GameObject.FindObjectOfType<StartLoading>();
            Assert.NotNull(loading);
            Assert.Same(loading, GameController.Instance?.startLoading);
            Assert.Equal(ImageType.Filled, loading.progressBar?.Type);
            Assert.Equal(0f, loading.progressBar!.FillAmount);
            Assert.True(host.IsTextVisible("Loading ."));

            Assert.True(host.StepUntil(() => host.Engine.Scenes.IsFading, 5f));
            // Measured from the engine's start, because the wait covers the consent step as well
            // as the loading screen's delay.
            Assert.InRange(Time.TimeSinceStart, consentWait + StartLoading.DelayBeforeLoad - 1e-3, consentWait + StartLoading.DelayBeforeLoad + 3 * host.FixedStep);
            Assert.Equal(LoadingSceneBuilder.Name, SceneManager.ActiveScene.Name);

            Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == SceneName.GAME_PLAY, 2f));
            // The controller was there in the loading scene and has to survive the change to the
            // level scene.
            Assert.True(GameController.Instance.IsAlive());
        }
        finally { RemoteConfigController.ResetForTests(null); }
    }

    [Fact]
    public void HomeScene_MarksTheSceneAndPlayFadesIntoGamePlay()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(HomeSceneBuilder.Name, HomeSceneBuilder.Build);
        SceneManager.Register(SceneName.GAME_PLAY, _ => new GameObject("Level"));
        SceneManager.Register("Start", _ => { });
        host.Start("Start");
        // Taken in the empty start scene, before the home scene loads, so the check below sees the
        // home scene change the mark on an existing controller.
        var root = GameController.Root;
        SceneManager.LoadScene(HomeSceneBuilder.Name);
        host.StepFrames(2);
        Assert.Equal(SceneType.MainHome, root.currentScene);

        // Clicked first, while nothing is fading: this button must not start a fade, so the one
        // seen next belongs to the other button.
        host.Click("PlayPVPButton");
        Assert.False(host.Engine.Scenes.IsFading);
        host.Click("PlayPVEButton");
        // No frame is stepped in between, so the fade has to begin within the click itself.
        Assert.True(host.Engine.Scenes.IsFading);
        Assert.True(host.StepUntil(() => SceneManager.ActiveScene.Name == SceneName.GAME_PLAY, 2f));
    }
}
