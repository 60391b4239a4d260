/*
 * Judges a font file by its structure alone and answers with the first problem found, in words, or
 * null when there is none. IsSound keeps one verdict per path and asks Problem only for a path it
 * has not seen; Problem opens the file, splits a collection into its faces, and passes each to
 * Face, which leaves the character map to CmapProblem. Read sets an absolute position every time,
 * so no check depends on where the last one left the stream. What does matter is that each size
 * test stands before the read or allocation it guards.
 */
using System.Buffers.Binary;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Looks over a TrueType/OpenType file (or a .ttc collection) before raylib, HarfBuzz or Skia read it: the
/// native readers trust the table directory and read past the end of a cut-short file, which takes the whole
/// program down. A file passes when its header and every face's table directory are whole, every table lies
/// inside the file, the tables the loaders need are there and the glyph index (loca) points inside glyf.
/// </summary>
internal static class FontFileCheck
{
    private const uint TagTrueType = 0x00010000, TagTrue = 0x74727565 /* true */, TagOtto = 0x4F54544F /* OTTO */;
    private const uint TagCollection = 0x74746366; /* ttcf */
    /// <summary>
    /// These caps bound the buffers sized from counts the file itself claims: 1024 table records
    /// take 16 KB, 256 face offsets 1 KB.
    /// </summary>
    private const int MaxTables = 1024;
    private const int MaxFaces = 256;

    /// <summary>
    /// Face looks these names up by indexer once this list has been checked, so dropping one here
    /// would turn a missing table into a KeyNotFoundException. Outline tables are tested separately
    /// because there is more than one valid set.
    /// </summary>
    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>
    /// Keyed by full path; a null value means the file passed, so presence has to be tested with
    /// TryGetValue. Entries are not removed, so a file replaced while the program runs keeps its
    /// first verdict.
    /// </summary>
    private static readonly Dictionary<string, string?> Verdicts = new(StringComparer.Ordinal);

    /// <summary>
    /// True when the file may be handed to the native loaders. The first refusal of a file is logged once;
    /// later asks (from any thread: the text warm-up asks too) are answered from memory.
    /// </summary>
    public static bool IsSound(string path)
    {
        var full = Path.GetFullPath(path);
        string? problem;
        // The file is read inside the lock, so two threads asking about one font cannot both check
        // it and both log; the price is that askers about other fonts wait too.
        lock (Verdicts)
        {
            if (Verdicts.TryGetValue(full, out problem)) return problem is null;
            problem = Problem(full);
            Verdicts[full] = problem;
        }
        if (problem is not null) Log.Warning($"Font '{full}' is damaged ({problem}); it is skipped and the next face is used");
        return problem is null;
    }

