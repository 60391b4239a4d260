using System.Collections;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Game.Shop;

/// <summary>
/// The timed sale packs of the level screen. At every campaign level start it asks its four daily controllers
/// which packs are on offer (starter, big remove-ads, the Sunday pack, the Monday/Wednesday/Friday pack), lets at
/// most one of them open its popup once the birds have landed, and every <see cref="timeBetweenPacks"/> seconds
/// shows the next pack on offer on the level screen's pack item and the skin shop's banner.
/// </summary>
public sealed class PackController : Component
{
    public const string KEY_ON_OFF_SALE_INAPP = "on_off_sale_inapp";
    public const float DefaultTimeBetweenPacks = 5f;

    /// <summary>The sale packs on offer, in the order they were added at the last check.</summary>
    public List<SalePackDataModel> activeSalePacks = new();

    /// <summary>The pack the level screen's pack item and the shop banner show.</summary>
    public SalePackDataModel? currentPack;

    /// <summary>Seconds left until the next rotation step.</summary>
    public float packTimer;

    /// <summary>The period of the rotation, seconds.</summary>
    public float timeBetweenPacks = DefaultTimeBetweenPacks;

    /// <summary>An automatic pack popup was started since the last level start.</summary>
    public bool hasPackShowed;

    /// <summary>The level screen's pack button, handed over at every campaign level start.</summary>
    public PackItem? packItem;

    /// <summary>The skin shop's banner, handed over at every refresh of the shop.</summary>
    public SalePackBanner? salePackBanner;

    public StarterPackController? starterPackController;
    public BigRemoveAdsPackController? bigRemoveAdsPackController;
    public WeekendPackController? weekendPackController;
    public InWeekPackController? inWeekPackController;

    /// <summary>The seasonal campaigns. The level-start check leaves them alone; <see cref="CheckSeasonalPacks"/> runs them.</summary>
    public BlackFridayPackController? blackFridayPackController;
    public ChristmasPackController? christmasPackController;
    public HalloweenPackController? halloweenPackController;

    /// <summary>
    /// The end of a seasonal campaign (Halloween, Black Friday, Christmas): the end date of its controller's record,
    /// or null when there is no controller or no readable end; the pack item and the seasonal popups count down to it.
    /// </summary>
    public static Func<TypeConfigSale, DateTime?> CampaignEnd { get; set; } = SeasonalEnd;

    /// <summary>The end date of a campaign's record on the app root's pack controller.</summary>
    public static DateTime? SeasonalEnd(TypeConfigSale campaign) =>
        GameController.Instance?.packController?.Seasonal(campaign) is { } c && c.IsAlive() ? c.CampaignEnd : null;

    /// <summary>The controller of a seasonal campaign, or null.</summary>
    public ConfigSalePackController? Seasonal(TypeConfigSale campaign) => campaign switch
    {
        TypeConfigSale.Halloween => halloweenPackController,
        TypeConfigSale.BlackFriday => blackFridayPackController,
        TypeConfigSale.Christmas => christmasPackController,
        _ => null,
    };

    /// <summary>
    /// Whether a level start may open a pack popup by itself. The developer options that start the game on a
    /// level to look at its board switch it off; the packs are still offered and shown on the pack item.
    /// </summary>
    public static bool AutomaticPopups { get; set; } = true;

    static PackController()
    {
        Engine.Created += _ => CampaignEnd = SeasonalEnd;
    }

    private static bool SalesOn => RemoteConfigController.GetBoolConfig(KEY_ON_OFF_SALE_INAPP, true);

    /// <summary>Creates the empty list of packs on offer and the four daily controllers beside this component.</summary>
    public void Init()
    {
        activeSalePacks = new List<SalePackDataModel>();
        starterPackController ??= GameObject.GetComponent<StarterPackController>() ?? GameObject.AddComponent<StarterPackController>();
        bigRemoveAdsPackController ??= GameObject.GetComponent<BigRemoveAdsPackController>() ?? GameObject.AddComponent<BigRemoveAdsPackController>();
        weekendPackController ??= GameObject.GetComponent<WeekendPackController>() ?? GameObject.AddComponent<WeekendPackController>();
        inWeekPackController ??= GameObject.GetComponent<InWeekPackController>() ?? GameObject.AddComponent<InWeekPackController>();
        blackFridayPackController ??= GameObject.GetComponent<BlackFridayPackController>() ?? GameObject.AddComponent<BlackFridayPackController>();
        christmasPackController ??= GameObject.GetComponent<ChristmasPackController>() ?? GameObject.AddComponent<ChristmasPackController>();
        halloweenPackController ??= GameObject.GetComponent<HalloweenPackController>() ?? GameObject.AddComponent<HalloweenPackController>();
    }

