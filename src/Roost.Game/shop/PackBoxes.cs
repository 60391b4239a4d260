using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>How a pack popup counts down.</summary>
public enum PackCountdown
{
    /// <summary>The pack's own time left, in the "s_timeleft" pattern.</summary>
    RowTime,
    /// <summary>The pack's own time left after "Time Left: ".</summary>
    RowTimeLabelled,
    /// <summary>The time to the end of the pack's seasonal campaign after "Time Left: "; hidden without a campaign configuration.</summary>
    CampaignEnd,
    None,
}

/// <summary>Which prices a pack popup shows.</summary>
public enum PackPrices
{
    RegularAndSale,
    SaleOnly,
    None,
}

/// <summary>
/// A sale pack's popup: the pack's picture and contents, its countdown, the regular price struck through beside
/// the sale price, a buy button that starts the real-money purchase and a close button. One instance per class
/// and scene, created from "UI/Popups/PackBoxes/" + the class name on first use; every set-up re-reads the row,
/// the time left, the prices and the contents; the caller shows it. While it is open, any grant refreshes the level
/// screen and closes it (the deals popups and the third Christmas popup close only once their own offer is done).
/// </summary>
public abstract class PackBox : BaseBox
{
    public const string ResourceFolder = "UI/Popups/PackBoxes/";
    /// <summary>The words before the countdown of the popups that are not written through the language tables.</summary>
    public const string TimeLeftPrefix = "Time Left: ";

    public Text? timeTxt, defaultPriceTxt, priceTxt, numOfBuyTxt;
    public Button? buyBtn, closeBtn;
    public TypePackIAP typePackIAP;
    public SalePackDataModel? salePackDataModel;
    public float remainTime;
    /// <summary>Holds the contents row (what the pack gives) and the variable pictures of some packs.</summary>
    public RectTransform? contentsRoot;
    public Image? artwork;
    public Text? salePercentTxt;

    protected Action<object?>? actionBuyInappSuccess;
    private Action? _priceRefresh;
    private long _shownSeconds = long.MinValue;

    protected virtual PackCountdown Countdown => PackCountdown.RowTime;
    protected virtual PackPrices Prices => PackPrices.RegularAndSale;
    /// <summary>Closes towards the level screen's pack item (otherwise plainly).</summary>
    protected virtual bool ClosesToPackItem => false;
    /// <summary>After a grant the obstacle booster icons are set up again too.</summary>
    protected virtual bool RefreshesObstacleIcons => true;
    protected virtual bool PlaysSounds => true;
    /// <summary>The popup's title key.</summary>
    public abstract string TitleKey { get; }
    /// <summary>The product the popup sells, unless its resource says otherwise.</summary>
    public abstract TypePackIAP DefaultProduct { get; }

    protected static DataContain Data => DataContain.Current;

    /// <summary>The set-up of every pack popup: made on first use in the scene, then refreshed.</summary>
    protected static T Open<T>() where T : PackBox, new()
    {
        var box = SetupBox<T>(ResourceFolder + typeof(T).Name, PackBoxLayout.Build<T>, b => b.Init());
        box.InitState();
        return box;
    }

    /// <summary>Wires the buttons and shows the prices; once per instance.</summary>
    public virtual void Init()
    {
        if (buyBtn.IsAlive())
        {
            buyBtn.OnClick.RemoveAllListeners();
            buyBtn.OnClick.AddListener(OnClickBuyProduct);
        }
        if (closeBtn.IsAlive())
        {
            closeBtn.OnClick.RemoveAllListeners();
            closeBtn.OnClick.AddListener(OnClickClose);
        }
        SetPrice();
    }

    /// <summary>Every set-up: the row, its popup time stamped now, the time left, the prices and the contents.</summary>
    public virtual void InitState()
    {
        salePackDataModel = Data.salePackDatabase.GetPack(typePackIAP);
        RefreshContents();
        if (salePackDataModel is { } row)
        {
            row.SetTimeShowHomeNow();
            remainTime = row.GetRemainTime();
        }
        else
        {
            Log.Warning($"Pack popup {GetType().Name}: the sale catalog has no row for {typePackIAP}; no countdown");
            timeTxt?.GameObject.SetActive(false);
        }
        _shownSeconds = long.MinValue;
        SetPrice();
        RefreshDeals();
        ShowCountdown();
    }

