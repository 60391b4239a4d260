using System.Numerics;

namespace Roost.Platform.Rendering;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// An image: loaded from a PNG file or made from pixels at run time. The backend uploads it on first draw.
/// </summary>
public sealed class Texture2D
{
    private Texture2D(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>RGBA bytes, row by row from the top; null for file textures.</summary>
    public byte[]? Pixels { get; private set; }
    public string? FilePath { get; private set; }

    /// <summary>The backend's handle, set by the backend.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped when pixels change, so the backend uploads again.</summary>
    public int Version { get; private set; }

    public static Texture2D FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size");
        return new Texture2D(name, width, height) { Pixels = rgba };
    }

    /// <summary>
    /// A file texture when the PNG decodes (see <see cref="PngCheck"/>); the pixels are decoded again by the
    /// backend. Null, with a log line, when the file cannot be read or is damaged: callers treat it as missing.
    /// </summary>
    public static Texture2D? FromPngFile(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Texture '{path}' could not be read: {ex.Message}");
            return null;
        }
        return FromPngBytes(path, file);
    }

    /// <summary>
    /// The same for a file whose bytes the caller already holds (<paramref name="file"/> is what is, or is about
    /// to be, at <paramref name="path"/>), so they are not read twice.
    /// </summary>
    public static Texture2D? FromPngBytes(string path, byte[] file)
    {
        if (PngCheck.Problem(file, out int w, out int h) is { } problem)
        {
            Log.Warning($"Texture '{path}' does not decode ({problem}); it counts as missing");
            return null;
        }
        return new Texture2D(System.IO.Path.GetFileNameWithoutExtension(path), w, h) { FilePath = path };
    }

    /// <summary>
    /// For a file texture: paints the RGBA pixels (<see cref="Width"/> × <see cref="Height"/>) to draw instead
    /// when the backend cannot decode the file after all, as if it had been missing.
    /// </summary>
    public Func<byte[]?>? StandIn { get; set; }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("Pixel buffer does not match the size");
        Pixels = rgba;
        Version++;
    }

    private static Texture2D? _white;

    /// <summary>A 4×4 white texture for solid shapes.</summary>
    public static Texture2D White => _white ??= FromPixels("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
}

/// <summary>A region of a texture with a pivot and, for sliced images, borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>Pixels of the texture, origin at the top-left.</summary>
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

/// <summary>A TTF font by file; the backend loads its glyphs.</summary>
public sealed class Font
{
    public Font(string name, string? filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }
    public string? FilePath { get; }
    public object? BackendHandle { get; set; }

    /// <summary>The font used when a text names none.</summary>
    public static Font Default { get; set; } = new("default", null);
}
