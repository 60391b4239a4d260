using Roost.Platform.RaylibBackend;
using RL = Raylib_cs;

namespace Roost.Tests.Drawing;

public sealed class QuadClipTests
{
    /// <summary>The texture coordinate raylib gives the point x of a quad from left to right (y likewise).</summary>
    private static float U(float left, float right, RL.Rectangle src, float x)
    {
        float w = MathF.Abs(src.Width);
        float u0 = src.Width < 0 ? src.X + w : src.X, u1 = src.Width < 0 ? src.X : src.X + w;
        return u0 + (u1 - u0) * (x - left) / (right - left);
    }

    private static float V(float top, float bottom, RL.Rectangle src, float y)
    {
        float h = MathF.Abs(src.Height);
        float v0 = src.Height < 0 ? src.Y + h : src.Y, v1 = src.Height < 0 ? src.Y : src.Y + h;
        return v0 + (v1 - v0) * (y - top) / (bottom - top);
    }

    [Theory]
    // quad (left, top, right, bottom), source (x, y, w, h: negative mirrors), clip (x, y, w, h)
    [InlineData(10, 20, 110, 70, 0, 0, 64, 32, 30, 0, 50, 100)]      // cut left and right
    [InlineData(10, 20, 110, 70, 0, 0, 64, 32, 0, 40, 200, 10)]      // cut top and bottom
    [InlineData(10, 20, 110, 70, 8, 4, -64, 32, 30, 30, 50, 20)]     // mirrored across
    [InlineData(10, 20, 110, 70, 8, 4, 64, -32, 0, 30, 60, 100)]     // mirrored down
    [InlineData(10.5f, 20.25f, 73.5f, 71.75f, 100, 200, -40, -30, 11, 21, 50, 50)]  // both, fractional edges
    [InlineData(10, 20, 110, 70, 0, 0, 64, 32, 0, 0, 500, 500)]      // clip takes in the whole quad
    public void The_part_inside_keeps_the_texture_coordinates_of_every_point(
        float l, float t, float r, float b, float sx, float sy, float sw, float sh, int cx, int cy, int cw, int ch)
    {
        var src = new RL.Rectangle(sx, sy, sw, sh);
        var clip = new ClipRect(cx, cy, cw, ch);
        float cl = l, ct = t, cr = r, cb = b;
        var cut = src;
        Assert.True(QuadClip.Clip(ref cl, ref ct, ref cr, ref cb, ref cut, clip));

        Assert.Equal(MathF.Max(l, cx), cl);
        Assert.Equal(MathF.Max(t, cy), ct);
        Assert.Equal(MathF.Min(r, cx + cw), cr);
        Assert.Equal(MathF.Min(b, cy + ch), cb);
        // Mirroring is kept: the sign of each side of the source stays.
        Assert.Equal(MathF.Sign(sw), MathF.Sign(cut.Width));
        Assert.Equal(MathF.Sign(sh), MathF.Sign(cut.Height));
        for (float f = 0; f <= 1f; f += 0.25f)
        {
            float x = cl + (cr - cl) * f, y = ct + (cb - ct) * f;
            Assert.Equal(U(l, r, src, x), U(cl, cr, cut, x), 3);
            Assert.Equal(V(t, b, src, y), V(ct, cb, cut, y), 3);
        }
    }

    [Theory]
    [InlineData(200, 0, 10, 10)]    // right of it
    [InlineData(0, 100, 500, 10)]   // below it
    [InlineData(110, 20, 10, 50)]   // touching its right edge only
    [InlineData(50, 40, 0, 0)]      // an empty clip
    public void Nothing_inside_the_clip_draws_nothing(int cx, int cy, int cw, int ch)
    {
        float l = 10, t = 20, r = 110, b = 70;
        var src = new RL.Rectangle(0, 0, 64, 32);
        Assert.False(QuadClip.Clip(ref l, ref t, ref r, ref b, ref src, new ClipRect(cx, cy, cw, ch)));
    }

    [Theory]
    [InlineData(0, 0, 10, 10, 2, 2, 5, 5, true)]
    [InlineData(0, 0, 10, 10, 0, 0, 10, 10, true)]
    [InlineData(0, 0, 10, 10, 5, 5, 10, 10, false)]
    [InlineData(2, 2, 6, 6, 0, 0, 10, 10, false)]
    public void A_clip_contains_what_lies_within_it(int x, int y, int w, int h, int ox, int oy, int ow, int oh, bool inside)
    {
        var clip = new ClipRect(x, y, w, h);
        Assert.Equal(inside, clip.Contains(new ClipRect(ox, oy, ow, oh)));
        Assert.Equal(inside, clip.Contains(ox, oy, ox + ow, oy + oh));
        Assert.Equal(inside, clip.Intersect(new ClipRect(ox, oy, ow, oh)) == new ClipRect(ox, oy, ow, oh));
    }
}
