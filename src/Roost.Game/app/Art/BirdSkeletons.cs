using System.Collections.Concurrent;
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The animated birds of the board: one skeleton per colour made of the painted frames. The "body" slot shows
/// a whole-bird frame (the animations key which one), the "accessory" slot on top wears the skin's little hat.
/// The skeleton's origin is the bird's feet and it draws at the size of <see cref="GameArt.Bird(int)"/>.
/// </summary>
public static class BirdSkeletons
{
    public const string BodySlot = "body";
    public const string AccessorySlot = "accessory";
    /// <summary>Over the whole bird: the dressed-up skins' outfits (<see cref="BirdOutfits"/>).</summary>
    public const string OutfitSlot = "outfit";

    public const string Idle = "idle";
    public const string Fly = "fly";
    public const string Grounding = "grounding";
    public const string PreSleep = "pre-sleep";
    public const string Sleep = "sleep";
    public const string WakeUp = "wakeup";
    public const string Happy = "happy";

    /// <summary>The slots every skin fills, so any skin shows a whole bird.</summary>
    public static IReadOnlyList<string> BodySlots { get; } = new[] { BodySlot };

    public static IReadOnlyList<string> AnimationNames { get; } = new[] { Idle, Fly, Grounding, PreSleep, Sleep, WakeUp, Happy };

    /// <summary>
    /// "skin-1" is the plain bird; skin-2 to skin-8 add an accessory, in <see cref="BirdAccessory"/> order; the later
    /// ones are the dressed-up looks of <see cref="BirdOutfits"/>, made only when a bird first wears one.
    /// </summary>
    public static IReadOnlyList<string> SkinNames { get; } = Enumerable.Range(1, SkinCount).Select(SkinName).ToArray();

    /// <summary>The skins built up front, the plain bird and its little hats.</summary>
    public const int SkinCount = 8;

    /// <summary>Every skin a bird carries, up front or on first use.</summary>
    public static IReadOnlyList<string> AllSkinNames { get; } =
        SkinNames.Concat(BirdOutfits.BySkin.Keys.Order().Select(k => SkinName(k + 1))).ToArray();

    public static string SkinName(int number) => "skin-" + number;

    private static readonly ConcurrentDictionary<int, Lazy<SkeletonData>> Cache = new();

