using Roost.Platform;

namespace Roost.Game.App;

/// <summary>What the desktop program (and the tests) call to set the game up before the first frame.</summary>
public static class GameEntry
{
    public const string FirstScene = SceneName.LOADING_SCENE;

    /// <summary>Registers the art and the scenes ("LoadingScene" first) and the start-up hook.</summary>
    public static void Configure()
    {
        GameArt.RegisterResources();
        SceneManager.Register(SceneName.LOADING_SCENE, BuildLoadingScene);
        SceneManager.Register(GamePlayScene.Name, GamePlayScene.Build);
        SceneManager.Register(PvP.VersusScene.Name, PvP.VersusScene.Build);
        SceneManager.Register(PvP.HomeScenePvP.Name, PvP.HomeScenePvP.Build);
        Data.UseProfile.Links.SetPvPRefill = due => PvP.HomePvPController.countDown = due;
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
        // The home scene is dormant: nothing loads it, but it is there to be loaded.
        SceneManager.Register(HomeSceneBuilder.Name, HomeSceneBuilder.Build);
        SceneManager.Register(HomeDecor.HomeDecorSceneBuilder.Name, HomeDecor.HomeDecorSceneBuilder.Build);
        HomeDecor.NotificationController.OpenHomeDecor = () => HomeDecor.GameDecorController.OpenHomeDecor(null);
        SceneManager.BeforeFirstScene(ApplicationStart.OnStartBeforeSceneLoad);
        // The social network stand-in signs its tokens with the key the game's server also reads.
        Roost.Platform.Services.Social.SocialNetworkServices.SigningKeySetting = static () => Data.GameSettings.Get(Online.LoginController.SocialSigningKeySetting);
    }

    /// <summary>
    /// "LoadingScene": the loading screen's layout with the app root, which boots when it wakes. A bare root
    /// made by a tool before the first scene would keep the real one from claiming its place, so it goes.
    /// </summary>
    public static void BuildLoadingScene(Scene scene)
    {
        if (GameController.Instance is { IsBooted: false } bare)
        {
            Log.Info("Replacing the bare app root with the booting one");
            EngineObject.DestroyImmediate(bare.GameObject);
        }
        LoadingSceneBuilder.Build(scene);
        // The connection-error reports carry the last ping; its panel lives from the first scene on.
        Online.PingPanel.Place();
        if (scene.GetRootGameObjects().Any(r => r.GetComponent<GameController>() is not null)) return;
        new GameObject(nameof(GameController)).AddComponent<GameController>();
    }
}
