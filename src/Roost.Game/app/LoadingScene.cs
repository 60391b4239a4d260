using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// Lays out "LoadingScene", the first scene: a sky with clouds and hills, the game's name over a bird on its
/// branch, the progress bar and the loading line, the loading screen, and the app root that lives for the
/// whole run and starts the boot.
/// </summary>
public static class LoadingSceneBuilder
{
    public const string Name = SceneName.LOADING_SCENE;

    /// <summary>Size of the progress bar's track in design pixels.</summary>
    private static readonly Vector2 BarSize = new(720, 72);

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.Hex("#6EC3F0");

        BuildBackground();
        var (text, bar) = BuildUi();

        // The loading screen first, so that the root finds it when its boot ends.
        var loadingGo = new GameObject(nameof(StartLoading));
        var loading = loadingGo.AddComponent<StartLoading>();
        loading.txtLoading = text;
        loading.progressBar = bar;

        var root = new GameObject("GameController");
        var controller = root.AddComponent<GameController>();
        controller.startLoading = loading;
    }

    private static void BuildBackground()
    {
        UiFactory.SkyBackdrop();
    }

    private static (Text text, Image bar) BuildUi()
    {
        var ui = Canvas.Create("LoadingUI", "UI", 0);

        var title = UiFactory.Label("Title", ui.Transform, "Roost", 220, Color.White);
        title.Font = GameFonts.Bold;
        title.OutlineColor = Color.Hex("#2B5F86");
        title.OutlineWidth = 8;
        title.RectTransform.Place(new Vector2(0, 560), new Vector2(1000, 280));

        // The logo: a bird on its branch, breathing while the boot runs.
        var branch = UiFactory.Image("LogoBranch", ui.Transform, GameArt.Branch());
        branch.RaycastTarget = false;
        branch.RectTransform.Place(new Vector2(0, 0), new Vector2(640, 96));
        for (int i = 0; i < 3; i++)
        {
            var bird = UiFactory.Image("LogoBird" + i, ui.Transform, GameArt.Bird(i == 1 ? 3 : i == 0 ? 0 : 1));
            bird.RaycastTarget = false;
            float size = i == 1 ? 300 : 210;
            bird.RectTransform.Place(new Vector2((i - 1) * 210, size / 2 - 20), new Vector2(size, size));
            var t = bird.Transform;
            Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = new Vector3(1, v, 1), 0.94f, 0.7f + i * 0.1f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
        }

        var track = UiFactory.Image("ProgressTrack", ui.Transform, GameArt.Pill());
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0, -540), BarSize);
        var bar = UiFactory.Image("ProgressBar", track.Transform, BarFill());
        bar.RaycastTarget = false;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOriginIndex = (int)FillOrigin.Left;
        bar.FillAmount = 0f;
        bar.RectTransform.Stretch(10, 10, 10, 10);

        var text = UiFactory.Label("LoadingText", ui.Transform, LoadingText.Compose(0), 60, Color.White, TextAnchor.MiddleLeft);
        text.Font = GameFonts.Bold;
        text.Wrap = false;
        text.OutlineColor = Color.Hex("#2B5F86");
        text.OutlineWidth = 5;
        // Left-aligned in a box set round the usual width, so that the word stays put while the dots change.
        text.RectTransform.Place(new Vector2(20, -650), new Vector2(340, 100));
        return (text, bar);
    }

    /// <summary>The bar's fill: a rounded green-to-lime strip painted at the size it is drawn, so its ends stay round.</summary>
    private static Sprite? _barFill;

    private static Sprite BarFill() => _barFill ??= PaintBarFill();

    private static Sprite PaintBarFill()
    {
        int w = (int)BarSize.X - 20, h = (int)BarSize.Y - 20;
        var c = new PixelCanvas(w, h);
        c.FillRoundedRect(new RectF(0, 0, w, h), h / 2f, (x, y) => Color.Lerp(Color.Hex("#A6E35B"), Color.Hex("#4FA83A"), Math.Clamp(y / h, 0, 1)));
        c.FillRoundedRect(new RectF(h / 2f, 6, w - h, h / 3f), h / 6f, new Color(1, 1, 1, 0.35f));
        return new Sprite(c.ToTexture("LoadingBar"), name: "LoadingBar");
    }
}
