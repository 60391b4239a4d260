/*
 * Walks the shipped bird, branch and theme catalogs and checks that each row can be drawn, granted
 * and worn. Some tests compare rows with the painted files, the templates, the packs and the video
 * checkpoints; others claim a row's kind or build a level and inspect the scene. The cases come
 * from the catalogs themselves, so a new row is tested without touching this code. Profile values
 * are static and must be set before Play, because the level is built from the skins that are
 * current at that moment.
 */
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.UI;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>The shipped skin catalogs against the painted art, the theme ids, the reward kinds and the packs.</summary>
public sealed class ShippedSkinContentTests : BoardTestBase
{
    /// <summary>
    /// The catalog is static while xUnit makes a new instance for each case, so every case starts
    /// with a freshly constructed one and Dispose takes it away again.
    /// </summary>
    public ShippedSkinContentTests() => SkinController.PackCatalog = new IAPDatabase();

    public override void Dispose()
    {
        SkinController.PackCatalog = null;
        base.Dispose();
    }

    private static DataContain Data => DataContain.Current;

    /// <summary>
    /// xUnit asks for the cases before it constructs the test object, so the catalogs have to be
    /// readable without a running level.
    /// </summary>
    public static TheoryData<int> ThemeIds() => new(DataContain.Current.themeSkinDatabase.listThemeSkinData.Select(r => r.id));
    /// <summary>Every bird row but the plain looks, by identity (idBird, idSkin).</summary>
    public static TheoryData<int, int> DressedBirds()
    {
        var data = new TheoryData<int, int>();
        // Only the identity is passed on, and the test looks the row up again by it.
        foreach (var r in DataContain.Current.birdSkinDatabase.listBirdSkinData.Where(r => r.birdSkin.idSkin > 0)) data.Add(r.birdSkin.idBird, r.birdSkin.idSkin);
        return data;
    }

    public static TheoryData<int> BranchIds() => new(DataContain.Current.branchSkinDatabase.listBranchSkinData.Select(r => r.id));

    /// <summary>
    /// Lists the paths a branch row can name, the empty and null ones included, since a row need
    /// not fill every part; the caller filters them.
    /// </summary>
    private static IEnumerable<string?> Pictures(BranchSkinData r) =>
        new[] { r.standing, r.frame, r.inner, r.outer, r.maskDoor, r.leftDoor, r.rightDoor, r.branch4?.icon, r.branch5?.icon, r.branch6?.icon }
            .Concat(r.listLeft.Concat(r.listRight).Select(h => h.icon));

    /// <summary>A picture path names a painted asset whose file is on disk with the asset's size.</summary>
    private static void AssertPainted(string path, string row)
    {
        Assert.True(ArtCatalog.TryGet(path, out var asset), $"{row}: '{path}' is not painted");
        // Catalog paths carry no extension, so it is added here.
        var file = Path.Combine(AssetPaths.ResourcesRoot, path + ".png");
        Assert.True(File.Exists(file), $"{row}: '{path}.png' is missing (run tools/Roost.ArtTool)");
        var sprite = GameArt.Load(path);
        // Catches a file left at an earlier size after the asset's size in the catalog was
        // changed.
        Assert.Equal((asset.Width, asset.Height), (sprite.Texture.Width, sprite.Texture.Height));
    }

    [Fact]
    public void Every_row_names_a_theme_id_its_pictures_are_painted_files_and_its_templates_are_registered()
    {
        // The prefab checks below look in the registry, so the templates must be in it first.
        SkinTemplates.Register();
        // Branch ids are checked against this set too, as both catalogs number their rows by
        // ThemeType.
        var ids = Enum.GetValues<ThemeType>().Select(t => (int)t).ToHashSet();
        foreach (var r in Data.themeSkinDatabase.listThemeSkinData)
        {
            Assert.Contains(r.id, ids);
            AssertPainted(r.icon!, $"theme {r.id}");
            Assert.True(Resources.HasPrefab(r.prefab!) && Resources.HasPrefab(r.prefabFront!), $"theme {r.id} has no layers");
        }
        foreach (var r in Data.branchSkinDatabase.listBranchSkinData)
        {
            Assert.Contains(r.id, ids);
            foreach (var path in Pictures(r).Where(p => !string.IsNullOrEmpty(p))) AssertPainted(path!, $"branch {r.id}");
            // Reads as "if it opens out, both halves exist"; a row with another way of opening
            // passes without doors.
            Assert.True(r.openType != OpenType.OpenOut || (r.leftDoor is not null && r.rightDoor is not null), $"branch {r.id} opens out without door halves");
            Assert.True(Resources.HasPrefab(r.prefabHouse!), $"branch {r.id} has no houses");
        }
        foreach (var r in Data.birdSkinDatabase.listBirdSkinData) AssertPainted(r.icon, $"bird {r.birdSkin.idBird}/{r.birdSkin.idSkin}");
        // Ids are unique within each catalog, and the later themes all came in
        Assert.Equal(Data.themeSkinDatabase.listThemeSkinData.Count, Data.themeSkinDatabase.listThemeSkinData.Select(r => r.id).Distinct().Count());
        Assert.Equal(Data.branchSkinDatabase.listBranchSkinData.Count, Data.branchSkinDatabase.listBranchSkinData.Select(r => r.id).Distinct().Count());
        // Lower bounds rather than exact counts, so adding a skin does not break the test but
        // losing a batch of them does.
        Assert.True(Data.themeSkinDatabase.listThemeSkinData.Count >= 40 && Data.branchSkinDatabase.listBranchSkinData.Count >= 50);
    }

