using Roost.Platform;

namespace Roost.Game.App;

/// <summary>What the desktop program (and the tests) call to set the game up before the first frame.</summary>
public static class GameEntry
{
    public const string FirstScene = TitleScene.Name;

    /// <summary>Registers the scenes and the art resources.</summary>
    public static void Configure()
    {
        GameArt.RegisterResources();
        SceneManager.Register(TitleScene.Name, TitleScene.Build);
    }
}
