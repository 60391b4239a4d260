using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The currency shop: gem packs for real money (the first purchase of each gives the one-time offer's larger
/// amount), gem packs earned by watching videos a few times a day, and coin packs paid with gems, in one
/// scrolled list. It opens on the section of the missing currency. Made once per scene; the caller shows it.
/// </summary>
public sealed class CurrencyShopBox : BaseBox
{
    public static CurrencyShopBox? instance;

    /// <summary>Where the list stands for each section: gems at the top, coins 300 further down.</summary>
    public const float GemPosition = 0f, CoinPosition = 300f;
    public const float ScrollSeconds = 0.3f;

    public CurrencyShopController? currencyShopController;
    /// <summary>The scrolled content.</summary>
    public RectTransform? container;
    public Button? closeBtn;

    static CurrencyShopBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>
    /// The shop of this scene (made from "UI/Popups/CurrencyShopBox" and its cells set up on first use), scrolled
    /// to the section of <paramref name="type"/>; the caller calls Show. The last four parameters have no effect.
    /// </summary>
    public static CurrencyShopBox Setup(CurrencyType type, bool reloadBox = false, bool buyLastItem = false,
        bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = reloadBox;
        _ = buyLastItem;
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<CurrencyShopBox>(PathModels.CURRENCY_SHOP_BOX, CurrencyShopLayout.Build, b => b.Init());
        instance = box;
        box.InitState(type);
        return box;
    }

    /// <summary>Wires the close button and sets up every cell; once per created popup.</summary>
    public void Init()
    {
        closeBtn?.OnClick.RemoveAllListeners();
        closeBtn?.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Close();
        });
        currencyShopController?.Init(this);
    }

    /// <summary>Scrolls to the section of a currency over 0.3 s; None stays where it is.</summary>
    public void InitState(CurrencyType type)
    {
        if (!container.IsAlive() || type == CurrencyType.None) return;
        container.KillTweens();
        container.TweenAnchorPosY(type == CurrencyType.Coin ? CoinPosition : GemPosition, ScrollSeconds)
            .SetEase(Ease.OutQuad).SetUnscaled().SetTarget(container);
    }
}

/// <summary>The cells of the currency shop and the midnight countdown of the video cells out of turns.</summary>
public sealed class CurrencyShopController : Component
{
    public List<ShopCurrencyItem> listItem = new();
    public List<ShopVideoGemItem> listCountdownItem = new();
    public CurrencyShopBox? controller;

    private long _shownSeconds = -1;

    public void Init(CurrencyShopBox box)
    {
        foreach (var item in listItem)
        {
            if (!item.IsAlive()) continue;
            try { item.Init(this); }
            catch (Exception ex) { Log.Exception(ex, $"Currency shop: the cell {item.Name} failed to set up"); }
        }
        controller = box;
    }

    public void InitState() { }

    public void AddCountDownItem(ShopVideoGemItem item)
    {
        if (!listCountdownItem.Contains(item)) listCountdownItem.Add(item);
    }

    public void RemoveCountDownItem(ShopVideoGemItem item) => listCountdownItem.Remove(item);

    // The time left until midnight on the resistant clock; the texts change only when the second does.
    protected override void Update()
    {
        if (listCountdownItem.Count == 0) return;
        long seconds = TimeManager.TimeLeftPassTheDay(GameClock.ResistantNow);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        string text = Localization.Format(LocalizationKey.RESET_IN, TimeManager.ShowTime3(seconds));
        foreach (var item in listCountdownItem) item.CountDownTime(text);
    }
}

/// <summary>
/// One cell of the currency shop: the pack it sells (its regular pack and, for money, the one-time offer), the
/// amount and the price, and its buy button. It hears every granted purchase for as long as it exists.
/// </summary>
public class ShopCurrencyItem : Component
{
    public TypePackIAP orignalyTypePack;
    public TypePackIAP offerTypePack;
    public Image? aura;
    public Text? priceText;
    public Text? quantityRewardText;
    public Button? buyBtn;
    public CurrencyPackData packData = new();
    public IAPPack? originalPack;
    public IAPPack? offerPack;
    public Action<object?>? actionBuyProductSuccess;
    public CurrencyShopController? controller;

    protected static IapController? Iap => GameController.Instance?.iapController;

