/*
 * Draws the settings popup's art in code and hands it out as sprites. A public method builds a
 * name from its arguments and passes it with a paint delegate to Get, which returns the cached
 * sprite or runs the delegate, turns the canvas into a texture and stores the result. The cache is
 * the state shared between calls, guarded by its own lock, so callers with equal arguments receive
 * the same sprite. Switch badges are drawn straight onto one canvas, while a flag is designed on a
 * second canvas and then clipped into a rounded frame. Later strokes cover earlier ones, so the
 * order of drawing calls is part of each picture.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The pictures of the settings switches.</summary>
public enum SettingIcon { Sound, Music, Vibration }

/// <summary>
/// Paints the settings popup's switch pictures (a round glossy badge, greyed with a red slash when off) and
/// the language list's flag-like badges (stripes and marks in each language's usual colours, rounded and
/// outlined). Sprites are painted once per run and cached.
/// </summary>
public static class SettingsPainter
{
    /// <summary>
    /// The glyph and badge coordinates are written for a 128 by 128 canvas; changing this size
    /// would not scale them.
    /// </summary>
    public const int IconSize = 128;
    /// <summary>
    /// The flag field follows these sizes, giving 112 by 76 after a margin of 4 per side, but
    /// discs, stars and lines inside it keep fixed pixel sizes.
    /// </summary>
    public const int FlagWidth = 120, FlagHeight = 84;

    /// <summary>
    /// Keyed by the full sprite name, compared ordinally. Entries are never removed, and each
    /// distinct unknown language name adds its own entry, though all of those share one neutral
    /// picture.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Color Shine = new(1, 1, 1, 0.55f);

    /// <summary>The switch picture of a setting, on or off.</summary>
    public static Sprite Switch(SettingIcon icon, bool on) =>
        Get($"Setting_{icon}_{(on ? "On" : "Off")}", () => PaintSwitch(icon, on));

    /// <summary>The flag-like badge of a language (a neutral badge for a name it does not know).</summary>
    public static Sprite Flag(string language) => Get("Flag_" + language, () => PaintFlag(language));

    /// <summary>The rounded bar behind a language row: gold when selected, cream otherwise.</summary>
    public static Sprite RowBar(bool selected) => Get(selected ? "LanguageRow_On" : "LanguageRow_Off", () => PaintRow(selected));

    /// <summary>
    /// The name is cache key, texture name and sprite name at once, so it must encode everything
    /// the delegate depends on; otherwise two pictures would share one entry.
    /// </summary>
    private static Sprite Get(string name, Func<PixelCanvas> paint)
    {
        // Held while painting too, so two threads asking for one name cannot both paint it. If the
        // delegate throws, nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            var c = paint();
            // The border is chosen by name prefix, so renaming the keys in RowBar would lose it.
            // The bar's corners end at pixel 38 (4 + 34 outside, 10 + 28 inside), so a border of
            // 40 contains them whole.
            var border = name.StartsWith("LanguageRow", StringComparison.Ordinal) ? new Vector4(40, 40, 40, 40) : Vector4.Zero;
            s = new Sprite(c.ToTexture(name), border: border, name: name);
            Cache[name] = s;
            return s;
        }
    }

    // ---------------------------------------------------------------- switches

    private static PixelCanvas PaintSwitch(SettingIcon icon, bool on)
    {
        var c = new PixelCanvas(IconSize, IconSize);
        // Off replaces the icon's own colour with grey, and the outline and the phone's screen
        // follow because both derive from this colour. A new enum value would turn orange here and
        // get no glyph below until it has its own case.
        var baseColor = on
            ? icon switch { SettingIcon.Sound => Color.Hex("#3D9BE9"), SettingIcon.Music => Color.Hex("#9B5BD4"), _ => Color.Hex("#F5A023") }
            : Color.Hex("#9AA3AD");
        var ink = Brush.Ink(baseColor);
        c.FillEllipse(64, 120, 44, 6, new Color(0, 0, 0, 0.18f));
        // The lambda is a signed distance, negative inside the circle of radius 52 and zero on its
        // edge.
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 62)) - 52, Brush.Around(64, 62, 52), ink, 5,
            Brush.BallFill(baseColor, 64, 62, 52));
        var glyph = Color.White;
        switch (icon)
        {
            case SettingIcon.Sound: Speaker(c, glyph); break;
            case SettingIcon.Music: Note(c, glyph); break;
            case SettingIcon.Vibration: Phone(c, glyph, baseColor); break;
        }
        Brush.Ellipse(c, 42, 32, 14, 6, -0.7f, Shine);
        if (!on)
        {
            // Drawn last so that it lies over glyph and gloss. The 17 wide white stroke under the
            // 10 wide red one leaves a 3.5 pixel rim on each side.
            var slash = new[] { new Vector2(32, 30), new Vector2(96, 94) };
            Brush.Polyline(c, slash, 17, Color.White);
            Brush.Polyline(c, slash, 10, Color.Hex("#E8524A"));
        }
        return c;
    }

    private static void Speaker(PixelCanvas c, Color glyph)
    {
        c.FillPolygon(new[] { new Vector2(34, 50), new Vector2(50, 50), new Vector2(68, 34), new Vector2(68, 90), new Vector2(50, 74), new Vector2(34, 74) }, glyph);
        // The waves are arcs from -0.9 to 0.9 radians, centred on the horizontal through y = 62,
        // which is also the speaker's axis of symmetry.
        Brush.Polyline(c, Brush.Arc(70, 62, 14, 16, -0.9f, 0.9f, 10), 6, glyph);
        Brush.Polyline(c, Brush.Arc(70, 62, 26, 28, -0.9f, 0.9f, 12), 6, glyph);
    }

    private static void Note(PixelCanvas c, Color glyph)
    {
        c.FillEllipse(48, 84, 13, 10, glyph);
        c.FillEllipse(82, 76, 13, 10, glyph);
        // The stems are 6 wide, so their outer edges fall at x = 56 and x = 96, exactly where the
        // slanted beam begins and ends. Move a stem and the beam must follow.
        Brush.Polyline(c, new[] { new Vector2(59, 84), new Vector2(59, 36) }, 6, glyph);
        Brush.Polyline(c, new[] { new Vector2(93, 76), new Vector2(93, 28) }, 6, glyph);
        c.FillPolygon(new[] { new Vector2(56, 34), new Vector2(96, 24), new Vector2(96, 38), new Vector2(56, 48) }, glyph);
    }

    private static void Phone(PixelCanvas c, Color glyph, Color body)
    {
        c.FillRoundedRect(new RectF(48, 30, 32, 64), 7, glyph);
        // Screen and button take a shade of the badge colour, so they look cut through the white
        // body and turn grey with the badge.
        c.FillRoundedRect(new RectF(53, 38, 22, 44), 3, Brush.Shade(body, 0.9f));
        c.FillCircle(64, 88, 2.5f, Brush.Shade(body, 0.9f));
        // Shake marks on both sides
        Brush.Polyline(c, new[] { new Vector2(38, 44), new Vector2(32, 52), new Vector2(38, 60), new Vector2(32, 68), new Vector2(38, 76) }, 5, glyph);
        // Mirrors the left mark about x = 64: each pair of x values adds up to 128.
        Brush.Polyline(c, new[] { new Vector2(90, 44), new Vector2(96, 52), new Vector2(90, 60), new Vector2(96, 68), new Vector2(90, 76) }, 5, glyph);
    }

    // ---------------------------------------------------------------- language rows

    private static PixelCanvas PaintRow(bool selected)
    {
        var c = new PixelCanvas(128, 128);
        var fill = selected ? Color.Hex("#FFD45C") : Color.Hex("#FFF4DC");
        var ink = selected ? Color.Hex("#C07A12") : Color.Hex("#D8B98A");
        var r = new RectF(4, 4, 120, 120);
        c.FillRoundedRect(r, 34, ink);
        // Inset by 6 with the radius also reduced by 6, which keeps the ink rim evenly thick
        // around the corners.
        c.FillRoundedRect(new RectF(10, 10, 108, 108), 28, Brush.VerticalFill(Brush.Tint(fill, 0.35f), fill, 10, 118));
        return c;
    }

    // ---------------------------------------------------------------- flags

    private static PixelCanvas PaintFlag(string language)
    {
        const int W = FlagWidth, H = FlagHeight;
        var c = new PixelCanvas(W, H);
        var field = new RectF(4, 4, W - 8, H - 8);
        // Paint the design into its own canvas, then copy it inside the rounded field.
        var d = new PixelCanvas(W, H);
        Design(d, language, field);
        var ink = Color.Hex("#4A3020");
        // Reaches 3 pixels beyond the field with a radius 3 larger (14 against 11), leaving an
        // even outline once the design is copied over it.
        c.FillRoundedRect(new RectF(1, 1, W - 2, H - 2), 14, ink);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Measured at the pixel's centre. A distance of -0.5 or less gives full coverage,
                // 0 gives half and 0.5 or more gives none, which smooths the rounded edge over one
                // pixel.
                float sd = PixelCanvas.RoundedRectDistance(x + 0.5f, y + 0.5f, field, 11);
                float coverage = Math.Clamp(0.5f - sd, 0, 1);
                if (coverage > 0) c.Blend(x, y, d.GetPixel(x, y), coverage);
            }
        // A soft gloss over the upper half.
        c.FillShape((x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(10, 8, W - 20, H * 0.34f), 8), new Color(1, 1, 1, 0.22f), new RectF(8, 6, W - 16, H * 0.4f));
        return c;
    }

    /// <summary>
    /// Stacks bands from the top, each as high as its share of the total weight: on the 76 high
    /// field, weights 1, 2, 1 give 19, 38 and 19.
    /// </summary>
    private static void Horizontal(PixelCanvas d, RectF f, params (Color color, float weight)[] bands)
    {
        float total = bands.Sum(b => b.weight), y = f.Y;
        foreach (var (color, weight) in bands)
        {
            float h = f.Height * weight / total;
            // The extra pixel of height runs under the next band, so no seam shows where a
            // boundary falls between pixels.
            d.FillRoundedRect(new RectF(f.X - 2, y, f.Width + 4, h + 1), 0, color);
            y += h;
        }
    }

    private static void Vertical(PixelCanvas d, RectF f, params Color[] bands)
    {
        float w = f.Width / bands.Length;
        for (int i = 0; i < bands.Length; i++) d.FillRoundedRect(new RectF(f.X + i * w, f.Y - 2, w + 1, f.Height + 4), 0, bands[i]);
    }

    /// <summary>
    /// Overshoots the field by 2 pixels so that the fill's own edge lies outside the clipped area.
    /// </summary>
    private static void Fill(PixelCanvas d, RectF f, Color color) => d.FillRoundedRect(new RectF(f.X - 2, f.Y - 2, f.Width + 4, f.Height + 4), 0, color);

    /// <summary>
    /// Matches the name exactly, including case; anything else gets the grey default. Each design
    /// must cover the whole field, since the ink below would otherwise show through, but may spill
    /// over because PaintFlag clips it.
    /// </summary>
    private static void Design(PixelCanvas d, string language, RectF f)
    {
        var red = Color.Hex("#D9302C");
        var white = Color.Hex("#FAFAF5");
        var blue = Color.Hex("#1F4FA8");
        var green = Color.Hex("#1E8A4C");
        var yellow = Color.Hex("#FFD33D");
        float cx = f.X + f.Width / 2, cy = f.Y + f.Height / 2;
        switch (language)
        {
            case "English":
                Fill(d, f, blue);
                // Both white diagonals come before the red ones so that neither cuts the other's
                // red; the upright cross then covers their meeting point.
                d.DrawLine(new Vector2(f.X, f.Y), new Vector2(f.XMax, f.YMax), 14, white);
                d.DrawLine(new Vector2(f.XMax, f.Y), new Vector2(f.X, f.YMax), 14, white);
                d.DrawLine(new Vector2(f.X, f.Y), new Vector2(f.XMax, f.YMax), 5, red);
                d.DrawLine(new Vector2(f.XMax, f.Y), new Vector2(f.X, f.YMax), 5, red);
                d.FillRoundedRect(new RectF(cx - 11, f.Y - 2, 22, f.Height + 4), 0, white);
                d.FillRoundedRect(new RectF(f.X - 2, cy - 11, f.Width + 4, 22), 0, white);
                d.FillRoundedRect(new RectF(cx - 6, f.Y - 2, 12, f.Height + 4), 0, red);
                d.FillRoundedRect(new RectF(f.X - 2, cy - 6, f.Width + 4, 12), 0, red);
                break;
            case "Arabic":
                Fill(d, f, green);
                d.FillRoundedRect(new RectF(cx - 30, cy + 8, 60, 6), 3, white);
                d.FillCircle(cx - 8, cy - 10, 10, white);
                // A disc in the field's colour, shifted right and up, carves the white one into a
                // crescent, so it must match the Fill above.
                d.FillCircle(cx - 3, cy - 12, 9, green);
                Star(d, cx + 14, cy - 10, 7, white);
                break;
            case "Chinese":
                Fill(d, f, red);
                Star(d, f.X + 24, f.Y + 22, 13, yellow);
                Star(d, f.X + 46, f.Y + 12, 4.5f, yellow);
                Star(d, f.X + 53, f.Y + 24, 4.5f, yellow);
                Star(d, f.X + 50, f.Y + 37, 4.5f, yellow);
                break;
            case LocalizeService.TraditionalChinese:
                // A seal rather than a flag: the script is written in several places.
                Fill(d, f, Color.Hex("#9E1B22"));
                d.FillCircle(cx, cy, 20, yellow);
                d.FillCircle(cx, cy, 15, Color.Hex("#9E1B22"));
                d.FillRoundedRect(new RectF(cx - 8, cy - 8, 16, 16), 3, yellow);
                break;
            case "French": Vertical(d, f, blue, white, red); break;
            case "German": Horizontal(d, f, (Color.Hex("#222222"), 1), (red, 1), (Color.Hex("#FFCE00"), 1)); break;
            case "Indonesian": Horizontal(d, f, (red, 1), (white, 1)); break;
            case "Italian": Vertical(d, f, green, white, red); break;
            case "Japanese":
                Fill(d, f, white);
                d.FillCircle(cx, cy, 19, Color.Hex("#BC002D"));
                break;
            case "Korean":
                Fill(d, f, white);
                d.FillCircle(cx, cy, 18, blue);
                // Taking the larger of the two distances keeps only where both shapes overlap: the
                // disc's upper half, as y grows downwards. The two half-radius discs that follow
                // bend the straight border into an S, so they must come after it.
                d.FillShape((x, y) => MathF.Max(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - 18, y - cy), red, Brush.Around(cx, cy, 19));
                d.FillCircle(cx - 9, cy, 9, red);
                d.FillCircle(cx + 9, cy, 9, blue);
                foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                    d.DrawLine(new Vector2(cx + dx * 34, cy + dy * 22), new Vector2(cx + dx * 42, cy + dy * 14), 5, Color.Hex("#222222"));
                break;
            case "Portuguese":
            {
                // At 40 percent of the width, x = 48.8 here; the green panel ends on it and both
                // discs are centred on it.
                float split = f.X + f.Width * 0.4f;
                Fill(d, f, red);
                d.FillRoundedRect(new RectF(f.X - 2, f.Y - 2, split - f.X + 2, f.Height + 4), 0, Color.Hex("#046A38"));
                d.FillCircle(split, cy, 13, yellow);
                d.FillCircle(split, cy, 8, red);
                break;
            }
            case "Russian": Horizontal(d, f, (white, 1), (Color.Hex("#0039A6"), 1), (red, 1)); break;
            case "Spanish": Horizontal(d, f, (Color.Hex("#C60B1E"), 1), (Color.Hex("#FFC400"), 2), (Color.Hex("#C60B1E"), 1)); break;
            case "Thai": Horizontal(d, f, (red, 1), (white, 1), (Color.Hex("#2D2A4A"), 2), (white, 1), (red, 1)); break;
            case "Turkish":
                Fill(d, f, Color.Hex("#E30A17"));
                d.FillCircle(cx - 10, cy, 18, white);
                // Its right edge passes the white disc's by 1.5 pixels (9.5 against 8 from the
                // centre), which opens the crescent towards the star.
                d.FillCircle(cx - 5, cy, 14.5f, Color.Hex("#E30A17"));
                Star(d, cx + 17, cy, 8, white);
                break;
            case "Vietnamese":
                Fill(d, f, Color.Hex("#DA251D"));
                Star(d, cx, cy + 1, 20, yellow);
                break;
            default:
                Fill(d, f, Color.Hex("#8E9AA6"));
                d.FillCircle(cx, cy, 18, white);
                break;
        }
    }

    private static void Star(PixelCanvas d, float cx, float cy, float r, Color color) =>
        d.FillPolygon(Brush.Star(cx, cy, r, r * 0.42f), color);
}
