using System.Numerics;
using Roost.Platform.Rendering;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// What a frame need not draw: a command whose every pixel a later opaque rectangle paints over (the board
/// under a popup's panel). Opaque means fully opaque pixels of the image, drawn upright and untinted by
/// transparency; alpha blending then leaves nothing of what was below. Each image's largest opaque rectangle
/// is found once, when it is uploaded.
/// </summary>
public sealed partial class RaylibRenderBackend
{
    /// <summary>Opaque rectangles looked at for each command, the largest kept.</summary>
    private const int Covers = 8;

    /// <summary>
    /// The part of the game area a rectangle must at least take to be looked at as a cover: smaller ones
    /// seldom hide anything, and looking costs more than it saves.
    /// </summary>
    private const float CoverShare = 1f / 16f;

    /// <summary>Window pixels allowed for rounding between this arithmetic and raylib's.</summary>
    private const float Slack = 0.01f;

    private bool[] _hidden = Array.Empty<bool>();
    private readonly List<(int index, WindowArea paints)> _covers = new();
    private readonly Stack<ClipRect> _coverClips = new();

    /// <summary>Commands the last frame left out as painted over.</summary>
    public int LastHiddenCount { get; private set; }

    /// <summary>
    /// Marks in <see cref="_hidden"/> the commands that draw only where a later command paints opaque.
    /// Large opaque rectangles are found going forwards (with the clip each is drawn under); then, going
    /// backwards from the last of them, each command's window area is held against those after it.
    /// </summary>
    private void FindHidden(ReadOnlySpan<DrawCommand> items, ClipRect area)
    {
        int n = items.Length;
        if (_hidden.Length < n) _hidden = new bool[Math.Max(n, _hidden.Length * 2)];
        Array.Clear(_hidden, 0, n);
        LastHiddenCount = 0;
        FindCovers(items, area);
        if (_covers.Count == 0) return;

        Span<WindowArea> held = stackalloc WindowArea[Covers];
        int count = 0, next = _covers.Count - 1, hidden = 0;
        for (int i = _covers[next].index; i >= 0; i--)
        {
            ref readonly var c = ref items[i];
            WindowArea drawn = default;
            if (c.Kind is DrawKind.Quad or DrawKind.Sliced)
            {
                // What it may touch is its whole rectangle, sliced or not (its clip can only take from that).
                var dest = new RL.Rectangle(c.Position.X, Screen.DesignHeight - c.Position.Y, MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
                drawn = Touched(dest, new Vector2(c.Pivot.X * dest.Width, (1f - c.Pivot.Y) * dest.Height), -c.Rotation);
            }
            else if (c.Kind == DrawKind.Text) drawn = TextArea(in c);
            if (count > 0 && !drawn.IsEmpty)
            {
                bool covered = false;
                for (int k = 0; k < count && !covered; k++) covered = held[k].Contains(drawn);
                if (covered)
                {
                    _hidden[i] = true;
                    hidden++;
                    continue;
                }
            }
            if (next < 0 || _covers[next].index != i) continue;
            var paints = _covers[next--].paints;
            if (count < Covers) held[count++] = paints;
            else
            {
                int smallest = 0;
                for (int k = 1; k < Covers; k++)
                    if (held[k].Size < held[smallest].Size) smallest = k;
                if (paints.Size > held[smallest].Size) held[smallest] = paints;
            }
        }
        LastHiddenCount = hidden;
    }

    /// <summary>The frame's large, upright, untransparent rectangles and what each surely paints opaque.</summary>
    private void FindCovers(ReadOnlySpan<DrawCommand> items, ClipRect area)
    {
        _covers.Clear();
        _coverClips.Clear();
        _coverClips.Push(area);
        float s = _letterbox.Scale, least = area.Width * area.Height * CoverShare;
        Span<Slice> pieces = stackalloc Slice[9];
        Span<WindowArea> parts = stackalloc WindowArea[9];
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                {
                    var (x, y, w, h) = _letterbox.DesignRectToWindow(c.Clip);
                    _coverClips.Push(new ClipRect(x, y, w, h).Intersect(_coverClips.Peek()));
                    continue;
                }
                case DrawKind.PopClip:
                    if (_coverClips.Count > 1) _coverClips.Pop();
                    continue;
                case DrawKind.Quad or DrawKind.Sliced:
                    break;
                default:
                    continue;
            }
            if (c.Rotation != 0f || MathF.Abs(c.Size.X * c.Size.Y) * s * s < least || c.Color.ToBytes().a != 255
                || !Resolve(c.Texture, c.Source, out _, out var src, out var entry)) continue;
            var dest = new RL.Rectangle(c.Position.X, Screen.DesignHeight - c.Position.Y, MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
            var origin = new Vector2(c.Pivot.X * dest.Width, (1f - c.Pivot.Y) * dest.Height);
            WindowArea paints;
            if (c.Kind == DrawKind.Quad) paints = Paints(entry, src, dest, origin);
            else
            {
                int count = Slices(in c, src, pieces);
                for (int p = 0; p < count; p++) parts[p] = Paints(entry, pieces[p].Source, pieces[p].Dest, pieces[p].Origin);
                paints = Joined(parts[..count]);
            }
            paints = paints.Inset(Slack).Intersect(_coverClips.Peek());
            if (!paints.IsEmpty) _covers.Add((i, paints));
        }
    }