    /// <summary>The skeleton of a bird colour (wrapped like <see cref="GameArt.BirdColor"/>), made once.</summary>
    public static SkeletonData For(int colorId)
    {
        int n = GameArt.BirdColors.Length;
        int id = ((colorId % n) + n) % n;
        return Cache.GetOrAdd(id, k => new Lazy<SkeletonData>(() => Build(k), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>
    /// The glow drawn behind a chosen bird: its silhouette grown by about ten pixels with a soft edge, white so it
    /// can be tinted. Same size and pivot as the bird sprite.
    /// </summary>
    public static Sprite Outline() => GameArt.BirdOutline();

    // ---- layout ----

    /// <summary>The bird sprite's scale and where its feet are, from BirdPainter.</summary>
    private const float Ppu = BirdPainter.PixelsPerUnit;
    private static readonly float FeetY = BirdPainter.Size * (1 - BirdPainter.PivotY);

    /// <summary>Squash and stretch of each painted frame, matching BirdPainter's poses, so the hat follows the head.</summary>
    private static Vector2 FrameStretch(BirdFrame f) => f switch
    {
        BirdFrame.Flap => new Vector2(0.96f, 1.04f),
        BirdFrame.Happy => new Vector2(1.04f, 0.97f),
        BirdFrame.Land => new Vector2(1.15f, 0.84f),
        _ => Vector2.One,
    };

    /// <summary>Top of the head in the bird sprite's pixels for a frame (the body's ellipse rests on y = 222).</summary>
    private static float HeadTopY(BirdFrame f) => 222f - 164f * FrameStretch(f).Y;

    /// <summary>Where the accessory's pivot sits on the idle bird, skeleton units from the feet.</summary>
    public static Vector2 AccessoryAnchor => new(0, (FeetY - AccessoryPainter.AnchorY) / Ppu);

    private static SkeletonData Build(int colorId)
    {
        var frames = Enum.GetValues<BirdFrame>().ToDictionary(f => f, f => GameArt.Bird(colorId, f));
        var builder = new SkeletonDataBuilder("bird-" + colorId)
            .Slot(BodySlot)
            .Slot(AccessorySlot, offset: AccessoryAnchor)
            .Slot(OutfitSlot);

        var idle = frames[BirdFrame.Idle];
        builder.Skin(SkinName(1), (BodySlot, idle));
        foreach (var accessory in Enum.GetValues<BirdAccessory>())
            builder.Skin(SkinName((int)accessory + 2), (BodySlot, idle), (AccessorySlot, GameArt.Accessory(accessory)));

        // Shows a frame from a time on, and moves the accessory to where that frame's head is.
        void Frame(ClipBuilder a, float t, BirdFrame f)
        {
            a.Show(BodySlot, t, frames[f]);
            float drop = (HeadTopY(f) - HeadTopY(BirdFrame.Idle)) / Ppu;
            a.Key(AccessorySlot, t, new Vector2(0, -drop), scale: FrameStretch(f), curve: KeyCurve.Stepped);
            a.Key(OutfitSlot, t, Vector2.Zero, scale: FrameStretch(f), curve: KeyCurve.Stepped);
        }

        var sleepy = new Vector2(1.05f, 0.93f);
        const float sleepTilt = 4f;

        var data = builder
            // Breathes twice, blinks once late in the loop and now and then a quick double blink.
            .Animation(Idle, 3.2f, a =>
            {
                a.Motion(MotionKind.Breathe, cycles: 2);
                Frame(a, 0f, BirdFrame.Idle);
                Frame(a, 1.9f, BirdFrame.Blink);
                Frame(a, 2.02f, BirdFrame.Idle);
                Frame(a, 2.16f, BirdFrame.Blink);
                Frame(a, 2.27f, BirdFrame.Idle);
            })
            // Wings up, then the down stroke lifts the body a little.
            .Animation(Fly, 0.3f, a =>
            {
                Frame(a, 0f, BirdFrame.Flap);
                Frame(a, 0.15f, BirdFrame.Idle);
                a.Key(SkeletonData.RootName, 0f, new Vector2(0, -0.015f))
                    .Key(SkeletonData.RootName, 0.15f, new Vector2(0, -0.01f))
                    .Key(SkeletonData.RootName, 0.22f, new Vector2(0, 0.025f))
                    .Key(SkeletonData.RootName, 0.3f, new Vector2(0, -0.015f));
            })
            // Touches down squashed, bounces up a touch and settles.
            .Animation(Grounding, 0.3f, a =>
            {
                Frame(a, 0f, BirdFrame.Land);
                Frame(a, 0.1f, BirdFrame.Idle);
                a.Key(SkeletonData.RootName, 0f, scale: new Vector2(1.02f, 0.97f))
                    .Key(SkeletonData.RootName, 0.1f, scale: new Vector2(1.06f, 0.94f))
                    .Key(SkeletonData.RootName, 0.19f, scale: new Vector2(0.97f, 1.04f))
                    .Key(SkeletonData.RootName, 0.3f);
            })
            // Grows drowsy: slumps, leans and the eyes fall shut.
            .Animation(PreSleep, 0.6f, a =>
            {
                Frame(a, 0f, BirdFrame.Idle);
                Frame(a, 0.2f, BirdFrame.Blink);
                Frame(a, 0.28f, BirdFrame.Idle);
                Frame(a, 0.42f, BirdFrame.Blink);
                a.Key(SkeletonData.RootName, 0f)
                    .Key(SkeletonData.RootName, 0.6f, rotation: sleepTilt, scale: sleepy);
            })
            // Eyes shut, slow deep breaths, leaning where pre-sleep left it.
            .Animation(Sleep, 2.8f, a =>
            {
                Frame(a, 0f, BirdFrame.Blink);
                a.Key(SkeletonData.RootName, 0f, rotation: sleepTilt, scale: sleepy)
                    .Key(SkeletonData.RootName, 1.4f, rotation: sleepTilt - 1.5f, scale: new Vector2(1.03f, 0.97f))
                    .Key(SkeletonData.RootName, 2.8f, rotation: sleepTilt, scale: sleepy);
            })
            // Opens its eyes, stretches up with its wings high, drops back and settles.
            .Animation(WakeUp, 0.5f, a =>
            {
                Frame(a, 0f, BirdFrame.Blink);
                Frame(a, 0.08f, BirdFrame.Idle);
                Frame(a, 0.14f, BirdFrame.Flap);
                Frame(a, 0.32f, BirdFrame.Land);
                Frame(a, 0.4f, BirdFrame.Idle);
                a.Key(SkeletonData.RootName, 0f, rotation: sleepTilt, scale: sleepy)
                    .Key(SkeletonData.RootName, 0.14f, scale: new Vector2(0.95f, 1.06f))
                    .Key(SkeletonData.RootName, 0.23f, new Vector2(0, 0.07f), scale: new Vector2(0.96f, 1.05f))
                    .Key(SkeletonData.RootName, 0.32f)
                    .Key(SkeletonData.RootName, 0.4f, scale: new Vector2(1.03f, 0.97f))
                    .Key(SkeletonData.RootName, 0.5f);
            })
            // A delighted hop.
            .Animation(Happy, 0.6f, a =>
            {
                a.Motion(MotionKind.Hop, amount: 0.8f);
                Frame(a, 0f, BirdFrame.Happy);
                Frame(a, 0.6f, BirdFrame.Idle);
            })
            .Build();
        // A dressed-up look's picture loads when a bird first wears it, not with the skeleton.
        data.LateSkins = name => OutfitSkin(name, idle);
        return data;
    }

    /// <summary>The skin of that name when it is a dressed-up look, else null.</summary>
    private static Skin? OutfitSkin(string name, Sprite idle)
    {
        if (!name.StartsWith("skin-", StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)
            || !BirdOutfits.BySkin.TryGetValue(number - 1, out var outfit))
            return null;
        return new Skin(name).SetPart(BodySlot, idle).SetPart(OutfitSlot, GameArt.Load(ArtCatalog.OutfitPath(outfit)));
    }

    // ---- the outline ----

    /// <summary>How far the outline reaches past the bird's ink, in pixels, and over how many it fades.</summary>
    public const float OutlineGrow = 10f, OutlineSoftness = 5f;

    /// <summary>Paints the outline from the idle bird's solid pixels (the pale rim and the perch shadow are left out).</summary>
    internal static PixelCanvas PaintOutline()
    {
        var bird = BirdPainter.Paint(GameArt.BirdColors[0], BirdFrame.Idle);
        int w = bird.Width, h = bird.Height;
        var solid = new bool[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            solid[y * w + x] = bird.GetPixel(x, y).A > 0.75f;

        // Distance to the nearest solid pixel, looked up within the reach of the glow.
        int reach = (int)MathF.Ceiling(OutlineGrow + 1);
        var offsets = new List<(int Dx, int Dy, float D)>();
        for (int dy = -reach; dy <= reach; dy++)
        for (int dx = -reach; dx <= reach; dx++)
        {
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d <= reach) offsets.Add((dx, dy, d));
        }
        offsets.Sort((a, b) => a.D.CompareTo(b.D));

        var c = new PixelCanvas(w, h);
        float fadeFrom = OutlineGrow - OutlineSoftness;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float nearest = float.MaxValue;
            foreach (var (dx, dy, d) in offsets)
            {
                int sx = x + dx, sy = y + dy;
                if ((uint)sx >= (uint)w || (uint)sy >= (uint)h || !solid[sy * w + sx]) continue;
                nearest = d;
                break;
            }
            if (nearest > OutlineGrow) continue;
            float t = Math.Clamp((nearest - fadeFrom) / OutlineSoftness, 0, 1);
            float alpha = 1 - t * t * (3 - 2 * t);
            c.Blend(x, y, Color.White, alpha);
        }
        return c;
    }
}
