using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// TTF fonts loaded once per file with the glyphs the shipped languages need: Latin with Latin-1 and
/// Extended-A/B, Vietnamese, Cyrillic, punctuation and currency signs. Other scripts come with their own fonts.
/// raylib rasterises every glyph at load; a glyph goes onto the shared texture pages the first time it is
/// drawn, so text and sprites draw from the same texture and only the glyphs in use take texture memory.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled with bilinear filtering.</summary>
    public const int LoadSize = 64;

    /// <summary>Transparent pixels round each glyph, as raylib leaves them in its own atlas and draws them.</summary>
    public const int GlyphPadding = 4;

    public const string DefaultFontFile = "NotoSans-Regular.ttf";

    // Only what the shipped texts and typed names in these languages use: every glyph costs atlas space in
    // the renderer's memory. Anything else (other scripts, combining marks, rare letters) is drawn shaped.
    private static readonly (int first, int last)[] Ranges =
    {
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1 Supplement
        (0x0100, 0x017F), // Latin Extended-A
        (0x01A0, 0x01A1), // Vietnamese horned o
        (0x01AF, 0x01B0), // Vietnamese horned u
        (0x0400, 0x045F), // Cyrillic: Russian and its neighbours
        (0x1EA0, 0x1EF9), // Vietnamese
        (0x2010, 0x2027), // dashes, quotes, bullets, ellipsis
        (0x2030, 0x203A), // per mille, primes, angle quotes
        (0x20A0, 0x20C0), // Currency Symbols
        (0x2122, 0x2122), // trade mark
        (0x2190, 0x2193), // arrows
    };

    internal sealed class Entry
    {
        public RL.Font Font;
        /// <summary>Loaded here (glyphs on the shared pages); false for raylib's built-in font, which has a texture of its own.</summary>
        public bool Owned;
        public FontCache? Cache;
        /// <summary>raylib's advances of this font, for big text drawn through the shaped-text path.</summary>
        public Func<int, float>? Advances;
        /// <summary>Glyph index by codepoint, -1 where the font has none.</summary>
        public int[] Indices = Array.Empty<int>();
        /// <summary>The glyph raylib draws for a codepoint the font lacks ('?' when it has one).</summary>
        public int Fallback;
        /// <summary>Each glyph's cell on the shared pages once drawn (owned fonts only).</summary>
        public TextureAtlas.Cell?[] Cells = Array.Empty<TextureAtlas.Cell?>();
        /// <summary>Glyphs that could not be placed on a page; they are not drawn.</summary>
        public bool[] Unplaced = Array.Empty<bool>();

        /// <summary>raylib's glyph for a codepoint: the first with that value, else the fallback.</summary>
        public int IndexOf(int codepoint) =>
            (uint)codepoint < (uint)Indices.Length && Indices[codepoint] >= 0 ? Indices[codepoint] : Fallback;
    }

    private static bool[]? _covered;

    /// <summary>
    /// True when the atlas can draw every character of the text as it stands: no other script, no
    /// combining marks (raylib does not place them on their letters).
    /// </summary>
    public static bool Covers(ReadOnlySpan<char> text)
    {
        var covered = _covered ??= BuildCoverage();
        foreach (char ch in text)
            if (!covered[ch]) return false;
        return true;
    }

    private static bool[] BuildCoverage()
    {
        var covered = new bool[0x10000];
        for (int c = 0; c < 0x20; c++) covered[c] = true;
        foreach (int c in Codepoints) covered[c] = true;
        return covered;
    }

    private readonly TextureAtlas _atlas;
    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    private byte[] _glyphPixels = Array.Empty<byte>();

    public FontCache(TextureAtlas atlas) => _atlas = atlas;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Entry? _builtIn;
    private static int[]? _codepoints;

    public static int[] Codepoints
    {
        get
        {
            if (_codepoints is not null) return _codepoints;
            var list = new List<int>();
            foreach (var (first, last) in Ranges)
                for (int c = first; c <= last; c++) list.Add(c);
            return _codepoints = list.ToArray();
        }
    }

    public static string DefaultFontPath => Path.Combine(AssetPaths.Root, "fonts", DefaultFontFile);

    /// <summary>The raylib font for a game font: its file, or the shipped default when it names none.</summary>
    public RL.Font Resolve(Rendering.Font? font) => EntryOf(font).Font;

    public Entry EntryOf(Rendering.Font? font)
    {
        font ??= Rendering.Font.Default;
        if (font.BackendHandle is Entry cached && cached.Cache == this) return cached;
        var entry = Load(font.FilePath ?? DefaultFontPath);
        font.BackendHandle = entry;
        return entry;
    }

    /// <summary>
    /// The texture and source rectangle raylib draws a glyph from: its rectangle with the padding round it,
    /// placed on a shared page on first use. False when there is nothing to draw.
    /// </summary>
    public unsafe bool GlyphSource(Entry entry, int index, out RL.Texture2D texture, out RL.Rectangle source)
    {
        var font = entry.Font;
        var rec = font.Recs[index];
        float pad = font.GlyphPadding;
        if (!entry.Owned)
        {
            texture = font.Texture;
            source = new RL.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            return true;
        }
        var cell = entry.Cells[index];
        if (cell?.Page is null)
        {
            cell = entry.Unplaced[index] ? null : Place(entry, index);
            if (cell is null)
            {
                texture = default;
                source = default;
                return false;
            }
        }
        texture = cell.Texture;
        source = new RL.Rectangle(cell.X, cell.Y, cell.Width, cell.Height);
        return true;
    }

    /// <summary>The glyph in white with its coverage as alpha, padded with transparent white, onto a page.</summary>
    private unsafe TextureAtlas.Cell? Place(Entry entry, int index)
    {
        ref readonly var image = ref entry.Font.Glyphs[index].Image;
        int w = image.Width + 2 * GlyphPadding, h = image.Height + 2 * GlyphPadding;
        var pixels = TransparentWhite(ref _glyphPixels, w, h);
        if (!LayGlyph(in image, pixels, w, GlyphPadding, GlyphPadding))
        {
            // Nothing to draw (a glyph the file lacks): raylib would draw only its transparent padding.
            entry.Unplaced[index] = true;
            return null;
        }
        var cell = _atlas.Add(pixels, w, h, Rendering.FilterMode.Bilinear);
        if (cell is null)
        {
            entry.Unplaced[index] = true;
            if (_warned.Add("glyph")) Log.Warning($"A glyph of {LoadSize} px could not be placed on a texture page; some text will be missing");
            return null;
        }
        entry.Cells[index] = cell;
        return cell;
    }

    /// <summary>Width × height RGBA pixels of transparent white, in the scratch array (grown when short).</summary>
    internal static Span<byte> TransparentWhite(ref byte[] scratch, int width, int height)
    {
        int bytes = width * height * 4;
        if (scratch.Length < bytes) scratch = new byte[bytes];
        var pixels = scratch.AsSpan(0, bytes);
        for (int i = 0; i < bytes; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = 0;
        }
        return pixels;
    }

    /// <summary>
    /// A glyph image's coverage laid into white RGBA pixels (rows of <paramref name="width"/>) as alpha, its
    /// top-left pixel at (<paramref name="x0"/>, <paramref name="y0"/>), as a white glyph drawn over what is
    /// there; false when the glyph has no image.
    /// </summary>
    internal static unsafe bool LayGlyph(in RL.Image image, Span<byte> rgba, int width, int x0, int y0)
    {
        int channels = image.Format switch
        {
            RL.PixelFormat.UncompressedGrayscale => 1,
            RL.PixelFormat.UncompressedGrayAlpha => 2,
            _ => 0,
        };
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || channels == 0) return false;
        var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels);
        for (int y = 0; y < image.Height; y++)
        {
            int row = ((y0 + y) * width + x0) * 4 + 3;
            for (int x = 0; x < image.Width; x++)
            {
                int a = coverage[(y * image.Width + x) * channels + channels - 1];
                if (a == 0) continue;
                int under = rgba[row + 4 * x];
                rgba[row + 4 * x] = (byte)(under + a - (under * a + 127) / 255);
            }
        }
        return true;
    }

    private Entry Load(string path)
    {
        var full = Path.GetFullPath(path);
        if (_byPath.TryGetValue(full, out var e)) return e;
        // A damaged file would crash raylib's reader: the next face in line stands in for it.
        foreach (var candidate in Candidates(full))
        {
            if (!File.Exists(candidate) || !FontFileCheck.IsSound(candidate)) continue;
            if (_byPath.TryGetValue(candidate, out e) && e.Owned)
            {
                _byPath[full] = e;
                return e;
            }
            if (LoadGlyphs(candidate) is { } font)
            {
                e = NewEntry(font, owned: true);
                _byPath[candidate] = e;
                _byPath[full] = e;
                return e;
            }
            if (_warned.Add(candidate)) Log.Warning($"Font '{candidate}' could not be loaded");
        }
        if (_warned.Add(full)) Log.Warning($"Font '{full}' could not be loaded; using the built-in font");
        e = BuiltIn();
        _byPath[full] = e;
        return e;
    }

    /// <summary>The file, then the shipped default face, then the system's Noto Sans of the same weight.</summary>
    internal static IEnumerable<string> Candidates(string full)
    {
        yield return full;
        var shipped = Path.GetFullPath(DefaultFontPath);
        if (shipped != full) yield return shipped;
        string weight = Path.GetFileNameWithoutExtension(full).Contains("Bold", StringComparison.OrdinalIgnoreCase) ? "Bold" : "Regular";
        foreach (var pattern in TextShaper.LatinFiles)
        {
            var system = pattern.Replace("{w}", weight, StringComparison.Ordinal);
            if (system != full && system != shipped) yield return system;
        }
    }

    private Entry BuiltIn() => _builtIn ??= NewEntry(RL.Raylib.GetFontDefault(), owned: false);

    /// <summary>
    /// raylib's glyphs of a TTF or OTF file at <see cref="LoadSize"/>, with the metrics and rectangle sizes it
    /// would give them, but no atlas texture: the glyphs go onto the shared pages when drawn. Null when the
    /// file gives none.
    /// </summary>
    private static unsafe RL.Font? LoadGlyphs(string path)
    {
        // raylib reads only these two kinds as outline fonts.
        var kind = Path.GetExtension(path);
        if (!kind.Equals(".ttf", StringComparison.OrdinalIgnoreCase) && !kind.Equals(".otf", StringComparison.OrdinalIgnoreCase)) return null;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = Codepoints;
        RL.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.Raylib.LoadFontData(data, file.Length, LoadSize, cps, codepoints.Length, RL.FontType.Default);
        if (glyphs == null) return null;
        var recs = (RL.Rectangle*)RL.Raylib.MemAlloc((uint)(codepoints.Length * sizeof(RL.Rectangle)));
        for (int i = 0; i < codepoints.Length; i++)
            recs[i] = new RL.Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
        return new RL.Font
        {
            BaseSize = LoadSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            // raylib measures only fonts with a texture; the glyphs are drawn from the pages, never from this.
            Texture = new RL.Texture2D
            {
                Id = RL.Rlgl.GetTextureIdDefault(),
                Width = 1,
                Height = 1,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            },
        };
    }

    private unsafe Entry NewEntry(RL.Font font, bool owned)
    {
        int count = Math.Max(0, font.GlyphCount), highest = -1, fallback = 0;
        for (int i = 0; i < count; i++) highest = Math.Max(highest, font.Glyphs[i].Value);
        var indices = new int[highest + 1];
        Array.Fill(indices, -1);
        for (int i = count - 1; i >= 0; i--)
        {
            int value = font.Glyphs[i].Value;
            if (value >= 0) indices[value] = i;
        }
        // raylib falls back to the last '?' it passes on its search, which is the only one.
        for (int i = 0; i < count; i++)
            if (font.Glyphs[i].Value == '?') fallback = i;
        return new Entry
        {
            Font = font,
            Owned = owned,
            Cache = this,
            Indices = indices,
            Fallback = fallback,
            Cells = owned ? new TextureAtlas.Cell?[count] : Array.Empty<TextureAtlas.Cell?>(),
            Unplaced = owned ? new bool[count] : Array.Empty<bool>(),
        };
    }

    public unsafe void Dispose()
    {
        foreach (var e in _byPath.Values.Distinct())
        {
            if (e.Owned)
            {
                foreach (var cell in e.Cells)
                    if (cell is not null) _atlas.Remove(cell);
                RL.Raylib.UnloadFontData(e.Font.Glyphs, e.Font.GlyphCount);
                RL.Raylib.MemFree(e.Font.Recs);
            }
            e.Cache = null;
        }
        _byPath.Clear();
        _glyphPixels = Array.Empty<byte>();
    }
}

