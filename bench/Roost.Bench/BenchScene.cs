/*
 * Builds a fixed load for the frame bench: Program registers Build under Name and starts that
 * scene in a headless or a window host. Build makes the camera and the shared art, then the world
 * sprites, the canvas with its images and texts, and last the tweens over objects picked on the
 * way. ChangingTexts sits on the camera object and swaps a few texts each frame with strings held
 * by Numbers. Positions and choices follow from the loop index alone, so runs get the same scene.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Bench;

/// <summary>
/// A busy screen, heavier than any the game has yet: 60 world sprites, 60 UI images (a third of them
/// nine-sliced), 40 texts of which a few change every frame, and 10 looping tweens.
/// </summary>
public static class BenchScene
{
    public const string Name = "Bench";
    /// <summary>
    /// Program prints these counts in its report header while Build creates from them, so the
    /// report and the scene stay in step.
    /// </summary>
    public const int WorldSprites = 60;
    public const int UiImages = 60;
    public const int Texts = 40;
    public const int ChangingTexts = 4;
    public const int LoopingTweens = 10;

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.Hex("#6EC3F0");

        var birds = new Sprite[6];
        for (int i = 0; i < birds.Length; i++) birds[i] = new Sprite(Ball("ball" + i, Hue(i / 6f)), pixelsPerUnit: 128);
        // The corner curves (2 px inset plus radius 16) end at 18 px, inside the 20 px border, so
        // slicing leaves them unstretched.
        var panel = new Sprite(Panel(), border: new Vector4(20, 20, 20, 20));

        // World: rows of "birds" on the branches, in two sorting layers.
        var movers = new List<Transform>();
        for (int i = 0; i < WorldSprites; i++)
        {
            var go = new GameObject("Sprite" + i);
            // Ten columns, with rows by integer division: i = 23 is column 3, row 2, at x = -1.5,
            // y = -2.2.
            go.Transform.Position = new Vector3(-4.5f + i % 10 * 1.0f, -7f + i / 10 * 2.4f, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = birds[i % birds.Length];
            sr.SortingLayerName = i % 2 == 0 ? "Bird" : "Stand";
            sr.FlipX = i % 3 == 0;
            if (movers.Count < LoopingTweens / 2) movers.Add(go.Transform);
        }

        var ui = Canvas.Create("BenchUI", "UI", 0);
        var uiMovers = new List<RectTransform>();
        for (int i = 0; i < UiImages; i++)
        {
            var go = GameObject.CreateUI("Image" + i, ui.Transform);
            var img = go.AddComponent<Image>();
            bool sliced = i % 3 == 0;
            img.Sprite = sliced ? panel : birds[i % birds.Length];
            if (sliced) img.Type = ImageType.Sliced;
            img.Color = sliced ? new Color(1, 1, 1, 0.85f) : Color.White;
            img.RectTransform.Place(new Vector2(-450 + i % 10 * 100, 820 - i / 10 * 90), sliced ? new Vector2(96, 80) : new Vector2(80, 80));
            // Takes what the world loop's integer half left over, so an odd total still adds up.
            // Sliced images are passed over, which picks images 1, 2, 4, 5 and 7.
            if (uiMovers.Count < LoopingTweens - LoopingTweens / 2 && !sliced) uiMovers.Add(img.RectTransform);
        }

        var changing = new List<Text>();
        string[] words = { "Level 12", "Coins 1 250", "Sort the birds!", "Đây là chữ", "Привет", "Settings", "Shop", "Play", "Daily reward", "Free spin" };
        for (int i = 0; i < Texts; i++)
        {
            var go = GameObject.CreateUI("Text" + i, ui.Transform);
            var t = go.AddComponent<Text>();
            t.Value = words[i % words.Length];
            t.FontSize = 28 + i % 5 * 8;
            t.Color = Color.Hex("#1F4A6B");
            t.RaycastTarget = false;
            if (i % 8 == 0) t.OutlineColor = Color.White;
            t.RectTransform.Place(new Vector2(-380 + i % 4 * 250, -200 - i / 4 * 70), new Vector2(240, 64));
            if (changing.Count < ChangingTexts) changing.Add(t);
        }
        // As a type argument the name means the component class, not the int constant declared
        // above.
        camGo.AddComponent<ChangingTexts>().Targets = changing;

        foreach (var t in movers)
        {
            // Read before the tween is made, so the end point stays 0.6 above the resting place.
            // The loop variable is new on each pass, so each pair of lambdas keeps its own
            // transform.
            var home = t.LocalPosition;
            Tweens.To(() => t.LocalPosition, p => t.LocalPosition = p, home + new Vector3(0, 0.6f, 0), 0.8f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
        }
        foreach (var rt in uiMovers)
        {
            Tweens.To(() => rt.LocalScale.X, s => rt.LocalScale = new Vector3(s, s, 1), 1.2f, 0.7f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(rt);
        }
    }

    /// <summary>
    /// Expects h from 0 to 1; clamping cuts each channel's ramp to 0..1. For h = 1/6 the sums are r
    /// = 1, g = 1 and b = -1, clamped to 0, which is yellow.
    /// </summary>
    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(r, g, b, 1);
    }

    private static Texture2D Ball(string name, Color body)
    {
        var c = new PixelCanvas(128, 128);
        c.FillCircle(64, 70, 52, body);
        c.FillCircle(48, 56, 10, Color.White);
        c.FillCircle(80, 56, 10, Color.White);
        c.FillCircle(50, 57, 5, Color.Black);
        c.FillCircle(82, 57, 5, Color.Black);
        return c.ToTexture(name);
    }

    private static Texture2D Panel()
    {
        var c = new PixelCanvas(64, 64);
        c.FillRoundedRect(new RectF(2, 2, 60, 60), 16, Color.Hex("#FFF4DD"));
        c.StrokeRoundedRect(new RectF(2, 2, 60, 60), 16, 4, Color.Hex("#C58B4B"));
        return c.ToTexture("panel");
    }
}

/// <summary>A few texts that change every frame, like a score or a timer would.</summary>
public sealed class ChangingTexts : Component
{
    public List<Text> Targets = new();
    private int _n;

    protected override void Update()
    {
        _n++;
        // The step of 37 puts the targets on different strings within a frame: at _n = 1 the four
        // read entries 1, 38, 75 and 112. The remainder keeps the index inside the cache.
        for (int i = 0; i < Targets.Count; i++) Targets[i].Value = Numbers.Get((_n + i * 37) % Numbers.Count);
    }
}

/// <summary>Pre-made number strings, so the bench measures the engine rather than string formatting.</summary>
internal static class Numbers
{
    public const int Count = 1000;
    private static readonly string[] Cache = Enumerable.Range(0, Count).Select(i => "Score " + (i * 13).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    public static string Get(int i) => Cache[i];
}
