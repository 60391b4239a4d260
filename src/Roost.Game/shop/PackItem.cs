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
/// The level screen's pack button: the picture of the pack on offer and its countdown; a tap opens the pack's
/// popup. The rotation of <see cref="PackController"/> changes the pack it shows and hides it when none is on offer.
/// </summary>
public sealed class PackItem : Component
{
    public const float Size = 150;

    public SalePackDataModel? currentSalePack;
    public Image? icon;
    public Text? timeTxt;
    public Button? showBtn;
    public double remainTime;

    private long _shownSeconds = long.MinValue;

    /// <summary>At every campaign level start: wires the button and shows the item.</summary>
    public void Init()
    {
        if (showBtn.IsAlive())
        {
            showBtn.OnClick.RemoveAllListeners();
            showBtn.OnClick.AddListener(OnClickShowPack);
        }
        ActiveBody();
    }

    public void ChangePack(SalePackDataModel? salePack)
    {
        currentSalePack = salePack;
        if (salePack is null) return;
        _shownSeconds = long.MinValue;
        timeTxt?.GameObject.SetActive(true);
        if (icon.IsAlive()) icon.Sprite = ShopArt.Catalogued(salePack.iconPath) ?? ShopArt.PackArt(salePack.typePackIAP);
        if (salePack.typeSale != TypeSale.Config)
        {
            remainTime = salePack.GetRemainTime();
            return;
        }
        if (salePack.typeConfigSale is not (TypeConfigSale.Christmas or TypeConfigSale.BlackFriday or TypeConfigSale.Halloween))
        {
            if (timeTxt.IsAlive()) timeTxt.Value = "0";
            return;
        }
        if (PackController.CampaignEnd(salePack.typeConfigSale) is { } end)
        {
            remainTime = TimeManager.CaculateTime2(GameClock.ResistantNow, end);
            if (remainTime >= 0) return;
        }
        timeTxt?.GameObject.SetActive(false);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of the countdown: never below 0, and at 0 the shown pack's sale ends.</summary>
    public void Tick(float deltaTime)
    {
        remainTime = Math.Max(0, remainTime - deltaTime);
        if (currentSalePack is not { } row) return;
        long seconds = (long)remainTime;
        row.CheckEndSale(seconds);
        if (seconds == _shownSeconds || !timeTxt.IsAlive()) return;
        _shownSeconds = seconds;
        timeTxt.Value = CountdownText(seconds);
    }

    /// <summary>"hh:mm:ss" below a day, otherwise "s_end_in" around the days.</summary>
    public static string CountdownText(long seconds) =>
        seconds < 86400 ? TimeManager.ShowTime3(seconds) : Localization.Format(LocalizationKey.END_IN, TimeManager.ShowTime3(seconds));

    public void OnClickShowPack()
    {
        MusicManager.Instance?.PlayClickSound();
        if (currentSalePack is { } row) PackController.OpenPackPopup(row.typePackIAP);
    }

    public void ActiveBody() => GameObject.SetActive(true);

    public void DeactivateBody()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void ActiveBodyAnim()
    {
        GameObject.SetActive(true);
        this.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1.2f, 0.4f).SetTarget(this).OnComplete(() => Transform.TweenScale(1f, 0.3f).SetTarget(this));
    }

    public void DeactivateBodyAnim()
    {
        this.KillTweens();
        Transform.TweenScale(1.2f, 0.4f).SetTarget(this).OnComplete(() =>
            Transform.TweenScale(0f, 0.3f).SetTarget(this).OnComplete(() => GameObject.SetActive(false)));
    }

