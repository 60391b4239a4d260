using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Roost.Server.Content;

/// <summary>Where the server's content packs live.</summary>
public sealed class ContentOptions
{
    /// <summary>The folder of pack files (the game's "assets/ContentPacks" by default).</summary>
    public string Folder { get; set; } = "";
}

/// <summary>
/// The content catalog. A single writer: it hashes a pack file the first time it is asked for and again only when
/// the file's size or time changed, so requests never hash on their own. The records are rebuilt from the folder
/// at activation; nothing needs storing.
/// </summary>
public sealed class ContentCatalogGrain(IOptions<ContentOptions> options, ILogger<ContentCatalogGrain> logger) : Grain, IContentCatalogGrain
{
    public const string CatalogKey = "packs";
    public const string PackExtension = ".gdata";

    private readonly Dictionary<string, ContentPackRecord> _packs = new(StringComparer.Ordinal);

    public override Task OnActivateAsync(CancellationToken cancellationToken) => Refresh();

    public async Task<ContentPackRecord?> GetPack(string name)
    {
        if (!ContentPackNames.IsSafe(name) || !name.EndsWith(PackExtension, StringComparison.Ordinal)) return null;
        var path = Path.Combine(options.Value.Folder, name);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            _packs.Remove(name);
            return null;
        }
        if (_packs.TryGetValue(name, out var known) && known.Size == info.Length && known.LastModifiedUtc == info.LastWriteTimeUtc) return known;
        var record = await Hash(info);
        _packs[name] = record;
        return record;
    }

    public Task<IReadOnlyList<ContentPackRecord>> ListPacks() =>
        Task.FromResult<IReadOnlyList<ContentPackRecord>>(_packs.Values.OrderBy(p => p.Name, StringComparer.Ordinal).ToList());

    public async Task Refresh()
    {
        _packs.Clear();
        var folder = options.Value.Folder;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            logger.LogWarning("Content folder '{Folder}' does not exist; no content packs are served", folder);
            return;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*" + PackExtension))
        {
            var name = Path.GetFileName(file);
            if (!ContentPackNames.IsSafe(name)) continue;
            _packs[name] = await Hash(new FileInfo(file));
        }
        logger.LogInformation("{Count} content packs served from {Folder}", _packs.Count, folder);
    }

    private static async Task<ContentPackRecord> Hash(FileInfo info)
    {
        await using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        var sha = Convert.ToHexStringLower(await SHA256.HashDataAsync(stream));
        return new ContentPackRecord(info.Name, info.Length, sha, info.LastWriteTimeUtc);
    }
}

/// <summary>Plain pack names only: letters, digits, '_', '-', '.', no "..", no separators.</summary>
public static class ContentPackNames
{
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64 || name[0] == '.' || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }
}
