using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The level screen's remove-ads button, in the corner the sale pack item uses: it buys ad removal for real money
/// through the store. It shows while ads are not removed; the level start's sale-pack check hides it while a pack is
/// on offer (the pack item takes the corner) and once ads are removed, and a purchase that removes ads hides it at once.
/// </summary>
public sealed class RemoveAdsButton : Component
{
    public const float Size = 130;

    public Button? button;

    private Action<object?>? _adsRemoved;

    /// <summary>The button at that corner of the HUD; it is the level screen's <see cref="Puzzle.GameScene.removeADSBtn"/>.</summary>
    public static RemoveAdsButton Build(Transform hud, Vector2 anchor, Vector2 position)
    {
        var button = Puzzle.HudButton.Make(hud, "BtnRemoveAds", GameArt.Shop(ShopIcon.NoAds), ButtonStyle.Orange, anchor, position, Size);
        var view = button.GameObject.AddComponent<RemoveAdsButton>();
        view.button = button;
        button.OnClick.AddListener(view.OnClickRemoveAds);
        button.GameObject.SetActive(!UseProfile.IsRemoveAds);
        return view;
    }

    /// <summary>Starts the real-money purchase of ad removal; the grant comes with the store's report.</summary>
    public void OnClickRemoveAds()
    {
        MusicManager.Instance?.PlayClickSound();
        if (GameController.Instance?.iapController is { } iap) iap.BuyProduct(TypePackIAP.NoAdsPack);
        else RisingNotice.Show(Localization.Get(LocalizationKey.STORE_UNAVAILABLE), Transform);
    }

    protected override void Awake()
    {
        _adsRemoved = _ => GameObject.SetActive(false);
        EventDispatcher.RegisterListener(EventID.REMOVE_ADS, _adsRemoved);
    }

    protected override void OnDestroy()
    {
        if (_adsRemoved is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.REMOVE_ADS, _adsRemoved);
    }
}
