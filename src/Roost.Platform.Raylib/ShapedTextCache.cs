using Roost.Platform.Rendering;
using SkiaSharp;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Labels that raylib's atlas cannot draw (Arabic, Thai, CJK, combining marks) or that are too big for it to
/// stay sharp: shaped once per text and font, rasterised by Skia in white at the size they take on screen,
/// uploaded (onto a shared texture page when small enough) and tinted when drawn. Both the shaped lines and the textures are kept
/// least-recently-used first out, so a label that stays the same costs one lookup a frame.
/// </summary>
internal sealed class ShapedTextCache : IDisposable
{
    private const int MaxShaped = 2048;
    private const int MaxTextures = 512;
    /// <summary>Grey-and-alpha pixels the textures may take; a line on a shared (RGBA) page counts twice.</summary>
    private const long MaxTexturePixels = 24L * 1024 * 1024;
    private const int MaxTextureSide = 4096;

    internal sealed class Bitmap
    {
        /// <summary>The page it sits on, or its own texture; the line's pixels start at (X, Y).</summary>
        public RL.Texture2D Texture => Cell?.Texture ?? Own;
        public TextureAtlas.Cell? Cell;
        public RL.Texture2D Own;
        public int X, Y;
        public int Width, Height;
        /// <summary>Pixels between the texture's edge and the line box's top-left corner.</summary>
        public float PadX, PadY;
        /// <summary>The pixel font size it was drawn at.</summary>
        public float PixelSize;
    }

    private readonly record struct ShapeKey(string Text, string? Font, bool Placed, bool Traditional);
    private readonly record struct TextureKey(string Text, string? Font, bool Placed, int Size, bool Traditional);

    private readonly TextShaper _shaper;
    private readonly Dictionary<ShapeKey, LinkedListNode<(ShapeKey key, ShapedLine? line)>> _shaped = new();
    private readonly LinkedList<(ShapeKey key, ShapedLine? line)> _shapedOrder = new();
    private readonly Dictionary<TextureKey, LinkedListNode<(TextureKey key, Bitmap bitmap)>> _textures = new();
    private readonly LinkedList<(TextureKey key, Bitmap bitmap)> _textureOrder = new();
    private long _pixels;

    private readonly TextureAtlas _atlas;

    public ShapedTextCache(TextShaper shaper, TextureAtlas atlas)
    {
        _shaper = shaper;
        _atlas = atlas;
    }

    public int TextureCount => _textures.Count;

    public (float ascent, float descent)? Metrics(string? fontPath) => _shaper.MetricsOf(fontPath);

    /// <summary>The shaped line (shaped on first use), or null when no font could be opened.</summary>
    public ShapedLine? Line(string text, string? fontPath, Func<int, float>? placedAdvance = null)
    {
        var key = new ShapeKey(text, fontPath, placedAdvance is not null, HanScript.Traditional);
        if (_shaped.TryGetValue(key, out var node))
        {
            _shapedOrder.Remove(node);
            _shapedOrder.AddFirst(node);
            return node.Value.line;
        }
        var line = placedAdvance is null ? _shaper.Shape(text, fontPath) : _shaper.Place(text, fontPath, placedAdvance);
        _shaped[key] = _shapedOrder.AddFirst((key, line));
        while (_shaped.Count > MaxShaped)
        {
            var last = _shapedOrder.Last!;
            _shapedOrder.RemoveLast();
            _shaped.Remove(last.Value.key);
        }
        return line;
    }

    /// <summary>
    /// The texture of a line at about the pixel size: sizes are rounded to steps of about 2% so that a label
    /// that grows and shrinks in a tween reuses a handful of bitmaps. Null when nothing can be drawn.
    /// </summary>
    public Bitmap? Texture(string text, string? fontPath, float pixelSize, Func<int, float>? placedAdvance = null)
    {
        var line = Line(text, fontPath, placedAdvance);
        if (line is null || line.Runs.Length == 0) return null;
        float step = MathF.Max(0.5f, pixelSize / 48f);
        int quantised = Math.Max(4, (int)MathF.Round(MathF.Round(pixelSize / step) * step * 8f));
        float size = quantised / 8f;
        // Never wider than a texture may be: a very long line is drawn smaller and stretched.
        float widest = (MaxTextureSide - 8) / MathF.Max(1e-3f, line.Width / line.Height * 1.1f);
        if (size > widest)
        {
            size = MathF.Floor(widest);
            quantised = (int)(size * 8f);
        }
        var key = new TextureKey(text, fontPath, placedAdvance is not null, quantised, HanScript.Traditional);
        if (_textures.TryGetValue(key, out var node))
        {
            _textureOrder.Remove(node);
            _textureOrder.AddFirst(node);
            return node.Value.bitmap;
        }
        var bitmap = Rasterise(line, size);
        if (bitmap is null) return null;
        _textures[key] = _textureOrder.AddFirst((key, bitmap));
        _pixels += Weight(bitmap);
        while (_textures.Count > 1 && (_textures.Count > MaxTextures || _pixels > MaxTexturePixels))
        {
            var last = _textureOrder.Last!;
            _textureOrder.RemoveLast();
            _textures.Remove(last.Value.key);
            Unload(last.Value.bitmap);
        }
        return bitmap;
    }

