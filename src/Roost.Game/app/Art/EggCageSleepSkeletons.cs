/*
 * Assembles the sprites of EggCageSleepPainter into skeletons whose clips are keyed in code. Each
 * public property reads a Lazy, so its Build method, with its GameArt loads, runs on first use and
 * the result is shared afterwards. Pieces that must not show are keyed to zero scale, except the
 * clock's ring lines, whose sprite is switched on and off. Root keys move a whole object, while
 * slot keys move one piece on top of that. Here y points up and lengths are in units, unlike the
 * painter's pixels.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using P = Roost.Game.App.Art.EggCageSleepPainter;

namespace Roost.Game.App.Art;

/// <summary>
/// The animated pieces of the egg, the cage and the sleeping birds, built from the painted sprites: the egg (one
/// skin per look; "1-fall", "2-idle", "3-break"), the shell burst ("burst"), the cage ("lock", "lock3"), the alarm
/// clock ("2-idle", "3-alarm") and the sleepers' floating "z"s ("sleep"). Each is made once.
/// </summary>
public static class EggCageSleepSkeletons
{
    public const string EggFall = "1-fall", EggIdle = "2-idle", EggBreak = "3-break";
    public const string Burst = "burst";
    /// <summary>
    /// CageOpen is the unlocking clip, although its string also begins with "lock".
    /// </summary>
    public const string CageLock = "lock", CageOpen = "lock3";
    /// <summary>
    /// The idle string equals EggIdle; the two do not clash because each belongs to its own
    /// skeleton.
    /// </summary>
    public const string ClockIdle = "2-idle", ClockAlarm = "3-alarm";
    public const string ZSleep = "sleep";

    /// <summary>
    /// A Lazy made this way runs its builder once even when threads race, and it keeps an exception
    /// the builder throws. The sprites must therefore be loadable before the first read, as a later
    /// read would not try again.
    /// </summary>
    private static readonly Lazy<SkeletonData> EggLazy = new(BuildEgg);
    private static readonly Lazy<SkeletonData> BurstLazy = new(BuildBurst);
    private static readonly Lazy<SkeletonData> CageLazy = new(BuildCage);
    private static readonly Lazy<SkeletonData> ClockLazy = new(BuildClock);
    private static readonly Lazy<SkeletonData> ZLazy = new(BuildZ);

    public static SkeletonData Egg => EggLazy.Value;
    public static SkeletonData ShellBurst => BurstLazy.Value;
    public static SkeletonData Cage => CageLazy.Value;
    public static SkeletonData Clock => ClockLazy.Value;
    public static SkeletonData Zzz => ZLazy.Value;

    /// <summary>
    /// Zero scale hides a piece while its slot and sprite stay in place, so a later key can bring
    /// it back.
    /// </summary>
    private static readonly Vector2 Hidden = Vector2.Zero;

    private static SkeletonData BuildEgg()
    {
        var b = new SkeletonDataBuilder("egg")
            .Slot("bottom").Slot("top").Slot("cracked").Slot("shell");
        // The slots have no sprite of their own and take all four from the skin. Skin names count
        // from 1 and looks from 0, so look 0 is "skin-1".
        for (int look = 0; look < P.EggLooks; look++)
            b.Skin("skin-" + (look + 1),
                ("shell", P.EggSprite(look, P.EggPart.Whole)),
                ("cracked", P.EggSprite(look, P.EggPart.Cracked)),
                ("top", P.EggSprite(look, P.EggPart.Top)),
                ("bottom", P.EggSprite(look, P.EggPart.Bottom)));

        void OnlyWhole(ClipBuilder a)
        {
            // Only the shell is left unkeyed. Without these keys the halves and the cracked egg
            // would be drawn together with it.
            foreach (var s in new[] { "bottom", "top", "cracked" }) a.Key(s, 0f, scale: Hidden, curve: KeyCurve.Stepped);
        }

        return b
            // Drops in from above, squashes on the bird's perch and settles.
            .Animation(EggFall, 0.55f, a =>
            {
                OnlyWhole(a);
                // Starts 1.4 units up and stretched tall, lands at 0.28 s, is flattest at 0.36 s,
                // hops 0.04 units and rests at 0.55 s.
                a.Key(SkeletonData.RootName, 0f, new Vector2(0, 1.4f), scale: new Vector2(0.9f, 1.1f), curve: KeyCurve.Linear)
                    .Key(SkeletonData.RootName, 0.28f, Vector2.Zero, scale: new Vector2(0.95f, 1.05f), curve: KeyCurve.Linear)
                    .Key(SkeletonData.RootName, 0.36f, scale: new Vector2(1.14f, 0.86f))
                    .Key(SkeletonData.RootName, 0.46f, new Vector2(0, 0.04f), scale: new Vector2(0.96f, 1.05f))
                    .Key(SkeletonData.RootName, 0.55f);
            })
            // Rocks gently now and then, as if something moved inside.
            .Animation(EggIdle, 2.4f, a =>
            {
                OnlyWhole(a);
                // The two equal keys at 0 and 1.5 s hold the egg still for most of the clip; the
                // first and last poses match, so it can repeat without a jump.
                a.Key(SkeletonData.RootName, 0f)
                    .Key(SkeletonData.RootName, 1.5f)
                    .Key(SkeletonData.RootName, 1.65f, rotation: 6f)
                    .Key(SkeletonData.RootName, 1.8f, rotation: -6f)
                    .Key(SkeletonData.RootName, 1.95f, rotation: 3f)
                    .Key(SkeletonData.RootName, 2.1f)
                    .Key(SkeletonData.RootName, 2.4f);
            })
            // The blow: a shudder, the crack runs round, the top flies off and the shell falls away.
            .Animation(EggBreak, 0.7f, a =>
            {
                // The whole shell gives way to the cracked one at 0.12 s. The keys are stepped so
                // that the swap is instant; a smooth curve would shrink the shell away instead.
                a.Key("shell", 0f, curve: KeyCurve.Stepped).Key("shell", 0.12f, scale: Hidden, curve: KeyCurve.Stepped);
                // Shown from 0.12 to 0.3 s. Both ends must match the keys of the neighbouring
                // pieces, or the egg would vanish or be drawn twice for a moment.
                a.Key("cracked", 0f, scale: Hidden, curve: KeyCurve.Stepped).Key("cracked", 0.12f, curve: KeyCurve.Stepped)
                    .Key("cracked", 0.3f, scale: Hidden, curve: KeyCurve.Stepped);
                // The hidden key is stepped, so the top appears at full size at 0.3 s and only
                // then starts to fly, turn and shrink.
                a.Key("top", 0f, scale: Hidden, curve: KeyCurve.Stepped).Key("top", 0.3f, curve: KeyCurve.Linear)
                    .Key("top", 0.7f, new Vector2(0.35f, 0.9f), rotation: -40f, scale: new Vector2(0.2f, 0.2f));
                a.Key("bottom", 0f, scale: Hidden, curve: KeyCurve.Stepped).Key("bottom", 0.3f, curve: KeyCurve.Linear)
                    .Key("bottom", 0.45f, new Vector2(0, -0.05f), scale: new Vector2(1.08f, 0.9f))
                    .Key("bottom", 0.7f, new Vector2(0, -0.2f), scale: new Vector2(0.1f, 0.05f));
                // The shudder ends upright at 0.12 s, just as the cracked egg appears. The root
                // then rests, so the halves move by their own keys alone.
                a.Key(SkeletonData.RootName, 0f)
                    .Key(SkeletonData.RootName, 0.04f, rotation: 8f, scale: new Vector2(1.06f, 0.94f))
                    .Key(SkeletonData.RootName, 0.08f, rotation: -8f)
                    .Key(SkeletonData.RootName, 0.12f)
                    .Key(SkeletonData.RootName, 0.7f);
            })
            .Build();
    }

    private const int Shards = 6;

    private static SkeletonData BuildBurst()
    {
        var shard = GameArt.Load(P.ShardPath);
        var b = new SkeletonDataBuilder("shell-burst");
        // All shards start 0.5 units up, about the middle of an egg that is 198 px, or 0.99 units,
        // tall.
        for (int i = 0; i < Shards; i++) b.Slot("shard" + i, shard, new Vector2(0, 0.5f));
        return b.Animation(Burst, 0.6f, a =>
        {
            for (int i = 0; i < Shards; i++)
            {
                // Spreads the shards evenly over an upward fan from 18 to 162 degrees, 28.8
                // degrees apart. Dividing by Shards - 1 puts the last one on the far edge and
                // needs at least two shards, since one would give 0 / 0.
                float ang = MathF.PI * (0.1f + 0.8f * i / (Shards - 1));
                var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                // Flies out 0.7 units by 0.3 s, then slows and drops: shard 0 goes from about
                // (0.67, 0.22) to (0.86, -0.22) while shrinking to nothing. Even and odd shards
                // spin opposite ways.
                a.Key("shard" + i, 0f, scale: new Vector2(0.6f, 0.6f), curve: KeyCurve.Linear)
                    .Key("shard" + i, 0.3f, dir * 0.7f, rotation: 140f * (i % 2 == 0 ? 1 : -1), scale: new Vector2(1.1f, 1.1f))
                    .Key("shard" + i, 0.6f, dir * 0.9f + new Vector2(0, -0.5f), rotation: 280f * (i % 2 == 0 ? 1 : -1), scale: Hidden);
            }
        }).Build();
    }

    private static SkeletonData BuildCage()
    {
        // Pixels between the two pivots turned into units: (58 - 120) / 200 = -0.31. This offset
        // lays the closed door exactly over the place it was painted for, and follows if either
        // pivot changes.
        float hinge = (P.CageDoorPivot.X - P.CagePivot.X) * P.CageWidth / P.PiecePpu;
        return new SkeletonDataBuilder("cage")
            .Slot("frame", GameArt.Load(P.CageFramePath))
            .Slot("door", GameArt.Load(P.CageDoorPath), new Vector2(hinge, 0))
            // Drops over the bird and the door slams shut.
            .Animation(CageLock, 0.6f, a =>
            {
                // The cage lands at 0.28 s, and its squash at 0.36 s is the moment the door begins
                // to close.
                a.Key(SkeletonData.RootName, 0f, new Vector2(0, 1.6f), scale: new Vector2(1.1f, 1.1f), curve: KeyCurve.Linear)
                    .Key(SkeletonData.RootName, 0.28f, Vector2.Zero, curve: KeyCurve.Linear)
                    .Key(SkeletonData.RootName, 0.36f, scale: new Vector2(1.08f, 0.9f))
                    .Key(SkeletonData.RootName, 0.48f, scale: new Vector2(0.97f, 1.03f))
                    .Key(SkeletonData.RootName, 0.6f);
                // Two equal keys hold the door ajar through the fall. The narrowed width makes it
                // look turned away; it then slams 4 degrees past shut, bounces back by 2 and
                // rests.
                a.Key("door", 0f, rotation: -35f, scale: new Vector2(0.6f, 1f), curve: KeyCurve.Linear)
                    .Key("door", 0.36f, rotation: -35f, scale: new Vector2(0.6f, 1f))
                    .Key("door", 0.46f, rotation: 4f)
                    .Key("door", 0.54f, rotation: -2f)
                    .Key("door", 0.6f);
            })
            // The key turns: the padlock shakes, the door swings open and the cage lifts away.
            .Animation(CageOpen, 0.9f, a =>
            {
                // The padlock is painted into the door sprite, so shaking it means rattling the
                // whole door. The last two keys are equal, which keeps the door open while the
                // cage rises.
                a.Key("door", 0f)
                    .Key("door", 0.06f, rotation: 4f)
                    .Key("door", 0.12f, rotation: -4f)
                    .Key("door", 0.18f, rotation: 3f)
                    .Key("door", 0.24f)
                    .Key("door", 0.5f, rotation: -60f, scale: new Vector2(0.35f, 1f))
                    .Key("door", 0.9f, rotation: -60f, scale: new Vector2(0.35f, 1f));
                // Rests until 0.5 s, when the door has finished opening, then dips slightly before
                // it lifts; starting sooner would carry the cage off with its door still swinging.
                a.Key(SkeletonData.RootName, 0f)
                    .Key(SkeletonData.RootName, 0.5f, curve: KeyCurve.Linear)
                    .Key(SkeletonData.RootName, 0.6f, new Vector2(0, -0.05f), scale: new Vector2(1.05f, 0.95f))
                    .Key(SkeletonData.RootName, 0.9f, new Vector2(0, 1.4f), scale: new Vector2(0.3f, 0.3f));
            })
            .Build();
    }

    private static SkeletonData BuildClock()
    {
        var ring = GameArt.Load(P.ClockRingPath);
        return new SkeletonDataBuilder("clock")
            .Slot("ring")
            .Slot("clock", GameArt.Load(P.ClockPath))
            // Ticks: a small sway to and fro.
            .Animation(ClockIdle, 1.2f, a =>
            {
                // Empties the ring slot at the start, so no bell lines show beside the ticking
                // clock.
                a.Show("ring", 0f, null);
                a.Key("clock", 0f, rotation: -5f).Key("clock", 0.6f, rotation: 5f).Key("clock", 1.2f, rotation: -5f);
            })
            // Rings: shakes hard with the bell lines around it.
            .Animation(ClockAlarm, 0.24f, a =>
            {
                // The lines show for the first half of the clip and are gone for the second, so
                // they flash once in each 0.24 s run.
                a.Show("ring", 0f, ring).Show("ring", 0.12f, null);
                // Two full shakes that end in the starting pose, so the clip can repeat without a
                // jerk.
                a.Key("clock", 0f, new Vector2(-0.02f, 0), rotation: -12f, curve: KeyCurve.Linear)
                    .Key("clock", 0.06f, new Vector2(0.02f, 0.01f), rotation: 12f, curve: KeyCurve.Linear)
                    .Key("clock", 0.12f, new Vector2(-0.02f, 0), rotation: -12f, curve: KeyCurve.Linear)
                    .Key("clock", 0.18f, new Vector2(0.02f, 0.01f), rotation: 12f, curve: KeyCurve.Linear)
                    .Key("clock", 0.24f, new Vector2(-0.02f, 0), rotation: -12f);
                a.Key("ring", 0f, scale: new Vector2(0.9f, 0.9f)).Key("ring", 0.12f, scale: new Vector2(1.1f, 1.1f));
            })
            .Build();
    }

    /// <summary>
    /// Seconds between two starts of the same "z", and how long it is visible. The remaining 0.8 s
    /// equals the shift between neighbours, so about two of the three are in view at a time.
    /// </summary>
    private const float ZLoop = 2.4f, ZLife = 1.6f;

    private static SkeletonData BuildZ()
    {
        var z = GameArt.Load(P.ZPath);
        var b = new SkeletonDataBuilder("zzz");
        for (int i = 0; i < 3; i++) b.Slot("z" + i, z, new Vector2(0.18f, 0.95f));
        return b.Animation(ZSleep, ZLoop, a =>
        {
            for (int i = 0; i < 3; i++)
            {
                float phase = i * ZLoop / 3f;
                // Thirteen keys, 0.2 s apart. The small margin keeps the last one at 2.4 s from
                // being lost to rounding in the repeated additions.
                for (float t = 0; t <= ZLoop + 0.001f; t += 0.2f)
                {
                    // Time since this "z" last started, wrapped into 0 to ZLoop even when t is
                    // before its phase. At t = 0, "z2" has phase 1.6, so its age is 0.8 and its
                    // life 0.5: the clip opens with it already halfway up.
                    float age = ((t - phase) % ZLoop + ZLoop) % ZLoop;
                    float life = age / ZLife;
                    // With no offset given, the piece goes back to its starting point here, unseen
                    // because its scale is zero.
                    if (life > 1f) { a.Key("z" + i, t, scale: Hidden, curve: KeyCurve.Linear); continue; }
                    // Grows from 0.3 to 1 over the first 70% of its life, then shrinks to 0 at the
                    // end; both formulas give 1 at 0.7, so the size does not jump. A life of 0.85
                    // gives 0.5.
                    float s = life < 0.7f ? 0.3f + life : 1f - (life - 0.7f) / 0.3f;
                    // Drifts 0.25 units right and 0.55 up over its life, with a sideways sway of
                    // at most 0.05.
                    var off = new Vector2(0.25f * life + 0.05f * MathF.Sin(life * 7f), 0.55f * life);
                    a.Key("z" + i, t, off, rotation: -10f + 20f * life, scale: new Vector2(s, s), curve: KeyCurve.Linear);
                }
            }
        }).Build();
    }
}