    /// <summary>The item on the level screen: a glowing pack picture with its countdown on a pill below.</summary>
    public static PackItem Build(Transform hud, Vector2 anchor, Vector2 position)
    {
        var go = GameObject.CreateUI("PackItem", hud);
        var rt = go.RectTransform!;
        rt.SetAnchors(anchor, anchor, new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(Size, Size);
        rt.AnchoredPosition = position;
        var item = go.AddComponent<PackItem>();
        var glow = ShopUi.Picture("Glow", rt, Progression.RewardArt.Sunburst(), Vector2.Zero, new Vector2(Size * 1.4f, Size * 1.4f), new Color(1f, 0.9f, 0.5f, 0.7f));
        glow.GameObject.AddComponent<Spin>().degreesPerSecond = 25;
        var img = UiFactory.Image("Icon", rt, GameArt.Shop(ShopIcon.Bundle));
        img.RectTransform.Place(new Vector2(0, 8), new Vector2(Size, Size));
        item.icon = img;
        item.showBtn = go.AddComponent<Button>();
        item.showBtn.Transition = SelectableTransition.Scale;
        item.showBtn.TargetGraphic = img;
        var pill = ShopUi.Picture("TimePill", rt, GameArt.Pill(), new Vector2(0, -Size / 2 + 4), new Vector2(Size + 40, 52), Color.Hex("#D63A31"));
        pill.Type = ImageType.Sliced;
        item.timeTxt = ShopUi.Bright("Time", pill.Transform, "", 30, Vector2.Zero, new Vector2(Size + 24, 44));
        go.SetActive(false);
        return item;
    }
}

/// <summary>
/// The skin shop's sale banner: the current pack's banner artwork, its countdown, percentage and prices, with
/// buttons that open the pack's popup. The rotation changes its pack; while it is shown the shop's scroll areas
/// leave room for it.
/// </summary>
public sealed class SalePackBanner : Component
{
    public Button? buyBtn, showBtn;
    public GameObject? claimNowButton;
    public Text? timeTxt, priceTxt, defaultPriceTxt, salePercentTxt;
    public SalePackDataModel? currentSalePack;
    public ShopBannerController? controller;
    public float remainTime;

    private Action<object?>? actionBuyInappSuccess;
    private Action? _storeReady;
    private long _shownSeconds = long.MinValue;

    public void Init(ShopBannerController owner)
    {
        controller = owner;
        if (actionBuyInappSuccess is null)
        {
            actionBuyInappSuccess = ReloadItem;
            EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSuccess);
        }
        Subscribe();
    }

    public void ChangePack(SalePackDataModel? salePack)
    {
        currentSalePack = salePack;
        buyBtn?.OnClick.RemoveAllListeners();
        showBtn?.OnClick.RemoveAllListeners();
        if (salePack is null) return;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        buyBtn?.OnClick.AddListener(OnClickBuyProduct);
        showBtn?.OnClick.AddListener(OnClickBuyProduct);
        remainTime = salePack.GetRemainTime();
        _shownSeconds = long.MinValue;
        SpawnBanner();
        ChangePriceText();
    }

    /// <summary>
    /// Replaces the artwork under the banner's parent with the shown pack's own. The old artwork is hidden at once
    /// (it is destroyed only at the end of the frame), so the new pack's price is never drawn over the old picture.
    /// </summary>
    public void SpawnBanner()
    {
        var parent = controller?.saleBannerParent;
        if (!parent.IsAlive() || currentSalePack is not { } row) return;
        ShopUi.Clear(parent);
        var art = BannerArt.Build(row, parent);
        art.RectTransform!.Stretch();
        art.Transform.LocalScale = Vector3.One;
        art.Transform.SetAsFirstSibling();
    }

    protected override void Update() => SetTime(Time.DeltaTime);

    /// <summary>One frame of the countdown: never below 0, and at 0 the shown pack's sale ends.</summary>
    public void SetTime(float deltaTime)
    {
        remainTime = MathF.Max(0, remainTime - deltaTime);
        if (currentSalePack is not { } row) return;
        long seconds = (long)remainTime;
        row.CheckEndSale(seconds);
        if (seconds == _shownSeconds || !timeTxt.IsAlive()) return;
        _shownSeconds = seconds;
        timeTxt.Value = Localization.Format(LocalizationKey.TIME_LEFT, TimeManager.ShowTime3(seconds));
    }