    /// <summary>Shows what the pack gives; some packs show their own variable contents.</summary>
    public virtual void RefreshContents() => PackBoxLayout.FillContents(this, Data.iapDatabase.GetPack(typePackIAP));

    /// <summary>The regular and sale prices of the pack's product ("?" until the store is ready).</summary>
    public virtual void SetPrice()
    {
        if (Data.iapDatabase.GetPack(typePackIAP) is not { } pack) return;
        var iap = ShopUi.Iap;
        if (Prices == PackPrices.RegularAndSale && defaultPriceTxt.IsAlive()) defaultPriceTxt.Value = iap?.GetPrice(pack.ProductID_Origin) ?? "?";
        ShopUi.SetShown(defaultPriceTxt, Prices == PackPrices.RegularAndSale);
        if (Prices != PackPrices.None && priceTxt.IsAlive()) priceTxt.Value = iap?.GetPrice(pack.ProductID) ?? "?";
        if (salePercentTxt.IsAlive())
            salePercentTxt.Value = pack.percentSale > 0 ? "-" + pack.percentSale.ToString("0", CultureInfo.InvariantCulture) + "%" : "";
    }

    /// <summary>The deals line of a pack sold several times; nothing for the others.</summary>
    public virtual void RefreshDeals() { }

    protected override void Update()
    {
        remainTime = MathF.Max(0, remainTime - Time.DeltaTime);
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (salePackDataModel is not { } row) return;
        long seconds = (long)remainTime;
        row.CheckEndSale(seconds);
        if (!timeTxt.IsAlive()) return;
        switch (Countdown)
        {
            case PackCountdown.RowTime:
                if (seconds == _shownSeconds) return;
                _shownSeconds = seconds;
                timeTxt.Value = Localization.Format(LocalizationKey.TIME_LEFT, row.GetRemainTimeFormat(seconds));
                break;
            case PackCountdown.RowTimeLabelled:
                if (seconds == _shownSeconds) return;
                _shownSeconds = seconds;
                timeTxt.Value = TimeLeftPrefix + row.GetRemainTimeFormat(seconds);
                break;
            case PackCountdown.CampaignEnd:
                if (PackController.CampaignEnd(row.typeConfigSale) is not { } end)
                {
                    timeTxt.GameObject.SetActive(false);
                    return;
                }
                timeTxt.GameObject.SetActive(true);
                long left = TimeManager.CaculateTime2(GameClock.ResistantNow, end);
                if (left == _shownSeconds) return;
                _shownSeconds = left;
                timeTxt.Value = TimeLeftPrefix + TimeManager.ShowTime3(left);
                break;
            default:
                timeTxt.GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>Starts the real-money purchase of the popup's product; the grant comes with the store's report.</summary>
    public virtual void OnClickBuyProduct()
    {
        if (PlaysSounds) MusicManager.Instance?.PlayClickSound();
        if (ShopUi.Iap is { } iap) iap.BuyProduct(typePackIAP);
        else Log.Warning($"Pack popup {GetType().Name}: no store on the app root");
    }

    public virtual void OnClickClose()
    {
        if (PlaysSounds) MusicManager.Instance?.PlayClickSound();
        var item = GameController.Instance?.packController?.packItem;
        if (ClosesToPackItem && item.IsAlive()) CloseToPoint(item.Transform.Position);
        else Close();
    }

    /// <summary>Any grant while it is open: the level wears its skins, the counters are fresh, and it closes.</summary>
    public virtual void UpdateState(object? sender)
    {
        ShopUi.RefreshLevel(RefreshesObstacleIcons);
        AfterGrant();
    }

    protected virtual void AfterGrant() => Close();

    protected override void OnStart()
    {
        if (ShopUi.Iap is { } iap)
        {
            _priceRefresh ??= SetPrice;
            if (!iap.onInitSuccess.Contains(_priceRefresh)) iap.onInitSuccess.Add(_priceRefresh);
        }
        actionBuyInappSuccess ??= UpdateState;
        if (_listening) return;
        _listening = true;
        EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSuccess);
    }

    private bool _listening;

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_priceRefresh is not null) ShopUi.Iap?.onInitSuccess.Remove(_priceRefresh);
        if (_listening && actionBuyInappSuccess is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSuccess);
        _listening = false;
    }
}

