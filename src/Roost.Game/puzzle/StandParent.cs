using System.Numerics;
using Roost.Platform;

namespace Roost.Game.Puzzle;

/// <summary>
/// A vertical stack of branches, top to bottom in child order, in the board's free band. The rows (both columns
/// reserve the same number) and the room the birds and houses take above the top perch and below the lowest
/// one are centred on the node; a row's step is the cell and the column's spacing, and only a board too busy for
/// the band closes up to fit it. Branches glide to their places when the stack changes, so nothing jumps.
/// </summary>
public sealed class StandGridLayout : Component
{
    /// <summary>Height of one branch's cell, world units before the column's scale.</summary>
    public float cellHeight = 2f;
    /// <summary>Space between cells, world units before the column's scale.</summary>
    public Vector2 spacing = new(0, 1f);
    /// <summary>How fast branches glide, per second (exponential approach).</summary>
    public float glide = 14f;
    /// <summary>Extra drop of the whole stack, in steps (the right column sits half a step lower).</summary>
    public float stagger;

    private bool _placed;

    /// <summary>Rows the layout reserves; both columns share it so their rows line up. 0 uses the branch count.</summary>
    public int rows;
    /// <summary>Height of the band the whole board must fit in, world units on screen (0: no limit).</summary>
    public float fitHeight;
    /// <summary>Room above a perch the birds, the houses and what sits on a bird (cage, badges) take, before scale.</summary>
    public float topRoom = TopRoom;
    /// <summary>Room below a perch the house takes, before scale.</summary>
    public float bottomRoom = BottomRoom;

    public const float TopRoom = 1.75f;
    public const float BottomRoom = 0.8f;

    /// <summary>Steps from the top perch of the left column to the lowest one of the right column.</summary>
    public static float RowsSpan(int rows) => Math.Max(0, rows - 1) + 0.5f;

    /// <summary>
    /// The step between rows of a column, before scale: the natural step (the cell and the column's spacing), or,
    /// when the band cannot hold the rows at that step, the band's height over the rows once the room above and
    /// below is taken off.
    /// </summary>
    public static float StepFor(int rows, float naturalStep, float fitHeight, float scale, float topRoom, float bottomRoom)
    {
        if (fitHeight <= 0 || scale <= 0) return naturalStep;
        float fit = (fitHeight / scale - topRoom - bottomRoom) / RowsSpan(rows);
        return MathF.Max(0.01f, MathF.Min(fit, naturalStep));
    }

    /// <summary>The step this stack uses now, before scale.</summary>
    public float Step(int count)
    {
        int n = rows > 0 ? rows : count;
        return StepFor(n, cellHeight + spacing.Y, fitHeight, MathF.Abs(Transform.LossyScale.Y), topRoom, bottomRoom);
    }

    /// <summary>The other column; the two are centred together on the branches they hold now.</summary>
    public StandGridLayout? partner;

    /// <summary>
    /// The perch of the stagger-free top row, so that the board from the highest bird to the lowest house of the
    /// branches both columns hold now is centred on the node. The step keeps room for every reserved row, so
    /// the extra branch still fits when it comes, and the board glides to its new middle then.
    /// </summary>
    public static float TopPerch(float step, int count, float stagger, int partnerCount, float partnerStagger, float topRoom, float bottomRoom)
    {
        float highest = float.MaxValue, lowest = float.MinValue;
        if (count > 0) { highest = stagger; lowest = count - 1 + stagger; }
        if (partnerCount > 0) { highest = MathF.Min(highest, partnerStagger); lowest = MathF.Max(lowest, partnerCount - 1 + partnerStagger); }
        if (highest > lowest) highest = lowest = 0;
        return ((highest + lowest) * step - topRoom + bottomRoom) / 2;
    }

    /// <summary>Branches of a column that are shown (a pooled branch waits switched off under its column).</summary>
    public static int Shown(Transform column)
    {
        int n = 0;
        var kids = column.Children;
        for (int i = 0; i < kids.Count; i++) if (kids[i].GameObject.ActiveSelf) n++;
        return n;
    }

    public Vector3 SlotPosition(int index, int count)
    {
        float step = Step(count);
        int partnerCount = partner.IsAlive() ? Shown(partner.Transform) : 0;
        float partnerStagger = partner.IsAlive() ? partner.stagger : 0;
        float top = TopPerch(step, count, stagger, partnerCount, partnerStagger, topRoom, bottomRoom);
        return new Vector3(0, top - stagger * step - index * step, 0);
    }