    public void ChangePriceText()
    {
        if (currentSalePack is null || DataContain.Current.iapDatabase.GetPack(currentSalePack.typePackIAP) is not { } pack) return;
        var iap = ShopUi.Iap;
        if (pack.type == TypePackIAP.ChristmasSalePack_3)
        {
            if (salePercentTxt.IsAlive()) salePercentTxt.Value = Localization.Get(LocalizationKey.FREE);
            defaultPriceTxt?.GameObject.SetActive(false);
            priceTxt?.GameObject.SetActive(false);
            claimNowButton?.SetActive(true);
            return;
        }
        if (salePercentTxt.IsAlive()) salePercentTxt.Value = Localization.Format(LocalizationKey.SALE_OFF, pack.percentSale.ToString("0", CultureInfo.CurrentCulture));
        if (defaultPriceTxt.IsAlive()) defaultPriceTxt.Value = iap?.GetPrice(pack.ProductID_Origin) ?? "?";
        if (priceTxt.IsAlive()) priceTxt.Value = iap?.GetPrice(pack.ProductID) ?? "?";
        defaultPriceTxt?.GameObject.SetActive(true);
        priceTxt?.GameObject.SetActive(true);
        claimNowButton?.SetActive(false);
    }

    public void OnCompleteIAPInit()
    {
        if (currentSalePack is null || DataContain.Current.iapDatabase.GetPack(currentSalePack.typePackIAP) is not { } pack) return;
        if (pack.type == TypePackIAP.ChristmasSalePack_3)
        {
            ChangePriceText();
            return;
        }
        if (salePercentTxt.IsAlive()) salePercentTxt.Value = pack.percentSale.ToString("0", CultureInfo.CurrentCulture) + "%\nOFF";
        var iap = ShopUi.Iap;
        if (defaultPriceTxt.IsAlive()) defaultPriceTxt.Value = iap?.GetPrice(pack.ProductID_Origin) ?? "?";
        if (priceTxt.IsAlive()) priceTxt.Value = iap?.GetPrice(pack.ProductID) ?? "?";
    }

    /// <summary>A grant while the shop exists: the level wears its skins, the shop refreshes in place, the counters too.</summary>
    public void ReloadItem(object? sender)
    {
        Puzzle.GamePlayController.Instance?.skinController?.ReloadSkins();
        if (ShopBox.instance.IsAlive()) ShopBox.Setup(false);
        ShopUi.RefreshLevel(false);
    }

    public void OnClickBuyProduct()
    {
        MusicManager.Instance?.PlayClickSound();
        if (currentSalePack is { } row) PackController.OpenPackPopup(row.typePackIAP);
    }

    public void DeactivateBody()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    private void Subscribe()
    {
        if (ShopUi.Iap is not { } iap) return;
        _storeReady ??= OnCompleteIAPInit;
        if (!iap.onInitSuccess.Contains(_storeReady)) iap.onInitSuccess.Add(_storeReady);
    }

    protected override void OnEnable()
    {
        Subscribe();
        if (controller?.controller is { } shop && shop.IsAlive())
        {
            shop.ChangeSizeOwnedScroll(true);
            shop.ChangeSizePackScroll(true);
        }
    }

    protected override void OnDisable()
    {
        if (_storeReady is not null) ShopUi.Iap?.onInitSuccess.Remove(_storeReady);
        if (controller?.controller is { } shop && shop.IsAlive())
        {
            shop.ChangeSizeOwnedScroll(false);
            shop.ChangeSizePackScroll(false);
        }
    }

    protected override void OnDestroy()
    {
        if (actionBuyInappSuccess is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSuccess);
    }
}

/// <summary>Connects the skin shop's banner to the shop and registers it with the rotation at every refresh.</summary>
public sealed class ShopBannerController : Component
{
    public SalePackBanner? salePackBanner;
    public RectTransform? saleBannerParent;
    public ShopBox? controller;