public sealed class StarterPackBox : PackBox
{
    public override string TitleKey => LocalizationKey.PACK_STARTER;
    public override TypePackIAP DefaultProduct => TypePackIAP.StarterPack;
    protected override bool ClosesToPackItem => true;
    protected override bool RefreshesObstacleIcons => false;
    public static StarterPackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<StarterPackBox>();
    public static StarterPackBox? Current => CurrentBox<StarterPackBox>();
}

public sealed class BigRemoveAdsPackBox : PackBox
{
    private Action<object?>? _languageChanged;

    public override string TitleKey => LocalizationKey.PACK_NO_ADS;
    public override TypePackIAP DefaultProduct => TypePackIAP.BigRemoveAdsPack;
    protected override bool RefreshesObstacleIcons => false;
    public static BigRemoveAdsPackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<BigRemoveAdsPackBox>();
    public static BigRemoveAdsPackBox? Current => CurrentBox<BigRemoveAdsPackBox>();

    public override void Init()
    {
        base.Init();
        _languageChanged ??= _ =>
        {
            if (timeTxt.IsAlive() && salePackDataModel is { } row)
                timeTxt.Value = Localization.Format(LocalizationKey.TIME_LEFT, row.GetRemainTimeFormat((long)remainTime));
        };
        EventDispatcher.RegisterListener(EventID.CHANGE_LANGUAGE, _languageChanged);
    }

    protected override void OnDestroy()
    {
        if (_languageChanged is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.CHANGE_LANGUAGE, _languageChanged);
    }
}

public sealed class ThreeSkinBirdPackBox : PackBox
{
    protected override PackCountdown Countdown => PackCountdown.RowTimeLabelled;
    public override string TitleKey => LocalizationKey.PACK_THREE_BIRDS;
    public override TypePackIAP DefaultProduct => TypePackIAP.ThreeSkinBirdPack;
    protected override bool RefreshesObstacleIcons => false;
    public static ThreeSkinBirdPackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<ThreeSkinBirdPackBox>();
}

/// <summary>The Sunday pack: it shows the three bird skins the offer drew, each wearing its skin.</summary>
public sealed class SaleWeekend1PackBox : PackBox
{
    protected override PackCountdown Countdown => PackCountdown.RowTimeLabelled;
    public List<Image> skins = new();

    public override string TitleKey => LocalizationKey.PACK_WEEKEND;
    public override TypePackIAP DefaultProduct => TypePackIAP.SaleWeekend_1_Pack;
    protected override bool RefreshesObstacleIcons => false;
    public static SaleWeekend1PackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<SaleWeekend1PackBox>();

    public override void RefreshContents()
    {
        base.RefreshContents();
        PackContentViews.ShowBirdSkins(skins, UseProfile.RandomBirdSkinSaleWeekend1);
    }
}

/// <summary>A weekend pack of houses and themes, shown from the two stored id lists.</summary>
public sealed class SaleWeekend2PackBox : PackBox
{
    protected override PackCountdown Countdown => PackCountdown.RowTimeLabelled;
    public List<Image> themeIcons = new(), branchIcons = new(), backgroundBranchIcons = new();

    public override string TitleKey => LocalizationKey.PACK_WEEKEND_HOUSES;
    public override TypePackIAP DefaultProduct => TypePackIAP.SaleWeekend_2_Pack;
    public static SaleWeekend2PackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<SaleWeekend2PackBox>();

    public override void RefreshContents()
    {
        base.RefreshContents();
        PackContentViews.ShowBranchesAndThemes(themeIcons, branchIcons, backgroundBranchIcons,
            UseProfile.RandomBranchSaleWeekend2, UseProfile.RandomThemeSaleWeekend2);
    }
}

