using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// One sprite of the game's look: where its PNG lives under assets/Resources, its size, pivot, scale and
/// nine-slice border, and the painter that makes its pixels. The art tool paints these into files; the game
/// loads the files and paints only what is missing.
/// </summary>
public sealed record ArtAsset(string Path, int Width, int Height, Func<PixelCanvas> Paint)
{
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; init; } = 100f;
    public Vector4 Border { get; init; }

    /// <summary>The file name without folders, used as the sprite and texture name.</summary>
    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Paints the pixels and checks the painter kept to the declared size.</summary>
    public PixelCanvas PaintChecked()
    {
        var c = Paint();
        if (c.Width != Width || c.Height != Height)
            throw new InvalidOperationException($"{Path} painted {c.Width}×{c.Height}, expected {Width}×{Height}");
        return c;
    }

    /// <summary>The PNG bytes of a fresh painting.</summary>
    public byte[] EncodePng()
    {
        var c = PaintChecked();
        return PngWriter.Encode(c.Width, c.Height, c.ToRgba());
    }
}