    public void Init(ShopBox shop)
    {
        controller = shop;
        salePackBanner?.Init(this);
    }

    public void InitState()
    {
        if (GameController.Instance?.packController is { } packs) packs.SetSaleBanner(salePackBanner);
        else salePackBanner?.DeactivateBody();
    }
}

/// <summary>The banner artworks of the sale packs: a tinted card with the pack's picture, built in code per pack.</summary>
public static class BannerArt
{
    public static Color TintOf(TypePackIAP pack) => pack switch
    {
        TypePackIAP.StarterPack => Color.Hex("#FFE3A3"),
        TypePackIAP.BigRemoveAdsPack => Color.Hex("#CFE8FF"),
        TypePackIAP.ThreeSkinBirdPack => Color.Hex("#D9F4D0"),
        TypePackIAP.SaleWeekend_1_Pack => Color.Hex("#F6D6FF"),
        _ => Color.Hex("#FFD9D2"),
    };

    /// <summary>The artwork of a row's banner; the Sunday pack's shows its three birds, a set pack its set.</summary>
    public static GameObject Build(SalePackDataModel row, Transform parent)
    {
        var card = UiFactory.Image(string.IsNullOrEmpty(row.shopBanner) ? "Banner" : row.shopBanner, parent, ShopArt.Banner(), TintOf(row.typePackIAP));
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        var rt = card.RectTransform;
        var picture = UiFactory.Image("Picture", rt, ShopArt.PackArt(row.typePackIAP));
        picture.RaycastTarget = false;
        picture.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        picture.RectTransform.SizeDelta = new Vector2(210, 210);
        picture.RectTransform.AnchoredPosition = new Vector2(140, 10);
        if (row.typePackIAP == TypePackIAP.SaleWeekend_1_Pack)
        {
            var banner = card.GameObject.AddComponent<SaleWeekend1Banner>();
            for (int i = 0; i < 3; i++)
            {
                var slot = UiFactory.Image("Skin" + i, rt, null, new Color(1, 1, 1, 0));
                slot.RaycastTarget = false;
                slot.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
                slot.RectTransform.SizeDelta = new Vector2(110, 110);
                slot.RectTransform.AnchoredPosition = new Vector2(70 + i * 75, 0);
                banner.skins.Add(slot);
            }
            picture.GameObject.SetActive(false);
        }
        return card.GameObject;
    }
}

/// <summary>Fills the Sunday pack's banner with its three bird skins when it appears.</summary>
public sealed class SaleWeekend1Banner : Component
{
    public List<Image> skins = new();

    protected override void OnEnable() => PackContentViews.ShowBirdSkins(skins, UseProfile.RandomBirdSkinSaleWeekend1);
}

/// <summary>Fills a weekend banner with its houses and themes when it appears.</summary>
public sealed class SaleWeekend2Banner : Component
{
    public List<Image> themeIcons = new(), branchIcons = new(), backgroundBranchIcons = new();

    protected override void OnEnable() =>
        PackContentViews.ShowBranchesAndThemes(themeIcons, branchIcons, backgroundBranchIcons, UseProfile.RandomBranchSaleWeekend2, UseProfile.RandomThemeSaleWeekend2);
}

/// <summary>Fills a set banner with the set's unowned pieces, and again after every grant while it is shown.</summary>
public sealed class SetSkinBanner : Component
{
    public GameObject? birdParent, branchParent, themeParent;
    public Image? birdIcon, branchIcon, branchBgIcon, themeIcon;

    private Action<object?>? actionBuyInappSuccess;

    private void Refresh() => PackContentViews.ShowSet(birdParent, branchParent, themeParent, null, birdIcon, branchIcon, branchBgIcon, themeIcon);

    protected override void OnEnable()
    {
        Refresh();
        actionBuyInappSuccess ??= _ => Refresh();
        EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSuccess);
    }

    protected override void OnDisable()
    {
        if (actionBuyInappSuccess is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSuccess);
    }
}