    /// <summary>Why the file cannot be loaded safely, or null when it can.</summary>
    public static string? Problem(string path)
    {
        // A file that ends early during a read lands in this catch as well, since
        // EndOfStreamException is an IOException.
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);
            return Problem(fs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + ex.Message;
        }
    }

    internal static string? Problem(Stream file)
    {
        long size = file.Length;
        if (size < 12) return $"it is {size} bytes long, too short for a font header";
        Span<byte> head = stackalloc byte[12];
        Read(file, 0, head);
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(head);
        // A single font is one face at offset 0; the null index keeps the "face n" prefix out of
        // its messages.
        if (tag != TagCollection) return Face(file, 0, size, null);

        uint faces = BinaryPrimitives.ReadUInt32BigEndian(head[8..]);
        if (faces == 0 || faces > MaxFaces) return $"the collection claims {faces} faces";
        long directoryEnd = 12 + 4L * faces;
        if (directoryEnd > size) return "the collection's face list runs past the end of the file";
        var offsets = new byte[4 * faces];
        Read(file, 12, offsets);
        for (int i = 0; i < faces; i++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(offsets.AsSpan(4 * i));
            if (Face(file, offset, size, i) is { } problem) return problem;
        }
        return null;
    }

    /// <summary>
    /// Offset counts from the start of the file. Both values are 32-bit in the file and held as
    /// long so that their sum cannot wrap.
    /// </summary>
    private readonly record struct Table(long Offset, long Length);

    /// <summary>
    /// Checks the face whose table directory starts at the given offset. Table offsets count from
    /// the start of the file even inside a collection, so they are compared with the whole size and
    /// the face's own offset is not added.
    /// </summary>
    private static string? Face(Stream file, long at, long size, int? index)
    {
        string where = index is { } i ? $"face {i}: " : "";
        if (at + 12 > size) return where + "the table directory starts past the end of the file";
        Span<byte> header = stackalloc byte[12];
        Read(file, at, header);
        uint version = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (version is not (TagTrueType or TagTrue or TagOtto)) return where + $"it is not a TrueType or OpenType font (starts with 0x{version:X8})";
        int count = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        if (count == 0 || count > MaxTables) return where + $"the table directory claims {count} tables";
        if (at + 12 + 16L * count > size) return where + "the table directory runs past the end of the file";

        var records = new byte[16 * count];
        Read(file, at + 12, records);
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        for (int t = 0; t < count; t++)
        {
            var r = records.AsSpan(16 * t, 16);
            string name = TagName(r[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(r[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(r[12..]);
            // With 32-bit sums, offset 4294967295 plus length 2 would wrap to 1 and pass; as long
            // it stays above the size.
            if (offset + length > size)
                return where + $"table '{name}' ({offset}+{length}) runs past the end of the file ({size} bytes)";
            // When a tag occurs twice the first record is kept, though the later one has still
            // been checked against the file size.
            tables.TryAdd(name, new Table(offset, length));
        }
        foreach (var name in Needed)
            if (!tables.ContainsKey(name)) return where + $"table '{name}' is missing";
        bool outlines = tables.ContainsKey("CFF ") || tables.ContainsKey("CFF2") || (tables.ContainsKey("glyf") && tables.ContainsKey("loca"));
        if (!outlines) return where + "it holds no glyph outlines (glyf and loca, or CFF)";

        var headTable = tables["head"];
        if (headTable.Length < 54) return where + "table 'head' is too short";
        Span<byte> headBytes = stackalloc byte[54];
        Read(file, headTable.Offset, headBytes);
        if (BinaryPrimitives.ReadUInt32BigEndian(headBytes[12..]) != 0x5F0F3CF5) return where + "table 'head' has no magic number";
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(headBytes[18..]);
        if (unitsPerEm is < 16 or > 16384) return where + $"table 'head' gives {unitsPerEm} units per em";
        // Judged further down, and only when glyf and loca are both present, because CFF outlines
        // do not use it.
        int locaFormat = BinaryPrimitives.ReadInt16BigEndian(headBytes[50..]);

        var maxp = tables["maxp"];
        if (maxp.Length < 6) return where + "table 'maxp' is too short";
        Span<byte> maxpBytes = stackalloc byte[6];
        Read(file, maxp.Offset, maxpBytes);
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxpBytes[4..]);
        if (glyphs == 0) return where + "it holds no glyphs";

        var hhea = tables["hhea"];
        if (hhea.Length < 36) return where + "table 'hhea' is too short";
        Span<byte> hheaBytes = stackalloc byte[36];
        Read(file, hhea.Offset, hheaBytes);
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hheaBytes[34..]);
        if (metrics == 0 || metrics > glyphs) return where + $"table 'hhea' gives {metrics} metrics for {glyphs} glyphs";
        // A full metric takes 4 bytes and each remaining glyph a 2-byte side bearing: 100 glyphs
        // with 90 metrics need 360 + 20 = 380 bytes. The test above keeps the second term from
        // going negative.
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return where + "table 'hmtx' is too short";

        if (CmapProblem(file, tables["cmap"]) is { } cmap) return where + cmap;

        if (tables.TryGetValue("glyf", out var glyf) && tables.TryGetValue("loca", out var loca))
        {
            if (locaFormat is not (0 or 1)) return where + $"table 'head' gives glyph index format {locaFormat}";
            int entry = locaFormat == 0 ? 2 : 4;
            // One entry more than there are glyphs, since a glyph's data ends where the next entry
            // begins: 100 glyphs in the short format need 202 bytes.
            if (loca.Length < (long)entry * (glyphs + 1)) return where + "table 'loca' is too short for its glyphs";
            var bytes = new byte[entry * (glyphs + 1)];
            Read(file, loca.Offset, bytes);
            long previous = 0;
            for (int g = 0; g <= glyphs; g++)
            {
                // The short format stores half the offset, so a stored 300 means byte 600.
                long offset = entry == 2 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(2 * g)) : BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4 * g));
                // Equal neighbours are allowed and mean a glyph without an outline, such as a
                // space; a falling offset would give a negative length.
                if (offset < previous || offset > glyf.Length) return where + $"glyph {g} lies outside table 'glyf'";
                previous = offset;
            }
        }
        return null;
    }

    /// <summary>The character map's subtables must start inside it (raylib follows them without looking).</summary>
    private static string? CmapProblem(Stream file, Table cmap)
    {
        if (cmap.Length < 4) return "table 'cmap' is too short";
        Span<byte> header = stackalloc byte[4];
        Read(file, cmap.Offset, header);
        int count = BinaryPrimitives.ReadUInt16BigEndian(header[2..]);
        if (count == 0) return "table 'cmap' has no subtables";
        if (4 + 8L * count > cmap.Length) return "table 'cmap' lists more subtables than it holds";
        var records = new byte[8 * count];
        Read(file, cmap.Offset + 4, records);
        Span<byte> sub = stackalloc byte[8];
        for (int i = 0; i < count; i++)
        {
            // Subtable offsets count from the start of cmap, not of the file.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(8 * i + 4));
            if (offset + 4 > cmap.Length) return "a subtable of 'cmap' starts outside it";
            Read(file, cmap.Offset + offset, sub[..4]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            // The length's place and width depend on the format, and the wider headers must fit
            // before they are read; -1 marks one that does not. An unlisted format yields 0, so
            // only its start is checked.
            long length = format switch
            {
                0 or 2 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(sub[2..]),
                8 or 10 or 12 or 13 => offset + 8 <= cmap.Length ? ReadLength32(file, cmap.Offset + offset, sub) : -1,
                14 => offset + 6 <= cmap.Length ? ReadLength32At2(file, cmap.Offset + offset, sub) : -1,
                _ => 0,
            };
            if (length < 0 || offset + length > cmap.Length) return $"a subtable of 'cmap' (format {format}) runs past its end";
        }
        return null;
    }

    /// <summary>
    /// Overwrites the scratch bytes, so the caller takes the format out first; it must also have
    /// checked that 8 bytes fit.
    /// </summary>
    private static long ReadLength32(Stream file, long at, Span<byte> scratch)
    {
        Read(file, at, scratch[..8]);
        return BinaryPrimitives.ReadUInt32BigEndian(scratch[4..]);
    }

    private static long ReadLength32At2(Stream file, long at, Span<byte> scratch)
    {
        Read(file, at, scratch[..6]);
        return BinaryPrimitives.ReadUInt32BigEndian(scratch[2..]);
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', which keeps the name readable in a log message and
    /// cannot make it equal a table name looked up here.
    /// </summary>
    private static string TagName(ReadOnlySpan<byte> tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = tag[i] is >= 0x20 and < 0x7F ? (char)tag[i] : '?';
        return new string(c);
    }

    private static void Read(Stream file, long at, Span<byte> into)
    {
        file.Position = at;
        file.ReadExactly(into);
    }
}
