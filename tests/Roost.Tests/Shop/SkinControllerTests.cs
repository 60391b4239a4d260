/*
 * Plays levels and checks what SkinController puts into the scene: the theme's back and front
 * layers, the side houses, and the skins on trunks and birds. The equipped ids live in UseProfile
 * and are set before Play; for a running level a test calls a Change method and then ReloadSkins.
 * PackCatalog is a static override of where free packs come from. The constructor sets it to an
 * empty catalog and Dispose clears it, so a test that wants free packs assigns its own before Play
 * or GrantFreePacks.
 */
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.UI;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>The level dressed in the equipped skins, redressed after a change, and the free packs granted once.</summary>
public sealed class SkinControllerTests : BoardTestBase
{
    // The shipped catalog's free packs own and equip the default looks at the first level start; these tests
    // equip their own looks first, so they start without free packs unless a test gives some.
    public SkinControllerTests() => SkinController.PackCatalog = new IAPDatabase();

    /// <summary>
    /// Null removes the override, which is not the same as the empty catalog: an empty one grants
    /// nothing. As the property is static, leaving it set would carry this test's packs into later
    /// ones.
    /// </summary>
    public override void Dispose()
    {
        SkinController.PackCatalog = null;
        base.Dispose();
    }

    private static SkinController Skins => Root.skinController!;

    /// <summary>Whether a picture is the art file at that path (by the file its texture came from).</summary>
    private static bool Shows(Roost.Platform.Rendering.Sprite? sprite, string path) =>
        sprite?.Texture.FilePath?.Replace('\\', '/').EndsWith("/" + path + ".png", StringComparison.Ordinal) == true;

    /// <summary>
    /// The picture may sit on the layer itself or on a descendant. Images with no sprite, or whose
    /// texture has no file path, count as no match.
    /// </summary>
    private static bool AnyShows(Transform layer, string path) =>
        layer.GameObject.GetComponentsInChildren<Image>().Any(i => Shows(i.Sprite, path));

    /// <summary>
    /// Leaves out children already marked destroyed, so a layer replaced by a reload is not counted
    /// beside its successor.
    /// </summary>
    private static List<Transform> Live(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).Where(c => !c.GameObject.IsDestroyed).ToList();

    /// <summary>
    /// No case uses one id for both parts, so a level that took the branch from the theme's id, or
    /// the reverse, would fail.
    /// </summary>
    [Theory]
    [InlineData(12, 55)]
    [InlineData(55, 4)]
    [InlineData(4, 0)]
    public void A_level_starts_in_the_equipped_theme_and_branch_skin_and_a_change_redresses_it_without_a_reload(int theme, int branch)
    {
        UseProfile.CurrentTheme = theme;
        UseProfile.CurrentBranchSkin = branch;
        Play(B4(-1, 2, 2, 2), B4(1, 2));
        AssertDressed(theme, branch);

        // Kept to be compared by reference after the change; a reload of the level would have made
        // another board.
        var level = Board;
        Skins.ChangeTheme(9);
        Skins.ChangeBranch(2);
        Skins.ReloadSkins();
        Host.Frame();

        Assert.Same(level, Board);
        AssertDressed(9, 2);
    }

    /// <summary>
    /// Checks the level on screen against one theme id and one branch id. Demanding a single live
    /// layer under each theme parent also catches a reload that leaves the old layer beside the new
    /// one.
    /// </summary>
    private static void AssertDressed(int theme, int branch)
    {
        var backs = Live(Skins.themeParent!);
        var fronts = Live(Skins.themeParentFront!);
        Assert.Single(backs);
        Assert.Single(fronts);
        // A theme without a backdrop of its own has a null Back and is expected to show the shared
        // sky.
        var look = SkinTemplates.Themes[(ThemeType)theme];
        Assert.True(AnyShows(backs[0], look.Back ?? ArtCatalog.SkyPath), "the backdrop is not the theme's");
        Assert.True(AnyShows(fronts[0], look.Ground), "the foreground is not the theme's");
        Assert.All(Board.standsInLevel, s =>
        {
            Assert.Equal(branch, s.SkinData!.id);
            Assert.True(Shows(s.icon!.Sprite, ArtCatalog.BranchSkinPiece(branch, "Standing")), "a trunk is not the skin's");
        });
        // Houses already marked destroyed by a reload are dropped, so the count of two means the
        // one pair now standing.
        var houses = GameObject.FindObjectsOfType<House>().Where(h => !h.GameObject.IsDestroyed).ToList();
        Assert.Equal(2, houses.Count);
        Assert.All(houses, h =>
        {
            Assert.Contains(h.Transform.Parent, new[] { Skins.standLeft, Skins.standRight });
            Assert.True(AnyShows(h.Transform, ArtCatalog.SideHousePath(branch, "House")), "a side house is not the skin's");
        });
    }

    [Fact]
    public void Reloading_twice_leaves_one_pair_of_houses_and_one_layer_of_each_kind()
    {
        Play(B4(-1, 2, 2, 2), B4(1, 2));
        Skins.ReloadSkins();
        Skins.ReloadSkins();
        // The frame lets destruction finish, because the counts below take every child and every
        // house without filtering out destroyed ones.
        Host.Frame();
        Assert.Equal(2, GameObject.FindObjectsOfType<House>().Count);
        Assert.Single(GameObject.FindObjectsOfType<BranchHouse>());
        Assert.Equal(1, Skins.themeParent!.ChildCount);
        Assert.Equal(1, Skins.themeParentFront!.ChildCount);
    }

