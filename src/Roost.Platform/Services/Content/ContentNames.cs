namespace Roost.Platform.Services.Content;

/// <summary>
/// Names that reach the file system or a URL from a content catalog, a manifest or a server: a pack name and the
/// paths of the entries inside a pack. Only plain names are let through, so none of them can point outside the
/// folder it is joined to.
/// </summary>
public static class ContentNames
{
    public const int MaxPackNameLength = 64;
    public const int MaxEntryPathLength = 200;

    /// <summary>A pack name: 1 to 64 letters, digits, '_', '-' or '.', not starting with '.', never "..".</summary>
    public static bool IsSafePackName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxPackNameLength) return false;
        if (name[0] == '.' || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>
    /// An entry path inside a pack: segments of safe names joined by '/', no empty segment, no ".." or "."
    /// segment, no backslash, no leading '/', no drive letter.
    /// </summary>
    public static bool IsSafeEntryPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxEntryPathLength) return false;
        foreach (var segment in path.Split('/'))
            if (!IsSafePackName(segment)) return false;
        return true;
    }

    /// <summary>
    /// Joins a checked entry path to a folder and makes sure the result stays inside it; null when it would not.
    /// </summary>
    public static string? PathInside(string folder, string entryPath)
    {
        if (!IsSafeEntryPath(entryPath)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, entryPath.Replace('/', Path.DirectorySeparatorChar)));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