    public virtual void Init(CurrencyShopController controller)
    {
        this.controller = controller;
        var data = DataContain.Current;
        packData = data.currencyPackDatabase.GetPack(orignalyTypePack);
        originalPack = data.iapDatabase.GetPack(orignalyTypePack);
        offerPack = data.iapDatabase.GetPack(offerTypePack);
        SetNumber(quantityRewardText, packData.GetQuantityReward());
        if (buyBtn.IsAlive())
        {
            buyBtn.OnClick.RemoveAllListeners();
            buyBtn.OnClick.AddListener(OnClickBuy);
        }
        if (actionBuyProductSuccess is null)
        {
            actionBuyProductSuccess = ReloadState;
            EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyProductSuccess);
        }
    }

    public virtual void InitState() { }

    public virtual void ReloadState(object? sender) { }

    public virtual void OnClickBuy() => MusicManager.Instance?.PlayClickSound();

    protected static void SetNumber(Text? label, int value)
    {
        if (label.IsAlive()) label.Value = value.ToString("#,0", CultureInfo.CurrentCulture);
    }

    protected override void OnDestroy()
    {
        if (actionBuyProductSuccess is not null && EventDispatcher.HasInstance)
            EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyProductSuccess);
        actionBuyProductSuccess = null;
    }
}

/// <summary>
/// A gem pack for real money. While its one-time offer is unused the cell shows the regular amount struck
/// through above the offer's, and buys the offer; the price shown is always that of the product it buys. Only
/// a completed purchase of the offer's own product uses the offer up.
/// </summary>
public sealed class ShopIAPGemItem : ShopCurrencyItem
{
    public GameObject? oneTimeOfferObj;
    public GameObject? originalRewardObj;
    public Text? originalRewardText;
    public Button? buyBg;

    private Action? _priceRefresh;

    public override void Init(CurrencyShopController controller)
    {
        base.Init(controller);
        InitState();
        if (buyBg.IsAlive())
        {
            buyBg.OnClick.RemoveAllListeners();
            buyBg.OnClick.AddListener(OnClickBuy);
        }
    }

    /// <summary>The pack a tap buys now: the offer while it lasts (when the catalog has it), else the regular pack.</summary>
    public IAPPack? BoughtPack => packData.TypePack == offerTypePack && offerPack is not null ? offerPack : originalPack;

    public override void InitState()
    {
        SetPrice();
        bool offer = packData.OneTimeOffer && offerPack is not null;
        oneTimeOfferObj?.SetActive(offer);
        originalRewardObj?.SetActive(offer);
        if (offer)
        {
            SetNumber(originalRewardText, packData.GetOriginalQuantityReward());
            SetNumber(quantityRewardText, packData.GetOfferQuantityReward());
        }
        else SetNumber(quantityRewardText, packData.GetOriginalQuantityReward());
    }

    private void SetPrice()
    {
        if (!priceText.IsAlive() || BoughtPack is not { } pack) return;
        priceText.Value = Iap?.GetPrice(pack.type) ?? pack.defaultPrice;
    }

    public override void OnClickBuy()
    {
        base.OnClickBuy();
        if (BoughtPack is { } pack) Iap?.BuyProduct(pack.ProductID);
        else Log.Warning($"Currency shop: {orignalyTypePack} has no real-money pack in the catalog");
    }

    public override void ReloadState(object? sender)
    {
        if (offerPack is null || sender as string != offerPack.ProductID) return;
        packData.OneTimeOffer = false;
        InitState();
    }

    // While the cell is shown it refreshes its price when the store becomes ready.
    protected override void OnEnable()
    {
        if (Iap is not { } iap || iap.isInited) return;
        _priceRefresh ??= SetPrice;
        if (!iap.onInitSuccess.Contains(_priceRefresh)) iap.onInitSuccess.Add(_priceRefresh);
    }

    protected override void OnDisable()
    {
        if (_priceRefresh is not null) Iap?.onInitSuccess.Remove(_priceRefresh);
    }
}

/// <summary>A coin pack paid with gems; short of gems, the shop scrolls to the gems and says so.</summary>
public sealed class ShopCoinItem : ShopCurrencyItem
{
    private Action<object?>? _notEnoughGem;

    public override void Init(CurrencyShopController controller)
    {
        base.Init(controller);
        SetNumber(priceText, Iap?.GetPriceNotInapp(orignalyTypePack) ?? 0);
    }

    public override void OnClickBuy()
    {
        base.OnClickBuy();
        Iap?.BuyProductNotInapp(packData.TypePack, true);
    }

    protected override void OnEnable()
    {
        _notEnoughGem ??= OnNotEnoughGem;
        EventDispatcher.RegisterListener(EventID.NOT_ENOUGH_GEM_TO_BUY, _notEnoughGem);
    }

    protected override void OnDisable()
    {
        if (_notEnoughGem is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.NOT_ENOUGH_GEM_TO_BUY, _notEnoughGem);
    }

    private void OnNotEnoughGem(object? payload)
    {
        if (payload as string != orignalyTypePack.ToString()) return;
        controller?.controller?.InitState(CurrencyType.Gem);
        RisingNotice.Show(Localization.Get(LocalizationKey.YOU_NEED_MORE_GEMS), Transform);
    }
}

