using System.Diagnostics;
using System.Numerics;
using Roost.Platform.Rendering;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Textures: each image uploaded on first use, onto a shared page when it is small enough (or a texture of its
/// own), from its pixels or its file, reloaded when its pixels change and released with it.
/// </summary>
public sealed partial class RaylibRenderBackend
{
    private sealed class TextureEntry
    {
        /// <summary>The texture of its own, when it is not on a shared page.</summary>
        public RL.Texture2D Texture;
        /// <summary>Its place on a shared page, or null.</summary>
        public TextureAtlas.Cell? Cell;
        public int Width, Height;
        /// <summary>The largest rectangle of its pixels that are all fully opaque (image pixels), or empty.</summary>
        public PixelRect Opaque;
        public int Version;
        public FilterMode Filter;
        public bool Failed;
        public RaylibRenderBackend? Owner;
    }

    /// <summary>The uploaded texture and raylib's source rectangle for a command; false when it cannot be drawn.</summary>
    private bool Resolve(Texture2D? texture, RectF source, out RL.Texture2D tex, out RL.Rectangle src) =>
        Resolve(texture, source, out tex, out src, out _);

    /// <summary>The same, with what was uploaded (null for a solid colour).</summary>
    private bool Resolve(Texture2D? texture, RectF source, out RL.Texture2D tex, out RL.Rectangle src, out TextureEntry? entry)
    {
        entry = null;
        if (texture is null)
        {
            tex = WhiteTexture;
            src = new RL.Rectangle(0, 0, 1, 1);
            return true;
        }
        entry = Upload(texture);
        if (entry is null)
        {
            tex = default;
            src = default;
            return false;
        }
        // On a shared page the image's pixels start at its cell.
        float atX = 0, atY = 0;
        if (entry.Cell is { } cell)
        {
            tex = cell.Texture;
            atX = cell.X;
            atY = cell.Y;
            if (source.Width == 0 && source.Height == 0)
            {
                src = new RL.Rectangle(atX, atY, cell.Width, cell.Height);
                return true;
            }
        }
        else
        {
            tex = entry.Texture;
            if (source.Width == 0 && source.Height == 0)
            {
                src = new RL.Rectangle(0, 0, tex.Width, tex.Height);
                return true;
            }
        }
        // A negative size mirrors the rectangle that ends at X (or Y); raylib mirrors the one starting
        // at its x (or y), so hand it the near edge with the size still negative.
        float x = source.X, y = source.Y;
        if (source.Width < 0) x += source.Width;
        if (source.Height < 0) y += source.Height;
        src = new RL.Rectangle(atX + x, atY + y, source.Width, source.Height);
        return true;
    }

    private static RL.Texture2D WhiteTexture => new()
    {
        Id = RL.Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = RL.PixelFormat.UncompressedR8G8B8A8,
    };

    private unsafe TextureEntry? Upload(Texture2D texture)
    {
        if (texture.BackendHandle is TextureEntry e && e.Owner == this)
        {
            if (e.Failed) return null;
            if (e.Version != texture.Version && texture.Pixels is { } changed)
            {
                if (e.Cell is { } cell)
                {
                    _atlas.Update(cell, changed);
                    e.Version = texture.Version;
                    e.Opaque = OpaqueArea.Largest(changed, texture.Width, texture.Height);
                }
                else if (e.Texture.Format == RL.PixelFormat.UncompressedR8G8B8A8
                    && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
                {
                    fixed (byte* p = changed) RL.Raylib.UpdateTexture(e.Texture, p);
                    e.Version = texture.Version;
                    e.Opaque = OpaqueArea.Largest(changed, texture.Width, texture.Height);
                }
                else
                {
                    // A file texture given pixels later: its upload may be RGB, so start again from the pixels.
                    return Reload(e, texture);
                }
            }
            if (e.Filter != texture.Filter)
            {
                // A page has one filter mode: the image moves to a page of the other.
                if (e.Cell is not null) return Reload(e, texture);
                e.Filter = texture.Filter;
                RL.Raylib.SetTextureFilter(e.Texture, ToRl(e.Filter));
            }
            return e;
        }

        e = new TextureEntry { Owner = this, Version = texture.Version, Filter = texture.Filter, Width = texture.Width, Height = texture.Height };
        texture.BackendHandle = e;
        if (texture.Pixels is { } pixels)
        {
            Place(e, pixels, texture.Width, texture.Height);
        }
        else if (texture.FilePath is { } path)
        {
            if (!LoadFile(e, texture, path) && StandInPixels(texture) is { } painted)
            {
                // Drawn as if the file were missing: the texture takes the painted pixels from now on.
                texture.SetPixels(painted);
                e.Version = texture.Version;
                Place(e, painted, texture.Width, texture.Height);
            }
        }

        if (e.Cell is null && e.Texture.Id == 0)
        {
            e.Failed = true;
            if (_warned.Add(texture.Name)) Log.Warning($"Texture '{texture.Name}' could not be uploaded");
            return null;
        }
        if (e.Cell is null)
        {
            RL.Raylib.SetTextureFilter(e.Texture, ToRl(e.Filter));
            RL.Raylib.SetTextureWrap(e.Texture, RL.TextureWrap.Clamp);
        }
        _textures.Add(e);
        return e;
    }

    /// <summary>Drops what was uploaded for the texture and uploads it again as it is now.</summary>
    private TextureEntry? Reload(TextureEntry e, Texture2D texture)
    {
        _textures.Remove(e);
        Unload(e);
        texture.BackendHandle = null;
        return Upload(texture);
    }

    /// <summary>RGBA pixels onto a shared page when they fit there, else as a texture of their own.</summary>
    private void Place(TextureEntry e, byte[] pixels, int width, int height)
    {
        e.Opaque = OpaqueArea.Largest(pixels, width, height);
        e.Cell = _atlas.Add(pixels, width, height, e.Filter);
        if (e.Cell is null) e.Texture = Upload(pixels, width, height);
    }

    /// <summary>
    /// The file decoded by raylib and uploaded (onto a shared page when it fits there); false when it gives no
    /// image (no data, no size, or not the size the file's header promised), which is logged once.
    /// </summary>
    private unsafe bool LoadFile(TextureEntry e, Texture2D texture, string path)
    {
        var image = RL.Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                if (_warned.Add(texture.Name)) Log.Warning($"Texture '{path}' does not decode; it counts as missing");
                return false;
            }
            if (image.Width != texture.Width || image.Height != texture.Height)
            {
                if (_warned.Add(texture.Name))
                    Log.Warning($"Texture '{path}' decodes to {image.Width}×{image.Height}, not the {texture.Width}×{texture.Height} of its header; it counts as missing");
                return false;
            }
            if (TextureAtlas.Takes(image.Width, image.Height))
            {
                // Pages are RGBA; grey or RGB files draw the same once widened.
                RL.Raylib.ImageFormat(&image, RL.PixelFormat.UncompressedR8G8B8A8);
                if (image.Data != null && image.Format == RL.PixelFormat.UncompressedR8G8B8A8)
                {
                    var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                    e.Opaque = OpaqueArea.Largest(rgba, image.Width, image.Height);
                    e.Cell = _atlas.Add(rgba, image.Width, image.Height, e.Filter);
                    if (e.Cell is not null) return true;
                }
            }
            e.Opaque = image.Format switch
            {
                // Without an alpha channel every pixel is opaque.
                RL.PixelFormat.UncompressedGrayscale or RL.PixelFormat.UncompressedR8G8B8 or RL.PixelFormat.UncompressedR5G6B5
                    => new PixelRect(0, 0, image.Width, image.Height),
                RL.PixelFormat.UncompressedR8G8B8A8 => OpaqueArea.Largest(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height),
                _ => e.Opaque,
            };
            e.Texture = RL.Raylib.LoadTextureFromImage(image);
            return e.Texture.Id != 0;
        }
        finally
        {
            if (image.Data != null) RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Uploads pixels of the given size and layout (RGBA unless told) as a texture.</summary>
    internal static unsafe RL.Texture2D Upload(byte[] pixels, int width, int height,
                                               RL.PixelFormat format = RL.PixelFormat.UncompressedR8G8B8A8)
    {
        fixed (byte* p = pixels)
        {
            var image = new RL.Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = format,
            };
            return RL.Raylib.LoadTextureFromImage(image);
        }
    }

    private static byte[]? StandInPixels(Texture2D texture)
    {
        if (texture.StandIn is not { } paint) return null;
        try
        {
            var pixels = paint();
            return pixels is not null && pixels.Length == texture.Width * texture.Height * 4 ? pixels : null;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Painting the stand-in for texture '{texture.Name}' failed");
            return null;
        }
    }

    public void Release(Texture2D texture)
    {
        if (texture.BackendHandle is not TextureEntry e || e.Owner != this) return;
        texture.BackendHandle = null;
        Unload(e);
        _textures.Remove(e);
    }

    private void Unload(TextureEntry e)
    {
        // A cell given back is free for the next image; the page goes once it holds none.
        if (e.Cell is { } cell) _atlas.Remove(cell);
        e.Cell = null;
        if (e.Texture.Id != 0) RL.Raylib.UnloadTexture(e.Texture);
        e.Texture = default;
        e.Owner = null;
    }
}