public sealed class SaleWeekend3PackBox : PackBox
{
    protected override PackCountdown Countdown => PackCountdown.RowTimeLabelled;
    public override string TitleKey => LocalizationKey.PACK_WEEKEND_BUNDLE;
    public override TypePackIAP DefaultProduct => TypePackIAP.SaleWeekend_3_Pack;
    public static SaleWeekend3PackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<SaleWeekend3PackBox>();
}

/// <summary>A skin set: the set's bird, house and theme, each only while it is not owned.</summary>
public sealed class SetSkinPackBox : PackBox
{
    protected override PackCountdown Countdown => PackCountdown.RowTimeLabelled;
    public GameObject? birdParent, branchParent, themeParent, botParent;
    public Image? birdIcon, branchIcon, branchBgIcon, themeIcon;

    public override string TitleKey => LocalizationKey.PACK_SET;
    public override TypePackIAP DefaultProduct => TypePackIAP.DoubleSaleItemPack;
    public static SetSkinPackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<SetSkinPackBox>();

    public override void RefreshContents()
    {
        base.RefreshContents();
        PackContentViews.ShowSet(birdParent, branchParent, themeParent, botParent, birdIcon, branchIcon, branchBgIcon, themeIcon);
    }

    protected override void AfterGrant()
    {
        RefreshContents();
        Close();
    }
}

public sealed class TwoBranchThemePackBox : PackBox
{
    protected override PackCountdown Countdown => PackCountdown.RowTimeLabelled;
    public override string TitleKey => LocalizationKey.PACK_TWO_HOUSES;
    public override TypePackIAP DefaultProduct => TypePackIAP.TwoBranchBackgroundPack;
    public static TwoBranchThemePackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<TwoBranchThemePackBox>();
}

/// <summary>A house and theme pack without countdown or prices; its buttons make no sound.</summary>
public sealed class BranchAndThemePackBox : PackBox
{
    public override string TitleKey => LocalizationKey.PACK_HOUSE_THEME;
    public override TypePackIAP DefaultProduct => TypePackIAP.TwoBranchBackgroundPack;
    protected override PackCountdown Countdown => PackCountdown.None;
    protected override PackPrices Prices => PackPrices.None;
    protected override bool PlaysSounds => false;
    protected override bool RefreshesObstacleIcons => false;
    public static BranchAndThemePackBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<BranchAndThemePackBox>();

    public override void UpdateState(object? sender)
    {
        var screen = Puzzle.GamePlayController.Instance?.gameScene;
        if (screen.IsAlive())
        {
            screen.UpdateNumAddBranch();
            screen.UpdateNumReturn();
            screen.UpdateNumRemoveExtral();
        }
        Close();
    }
}

/// <summary>The first popup of a seasonal campaign: counts down to the campaign's end, closes towards the pack item.</summary>
public abstract class SeasonalPackBox : PackBox
{
    protected override PackCountdown Countdown => PackCountdown.CampaignEnd;
    protected override bool ClosesToPackItem => true;

    public override void InitState()
    {
        if (Data.salePackDatabase.GetPack(typePackIAP) is null)
        {
            salePackDataModel = null;
            return;
        }
        base.InitState();
    }
}

/// <summary>The second popup of a seasonal campaign: sold as a number of deals, it shows the deals left and the sale price only.</summary>
public abstract class SeasonalDealsPackBox : SeasonalPackBox
{
    protected override PackPrices Prices => PackPrices.SaleOnly;

    /// <summary>The word before the deal count ("DEALS", "WISH", "TRICK OR TREAT").</summary>
    protected abstract string DealsKey { get; }

    /// <summary>The deals line: the word, then the deals left of all in yellow, larger.</summary>
    public static string DealsText(string word, int remain, int total) =>
        word + " <color=\"yellow\"><size=\"90\">" + remain.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + "</size></color>";

