using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>A rectangle of window pixels, top-left origin, as raylib's scissor takes it.</summary>
internal readonly record struct ClipRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public ClipRect Intersect(ClipRect other)
    {
        int l = Math.Max(X, other.X), t = Math.Max(Y, other.Y);
        int r = Math.Min(Right, other.Right), b = Math.Min(Bottom, other.Bottom);
        return new ClipRect(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }

    public bool Contains(ClipRect other) =>
        other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;

    /// <summary>True when every pixel an area (window pixels, left, top, right, bottom) covers is inside.</summary>
    public bool Contains(float left, float top, float right, float bottom) =>
        left >= X && top >= Y && right <= Right && bottom <= Bottom;
}

/// <summary>
/// Cuts an upright textured rectangle to a clip rectangle by arithmetic instead of the GPU's scissor, which
/// would end raylib's batch: the part inside keeps the texture coordinates it had at every pixel.
/// </summary>
internal static class QuadClip
{
    /// <summary>
    /// The part of the rectangle (<paramref name="left"/>..<paramref name="right"/> by
    /// <paramref name="top"/>..<paramref name="bottom"/>, window pixels, positive size) inside the clip, with
    /// the source rectangle raylib's DrawTexturePro should take for it (a negative source size mirrors, as
    /// raylib reads it); false when nothing of it is inside.
    /// </summary>
    public static bool Clip(ref float left, ref float top, ref float right, ref float bottom, ref RL.Rectangle source, ClipRect clip)
    {
        float l = MathF.Max(left, clip.X), t = MathF.Max(top, clip.Y);
        float r = MathF.Min(right, clip.Right), b = MathF.Min(bottom, clip.Bottom);
        if (l >= r || t >= b) return false;

        // raylib reads a mirrored rectangle from its near edge: u runs from x + |w| at the left to x at the right.
        bool flipX = source.Width < 0, flipY = source.Height < 0;
        float w = MathF.Abs(source.Width), h = MathF.Abs(source.Height);
        float u0 = flipX ? source.X + w : source.X, u1 = flipX ? source.X : source.X + w;
        float v0 = flipY ? source.Y + h : source.Y, v1 = flipY ? source.Y : source.Y + h;

        float cu0 = Along(u0, u1, left, right, l), cu1 = Along(u0, u1, left, right, r);
        float cv0 = Along(v0, v1, top, bottom, t), cv1 = Along(v0, v1, top, bottom, b);
        source = new RL.Rectangle(
            flipX ? cu1 : cu0, flipY ? cv1 : cv0,
            flipX ? -(cu0 - cu1) : cu1 - cu0, flipY ? -(cv0 - cv1) : cv1 - cv0);
        left = l;
        top = t;
        right = r;
        bottom = b;
        return true;
    }

    /// <summary>The coordinate at <paramref name="at"/> of one that runs from a at <paramref name="from"/> to b at <paramref name="to"/>.</summary>
    private static float Along(float a, float b, float from, float to, float at)
    {
        if (at <= from) return a;
        if (at >= to) return b;
        return a + (b - a) * ((at - from) / (to - from));
    }
}

/// <summary>An area of the window in (fractional) pixels, top-left origin; empty unless right of left and below top.</summary>
internal readonly record struct WindowArea(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => !(Right > Left && Bottom > Top);

    public float Size => IsEmpty ? 0f : (Right - Left) * (Bottom - Top);

    public bool Contains(WindowArea other) =>
        !IsEmpty && other.Left >= Left && other.Top >= Top && other.Right <= Right && other.Bottom <= Bottom;

    /// <summary>The area moved in by the amount on every side.</summary>
    public WindowArea Inset(float by) => new(Left + by, Top + by, Right - by, Bottom - by);

    public WindowArea Intersect(ClipRect clip) =>
        new(MathF.Max(Left, clip.X), MathF.Max(Top, clip.Y), MathF.Min(Right, clip.Right), MathF.Min(Bottom, clip.Bottom));
}