    /// <summary>
    /// Puts the seasonal campaigns' packs on offer that run now (after the daily ones of <see cref="InitState"/>):
    /// each campaign picks its rows and offers them while its record is on, its level is reached and the game's
    /// clock is inside its dates. Nothing in the game calls it yet; it is how a campaign is connected.
    /// </summary>
    public void CheckSeasonalPacks()
    {
        if (starterPackController is null) Init();
        foreach (var c in new ConfigSalePackController?[] { halloweenPackController, blackFridayPackController, christmasPackController })
        {
            if (!c.IsAlive()) continue;
            try
            {
                c.Init(this);
                c.CheckActive();
            }
            catch (Exception ex) { Log.Exception(ex, $"Sale packs: {c.GetType().Name} failed to start"); }
        }
        if (currentPack is null && activeSalePacks.Count > 0) currentPack = activeSalePacks[0];
    }

    /// <summary>At every campaign level start: registers the level screen's pack item and checks what is on offer.</summary>
    public void ReLoad(PackItem? item)
    {
        SetPackItem(item);
        if (SalesOn) InitState();
    }

    /// <summary>With sale packs switched off the item is hidden (and not registered); otherwise it is registered and shown.</summary>
    public void SetPackItem(PackItem? item)
    {
        if (!SalesOn)
        {
            if (item.IsAlive()) item.DeactivateBody();
            return;
        }
        packItem = item;
        if (item.IsAlive()) item.Init();
    }

    /// <summary>
    /// Registers the skin shop's banner and shows the current pack on it. With sale packs switched off, or with
    /// no pack on offer (the current pack is kept after the last one was bought), the banner is hidden instead.
    /// </summary>
    public void SetSaleBanner(SalePackBanner? banner)
    {
        if (!banner.IsAlive()) return;
        if (!SalesOn)
        {
            banner.DeactivateBody();
            return;
        }
        salePackBanner = banner;
        if (currentPack is not null && activeSalePacks.Contains(currentPack)) banner.ChangePack(currentPack);
        else banner.DeactivateBody();
    }

    /// <summary>The level-start check: the controllers pick their rows and say what is on offer.</summary>
    public void InitState()
    {
        if (starterPackController is null) Init();
        packTimer = 0;
        activeSalePacks.Clear();
        hasPackShowed = false;
        foreach (var c in Controllers)
        {
            try { c.Init(this); }
            catch (Exception ex) { Log.Exception(ex, $"Sale packs: {c.GetType().Name} failed to start"); }
        }
        CheckSalePack();
        // The level screen's remove-ads button gives way to the packs on offer, and goes once ads are removed.
        if (UseProfile.IsRemoveAds || activeSalePacks.Count > 0)
        {
            var removeAds = GamePlayController.Instance?.gameScene?.removeADSBtn;
            if (removeAds.IsAlive()) removeAds.GameObject.SetActive(false);
        }
        Log.Info(activeSalePacks.Count == 0
            ? "Sale packs: no pack on offer"
            : "Sale packs on offer: " + string.Join(", ", activeSalePacks.Select(p => p.typePackIAP)));
    }

    private IEnumerable<PackBaseController> Controllers
    {
        get
        {
            if (starterPackController.IsAlive()) yield return starterPackController;
            if (bigRemoveAdsPackController.IsAlive()) yield return bigRemoveAdsPackController;
            if (weekendPackController.IsAlive()) yield return weekendPackController;
            if (inWeekPackController.IsAlive()) yield return inWeekPackController;
        }
    }

    /// <summary>Rebuilds the list: starter and remove-ads first, the weekday packs only once the starter phase is over.</summary>
    public void CheckSalePack()
    {
        activeSalePacks.Clear();
        starterPackController?.CheckActive();
        bigRemoveAdsPackController?.CheckActive();
        if (activeSalePacks.Count > 0) currentPack = activeSalePacks[0];
        if (!UseProfile.StarterPackIsCompleted) return;
        weekendPackController?.CheckActive();
        inWeekPackController?.CheckActive();
        if (activeSalePacks.Count > 0) currentPack = activeSalePacks[0];
    }

