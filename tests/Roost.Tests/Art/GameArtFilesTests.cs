/*
 * Checks the sprite catalogue, the PNG files in the repository's assets folder and the painting
 * code against one another. Setup points the static asset root at that folder and empties the
 * resource and art caches; teardown puts the old root back and empties them again, so a sprite
 * loaded here cannot leak into another test. Most tests go through GameArt's cached getters, while
 * the missing-file test calls GameArt.Make with its own folder. The later tests compare painted
 * pixels directly and check the branch geometry.
 */
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Tests.Window;

namespace Roost.Tests.Art;

public sealed class GameArtFilesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _oldRoot = AssetPaths.Root;

    public GameArtFilesTests()
    {
        // The root changes before the caches are emptied, so whatever is loaded next is looked up
        // under the new root.
        AssetPaths.Root = RepoAssets();
        Resources.ClearCache();
        GameArt.ForgetCache();
    }

    public void Dispose()
    {
        AssetPaths.Root = _oldRoot;
        Resources.ClearCache();
        GameArt.ForgetCache();
    }

    private static string RepoAssets()
    {
        // Climbs from the test binaries towards the drive root until a folder holds Roost.slnx.
        // Parent is null at the top, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void Every_catalogued_sprite_has_its_file_at_its_size()
    {
        foreach (var a in ArtCatalog.All)
        {
            var file = Path.Combine(AssetPaths.ResourcesRoot, a.Path + ".png");
            Assert.True(File.Exists(file), $"{a.Path}.png is missing; run tools/Roost.ArtTool");
            var tex = Texture2D.FromPngFile(file);
            Assert.NotNull(tex);
            Assert.Equal((a.Width, a.Height), (tex!.Width, tex.Height));
        }
    }

    [Fact]
    public void The_game_art_comes_from_the_files()
    {
        // Pairs what a getter returns with the catalogue path it must stand for. Two rows test a
        // mapping: bird 15 must give the picture of colour 3, and the colour #6CC04A must resolve
        // to the green button.
        var sprites = new List<(Sprite Sprite, string Path)>
        {
            (GameArt.Bird(0), ArtCatalog.BirdPath(0, BirdFrame.Idle)),
            (GameArt.Bird(15, BirdFrame.Flap), ArtCatalog.BirdPath(3, BirdFrame.Flap)),
            (GameArt.Branch(), ArtCatalog.TitleBranchPath),
            (GameArt.Branch(6), ArtCatalog.BranchPath(6)),
            (GameArt.Background(BackgroundTheme.Night), ArtCatalog.BackgroundPath(BackgroundTheme.Night)),
            (GameArt.Button(Color.Hex("#6CC04A")), ArtCatalog.ButtonPath(ButtonStyle.Green)),
            (GameArt.Button(ButtonStyle.Red), ArtCatalog.ButtonPath(ButtonStyle.Red)),
            (GameArt.Panel(), ArtCatalog.PanelPath),
            (GameArt.Ribbon(), ArtCatalog.RibbonPath),
            (GameArt.Dim(), ArtCatalog.DimPath),
            (GameArt.Sky(), ArtCatalog.SkyPath),
            (GameArt.Hills(), ArtCatalog.HillsPath),
            (GameArt.Cloud(), ArtCatalog.CloudPath),
            (GameArt.Coin(), ArtCatalog.IconPath(ArtIcon.Coin)),
            (GameArt.Gem(), ArtCatalog.IconPath(ArtIcon.Gem)),
            (GameArt.Hand(), ArtCatalog.HandPath),
            (GameArt.Star(), ArtCatalog.IconPath(ArtIcon.Star)),
            (GameArt.Sparkle(), ArtCatalog.IconPath(ArtIcon.Sparkle)),
            (GameArt.ProgressFrame(), ArtCatalog.ProgressFramePath),
            (GameArt.ProgressFill(), ArtCatalog.ProgressFillPath),
            (GameArt.Pill(), ArtCatalog.PillPath),
        };
        // Coin, Gem, Star and Sparkle come up a second time here, so both their own getters and
        // the general Icon call are checked.
        foreach (var icon in Enum.GetValues<ArtIcon>()) sprites.Add((GameArt.Icon(icon), ArtCatalog.IconPath(icon)));

        foreach (var (sprite, path) in sprites)
        {
            var a = ArtCatalog.Get(path);
            // A painted sprite has a null FilePath, so this equality is what proves the picture
            // was read from disk.
            Assert.Equal(Path.Combine(AssetPaths.ResourcesRoot, path + ".png"), sprite.Texture.FilePath);
            Assert.Equal((a.Width, a.Height), (sprite.Texture.Width, sprite.Texture.Height));
            Assert.Equal(a.Pivot, sprite.Pivot);
            Assert.Equal(a.Border, sprite.Border);
        }
        // The border check in the loop would also pass if catalogue and sprite were both zero;
        // this makes sure a button really has a border.
        Assert.NotEqual(System.Numerics.Vector4.Zero, GameArt.Button(ButtonStyle.Blue).Border);
    }

    [Fact]
    public void The_registered_paths_load_the_same_sprites()
    {
        GameArt.RegisterResources();
        // Assert.Same compares references, so the registered path must hand out the very sprite
        // the getter caches, not an equal copy.
        Assert.Same(GameArt.Bird(2), Resources.Load<Sprite>("Art/Bird_2"));
        Assert.Same(GameArt.Icon(ArtIcon.Undo), Resources.Load<Sprite>("Art/Icons/Undo"));
        Assert.Same(GameArt.Coin(), Resources.Load<Sprite>("Art/Icons/Coin"));
    }

    [Fact]
    public void A_missing_file_is_painted_and_noted_once()
    {
        var empty = Directory.CreateTempSubdirectory("roost-art-");
        try
        {
            // Two different sprites are missing, yet Assert.Single below allows one "Art file"
            // line for both.
            using var log = new LogCapture();
            var bird = GameArt.Make(ArtCatalog.Get(ArtCatalog.BirdPath(4, BirdFrame.Happy)), empty.FullName);
            var coin = GameArt.Make(ArtCatalog.Get(ArtCatalog.IconPath(ArtIcon.Coin)), empty.FullName);
            Assert.NotNull(bird.Texture.Pixels);
            Assert.Null(bird.Texture.FilePath);
            Assert.Equal((256, 256), (bird.Texture.Width, bird.Texture.Height));
            Assert.Equal((128, 128), (coin.Texture.Width, coin.Texture.Height));
            Assert.Single(log.Lines, l => l.text.Contains("Art file", StringComparison.Ordinal));
        }
        finally { empty.Delete(true); }
    }

    [Fact]
    public void Painting_twice_gives_the_same_bytes_and_the_files_are_current()
    {
        // Two paintings must match byte for byte as PNGs, but the file on disk is compared by
        // decoded pixels, so a different compression would still pass. Changing how one of these
        // three is painted fails here until its file is regenerated.
        foreach (var path in new[] { ArtCatalog.IconPath(ArtIcon.Coin), ArtCatalog.BirdPath(7, BirdFrame.Blink), ArtCatalog.BranchPath(5) })
        {
            var a = ArtCatalog.Get(path);
            var first = a.EncodePng();
            Assert.Equal(first, a.EncodePng());
            var onDisk = PngPixels.Read(Path.Combine(AssetPaths.ResourcesRoot, path + ".png"));
            Assert.Equal(PngPixels.Read(first).Rgba, onDisk.Rgba);
        }
    }

    [Fact]
    public void Each_colour_and_frame_is_its_own_picture()
    {
        var idle = Enumerable.Range(0, GameArt.BirdColors.Length)
            .Select(i => ArtCatalog.Get(ArtCatalog.BirdPath(i, BirdFrame.Idle)).PaintChecked().ToRgba()).ToList();
        // Starting j at i + 1 compares each pair once and never a bird with itself.
        for (int i = 0; i < idle.Count; i++)
        for (int j = i + 1; j < idle.Count; j++)
            Assert.False(idle[i].AsSpan().SequenceEqual(idle[j]), $"birds {i} and {j} look the same");
        foreach (var frame in Enum.GetValues<BirdFrame>().Where(f => f != BirdFrame.Idle))
            Assert.False(idle[0].AsSpan().SequenceEqual(ArtCatalog.Get(ArtCatalog.BirdPath(0, frame)).PaintChecked().ToRgba()), $"{frame} looks like Idle");
    }

    [Fact]
    public void Branches_fit_their_birds()
    {
        for (int slots = GameArt.MinBranchSlots; slots <= GameArt.MaxBranchSlots; slots++)
        {
            var sprite = GameArt.Branch(slots);
            // Turns the last slot's centre from units into pixels and adds half a slot, giving the
            // right edge of the last bird's space. The wood left beyond it must be 40 to 100
            // pixels, so texture width has to grow with the slot count.
            float lastEdge = GameArt.BranchSlotPosition(slots - 1).X * sprite.PixelsPerUnit + GameArt.BranchSlotSpacing / 2f;
            Assert.InRange(sprite.Texture.Width - lastEdge, 40, 100);
            Assert.Equal(GameArt.BranchSlotSpacing / sprite.PixelsPerUnit, GameArt.BranchSlotPosition(1).X - GameArt.BranchSlotPosition(0).X, 4);
        }
    }
}
