using System.Buffers.Binary;
using System.Globalization;
using Roost.Platform.Rendering;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Roost.Platform.RaylibBackend;

/// <summary>One face of a font file, opened for HarfBuzz (shaping) and for Skia (drawing).</summary>
internal sealed class ShapingFace : IDisposable
{
    private ShapingFace(string path, int index, HB.Blob blob, HB.Face face, HB.Font font, SKTypeface typeface)
    {
        Path = path;
        Index = index;
        _blob = blob;
        _face = face;
        Font = font;
        Typeface = typeface;
        UnitsPerEm = face.UnitsPerEm;
        ReadVerticalMetrics(face, out Ascent, out Descent);
    }

    private readonly HB.Blob _blob;
    private readonly HB.Face _face;

    public string Path { get; }
    public int Index { get; }
    public HB.Font Font { get; }
    public SKTypeface Typeface { get; }
    public int UnitsPerEm { get; }

    /// <summary>hhea ascender and descender in ems (descender positive), the numbers raylib sizes its atlas by.</summary>
    public readonly float Ascent, Descent;

    public string Label => System.IO.Path.GetFileName(Path) + (Index > 0 ? "#" + Index : "");

    public bool Has(int codepoint) => Font.TryGetGlyph(codepoint, out uint glyph) && glyph != 0;

    public ushort GlyphOf(int codepoint) => Font.TryGetGlyph(codepoint, out uint glyph) ? (ushort)glyph : (ushort)0;

    /// <summary>The face, or null (with the reason) when the file is missing or unreadable.</summary>
    public static ShapingFace? TryOpen(string path, int index, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            problem = "the file is missing";
            return null;
        }
        HB.Blob? blob = null;
        HB.Face? face = null;
        HB.Font? font = null;
        try
        {
            blob = HB.Blob.FromFile(path);
            face = new HB.Face(blob, index);
            var typeface = face.GlyphCount > 0 && face.UnitsPerEm > 0 ? SKTypeface.FromFile(path, index) : null;
            if (typeface is null)
            {
                problem = "it holds no usable face " + index;
                face.Dispose();
                blob.Dispose();
                return null;
            }
            font = new HB.Font(face);
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            return new ShapingFace(path, index, blob, face, font, typeface);
        }
        catch (Exception ex)
        {
            problem = ex.Message;
            font?.Dispose();
            face?.Dispose();
            blob?.Dispose();
            return null;
        }
    }

    private static void ReadVerticalMetrics(HB.Face face, out float ascent, out float descent)
    {
        float upem = face.UnitsPerEm;
        using var hhea = face.ReferenceTable(HB.Tag.Parse("hhea"));
        var data = hhea.AsSpan();
        if (data.Length >= 8)
        {
            ascent = BinaryPrimitives.ReadInt16BigEndian(data[4..]) / upem;
            descent = -BinaryPrimitives.ReadInt16BigEndian(data[6..]) / upem;
        }
        else
        {
            ascent = 0.8f;
            descent = 0.2f;
        }
        if (ascent + descent <= 0.01f)
        {
            ascent = 0.8f;
            descent = 0.2f;
        }
    }

    /// <summary>The family name Skia reads from the face (to tell the regions of a CJK collection apart).</summary>
    public string Family => Typeface.FamilyName ?? "";

    public void Dispose()
    {
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
    }
}

/// <summary>Glyphs of one font in visual order, positioned in ems from the start of the line (y down).</summary>
internal sealed class ShapedRun
{
    public required ShapingFace Face;
    public required ushort[] Glyphs;
    public required SKPoint[] Positions;
}

/// <summary>A shaped line: runs in visual order; sizes in ems of the line's own font.</summary>
internal sealed class ShapedLine
{
    public required ShapedRun[] Runs;
    public required float Width;
    /// <summary>Ascent and descent of the line's own font; their sum is the drawn font size, as for raylib.</summary>
    public required float Ascent, Descent;
    public float Height => Ascent + Descent;
}