    [Fact]
    public void Equipping_a_bird_skin_replaces_that_colours_entry_moves_it_last_and_the_birds_wear_it()
    {
        UseProfile.CurrentBirdSkin = [new BirdSkin(3, 0), new BirdSkin(1, 1), new BirdSkin(5, 0)];
        Play(B4(-1, 0, 0, 0), B4(1, 0));

        // Skin 1/6 pushes out 1/1 since both belong to bird 1, and it goes to the end instead of
        // the old slot: [3/0, 1/1, 5/0] becomes [3/0, 5/0, 1/6].
        Skins.ChangeBirdSkin(new BirdSkin(1, 6));
        Assert.Equal([new BirdSkin(3, 0), new BirdSkin(5, 0), new BirdSkin(1, 6)], UseProfile.CurrentBirdSkin);
        Skins.ReloadSkins();

        // The board has only birds of id 0, which dress from idBird 1. Skeleton skin names count
        // from one, so idSkin 6 appears as skin-7.
        Assert.All(AllBirds(), b => Assert.Equal("skin-7", b.GetComponentInChildren<SkeletonAnimator>()!.Skeleton.Skin?.Name));
    }

    /// <summary>
    /// Each case breaks one part and keeps the other at id 0, which must still be placed: theme 22
    /// gives no back layer but two houses, branch 22 gives one back layer and no house.
    /// </summary>
    [Theory]
    [InlineData(22, 0)]
    [InlineData(0, 22)]
    public void An_equipped_id_without_a_catalog_row_places_nothing_for_it_and_logs_why(int theme, int branch)
    {
        UseProfile.CurrentTheme = theme;
        UseProfile.CurrentBranchSkin = branch;
        // Opened before Play, because the message is written while the level starts.
        using var log = new LogCapture();
        Play(B4(-1, 2, 2, 2), B4(1, 2));

        Assert.Equal(theme == 22 ? 0 : 1, Skins.themeParent!.ChildCount);
        Assert.Equal(branch == 22 ? 0 : 2, GameObject.FindObjectsOfType<House>().Count);
        Assert.Contains(log.Lines, l => l.text.Contains(theme == 22 ? "theme 22 is not in the catalog" : "branch skin 22 is not in the catalog"));
    }

    [Fact]
    public void A_free_pack_is_granted_once_across_level_loads_and_its_coins_are_not_added_again()
    {
        // The coins would give away a second grant, since 100 + 250 = 350 would grow to 600. The
        // theme shows that a grant also equips: WinterTheme has id 10.
        var free = new IAPPack
        {
            type = TypePackIAP.DefaultThemePack, typeBuy = TypeBuy.Free, shortID = "test.free",
            itemsResult = new() { [GiftType.Coin] = 250, [GiftType.WinterTheme] = 1 },
        };
        // This pack stands ahead of the free one in the list and must be passed over for its way
        // of buying, without ending the search.
        var bought = new IAPPack { type = TypePackIAP.NoAdsPack, typeBuy = TypeBuy.Coin, shortID = "test.coin", itemsResult = new() { [GiftType.Coin] = 999 } };
        SkinController.PackCatalog = new IAPDatabase { lstPacksNotInapp = { bought, free } };
        UseProfile.Coin = 100;

        Play(B4(-1, 2, 2, 2), B4(1, 2));
        Assert.Equal(350, UseProfile.Coin);
        Assert.True(free.IsBought);
        Assert.Equal(10, UseProfile.CurrentTheme);

        // Each load starts the level again, so only the pack's lasting bought mark keeps another
        // 250 coins from being added.
        for (int load = 0; load < 2; load++)
        {
            SceneManager.LoadScene(SceneName.GAME_PLAY);
            WaitPlayable();
        }
        Assert.Equal(350, UseProfile.Coin);
        Assert.False(bought.IsBought);
    }

    [Theory]
    // the look worn before the free packs, whether the player owned it: an owned look stays on, an unowned one gives way
    [InlineData(12, 12, true, 12, 12)]
    [InlineData(12, 12, false, 0, 0)]
    public void Free_packs_of_the_starting_looks_leave_an_owned_worn_look_on(int theme, int branch, bool owned, int themeAfter, int branchAfter)
    {
        SkinController.PackCatalog = new IAPDatabase
        {
            lstPacksNotInapp =
            {
                new IAPPack { type = TypePackIAP.DefaultThemePack, typeBuy = TypeBuy.Free, shortID = "test.theme", itemsResult = new() { [GiftType.DefaultTheme] = 1 } },
                new IAPPack { type = TypePackIAP.BranchSkin_0_Pack, typeBuy = TypeBuy.Free, shortID = "test.branch", itemsResult = new() { [GiftType.DefaultBranch] = 1 } },
            },
        };
        UseProfile.CurrentTheme = theme;
        UseProfile.CurrentBranchSkin = branch;
        // Null stands for a profile with no owned list, so look 12 is worn but not owned and the
        // default pack's look 0 takes its place.
        UseProfile.OwnedThemeSkin = owned ? new List<int> { theme } : null;
        UseProfile.OwnedBranchSkin = owned ? new List<int> { branch } : null;

        SkinController.GrantFreePacks();

        Assert.Equal(themeAfter, UseProfile.CurrentTheme);
        Assert.Equal(branchAfter, UseProfile.CurrentBranchSkin);
        // The default looks become owned in both cases; whether the worn look was owned decides
        // only what is equipped.
        Assert.Contains(0, UseProfile.OwnedThemeSkin!);
        Assert.Contains(0, UseProfile.OwnedBranchSkin!);
    }
}
