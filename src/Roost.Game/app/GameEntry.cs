using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>What the desktop program (and the tests) call to set the game up before the first frame.</summary>
public static class GameEntry
{
    public const string FirstScene = TitleScene.Name;

    /// <summary>Registers the scenes and the art, and prepares the app root before the first scene.</summary>
    public static void Configure()
    {
        GameArt.RegisterResources();
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
        SceneManager.BeforeFirstScene(BeforeFirstScene);
    }

    private static void BeforeFirstScene()
    {
        GameUtils.InstallRouter();
        // The last activated remote configuration answers reads until a new fetch lands.
        if (!UseProfile.IsFirstTimeInstall) RemoteConfigController.ReloadFirebaseKeys();
        GameController.Root.EnsureParts();
    }
}
