/*
 * Boots the game on the test host and checks the order in which startup steps are written to
 * BootJournal, along with their effects. Each test seeds the saved profile first, because the boot
 * reads it, then registers the start hook, either through GameEntry.Configure or directly, and
 * starts a scene. One test goes on to the level scene and quits.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;

namespace Roost.Tests.Boot;

public sealed class BootOrderTests : BootTestBase
{
    /// <summary>
    /// Steps journalled ahead of the root object's own. The strings here and below must match the
    /// journal's text exactly.
    /// </summary>
    private static readonly string[] BeforeFirstScene = ["router", "GameServices.Init", "LocalizeService.Init"];

    private static readonly string[] RootSteps =
    [
        "DataContain.Init",
        "TavrinMain.Init",
        "NumberOfAdsInPlay = 0",
        "new PlayerData",
        "new HomeDecorPlayerData",
        "NotificationController.Init",
        "CurrentLevelPlay = CurrentLevel",
        "MusicManager.Init",
        "IapController.Init",
        "PackController.Init",
        "LoginController.Init",
        "AssetBundleController.Init",
        "TutorialManager.Init",
        "Haptics",
        "Screen never sleeps",
        "BirdHomeDecorController.Init",
        "PlayerData.SaveData",
        "HomeDecorPlayerData.SaveData",
        "CorvelUMP.ShowConsentForm",
    ];

    [Fact]
    public void A_first_launch_runs_the_start_hook_then_the_nineteen_root_steps_in_order()
    {
        // The seeds differ from the expected results, so a skipped step shows: the level played
        // must go from 2 to 7 and the ad count from 5 to 0.
        UseProfile.CurrentLevel = 7;
        UseProfile.CurrentLevelPlay = 2;
        UseProfile.NumberOfAdsInPlay = 5;
        UseProfile.OnVibration = false;
        GameEntry.Configure();
        Host.Start(GameEntry.FirstScene);

        // Only the first 3 + 19 = 22 entries are compared, so later steps may be journalled
        // without breaking this test.
        Assert.Equal(BeforeFirstScene.Concat(RootSteps), BootJournal.Steps.Take(BeforeFirstScene.Length + RootSteps.Length));
        var root = GameController.Instance!;
        Assert.True(root.IsBooted);
        // Being in this scene keeps the root object alive when the first scene is replaced.
        Assert.Equal("DontDestroyOnLoad", root.GameObject.Scene?.Name);
        Assert.Equal(7, UseProfile.CurrentLevelPlay);
        Assert.Equal(0, UseProfile.NumberOfAdsInPlay);
        Assert.False(Haptics.Enabled);
        Assert.True(ScreenSleep.NeverSleep);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_remote_key_set_is_reloaded_except_on_the_first_launch(bool firstInstall, bool reloaded)
    {
        var remote = new Data.ScriptedRemoteConfig();
        // The remote value is 5 and the fallback asked for below is 3, so the number returned
        // tells whether the key set was loaded: 3 on a first launch, 5 afterwards.
        remote.SetActive(new Dictionary<string, string> { ["level_start_show_initstiall"] = "5" });
        RemoteConfigController.ResetForTests(remote);
        UseProfile.IsFirstTimeInstall = firstInstall;
        // Only the start hook is registered and an empty scene is started, so the result does not
        // depend on the game's first scene.
        SceneManager.BeforeFirstScene(ApplicationStart.OnStartBeforeSceneLoad);
        Host.Start(EmptyScene);

        Assert.Equal(reloaded, RemoteConfigController.firebaseRemoteKeys.Contains("level_start_show_initstiall"));
        Assert.Equal(reloaded ? 5 : 3, RemoteConfigController.GetIntConfig("level_start_show_initstiall", 3));
    }

    [Fact]
    public void The_boot_reaches_the_level_scene_and_quitting_saves_both_snapshots()
    {
        UseProfile.CurrentLevel = 12;
        // Reports no network, so the boot has to reach the level while offline.
        NetworkReachability.Probe = () => false;
        GameEntry.Configure();
        Host.Start(GameEntry.FirstScene);

        // Waits for the fade to end as well as for the scene, since the new scene is already
        // active while the fade still runs; the wait gives up at the limit of 10.
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == SceneName.GAME_PLAY && !Host.Engine.Scenes.IsFading, 10));
        Assert.True(UseProfile.GDPRContentValue);
        Assert.Contains("AdmobAds.Init", BootJournal.Steps);
        Assert.True(GameController.Instance.IsAlive());
        Assert.Equal(SceneType.GamePlay, GameController.Instance.currentScene);
        Assert.Contains(GamePlayScene.LevelText(12), Host.VisibleTexts());

        Host.Engine.Quit();
        // The last two entries must be the saves made on quitting, player data before decoration
        // data.
        Assert.Equal(["quit: PlayerData.SaveData", "quit: HomeDecorPlayerData.SaveData"], BootJournal.Steps.TakeLast(2));
    }
}
