using System.Collections.Concurrent;
using Roost.Game.App.Art;
using Roost.Platform.Rendering;

namespace Roost.ArtTool;

/// <summary>
/// Writes every sprite of the game's look as a PNG under assets/Resources, using the game's own painters.
/// The output depends only on the painters, so running it again rewrites the same bytes.
///
///   dotnet run --project tools/Roost.ArtTool [-- --out DIR] [--sheet FILE] [--scene FILE] [--skins FILE] [--check]
///
/// --out    the Resources folder to write into (default: assets/Resources of this repository)
/// --sheet  also write a contact sheet of every asset, each half on a light and half on a dark ground
/// --scene  also write board-like previews, one per backdrop theme (FILE_Theme.png)
/// --skins  also write a sheet of the dressed-up bird skins, each worn by a bird colour in every pose
/// --check  write nothing; exit 1 when a file is missing or differs from a fresh painting
/// </summary>
public static class ArtWriter
{
    public static int Run(string[] args)
    {
        string? outDir = null, sheet = null, scene = null, skins = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--skins" when i + 1 < args.Length: skins = args[++i]; break;
                case "--check": check = true; break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --out DIR, --sheet FILE, --scene FILE, --skins FILE, --check.");
                    return 2;
            }
        }
        outDir ??= DefaultResources();
        if (outDir is null)
        {
            Console.Error.WriteLine("No assets/Resources folder found above the current directory; pass --out DIR.");
            return 2;
        }

        var painted = new ConcurrentDictionary<string, (PixelCanvas Canvas, byte[] Png)>(StringComparer.Ordinal);
        Parallel.ForEach(ArtCatalog.All, a =>
        {
            var canvas = a.PaintChecked();
            painted[a.Path] = (canvas, PngWriter.Encode(canvas.Width, canvas.Height, canvas.ToRgba()));
        });

        int written = 0, same = 0, differing = 0;
        long total = 0;
        foreach (var a in ArtCatalog.All)
        {
            var png = painted[a.Path].Png;
            total += png.Length;
            var file = Path.Combine(outDir, a.Path + ".png");
            bool unchanged = File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(png);
            if (unchanged) { same++; continue; }
            if (check)
            {
                differing++;
                Console.WriteLine($"differs: {a.Path}.png");
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, png);
            written++;
        }

        // Files a renamed or dropped sprite left behind
        var known = new HashSet<string>(ArtCatalog.All.Select(a => Path.GetFullPath(Path.Combine(outDir, a.Path + ".png"))), StringComparer.Ordinal);
        var artDir = Path.Combine(outDir, "Art");
        if (Directory.Exists(artDir))
            foreach (var stale in Directory.EnumerateFiles(artDir, "*.png", SearchOption.AllDirectories).Where(f => !known.Contains(Path.GetFullPath(f))).ToList())
            {
                if (check) { differing++; Console.WriteLine($"stale: {stale}"); continue; }
                File.Delete(stale);
                Console.WriteLine($"removed stale {stale}");
            }

        Console.WriteLine(check
            ? $"{ArtCatalog.All.Count} sprites checked: {same} up to date, {differing} differ"
            : $"{ArtCatalog.All.Count} sprites in {outDir}: {written} written, {same} unchanged, {total / 1024} KiB in all");

        if (sheet is not null)
        {
            var (w, h, rgba) = ContactSheet.Compose(ArtCatalog.All.Select(a => (a.Name, painted[a.Path].Canvas)).ToList());
            PngWriter.Write(sheet, w, h, rgba);
            Console.WriteLine($"contact sheet {sheet} ({w}×{h})");
        }
        if (skins is not null)
        {
            var (w, h, rgba) = ContactSheet.Compose(ContactSheet.DressedBirds(p => painted[p].Canvas));
            PngWriter.Write(skins, w, h, rgba);
            Console.WriteLine($"bird skin sheet {skins} ({w}×{h})");
        }
        if (scene is not null)
        {
            foreach (var theme in Enum.GetValues<BackgroundTheme>())
            {
                var file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(scene))!, $"{Path.GetFileNameWithoutExtension(scene)}_{theme}.png");
                var (w, h, rgba) = ContactSheet.Scene(p => painted[p].Canvas, ArtCatalog.BackgroundPath(theme));
                PngWriter.Write(file, w, h, rgba);
                Console.WriteLine($"scene preview {file}");
            }
        }
        return check && differing > 0 ? 1 : 0;
    }

    private static string? DefaultResources()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "Resources");
                if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx")) && Directory.Exists(candidate)) return candidate;
            }
        return null;
    }
}