/// <summary>
/// Turns a line of text into positioned glyphs. Each character takes the first font of the chain that has
/// it: the text's own font, Noto Sans, then the system's Noto Arabic, Thai and CJK fonts. Runs get a
/// direction from a small bidirectional pass (Arabic right to left, numbers and Latin inside it left to right)
/// and are shaped with HarfBuzz, so Arabic letters join and Thai marks stack. Font files are opened once; a
/// missing one is logged once and skipped.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private const string SystemNoto = "/usr/share/fonts/truetype/noto";
    private const string SystemNotoOpenType = "/usr/share/fonts/opentype/noto";

    /// <summary>Where the fallbacks are looked for, first found wins; "{w}" is Regular or Bold.</summary>
    internal static readonly string[] LatinFiles = { SystemNoto + "/NotoSans-{w}.ttf" };
    internal static readonly string[] ArabicFiles = { SystemNoto + "/NotoSansArabic-{w}.ttf", SystemNoto + "/NotoNaskhArabic-{w}.ttf" };
    internal static readonly string[] ThaiFiles = { SystemNoto + "/NotoSansThai-{w}.ttf", SystemNoto + "/NotoSansThaiLooped-{w}.ttf" };
    internal static readonly string[] CjkFiles =
    {
        SystemNotoOpenType + "/NotoSansCJK-{w}.ttc",
        SystemNotoOpenType + "/NotoSansCJKsc-{w}.otf",
        "/usr/share/fonts/truetype/noto/NotoSansCJK-{w}.ttc",
    };

    private enum Region { Chinese, Japanese, Korean, ChineseTraditional }

    /// <summary>
    /// A font and its fallbacks. The fallbacks open on first need: Latin text never pays for the Arabic, Thai
    /// and CJK faces (the CJK collection alone holds many faces).
    /// </summary>
    private sealed class Chain
    {
        public required ShapingFace Own;
        public required Func<ShapingFace?[]> OpenFallbacks; // Latin, Arabic, Thai
        public required Func<ShapingFace?[]> OpenCjk;       // by Region
        private ShapingFace?[]? _fallbacks, _cjk;
        public ShapingFace?[] Fallbacks => _fallbacks ??= OpenFallbacks();
        public ShapingFace?[] Cjk => _cjk ??= OpenCjk();
    }

    private readonly Dictionary<(string, int), ShapingFace?> _faces = new();
    private readonly Dictionary<string, Chain?> _chains = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<int> _missingGlyphs = new();
    private readonly string _defaultFontPath;

    public TextShaper(string defaultFontPath) => _defaultFontPath = defaultFontPath;

    /// <summary>Shapes a line drawn with the font file (null for the default font); null when no font opens at all.</summary>
    public ShapedLine? Shape(string text, string? fontPath)
    {
        var chain = ChainFor(fontPath ?? _defaultFontPath);
        if (chain is null) return null;

        var cps = new List<(int cp, int start, int length)>(text.Length);
        for (int i = 0; i < text.Length;)
        {
            int cp, n = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                n = 2;
            }
            else cp = text[i];
            cps.Add((cp, i, n));
            i += n;
        }

        var region = RegionOf(cps);
        var faces = new ShapingFace[cps.Count];
        for (int i = 0; i < cps.Count; i++) faces[i] = PickFace(chain, region, cps[i].cp, i > 0 ? faces[i - 1] : null);
        var levels = BidiLevels(cps);

        // Runs of one font and one level, in logical order.
        var runs = new List<(int first, int count, ShapingFace face, int level)>();
        for (int i = 0; i < cps.Count;)
        {
            int j = i + 1;
            while (j < cps.Count && faces[j] == faces[i] && levels[j] == levels[i]) j++;
            runs.Add((i, j - i, faces[i], levels[i]));
            i = j;
        }
        var order = VisualOrder(runs.ConvertAll(r => r.level));

        var shaped = new ShapedRun[runs.Count];
        float pen = 0;
        using var buffer = new HB.Buffer();
        for (int k = 0; k < order.Length; k++)
        {
            var run = runs[order[k]];
            int start = cps[run.first].start;
            var last = cps[run.first + run.count - 1];
            int length = last.start + last.length - start;
            buffer.ClearContents();
            buffer.AddUtf16(text, start, length);
            buffer.Direction = (run.level & 1) == 1 ? HB.Direction.RightToLeft : HB.Direction.LeftToRight;
            buffer.GuessSegmentProperties();
            run.face.Font.Shape(buffer);

            var infos = buffer.GlyphInfos;
            var positions = buffer.GlyphPositions;
            float upem = run.face.UnitsPerEm;
            var glyphs = new ushort[infos.Length];
            var points = new SKPoint[infos.Length];
            for (int g = 0; g < infos.Length; g++)
            {
                glyphs[g] = (ushort)infos[g].Codepoint;
                points[g] = new SKPoint(pen + positions[g].XOffset / upem, -positions[g].YOffset / upem);
                pen += positions[g].XAdvance / upem;
            }
            shaped[k] = new ShapedRun { Face = run.face, Glyphs = glyphs, Positions = points };
        }
        return new ShapedLine { Runs = shaped, Width = pen, Ascent = chain.Own.Ascent, Descent = chain.Own.Descent };
    }

    /// <summary>
    /// Glyphs of the text's own font placed at the given advances (in ems), one per character: big Latin
    /// text drawn sharp through Skia with exactly the widths raylib measures. Null when the font does not open.
    /// </summary>
    public ShapedLine? Place(string text, string? fontPath, Func<int, float> advance)
    {
        var chain = ChainFor(fontPath ?? _defaultFontPath);
        if (chain is null) return null;
        var glyphs = new List<ushort>(text.Length);
        var points = new List<SKPoint>(text.Length);
        float pen = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            glyphs.Add(chain.Own.GlyphOf(cp));
            points.Add(new SKPoint(pen, 0));
            pen += advance(cp);
        }
        var run = new ShapedRun { Face = chain.Own, Glyphs = glyphs.ToArray(), Positions = points.ToArray() };
        return new ShapedLine { Runs = new[] { run }, Width = pen, Ascent = chain.Own.Ascent, Descent = chain.Own.Descent };
    }

    /// <summary>The text's own font's ascent and descent in ems (raylib's line box), or null.</summary>
    public (float ascent, float descent)? MetricsOf(string? fontPath) =>
        ChainFor(fontPath ?? _defaultFontPath) is { } chain ? (chain.Own.Ascent, chain.Own.Descent) : null;

    // ---- fonts ----

    private Chain? ChainFor(string path)
    {
        if (_chains.TryGetValue(path, out var chain)) return chain;
        string weight = Path.GetFileNameWithoutExtension(path).Contains("Bold", StringComparison.OrdinalIgnoreCase) ? "Bold" : "Regular";
        var own = Open(path, 0) ?? Open(_defaultFontPath, 0) ?? First(LatinFiles, weight);
        if (own is null)
        {
            _chains[path] = null;
            return null;
        }
        chain = new Chain
        {
            Own = own,
            OpenFallbacks = () => new[]
            {
                Open(_defaultFontPath, 0) ?? First(LatinFiles, weight),
                First(ArabicFiles, weight, "Arabic", "fonts-noto-core"),
                First(ThaiFiles, weight, "Thai", "fonts-noto-core"),
            },
            OpenCjk = () =>
            {
                var cjkRegions = new ShapingFace?[4];
                var cjkFile = FirstExisting(CjkFiles, weight);
                if (cjkFile is not null) OpenCjk(cjkFile, cjkRegions);
                else Warn("cjk", $"No CJK font found ({Fill(CjkFiles[0], weight)}); Chinese, Japanese and Korean show as boxes. Install fonts-noto-cjk");
                return cjkRegions;
            },
        };
        _chains[path] = chain;
        return chain;
    }

    private static string Fill(string pattern, string weight) => pattern.Replace("{w}", weight, StringComparison.Ordinal);

    private static string? FirstExisting(string[] patterns, string weight)
    {
        foreach (var p in patterns)
        {
            var path = Fill(p, weight);
            if (File.Exists(path)) return path;
            if (weight != "Regular" && File.Exists(Fill(p, "Regular"))) return Fill(p, "Regular");
        }
        return null;
    }

    private ShapingFace? First(string[] patterns, string weight, string? script = null, string? package = null)
    {
        var path = FirstExisting(patterns, weight);
        var face = path is null ? null : Open(path, 0);
        if (face is null && script is not null)
            Warn(script, $"No {script} font found ({Fill(patterns[0], weight)}); {script} text shows as boxes. Install {package}");
        return face;
    }

    /// <summary>A collection holds a face per region; a single-region file serves all three.</summary>
    private void OpenCjk(string path, ShapingFace?[] regions)
    {
        var any = Open(path, 0);
        if (any is null) return;
        for (int index = 0; index < 16; index++)
        {
            var face = index == 0 ? any : Open(path, index, quiet: true);
            if (face is null) break;
            var family = face.Family;
            if (family.EndsWith(" SC", StringComparison.Ordinal)) regions[(int)Region.Chinese] ??= face;
            else if (family.EndsWith(" JP", StringComparison.Ordinal)) regions[(int)Region.Japanese] ??= face;
            else if (family.EndsWith(" KR", StringComparison.Ordinal)) regions[(int)Region.Korean] ??= face;
            else if (family.EndsWith(" TC", StringComparison.Ordinal)) regions[(int)Region.ChineseTraditional] ??= face;
        }
        // Without a traditional face the simplified one still has most of the characters.
        regions[(int)Region.ChineseTraditional] ??= regions[(int)Region.Chinese];
        for (int r = 0; r < regions.Length; r++) regions[r] ??= any;
    }

    private ShapingFace? Open(string path, int index, bool quiet = false)
    {
        var full = Path.GetFullPath(path);
        if (_faces.TryGetValue((full, index), out var face)) return face;
        // A damaged file is refused (and logged) by the check before HarfBuzz or Skia could crash on it.
        if (File.Exists(full) && !FontFileCheck.IsSound(full))
        {
            _faces[(full, index)] = null;
            return null;
        }
        face = ShapingFace.TryOpen(full, index, out var problem);
        _faces[(full, index)] = face;
        if (face is null && !quiet) Warn(full + "#" + index, $"Font '{full}' could not be opened for shaping ({problem}); falling back");
        return face;
    }

    private void Warn(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }

    private ShapingFace PickFace(Chain chain, Region region, int cp, ShapingFace? previous)
    {
        // Marks and joiners stay with the letter they belong to; spaces and punctuation with their neighbour.
        if (previous is not null && (IsClusterContinuation(cp) || !IsLetterOrDigit(cp)) && previous.Has(cp)) return previous;
        if (chain.Own.Has(cp)) return chain.Own;
        foreach (var f in chain.Fallbacks)
            if (f is not null && f.Has(cp)) return f;
        if (chain.Cjk[(int)region] is { } cjk && cjk.Has(cp)) return cjk;
        if (previous is not null && IsClusterContinuation(cp)) return previous;
        if (!IsClusterContinuation(cp) && cp > ' ' && _missingGlyphs.Add(cp))
            Log.Warning($"No font has a glyph for U+{cp:X4}");
        return previous ?? chain.Own;
    }

    private static Region RegionOf(List<(int cp, int start, int length)> cps)
    {
        foreach (var (cp, _, _) in cps)
        {
            if (cp is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F) return Region.Japanese;
            if (cp is >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F) return Region.Korean;
        }
        return HanScript.Traditional ? Region.ChineseTraditional : Region.Chinese;
    }

    private static UnicodeCategory Category(int cp) => CharUnicodeInfo.GetUnicodeCategory(cp);

    private static bool IsClusterContinuation(int cp)
    {
        if (cp is 0x200C or 0x200D || cp is >= 0xFE00 and <= 0xFE0F) return true;
        var cat = Category(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private static bool IsLetterOrDigit(int cp)
    {
        var cat = Category(cp);
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber;
    }

    // ---- direction ----

    private enum Dir { L, R, Number, Mark, Neutral }

    private static Dir DirOf(int cp)
    {
        if (cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Dir.Number;
        if (IsClusterContinuation(cp)) return Dir.Mark;
        if (cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
            or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
            return Dir.R;
        return IsLetterOrDigit(cp) ? Dir.L : Dir.Neutral;
    }

    /// <summary>
    /// Embedding levels by a reduced form of the Unicode bidirectional rules: the first strong letter sets the
    /// line's direction; numbers run left to right and read as right-to-left for their surroundings unless
    /// they follow a left-to-right letter; spaces and punctuation take the direction their neighbours agree on.
    /// </summary>
    internal static int[] BidiLevels(IReadOnlyList<(int cp, int start, int length)> cps)
    {
        int n = cps.Count;
        var dirs = new Dir[n];
        bool rtl = false, decided = false;
        for (int i = 0; i < n; i++)
        {
            dirs[i] = DirOf(cps[i].cp);
            if (!decided && dirs[i] is Dir.L or Dir.R)
            {
                rtl = dirs[i] == Dir.R;
                decided = true;
            }
        }
        int baseLevel = rtl ? 1 : 0;
        Dir paragraph = rtl ? Dir.R : Dir.L;

        // One separator between two digits belongs to the number ("3.0.6", "1,250", "12:30"), so the number
        // keeps its order inside right-to-left text.
        for (int i = 1; i + 1 < n; i++)
            if (dirs[i] == Dir.Neutral && cps[i].cp is ('.' or ',' or ':' or '/') && dirs[i - 1] == Dir.Number && dirs[i + 1] == Dir.Number)
                dirs[i] = Dir.Number;

        // The direction each strong character or number shows to its neutral neighbours.
        var strong = new Dir?[n];
        Dir lastStrong = paragraph;
        for (int i = 0; i < n; i++)
        {
            switch (dirs[i])
            {
                case Dir.L: strong[i] = lastStrong = Dir.L; break;
                case Dir.R: strong[i] = lastStrong = Dir.R; break;
                case Dir.Number: strong[i] = lastStrong == Dir.L ? Dir.L : Dir.R; break;
            }
        }

        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            switch (dirs[i])
            {
                case Dir.L: levels[i] = rtl ? 2 : 0; break;
                case Dir.R: levels[i] = 1; break;
                case Dir.Number: levels[i] = strong[i] == Dir.L ? (rtl ? 2 : 0) : 2; break;
                case Dir.Mark: levels[i] = i > 0 ? levels[i - 1] : baseLevel; break;
                default:
                {
                    Dir before = paragraph, after = paragraph;
                    for (int b = i - 1; b >= 0; b--) if (strong[b] is { } d) { before = d; break; }
                    for (int a = i + 1; a < n; a++) if (strong[a] is { } d) { after = d; break; }
                    levels[i] = before != after ? baseLevel : before == Dir.R ? 1 : (rtl ? 2 : 0);
                    break;
                }
            }
        }
        // Marks on a neutral follow what the neutral became.
        for (int i = 1; i < n; i++) if (dirs[i] == Dir.Mark) levels[i] = levels[i - 1];
        return levels;
    }

    /// <summary>Indices of the runs left to right: from the highest level down, each stretch at or above it reversed.</summary>
    internal static int[] VisualOrder(IReadOnlyList<int> levels)
    {
        var order = new int[levels.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        if (order.Length < 2) return order;
        int max = levels.Max();
        int lowestOdd = levels.Where(l => (l & 1) == 1).DefaultIfEmpty(max + 1).Min();
        for (int level = max; level >= lowestOdd; level--)
        {
            for (int i = 0; i < order.Length;)
            {
                if (levels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < order.Length && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        return order;
    }

    public void Dispose()
    {
        foreach (var face in _faces.Values.Distinct()) face?.Dispose();
        _faces.Clear();
        _chains.Clear();
    }
}