    /// <summary>Whether any pack is on offer.</summary>
    public bool HasPack() => activeSalePacks is { Count: > 0 };

    /// <summary>Adds a pack to the offer unless it is listed already.</summary>
    internal void AddPack(SalePackDataModel row)
    {
        if (!activeSalePacks.Contains(row)) activeSalePacks.Add(row);
    }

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

    protected override void Update()
    {
        if (packItem.IsAlive()) ChangeCurrentPack(Time.DeltaTime);
    }

    /// <summary>One frame of the rotation: hide everything without packs, step to the next pack when the timer runs out.</summary>
    public void ChangeCurrentPack(float deltaTime)
    {
        var banner = salePackBanner.IsAlive() ? salePackBanner : null;
        if (activeSalePacks.Count == 0)
        {
            if (packItem.IsAlive()) packItem.DeactivateBody();
            banner?.DeactivateBody();
            return;
        }
        packTimer -= deltaTime;
        if (packTimer <= 0)
        {
            int at = activeSalePacks.FindIndex(p => p.typePackIAP == currentPack?.typePackIAP);
            if (at >= 0) currentPack = activeSalePacks[(at + 1) % activeSalePacks.Count];
            if (packItem.IsAlive())
            {
                packItem.ActiveBody();
                packItem.ChangePack(currentPack);
            }
            banner?.ChangePack(currentPack);
            packTimer = timeBetweenPacks;
            return;
        }
        if (packItem.IsAlive() && currentPack is not null && !currentPack.IsActivated)
        {
            RemovePack(currentPack);
        }
    }

    /// <summary>Opens the popup of a sale pack by id (the four packs the pack item, banner and pack cells offer); false for others.</summary>
    public static bool OpenPackPopup(TypePackIAP type)
    {
        switch (type)
        {
            case TypePackIAP.StarterPack: StarterPackBox.Setup().Show(); return true;
            case TypePackIAP.ThreeSkinBirdPack: ThreeSkinBirdPackBox.Setup().Show(); return true;
            case TypePackIAP.BigRemoveAdsPack: BigRemoveAdsPackBox.Setup().Show(); return true;
            case TypePackIAP.SaleWeekend_1_Pack: SaleWeekend1PackBox.Setup().Show(); return true;
            default: return false;
        }
    }
}

/// <summary>
/// One kind of daily offer: the catalog row it offers, the check that puts it on offer at a level start and the
/// routine that opens its popup once the level's birds have landed.
/// </summary>
public abstract class PackBaseController : Component
{
    public SalePackDataModel? packModel;
    public PackController? controller;
    public List<SalePackDataModel> activePacks = new();

    private IEnumerator? _popupRoutine;
    private Routine? _running;

    protected static DataContain Data => DataContain.Current;

    public virtual void Init(PackController owner)
    {
        controller = owner;
        _popupRoutine = IEShowPopup();
        HandleGetPack();
    }

    /// <summary>Stops a popup routine still waiting from the last level start.</summary>
    public virtual void CheckActive()
    {
        if (_running is not null) StopRoutine(_running);
        _running = null;
    }

    public virtual void StartShowPopup()
    {
        if (_popupRoutine is not null) _running = StartRoutine(_popupRoutine);
    }

    /// <summary>Waits, frame by frame, until no bird of the level is flying, then opens the popup once.</summary>
    public virtual IEnumerator IEShowPopup()
    {
        while (GamePlayController.Instance?.level is { } level && level.IsAlive() && level.isBirdFlying) yield return null;
        try { ShowPopup(); }
        catch (Exception ex) { Log.Exception(ex, $"Sale packs: the popup of {packModel?.typePackIAP} failed to open"); }
    }

    public virtual void ShowPopup() { }
    public virtual void HidePopup() { }
    public virtual void HandleGetPack() { }
    public virtual void CheckAddToShop(List<SalePackDataModel> listInShop) { }

