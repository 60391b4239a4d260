using System.Globalization;
using System.Numerics;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// "GamePlay", the level scene, as it stands until the puzzle moves in: the background of the level scene
/// (sky, drifting clouds, hills) over the whole screen and a small label naming the level to play.
/// </summary>
public static class GamePlayScene
{
    public const string Name = SceneName.GAME_PLAY;

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.Hex("#6EC3F0");

        UiFactory.SkyBackdrop();

        var ui = Canvas.Create("GamePlayUI", "UI", 0);
        var label = UiFactory.Label("LevelLabel", ui.Transform, LevelText(UseProfile.CurrentLevelPlay), 64, Color.White);
        label.OutlineColor = Color.Hex("#2B5F86");
        label.OutlineWidth = 4;
        label.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        label.RectTransform.SizeDelta = new Vector2(600, 100);
        label.RectTransform.AnchoredPosition = new Vector2(0, -150);

        ui.GameObject.AddComponent<GamePlaySceneRoot>();
    }

    /// <summary>"Level N" in the player's language.</summary>
    public static string LevelText(int level) => Localization.Format(LocalizationKey.LEVEL, level.ToString(CultureInfo.CurrentCulture));
}

/// <summary>Marks the app root's current scene as the level scene when it starts.</summary>
public sealed class GamePlaySceneRoot : Component
{
    protected override void Awake()
    {
        if (GameController.Instance.IsAlive()) GameController.Instance.currentScene = SceneType.GamePlay;
    }
}
