using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Desktop;

/// <summary>
/// Developer options behind the skin shop's <c>--show-popup</c> names: the shop on each tab, the pack popups, the
/// in-app shop, the level screen's pack item, a bird skin got with a video and worn on the board, and a pack bought
/// through the store's dialog. Like every preview they run on a throwaway copy of the player's data.
/// </summary>
public static class ShopPreview
{
    /// <summary>The level the previews play at: every sale pack's level is reached and the first checkpoints are passed.</summary>
    public const int PreviewLevel = 40;

    /// <summary>Every preview by name; each runs once the level scene has started (its skins are read then).</summary>
    public static IEnumerable<KeyValuePair<string, Action>> Entries() =>
        Raw().Select(e => new KeyValuePair<string, Action>(e.Key, () => AfterStart(e.Value)));

    private static void AfterStart(Action open) =>
        When(() => GamePlayController.Instance is { } root && root.level is not null && root.skinController is { } skins && skins.listOwnedSkin.Count > 0, open);

    private static IEnumerable<KeyValuePair<string, Action>> Raw()
    {
        yield return new("shop", () => OpenShop(ShopType.Bird));
        yield return new("shop-branch", () => OpenShop(ShopType.Branch));
        yield return new("shop-theme", () => OpenShop(ShopType.Theme));
        yield return new("shop-pack", () => OpenShop(ShopType.Pack));
        yield return new("shop-owned", () => OwnedList(ShopType.Bird));
        yield return new("shop-owned-branch", () => OwnedList(ShopType.Branch));
        yield return new("shop-owned-theme", () => OwnedList(ShopType.Theme));
        yield return new("shop-sale-reset", SaleRowRedrawn);
        yield return new("shop-video-rows", () => VideoRows(VideoRowsLevel));
        yield return new("shop-video", () => VideoSkin(equip: false));
        yield return new("shop-video-equip", () => VideoSkin(equip: true));
        // After the level screen has put its banner ad up, which the in-app shop takes down while it is open.
        yield return new("inapp", () => Later(() => InappBox.Setup().Show(), 0.2f));
        yield return new("pack-item", PackItemOnLevel);
        yield return new("pack-buy", () => BuyPack(answer: false));
        yield return new("pack-buy-reward", () => BuyPack(answer: true));
        foreach (var (name, open) in PackPopups) yield return new("pack-" + name, () => { PrepareContents(); open(); });
    }

    /// <summary>Every pack popup by its preview name.</summary>
    public static readonly (string name, Action open)[] PackPopups =
    {
        ("starter", () => StarterPackBox.Setup().Show()),
        ("no-ads", () => BigRemoveAdsPackBox.Setup().Show()),
        ("three-birds", () => ThreeSkinBirdPackBox.Setup().Show()),
        ("weekend", () => SaleWeekend1PackBox.Setup().Show()),
        ("weekend2", () => SaleWeekend2PackBox.Setup().Show()),
        ("weekend3", () => SaleWeekend3PackBox.Setup().Show()),
        ("set", () => SetSkinPackBox.Setup().Show()),
        ("two-houses", () => TwoBranchThemePackBox.Setup().Show()),
        ("house-theme", () => BranchAndThemePackBox.Setup().Show()),
        ("black-friday", () => BlackFridaySalePack1Box.Setup().Show()),
        ("black-friday2", () => BlackFridaySalePack2Box.Setup().Show()),
        ("christmas", () => ChristmasSalePack1Box.Setup().Show()),
        ("christmas2", () => ChristmasSalePack2Box.Setup().Show()),
        ("christmas3", () => ChristmasSalePack3Box.Setup().Show()),
        ("halloween", () => HalloweenSalePack1Box.Setup().Show()),
        ("halloween2", () => HalloweenSalePack2Box.Setup().Show()),
    };

    private static GameController? Root => GameController.Instance;

    private static void Later(Action action, float seconds) => Root?.StartRoutine(Helper.StartAction(action, seconds));

    private static void When(Func<bool> condition, Action action) => Root?.StartRoutine(Helper.StartAction(action, condition));

    /// <summary>Puts the starter and the remove-ads packs on offer without their automatic popups.</summary>
    private static void PrepareOffers()
    {
        UseProfile.CurrentLevel = Math.Max(UseProfile.CurrentLevel, PreviewLevel);
        UseProfile.NumberOfAdsInDay = 5;
        foreach (var row in DataContain.Current.salePackDatabase.packs) row.SetTimeShowHomeNow();
        var packs = Root?.packController;
        if (packs is null) return;
        packs.ReLoad(GamePlayController.Instance?.packItem);
    }

