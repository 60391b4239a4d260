using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>A ticket pack of the care-ticket shop, sold for real money; its label is the number of tickets the pack gives.</summary>
public sealed class GridIap : GridBase
{
    public TypePackIAP typePack;
    /// <summary>The tickets the pack gives (from the product catalog).</summary>
    public int num;
    /// <summary>The count under the ticket picture ("x15").</summary>
    public Roost.Platform.UI.Text? tvAmount;

    public override void Init()
    {
        num = DataContain.Current.iapDatabase.GetPackAll(typePack)?.GetAmount(GiftType.TickitPlayWithBirdHomeDecor) ?? 0;
        if (num <= 0) Log.Warning($"Care tickets: the pack {typePack} gives no care ticket");
        string n = num.ToString(CultureInfo.InvariantCulture);
        if (tvContent.IsAlive()) tvContent.Value = Localization.Format(HomeDecorText.TICKETS_IN_PACK, n);
        if (tvAmount.IsAlive()) tvAmount.Value = "x" + n;
        btnBuy?.OnClick.AddListener(Buy);
    }

    /// <summary>The store's price once it is ready ("?" before).</summary>
    public override void InitState()
    {
        if (tvBtnBuy.IsAlive()) tvBtnBuy.Value = GameController.Instance?.iapController?.GetPrice(typePack) ?? "?";
    }

    private void Buy()
    {
        MusicManager.Instance?.PlayClickSound();
        GameController.Instance?.iapController?.BuyProduct(typePack);
    }
}