    /// <summary>
    /// The automatic-popup check, in order: the pack's own delay (which stamps its show time when it has passed),
    /// no popup yet since this level start, and <paramref name="more"/>. All holding, the popup is started.
    /// </summary>
    protected void PopupCheck(SalePackDataModel row, Func<bool>? more = null)
    {
        if (controller is null) return;
        if (!row.CheckShowHome() || controller.hasPackShowed || !PackController.AutomaticPopups) return;
        if (more is not null && !more()) return;
        controller.hasPackShowed = true;
        StartShowPopup();
    }

    protected bool Listed(SalePackDataModel row) => controller?.activeSalePacks.Contains(row) == true;

    /// <summary>Four or more unowned real-money bird skins are left (a pick of four finds four).</summary>
    protected static bool FourBirdSkinsLeft() => Data.birdSkinDatabase.GetRandomListIAPBirdSkinData(4).Count >= 4;
}

/// <summary>The starter pack: offered from its level on until it is bought or its time runs out, once in a player's life.</summary>
public sealed class StarterPackController : PackBaseController
{
    public override void HandleGetPack() => packModel = Data.salePackDatabase.GetPack(TypePackIAP.StarterPack);

    public override void CheckActive()
    {
        base.CheckActive();
        var row = packModel;
        if (row is null || controller is null) return;
        if (row.IsPurchased)
        {
            UseProfile.StarterPackIsCompleted = true;
            if (Listed(row)) controller.RemovePack(row);
            return;
        }
        if (UseProfile.StarterPackIsCompleted) return;
        if (UseProfile.CurrentLevel < row.LevelUnlock) return;
        controller.AddPack(row);
        PopupCheck(row, () => row.GetRemainTime() > 0);
        row.StartActive();
    }

    /// <summary>Lists the starter pack among the shop's packs while the starter phase runs, from its level on, unbought.</summary>
    public override void CheckAddToShop(List<SalePackDataModel> listInShop)
    {
        if (packModel is not { } row) HandleGetPack();
        if (packModel is not { } starter) return;
        if (UseProfile.StarterPackIsCompleted || UseProfile.CurrentLevel < starter.LevelUnlock || starter.IsPurchased) return;
        if (!listInShop.Contains(starter)) listInShop.Add(starter);
    }

    public override void ShowPopup() => StarterPackBox.Setup().Show();

    public override void HidePopup() => StarterPackBox.Current?.OnClickClose();
}

/// <summary>The big remove-ads pack: offered to a player who has seen many interstitials, until ads are removed.</summary>
public sealed class BigRemoveAdsPackController : PackBaseController
{
    public const int AdsInDayThreshold = 4, AdsInPlayThreshold = 2;

    private Action<object?>? actionBuyInappSucces;

    public override void Init(PackController owner)
    {
        base.Init(owner);
        if (actionBuyInappSucces is null)
        {
            actionBuyInappSucces = _ => LoadPack();
            EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSucces);
        }
    }

    public override void HandleGetPack() => packModel = Data.salePackDatabase.GetPack(TypePackIAP.BigRemoveAdsPack);

    /// <summary>With ads removed the pack counts as bought and leaves the offer.</summary>
    public void LoadPack()
    {
        if (packModel is not { } row || !UseProfile.IsRemoveAds) return;
        row.IsPurchased = true;
        if (Listed(row)) controller!.activeSalePacks.Remove(row);
    }

    public override void CheckActive()
    {
        base.CheckActive();
        var row = packModel;
        if (row is null || controller is null) return;
        if (UseProfile.CurrentLevel < row.LevelUnlock) return;
        LoadPack();
        if (row.IsPurchased)
        {
            if (Listed(row)) controller.activeSalePacks.Remove(row);
            return;
        }
        bool manyAds = UseProfile.NumberOfAdsInDay > AdsInDayThreshold || UseProfile.NumberOfAdsInPlay > AdsInPlayThreshold;
        if ((manyAds && !row.IsActivated) || (row.IsActivated && row.GetRemainTime() > 0))
        {
            controller.AddPack(row);
            PopupCheck(row);
            row.StartActive();
        }
    }

    public override void ShowPopup() => BigRemoveAdsPackBox.Setup().Show();

    public override void HidePopup() => BigRemoveAdsPackBox.Current?.Close();

    protected override void OnDestroy()
    {
        if (actionBuyInappSucces is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSucces);
    }
}