    /// <summary>
    /// The window area a rectangle as DrawTexturePro takes it (positive size) may touch, turned about dest's
    /// corner, with room for rounding.
    /// </summary>
    private WindowArea Touched(RL.Rectangle dest, Vector2 origin, float rotation)
    {
        float s = _letterbox.Scale, ox = _letterbox.X, oy = _letterbox.Y;
        if (rotation == 0f)
        {
            float l = ox + (dest.X - origin.X) * s, t = oy + (dest.Y - origin.Y) * s;
            return new WindowArea(l - Slack, t - Slack, l + dest.Width * s + Slack, t + dest.Height * s + Slack);
        }
        float rad = rotation * (MathF.PI / 180f), sin = MathF.Sin(rad), cos = MathF.Cos(rad);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            float dx = -origin.X + ((corner & 1) != 0 ? dest.Width : 0);
            float dy = -origin.Y + ((corner & 2) != 0 ? dest.Height : 0);
            float x = ox + (dest.X + dx * cos - dy * sin) * s, y = oy + (dest.Y + dx * sin + dy * cos) * s;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }
        return new WindowArea(left - Slack, top - Slack, right + Slack, bottom + Slack);
    }

    /// <summary>
    /// The window area an upright rectangle surely paints opaque: where every texel bilinear filtering reads
    /// is fully opaque (a texel in from where the image's opaque part ends inside it). Empty when none.
    /// </summary>
    private WindowArea Paints(TextureEntry? entry, RL.Rectangle src, RL.Rectangle dest, Vector2 origin)
    {
        float s = _letterbox.Scale, ox = _letterbox.X, oy = _letterbox.Y;
        float l = ox + (dest.X - origin.X) * s, t = oy + (dest.Y - origin.Y) * s;
        float r = l + MathF.Abs(dest.Width) * s, b = t + MathF.Abs(dest.Height) * s;
        if (entry is null) return new WindowArea(l, t, r, b);
        var o = entry.Opaque;
        float sw = MathF.Abs(src.Width), sh = MathF.Abs(src.Height);
        if (o.IsEmpty || sw <= 0 || sh <= 0) return default;
        float atX = entry.Cell?.X ?? 0, atY = entry.Cell?.Y ?? 0;
        // At the image's own edge clamping (or the page's repeated edge) reads the same opaque texels.
        float u0 = atX + o.X + (o.X > 0 ? 1 : 0), u1 = atX + o.X + o.Width - (o.X + o.Width < entry.Width ? 1 : 0);
        float v0 = atY + o.Y + (o.Y > 0 ? 1 : 0), v1 = atY + o.Y + o.Height - (o.Y + o.Height < entry.Height ? 1 : 0);
        float a0 = MathF.Max(u0, src.X), a1 = MathF.Min(u1, src.X + sw);
        float b0 = MathF.Max(v0, src.Y), b1 = MathF.Min(v1, src.Y + sh);
        if (a0 >= a1 || b0 >= b1) return default;
        // Where those texels land: a mirrored source runs from its far edge at the left (or top).
        float x0 = src.Width < 0 ? src.X + sw - a1 : a0 - src.X, x1 = src.Width < 0 ? src.X + sw - a0 : a1 - src.X;
        float y0 = src.Height < 0 ? src.Y + sh - b1 : b0 - src.Y, y1 = src.Height < 0 ? src.Y + sh - b0 : b1 - src.Y;
        return new WindowArea(l + x0 / sw * (r - l), t + y0 / sh * (b - t), l + x1 / sw * (r - l), t + y1 / sh * (b - t));
    }

    /// <summary>
    /// The largest piece's opaque area grown by the pieces that share a whole edge with it, across (a
    /// panel's middle row) or down (its middle column), whichever is larger: a rectangle every pixel of
    /// which one of them paints.
    /// </summary>
    internal static WindowArea Joined(ReadOnlySpan<WindowArea> parts)
    {
        int largest = -1;
        for (int p = 0; p < parts.Length; p++)
            if (!parts[p].IsEmpty && (largest < 0 || parts[p].Size > parts[largest].Size)) largest = p;
        if (largest < 0) return default;
        var across = Grown(parts, parts[largest], across: true);
        var down = Grown(parts, parts[largest], across: false);
        return across.Size >= down.Size ? across : down;
    }

    private static WindowArea Grown(ReadOnlySpan<WindowArea> parts, WindowArea from, bool across)
    {
        const float Touching = 1e-3f;
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var part in parts)
            {
                if (part.IsEmpty) continue;
                bool touches = across
                    ? Near(part.Top, from.Top) && Near(part.Bottom, from.Bottom) && (Near(part.Left, from.Right) || Near(part.Right, from.Left))
                    : Near(part.Left, from.Left) && Near(part.Right, from.Right) && (Near(part.Top, from.Bottom) || Near(part.Bottom, from.Top));
                if (!touches) continue;
                from = new WindowArea(
                    MathF.Min(from.Left, part.Left), MathF.Min(from.Top, part.Top),
                    MathF.Max(from.Right, part.Right), MathF.Max(from.Bottom, part.Bottom));
                grew = true;
            }
        }
        return from;

        static bool Near(float a, float b) => MathF.Abs(a - b) < Touching;
    }

    /// <summary>The window area of a text drawn as one line image; empty (never left out) otherwise.</summary>
    private WindowArea TextArea(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f || c.FontSize <= 0) return default;
        var gameFont = c.Font ?? Font.Default;
        if (UsesShaping(in c, gameFont)) return default;
        var entry = _fonts.EntryOf(gameFont);
        if (_lines.Ready(entry, c.Text) is not { Cell: { } cell } line) return default;
        float scale = c.FontSize / entry.Font.BaseSize;
        var dest = new RL.Rectangle(c.Position.X, Screen.DesignHeight - c.Position.Y, cell.Width * scale, cell.Height * scale);
        return Touched(dest, new Vector2(-line.Left * scale, -line.Top * scale), -c.Rotation);
    }
}
