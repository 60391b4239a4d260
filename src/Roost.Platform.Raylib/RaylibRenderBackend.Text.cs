using System.Diagnostics;
using System.Numerics;
using Roost.Platform.Rendering;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Text: lines of glyphs from the font atlas, shaped lines (scripts that need shaping, drawn as one image each)
/// and the measures the layout asks for.
/// </summary>
public sealed partial class RaylibRenderBackend
{
    /// <summary>
    /// Above this many window pixels the 64-px atlas turns soft when scaled up, so big text is drawn through
    /// the shaped-text path instead (with raylib's own advances, so it measures the same).
    /// </summary>
    private const float SharpTextPixels = FontCache.LoadSize * 1.25f;

    private void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f || c.FontSize <= 0) return;
        var gameFont = c.Font ?? Font.Default;
        var entry = _fonts.EntryOf(gameFont);
        var font = entry.Font;
        float pixelSize = c.FontSize * _letterbox.Scale;
        bool atlas = FontCache.Covers(c.Text);
        if (UsesShaping(in c, gameFont))
        {
            try
            {
                ShapedTextCache.Bitmap? bitmap = null;
                if (!atlas) bitmap = _shapedText.Texture(c.Text, gameFont.FilePath, pixelSize);
                else if (AtlasAdvances(gameFont, font) is { } advances) bitmap = _shapedText.Texture(c.Text, gameFont.FilePath, pixelSize, advances);
                if (bitmap is not null)
                {
                    DrawShaped(in c, bitmap, pixelSize);
                    return;
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                ShapingUnavailable(ex);
            }
        }

        if (_lines.Get(entry, c.Text, _frame) is { Cell: { } cell } line)
        {
            // The line as one image, placed where its first pixel's glyph would be.
            float scale = c.FontSize / font.BaseSize;
            var topLeft = new Vector2(c.Position.X, Screen.DesignHeight - c.Position.Y);
            var src = new RL.Rectangle(cell.X, cell.Y, cell.Width, cell.Height);
            DrawAt(cell.Texture, src, topLeft, line.Left * scale, line.Top * scale, scale, -c.Rotation, ToRl(c.Color));
            return;
        }
        DrawGlyphs(in c, entry);
    }

    /// <summary>raylib's line spacing between lines of one text (its SetTextLineSpacing default).</summary>
    private const float LineSpacing = 2f;

    /// <summary>
    /// A line as raylib's DrawTextEx (or DrawTextPro, turned about its top-left corner) lays it out, glyph
    /// by glyph from wherever the glyph sits, so the glyphs share the batch with the sprites round them.
    /// </summary>
    private unsafe void DrawGlyphs(in DrawCommand c, FontCache.Entry entry)
    {
        var font = entry.Font;
        var topLeft = new Vector2(c.Position.X, Screen.DesignHeight - c.Position.Y);
        float size = c.FontSize, scale = size / font.BaseSize, pad = font.GlyphPadding;
        var tint = ToRl(c.Color);
        var walk = new GlyphWalk(entry, c.Text);
        while (walk.Next(out int index, out float pen, out int line))
        {
            if (!_fonts.GlyphSource(entry, index, out var tex, out var src)) continue;
            ref readonly var glyph = ref font.Glyphs[index];
            float gx = (pen + glyph.OffsetX - pad) * scale, gy = line * (size + LineSpacing) + (glyph.OffsetY - pad) * scale;
            DrawAt(tex, src, topLeft, gx, gy, scale, -c.Rotation, tint);
        }
    }

    /// <summary>
    /// An image drawn at <paramref name="scale"/> with its top-left corner (<paramref name="dx"/>,
    /// <paramref name="dy"/>) from a text's top-left corner, the whole turned about that corner.
    /// </summary>
    private void DrawAt(RL.Texture2D tex, RL.Rectangle src, Vector2 topLeft, float dx, float dy, float scale, float rotation, RL.Color tint)
    {
        var dest = new RL.Rectangle(topLeft.X, topLeft.Y, src.Width * scale, src.Height * scale);
        if (rotation == 0f)
        {
            dest.X += dx;
            dest.Y += dy;
            DrawPiece(tex, src, dest, Vector2.Zero, 0f, tint);
        }
        else DrawPiece(tex, src, dest, new Vector2(-dx, -dy), rotation, tint);
    }

    /// <summary>
    /// True when the text is shaped and drawn as a Skia bitmap: a script the atlas cannot draw, or atlas text
    /// too big for it to stay sharp.
    /// </summary>
    private bool UsesShaping(in DrawCommand c, Font gameFont) =>
        _shaping && (!FontCache.Covers(c.Text) || (c.FontSize * _letterbox.Scale > SharpTextPixels && gameFont.FilePath is not null));

    /// <summary>False once Skia or HarfBuzz failed to load: every text then goes through the atlas.</summary>
    private bool _shaping = true;

    private void ShapingUnavailable(Exception ex)
    {
        _shaping = false;
        Log.Warning($"Text shaping is unavailable ({ex.GetType().Name}: {ex.Message}); Arabic, Thai and CJK text will not draw right");
    }

    /// <summary>A rasterised line as a tinted quad whose line box starts at the command's top-left corner.</summary>
    private void DrawShaped(in DrawCommand c, ShapedTextCache.Bitmap bitmap, float pixelSize)
    {
        float scale = _letterbox.Scale;
        // Design units per texture pixel; the bitmap may be a size step off the wanted one.
        float unit = pixelSize / bitmap.PixelSize / scale;
        var at = new Vector2(c.Position.X, Screen.DesignHeight - c.Position.Y);
        var origin = new Vector2(bitmap.PadX * unit, bitmap.PadY * unit);
        if (c.Rotation == 0f && MathF.Abs(unit * scale - 1f) < 1e-3f)
        {
            // Whole window pixels keep the bitmap as sharp as it was drawn.
            float left = _letterbox.X + (at.X - origin.X) * scale, top = _letterbox.Y + (at.Y - origin.Y) * scale;
            at.X += (MathF.Round(left) - left) / scale;
            at.Y += (MathF.Round(top) - top) / scale;
        }
        var src = new RL.Rectangle(bitmap.X, bitmap.Y, bitmap.Width, bitmap.Height);
        var dest = new RL.Rectangle(at.X, at.Y, bitmap.Width * unit, bitmap.Height * unit);
        DrawPiece(bitmap.Texture, src, dest, origin, -c.Rotation, ToRl(c.Color));
    }

    /// <summary>The advance of each character as raylib measures it, in ems of the font's line box.</summary>
    private unsafe Func<int, float>? AtlasAdvances(Font gameFont, RL.Font font)
    {
        if (gameFont.BackendHandle is not FontCache.Entry { Owned: true } entry || font.BaseSize <= 0) return null;
        if (entry.Advances is { } cached) return cached;
        var metrics = _shapedText.Metrics(gameFont.FilePath);
        if (metrics is not { } m) return null;
        float height = m.ascent + m.descent, baseSize = font.BaseSize;
        return entry.Advances = cp =>
        {
            int index = RL.Raylib.GetGlyphIndex(font, cp);
            float advance = font.Glyphs[index].AdvanceX;
            if (advance == 0) advance = font.Recs[index].Width;
            return advance / baseSize * height;
        };
    }

    public unsafe Vector2 MeasureText(Font? font, ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, fontSize);
        if (_shaping && !FontCache.Covers(text))
        {
            try
            {
                if (ShapedWidth(font ?? Font.Default, text) is { } ems) return new Vector2(ems * fontSize, fontSize);
            }
            catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
            {
                ShapingUnavailable(ex);
            }
        }
        var f = _fonts.Resolve(font);
        var bytes = _utf8.Encode(text);
        fixed (byte* p = bytes)
            return RL.Raylib.MeasureTextEx(f, (sbyte*)p, fontSize, GlyphSpacing);
    }

    /// <summary>The width of a shaped line per unit of font size; remembered without allocating once known.</summary>
    private float? ShapedWidth(Font font, ReadOnlySpan<char> text)
    {
        var path = font.FilePath ?? "";
        if (!_shapedWidths.TryGetValue(path, out var widths))
            _shapedWidths[path] = widths = new Dictionary<string, float>(StringComparer.Ordinal);
        var lookup = widths.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out float known)) return known;
        var line = _shapedText.Line(text.ToString(), font.FilePath);
        if (line is null) return null;
        if (widths.Count >= 4096) widths.Clear();
        float ems = line.Width / line.Height;
        lookup[text] = ems;
        return ems;
    }
}
