using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The frames every bird has: standing, blinking, wings up, delighted and squashed on landing.</summary>
public enum BirdFrame { Idle, Blink, Flap, Happy, Land }

/// <summary>
/// Paints the round birds: 256 px square, facing the viewer, feet at 6 % from the bottom (the pivot).
/// Every bird shares one outline width, the same light from the upper left and a soft pale rim outside the
/// ink so the silhouette reads on dark skies as well as light ones.
/// </summary>
public static class BirdPainter
{
    public const int Size = 256;
    public const float PivotY = 0.06f;
    public const float PixelsPerUnit = 200f;

    private enum Eyes { Open, Closed, Happy }

    private readonly record struct Pose(float Sx, float Sy, float Wing, Eyes Eyes, bool BeakOpen, bool Tucked, bool Shadow);

    private static Pose PoseOf(BirdFrame frame) => frame switch
    {
        BirdFrame.Blink => new Pose(1, 1, 0, Eyes.Closed, false, false, true),
        BirdFrame.Flap => new Pose(0.96f, 1.04f, 1, Eyes.Open, false, true, false),
        BirdFrame.Happy => new Pose(1.04f, 0.97f, 0.55f, Eyes.Happy, true, false, true),
        BirdFrame.Land => new Pose(1.15f, 0.84f, 0.25f, Eyes.Open, false, false, true),
        _ => new Pose(1, 1, 0, Eyes.Open, false, false, true),
    };

    private static readonly Color Beak = Color.Hex("#FFA726");
    private static readonly Color BeakLight = Color.Hex("#FFD36B");
    private static readonly Color BeakInk = Color.Hex("#9A4E12");
    private static readonly Color EyeInk = Color.Hex("#231A2B");

