using Roost.Game.App;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Desktop;

/// <summary>
/// Developer options behind <c>--show-popup purchase</c> and <c>purchase-reward</c>: the currency shop opens,
/// and once the store is ready its second gem cell is tapped, which opens the store's purchase dialog; with
/// <c>purchase-reward</c> the dialog is answered Buy a moment later, so the pack is granted and its reward
/// popup shows. Like every preview it runs on a throwaway copy of the player's data (the store's transaction
/// record included), so nothing is bought for real and the player's data is not touched.
/// </summary>
public static class StorePreview
{
    public const float AnswerAfterSeconds = 0.6f;

    public static void Open(bool buy)
    {
        var shop = CurrencyShopBox.Setup(CurrencyType.Gem);
        shop.Show();
        var root = GameController.Instance;
        if (root?.iapController is not { } iap)
        {
            Log.Warning("Store preview: no store on the app root");
            return;
        }
        shop.StartRoutine(Helper.StartAction(() =>
        {
            var cell = shop.currencyShopController?.listItem.OfType<ShopIAPGemItem>().Skip(1).FirstOrDefault();
            if (cell is null) return;
            cell.OnClickBuy();
            if (!buy) return;
            shop.StartRoutine(Helper.StartAction(() => PurchaseDialog.Current?.Answer(true), AnswerAfterSeconds));
        }, () => iap.IsReady));
    }
}
