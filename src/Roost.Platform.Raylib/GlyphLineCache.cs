namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Lines of atlas text that stay on screen, each kept as one image on a shared page: its glyphs copied at
/// the places raylib lays them out, in the font's own pixels (where those places are whole pixels), so one
/// quad draws what a quad per glyph drew, sampled the same. A line is put together the second frame it is
/// drawn in, so text that changes every frame (a running count) stays glyph by glyph and costs nothing here.
/// Least recently drawn lines go first when there are too many or they take too many pixels.
/// </summary>
internal sealed class GlyphLineCache : IDisposable
{
    private const int MaxLines = 1024;
    /// <summary>Pixels the line images may take (8 MiB): some sixty labels of a few words at the font's size.</summary>
    private const long MaxPixels = 2L * 1024 * 1024;

    internal sealed class Line
    {
        public required FontCache.Entry Font;
        public required string Text;
        /// <summary>Its image, once put together; null until then, or when it cannot be.</summary>
        public TextureAtlas.Cell? Cell;
        /// <summary>The image's top-left corner from the line's top-left corner, in font pixels.</summary>
        public int Left, Top;
        public int FirstFrame, LastFrame;
        /// <summary>Nothing to gain or no room on a page: drawn glyph by glyph.</summary>
        public bool GlyphByGlyph;
        public LinkedListNode<Line>? Node;
    }

    private readonly TextureAtlas _atlas;
    private readonly Dictionary<FontCache.Entry, Dictionary<string, Line>> _byFont = new();
    private readonly LinkedList<Line> _order = new();
    private byte[] _scratch = Array.Empty<byte>();
    private long _pixels;

    public GlyphLineCache(TextureAtlas atlas) => _atlas = atlas;

    public int Count => _order.Count;

    /// <summary>Pixels of the lines' images.</summary>
    public long Pixels => _pixels;

    /// <summary>
    /// The line's image when it has one (put together now when this is a later frame than its first),
    /// else null: draw it glyph by glyph.
    /// </summary>
    public Line? Get(FontCache.Entry font, string text, int frame)
    {
        if (!font.Owned) return null;
        if (!_byFont.TryGetValue(font, out var lines)) _byFont[font] = lines = new Dictionary<string, Line>(StringComparer.Ordinal);
        if (!lines.TryGetValue(text, out var line))
        {
            // One glyph is one quad already; lines of a text are spaced in screen pixels, not font pixels.
            if (text.Length < 2 || text.Contains('\n')) return null;
            line = new Line { Font = font, Text = text, FirstFrame = frame, LastFrame = frame };
            line.Node = _order.AddFirst(line);
            lines[text] = line;
            Trim(frame);
            return null;
        }
        if (line.LastFrame != frame)
        {
            line.LastFrame = frame;
            _order.Remove(line.Node!);
            _order.AddFirst(line.Node!);
        }
        if (line.Cell?.Page is not null) return line;
        if (line.GlyphByGlyph || line.FirstFrame == frame) return null;
        Compose(line, frame);
        return line.Cell is null ? null : line;
    }

    /// <summary>The line's image if it has one now, without counting this as a use.</summary>
    public Line? Ready(FontCache.Entry font, string text) =>
        _byFont.TryGetValue(font, out var lines) && lines.TryGetValue(text, out var line) && line.Cell?.Page is not null ? line : null;

    private unsafe void Compose(Line line, int frame)
    {
        var entry = line.Font;
        var font = entry.Font;
        int pad = font.GlyphPadding;
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue, glyphs = 0;
        var walk = new GlyphWalk(entry, line.Text);
        while (walk.Next(out int index, out float pen, out _))
        {
            ref readonly var glyph = ref font.Glyphs[index];
            var image = glyph.Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) continue;
            int x = (int)pen + glyph.OffsetX - pad, y = glyph.OffsetY - pad;
            left = Math.Min(left, x);
            top = Math.Min(top, y);
            right = Math.Max(right, x + image.Width + 2 * pad);
            bottom = Math.Max(bottom, y + image.Height + 2 * pad);
            glyphs++;
        }
        int width = right - left, height = bottom - top;
        if (glyphs < 2 || !TextureAtlas.Takes(width, height))
        {
            line.GlyphByGlyph = true;
            return;
        }
        // Room for it among the lines, older ones leaving first; lines of this frame stay.
        _pixels += (long)width * height;
        Trim(frame);
        if (_pixels > MaxPixels)
        {
            _pixels -= (long)width * height;
            return;
        }

        // Where glyphs overlap, as one white glyph drawn over the other.
        var pixels = FontCache.TransparentWhite(ref _scratch, width, height);
        walk = new GlyphWalk(entry, line.Text);
        while (walk.Next(out int index, out float pen, out _))
        {
            ref readonly var glyph = ref font.Glyphs[index];
            FontCache.LayGlyph(in glyph.Image, pixels, width, (int)pen + glyph.OffsetX - left, glyph.OffsetY - top);
        }
        line.Cell = _atlas.Add(pixels, width, height, Rendering.FilterMode.Bilinear);
        if (line.Cell is null)
        {
            _pixels -= (long)width * height;
            line.GlyphByGlyph = true;
            return;
        }
        line.Left = left;
        line.Top = top;
    }

    /// <summary>Lets the least recently drawn lines go while there are too many or their images are too large.</summary>
    private void Trim(int frame)
    {
        while ((_order.Count > MaxLines || _pixels > MaxPixels) && _order.Last is { } last && last.Value.LastFrame != frame)
            Drop(last.Value);
    }

    private void Drop(Line line)
    {
        _order.Remove(line.Node!);
        if (_byFont.TryGetValue(line.Font, out var lines)) lines.Remove(line.Text);
        if (line.Cell is { } cell)
        {
            _pixels -= (long)cell.Width * cell.Height;
            _atlas.Remove(cell);
        }
        line.Cell = null;
    }

    public void Dispose()
    {
        while (_order.Last is { } last) Drop(last.Value);
        _byFont.Clear();
        _scratch = Array.Empty<byte>();
    }
}
