/*
 * Paints the pictures of a barred cage and its padlocks, and rigs the padlock for animation.
 * Assets lists the pictures with their size, pivot and scale and gives each a delegate that paints
 * it when called. Back, Front and Door all take their size from Width and Height and share a
 * bottom pivot, so the layers of one slot count line up when placed at the same point.
 * PadlockSkeleton is built on first use from pictures loaded by the same paths that Assets
 * registers, so a path must stay equal on both sides.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The prison of a caged branch, one size per branch of 4, 5 and 6 slots: a dim back wall drawn behind the
/// birds, the front rails drawn over them, the sliding door of bars, and the padlocks (one look per padlock,
/// worn as the skins "skin-1", "skin-2", ... of the padlock skeleton with its animations "start" and "unlock").
/// </summary>
public static class PrisonPainter
{
    /// <summary>
    /// At 100 px per unit a cage is 1.5 units high, and Width(4) is (4 * 1.05 + 0.3) * 100 = 450
    /// px.
    /// </summary>
    public const float Ppu = 100f;
    public const int Height = 150;
    public const int MinSlots = 4, MaxSlots = 6;
    public const int PadlockLooks = 3, PadlockSize = 72;
    public const string PadlockStart = "start", PadlockUnlock = "unlock";

    private static readonly Color Iron = Color.Hex("#5B6675");
    private static readonly Color IronLight = Color.Hex("#9AA7B8");
    private static readonly Color Ink = Color.Hex("#2B3038");

    /// <summary>
    /// Indexed through PadlockColor, which wraps at both ends: look 3 gives entry 0 and look -1
    /// gives ((-1 % 3) + 3) % 3 = 2. It needs at least PadlockLooks entries, or the index runs past
    /// the end.
    /// </summary>
    private static readonly Color[] PadlockColors = { Color.Hex("#F2B632"), Color.Hex("#5EC8F2"), Color.Hex("#F06FA0") };

    /// <summary>The bird area of a branch of <paramref name="slots"/> slots, in pixels (slot spacing of the board).</summary>
    public static int Width(int slots) => (int)MathF.Round((slots * SpacingOf(slots) + 0.3f) * Ppu);

    /// <summary>
    /// Units per slot, tighter as slots are added, so the widths are 450, 520 and 570 px. Any count
    /// other than 4 or 5 falls to 0.9.
    /// </summary>
    private static float SpacingOf(int slots) => slots switch { 4 => 1.05f, 5 => 0.98f, _ => 0.9f };

    public static string BackPath(int slots) => $"Art/Prison/Back_{slots}";
    public static string FrontPath(int slots) => $"Art/Prison/Front_{slots}";
    public static string DoorPath(int slots) => $"Art/Prison/Door_{slots}";
    /// <summary>
    /// Looks count from 0 here but skins count from 1, so Padlock_0 is worn as "skin-1".
    /// </summary>
    public static string PadlockPath(int look) => $"Art/Prison/Padlock_{look}";
    public const string ShacklePath = "Art/Prison/Shackle";

    /// <summary>The colour of a padlock's look; its key wears the same.</summary>
    public static Color PadlockColor(int look) => PadlockColors[((look % PadlockLooks) + PadlockLooks) % PadlockLooks];

    public static IEnumerable<ArtAsset> Assets()
    {
        var bottom = new Vector2(0.5f, 0f);
        for (int n = MinSlots; n <= MaxSlots; n++)
        {
            // The delegates capture variables, not values. Without a copy per pass they would
            // share n and paint for whatever it holds when they run.
            int slots = n;
            yield return new ArtAsset(BackPath(slots), Width(slots), Height, () => Back(slots)) { Pivot = bottom, PixelsPerUnit = Ppu };
            yield return new ArtAsset(FrontPath(slots), Width(slots), Height, () => Front(slots)) { Pivot = bottom, PixelsPerUnit = Ppu };
            yield return new ArtAsset(DoorPath(slots), Width(slots), Height, () => Door(slots)) { Pivot = bottom, PixelsPerUnit = Ppu };
        }
        for (int k = 0; k < PadlockLooks; k++)
        {
            int look = k;
            // 72 px at 160 px per unit is 0.45 units. The shackle below has the same canvas size
            // and scale, which keeps the two pictures in register.
            yield return new ArtAsset(PadlockPath(look), PadlockSize, PadlockSize, () => Padlock(look)) { PixelsPerUnit = Ppu * 1.6f };
        }
        yield return new ArtAsset(ShacklePath, PadlockSize, PadlockSize, Shackle) { Pivot = new Vector2(0.5f, 0.5f), PixelsPerUnit = Ppu * 1.6f };
    }

    public static PixelCanvas Back(int slots)
    {
        int w = Width(slots);
        var c = new PixelCanvas(w, Height);
        var r = new RectF(4, 6, w - 8, Height - 12);
        c.FillShape((x, y) => PixelCanvas.RoundedRectDistance(x, y, r, 14), new Color(0.16f, 0.18f, 0.22f, 0.45f), r);
        return c;
    }

    public static PixelCanvas Front(int slots)
    {
        int w = Width(slots);
        var c = new PixelCanvas(w, Height);
        Rail(c, new RectF(0, 0, w, 16));
        Rail(c, new RectF(0, Height - 16, w, 16));
        // The uprights come last, so they overlap the horizontal rails at the corners.
        Rail(c, new RectF(0, 0, 14, Height));
        Rail(c, new RectF(w - 14, 0, 14, Height));
        return c;
    }

    public static PixelCanvas Door(int slots)
    {
        int w = Width(slots);
        var c = new PixelCanvas(w, Height);
        // Two bars per slot plus one: 4 slots give 9 bars, each centred in an equal share of the
        // 422 px between the side rails, so 46.9 px apart starting at x = 37.4.
        int bars = slots * 2 + 1;
        for (int i = 0; i < bars; i++)
        {
            float x = 14 + (w - 28) * (i + 0.5f) / bars;
            // The 5 px iron stroke over the 9 px ink stroke leaves 2 px of ink on each side; the
            // highlight sits 1 px left of the middle.
            Brush.Polyline(c, new[] { new Vector2(x, 14), new Vector2(x, Height - 14) }, 9, Ink);
            Brush.Polyline(c, new[] { new Vector2(x, 14), new Vector2(x, Height - 14) }, 5, Iron);
            Brush.Polyline(c, new[] { new Vector2(x - 1, 18), new Vector2(x - 1, Height - 18) }, 1.5f, IronLight);
        }
        // Drawn after the bars so that it crosses in front of them.
        Rail(c, new RectF(8, Height / 2 - 7, w - 16, 14));
        return c;
    }

    private static void Rail(PixelCanvas c, RectF r) =>
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, r, 5), r, Ink, 3, Brush.VerticalFill(IronLight, Iron, r.Y, r.Y + r.Height));

    public static PixelCanvas Padlock(int look)
    {
        var c = new PixelCanvas(PadlockSize, PadlockSize);
        var body = new RectF(10, 28, 52, 38);
        var fill = PadlockColor(look);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, body, 9), body, Ink, 3.5f, fill);
        c.FillCircle(36, 44, 5, Ink);
        Brush.Polyline(c, new[] { new Vector2(36, 46), new Vector2(36, 56) }, 4, Ink);
        return c;
    }

    public static PixelCanvas Shackle()
    {
        var c = new PixelCanvas(PadlockSize, PadlockSize);
        var arc = Brush.Arc(36, 30, 17, 18, MathF.PI, MathF.PI * 2, 20);
        // Both legs run down to y = 34, 6 px below the top of the body in Padlock (y = 28), so no
        // gap shows while the lock is closed.
        var pts = new List<Vector2> { new(19, 34) };
        pts.AddRange(arc);
        pts.Add(new Vector2(53, 34));
        Brush.Polyline(c, pts, 10, Ink);
        Brush.Polyline(c, pts, 5.5f, IronLight);
        return c;
    }

    /// <summary>
    /// Lazy puts off GameArt.Load until the skeleton is first asked for and runs BuildPadlock once.
    /// An exception thrown there is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<SkeletonData> PadlockLazy = new(BuildPadlock);

    /// <summary>The padlock: pops on ("start"); the shackle springs up and the lock drops away ("unlock").</summary>
    public static SkeletonData PadlockSkeleton => PadlockLazy.Value;

    private static SkeletonData BuildPadlock()
    {
        var shackle = GameArt.Load(ShacklePath);
        // The body slot is declared without a picture; each skin supplies one, while the shackle
        // is the same in all of them.
        var b = new SkeletonDataBuilder("padlock").Slot("shackle", shackle).Slot("body");
        for (int k = 0; k < PadlockLooks; k++)
            b.Skin("skin-" + (k + 1), ("shackle", shackle), ("body", GameArt.Load(PadlockPath(k))));
        return b
            .Animation(PadlockStart, 0.35f, a =>
            {
                // Grows from nothing to 1.2 times its size at 0.2 s, then settles by the end of
                // the animation.
                a.Key(SkeletonData.RootName, 0f, scale: Vector2.Zero, curve: KeyCurve.Linear)
                    .Key(SkeletonData.RootName, 0.2f, scale: new Vector2(1.2f, 1.2f))
                    .Key(SkeletonData.RootName, 0.35f);
            })
            .Animation(PadlockUnlock, 0.6f, a =>
            {
                // The key at 0.6 s repeats the pose of 0.15 s, which holds the shackle open while
                // the root shakes by 8 degrees either way and, from 0.3 s, drops and shrinks to
                // nothing.
                a.Key("shackle", 0f).Key("shackle", 0.15f, new Vector2(0, 0.12f), rotation: 20f).Key("shackle", 0.6f, new Vector2(0, 0.12f), rotation: 20f);
                a.Key(SkeletonData.RootName, 0f)
                    .Key(SkeletonData.RootName, 0.1f, rotation: 8f)
                    .Key(SkeletonData.RootName, 0.2f, rotation: -8f)
                    .Key(SkeletonData.RootName, 0.3f, curve: KeyCurve.Linear)
                    .Key(SkeletonData.RootName, 0.6f, new Vector2(0, -0.4f), scale: Vector2.Zero);
            })
            .Build();
    }
}
