using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roost.Platform.Services.Content;

/// <summary>One file inside a pack, as its manifest lists it.</summary>
public sealed class ContentPackEntry
{
    [JsonPropertyName("path")] public string Path { get; set; } = "";
    [JsonPropertyName("size")] public long Size { get; set; }
    [JsonPropertyName("sha256")] public string Sha256 { get; set; } = "";
}

/// <summary>"manifest.json" at the root of a pack: its name, format and every file it holds.</summary>
public sealed class ContentPackManifest
{
    public const string FileName = "manifest.json";
    public const int CurrentFormat = 1;

    [JsonPropertyName("pack")] public string Pack { get; set; } = "";
    [JsonPropertyName("format")] public int Format { get; set; }
    [JsonPropertyName("entries")] public List<ContentPackEntry> Entries { get; set; } = new();
}

/// <summary>
/// A content pack on disk: a zip of PNG pictures and JSON files with a manifest. Opening checks the manifest
/// against the zip (safe names, every listed file present with its size); every read checks the file's SHA-256.
/// The file stays open for reading while the pack is open; reads may come from any thread.
/// </summary>
public sealed class ContentPackFile : IDisposable
{
    public const long MaxEntrySize = 16 * 1024 * 1024;

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ContentPackEntry> _entries;
    private readonly object _gate = new();

    private ContentPackFile(ZipArchive zip, ContentPackManifest manifest)
    {
        _zip = zip;
        Manifest = manifest;
        _entries = manifest.Entries.ToDictionary(e => e.Path, StringComparer.Ordinal);
    }

    public ContentPackManifest Manifest { get; }

    public bool Contains(string path) => _entries.ContainsKey(path);

    /// <summary>Opens a pack; null with the reason when it is not a pack this game can read.</summary>
    public static ContentPackFile? Open(string path, out string problem)
    {
        FileStream? file = null;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
            var manifestEntry = zip.GetEntry(ContentPackManifest.FileName);
            if (manifestEntry is null || manifestEntry.Length > MaxEntrySize) return Refuse(zip, "it has no manifest", out problem);
            ContentPackManifest? manifest;
            using (var s = manifestEntry.Open()) manifest = JsonSerializer.Deserialize<ContentPackManifest>(s);
            if (manifest is null || manifest.Format != ContentPackManifest.CurrentFormat || manifest.Entries is null)
                return Refuse(zip, "its manifest is not of format " + ContentPackManifest.CurrentFormat, out problem);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in manifest.Entries)
            {
                if (e is null || !ContentNames.IsSafeEntryPath(e.Path) || !seen.Add(e.Path))
                    return Refuse(zip, $"its manifest names an unsafe or repeated path '{e?.Path}'", out problem);
                if (!ContentHash.IsSha256Text(e.Sha256) || e.Size < 0 || e.Size > MaxEntrySize)
                    return Refuse(zip, $"its manifest entry '{e.Path}' has no usable size or SHA-256", out problem);
                if (zip.GetEntry(e.Path) is not { } z || z.Length != e.Size)
                    return Refuse(zip, $"'{e.Path}' is missing or of another size", out problem);
            }
            problem = "";
            return new ContentPackFile(zip, manifest);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            file?.Dispose();
            problem = ex.GetType().Name + ": " + ex.Message;
            return null;
        }
    }

    private static ContentPackFile? Refuse(ZipArchive zip, string why, out string problem)
    {
        zip.Dispose();
        problem = why;
        return null;
    }

    /// <summary>The bytes of a listed file, checked against its SHA-256; null with the reason otherwise.</summary>
    public byte[]? Read(string path, out string problem)
    {
        if (!_entries.TryGetValue(path, out var listed))
        {
            problem = "not found: " + path;
            return null;
        }
        try
        {
            byte[] bytes;
            lock (_gate)
            {
                var entry = _zip.GetEntry(path);
                if (entry is null) { problem = "not found: " + path; return null; }
                bytes = new byte[listed.Size];
                using var s = entry.Open();
                s.ReadExactly(bytes);
            }
            if (ContentHash.Sha256(bytes) != listed.Sha256)
            {
                problem = $"'{path}' does not match its SHA-256";
                return null;
            }
            problem = "";
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ObjectDisposedException)
        {
            problem = $"'{path}' could not be read: {ex.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate) _zip.Dispose();
    }

    /// <summary>Builds a pack file from (path, bytes) files; the manifest is written first. Used by the packer and tests.</summary>
    public static byte[] Build(string packName, IEnumerable<(string path, byte[] bytes)> files)
    {
        var list = files.OrderBy(f => f.path, StringComparer.Ordinal).ToList();
        var manifest = new ContentPackManifest
        {
            Pack = packName,
            Format = ContentPackManifest.CurrentFormat,
            Entries = list.Select(f => new ContentPackEntry { Path = f.path, Size = f.bytes.Length, Sha256 = ContentHash.Sha256(f.bytes) }).ToList(),
        };
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Fixed times, so the same files make the same bytes.
            var stamp = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
            void Add(string path, byte[] bytes)
            {
                var e = zip.CreateEntry(path, CompressionLevel.Optimal);
                e.LastWriteTime = stamp;
                using var s = e.Open();
                s.Write(bytes);
            }
            Add(ContentPackManifest.FileName, JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { WriteIndented = true }));
            foreach (var (path, bytes) in list) Add(path, bytes);
        }
        return memory.ToArray();
    }
}
