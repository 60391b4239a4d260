/*
 * Turns the catalogs from HomeDecorContent into finished files and compares them with those on
 * disk. Run reads the arguments and finds the assets folder, then Build does all the making in
 * memory: it paints every picture in parallel, zips the pictures into packs, and serializes the
 * catalogs last, because the pack catalog needs the size and hashes of the finished packs. Run
 * then writes the files that differ, or only counts them under --check. Build also hands back the
 * painted canvases, which WriteSheet tiles into one picture without painting again.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.Services.Content;

namespace Roost.PackTool;

/// <summary>
/// Builds the home decoration's content packs from the game's own painters, and the catalogs that describe them:
///
///   dotnet run --project tools/Roost.PackTool [-- --assets DIR] [--sheet FILE] [--check]
///
/// It writes assets/ContentPacks/&lt;pack&gt;.gdata (a zip of PNG and JSON with a manifest of sizes and SHA-256) for the
/// eight packs, and assets/catalogs/asset_bundle_database.json (each pack's size, SHA-256 and MD5, and its contents),
/// bird_home_decor_database.json, decoration_database.json and notification_database.json.
/// --sheet also writes a picture of every decor item and care bird; --check writes nothing and exits 1 when a file
/// differs from a fresh build. The same painters make the same bytes.
/// </summary>
public static class PackWriter
{
    public static int Run(string[] args)
    {
        string? assets = null, sheet = null;
        bool check = false;
        // The two options with a value step i past it. When the value is missing the guard fails,
        // so a trailing --assets falls to the default case and ends with exit code 2.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--assets" when i + 1 < args.Length: assets = args[++i]; break;
                case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
                case "--check": check = true; break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --assets DIR, --sheet FILE, --check.");
                    return 2;
            }
        }
        assets ??= FindAssets();
        if (assets is null)
        {
            Console.Error.WriteLine("No assets folder found above the current directory; pass --assets DIR.");
            return 2;
        }

        var files = Build(out var pictures);
        int differing = 0, written = 0;
        // Files with equal bytes are left untouched, so a second run with unchanged painters
        // writes 0. A missing file counts as different. Only the paths from Build are looked at,
        // so an extra file in the folder is neither reported nor removed.
        foreach (var (relative, bytes) in files)
        {
            var path = Path.Combine(assets, relative);
            bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
            if (same) continue;
            if (check)
            {
                differing++;
                Console.WriteLine("differs: " + relative);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written++;
        }
        Console.WriteLine(check ? $"{files.Count} files checked, {differing} differ" : $"{files.Count} files in {assets}: {written} written");
        if (sheet is not null) WriteSheet(sheet, pictures);
        return check && differing > 0 ? 1 : 0;
    }

    /// <summary>Every file the tool makes, by path under the assets folder.</summary>
    public static List<(string path, byte[] bytes)> Build(out List<(string name, PixelCanvas canvas)> pictures)
    {
        var birds = HomeDecorContent.Birds();
        var decor = HomeDecorContent.Decor();
        var notes = HomeDecorContent.Notifications();
        var painted = new ConcurrentDictionary<string, (PixelCanvas canvas, byte[] png)>(StringComparer.Ordinal);

        var jobs = new List<(string path, Func<PixelCanvas> paint)>();
        foreach (var slot in decor.listDecorItem)
            foreach (var row in slot.data)
                jobs.Add((HomeDecorContent.DecorPath(row.type, row.conceptType), () => DecorPainter.Paint(row.type, row.conceptType)));
        for (int i = 0; i < birds.listBirdHomeDecor.Count; i++)
        {
            // The lambda runs after the loop has ended, and a for variable is shared by all its
            // turns; without this copy each job would see the final count instead of its own
            // index.
            int k = i;
            jobs.Add((HomeDecorContent.BirdPicturePath(birds.listBirdHomeDecor[i].birdName), () => DecorPainter.CareBird(k)));
        }
        jobs.Add(("birds/Special.png", () => DecorPainter.CareBird(5)));
        jobs.Add((HomeDecorContent.HungryIconPath, () => DecorPainter.NotificationIcon(false)));
        jobs.Add((HomeDecorContent.SickIconPath, () => DecorPainter.NotificationIcon(true)));
        // Jobs finish in any order, so results are stored by path and later read back in catalog
        // order, which keeps the output bytes independent of thread timing. Each path must be
        // unique, as a second job with the same path would replace the first, and the painters
        // must be able to run at the same time.
        Parallel.ForEach(jobs, job =>
        {
            var canvas = job.paint();
            painted[job.path] = (canvas, PngWriter.Encode(canvas.Width, canvas.Height, canvas.ToRgba()));
        });

        var packs = new AssetBundleDatabase();
        var output = new List<(string, byte[])>();
        foreach (var id in Enum.GetValues<AssetBundleId>())
        {
            // The inverse of HomeDecorContent.PackOf.
            var concept = (ConceptType)((int)id + 1);
            var contents = new List<PackContentData>();
            var packFiles = new List<(string path, byte[] bytes)>();
            // Adds the file and its content row together so that the two lists agree. The path
            // must belong to one of the jobs above, or the lookup in painted throws.
            void Picture(string name, string path, bool gift = false)
            {
                packFiles.Add((path, painted[path].png));
                contents.Add(new PackContentData { contentName = name, contentPath = path, isGiftDBParse = gift });
            }
            foreach (var slot in decor.listDecorItem)
                foreach (var row in slot.data.Where(r => r.conceptType == concept))
                    Picture(HomeDecorContent.DecorContentName(row.type, row.conceptType), HomeDecorContent.DecorPath(row.type, row.conceptType), gift: true);
            if (id == AssetBundleId.HomeDecorBasicPack)
            {
                foreach (var bird in birds.listBirdHomeDecor)
                {
                    var picture = HomeDecorContent.BirdPicturePath(bird.birdName);
                    Picture(HomeDecorContent.BirdIconName(bird.birdName), picture);
                    // The skeleton's sprite is the same PNG that was just added as the icon, so
                    // the pack holds one picture for both uses.
                    var skeleton = SkeletonFor(bird.birdName, picture);
                    packFiles.Add((HomeDecorContent.BirdSkeletonPath(bird.birdName), skeleton));
                    contents.Add(new PackContentData { contentName = HomeDecorContent.BirdSkeletonName(bird.birdName), contentPath = HomeDecorContent.BirdSkeletonPath(bird.birdName) });
                }
                Picture("icon_Special", "birds/Special.png");
                Picture("noti_hungry", HomeDecorContent.HungryIconPath);
                Picture("noti_sick", HomeDecorContent.SickIconPath);
                // The room's first load: every basic piece, so the room opens with its furniture in memory.
                var basics = contents.Where(c => c.contentPath.StartsWith("decor/", StringComparison.Ordinal)).Select(c => c.contentPath).ToArray();
                // Added directly and not through Picture, because the hungry icon is already in
                // the pack and would be stored twice. The entry points at that icon only as its
                // own content; the furniture comes in through dependentList.
                contents.Add(new PackContentData { contentName = HomeDecorContent.PreloadName, contentPath = HomeDecorContent.HungryIconPath, dependentList = basics });
            }
            var name = HomeDecorContent.PackName(id);
            // The size and hashes below are taken from the whole finished pack, so a change to a
            // single picture alters both its .gdata file and asset_bundle_database.json.
            var bytes = ContentPackFile.Build(name, packFiles);
            output.Add((Path.Combine(ContentDownloadServices.LocalFolderName, name + ".gdata"), bytes));
            packs.allData.Add(new AssetBundleData
            {
                packId = id,
                packName = name,
                packContent = contents,
                size = bytes.Length,
                sha256 = ContentHash.Sha256(bytes),
                md5 = Convert.ToHexStringLower(MD5.HashData(bytes)),
                md5Lz4 = "",
            });
        }

        output.Add(Catalog("asset_bundle_database.json", packs));
        output.Add(Catalog("bird_home_decor_database.json", birds));
        output.Add(Catalog("decoration_database.json", decor));
        output.Add(Catalog("notification_database.json", notes));
        // Follows the job order, not the order of painting: decor by slot and style, then the
        // birds, the special piece and the two icons.
        pictures = jobs.Select(j => (j.path, painted[j.path].canvas)).ToList();
        return output;
    }

    /// <summary>
    /// Gives a bird one slot that shows its whole picture, with each motion applied to the root, so
    /// the picture moves as one piece. The clips are the same for all birds; only the document name
    /// and the sprite differ.
    /// </summary>
    private static byte[] SkeletonFor(BirdName name, string picture)
    {
        var doc = new SkeletonJson.Document
        {
            Name = "care-bird-" + name,
            Slots = [new SkeletonJson.SlotRow { Name = "body", Sprite = picture, X = 0, Y = 0, Order = 0 }],
            Animations = CareBirdAnimations.Clips.Select(c => new SkeletonJson.AnimationRow
            {
                Name = c.name,
                Duration = c.duration,
                Motions = c.motions.Select(m => new SkeletonJson.MotionRow { Kind = m.kind.ToString(), Part = SkeletonData.RootName, Amount = m.amount, Cycles = m.cycles }).ToList(),
            }).ToList(),
        };
        return System.Text.Encoding.UTF8.GetBytes(SkeletonJson.Write(doc));
    }

    /// <summary>
    /// Run compares raw bytes, so a change to the serializer options or the final newline makes all
    /// the catalogs differ.
    /// </summary>
    private static (string, byte[]) Catalog<T>(string file, T catalog) =>
        (Path.Combine(CatalogFile.Folder, file), System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(catalog, CatalogFile.Options) + "\n"));

    private static void WriteSheet(string file, List<(string name, PixelCanvas canvas)> pictures)
    {
        const int cell = 128, columns = 16;
        // Rounds up so that a part-filled last row still gets its space: 167 pictures need (167 +
        // 15) / 16 = 11 rows.
        int rows = (pictures.Count + columns - 1) / columns;
        var sheet = new PixelCanvas(columns * cell, rows * cell);
        sheet.VerticalGradient(Roost.Platform.Color.Hex("#FFF6E8"), Roost.Platform.Color.Hex("#E9DCC6"));
        for (int i = 0; i < pictures.Count; i++)
        {
            var src = pictures[i].canvas;
            int ox = i % columns * cell, oy = i / columns * cell;
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++)
                {
                    // Picks the nearest source pixel, scaling any size to the square cell: in a
                    // 256-pixel-wide picture, x = 127 reads column 254. The pixel's alpha is
                    // passed as the blend amount and the color itself is made opaque, so the alpha
                    // is not given twice.
                    var c = src.GetPixel(x * src.Width / cell, y * src.Height / cell);
                    if (c.A > 0) sheet.Blend(ox + x, oy + y, c.WithAlpha(1f), c.A);
                }
        }
        PngWriter.Write(file, sheet.Width, sheet.Height, sheet.ToRgba());
        Console.WriteLine($"sheet {file} ({pictures.Count} pictures)");
    }

    /// <summary>
    /// Climbs from the current directory first, then from the program's own folder, up to the root.
    /// A folder counts only if it holds both Roost.slnx and assets, so an unrelated assets folder
    /// on the way is passed over. A null result makes Run stop with exit code 2.
    /// </summary>
    private static string? FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx")) && Directory.Exists(candidate)) return candidate;
            }
        return null;
    }
}