    public override void RefreshDeals()
    {
        if (salePackDataModel is not { buyMany: true } row || !numOfBuyTxt.IsAlive()) return;
        numOfBuyTxt.Value = DealsText(Localization.Get(DealsKey).ToUpper(CultureInfo.CurrentCulture), row.RemainPurchase, row.buyTimes);
    }

    protected override void AfterGrant()
    {
        RefreshDeals();
        if (salePackDataModel?.IsPurchased == true) Close();
    }
}

public sealed class BlackFridaySalePack1Box : SeasonalPackBox
{
    public override string TitleKey => LocalizationKey.PACK_BLACK_FRIDAY;
    public override TypePackIAP DefaultProduct => TypePackIAP.BlackFridaySalePack_1;
    public static BlackFridaySalePack1Box Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<BlackFridaySalePack1Box>();
}

public sealed class BlackFridaySalePack2Box : SeasonalDealsPackBox
{
    public override string TitleKey => LocalizationKey.PACK_BLACK_FRIDAY;
    public override TypePackIAP DefaultProduct => TypePackIAP.BlackFridaySalePack_2;
    protected override string DealsKey => LocalizationKey.DEALS;
    public static BlackFridaySalePack2Box Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<BlackFridaySalePack2Box>();
}

public sealed class ChristmasSalePack1Box : SeasonalPackBox
{
    public override string TitleKey => LocalizationKey.PACK_CHRISTMAS;
    public override TypePackIAP DefaultProduct => TypePackIAP.ChristmasSalePack_1;
    public static ChristmasSalePack1Box Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<ChristmasSalePack1Box>();
}

public sealed class ChristmasSalePack2Box : SeasonalDealsPackBox
{
    public override string TitleKey => LocalizationKey.PACK_CHRISTMAS;
    public override TypePackIAP DefaultProduct => TypePackIAP.ChristmasSalePack_2;
    protected override string DealsKey => LocalizationKey.WISH;
    public static ChristmasSalePack2Box Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<ChristmasSalePack2Box>();
}

/// <summary>
/// The third Christmas popup sells the three reindeer items one by one, each by its own way of paying; a bought
/// item shows its tick. It closes once all three are owned.
/// </summary>
public sealed class ChristmasSalePack3Box : SeasonalPackBox
{
    public const int ReindeerBranch = 46, ReindeerTheme = 46;

    public Button? buyBirdBtn, buyThemeBtn, buyBranchBtn;
    public Image? birdCheckIcon, themeCheckIcon, branchCheckIcon;

    public override string TitleKey => LocalizationKey.PACK_CHRISTMAS;
    public override TypePackIAP DefaultProduct => TypePackIAP.ChristmasSalePack_3;
    protected override PackPrices Prices => PackPrices.None;
    public static ChristmasSalePack3Box Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<ChristmasSalePack3Box>();

    public override void Init()
    {
        base.Init();
        Wire(buyBirdBtn, TypePackIAP.BirdSkinChristmasReindeerPack);
        Wire(buyThemeBtn, TypePackIAP.ThemeChristmasReindeerPack);
        Wire(buyBranchBtn, TypePackIAP.BranchChristmasReindeerPack);
    }

