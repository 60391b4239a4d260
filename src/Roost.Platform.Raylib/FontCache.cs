using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// TTF fonts loaded once per file with the glyphs the shipped languages need: Latin with Latin-1 and
/// Extended-A/B, Vietnamese, Cyrillic, punctuation and currency signs. Other scripts come with their own fonts.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled with bilinear filtering.</summary>
    public const int LoadSize = 64;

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
        public bool Owned;
        public FontCache? Cache;
        /// <summary>raylib's advances of this font, for big text drawn through the shaped-text path.</summary>
        public Func<int, float>? Advances;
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

    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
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
    public RL.Font Resolve(Rendering.Font? font)
    {
        font ??= Rendering.Font.Default;
        if (font.BackendHandle is Entry cached && cached.Cache == this) return cached.Font;
        var entry = Load(font.FilePath ?? DefaultFontPath);
        font.BackendHandle = entry;
        return entry.Font;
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
            var font = RL.Raylib.LoadFontEx(candidate, LoadSize, Codepoints, Codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
                DropGlyphImages(font);
                e = new Entry { Font = font, Owned = true, Cache = this };
                _byPath[candidate] = e;
                _byPath[full] = e;
                return e;
            }
            if (font.Texture.Id != 0) RL.Raylib.UnloadFont(font);
            if (_warned.Add(candidate)) Log.Warning($"Font '{candidate}' could not be loaded");
        }
        if (_warned.Add(full)) Log.Warning($"Font '{full}' could not be loaded; using the built-in font");
        e = BuiltIn();
        _byPath[full] = e;
        return e;
    }

    /// <summary>
    /// raylib keeps every glyph's own bitmap after building the atlas; drawing and measuring need only the
    /// atlas and the glyph metrics, so the copies go.
    /// </summary>
    private static unsafe void DropGlyphImages(RL.Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.Image.Data == null) continue;
            RL.Raylib.UnloadImage(glyph.Image);
            glyph.Image = default;
        }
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

    private Entry BuiltIn() => _builtIn ??= new Entry { Font = RL.Raylib.GetFontDefault(), Owned = false, Cache = this };

    public void Dispose()
    {
        foreach (var e in _byPath.Values.Distinct())
        {
            if (e.Owned) RL.Raylib.UnloadFont(e.Font);
            e.Cache = null;
        }
        _byPath.Clear();
    }
}
