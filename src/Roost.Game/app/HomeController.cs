using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// Root of the home scene "HomeScene". No flow loads that scene: the game goes from the loading screen
/// straight into "GamePlay". When created it marks the app root's scene as the home; on its first frame it
/// wires the home screen.
/// </summary>
public sealed class HomeController : Singleton<HomeController>
{
    public HomeScene? homeScene;

    public HomeController()
    {
        // A scene root: it goes with its scene.
        m_DontDestroyOnLoad = false;
    }

    protected override void OnAwake()
    {
        if (GameController.Instance.IsAlive()) GameController.Instance.currentScene = SceneType.MainHome;
    }

    protected override void Start()
    {
        if (homeScene.IsAlive()) homeScene.Init();
    }
}

/// <summary>The home screen: "Play" goes to the level scene; the versus button does nothing yet.</summary>
public sealed class HomeScene : Component
{
    public Button? playPVEBtn;
    public Button? playPVPBtn;

    public void Init()
    {
        playPVEBtn?.OnClick.AddListener(OnClickPlayPVE);
        playPVPBtn?.OnClick.AddListener(OnClickPlayPVP);
    }

    public void OnClickPlayPVE() => GameController.Root.LoadScene(SceneName.GAME_PLAY);

    public void OnClickPlayPVP() { }

    /// <summary>What the back key does when no popup is open: nothing.</summary>
    public void OnEscapeWhenStackBoxEmpty() { }
}

/// <summary>Lays out the dormant "HomeScene": sky and hills, the game's name and the two play buttons.</summary>
public static class HomeSceneBuilder
{
    public const string Name = SceneName.HOME_SCENE;

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.Hex("#6EC3F0");

        var bg = Canvas.Create("Background", "Background", 0);
        var sky = UiFactory.Image("Sky", bg.Transform, GameArt.Sky());
        sky.RectTransform.Stretch();
        sky.RaycastTarget = false;
        var hills = UiFactory.Image("Hills", bg.Transform, GameArt.Hills());
        hills.RaycastTarget = false;
        hills.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        hills.RectTransform.SizeDelta = new Vector2(0, 600);
        hills.RectTransform.AnchoredPosition = Vector2.Zero;

        var ui = Canvas.Create("HomeUI", "UI", 0);
        var title = UiFactory.Label("Title", ui.Transform, "Roost", 220, Color.White);
        title.Font = GameFonts.Bold;
        title.OutlineColor = Color.Hex("#2B5F86");
        title.OutlineWidth = 8;
        title.RectTransform.Place(new Vector2(0, 560), new Vector2(1000, 280));

        var home = ui.GameObject.AddComponent<HomeScene>();
        home.playPVEBtn = UiFactory.Button("PlayPVEButton", ui.Transform, "Play", new Vector2(520, 170), Color.Hex("#6CC04A"));
        home.playPVEBtn.RectTransform.AnchoredPosition = new Vector2(0, -360);
        home.playPVPBtn = UiFactory.Button("PlayPVPButton", ui.Transform, "Versus", new Vector2(520, 150), Color.Hex("#3D8BEB"));
        home.playPVPBtn.RectTransform.AnchoredPosition = new Vector2(0, -560);

        var rootGo = new GameObject(nameof(HomeController));
        rootGo.AddComponent<HomeController>().homeScene = home;
    }
}