    private static void Wire(Button? button, TypePackIAP product)
    {
        if (!button.IsAlive()) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            if (ShopUi.Iap is { } iap) iap.BuyProductNotInapp(product, true);
            else RisingNotice.Show(Localization.Get(LocalizationKey.STORE_UNAVAILABLE), button.Transform);
        });
    }

    private Action<object?>? _notEnoughGem, _notEnoughCoin;

    /// <summary>The button of one of its items, by the item's pack name; null for another pack.</summary>
    private Button? ButtonOf(object? payload) => (payload as string) switch
    {
        nameof(TypePackIAP.BirdSkinChristmasReindeerPack) => buyBirdBtn,
        nameof(TypePackIAP.ThemeChristmasReindeerPack) => buyThemeBtn,
        nameof(TypePackIAP.BranchChristmasReindeerPack) => buyBranchBtn,
        _ => null,
    };

    // Short of the item's price: the player is told at the button, and the currency shop opens on what is missing.
    private void NotEnough(object? payload, CurrencyType currency, string key)
    {
        if (ButtonOf(payload) is not { } button) return;
        RisingNotice.Show(Localization.Get(key), button.Transform);
        CurrencyShopBox.Setup(currency).Show();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _notEnoughGem ??= p => NotEnough(p, CurrencyType.Gem, LocalizationKey.YOU_NEED_MORE_GEMS);
        _notEnoughCoin ??= p => NotEnough(p, CurrencyType.Coin, LocalizationKey.YOU_NEED_MORE_COINS);
        EventDispatcher.RegisterListener(EventID.NOT_ENOUGH_GEM_TO_BUY, _notEnoughGem);
        EventDispatcher.RegisterListener(EventID.NOT_ENOUGH_COIN_TO_BUY, _notEnoughCoin);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!EventDispatcher.HasInstance) return;
        if (_notEnoughGem is not null) EventDispatcher.RemoveListener(EventID.NOT_ENOUGH_GEM_TO_BUY, _notEnoughGem);
        if (_notEnoughCoin is not null) EventDispatcher.RemoveListener(EventID.NOT_ENOUGH_COIN_TO_BUY, _notEnoughCoin);
    }

    public override void SetPrice() { }

    public static bool BirdOwned => Data.birdSkinDatabase.OwnedBirdSkin(GiftType.BirdSkinChristmasReindeer);
    public static bool BranchOwned => BranchSkinDatabase.OwnedBranchSkin(ReindeerBranch);
    public static bool ThemeOwned => ThemeSkinDatabase.OwnedThemeSkin(ReindeerTheme);

    public override void RefreshContents()
    {
        base.RefreshContents();
        Mark(buyBirdBtn, birdCheckIcon, BirdOwned);
        Mark(buyBranchBtn, branchCheckIcon, BranchOwned);
        Mark(buyThemeBtn, themeCheckIcon, ThemeOwned);
    }

    private static void Mark(Button? buy, Image? check, bool owned)
    {
        check?.GameObject.SetActive(owned);
        buy?.GameObject.SetActive(!owned);
    }

    protected override void AfterGrant()
    {
        InitState();
        if (BirdOwned && BranchOwned && ThemeOwned) Close();
    }
}

public sealed class HalloweenSalePack1Box : SeasonalPackBox
{
    public override string TitleKey => LocalizationKey.PACK_HALLOWEEN;
    public override TypePackIAP DefaultProduct => TypePackIAP.HalloweenSalePack_1;
    public static HalloweenSalePack1Box Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<HalloweenSalePack1Box>();
}

public sealed class HalloweenSalePack2Box : SeasonalDealsPackBox
{
    public override string TitleKey => LocalizationKey.PACK_HALLOWEEN;
    public override TypePackIAP DefaultProduct => TypePackIAP.HalloweenSalePack_2;
    protected override string DealsKey => LocalizationKey.TRICK_OR_TREAT;
    public static HalloweenSalePack2Box Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null) => Open<HalloweenSalePack2Box>();
}