/// <summary>
/// raylib's layout of one text (DrawTextEx's, without extra spacing) in the font's own pixels: each glyph to
/// draw with its pen position and line. Spaces and tabs only advance, a line feed starts the next line, and
/// the text ends at a NUL as raylib's C string would.
/// </summary>
internal unsafe ref struct GlyphWalk
{
    private readonly FontCache.Entry _entry;
    private readonly ReadOnlySpan<char> _text;
    private int _at, _line;
    private float _pen;

    public GlyphWalk(FontCache.Entry entry, ReadOnlySpan<char> text)
    {
        _entry = entry;
        _text = text;
    }

    public bool Next(out int index, out float pen, out int line)
    {
        var font = _entry.Font;
        while (_at < _text.Length)
        {
            System.Text.Rune.DecodeFromUtf16(_text[_at..], out var rune, out int used);
            _at += used;
            int codepoint = rune.Value;
            if (codepoint == 0) break;
            if (codepoint == '\n')
            {
                _line++;
                _pen = 0;
                continue;
            }
            int i = _entry.IndexOf(codepoint);
            float here = _pen;
            int advance = font.Glyphs[i].AdvanceX;
            _pen += advance == 0 ? font.Recs[i].Width : advance;
            if (codepoint == ' ' || codepoint == '\t') continue;
            index = i;
            pen = here;
            line = _line;
            return true;
        }
        _at = _text.Length;
        index = 0;
        pen = 0;
        line = 0;
        return false;
    }
}