/// <summary>
/// A gem pack earned by watching videos: each video counts one, the last one grants the pack; a few rewards a
/// day, then the cell waits for midnight.
/// </summary>
public sealed class ShopVideoGemItem : ShopCurrencyItem
{
    public const string Placement = "Video_Gem_Item";

    public Text? remainText;
    public Text? watchText;
    public Image? buttonUI;
    public Sprite? disableSprite;
    public Sprite? enableSprite;
    public GameObject? countDown;

    public override void Init(CurrencyShopController controller)
    {
        base.Init(controller);
        InitState();
    }

    public override void InitState()
    {
        if (watchText.IsAlive())
            watchText.Value = packData.CurrentWatchTime.ToString(CultureInfo.CurrentCulture) + "/" + packData.watchTime.ToString(CultureInfo.CurrentCulture);
        int turns = packData.CurrentWatchTimePerDay;
        bool open = turns > 0;
        if (buttonUI.IsAlive()) buttonUI.Sprite = open ? enableSprite ?? buttonUI.Sprite : disableSprite ?? buttonUI.Sprite;
        if (buyBtn.IsAlive())
        {
            buyBtn.Interactable = open;
            buyBtn.Transform.KillTweens();
            buyBtn.Transform.LocalScale = Vector3.One;
            if (open)
                buyBtn.Transform.TweenScale(1.06f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(buyBtn.Transform);
        }
        if (open)
        {
            controller?.RemoveCountDownItem(this);
            if (remainText.IsAlive()) remainText.Value = Localization.Format(LocalizationKey.TURNS_REMAIN, turns.ToString(CultureInfo.CurrentCulture));
        }
        else controller?.AddCountDownItem(this);
    }

    public override void OnClickBuy()
    {
        base.OnClickBuy();
        if (packData.CurrentWatchTimePerDay <= 0) return;
        if (packData.CheckGetReward())
        {
            Iap?.BuyProductNotInapp(packData.TypePack, true);
            return;
        }
        var ads = GameController.Instance?.admobAds;
        if (!ads.IsAlive())
        {
            RisingNotice.Show(Localization.Get(LocalizationKey.NOADS_MOMENT), buyBtn?.Transform);
            return;
        }
        ads.ShowVideoReward(() =>
        {
            packData.CurrentWatchTime += 1;
            if (!IsDestroyed) InitState();
        }, () =>
        {
            if (!IsDestroyed) RisingNotice.Show(Localization.Get(LocalizationKey.NOADS_MOMENT), buyBtn?.Transform);
        }, null, Online.ActionWatchVideo.ClaimGem, UseProfile.CurrentLevelPlay.ToString(CultureInfo.InvariantCulture), Placement);
    }

    public override void ReloadState(object? sender)
    {
        if (sender as string != orignalyTypePack.ToString()) return;
        packData.CurrentWatchTime = 0;
        packData.CurrentWatchTimePerDay -= 1;
        InitState();
    }

    /// <summary>Writes the countdown text in place of the turns.</summary>
    public void CountDownTime(string text)
    {
        if (remainText.IsAlive()) remainText.Value = text;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        controller?.RemoveCountDownItem(this);
    }
}

/// <summary>
/// A label of one coin pack sold for money (<see cref="id"/> 0 to 5 for <see cref="TypePackIAP.Pack_Coin_1"/> to
/// <see cref="TypePackIAP.Pack_Coin_6"/>): its price, and a buy button. The currency shop sells coins for gems, so
/// no screen uses it; it is kept for a layout that sells coins for money.
/// </summary>
public sealed class LableIapCoin : Component
{
    public const int PackCount = 6;

    public int id;
    public Text? tvNamePack, tvPrice, tvQuality;
    public Image? thumnail;
    public Button? btnBuy;

    /// <summary>The coin pack of <see cref="id"/>, or null for an id outside 0 to 5.</summary>
    public TypePackIAP? Pack => id is >= 0 and < PackCount ? TypePackIAP.Pack_Coin_1 + id : null;

    /// <summary>The store's price text of the pack's product (empty when the store gives none).</summary>
    public void HandleShowPrice()
    {
        if (Pack is not { } type || DataContain.Current.iapDatabase.GetPack(type) is not { } pack || !tvPrice.IsAlive()) return;
        tvPrice.Value = GameController.Instance?.iapController?.GetPrice(pack.ProductID) ?? "";
    }

    public void HandleBtnCoin()
    {
        if (!btnBuy.IsAlive()) return;
        btnBuy.OnClick.RemoveAllListeners();
        btnBuy.OnClick.AddListener(HandleOnClick);
    }

    /// <summary>Starts the real-money purchase of the pack of <see cref="id"/>; another id does nothing.</summary>
    public void HandleOnClick()
    {
        if (Pack is { } type) GameController.Instance?.iapController?.BuyProduct(type);
    }
}
