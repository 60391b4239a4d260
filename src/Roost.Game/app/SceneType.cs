namespace Roost.Game.App;

/// <summary>The app root's current scene (<see cref="GameController.currentScene"/>).</summary>
public enum SceneType
{
    StartLoading = 0,
    MainHome = 1,
    GamePlay = 2,
}

/// <summary>What the level scene builds (<see cref="GameController.modeGame"/>).</summary>
public enum ModeGame
{
    Campaign = 0,
    PvP1 = 1,
}