    // What the popups with variable contents show, and an end for the seasonal campaigns.
    private static void PrepareContents()
    {
        var data = DataContain.Current;
        if (UseProfile.RandomBirdSkinSaleWeekend1 is not { Count: > 0 })
            UseProfile.RandomBirdSkinSaleWeekend1 = data.birdSkinDatabase.GetRandomListIAPBirdSkin(3);
        var branches = data.branchSkinDatabase.listBranchSkinData.Where(b => b.id > 0).Take(2).Select(b => b.id).ToList();
        var themes = data.themeSkinDatabase.listThemeSkinData.Where(t => t.id > 0).Take(2).Select(t => t.id).ToList();
        UseProfile.RandomBranchSaleWeekend2 = branches;
        UseProfile.RandomThemeSaleWeekend2 = themes;
        if (data.setSkinDatabase.listSetSkin.FirstOrDefault() is { } set)
            UseProfile.CurrentRandomSetSkin = System.Text.Json.JsonSerializer.Serialize(set, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        var end = GameClock.ResistantNow.AddDays(3).AddHours(5);
        PackController.CampaignEnd = _ => end;
    }

    private static void OpenShop(ShopType tab, bool owned = false)
    {
        PrepareOffers();
        var shop = ShopBox.Setup(true);
        shop.Show();
        switch (tab)
        {
            case ShopType.Branch: shop.OnClickBranch(); break;
            case ShopType.Theme: shop.OnClickTheme(); break;
            case ShopType.Pack: shop.OnClickPack(); break;
        }
        if (owned) shop.OnClickOwnedTab();
    }

    private static void PackItemOnLevel() => PrepareOffers();

    /// <summary>The prizes a player has won by the event ladders and by watching videos, by the tab they belong to.</summary>
    public static readonly string[] Prizes =
    {
        "BirdSkinIAP_7_1", "BirdSkin_2_1", "BirdSkinFlash", "EventTripleBirdBranch", "AutumnBranch", "ParkBranch",
        "EventTripleBirdTheme", "AutumnTheme", "StarkTowerTheme",
    };

    /// <summary>
    /// A tab's owned list of a player who has won the event prizes and a few video skins: each prize listed once
    /// (no row stands in for another), the one in use first.
    /// </summary>
    private static void OwnedList(ShopType tab)
    {
        var gifts = DataContain.Current.giftDatabase;
        foreach (var prize in Prizes) gifts.Claim(GiftKind.Named(prize), 1, Reason.none, false);
        GamePlayController.Instance?.skinController?.ReloadSkins();
        OpenShop(tab, owned: true);
    }

    /// <summary>The level of the player whose shop list shows the video skins: past the first checkpoint, short of the second.</summary>
    public const int VideoRowsLevel = 12;

    /// <summary>The bird tab's shop list of a player at <paramref name="level"/>: the skins past their checkpoint for a video, the others locked with their level.</summary>
    private static void VideoRows(int level)
    {
        UseProfile.CurrentLevel = level;
        foreach (var row in DataContain.Current.salePackDatabase.packs) row.SetTimeShowHomeNow();
        var shop = ShopBox.Setup(true);
        shop.Show();
        shop.OnClickBird();
    }

    /// <summary>
    /// The daily sale row after "Reset now": its rewarded video is watched to the end and closed, and the row is
    /// drawn anew with its animation; the screenshot a few seconds later shows the row as it settles.
    /// </summary>
    private static void SaleRowRedrawn()
    {
        PrepareOffers();
        var shop = ShopBox.Setup(true);
        shop.Show();
        shop.OnClickBird();
        Later(() =>
        {
            shop.shopSaleItemController?.OnClickReset();
            When(() => Overlay() is { SecondsLeft: <= 0 }, () => Overlay()?.Close());
        }, 0.8f);
    }

    /// <summary>
    /// The shop's first bird skin offered for a video is tapped; the ad is watched to its end and closed, the skin is
    /// granted (its reward popup shows). With <paramref name="equip"/> the reward popup and the shop close after the
    /// skin is selected on the owned list, so the board shows the birds of that colour wearing it.
    /// </summary>
    private static void VideoSkin(bool equip)
    {
        PrepareOffers();
        var shop = ShopBox.Setup(true);
        shop.Show();
        shop.OnClickBird();
        Later(() =>
        {
            // A skin of a colour on the board, so the board shows it once it is worn.
            var colours = Roost.Platform.GameObject.FindObjectsOfType<BirdBase>().Select(b => b.id + 1).ToHashSet();
            var offered = shop.shopItems.Where(c => c.IsAlive() && c.state == ShopItemState.Video).ToList();
            var cell = offered.FirstOrDefault(c => c.BirdRow is { } row && colours.Contains(row.birdSkin.idBird)) ?? offered.FirstOrDefault();
            if (cell is null)
            {
                Log.Warning("Shop preview: no bird skin is offered for a video");
                return;
            }
            var pack = cell.typePack;
            cell.OnClickBuyVideo();
            When(() => Overlay() is { SecondsLeft: <= 0 }, () =>
            {
                Overlay()?.Close();
                if (!equip) return;
                Later(() =>
                {
                    RewardIAPBox.Instance?.Close();
                    var box = ShopBox.instance!;
                    box.OnClickOwnedTab();
                    var owned = box.shopItems.FirstOrDefault(c => c.IsAlive() && c.typePack == pack);
                    owned?.OnClickSelect();
                    Later(() => box.OnClickClose(), 0.8f);
                }, 1.0f);
            });
        }, 0.8f);
    }

    private static AdOverlay? Overlay() => Roost.Platform.GameObject.FindObjectsOfType<AdOverlay>().FirstOrDefault(o => o.IsAlive());

    /// <summary>The starter pack's popup, its buy button tapped once the store is ready: the store's dialog; answered Buy, the reward popup.</summary>
    private static void BuyPack(bool answer)
    {
        PrepareOffers();
        var box = StarterPackBox.Setup();
        box.Show();
        if (Root?.iapController is not { } iap) return;
        When(() => iap.IsReady, () =>
        {
            box.OnClickBuyProduct();
            if (answer) Later(() => PurchaseDialog.Current?.Answer(true), StorePreview.AnswerAfterSeconds);
        });
    }
}
