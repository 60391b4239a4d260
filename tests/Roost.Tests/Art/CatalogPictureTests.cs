using System.Text.RegularExpressions;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Tests.Art;

/// <summary>Every picture the catalogs name is one the game can load: its file or its painter.</summary>
public sealed partial class CatalogPictureTests : IDisposable
{
    private readonly string _oldRoot = AssetPaths.Root;

    public CatalogPictureTests()
    {
        AssetPaths.Root = Path.Combine(RepoRoot(), "assets");
        Resources.ClearCache();
        GameArt.ForgetCache();
        GameArt.RegisterResources();
    }

    public void Dispose()
    {
        AssetPaths.Root = _oldRoot;
        Resources.ClearCache();
        GameArt.ForgetCache();
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    [GeneratedRegex(@"Art/[A-Za-z0-9_/\-]+")]
    private static partial Regex ArtPath();

    /// <summary>Each catalog file with the picture paths written in it.</summary>
    public static IEnumerable<(string file, string path)> NamedPictures()
    {
        var folder = Path.Combine(RepoRoot(), "assets", "catalogs");
        foreach (var file in Directory.EnumerateFiles(folder).Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".csv", StringComparison.Ordinal)).Order())
            foreach (var path in ArtPath().Matches(File.ReadAllText(file)).Select(m => m.Value).Distinct())
                yield return (Path.GetFileName(file), path);
    }

    [Fact]
    public void Every_picture_any_catalog_names_loads()
    {
        var named = NamedPictures().ToList();
        Assert.NotEmpty(named);
        var missing = named.Where(n => Resources.Load<Sprite>(n.path) is null).Select(n => n.file + ": " + n.path).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {named.Count} pictures are missing:\n" + string.Join("\n", missing));
    }
}
