using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Shop;

/// <summary>The owned lists of the shipped catalogs: a skin got from an event or by videos lists itself alone, and its cell equips it.</summary>
public sealed class ShopOwnedListTests : BoardTestBase
{
    private static DataContain Data => DataContain.Current;

    public static TheoryData<ShopType, string> Prizes() => new()
    {
        // the triple-match ladder's house and theme, a connect-pairs prize bird, a house and a theme got by videos
        { ShopType.Branch, "EventTripleBirdBranch" },
        { ShopType.Theme, "EventTripleBirdTheme" },
        { ShopType.Bird, "BirdSkinIAP_7_1" },
        { ShopType.Branch, "ParkBranch" },
        { ShopType.Theme, "StarkTowerTheme" },
        { ShopType.Bird, "BirdSkinFlash" },
    };

    private static (string row, Func<bool> worn) Granted(ShopType tab, GiftKind kind) => tab switch
    {
        ShopType.Bird => Data.birdSkinDatabase.GetBirdSkinData(kind) is { } b
            ? ($"{b.birdSkin.idBird}/{b.birdSkin.idSkin}", () => UseProfile.CurrentBirdSkin?.Contains(b.birdSkin) == true) : throw new InvalidOperationException(kind.Name),
        ShopType.Branch => Data.branchSkinDatabase.GetBranchSkinData(kind) is { } r
            ? (r.id.ToString(), () => UseProfile.CurrentBranchSkin == r.id) : throw new InvalidOperationException(kind.Name),
        _ => Data.themeSkinDatabase.GetThemeData(kind) is { } t
            ? (t.id.ToString(), () => UseProfile.CurrentTheme == t.id) : throw new InvalidOperationException(kind.Name),
    };

    private static string RowOf(ShopItem cell) =>
        cell.BirdRow is { } b ? $"{b.birdSkin.idBird}/{b.birdSkin.idSkin}" : cell.BranchRow is { } r ? r.id.ToString() : cell.ThemeRow?.id.ToString() ?? "none";

    private static IEnumerable<string> OwnedRows(ShopType tab) => tab switch
    {
        ShopType.Bird => Data.birdSkinDatabase.listBirdSkinData.Where(r => UseProfile.OwnedBirdSkin!.Contains(r.birdSkin)).Select(r => $"{r.birdSkin.idBird}/{r.birdSkin.idSkin}"),
        ShopType.Branch => Data.branchSkinDatabase.listBranchSkinData.Where(r => UseProfile.OwnedBranchSkin!.Contains(r.id)).Select(r => r.id.ToString()),
        _ => Data.themeSkinDatabase.listThemeSkinData.Where(r => UseProfile.OwnedThemeSkin!.Contains(r.id)).Select(r => r.id.ToString()),
    };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void A_prize_skin_is_listed_alone_among_the_owned_skins_and_its_select_button_wears_that_skin(ShopType tab, string kindName)
    {
        Play(B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        WaitPlayable();
        var kind = GiftKind.Named(kindName);
        var (row, worn) = Granted(tab, kind);
        Data.giftDatabase.Claim(kind, 1, Reason.none, false);
        // Worn by the grant; the default looks are worn again, so the prize's cell offers Select.
        UseProfile.CurrentBranchSkin = 0;
        UseProfile.CurrentTheme = 0;
        UseProfile.CurrentBirdSkin = Enumerable.Range(1, 10).Select(b => new BirdSkin(b, 0)).ToList();
        Root.skinController!.ReloadSkins();

        var shop = ShopBox.Setup(true);
        shop.Show();
        Host.Step(0.6f);
        switch (tab)
        {
            case ShopType.Bird: shop.OnClickBird(); break;
            case ShopType.Branch: shop.OnClickBranch(); break;
            default: shop.OnClickTheme(); break;
        }
        shop.OnClickOwnedTab();
        Host.Frame();

        var cells = shop.shopItems.Where(c => c.IsAlive()).ToList();
        Assert.Equal(OwnedRows(tab).Order(), cells.Select(RowOf).Order());
        var cell = Assert.Single(cells, c => RowOf(c) == row);
        Assert.Equal(ShopItemState.Select, cell.state);

        // The cell may lie below the list's window: its button is pressed as a tap would.
        cell.selectBtn!.OnClick.Invoke();
        Host.Frame();
        Assert.True(worn(), $"the {tab} cell of {kindName} did not wear {row}");
        Assert.Equal(ShopItemState.Used, cell.state);
    }
}