    private unsafe Bitmap? Rasterise(ShapedLine line, float pixelSize)
    {
        float em = pixelSize / line.Height;
        // Room round the line box for what reaches out of it: Thai marks stacked above, tails of Arabic letters.
        float padX = MathF.Ceiling(pixelSize * 0.25f) + 2f;
        float padY = MathF.Ceiling(pixelSize * 0.5f) + 2f;
        int width = Math.Min(MaxTextureSide, (int)MathF.Ceiling(line.Width * em + 2 * padX));
        int height = Math.Min(MaxTextureSide, (int)MathF.Ceiling(pixelSize + 2 * padY));
        if (width <= 0 || height <= 0) return null;
        float baseline = padY + line.Ascent * em;

        using var coverage = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(coverage))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        using (var builder = new SKTextBlobBuilder())
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var run in line.Runs)
            {
                if (run.Glyphs.Length == 0) continue;
                using var font = new SKFont(run.Face.Typeface, em)
                {
                    Edging = SKFontEdging.Antialias,
                    Subpixel = true,
                    Hinting = SKFontHinting.Slight,
                };
                var buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
                var glyphs = buffer.Glyphs;
                var points = buffer.Positions;
                for (int g = 0; g < run.Glyphs.Length; g++)
                {
                    glyphs[g] = run.Glyphs[g];
                    points[g] = new SKPoint(padX + run.Positions[g].X * em, baseline + run.Positions[g].Y * em);
                }
            }
            using var blob = builder.Build();
            if (blob is not null) canvas.DrawText(blob, 0, 0, paint);
        }

        // White with the coverage as alpha: one texture serves every colour through the tint.
        var alpha = coverage.GetPixelSpan();
        int stride = coverage.RowBytes;
        var bitmap = new Bitmap { Width = width, Height = height, PadX = padX, PadY = padY, PixelSize = pixelSize };
        if (TextureAtlas.Takes(width, height))
        {
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                int row = y * stride, o = y * width * 4;
                for (int x = 0; x < width; x++)
                {
                    rgba[o + 4 * x] = rgba[o + 4 * x + 1] = rgba[o + 4 * x + 2] = 255;
                    rgba[o + 4 * x + 3] = alpha[row + x];
                }
            }
            if (_atlas.Add(rgba, width, height, Rendering.FilterMode.Bilinear) is { } cell)
            {
                bitmap.Cell = cell;
                bitmap.X = cell.X;
                bitmap.Y = cell.Y;
                return bitmap;
            }
        }
        // Too long a line for a page: a grey-and-alpha texture of its own, half the memory of RGBA.
        var pixels = new byte[width * height * 2];
        for (int y = 0; y < height; y++)
        {
            int row = y * stride, o = y * width * 2;
            for (int x = 0; x < width; x++)
            {
                pixels[o + 2 * x] = 255;
                pixels[o + 2 * x + 1] = alpha[row + x];
            }
        }
        var texture = RaylibRenderBackend.Upload(pixels, width, height, RL.PixelFormat.UncompressedGrayAlpha);
        if (texture.Id == 0) return null;
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
        bitmap.Own = texture;
        return bitmap;
    }

    /// <summary>What a line's image weighs against the budget: the bytes of its pixels, in grey-and-alpha pixels.</summary>
    private static long Weight(Bitmap bitmap) => (long)bitmap.Width * bitmap.Height * (bitmap.Cell is null ? 1 : 2);

    private void Unload(Bitmap bitmap)
    {
        _pixels -= Weight(bitmap);
        if (bitmap.Cell is { } cell) _atlas.Remove(cell);
        else if (bitmap.Own.Id != 0) RL.Raylib.UnloadTexture(bitmap.Own);
        bitmap.Cell = null;
        bitmap.Own = default;
    }

    public void Dispose()
    {
        foreach (var (_, bitmap) in _textureOrder) Unload(bitmap);
        _textureOrder.Clear();
        _textures.Clear();
        _shapedOrder.Clear();
        _shaped.Clear();
        _shaper.Dispose();
    }
}
