/*
 * Checks the bird, branch, theme and set catalogs without starting a level. Each test builds
 * catalogs of a few rows with Bird, BranchRow and ThemeRow, writes ownership into UseProfile, then
 * asks what can be found, bought or drawn. The state behind the answers is static: the saved
 * profile, the generator in SkinRandom.Rng and, for sets, the catalogs in DataContain.Current.
 * xUnit builds a new instance for each case, so each one gets its own HeadlessHost and a freshly
 * seeded generator, and several tests count on profile keys they do not write being unset.
 */
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform.Hosting;
using Roost.Platform.Storage;

namespace Roost.Tests.Shop;

/// <summary>The skin catalogs' lookups, ownership and can-buy tests and random picks, over small catalogs of their own.</summary>
public sealed class SkinCatalogTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the shared generator is saved here
    /// before the seeded one replaces it.
    /// </summary>
    private readonly Random _rng = SkinRandom.Rng;

    /// <summary>
    /// The seed makes draws repeat from run to run. No assertion depends on which rows come out, so
    /// another seed must pass as well.
    /// </summary>
    public SkinCatalogTests() => SkinRandom.Rng = new Random(7);

    public void Dispose()
    {
        // Put back so that later tests do not go on drawing from this test's seeded sequence.
        SkinRandom.Rng = _rng;
        _host.Dispose();
    }

    /// <summary>
    /// The defaults give rows the same reward kind and pack, so two calls that differ only in ids
    /// collide by kind and by pack but not by skin.
    /// </summary>
    private static BirdSkinData Bird(int idBird, int idSkin, TypeBuy buy, GiftType kind = GiftType.BirdSkin_1_1,
        TypePackIAP pack = TypePackIAP.BirdSkin_1_1_Pack) =>
        new() { birdSkin = new BirdSkin(idBird, idSkin), typeBuy = buy, birdType = kind, typePack = pack };

    /// <summary>
    /// Rows built without a kind share AutumnBranch and differ by id alone, which is enough where
    /// rows are found by id. ThemeRow works the same way.
    /// </summary>
    private static BranchSkinData BranchRow(int id, TypeBuy buy, GiftType kind = GiftType.AutumnBranch) =>
        new() { id = id, typeBuy = buy, branchType = kind };

    private static ThemeSkinData ThemeRow(int id, TypeBuy buy, GiftType kind = GiftType.AutumnTheme) =>
        new() { id = id, typeBuy = buy, themeType = kind };

    [Fact]
    public void Every_lookup_returns_the_later_of_two_rows_with_the_same_key_and_ownership_by_pack_or_kind_sees_either()
    {
        var first = Bird(1, 1, TypeBuy.Video);
        var second = Bird(2, 1, TypeBuy.Video);
        // The first two rows share kind and pack under different skins; the third repeats skin 1/1
        // with a kind and pack of its own. By kind or pack the last match is therefore the second
        // row, and by skin 1/1 it is the third, the in-app one.
        var birds = new BirdSkinDatabase { listBirdSkinData = { first, second, Bird(1, 1, TypeBuy.Inapp, GiftType.BirdSkin_2_1, TypePackIAP.BirdSkin_2_1_Pack) } };
        Assert.Same(second, birds.GetBirdSkinData(GiftType.BirdSkin_1_1));
        Assert.Same(second, birds.GetBirdSkinData(TypePackIAP.BirdSkin_1_1_Pack));
        Assert.Equal(TypeBuy.Inapp, birds.GetBirdSkinData(new BirdSkin(1, 1))!.typeBuy);
        Assert.Null(birds.GetBirdSkinData(new BirdSkin(9, 9)));

        // Only 1/1 is owned, while the lookup by this kind returns skin 2/1. Ownership by kind or
        // pack must therefore look past the row the lookup gives. BirdSkin_3_1 has no row and
        // counts as not owned.
        UseProfile.OwnedBirdSkin = [new BirdSkin(1, 1)];
        Assert.True(birds.OwnedBirdSkin(GiftType.BirdSkin_1_1));
        Assert.True(birds.OwnedBirdSkin(TypePackIAP.BirdSkin_1_1_Pack));
        Assert.False(birds.OwnedBirdSkin(GiftType.BirdSkin_3_1));

        var branches = new BranchSkinDatabase { listBranchSkinData = { BranchRow(5, TypeBuy.Video), BranchRow(5, TypeBuy.Inapp) } };
        Assert.Equal(TypeBuy.Inapp, branches.GetBranchSkinData(5)!.typeBuy);
        // A ThemeType doubles as the numeric id shared by branches and themes: Hawaii finds the
        // rows with id 5, and Summer below finds those with id 9.
        Assert.Equal(TypeBuy.Inapp, branches.GetBranchSkinData(ThemeType.Hawaii)!.typeBuy);
        var themes = new ThemeSkinDatabase { listThemeSkinData = { ThemeRow(9, TypeBuy.Video), ThemeRow(9, TypeBuy.Free) } };
        Assert.Equal(TypeBuy.Free, themes.GetThemeData(ThemeType.Summer)!.typeBuy);
    }

    /// <summary>
    /// An unowned in-app starter row goes from no offer to (true, true, false, false) once the
    /// starter pack is bought, while a video starter row is on offer at once. A special-video row
    /// answers only its own test, so the general can-buy stays false for it, and a coin row answers
    /// none of the four.
    /// </summary>
    [Theory]
    // buy, owned, starter row, starter bought -> can buy, in-app can buy, video can buy, special-video can buy
    [InlineData(TypeBuy.Video, false, false, false, true, false, true, false)]
    [InlineData(TypeBuy.Video, true, false, false, false, false, false, false)]
    [InlineData(TypeBuy.Video, false, true, false, true, false, true, false)]
    [InlineData(TypeBuy.Inapp, false, false, false, true, true, false, false)]
    [InlineData(TypeBuy.Inapp, true, false, false, false, false, false, false)]
    [InlineData(TypeBuy.Inapp, false, true, false, false, false, false, false)]
    [InlineData(TypeBuy.Inapp, false, true, true, true, true, false, false)]
    [InlineData(TypeBuy.SpecialVideo, false, true, false, false, false, false, true)]
    [InlineData(TypeBuy.SpecialVideo, true, false, false, false, false, false, false)]
    [InlineData(TypeBuy.Coin, false, false, false, false, false, false, false)]
    public void Can_buy_tests_follow_the_way_of_buying_ownership_and_the_starter_rule(
        TypeBuy buy, bool owned, bool starter, bool starterBought, bool canBuy, bool inapp, bool video, bool special)
    {
        UseProfile.StarterPackIsCompleted = starterBought;
        // The starter flag changes nothing but the reward kind: the Spiderman kinds fall under the
        // starter rule, the Wanda kinds do not.
        var birds = new BirdSkinDatabase { listBirdSkinData = { Bird(2, 2, buy, starter ? GiftType.CatSkinSpiderman : GiftType.CatSkinWanda) } };
        var branches = new BranchSkinDatabase { listBranchSkinData = { BranchRow(12, buy, starter ? GiftType.BranchSpiderman : GiftType.BranchWanda) } };
        var themes = new ThemeSkinDatabase { listThemeSkinData = { ThemeRow(12, buy, starter ? GiftType.ThemeSpiderman : GiftType.ThemeWanda) } };
        if (owned)
        {
            UseProfile.OwnedBirdSkin = [new BirdSkin(2, 2)];
            UseProfile.OwnedBranchSkin = [12];
            UseProfile.OwnedThemeSkin = [12];
        }

        Assert.Equal((canBuy, inapp, video, special),
            (birds.HasBirdCanBuy(), birds.HasBirdInappCanBuy(), birds.HasBirdVideoCanBuy(), birds.HasBirdSpecialVideoCanBuy()));
        Assert.Equal((canBuy, inapp, video, special),
            (branches.HasBranchCanBuy(), branches.HasBranchInappCanBuy(), branches.HasBranchVideoCanBuy(), branches.HasBranchSpecialVideoCanBuy()));
        Assert.Equal((canBuy, inapp, video, special),
            (themes.HasThemeCanBuy(), themes.HasThemeInappCanBuy(), themes.HasThemeVideoCanBuy(), themes.HasThemeSpecialVideoCanBuy()));
        // The in-app list picks keep the starter rule; the single in-app pick does not.
        Assert.Equal(inapp ? 1 : 0, birds.GetRandomListIAPBirdSkinData(3).Count);
        // A quantity of 3 is more than the single row, so the count can only be 0 or 1 and tells
        // whether the row passed the filter.
        Assert.Equal(inapp ? 1 : 0, branches.GetRandomListIAPBranchData(3).Count);
        Assert.Equal(inapp ? 1 : 0, themes.GetRandomListIAPThemeData(3).Count);
        Assert.Equal(buy == TypeBuy.Inapp && !owned, birds.GetRandomIAPBirdSkinData() is not null);
    }

    /// <summary>
    /// The quantity covers the list when it is at least the number of candidates: 2 rows for 3
    /// return both in order, 5 rows for 3 draw 3 different ones. Zero and negative quantities give
    /// an empty list, which counts as ordered.
    /// </summary>
    [Theory]
    // candidates, quantity -> size of the result, whether it is the candidates in catalog order
    [InlineData(0, 3, 0, true)]
    [InlineData(2, 3, 2, true)]
    [InlineData(3, 3, 3, true)]
    [InlineData(5, 3, 3, false)]
    [InlineData(5, 0, 0, true)]
    [InlineData(5, -2, 0, true)]
    public void A_list_pick_gives_the_whole_list_in_order_when_the_quantity_covers_it_else_distinct_draws(
        int candidates, int quantity, int size, bool inOrder)
    {
        var birds = new BirdSkinDatabase();
        for (int i = 1; i <= candidates; i++) birds.listBirdSkinData.Add(Bird(i, 1, TypeBuy.Inapp));
        birds.listBirdSkinData.Add(Bird(9, 1, TypeBuy.Video)); // never an in-app candidate
        // Skin 10/1 has no row here; it makes the owned list non-empty without taking a candidate
        // away.
        UseProfile.OwnedBirdSkin = [new BirdSkin(10, 1)];

        var picked = birds.GetRandomListIAPBirdSkinData(quantity).Select(r => r.birdSkin).ToList();

        Assert.Equal(size, picked.Count);
        // BirdSkin compares by value, so Distinct finds a skin drawn twice and the check with a
        // new BirdSkin(9, 1) below means something.
        Assert.Equal(size, picked.Distinct().Count());
        Assert.All(picked, s => Assert.Equal(1, s.idSkin));
        Assert.DoesNotContain(new BirdSkin(9, 1), picked);
        // Rows were added with bird ids counting up from 1, so ascending ids are catalog order. A
        // real draw is not checked for order, since it may come out sorted by chance.
        if (inOrder) Assert.Equal(picked.OrderBy(s => s.idBird), picked);
    }

    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(6, 3, 3)]
    [InlineData(6, 0, 0)]
    public void A_draw_pick_gives_distinct_skins_and_all_of_them_when_there_are_fewer(int candidates, int quantity, int size)
    {
        var birds = new BirdSkinDatabase();
        for (int i = 1; i <= candidates; i++) birds.listBirdSkinData.Add(Bird(i, 1, TypeBuy.Inapp));

        // Only size and distinctness are checked, so the order stays free even when the quantity
        // covers every candidate.
        var drawn = birds.GetRandomListIAPBirdSkin(quantity);

        Assert.Equal(size, drawn.Count);
        Assert.Equal(size, drawn.Distinct().Count());
    }

    [Fact]
    public void Picks_over_empty_candidate_lists_return_no_row_and_store_no_pending_pick()
    {
        // Each catalog has one video row and the profile owns it, so ownership empties the video
        // and accumulation picks, while the in-app and special-video picks find no row of their
        // kind at all.
        var birds = new BirdSkinDatabase { listBirdSkinData = { Bird(1, 1, TypeBuy.Video) } };
        var branches = new BranchSkinDatabase { listBranchSkinData = { BranchRow(1, TypeBuy.Video) } };
        var themes = new ThemeSkinDatabase { listThemeSkinData = { ThemeRow(1, TypeBuy.Video) } };
        UseProfile.OwnedBirdSkin = [new BirdSkin(1, 1)];
        UseProfile.OwnedBranchSkin = [1];
        UseProfile.OwnedThemeSkin = [1];

        Assert.Null(birds.GetRandomVideoBirdSkinData());
        Assert.Null(birds.GetRandomAccumBirdSkinData());
        Assert.Null(branches.GetRandomAccumBranchData());
        Assert.Null(themes.GetRandomAccumThemeData());
        Assert.Null(themes.GetRandomIAPThemeData());
        Assert.Empty(birds.GetNotOwnedSpecialVideoSkin());
        // A pick without a result must leave the pending keys unset: null for the bird, -1 for the
        // two ids. Zero would not do, because 0 is the id of the default look.
        Assert.Null(UseProfile.CurrentRandomBird);
        Assert.Equal(-1, UseProfile.CurrentRandomBranch);
        Assert.Equal(-1, UseProfile.CurrentRandomTheme);
    }

    [Fact]
    public void An_accumulation_pick_stays_pending_even_once_owned_and_an_absent_key_draws_a_fresh_unowned_video_row()
    {
        // Row 0 is free and row 4 is owned, which leaves row 3 as the only candidate whatever the
        // generator gives.
        var branches = new BranchSkinDatabase { listBranchSkinData = { BranchRow(0, TypeBuy.Free), BranchRow(3, TypeBuy.Video), BranchRow(4, TypeBuy.Video) } };
        UseProfile.OwnedBranchSkin = [4];

        var first = branches.GetRandomAccumBranchData();
        Assert.Equal(3, first!.id);
        Assert.Equal(3, UseProfile.CurrentRandomBranch);

        // With 3 owned as well there is nothing left to draw, yet the same row comes back: the
        // stored id is resolved first, without asking about ownership.
        UseProfile.OwnedBranchSkin = [3, 4];
        Assert.Same(first, branches.GetRandomAccumBranchData());

        var birds = new BirdSkinDatabase { listBirdSkinData = { Bird(5, 1, TypeBuy.Video) } };
        var pick = birds.GetRandomAccumBirdSkinData();
        Assert.Equal(new BirdSkin(5, 1), UseProfile.CurrentRandomBird);
        UseProfile.OwnedBirdSkin = [new BirdSkin(5, 1)];
        Assert.Same(pick, birds.GetRandomAccumBirdSkinData());
    }

    /// <summary>
    /// Two owned parts out of three keep the set on offer, as the last case shows with only the
    /// branch missing.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, true)]
    public void A_set_counts_until_its_bird_branch_and_theme_are_all_owned(bool bird, bool branch, bool theme, bool offered)
    {
        // The set database takes its rows from DataContain.Current, not from arguments, so the
        // small catalogs must be in place there before it is asked anything.
        var data = DataContain.Current;
        data.birdSkinDatabase = new BirdSkinDatabase { listBirdSkinData = { Bird(4, 5, TypeBuy.Inapp) } };
        data.branchSkinDatabase = new BranchSkinDatabase { listBranchSkinData = { BranchRow(33, TypeBuy.Inapp) } };
        data.themeSkinDatabase = new ThemeSkinDatabase { listThemeSkinData = { ThemeRow(33, TypeBuy.Inapp) } };
        // A set names its bird and one theme type; China_2 resolves to id 33 for the branch as
        // well as the theme.
        var sets = new SetSkinDatabase { listSetSkin = { new SetSkin { bird = new BirdSkin(4, 5), theme = ThemeType.China_2 } } };
        if (bird) UseProfile.OwnedBirdSkin = [new BirdSkin(4, 5)];
        if (branch) UseProfile.OwnedBranchSkin = [33];
        if (theme) UseProfile.OwnedThemeSkin = [33];

        Assert.Equal(offered, sets.HasSetSkin());
        Assert.Equal(offered, sets.GetRandomSetSkinData() is not null);
        var rows = SetSkinDatabase.GetSetSkinData(sets.listSetSkin[0]);
        Assert.Equal((33, 33), (rows.branch!.id, rows.theme!.id));
    }

    [Fact]
    public void The_starter_set_is_held_back_until_the_starter_pack_is_bought()
    {
        // The catalogs in DataContain.Current stay as loaded here, so the set's parts are found
        // there. Only the starter flag changes between the two checks.
        var sets = new SetSkinDatabase { listSetSkin = { new SetSkin { bird = new BirdSkin(6, 6), theme = ThemeType.Cyberpunk } } };
        Assert.False(sets.HasSetSkin());
        UseProfile.StarterPackIsCompleted = true;
        Assert.True(sets.HasSetSkin());
    }

    [Fact]
    public void Special_video_counters_live_under_the_reward_kinds_key_name_and_report_what_remains()
    {
        var row = Bird(2, 1, TypeBuy.SpecialVideo, GiftType.BirdSkin_2_1);
        row.timeWatch = 3;
        row.TimeWatched = 4;
        // The key is a fixed prefix followed by the kind's name, so renaming the enum member would
        // cut off counters already saved.
        Assert.Equal(4, DeviceStore.GetInt("time_watched_special_video_BirdSkin_2_1", 0));
        // 3 required minus 4 watched gives -1: the remainder is not clamped, so a caller must
        // treat zero and below as finished.
        Assert.Equal(-1, row.TimeRemain);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{not json")]
    public void An_absent_empty_or_corrupt_owned_key_counts_as_nothing_owned(string stored)
    {
        // The raw text goes in under the storage keys, past the UseProfile setters, so its reading
        // side has to cope with it.
        DeviceStore.SetString("OWNED_BRANCH_SKIN", stored);
        DeviceStore.SetString("OWNED_BIRD_SKIN", stored);
        Assert.False(BranchSkinDatabase.OwnedBranchSkin(0));
        Assert.False(BirdSkinDatabase.OwnedBirdSkin(new BirdSkin(1, 0)));
        var branches = new BranchSkinDatabase { listBranchSkinData = { BranchRow(1, TypeBuy.Video) } };
        Assert.True(branches.HasBranchVideoCanBuy());
    }
}