    /// <summary>Puts every branch where it belongs at once (the first layout of a level).</summary>
    public void Snap()
    {
        var kids = Transform.Children;
        int count = Shown(Transform), row = 0;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveSelf) kids[i].LocalPosition = SlotPosition(row++, count);
        _placed = true;
    }

    protected override void Update()
    {
        var kids = Transform.Children;
        int count = Shown(Transform);
        if (count == 0) return;
        if (!_placed) { Snap(); return; }
        float k = 1f - MathF.Exp(-glide * Time.DeltaTime);
        for (int i = 0, row = 0; i < kids.Count; i++)
        {
            if (!kids[i].GameObject.ActiveSelf) continue;
            var want = SlotPosition(row, count);
            bool last = row == count - 1;
            row++;
            var now = kids[i].LocalPosition;
            if (Vector3.DistanceSquared(now, want) < 1e-8f) continue;
            // A branch added at the end starts in its place and grows there.
            if (now == Vector3.Zero && last && MathF.Abs(kids[i].LocalScale.X) < 0.01f) { kids[i].LocalPosition = want; continue; }
            kids[i].LocalPosition = Vector3.Lerp(now, want, k);
        }
    }
}

/// <summary>
/// One column of branches. Its layout follows the number of branches in the bigger column: fewer branches are
/// shown larger and further apart, many are shown smaller and closer.
/// </summary>
public sealed class StandParent : Component
{
    /// <summary>Width of the column's rectangle, whose outer edge the branches grow from (world units).</summary>
    public const float RectWidth = 13.8f;
    /// <summary>Where the column's rectangle is anchored, world x, for the left column (the right one mirrors it).</summary>
    public const float AnchorX = -0.5f;

    public Transform? GameUIParentScale;
    public Transform? standRect;
    public StandGridLayout? gridLayout;
    public bool isRight;

    /// <summary>The layout row for a number of branches per column: scale, horizontal position (design px), spacing (design px).</summary>
    public static (float scale, float x, float spacing) LayoutFor(int numStand) => numStand switch
    {
        <= 5 => (1f, 200f, 100f),
        6 => (1f, 200f, 70f),
        7 => (0.9f, 140f, 65f),
        8 or 9 => (0.71f, 0f, 30f),
        _ => (0.65f, 30f, 30f),
    };

    public float AppliedScale { get; private set; } = 1f;
    public float AppliedX { get; private set; }
    public float AppliedSpacing { get; private set; }

    /// <summary>
    /// Lays the column out for a number of rows in the board's free band (world y of its bottom and top edges):
    /// the row's scale and horizontal place, and the column's middle at the band's middle.
    /// </summary>
    public void ScaleWithNumStand(int numStand, (float bottom, float top) band)
    {
        ScaleWithNumStand(numStand);
        if (standRect is not null)
        {
            var p = standRect.LocalPosition;
            standRect.LocalPosition = new Vector3(p.X, (band.bottom + band.top) / 2, p.Z);
        }
        if (gridLayout is not null) gridLayout.fitHeight = MathF.Max(0, band.top - band.bottom);
        AppliedBand = band;
    }

    /// <summary>The band the column was last fitted in, world y (bottom, top).</summary>
    public (float bottom, float top) AppliedBand { get; private set; }

    public void ScaleWithNumStand(int numStand)
    {
        if (GameUIParentScale is null) return;
        var (scale, x, spacing) = LayoutFor(numStand);
        if (isRight) x = -x;
        AppliedScale = scale;
        AppliedX = x;
        AppliedSpacing = spacing;
        GameUIParentScale.LocalScale = new Vector3(scale, scale, 1);
        if (standRect is not null)
        {
            var p = standRect.LocalPosition;
            float anchor = isRight ? -AnchorX : AnchorX;
            standRect.LocalPosition = new Vector3(anchor + x / 100f, p.Y, p.Z);
        }
        if (gridLayout is not null)
        {
            gridLayout.spacing = new Vector2(0, spacing / 100f);
            gridLayout.rows = numStand;
        }
    }

    /// <summary>The container branches are cloned into; they sit at the rectangle's outer edge.</summary>
    public Transform Content => gridLayout?.Transform ?? Transform;
}

/// <summary>
/// The board's tap area: a tap goes to the branch whose birds are nearest the finger, so facing branches whose
/// areas interleave in the middle of the screen each get their own taps.
/// </summary>
public sealed class BoardInput : Component, Roost.Platform.UI.IPointerDownHandler
{
    public void OnPointerDown(Roost.Platform.UI.PointerEventData e)
    {
        var stand = StandAt(e.WorldPosition);
        stand?.OnPointDown();
    }

    public static StandingBase? StandAt(Vector3 world)
    {
        var level = GamePlayController.Instance?.level;
        if (level is null) return null;
        StandingBase? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in level.standsInLevel)
        {
            if (s.TapDistance(world) is { } d && d < bestDistance)
            {
                best = s;
                bestDistance = d;
            }
        }
        return best;
    }
}
