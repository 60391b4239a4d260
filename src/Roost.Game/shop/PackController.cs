using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.Shop;

/// <summary>
/// The timed sale packs of the level screen. The boot creates the empty list of active packs; the
/// rotation, the countdowns and the pack popups come with the shop.
/// </summary>
public sealed class PackController : Component
{
    public const string KEY_ON_OFF_SALE_INAPP = "on_off_sale_inapp";

    /// <summary>The sale packs active now, in showing order.</summary>
    public List<SalePackDataModel> listActivePack = new();

    /// <summary>The level screen's sale-pack icon, handed over at every campaign load.</summary>
    public Component? packItem;

    /// <summary>Creates the empty list of active sale packs.</summary>
    public void Init()
    {
        listActivePack = new List<SalePackDataModel>();
    }

    /// <summary>
    /// Takes the level screen's sale-pack icon; when sale packs are switched on ("on_off_sale_inapp", default
    /// on) the list of active packs is rebuilt. Until the shop's rotation exists the list stays empty.
    /// </summary>
    public void ReLoad(Component? item = null)
    {
        packItem = item;
        if (!RemoteConfigController.GetBoolConfig(KEY_ON_OFF_SALE_INAPP, true)) return;
        listActivePack = new List<SalePackDataModel>();
        Log.Info("Sale packs: no rotation yet, no pack active");
    }
}
