namespace Roost.Tests.Window;

/// <summary>
/// An assets folder for a child game (through ROOST_ASSETS) that is the repository's own except for a few
/// files: every other entry is a link to the real one, so nothing big is copied.
/// </summary>
internal static class StandInAssets
{
    public static string RepoAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>Makes the folder at <paramref name="root"/> with the given files (paths relative to assets/) replaced.</summary>
    public static string Create(string root, IReadOnlyDictionary<string, byte[]> replaced)
    {
        var real = RepoAssets();
        var keys = replaced.Keys.Select(k => k.Replace('\\', '/')).ToList();
        Mirror(real, root, "", keys, replaced);
        return root;
    }

    private static void Mirror(string real, string root, string relative, List<string> replacedPaths, IReadOnlyDictionary<string, byte[]> replaced)
    {
        Directory.CreateDirectory(Path.Combine(root, relative));
        foreach (var entry in new DirectoryInfo(Path.Combine(real, relative)).EnumerateFileSystemInfos())
        {
            var child = relative.Length == 0 ? entry.Name : relative + "/" + entry.Name;
            var target = Path.Combine(root, child);
            if (replacedPaths.Contains(child)) continue;
            if (replacedPaths.Any(p => p.StartsWith(child + "/", StringComparison.Ordinal)))
                Mirror(real, root, child, replacedPaths, replaced);
            else if (entry is DirectoryInfo) Directory.CreateSymbolicLink(target, entry.FullName);
            else File.CreateSymbolicLink(target, entry.FullName);
        }
        foreach (var (path, bytes) in replaced)
        {
            var p = path.Replace('\\', '/');
            if ((Path.GetDirectoryName(p) ?? "").Replace('\\', '/') == relative)
                File.WriteAllBytes(Path.Combine(root, p), bytes);
        }
    }
}
