using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Puzzle;

/// <summary>
/// The free band of the level screen the board is laid out in: from under the top bar (the corner buttons, the
/// level ribbon and the IQ counter under it, and the obstacle introduction card on the levels that show one)
/// down to above the booster row. It is measured from the HUD's own rectangles in design space (1080×1920,
/// y up from the bottom edge), so moving a HUD element moves the board with it.
/// </summary>
public static class BoardBand
{
    /// <summary>Clear room kept between the board and the HUD above and below it, design px.</summary>
    public const float Margin = 18;
    /// <summary>Design px per world unit of the level scene's camera (19.2 units over 1920 px).</summary>
    public const float DefaultPixelsPerUnit = 100;

    /// <summary>The band when no HUD is at hand: the shipped HUD's own numbers (see <see cref="GameScene.Build"/>).</summary>
    public static readonly (float bottom, float top) DefaultDesign = (
        GameScene.BottomRowY + GameScene.BoosterSize / 2 + 45 + Margin,
        Screen.DesignHeight - 281 - Margin);

    /// <summary>
    /// A rectangle as laid out, without the pop-in or punch scale it may be playing: the rectangle and everything
    /// under it, scaled back about the element's pivot by the element's own scale.
    /// </summary>
    public static RectF? LayoutRect(RectTransform element)
    {
        var s = element.LossyScale;
        float sx = MathF.Abs(s.X), sy = MathF.Abs(s.Y);
        if (sx < 1e-4f || sy < 1e-4f) return null;
        var p = element.Position;
        RectF? all = null;
        foreach (var rt in element.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            var r = rt.WorldRect;
            var min = new Vector2((r.X - p.X) / sx + p.X, (r.Y - p.Y) / sy + p.Y);
            var max = new Vector2((r.XMax - p.X) / sx + p.X, (r.YMax - p.Y) / sy + p.Y);
            var one = RectF.FromMinMax(min, max);
            all = all is { } a ? Union(a, one) : one;
        }
        return all;
    }

    public static RectF Union(RectF a, RectF b) => RectF.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    /// <summary>
    /// The band's bottom and top edges in design px: above the highest of the bottom rectangles and below the
    /// lowest of the top ones, each with <see cref="Margin"/>.
    /// </summary>
    public static (float bottom, float top) Between(IEnumerable<RectF> top, IEnumerable<RectF> bottom)
    {
        var (bandBottom, bandTop) = DefaultDesign;
        bool anyTop = false, anyBottom = false;
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var r in top) { lowest = MathF.Min(lowest, r.Y); anyTop = true; }
        foreach (var r in bottom) { highest = MathF.Max(highest, r.YMax); anyBottom = true; }
        if (anyTop) bandTop = lowest - Margin;
        if (anyBottom) bandBottom = highest + Margin;
        return (bandBottom, bandTop);
    }

    /// <summary>The band in world units of the board (y of its bottom and top edges), through the main camera.</summary>
    public static (float bottom, float top) ToWorld((float bottom, float top) design)
    {
        var cam = Camera.Main;
        if (cam is not null)
        {
            float b = cam.ScreenToWorldPoint(new Vector3(0, design.bottom, 0)).Y;
            float t = cam.ScreenToWorldPoint(new Vector3(0, design.top, 0)).Y;
            return (b, t);
        }
        float half = Screen.DesignHeight / 2f;
        return ((design.bottom - half) / DefaultPixelsPerUnit, (design.top - half) / DefaultPixelsPerUnit);
    }
}
