using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Platform;

namespace Roost.Game.Shop;

/// <summary>
/// Turns a pack into player state (<see cref="IAPPack.Claim"/>): the sale row leaves the offer, the contents go
/// through the reward model in catalog order (random skin entries become the skins drawn for them), the bought
/// flag is set and the reward popup shows what was given. The remove-ads pack removes ads and posts
/// "REMOVE_ADS" once however many entries it lists, and a pack saves the main record once however many of its
/// entries belong to it. A non-consumable real-money pack that is already bought grants nothing again.
/// </summary>
public static class PackGrant
{
    public static void Claim(IAPPack pack, bool isIapInited)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var data = DataContain.Current;

        var sale = data.salePackDatabase.GetPack(pack.type);
        if (sale is not null)
        {
            sale.IsPurchased = true;
            GameController.Instance?.packController?.RemovePack(sale);
        }

        bool nonConsumable = pack.typeBuy == TypeBuy.Inapp && pack.productType == ProductType.NonConsumable;
        if (nonConsumable && pack.IsBought)
        {
            Log.Info($"Pack {pack.type}: already bought; a non-consumable is not granted again");
            return;
        }

        if (pack.type == TypePackIAP.NoAdsPack && pack.itemsResult.Count > 0 && !UseProfile.IsRemoveAds)
        {
            UseProfile.IsRemoveAds = true;
            GameController.Instance?.admobAds?.DestroyBanner();
            EventDispatcher.PostEvent(EventID.REMOVE_ADS);
        }

        var gifts = data.giftDatabase;
        var granted = new List<GiftType>();
        var cells = new List<GiftRewardShow>();
        // Every entry is granted by the name the catalog gave it, so kinds that share a number each give their own skin.
        void Grant(GiftKind kind, int amount)
        {
            gifts.Claim(kind, amount, Reason.none, false);
            granted.Add(kind.Type);
        }
        // A bird skin shows its bird wearing it; another skin its own catalog picture, or its shop picture when the catalog names none.
        void Cell(GiftKind kind, int amount) => cells.Add(new GiftRewardShow
        {
            kind = kind,
            amountSingle = amount,
            icon = SkinIcon(kind, data) ?? (IsSkin(kind, data) ? ShopUi.GiftIcon(kind.Type) : null),
            rewardAnim = data.birdSkinDatabase.GetBirdSkinData(kind) is { } bird ? SkinTemplates.BirdTemplate(bird) : null,
        });

        bool video = pack.typeBuy == TypeBuy.Video;
        foreach (var (kind, quantity) in pack.itemsResult)
        {
            Grant(kind, quantity);
            if (video)
            {
                Cell(kind, quantity);
                continue;
            }
            switch (kind.Name)
            {
                case nameof(GiftType.RandomSkin):
                    foreach (var row in BirdSkinsFor(pack, quantity, data))
                    {
                        Grant(row.birdKind, 1);
                        Cell(row.birdKind, 1);
                    }
                    break;
                case nameof(GiftType.RandomBranch):
                    foreach (var row in data.branchSkinDatabase.GetRandomListIAPBranchData(quantity))
                    {
                        Grant(row.branchKind, 1);
                        Cell(row.branchKind, 1);
                    }
                    break;
                case nameof(GiftType.RandomTheme):
                    foreach (var row in data.themeSkinDatabase.GetRandomListIAPThemeData(quantity))
                    {
                        Grant(row.themeKind, 1);
                        Cell(row.themeKind, 1);
                    }
                    break;
                default:
                    Cell(kind, quantity);
                    break;
            }
        }
        if (granted.Count > 0) gifts.SaveAfterClaims(granted);
        // A new skin is worn at once on the running level.
        if (pack.itemsResult.Keys.Any(k => IsSkin(k, data)) || cells.Any(c => IsSkin(c.kind, data))) Puzzle.GamePlayController.Instance?.skinController?.ReloadSkins();

        if (nonConsumable && !isIapInited)
        {
            // Restored before the store was ready: given back quietly.
            pack.IsBought = true;
            return;
        }

        var action = pack.actClaimDone;
        RewardIAPBox.Setup2(cells.Count > 1, false).Show(cells, () => action?.Invoke(), 0);
        if (!video) pack.IsBought = true;
    }

    // The picture of the skin a kind names (its shop icon), so a cell shows the skin of its own name; null otherwise.
    private static Roost.Platform.Rendering.Sprite? SkinIcon(GiftKind kind, DataContain data)
    {
        string? path = data.birdSkinDatabase.GetBirdSkinData(kind)?.icon
            ?? data.themeSkinDatabase.GetThemeData(kind)?.icon
            ?? data.branchSkinDatabase.GetBranchSkinData(kind)?.branch4?.icon;
        if (string.IsNullOrEmpty(path)) return null;
        try { return Resources.Load<Roost.Platform.Rendering.Sprite>(path); }
        catch (Exception ex)
        {
            Log.Warning($"Pack grant: the picture {path} of {kind.Name} could not be loaded ({ex.Message})");
            return null;
        }
    }

    private static bool IsSkin(GiftKind kind, DataContain data) =>
        data.birdSkinDatabase.GetBirdSkinData(kind) is not null
        || data.branchSkinDatabase.GetBranchSkinData(kind) is not null
        || data.themeSkinDatabase.GetThemeData(kind) is not null;

    // The Sunday pack gives the three skins it showed; every other pack draws from the unowned real-money skins.
    private static List<BirdSkinData> BirdSkinsFor(IAPPack pack, int quantity, DataContain data)
    {
        var birds = data.birdSkinDatabase;
        if (pack.type != TypePackIAP.SaleWeekend_1_Pack) return birds.GetRandomListIAPBirdSkinData(quantity);
        var shown = UseProfile.RandomBirdSkinSaleWeekend1;
        var rows = new List<BirdSkinData>();
        if (shown is null || shown.Count == 0)
        {
            Log.Warning("Pack SaleWeekend_1_Pack: no skins were stored with the offer; no bird skin is given for it");
            return rows;
        }
        foreach (var skin in shown)
        {
            if (birds.GetBirdSkinData(skin) is { } row) rows.Add(row);
            else Log.Warning($"Pack SaleWeekend_1_Pack: bird skin {skin.idBird}/{skin.idSkin} is not in the skin catalog");
        }
        return rows;
    }
}
