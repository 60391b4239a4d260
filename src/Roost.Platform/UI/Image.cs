/*
 * Turns a sprite, or the white texture when there is none, into draw commands that cover the
 * element's rectangle whole, with a sliced border, or partly filled. Draw settles the colour, the
 * target rectangle and the source rectangle, then its switch picks the shape: one quad through the
 * inherited AddQuad, or a triangle fan through AddRadial. For the fan, Boundary finds points on
 * the rectangle's edge and AddVertex maps them to world position and texture coordinates. The
 * settings are read afresh on each draw and nothing is cached between draws.
 */
using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Platform.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>Horizontal: Left 0, Right 1. Vertical: Bottom 0, Top 1. Radial: Bottom 0, Right 1, Top 2, Left 3.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 0, Top = 1 }

/// <summary>Draws a sprite (or a solid colour without one) over its rectangle.</summary>
public sealed class Image : Graphic
{
    [Serialize] private Sprite? _sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>See <see cref="FillOrigin"/>; for radial fills 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOriginIndex;
    /// <summary>
    /// Read only by the radial fill; the straight fills take their side from FillOriginIndex alone.
    /// </summary>
    public bool FillClockwise = true;
    /// <summary>
    /// Draw copes with values outside 0..1 for the Filled type: zero or less draws nothing, one or
    /// more draws the whole sprite.
    /// </summary>
    [Serialize] private float _fillAmount = 1f;
    public bool PreserveAspect;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null && GameObject.RectTransform is { } rt) rt.SizeDelta = new Vector2(_sprite.Rect.Width, _sprite.Rect.Height);
    }

    internal override void Draw(DrawList list, float alpha)
    {
        var color = DrawColor;
        // Both alphas are multiplied before the test, so an element faded out by either one adds
        // no command.
        if (color.A * alpha <= 0.001f) return;
        color = color.WithAlpha(color.A * alpha);
        var rt = GameObject.RectTransform;
        if (rt is null) return;
        var rect = rt.Rect;
        var tex = _sprite?.Texture;
        var src = _sprite?.Rect ?? new RectF(0, 0, Texture2D.White.Width, Texture2D.White.Height);
        tex ??= Texture2D.White;

        // The height checks keep both divisions below from dividing by zero. The rectangle only
        // ever shrinks, around its centre: a square sprite in a 200 by 100 rectangle has aspect 1,
        // 200 / 100 is greater, so it is drawn 100 by 100.
        if (PreserveAspect && _sprite is not null && src.Height > 0 && rect.Height > 0)
        {
            float aspect = src.Width / src.Height;
            var size = rect.Size;
            if (size.X / size.Y > aspect) size.X = size.Y * aspect; else size.Y = size.X / aspect;
            rect = RectF.FromCenter(rect.Center, size);
        }

        // The guards are tried in order, and what none of them takes ends in the default plain
        // quad: a Sliced image without a sprite or border, and a Filled one at full amount.
        switch (Type)
        {
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                AddQuad(list, rect, tex, src, color, DrawKind.Sliced).Border = _sprite.Border;
                break;
            case ImageType.Filled when _fillAmount <= 0:
                return;
            case ImageType.Filled when _fillAmount < 1 && FillMethod == FillMethod.Horizontal:
            {
                // Rectangle and source are cut by the same fraction on the same side, so the
                // sprite is revealed, not squeezed. At 0.25 from the right, a 200 wide rectangle
                // keeps its last 50 and the source its last quarter.
                float f = _fillAmount;
                bool right = FillOriginIndex == 1;
                var local = right
                    ? new RectF(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height)
                    : new RectF(rect.X, rect.Y, rect.Width * f, rect.Height);
                var s = right
                    ? new RectF(src.X + src.Width * (1 - f), src.Y, src.Width * f, src.Height)
                    : new RectF(src.X, src.Y, src.Width * f, src.Height);
                AddQuad(list, local, tex, s, color);
                break;
            }
            case ImageType.Filled when _fillAmount < 1 && FillMethod == FillMethod.Vertical:
            {
                float f = _fillAmount;
                bool top = FillOriginIndex == 1;
                var local = top
                    ? new RectF(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f)
                    : new RectF(rect.X, rect.Y, rect.Width, rect.Height * f);
                // Texture rows run from the top: the bottom of the image is the end of the source.
                var s = top
                    ? new RectF(src.X, src.Y, src.Width, src.Height * f)
                    : new RectF(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f);
                AddQuad(list, local, tex, s, color);
                break;
            }
            case ImageType.Filled when _fillAmount < 1 && FillMethod == FillMethod.Radial360:
                AddRadial(list, rect, tex, src, color);
                break;
            default:
                AddQuad(list, rect, tex, src, color);
                break;
        }
    }

    private void AddRadial(DrawList list, RectF rect, Texture2D tex, RectF src, Color color)
    {
        // Angles in degrees, counter-clockwise from +x. Origin: 0 bottom, 1 right, 2 top, 3 left.
        float start = FillOriginIndex switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * _fillAmount * (FillClockwise ? -1f : 1f);
        var centre = rect.Center;
        // Holds distances from the start angle, not absolute angles. At most six of the eight
        // places are used: the start, four corners and the end.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = 0;
        // Corners inside the sweep keep the edges straight between samples.
        Span<Vector2> corners = stackalloc Vector2[4] { rect.Max, new(rect.X, rect.YMax), rect.Min, new(rect.XMax, rect.Y) };
        foreach (var corner in corners)
        {
            float a = MathF.Atan2(corner.Y - centre.Y, corner.X - centre.X) * Mathf.Rad2Deg;
            // Measured in the fill direction. For a square filled clockwise from the bottom (270)
            // by 0.25, the lower left corner at -135 gives 405, wrapped to 45, inside the sweep of
            // 90; the sorted list 0, 45, 90 makes two triangles.
            float rel = FillClockwise ? Mathf.Wrap360(start - a) : Mathf.Wrap360(a - start);
            if (rel > 0 && rel < MathF.Abs(sweep)) angles[n++] = rel;
        }
        angles[n++] = MathF.Abs(sweep);
        angles[..n].Sort();

        var t = Transform;
        var m = t.LocalToWorld;
        ref var c = ref list.Add(DrawKind.Triangles);
        c.Texture = tex;
        c.Color = color;
        // Taken before the first vertex is added, so the difference after the loop counts just
        // this fan's vertices.
        c.VertexStart = list.VertexCount;
        for (int i = 0; i + 1 < n; i++)
        {
            AddVertex(list, m, rect, src, tex, centre);
            AddVertex(list, m, rect, src, tex, Boundary(rect, centre, start + (FillClockwise ? -angles[i] : angles[i])));
            AddVertex(list, m, rect, src, tex, Boundary(rect, centre, start + (FillClockwise ? -angles[i + 1] : angles[i + 1])));
        }
        c.VertexCount = list.VertexCount - c.VertexStart;
    }

    /// <summary>
    /// Casts a ray from the centre and stops at the nearer pair of sides. With a 100 by 60
    /// rectangle at 45 degrees the sides lie about 70.7 and 42.4 away, so the point is 30 right and
    /// 30 up. A ray parallel to a pair of sides gets a huge distance for it, so the other pair
    /// decides.
    /// </summary>
    private static Vector2 Boundary(RectF rect, Vector2 centre, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hx = rect.Width / 2, hy = rect.Height / 2;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return centre + d * MathF.Min(tx, ty);
    }

    private static void AddVertex(DrawList list, Matrix4x4 m, RectF rect, RectF src, Texture2D tex, Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), m);
        float u = (local.X - rect.X) / rect.Width, v = (local.Y - rect.Y) / rect.Height;
        // Local y grows upwards while texture rows run down, hence 1 - v: the rectangle's bottom
        // edge (v = 0) reads the end of the source.
        var uv = new Vector2((src.X + u * src.Width) / tex.Width, (src.Y + (1 - v) * src.Height) / tex.Height);
        list.AddVertex(new Vector2(w.X, w.Y), uv);
    }
}