    [Fact]
    public void No_two_rows_are_granted_by_one_kind_name()
    {
        // Kinds on one number are told apart by name, so a name, not a number, must be unique to one row.
        var kinds = Data.birdSkinDatabase.listBirdSkinData.Select(r => r.birdKind.Name)
            .Concat(Data.branchSkinDatabase.listBranchSkinData.Select(r => r.branchKind.Name))
            .Concat(Data.themeSkinDatabase.listThemeSkinData.Select(r => r.themeKind.Name)).ToList();
        // The names of all three catalogs are pooled, so a bird and a theme sharing a kind name
        // clash as well. The clashes are gathered first so that one failure names them all.
        var shared = kinds.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(shared.Count == 0, "kinds granting two rows: " + string.Join(", ", shared));
    }

    /// <summary>Each catalog's rows: a name for the messages, the row's pack and the kind that grants it.</summary>
    public static TheoryData<string> Catalogs() => new("bird", "branch", "theme");

    /// <summary>
    /// Brings the three row types to one shape so a single test can serve them. The last arm takes
    /// whatever is not "bird" or "branch", so a name added to Catalogs needs an arm of its own.
    /// </summary>
    private static List<(string row, TypePackIAP pack, GiftKind kind)> RowsOf(string catalog) => catalog switch
    {
        "bird" => Data.birdSkinDatabase.listBirdSkinData.Select(r => ($"bird {r.birdSkin.idBird}/{r.birdSkin.idSkin}", r.typePack, r.birdKind)).ToList(),
        "branch" => Data.branchSkinDatabase.listBranchSkinData.Select(r => ($"branch {r.id}", r.typePack, r.branchKind)).ToList(),
        _ => Data.themeSkinDatabase.listThemeSkinData.Select(r => ($"theme {r.id}", r.typePack, r.themeKind)).ToList(),
    };