/// <summary>The pack of one day kind of the week (Sunday, or Monday/Wednesday/Friday), offered once the starter phase is over.</summary>
public abstract class WeekdayPackController : PackBaseController
{
    /// <summary>The day of the week at the last level start, Sunday 0 to Saturday 6.</summary>
    public int todayOfWeek;

    protected Action<object?>? actionBuyInappSucces;

    protected abstract TypePackIAP Pack { get; }
    protected abstract bool IsItsDay(DayOfWeek day);
    /// <summary>Offered only from the row's level on (the Monday/Wednesday/Friday pack; the Sunday pack at any level).</summary>
    protected abstract bool OfferedFromItsLevel { get; }
    /// <summary>Taken off after a grant only from the row's level on (the Sunday pack; the other at any level).</summary>
    protected abstract bool DroppedFromItsLevel { get; }

    public override void Init(PackController owner)
    {
        todayOfWeek = (int)GameClock.ResistantNow.DayOfWeek;
        base.Init(owner);
        if (actionBuyInappSucces is null)
        {
            actionBuyInappSucces = _ => LoadPack();
            EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSucces);
        }
    }

    /// <summary>
    /// After any grant: a listed pack with fewer than four unowned real-money bird skins left leaves the offer (the
    /// current pack stays as it is). The pick that puts it on offer needs only three, so the next level start on its
    /// day lists it again while three are left.
    /// </summary>
    public void LoadPack()
    {
        if (packModel is not { } row || controller is null || row.typePackIAP != Pack || !Listed(row)) return;
        if (DroppedFromItsLevel && UseProfile.CurrentLevel < row.LevelUnlock) return;
        if (!FourBirdSkinsLeft()) controller.activeSalePacks.Remove(row);
    }

    public override void CheckActive()
    {
        base.CheckActive();
        var row = packModel;
        if (row is null || controller is null) return;
        if (OfferedFromItsLevel && UseProfile.CurrentLevel < row.LevelUnlock) return;
        if (row.IsPurchased)
        {
            if (Listed(row)) controller.activeSalePacks.Remove(row);
            return;
        }
        if (!IsItsDay((DayOfWeek)todayOfWeek)) return;
        controller.AddPack(row);
        PopupCheck(row, () => row.GetRemainTime() > 0);
        row.StartActive();
    }

    protected override void OnDestroy()
    {
        if (actionBuyInappSucces is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyInappSucces);
    }
}

/// <summary>The Sunday pack: three real-money bird skins drawn when it starts, shown by its popup and given by it.</summary>
public sealed class WeekendPackController : WeekdayPackController
{
    protected override TypePackIAP Pack => TypePackIAP.SaleWeekend_1_Pack;
    protected override bool IsItsDay(DayOfWeek day) => day == DayOfWeek.Sunday;
    protected override bool OfferedFromItsLevel => false;
    protected override bool DroppedFromItsLevel => true;

    public override void HandleGetPack()
    {
        packModel = Data.salePackDatabase.GetRandomWeekendPack();
        if (packModel is { typePackIAP: TypePackIAP.SaleWeekend_1_Pack } row && !row.IsActivated)
            UseProfile.RandomBirdSkinSaleWeekend1 = Data.birdSkinDatabase.GetRandomListIAPBirdSkin(3);
    }

    public override void ShowPopup()
    {
        if (packModel?.typePackIAP == TypePackIAP.SaleWeekend_1_Pack) SaleWeekend1PackBox.Setup().Show();
    }
}

/// <summary>The Monday, Wednesday and Friday pack of three random real-money bird skins, ending at midnight.</summary>
public sealed class InWeekPackController : WeekdayPackController
{
    protected override TypePackIAP Pack => TypePackIAP.ThreeSkinBirdPack;
    protected override bool IsItsDay(DayOfWeek day) => day is DayOfWeek.Monday or DayOfWeek.Wednesday or DayOfWeek.Friday;
    protected override bool OfferedFromItsLevel => true;
    protected override bool DroppedFromItsLevel => false;

    public override void HandleGetPack() => packModel = Data.salePackDatabase.GetRandomInWeekPack();

    public override void ShowPopup()
    {
        if (packModel?.typePackIAP == TypePackIAP.ThreeSkinBirdPack) ThreeSkinBirdPackBox.Setup().Show();
    }
}
