using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// Buying one decor item: the price is checked, the item's art fetched, and only then is the player charged, once,
/// however often the button is tapped while the art comes.
/// </summary>
public static class DecorPurchase
{
    private static readonly HashSet<DecorIden> Pending = new();

    static DecorPurchase()
    {
        Engine.Created += _ => Pending.Clear();
    }

    public enum Outcome { Bought, NotEnough, Busy, FetchFailed }

    /// <summary>
    /// After the item is paid: its entry of the product catalog is reported as bought without money. The entries of
    /// the decor items are free (they grant the item, already owned, and show it in the reward popup), so the item
    /// is charged once, here; an item with no entry reports nothing.
    /// </summary>
    public static Action<DecorData> ReportProduct = row =>
    {
        var entry = DataContain.Current.iapDatabase.GetPackNotInapp(row.typePack);
        if (entry is null)
        {
            Log.Info($"Decor shop: {row.typePack} has no product entry; nothing is reported");
            return;
        }
        // An entry that would charge again is not reported: the item has been paid for.
        if (entry.typeBuy == TypeBuy.Video || (entry.typeBuy is TypeBuy.Coin or TypeBuy.Gem && entry.price > 0))
        {
            Log.Warning($"Decor shop: the product entry of {row.typePack} is not free ({entry.typeBuy}); it is not reported");
            return;
        }
        GameController.Instance?.iapController?.BuyProductNotInapp(row.typePack, false);
    };

    /// <summary>Whether a purchase of this item waits for its art.</summary>
    public static bool IsPending(DecorIden iden) => Pending.Contains(iden);

    /// <summary>
    /// Buys <paramref name="row"/> for coins or gems. <paramref name="fetch"/> fetches the art (success, or the error
    /// code); <paramref name="done"/> hears the outcome once.
    /// </summary>
    public static void Buy(DecorData row, bool withGems, Action<Action, Action<AssetBundleController.ErrorCode>> fetch, Action<Outcome, AssetBundleController.ErrorCode?> done)
    {
        var iden = row.Iden;
        var catalog = DataContain.Current.decorationDatabase;
        if (Pending.Contains(iden) || catalog.GetListOwnedDecorIden().Contains(iden))
        {
            done(Outcome.Busy, null);
            return;
        }
        int price = withGems ? row.gem : row.coin;
        if ((withGems ? UseProfile.Gem : UseProfile.Coin) < price)
        {
            done(Outcome.NotEnough, null);
            return;
        }
        Pending.Add(iden);
        fetch(() =>
        {
            Pending.Remove(iden);
            // The balance may have changed while the art came.
            if ((withGems ? UseProfile.Gem : UseProfile.Coin) < price || catalog.GetListOwnedDecorIden().Contains(iden))
            {
                done(Outcome.NotEnough, null);
                return;
            }
            UseProfile.BirdHappyScore = Counters.Add(UseProfile.BirdHappyScore, row.scoreHappy);
            if (withGems) UseProfile.Gem -= price;
            else UseProfile.Coin -= price;
            try
            {
                DWHLog.Log.ResourceLog(UseProfile.CurrentLevel, FlowType.Sink, "decor", "decor_buy", withGems ? "gem" : "coin", price);
            }
            catch (Exception ex)
            {
                Log.Error("Decor resource log failed: " + ex.Message);
            }
            catalog.UpdateOwnedDecor(row.type, row.conceptType);
            catalog.UpdateUsedDecorByType(row.type, row.conceptType);
            ReportProduct(row);
            done(Outcome.Bought, null);
        }, code =>
        {
            Pending.Remove(iden);
            done(Outcome.FetchFailed, code);
        });
    }
}