    [Theory]
    [MemberData(nameof(Catalogs))]
    public void Every_row_of_a_skin_catalog_has_a_pack_no_other_row_of_it_has_and_that_pack_grants_the_rows_kind(string catalog)
    {
        // A shop cell finds its row again by its pack: rows sharing one would stand for each other.
        var rows = RowsOf(catalog);
        // Grouping stays within one catalog: a bird and a theme may belong to the same pack, two
        // birds may not.
        var shared = rows.GroupBy(r => r.pack).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(r => r.row))}").ToList();
        Assert.True(shared.Count == 0, "rows sharing a pack: " + string.Join("; ", shared));
        var packs = IAPDatabase.Load();
        // Comparing with true also catches a pack that does not exist: the lookup gives null,
        // which is not true, so the row is reported like one whose pack lacks the kind.
        var wrong = rows.Where(r => packs.GetPackAll(r.pack)?.itemsResult.ContainsKey(r.kind) != true)
            .Select(r => $"{r.row}: {r.pack} does not give {r.kind.Name}").ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Fact]
    public void Every_video_skin_the_shop_lists_has_an_accumulation_checkpoint_that_unlocks_it()
    {
        // Without a checkpoint a video skin is locked for good, its cell saying it unlocks at level 0.
        var checkpoints = Data.accumulationRewardDatabase;
        var kinds = Data.birdSkinDatabase.listBirdSkinData.Where(r => r.typeBuy == TypeBuy.Video).Select(r => r.birdType)
            .Concat(Data.branchSkinDatabase.listBranchSkinData.Where(r => r.typeBuy == TypeBuy.Video).Select(r => r.branchType))
            .Concat(Data.themeSkinDatabase.listThemeSkinData.Where(r => r.typeBuy == TypeBuy.Video).Select(r => r.themeType));
        // Level 0 is the answer for a kind that no checkpoint grants. Rows bought in another way
        // were filtered out above, as they need no checkpoint.
        var locked = kinds.Where(k => checkpoints.GetCheckpointLevel(k) == 0).ToList();
        Assert.True(locked.Count == 0, "video skins no checkpoint names: " + string.Join(", ", locked));
    }

    [Theory]
    [MemberData(nameof(ThemeIds))]
    public void Granting_a_themes_kind_owns_and_equips_that_theme(int id)
    {
        var row = Data.themeSkinDatabase.GetThemeData(id)!;
        // With nothing owned and -1 as the current theme, what is found afterwards can only come
        // from the claim. Comparing with a list of one also rules out a second skin or a
        // duplicate.
        UseProfile.OwnedThemeSkin = [];
        UseProfile.CurrentTheme = -1;
        Data.giftDatabase.Claim(row.themeKind, 1, Reason.none, false);
        Assert.Equal([id], UseProfile.OwnedThemeSkin);
        Assert.Equal(id, UseProfile.CurrentTheme);
    }

    [Theory]
    [MemberData(nameof(BranchIds))]
    public void Granting_a_branch_skins_kind_owns_and_equips_that_branch_skin(int id)
    {
        var row = Data.branchSkinDatabase.GetBranchSkinData(id)!;
        // The same empty start as for themes, this time for the branch list and the current branch
        // skin.
        UseProfile.OwnedBranchSkin = [];
        UseProfile.CurrentBranchSkin = -1;
        Data.giftDatabase.Claim(row.branchKind, 1, Reason.none, false);
        Assert.Equal([id], UseProfile.OwnedBranchSkin);
        Assert.Equal(id, UseProfile.CurrentBranchSkin);
    }

    /// <summary>
    /// Compares the end of the loaded file's path, with backslashes turned round for Windows. The
    /// leading slash makes the first folder match whole, so "xa/b.png" does not pass for "a/b". An
    /// image without a sprite or a file counts as not showing it.
    /// </summary>
    private static bool Shows(Image image, string path) =>
        image.Sprite?.Texture.FilePath?.Replace('\\', '/').EndsWith("/" + path + ".png", StringComparison.Ordinal) == true;

    [Theory]
    [MemberData(nameof(ThemeIds))]
    public void A_level_builds_in_each_theme_with_only_that_themes_pictures(int id)
    {
        // Both skins are chosen before Play; the branch skin stays at 0 so that only the theme
        // varies between cases.
        UseProfile.CurrentTheme = id;
        UseProfile.CurrentBranchSkin = 0;
        // Opened before the level is built, because a picture missing from the catalog is logged
        // during the build.
        using var log = new LogCapture();
        Play(B4(-1, 2, 2, 2), B4(1, 2));

        var layers = SkinTemplates.Themes[(ThemeType)id];
        var images = Root.skinController!.themeParent!.GameObject.GetComponentsInChildren<Image>()
            .Concat(Root.skinController.themeParentFront!.GameObject.GetComponentsInChildren<Image>()).ToList();
        Assert.Contains(images, i => Shows(i, layers.Ground));
        // A theme may have no back layer, whereas the ground is required of each one.
        if (layers.Back is { } back) Assert.Contains(images, i => Shows(i, back));
        // No other theme's pictures were loaded for the level
        var others = SkinTemplates.Themes.Where(t => (int)t.Key != id).SelectMany(t => new[] { t.Value.Back, t.Value.Ground, t.Value.Canopy })
            .Where(p => p is not null && p != layers.Back && p != layers.Ground && p != layers.Canopy).ToHashSet();
        // Pictures this theme shares with another were left out of the set, so common art is not
        // reported. The search covers the images of the whole scene, not just the two theme
        // layers.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Image>(), i => others.Any(o => Shows(i, o!)));
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("not in the catalog"));
    }

    [Theory]
    [MemberData(nameof(BranchIds))]
    public void A_level_builds_in_each_branch_skin_with_its_trunks_and_side_houses(int id)
    {
        UseProfile.CurrentTheme = 0;
        UseProfile.CurrentBranchSkin = id;
        using var log = new LogCapture();
        Play(B4(-1, 2, 2, 2), B4(1, 2));

        Assert.All(Board.standsInLevel, s => Assert.Equal(id, s.SkinData!.id));
        // A destroyed house can still turn up in the search, so it is filtered out before
        // counting.
        var houses = GameObject.FindObjectsOfType<House>().Where(h => !h.GameObject.IsDestroyed).ToList();
        // The count has to be checked first: Assert.All passes on an empty list, so a level
        // without houses would satisfy the next line.
        Assert.Equal(2, houses.Count);
        Assert.All(houses, h => Assert.Contains(h.GameObject.GetComponentsInChildren<Image>(), i => Shows(i, ArtCatalog.SideHousePath(id, SideHousePainter.House))));
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("not in the catalog"));
    }

    [Fact]
    public void Every_bird_row_wears_a_painted_skin_that_its_skeleton_finds_and_every_named_bird_skin_has_a_row()
    {
        foreach (var r in Data.birdSkinDatabase.listBirdSkinData)
        {
            // Birds are numbered from 1 in the catalog and from 0 among the skeletons, while skins
            // run from 0 in the catalog and from 1 in the skeleton's names. Bird 3 with skin 1 is
            // therefore looked up as For(2) and "skin-2".
            var skin = BirdSkeletons.For(r.birdSkin.idBird - 1).FindSkin(BirdSkeletons.SkinName(r.birdSkin.idSkin + 1));
            Assert.True(skin is not null, $"{r.birdKind}: the skeleton has no skin-{r.birdSkin.idSkin + 1}");
            // A skin without an outfit has no picture to compare, so finding it in the skeleton is
            // enough.
            if (BirdOutfits.BySkin.TryGetValue(r.birdSkin.idSkin, out var outfit))
            {
                AssertPainted(ArtCatalog.OutfitPath(outfit), r.birdKind.Name);
                // The skeletons are made once per run, so an earlier test's sprite may be a copy of the same picture,
                // loaded from that test's own asset folder: compare names and the file's name, not the folder.
                var painted = GameArt.Load(ArtCatalog.OutfitPath(outfit));
                var worn = skin!.GetPart(BirdSkeletons.OutfitSlot);
                Assert.NotNull(worn);
                Assert.Equal((painted.Name, painted.Texture.Name, Path.GetFileName(painted.Texture.FilePath)), (worn!.Name, worn.Texture.Name, Path.GetFileName(worn.Texture.FilePath)));
            }
        }
        // Every bird-skin kind the reward enumeration names is a row, but BirdSkin_2_2, whose identity (bird 2, skin 2)
        // is the starter pack's hero skin.
        var named = typeof(GiftType).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => f.Name).Where(n => (n.StartsWith("BirdSkin", StringComparison.Ordinal) || n.StartsWith("CatSkin", StringComparison.Ordinal)) && n != "BirdSkin_2_2");
        // The check runs one way: a kind name without a row fails, while a row whose kind has
        // another prefix is let through.
        var rows = Data.birdSkinDatabase.listBirdSkinData.Select(r => r.birdKind.Name).ToHashSet();
        Assert.DoesNotContain(named, n => !rows.Contains(n));
    }

    [Theory]
    [MemberData(nameof(DressedBirds))]
    public void Granting_a_bird_skins_kind_owns_it_and_a_level_builds_with_it_worn_loading_no_other_look(int idBird, int idSkin)
    {
        var row = Data.birdSkinDatabase.GetBirdSkinData(idBird, idSkin)!;
        // The bird starts in its plain look, skin 0. The claim must add the new skin to the owned
        // ones but replace the plain one among the worn, so that just one entry for this bird
        // remains.
        UseProfile.OwnedBirdSkin = [new BirdSkin(idBird, 0)];
        UseProfile.CurrentBirdSkin = [new BirdSkin(idBird, 0)];
        Data.giftDatabase.Claim(row.birdKind, 1, Reason.none, false);
        Assert.Contains(row.birdSkin, UseProfile.OwnedBirdSkin!);
        Assert.Equal([row.birdSkin], UseProfile.CurrentBirdSkin);

        var skeleton = BirdSkeletons.For(idBird - 1);
        // Copied into a set before the level is built, since the skeleton is shared by the whole
        // run and its own collection can grow.
        var madeBefore = skeleton.LateSkinsMade.ToHashSet();
        using var log = new LogCapture();
        // The level is filled with the bird under test, three on one branch and one on the other,
        // because only birds on the board show what is worn.
        int colour = idBird - 1;
        Play(B4(-1, colour, colour, colour), B4(1, colour));

        var birds = GameObject.FindObjectsOfType<BirdBase>().Where(b => !b.GameObject.IsDestroyed && b.id == colour).ToList();
        Assert.NotEmpty(birds);
        Assert.All(birds, b => Assert.Equal(BirdSkeletons.SkinName(idSkin + 1), b.body.Skeleton.Skin?.Name));
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("skin") && l.text.Contains("does not exist"));
        // Only the worn look was made for the level
        Assert.DoesNotContain(skeleton.LateSkinsMade, n => !madeBefore.Contains(n) && n != BirdSkeletons.SkinName(idSkin + 1));
    }
}
