/*
 * Builds the interface sprites in code, each painting method filling a fresh canvas of fixed size
 * and returning it, with no state kept between calls. Shapes go down back to front, usually
 * shadow, ink, face and shine, and each smaller layer leaves a rim of the one below, so the
 * drawing order is part of the picture. The border vectors give the margins that stay unstretched
 * in nine-slicing; they are tied to the corner radii and canvas sizes here, so change them
 * together.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The button colours the art ships as files.</summary>
public enum ButtonStyle { Green, Blue, Orange, Red, Grey }

/// <summary>Paints the nine-sliced UI pieces: buttons, panels, the ribbon, the backdrop, pills and the progress bar.</summary>
public static class UiPainter
{
    /// <summary>
    /// Green has no arm of its own: it and any undefined value take the default, so the switch
    /// never throws.
    /// </summary>
    public static Color ColorOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Blue => Color.Hex("#3D9BE9"),
        ButtonStyle.Orange => Color.Hex("#F5A023"),
        ButtonStyle.Red => Color.Hex("#E8524A"),
        ButtonStyle.Grey => Color.Hex("#9AA3AD"),
        _ => Color.Hex("#6CC04A"),
    };

    public const int ButtonWidth = 160, ButtonHeight = 128;
    /// <summary>
    /// The outline's corners end at 4 + 42 = 46 px, inside the 52 px margin, which leaves a 56 x 24
    /// px centre to stretch.
    /// </summary>
    public static readonly Vector4 ButtonBorder = new(52, 52, 52, 52);

    /// <summary>A chunky glossy button: dark lip under a bright face, a shine across the top.</summary>
    public static PixelCanvas Button(Color color)
    {
        var c = new PixelCanvas(ButtonWidth, ButtonHeight);
        var ink = Brush.Ink(color);
        c.FillRoundedRect(new RectF(4, 14, 152, 110), 42, new Color(0, 0, 0, 0.2f));
        c.FillRoundedRect(new RectF(4, 4, 152, 114), 42, ink);
        // The lip reaches down to y = 114 but the face painted over it stops at 104, so a 10 px
        // dark strip stays visible below.
        c.FillRoundedRect(new RectF(8, 14, 144, 100), 38, Brush.Shade(color, 0.72f));
        c.FillRoundedRect(new RectF(8, 8, 144, 96), 38, Brush.VerticalFill(Brush.Tint(color, 0.28f), Brush.Shade(color, 0.94f), 8, 104));
        c.FillRoundedRect(new RectF(22, 14, 116, 32), 16, new Color(1, 1, 1, 0.32f));
        return c;
    }

    /// <summary>A cream popup panel with a wooden-gold border and an inner line.</summary>
    public static PixelCanvas Panel()
    {
        var c = new PixelCanvas(256, 256);
        var ink = Color.Hex("#7A4B24");
        c.FillRoundedRect(new RectF(6, 18, 244, 232), 64, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRect(new RectF(6, 6, 244, 236), 64, ink);
        c.FillRoundedRect(new RectF(12, 12, 232, 224), 58, Brush.VerticalFill(Color.Hex("#F3C77A"), Color.Hex("#D9963F"), 12, 236));
        c.FillRoundedRect(new RectF(24, 24, 208, 200), 46, Brush.VerticalFill(Color.Hex("#FFF9EC"), Color.Hex("#FCEBCB"), 24, 224));
        c.StrokeRoundedRect(new RectF(34, 34, 188, 180), 38, 3, Color.Hex("#EED3A0"));
        return c;
    }

    /// <summary>
    /// The deepest curve is the inner line's, ending at 34 + 38 = 72 px, so 84 keeps the corners
    /// whole.
    /// </summary>
    public static readonly Vector4 PanelBorder = new(84, 84, 84, 84);

    /// <summary>A red title ribbon with folded tails; the middle stretches sideways.</summary>
    public static PixelCanvas Ribbon()
    {
        var c = new PixelCanvas(512, 160);
        var red = Color.Hex("#E8524A");
        var ink = Brush.Ink(red);
        // Tails behind, folded down and notched
        foreach (float sgn in new[] { -1f, 1f })
        {
            float ox = sgn < 0 ? 0 : 512;
            // Mirrors x for the right-hand tail: 8 stays 8 on the left and becomes 504 on the
            // right.
            Vector2 P(float x, float y) => new(sgn < 0 ? ox + x : ox - x, y);
            var tailPts = new[] { P(8, 44), P(110, 44), P(110, 132), P(8, 132), P(40, 88) };
            Brush.OutlinedPolygon(c, tailPts, ink, 4, Brush.Shade(red, 0.78f));
            var fold = new[] { P(86, 112), P(116, 112), P(116, 138) };
            Brush.OutlinedPolygon(c, fold, ink, 3, Brush.Shade(red, 0.55f));
        }
        // Painted after the tails, the band hides their inner ends from x = 84 to 110, while the
        // folds still show below its bottom edge at y = 116.
        var band = new RectF(84, 20, 344, 96);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, band, 14), band, ink, 4,
            Brush.VerticalFill(Brush.Tint(red, 0.2f), Brush.Shade(red, 0.9f), 20, 116));
        c.FillRoundedRect(new RectF(96, 28, 320, 18), 9, new Color(1, 1, 1, 0.25f));
        Brush.Polyline(c, new[] { new Vector2(96, 104), new Vector2(416, 104) }, 3, new Color(1, 1, 1, 0.35f));
        return c;
    }

    /// <summary>
    /// Tails and folds end 116 px in from each side, so 150 keeps them unstretched and only the
    /// plain band widens.
    /// </summary>
    public static readonly Vector4 RibbonBorder = new(150, 60, 150, 60);

    /// <summary>The backdrop behind popups: a dark veil, deeper at the edges.</summary>
    public static PixelCanvas Dim()
    {
        var c = new PixelCanvas(64, 64);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float dx = (x + 0.5f - 32) / 32, dy = (y + 0.5f - 32) / 32;
            // Dividing by about the square root of 2 puts t near 1 in the corners. Squaring it
            // below keeps the middle even: alpha is about 0.55 at the centre, 0.67 at mid-edge and
            // 0.79 in a corner.
            float t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / 1.414f, 0, 1);
            c.Blend(x, y, new Color(0.04f, 0.05f, 0.12f, 0.55f + 0.25f * t * t), 1);
        }
        return c;
    }

    /// <summary>A dark translucent pill behind counters.</summary>
    public static PixelCanvas Pill()
    {
        var c = new PixelCanvas(120, 80);
        c.FillRoundedRect(new RectF(2, 2, 116, 76), 38, new Color(0.08f, 0.2f, 0.32f, 0.55f));
        c.StrokeRoundedRect(new RectF(3, 3, 114, 74), 37, 3, new Color(1, 1, 1, 0.6f));
        return c;
    }

    /// <summary>
    /// The round caps end at 2 + 38 = 40 px, exactly the side margin; a larger radius needs a
    /// larger border.
    /// </summary>
    public static readonly Vector4 PillBorder = new(40, 38, 40, 38);

    /// <summary>The trough of a progress bar.</summary>
    public static PixelCanvas ProgressFrame()
    {
        var c = new PixelCanvas(128, 64);
        var ink = Color.Hex("#4A2A14");
        c.FillRoundedRect(new RectF(2, 2, 124, 60), 30, ink);
        // The gradient runs from dark to light, the reverse of the button's face, so the trough
        // looks sunken.
        c.FillRoundedRect(new RectF(6, 6, 116, 52), 26, Brush.VerticalFill(Color.Hex("#5B3A24"), Color.Hex("#8A6040"), 6, 58));
        c.FillRoundedRect(new RectF(8, 8, 112, 10), 5, new Color(0, 0, 0, 0.25f));
        return c;
    }

    public static readonly Vector4 ProgressFrameBorder = new(32, 30, 32, 30);

    /// <summary>The fill that grows inside the trough.</summary>
    public static PixelCanvas ProgressFill()
    {
        var c = new PixelCanvas(96, 44);
        var green = Color.Hex("#8BD346");
        c.FillRoundedRect(new RectF(2, 2, 92, 40), 20, Brush.Ink(green));
        c.FillRoundedRect(new RectF(4, 4, 88, 36), 18, Brush.VerticalFill(Brush.Tint(green, 0.35f), Brush.Shade(green, 0.85f), 4, 40));
        c.FillRoundedRect(new RectF(12, 8, 72, 9), 4.5f, new Color(1, 1, 1, 0.45f));
        return c;
    }

    /// <summary>
    /// Caps of 2 + 20 = 22 px match the side margins, leaving 52 px of the 96 to stretch.
    /// </summary>
    public static readonly Vector4 ProgressFillBorder = new(22, 21, 22, 21);
}
