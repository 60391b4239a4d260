using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.Shop;

/// <summary>
/// The timed sale packs of the level screen. The boot creates the empty list of packs on offer; a pack that is
/// granted leaves it. The daily controllers that fill it, the rotation and the pack popups come with the offers.
/// </summary>
public sealed class PackController : Component
{
    public const string KEY_ON_OFF_SALE_INAPP = "on_off_sale_inapp";

    /// <summary>The sale packs on offer, in the order they were added at the last check.</summary>
    public List<SalePackDataModel> activeSalePacks = new();

    /// <summary>The pack the level screen's pack item and the shop banner show.</summary>
    public SalePackDataModel? currentPack;

    /// <summary>The level screen's sale-pack icon, handed over at every campaign load.</summary>
    public Component? packItem;

    /// <summary>Creates the empty list of packs on offer.</summary>
    public void Init()
    {
        activeSalePacks = new List<SalePackDataModel>();
    }

    /// <summary>
    /// Takes the level screen's sale-pack icon; when sale packs are switched on ("on_off_sale_inapp", default
    /// on) the list of packs on offer is rebuilt. Until the daily controllers exist the list stays empty.
    /// </summary>
    public void ReLoad(Component? item = null)
    {
        packItem = item;
        if (!RemoteConfigController.GetBoolConfig(KEY_ON_OFF_SALE_INAPP, true)) return;
        activeSalePacks = new List<SalePackDataModel>();
        Log.Info("Sale packs: no daily offers yet, no pack on offer");
    }

    /// <summary>Whether any pack is on offer.</summary>
    public bool HasPack() => activeSalePacks is { Count: > 0 };

    /// <summary>
    /// Takes a pack off the offer (the row of the same pack); the first pack left becomes the current one. With
    /// none left the current pack stays as it was.
    /// </summary>
    public void RemovePack(SalePackDataModel sale)
    {
        if (sale is null) return;
        activeSalePacks.Remove(sale);
        if (activeSalePacks.Count > 0) currentPack = activeSalePacks[0];
    }
}