/// <summary>The variable contents the pack popups and the banner artworks share.</summary>
public static class PackContentViews
{
    /// <summary>One bird wearing its skin per image, in order; images beyond the list are hidden. An empty list leaves them.</summary>
    public static void ShowBirdSkins(List<Image> images, List<BirdSkin>? shown)
    {
        if (shown is null || shown.Count == 0) return;
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (!image.IsAlive()) continue;
            var row = i < shown.Count && shown[i] is { } skin ? DataContain.Current.birdSkinDatabase.GetBirdSkinData(skin) : null;
            image.GameObject.SetActive(row is not null);
            if (row is null) continue;
            ShopUi.Clear(image.Transform);
            var bird = SkinPreview.Bird(image.Transform, row.birdSkin, Color.White);
            if (bird is not null) bird.RectTransform!.AnchoredPosition = new Vector2(0, -image.RectTransform.SizeDelta.Y * 0.3f);
        }
    }

    /// <summary>Themes and the houses over their themes' backdrops, by position; images beyond the lists are hidden.</summary>
    public static void ShowBranchesAndThemes(List<Image> themeIcons, List<Image> branchIcons, List<Image> backgroundBranchIcons, List<int>? branches, List<int>? themes)
    {
        if (branches is null || themes is null) return;
        var data = DataContain.Current;
        for (int i = 0; i < themeIcons.Count; i++)
        {
            var row = i < themes.Count ? data.themeSkinDatabase.GetThemeData(themes[i]) : null;
            if (!themeIcons[i].IsAlive()) continue;
            themeIcons[i].GameObject.SetActive(row is not null);
            if (row is not null) themeIcons[i].Sprite = SkinPreview.ThemePicture(row);
        }
        for (int i = 0; i < branchIcons.Count; i++)
        {
            var row = i < branches.Count ? data.branchSkinDatabase.GetBranchSkinData(branches[i]) : null;
            if (!branchIcons[i].IsAlive()) continue;
            branchIcons[i].GameObject.SetActive(row is not null);
            if (i < backgroundBranchIcons.Count && backgroundBranchIcons[i].IsAlive())
            {
                var back = row is null ? null : data.themeSkinDatabase.GetThemeData(row.id);
                backgroundBranchIcons[i].GameObject.SetActive(back is not null);
                if (back is not null) backgroundBranchIcons[i].Sprite = SkinPreview.ThemePicture(back);
            }
            if (row is null) continue;
            ShopUi.Clear(branchIcons[i].Transform);
            var house = SkinPreview.House(branchIcons[i].Transform, new Vector2(0, -branchIcons[i].RectTransform.SizeDelta.Y * 0.45f), 0.5f, Color.White);
            SkinPreview.FillHouse(house, row, 0.5f);
            branchIcons[i].Color = new Color(1, 1, 1, 0);
        }
    }

    /// <summary>The stored set's bird, house over its theme, and theme, each only while not owned.</summary>
    public static void ShowSet(GameObject? birdParent, GameObject? branchParent, GameObject? themeParent, GameObject? botParent,
        Image? birdIcon, Image? branchIcon, Image? branchBgIcon, Image? themeIcon)
    {
        var set = ReadSet(UseProfile.CurrentRandomSetSkin);
        if (set is null) return;
        var rows = SetSkinDatabase.GetSetSkinData(set);
        bool birdOwned = rows.bird is null || BirdSkinDatabase.OwnedBirdSkin(rows.bird.birdSkin);
        bool branchOwned = rows.branch is null || BranchSkinDatabase.OwnedBranchSkin(rows.branch.id);
        bool themeOwned = rows.theme is null || ThemeSkinDatabase.OwnedThemeSkin(rows.theme.id);
        birdParent?.SetActive(!birdOwned);
        if (!birdOwned && birdIcon.IsAlive())
        {
            ShopUi.Clear(birdIcon.Transform);
            SkinPreview.Bird(birdIcon.Transform, rows.bird!.birdSkin, Color.White);
        }
        branchParent?.SetActive(!branchOwned);
        if (!branchOwned && branchIcon.IsAlive())
        {
            ShopUi.Clear(branchIcon.Transform);
            var house = SkinPreview.House(branchIcon.Transform, new Vector2(0, -60), 0.45f, Color.White);
            SkinPreview.FillHouse(house, rows.branch, 0.45f);
            if (branchBgIcon.IsAlive()) branchBgIcon.Sprite = SkinPreview.ThemePicture(rows.theme);
        }
        themeParent?.SetActive(!themeOwned);
        if (!themeOwned && themeIcon.IsAlive()) themeIcon.Sprite = SkinPreview.ThemePicture(rows.theme);
        if (branchOwned && themeOwned) botParent?.SetActive(false);
    }

    /// <summary>The stored set ({bird, theme}); an empty or unreadable text is no set.</summary>
    public static SetSkin? ReadSet(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<SetSkin>(json, new System.Text.Json.JsonSerializerOptions { IncludeFields = true, PropertyNameCaseInsensitive = true });
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Warning("Set-skin pack: the stored set is not readable (" + ex.Message + "); no set is shown");
            return null;
        }
    }
}
