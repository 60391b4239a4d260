using System.Numerics;

namespace Roost.Platform.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured (or, without texture, solid) rectangle, rotated about its pivot.</summary>
    Quad,
    /// <summary>A nine-sliced textured rectangle.</summary>
    Sliced,
    /// <summary>One line of text, its top-left corner at Position.</summary>
    Text,
    /// <summary>Textured triangles from the list's vertex buffer (radial fills).</summary>
    Triangles,
    PushClip,
    PopClip,
}

/// <summary>One item the backend draws. Coordinates are design pixels with y growing upwards.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D? Texture;
    /// <summary>Source rectangle in texture pixels, origin at the texture's top-left.</summary>
    public RectF Source;
    public Vector2 Position;
    public Vector2 Size;
    /// <summary>Where Position sits inside the rectangle, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
    public Color Color;
    /// <summary>Nine-slice borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border;
    /// <summary>Design pixels per texture pixel for the borders of a sliced quad.</summary>
    public float BorderScale;
    public string? Text;
    public Font? Font;
    public float FontSize;
    public RectF Clip;
    public int VertexStart;
    public int VertexCount;
}

public struct DrawVertex
{
    public Vector2 Position;
    /// <summary>Texture coordinates 0..1, origin at the top-left.</summary>
    public Vector2 Uv;
}

/// <summary>The frame's draw commands, reused every frame (no allocation once warm).</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[512];
    private DrawVertex[] _vertices = new DrawVertex[256];

    public int Count { get; private set; }
    public int VertexCount { get; private set; }
    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);
    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public void Clear()
    {
        // Drop references so textures and strings of the last frame can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
        VertexCount = 0;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c.Kind = kind;
        c.Color = Color.White;
        return ref c;
    }

    public int AddVertex(Vector2 position, Vector2 uv)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new DrawVertex { Position = position, Uv = uv };
        return VertexCount++;
    }
}

/// <summary>What the engine needs from a drawing backend.</summary>
public interface IRenderBackend
{
    /// <summary>Draws the frame's list and presents it.</summary>
    void Render(DrawList list);

    /// <summary>Width and height of one line of text at a font size, in design pixels.</summary>
    Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float fontSize);

    /// <summary>Frees the backend's copy of a texture.</summary>
    void Release(Texture2D texture);
}

/// <summary>Draws nothing; measures text with a fixed advance so layouts are stable in tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int FramesRendered { get; private set; }
    public int LastCommandCount { get; private set; }

    public void Render(DrawList list)
    {
        FramesRendered++;
        LastCommandCount = list.Count;
    }

    public Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float fontSize) =>
        new(text.Length * fontSize * 0.5f, fontSize);

    public void Release(Texture2D texture) { }
}