    public static PixelCanvas Paint(Color body, BirdFrame frame)
    {
        var p = PoseOf(frame);
        var c = new PixelCanvas(Size, Size);
        var ink = Brush.Ink(body);
        var dark = Brush.Shade(body, 0.8f);
        float w = Brush.Outline;

        const float bottom = 222f;
        float rx = 84 * p.Sx, ry = 82 * p.Sy;
        float cx = 128, cy = bottom - ry;
        float S(float v) => v * p.Sx; // horizontal offsets scale with the squash
        float T(float v) => v * p.Sy;

        // Parts, as distance functions, so the pale rim can follow the whole silhouette.
        var parts = new List<(Func<float, float, float> Sd, RectF Bounds)>();
        Func<float, float, float> bodySd = (x, y) => Brush.Ellipse(x, y, cx, cy, rx, ry);
        var bodyBounds = new RectF(cx - rx, cy - ry, rx * 2, ry * 2);

        // Crest: three little feathers leaning out of the crown.
        var crest = new (float X, float Y, float Rx, float Ry, float A)[]
        {
            (cx - S(12), cy - ry - T(6), 10, 24, -0.35f),
            (cx + S(6), cy - ry - T(12), 11, 28, 0.08f),
            (cx + S(22), cy - ry - T(2), 8, 18, 0.55f),
        };
        // Tail: two feathers fanning out behind, low on the right.
        var tail = new (float X, float Y, float Rx, float Ry, float A)[]
        {
            (cx + rx - S(4), cy + T(30), 14, 34, 1.05f),
            (cx + rx - S(12), cy + T(50), 12, 28, 1.45f),
        };
        // Wings: folded at the sides, or raised up and out.
        float lift = p.Wing;
        var wings = new (float X, float Y, float Rx, float Ry, float A)[2];
        for (int side = 0; side < 2; side++)
        {
            float sgn = side == 0 ? -1 : 1;
            float wx = cx + sgn * (rx - 6 + 14 * lift);
            float wy = cy + T(14) - 58 * lift;
            float angle = sgn * (-0.28f + 2.1f * lift);
            wings[side] = (wx, wy, 21, 40 + 4 * lift, angle);
        }
        // Feet: two short legs with three toes each, or tucked up in flight.
        var feet = new List<Vector2[]>();
        for (int side = 0; side < 2; side++)
        {
            float sgn = side == 0 ? -1 : 1;
            float fx = cx + sgn * S(24);
            if (p.Tucked)
            {
                feet.Add(new[] { new Vector2(fx, bottom - 8), new Vector2(fx + sgn * 4, bottom + 4) });
                continue;
            }
            feet.Add(new[] { new Vector2(fx, bottom - 6), new Vector2(fx, bottom + 12) });
            feet.Add(new[] { new Vector2(fx - 9, bottom + 16), new Vector2(fx, bottom + 12), new Vector2(fx + 9, bottom + 16) });
        }

        foreach (var f in crest) parts.Add(Part(f));
        foreach (var f in tail) parts.Add(Part(f));
        foreach (var f in wings) parts.Add(Part(f));
        parts.Add((bodySd, bodyBounds));

        // Pale rim outside the ink, then the soft perch shadow.
        float rim = w + 4;
        c.FillShape((x, y) =>
        {
            float d = float.MaxValue;
            foreach (var part in parts) d = MathF.Min(d, part.Sd(x, y));
            return d - rim;
        }, new Color(1, 1, 1, 0.5f), new RectF(4, 4, Size - 8, Size - 8));
        if (p.Shadow) c.FillEllipse(cx, bottom + 16, 62 * p.Sx, 9, new Color(0.1f, 0.05f, 0.1f, 0.2f));

        // Feet sit behind the body.
        foreach (var foot in feet) Brush.Polyline(c, foot, 7 + w, BeakInk);
        foreach (var foot in feet) Brush.Polyline(c, foot, 7, Beak);

        foreach (var f in crest) Feather(c, f, ink, w, dark, body);
        foreach (var f in tail) Feather(c, f, ink, w, dark, body);
        if (lift > 0.5f) foreach (var f in wings) Feather(c, f, ink, w, dark, body);

        // Body: ball shading, a pale belly and a shine.
        Brush.Outlined(c, bodySd, bodyBounds, ink, w, Brush.BallFill(body, cx, cy, rx));
        var belly = Brush.Tint(body, 0.55f);
        c.FillEllipse(cx, cy + T(38), S(54), T(38), (x, y) => Color.Lerp(belly, Brush.Tint(body, 0.3f), Math.Clamp((y - cy) / (ry * 1.2f), 0, 1)));
        Brush.Ellipse(c, cx - S(40), cy - T(46), 20, 11, -0.6f, new Color(1, 1, 1, 0.55f));
        c.FillCircle(cx - S(60), cy - T(22), 5, new Color(1, 1, 1, 0.45f));

        if (lift <= 0.5f) foreach (var f in wings) Feather(c, f, ink, w, dark, body);

        // Face
        float ey = cy - T(14);
        foreach (float sgn in new[] { -1f, 1f })
        {
            float ex = cx + sgn * S(31);
            switch (p.Eyes)
            {
                case Eyes.Open:
                    Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, ex, ey, 21, 24 * MathF.Min(1, p.Sy + 0.08f)),
                        new RectF(ex - 21, ey - 24, 42, 48), EyeInk, 3.5f, Color.White);
                    c.FillEllipse(ex + 3, ey + 3, 13, 15 * MathF.Min(1, p.Sy + 0.08f), EyeInk);
                    c.FillCircle(ex + 8, ey - 4, 5.5f, Color.White);
                    c.FillCircle(ex - 1, ey + 10, 2.5f, new Color(1, 1, 1, 0.85f));
                    break;
                case Eyes.Closed:
                    Brush.Polyline(c, Brush.Arc(ex, ey + 2, 15, 9, 0.12f * MathF.PI, 0.88f * MathF.PI), 6, EyeInk);
                    break;
                case Eyes.Happy:
                    Brush.Polyline(c, Brush.Arc(ex, ey + 8, 15, 13, 1.12f * MathF.PI, 1.88f * MathF.PI), 6.5f, EyeInk);
                    break;
            }
        }
        var blush = new Color(1f, 0.45f, 0.55f, p.Eyes == Eyes.Happy ? 0.6f : 0.42f);
        c.FillEllipse(cx - S(50), cy + T(16), 12, 7.5f, blush);
        c.FillEllipse(cx + S(50), cy + T(16), 12, 7.5f, blush);

        // Beak: a rounded triangle, or open in a little cheer.
        float by = cy + T(12);
        if (p.BeakOpen)
        {
            var lower = new[] { new Vector2(cx - 11, by + 12), new Vector2(cx + 11, by + 12), new Vector2(cx, by + 28) };
            Brush.OutlinedPolygon(c, lower, BeakInk, 3.5f, Beak);
            c.FillEllipse(cx, by + 11, 11, 6, Color.Hex("#B8323F"));
            var upper = new[] { new Vector2(cx - 16, by - 2), new Vector2(cx + 16, by - 2), new Vector2(cx, by + 12) };
            Brush.OutlinedPolygon(c, upper, BeakInk, 3.5f, Brush.VerticalFill(BeakLight, Beak, by - 2, by + 12));
        }
        else
        {
            var beak = new[] { new Vector2(cx - 15, by), new Vector2(cx + 15, by), new Vector2(cx, by + 22) };
            Brush.OutlinedPolygon(c, beak, BeakInk, 3.5f, Brush.VerticalFill(BeakLight, Beak, by, by + 18));
            Brush.Polyline(c, new[] { new Vector2(cx - 9, by + 7), new Vector2(cx + 9, by + 7) }, 2, new Color(0.6f, 0.3f, 0.05f, 0.5f));
        }
        return c;
    }

    private static (Func<float, float, float>, RectF) Part((float X, float Y, float Rx, float Ry, float A) f) =>
        ((x, y) => Brush.Ellipse(x, y, f.X, f.Y, f.Rx, f.Ry, f.A), Brush.Around(f.X, f.Y, MathF.Max(f.Rx, f.Ry)));

    private static void Feather(PixelCanvas c, (float X, float Y, float Rx, float Ry, float A) f, Color ink, float w, Color dark, Color body)
    {
        var (sd, bounds) = Part(f);
        Brush.Outlined(c, sd, bounds, ink, w, (x, y) =>
        {
            // Lighter towards the feather's root side facing the light.
            float t = Math.Clamp(((x - f.X) + (y - f.Y)) / (2 * MathF.Max(f.Rx, f.Ry)) + 0.5f, 0, 1);
            return Color.Lerp(body, dark, t);
        });
    }
}
