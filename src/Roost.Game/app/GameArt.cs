using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App;

/// <summary>
/// The game's look, painted in code at start-up: round birds with eyes and beaks, wooden branches,
/// soft skies and hills, clouds, buttons and panels. Sprites are made once and cached.
/// </summary>
public static class GameArt
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>The bird colours, by colour id.</summary>
    public static readonly Color[] BirdColors =
    {
        Color.Hex("#E8473F"), Color.Hex("#3D8BEB"), Color.Hex("#49B65A"), Color.Hex("#F5C432"),
        Color.Hex("#9B5BD4"), Color.Hex("#F28C28"), Color.Hex("#F27BB5"), Color.Hex("#35C7C2"),
        Color.Hex("#8C5A3C"), Color.Hex("#8E9AA6"), Color.Hex("#A6D93B"), Color.Hex("#2E4A8C"),
    };


    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = make();
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>Registers the art under "Art/..." so it can be loaded by path.</summary>
    public static void RegisterResources()
    {
        for (int i = 0; i < BirdColors.Length; i++)
        {
            int id = i;
            Resources.RegisterSprite($"Art/Bird_{id}", () => Bird(id));
        }
        Resources.RegisterSprite("Art/Branch", Branch);
        Resources.RegisterSprite("Art/Button", () => Button(Color.Hex("#6CC04A")));
        Resources.RegisterSprite("Art/Panel", Panel);
        Resources.RegisterSprite("Art/Sky", Sky);
        Resources.RegisterSprite("Art/Hills", Hills);
        Resources.RegisterSprite("Art/Cloud", Cloud);
        Resources.RegisterSprite("Art/Icons/Coin", Coin);
        Resources.RegisterSprite("Art/Icons/Gem", Gem);
        Resources.RegisterSprite("Art/Pill", Pill);
    }

    public static Color BirdColor(int colorId) => BirdColors[((colorId % BirdColors.Length) + BirdColors.Length) % BirdColors.Length];

    /// <summary>A round bird facing the viewer, 256 px, its pivot at the feet.</summary>
    public static Sprite Bird(int colorId) => Get("bird" + colorId, () =>
    {
        const int S = 256;
        var c = new PixelCanvas(S, S);
        var body = BirdColor(colorId);
        var dark = Shade(body, 0.72f);
        var light = Tint(body, 0.35f);
        // Shadow on the perch
        c.FillEllipse(128, 236, 70, 12, new Color(0, 0, 0, 0.18f));
        // Tail feathers
        c.FillPolygon(new Vector2[] { new(190, 150), new(238, 120), new(232, 168), new(196, 182) }, dark);
        // Crest
        c.FillEllipse(118, 42, 12, 26, dark);
        c.FillEllipse(138, 46, 10, 22, body);
        // Body with soft shading: lighter at the top-left
        c.FillEllipse(128, 136, 92, 92, (x, y) =>
        {
            float t = Math.Clamp(((x - 70) * 0.6f + (y - 60)) / 220f, 0, 1);
            return Color.Lerp(light, dark, t * 0.85f);
        });
        // Belly
        c.FillEllipse(128, 170, 58, 48, Tint(body, 0.62f));
        // Wings
        c.FillEllipse(50, 150, 22, 40, dark);
        c.FillEllipse(206, 150, 22, 40, dark);
        // Eyes
        foreach (float ex in new[] { 98f, 158f })
        {
            c.FillEllipse(ex, 112, 24, 27, Color.White);
            c.FillEllipse(ex + 3, 116, 13, 15, Color.Hex("#1E1E28"));
            c.FillCircle(ex + 8, 109, 5, Color.White);
        }
        // Beak
        c.FillPolygon(new Vector2[] { new(110, 140), new(146, 140), new(128, 168) }, Color.Hex("#F7A21B"));
        c.FillPolygon(new Vector2[] { new(114, 141), new(142, 141), new(128, 150) }, Color.Hex("#FFC94D"));
        // Cheeks
        c.FillEllipse(72, 146, 12, 8, new Color(1, 0.55f, 0.6f, 0.45f));
        c.FillEllipse(184, 146, 12, 8, new Color(1, 0.55f, 0.6f, 0.45f));
        // Feet
        c.DrawLine(new Vector2(110, 222), new Vector2(104, 238), 6, Color.Hex("#F7A21B"));
        c.DrawLine(new Vector2(146, 222), new Vector2(152, 238), 6, Color.Hex("#F7A21B"));
        return new Sprite(c.ToTexture("Bird_" + colorId), pivot: new Vector2(0.5f, 0.06f), pixelsPerUnit: 200f, name: "Bird_" + colorId);
    });

    /// <summary>A wooden branch, 640 × 96 px, with grain and two leaves.</summary>
    public static Sprite Branch() => Get("branch", () =>
    {
        var c = new PixelCanvas(640, 96);
        var wood = Color.Hex("#9A6433");
        var woodDark = Color.Hex("#6E4320");
        c.FillRoundedRect(new RectF(8, 34, 624, 40), 20, (x, y) => Color.Lerp(Tint(wood, 0.2f), woodDark, Math.Clamp((y - 34) / 40f, 0, 1)));
        for (int i = 0; i < 7; i++)
        {
            float x = 50 + i * 85;
            c.DrawLine(new Vector2(x, 48 + (i % 2) * 6), new Vector2(x + 40, 50 + (i % 2) * 6), 3, new Color(0.3f, 0.18f, 0.08f, 0.45f));
        }
        // A knot and two leaves
        c.FillEllipse(420, 56, 10, 7, woodDark);
        c.FillEllipse(560, 24, 30, 12, Color.Hex("#5DB043"));
        c.DrawLine(new Vector2(534, 28), new Vector2(586, 20), 2, Color.Hex("#3F8A2C"));
        c.FillEllipse(84, 26, 26, 10, Color.Hex("#6CC04A"));
        return new Sprite(c.ToTexture("Branch"), pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: 100f, name: "Branch");
    });

    /// <summary>A glossy rounded button, nine-sliced.</summary>
    public static Sprite Button(Color color) => Get("button" + color, () =>
    {
        var c = new PixelCanvas(160, 120);
        c.FillRoundedRect(new RectF(4, 12, 152, 104), 40, new Color(0, 0, 0, 0.22f));
        c.FillRoundedRect(new RectF(4, 4, 152, 104), 40, (x, y) => Color.Lerp(Tint(color, 0.3f), Shade(color, 0.8f), Math.Clamp((y - 4) / 104f, 0, 1)));
        c.FillRoundedRect(new RectF(18, 12, 124, 34), 17, new Color(1, 1, 1, 0.28f));
        c.StrokeRoundedRect(new RectF(5, 5, 150, 102), 39, 4, new Color(1, 1, 1, 0.85f));
        return new Sprite(c.ToTexture("Button"), border: new Vector4(50, 50, 50, 50), pixelsPerUnit: 100f, name: "Button");
    });

    /// <summary>A cream popup panel with a soft border, nine-sliced.</summary>
    public static Sprite Panel() => Get("panel", () =>
    {
        var c = new PixelCanvas(200, 200);
        c.FillRoundedRect(new RectF(6, 14, 188, 180), 56, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(new RectF(6, 6, 188, 180), 56, Color.Hex("#FFF6E3"));
        c.StrokeRoundedRect(new RectF(9, 9, 182, 174), 53, 6, Color.Hex("#E9C88F"));
        return new Sprite(c.ToTexture("Panel"), border: new Vector4(70, 70, 70, 70), name: "Panel");
    });

    /// <summary>A vertical sky gradient, stretched over the screen.</summary>
    public static Sprite Sky() => Get("sky", () =>
    {
        var c = new PixelCanvas(4, 256);
        c.VerticalGradient(Color.Hex("#6EC3F0"), Color.Hex("#DDF3FF"));
        return new Sprite(c.ToTexture("Sky"), name: "Sky");
    });

    /// <summary>Two rolling hills for the bottom of the screen.</summary>
    public static Sprite Hills() => Get("hills", () =>
    {
        var c = new PixelCanvas(540, 300);
        c.FillEllipse(120, 300, 330, 170, Color.Hex("#9CD67A"));
        c.FillEllipse(470, 320, 300, 190, Color.Hex("#7CC45C"));
        c.FillEllipse(270, 340, 420, 140, Color.Hex("#69B34C"));
        return new Sprite(c.ToTexture("Hills"), name: "Hills");
    });

    public static Sprite Cloud() => Get("cloud", () =>
    {
        var c = new PixelCanvas(256, 128);
        var white = new Color(1, 1, 1, 0.92f);
        c.FillEllipse(80, 78, 56, 38, white);
        c.FillEllipse(136, 60, 62, 48, white);
        c.FillEllipse(186, 82, 48, 32, white);
        c.FillRoundedRect(new RectF(40, 74, 184, 40), 20, white);
        return new Sprite(c.ToTexture("Cloud"), name: "Cloud");
    });

    /// <summary>A gold coin with a raised rim and a star.</summary>
    public static Sprite Coin() => Get("coin", () =>
    {
        var c = new PixelCanvas(96, 96);
        c.FillCircle(48, 52, 42, new Color(0, 0, 0, 0.18f));
        c.FillCircle(48, 48, 42, Color.Hex("#E39B16"));
        c.FillEllipse(48, 46, 36, 36, (x, y) => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#F5B92E"), Math.Clamp((y - 10) / 72f, 0, 1)));
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 22 : 9.5f;
            star[i] = new Vector2(48 + MathF.Cos(a) * r, 47 + MathF.Sin(a) * r);
        }
        c.FillPolygon(star, Color.Hex("#E8A11C"));
        c.FillEllipse(36, 30, 10, 5, new Color(1, 1, 1, 0.55f));
        return new Sprite(c.ToTexture("Coin"), name: "Coin");
    });

    /// <summary>A faceted green-blue gem.</summary>
    public static Sprite Gem() => Get("gem", () =>
    {
        var c = new PixelCanvas(96, 96);
        var outline = new Vector2[] { new(22, 34), new(36, 16), new(60, 16), new(74, 34), new(48, 84) };
        c.FillPolygon(outline.Select(p => p + new Vector2(0, 4)).ToArray(), new Color(0, 0, 0, 0.18f));
        c.FillPolygon(outline, Color.Hex("#19B5A5"));
        c.FillPolygon(new Vector2[] { new(22, 34), new(74, 34), new(48, 84) }, Color.Hex("#0F8F86"));
        c.FillPolygon(new Vector2[] { new(36, 34), new(60, 34), new(48, 80) }, Color.Hex("#2FD3C0"));
        c.FillPolygon(new Vector2[] { new(36, 16), new(60, 16), new(66, 34), new(30, 34) }, Color.Hex("#7EF0E1"));
        c.FillEllipse(42, 24, 7, 3, new Color(1, 1, 1, 0.7f));
        return new Sprite(c.ToTexture("Gem"), name: "Gem");
    });

    /// <summary>A dark translucent pill behind counters, nine-sliced.</summary>
    public static Sprite Pill() => Get("pill", () =>
    {
        var c = new PixelCanvas(120, 80);
        c.FillRoundedRect(new RectF(2, 2, 116, 76), 38, new Color(0.08f, 0.2f, 0.32f, 0.55f));
        c.StrokeRoundedRect(new RectF(3, 3, 114, 74), 37, 3, new Color(1, 1, 1, 0.6f));
        return new Sprite(c.ToTexture("Pill"), border: new Vector4(40, 38, 40, 38), name: "Pill");
    });

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    private static Color Tint(Color c, float f) => Color.Lerp(c, Color.White, f).WithAlpha(c.A);
}
