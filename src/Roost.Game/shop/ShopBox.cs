using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>The skin shop's tabs, and the kind of thing a pack card shows.</summary>
public enum ShopType
{
    Bird = 0,
    Branch = 1,
    Theme = 2,
    Pack = 3,
}

/// <summary>
/// The skin shop: four tabs (bird skins, branch skins, themes, packs). Each skin tab has its shop list (skins to
/// get with a video, under the day's sale row of in-app skins) and its owned list (the skin in use first); the pack
/// tab lists the sale packs on offer. The current sale pack's banner sits at the bottom. One per level scene,
/// made on first use; it is refreshed in place after every purchase made from inside it.
/// </summary>
public sealed class ShopBox : BaseBox
{
    public const string Resource = "UI/Popups/ShopBox";

    public static ShopBox? instance;

    public static readonly Color activeColor = new(1f, 0.74509805f, 0.29411766f, 1f);
    public static readonly Color deactivateColor = new(0.81960785f, 0.5176471f, 0.29803923f, 1f);

    public ShopSaleItemController? shopSaleItemController;
    public ShopBannerController? shopBannerController;
    public RectTransform? ownedScroll, packScroll;
    public float ownedHasBannerSize = ShopBoxLayout.BannerRoom, ownedNotHasBannerSize = 0;
    public float packHasBannerSize = ShopBoxLayout.BannerRoom, packNotHasBannerSize = 0;
    public ShopType shopType;
    public RectTransform? packContent, shopContent, ownedContent, unlockLevelContent;
    public GameObject? shopOwnedContainer, packContainer, ownedContainer, shopContainer;
    public Text? comingTxt, fullComingTxt, iapComingTxt;
    public Button? shopTab, ownedTab;
    public Text? shopTxt, ownedTxt;
    public Image? shopTabIcon, ownedTabIcon;
    public Sprite? activateIcon, deactivateIcon;
    public List<Sprite> birdSprites = new(), branchSprites = new(), themeSprites = new(), packSprites = new();
    public Button? birdTab, branchTab, themeTab, packTab, closeBtn;
    public Image? birdIcon, branchIcon, themeIcon, packIcon;
    public Vector3 originalScale = Vector3.One;
    public Vector2 baseAnchoredPosBirdTab, baseAnchoredPosBranchTab, baseAnchoredPosThemeTab, baseAnchoredPosPackTab;
    public bool currentTab;
    public bool loadFirstTime;
    public List<ShopItem> shopItems = new();
    /// <summary>The templates of a skin cell and of a pack cell.</summary>
    public GameObject? shopItemPrefab, shopPackItemPrefab;
    public bool hasBirdCanBuy, hasBranchCanBuy, hasThemeCanBuy;

    /// <summary>The pack cells of the pack tab, as last built.</summary>
    public readonly List<ShopPackItem> packItems = new();

    private static DataContain Data => DataContain.Current;

    static ShopBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>
    /// The shop of this scene (made and set up on first use), rebuilt: opened afresh with <paramref name="reloadBox"/>
    /// (the starting tab is chosen), refreshed in place without it. The caller shows it.
    /// </summary>
    public static ShopBox Setup(bool reloadBox = true, bool buyLastItem = false, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = buyLastItem;
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        instance = SetupBox<ShopBox>(Resource, ShopBoxLayout.Build, b => b.Init());
        instance.InitState(reloadBox, false);
        return instance;
    }

    public void Init()
    {
        InitControllers();
        birdTab.SetOnClick(OnClickBird);
        branchTab.SetOnClick(OnClickBranch);
        themeTab.SetOnClick(OnClickTheme);
        packTab.SetOnClick(OnClickPack);
        shopTab.SetOnClick(OnClickShopTab);
        ownedTab.SetOnClick(OnClickOwnedTab);
        closeBtn.SetOnClick(OnClickClose);
        shopItems = new List<ShopItem>();
        if (birdTab.IsAlive()) originalScale = birdTab.Transform.LocalScale;
        baseAnchoredPosBirdTab = TabRect(birdTab)?.AnchoredPosition ?? default;
        baseAnchoredPosBranchTab = TabRect(branchTab)?.AnchoredPosition ?? default;
        baseAnchoredPosThemeTab = TabRect(themeTab)?.AnchoredPosition ?? default;
        baseAnchoredPosPackTab = TabRect(packTab)?.AnchoredPosition ?? default;
        foreach (var go in new[] { shopOwnedContainer, shopContainer, ownedContainer, packContainer }) go?.SetActive(false);
    }

    /// <summary>The daily sale row and the banner, each given this popup.</summary>
    public void InitControllers()
    {
        shopSaleItemController?.Init(this);
        shopBannerController?.Init(this);
    }

    /// <summary>A new skin cell under a list's content, made from <see cref="shopItemPrefab"/>.</summary>
    public ShopItem NewSkinCell(Transform parent)
    {
        if (shopItemPrefab is { } prefab && Instantiate(prefab, parent).GetComponent<ShopItem>() is { } cell) return cell;
        return ShopBoxLayout.SkinCell(parent, "ShopItem");
    }

    /// <summary>A new pack cell under the pack tab's content, made from <see cref="shopPackItemPrefab"/>.</summary>
    public ShopPackItem NewPackCell(Transform parent)
    {
        if (shopPackItemPrefab is { } prefab && Instantiate(prefab, parent).GetComponent<ShopPackItem>() is { } cell) return cell;
        return ShopPackItem.Build(parent, "ShopPackItem", packCard: true);
    }

    private static RectTransform? TabRect(Button? tab) => tab.IsAlive() ? tab.Transform as RectTransform : null;

    private static PackController? Packs => GameController.Instance?.packController;

    public void InitState(bool reloadBox, bool buyLastItem)
    {
        _ = buyLastItem;
        bool banner = Packs?.HasPack() == true;
        ChangeSizeOwnedScroll(banner);
        ChangeSizePackScroll(banner);
        shopSaleItemController?.InitState();
        shopBannerController?.InitState();
        LoadPackItem();
        loadFirstTime = true;
        RefreshCanBuy();
        if (reloadBox)
        {
            SetTabLook(branchIcon, branchSprites, false);
            SetTabLook(themeIcon, themeSprites, false);
            SetTabLook(birdIcon, birdSprites, true);
            shopType = ShopType.Bird;
            LoadWhenChangeTab();
            switch (StartingTab(hasBirdCanBuy, hasBranchCanBuy, hasThemeCanBuy))
            {
                case ShopType.Theme: OnClickTheme(); break;
                case ShopType.Branch: OnClickBranch(); break;
                default: OnClickBird(); break;
            }
            return;
        }
        if (shopType == ShopType.Pack) return;
        if (!CanBuy(shopType)) LoadOwned();
        LoadItem();
        SortItem();
        UpdateUINormalTab();
    }

    /// <summary>The tab the shop opens on: birds while a bird is left to get, else themes, else branches, else birds.</summary>
    public static ShopType StartingTab(bool birdLeft, bool branchLeft, bool themeLeft) =>
        birdLeft ? ShopType.Bird : themeLeft ? ShopType.Theme : branchLeft ? ShopType.Branch : ShopType.Bird;

    private void RefreshCanBuy()
    {
        hasBirdCanBuy = Data.birdSkinDatabase.HasBirdCanBuy();
        hasBranchCanBuy = Data.branchSkinDatabase.HasBranchCanBuy();
        hasThemeCanBuy = Data.themeSkinDatabase.HasThemeCanBuy();
    }

    private bool CanBuy(ShopType tab) => tab switch
    {
        ShopType.Bird => hasBirdCanBuy,
        ShopType.Branch => hasBranchCanBuy,
        ShopType.Theme => hasThemeCanBuy,
        _ => true,
    };

    public void ChangeSizeOwnedScroll(bool bannerShow) => SetBottom(ownedScroll, bannerShow ? ownedHasBannerSize : ownedNotHasBannerSize);

    public void ChangeSizePackScroll(bool bannerShow) => SetBottom(packScroll, bannerShow ? packHasBannerSize : packNotHasBannerSize);

    private static void SetBottom(RectTransform? rt, float bottom)
    {
        if (rt.IsAlive()) rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);
    }

    public void InitStateItems()
    {
        foreach (var item in shopItems)
            if (item.IsAlive()) item.InitState();
    }

    protected override void Update() => shopSaleItemController?.CountdownResetTime();

    // ---------------------------------------------------------------- tabs

    public void OnClickBird() => SelectSkinTab(ShopType.Bird, LocalizationKey.MY_CATS);
    public void OnClickBranch() => SelectSkinTab(ShopType.Branch, LocalizationKey.MY_HOUSES);
    public void OnClickTheme() => SelectSkinTab(ShopType.Theme, LocalizationKey.MY_THEMES);

    private void SelectSkinTab(ShopType tab, string ownedKey)
    {
        // Only a repeated tap on the branch tab is heard.
        if (tab == ShopType.Branch) Click();
        if (shopType == tab && !loadFirstTime) return;
        if (tab != ShopType.Branch) Click();
        comingTxt?.GameObject.SetActive(false);
        fullComingTxt?.GameObject.SetActive(false);
        if (ownedTxt.IsAlive())
        {
            ownedTxt.Value = Localization.Get(ownedKey);
            if (ownedTxt.GameObject.GetComponent<UILocalize>() is { } localize) localize.key = ownedKey;
        }
        switch (tab)
        {
            case ShopType.Bird: hasBirdCanBuy = Data.birdSkinDatabase.HasBirdCanBuy(); break;
            case ShopType.Branch: hasBranchCanBuy = Data.branchSkinDatabase.HasBranchCanBuy(); break;
            case ShopType.Theme: hasThemeCanBuy = Data.themeSkinDatabase.HasThemeCanBuy(); break;
        }
        shopType = tab;
        switch (tab)
        {
            case ShopType.Bird: shopSaleItemController?.SpawnRandomSaleBird(); break;
            case ShopType.Branch: shopSaleItemController?.SpawnRandomSaleBranch(); break;
            case ShopType.Theme: shopSaleItemController?.SpawnRandomSaleTheme(); break;
        }
        ChangeIconTabs();
        LoadWhenChangeTab();
        if (!CanBuy(tab)) LoadOwned();
        else UpdateUINormalTab();
        LoadItem();
        SortItem();
        ScrollListsToTop();
        loadFirstTime = false;
        AnimateTabs();
    }

    public void OnClickPack()
    {
        if (shopType == ShopType.Pack && !loadFirstTime) return;
        comingTxt?.GameObject.SetActive(false);
        fullComingTxt?.GameObject.SetActive(false);
        Click();
        shopType = ShopType.Pack;
        shopOwnedContainer?.SetActive(false);
        shopTab?.GameObject.SetActive(false);
        ownedTab?.GameObject.SetActive(false);
        packContainer?.SetActive(true);
        ChangeIconTabs();
        LoadWhenChangeTab();
        LoadPackItem();
        AnimateTabs();
        if (packContent.IsAlive()) packContent.AnchoredPosition = new Vector2(packContent.AnchoredPosition.X, 0);
        loadFirstTime = false;
    }

    private static void Click() => MusicManager.Instance?.PlayClickSound();

    private static void SetTabLook(Image? icon, List<Sprite> sprites, bool selected)
    {
        int look = selected ? 0 : 1;
        if (icon.IsAlive() && sprites.Count > look) icon.Sprite = sprites[look];
    }

    public void ChangeIconTabs()
    {
        SetTabLook(birdIcon, birdSprites, shopType == ShopType.Bird);
        SetTabLook(branchIcon, branchSprites, shopType == ShopType.Branch);
        SetTabLook(themeIcon, themeSprites, shopType == ShopType.Theme);
        SetTabLook(packIcon, packSprites, shopType == ShopType.Pack);
    }

    private void SetListSwitch(bool owned)
    {
        currentTab = owned;
        if (shopTabIcon.IsAlive() && (owned ? deactivateIcon : activateIcon) is { } s) shopTabIcon.Sprite = s;
        if (ownedTabIcon.IsAlive() && (owned ? activateIcon : deactivateIcon) is { } o) ownedTabIcon.Sprite = o;
        if (shopTxt.IsAlive()) shopTxt.Color = owned ? deactivateColor : activeColor;
        if (ownedTxt.IsAlive()) ownedTxt.Color = owned ? activeColor : deactivateColor;
        UpdateUINormalTab();
    }

    /// <summary>Selects the shop list.</summary>
    public void LoadWhenChangeTab() => SetListSwitch(false);

    /// <summary>Selects the owned list.</summary>
    public void LoadOwned() => SetListSwitch(true);

    public void OnClickShopTab()
    {
        Click();
        UpdateUINormalTab();
        if (!currentTab) return;
        LoadWhenChangeTab();
        LoadItem();
        SortItem();
        ScrollListsToTop();
        shopContainer?.SetActive(true);
        ownedContainer?.SetActive(false);
        UpdateUINormalTab();
    }

    public void OnClickOwnedTab()
    {
        if (currentTab) return;
        Click();
        UpdateUINormalTab();
        LoadOwned();
        LoadItem();
        SortItem();
        ScrollListsToTop();
        ownedContainer?.SetActive(true);
        shopContainer?.SetActive(false);
    }

    public void OnClickClose()
    {
        Click();
        Close();
    }

    private void ScrollListsToTop()
    {
        foreach (var content in new[] { shopContent, ownedContent })
            if (content.IsAlive()) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
    }

    // ---------------------------------------------------------------- lists

    /// <summary>Builds the skin cells of the current tab and list, in catalog order.</summary>
    public void LoadItem()
    {
        shopItems.Clear();
        var content = currentTab ? ownedContent : shopContent;
        ShopUi.Clear(content);
        if (!content.IsAlive() || shopType == ShopType.Pack) return;
        foreach (var row in ListedRows(shopType, currentTab))
        {
            var cell = NewSkinCell(content);
            cell.ResetTransform();
            cell.shopType = shopType;
            cell.SetRow(row);
            cell.Init(this);
            shopItems.Add(cell);
        }
        ShopBoxLayout.Grid(content, ShopItem.Width, ShopItem.Height);
    }

    /// <summary>
    /// The rows a list shows, in catalog order: the owned rows, each by its own identity (its bird skin, or its id),
    /// or the unowned video rows. A row is never listed because another row of its pack is owned.
    /// </summary>
    public static List<ShopRow> ListedRows(ShopType tab, bool owned)
    {
        var list = new List<ShopRow>();
        switch (tab)
        {
            case ShopType.Bird:
                foreach (var r in Data.birdSkinDatabase.listBirdSkinData)
                    if (r is not null && Listed(BirdSkinDatabase.OwnedBirdSkin(r.birdSkin), r.typeBuy, owned)) list.Add(ShopRow.Bird(r));
                break;
            case ShopType.Branch:
                foreach (var r in Data.branchSkinDatabase.listBranchSkinData)
                    if (r is not null && Listed(BranchSkinDatabase.OwnedBranchSkin(r.id), r.typeBuy, owned)) list.Add(ShopRow.Branch(r));
                break;
            case ShopType.Theme:
                foreach (var r in Data.themeSkinDatabase.listThemeSkinData)
                    if (r is not null && Listed(ThemeSkinDatabase.OwnedThemeSkin(r.id), r.typeBuy, owned)) list.Add(ShopRow.Theme(r));
                break;
        }
        return list;
    }

    private static bool Listed(bool got, TypeBuy buy, bool ownedList) => ownedList ? got : !got && buy == TypeBuy.Video;

    /// <summary>The owned list shows the cells in use first; the others keep catalog order.</summary>
    public void SortItem()
    {
        if (!ownedContent.IsAlive()) return;
        var cells = ShopUi.Children<ShopItem>(ownedContent);
        var ordered = StableInUseFirst(cells, c => c.used);
        for (int i = 0; i < ordered.Count; i++) ordered[i].Transform.SetSiblingIndex(i);
        ShopBoxLayout.Grid(ownedContent, ShopItem.Width, ShopItem.Height);
    }

    /// <summary>A stable partition: the items in use first, then the others, each keeping its order.</summary>
    public static List<T> StableInUseFirst<T>(IReadOnlyList<T> items, Func<T, bool> inUse) =>
        items.Where(inUse).Concat(items.Where(i => !inUse(i))).ToList();

    /// <summary>The pack tab's cells: the starter pack while it may be offered, then every pack on offer.</summary>
    public void LoadPackItem()
    {
        shopItems.Clear();
        comingTxt?.GameObject.SetActive(false);
        fullComingTxt?.GameObject.SetActive(false);
        ShopUi.Clear(packContent);
        packItems.Clear();
        if (!RemoteConfigController.GetBoolConfig(PackController.KEY_ON_OFF_SALE_INAPP, true))
        {
            iapComingTxt?.GameObject.SetActive(true);
            return;
        }
        var packs = OfferedPacks(Packs);
        iapComingTxt?.GameObject.SetActive(packs.Count == 0);
        if (!packContent.IsAlive()) return;
        foreach (var pack in packs)
        {
            var cell = NewPackCell(packContent);
            cell.Transform.LocalScale = Vector3.One;
            cell.typePack = pack.typePackIAP;
            cell.Init();
            packItems.Add(cell);
        }
        ShopBoxLayout.Grid(packContent, ShopPackItem.Width, ShopPackItem.Height);
    }

    /// <summary>The packs the pack tab lists, in order, each once.</summary>
    public static List<SalePackDataModel> OfferedPacks(PackController? packs)
    {
        var list = new List<SalePackDataModel>();
        if (packs is null) return list;
        if (packs.starterPackController is null) packs.Init();
        packs.starterPackController?.CheckAddToShop(list);
        foreach (var pack in packs.activeSalePacks)
            if (!list.Contains(pack)) list.Add(pack);
        return list;
    }

    /// <summary>What the skin tab shows: the shop list with or without its sale row and notices, or the owned list.</summary>
    public void UpdateUINormalTab()
    {
        if (shopType == ShopType.Pack) return;
        comingTxt?.GameObject.SetActive(false);
        fullComingTxt?.GameObject.SetActive(false);
        shopOwnedContainer?.SetActive(true);
        packContainer?.SetActive(false);
        shopTab?.GameObject.SetActive(true);
        ownedTab?.GameObject.SetActive(true);
        unlockLevelContent?.GameObject.SetActive(true);
        shopSaleItemController?.ShowSaleParent();
        if (currentTab)
        {
            unlockLevelContent?.GameObject.SetActive(false);
            shopSaleItemController?.HideSaleParent();
            shopContainer?.SetActive(false);
            ownedContainer?.SetActive(true);
            return;
        }
        shopContainer?.SetActive(true);
        ownedContainer?.SetActive(false);
        var (video, inapp) = shopType switch
        {
            ShopType.Bird => (Data.birdSkinDatabase.HasBirdVideoCanBuy(), Data.birdSkinDatabase.HasBirdInappCanBuy()),
            ShopType.Branch => (Data.branchSkinDatabase.HasBranchVideoCanBuy(), Data.branchSkinDatabase.HasBranchInappCanBuy()),
            _ => (Data.themeSkinDatabase.HasThemeVideoCanBuy(), Data.themeSkinDatabase.HasThemeInappCanBuy()),
        };
        var look = NormalTabLook(video, inapp);
        unlockLevelContent?.GameObject.SetActive(look.list);
        if (look.sale) shopSaleItemController?.ShowSaleParent();
        else shopSaleItemController?.HideSaleParent();
        comingTxt?.GameObject.SetActive(look.coming);
        fullComingTxt?.GameObject.SetActive(look.fullComing);
        ShopBoxLayout.PlaceShopList(this, look.sale && SaleRowHasDraw());
    }

    private bool SaleRowHasDraw() => shopSaleItemController?.salePacksParent?.ActiveSelf == true;

    /// <summary>The shop list's look by what is left: the list block, the sale row and the two notices.</summary>
    public static (bool list, bool sale, bool coming, bool fullComing) NormalTabLook(bool videoLeft, bool inappLeft) =>
        (videoLeft, inappLeft) switch
        {
            (true, true) => (true, true, false, false),
            (true, false) => (true, false, false, false),
            (false, true) => (true, true, true, false),
            _ => (false, false, false, true),
        };

    // ---------------------------------------------------------------- tab animation

    /// <summary>Per selected tab: each tab's slide offset and bob delay (the selected tab's own entry is unused).</summary>
    public static readonly (float offset, float delay)[,] TabMotion =
    {
        { (0, 0), (-24, 0), (12, 0.3f), (12, 0.6f) },
        { (18, 0), (0, 0), (12, 0.6f), (6, 1.2f) },
        { (-10, 0.6f), (-5, 0.3f), (0, 0), (5, 0) },
        { (-12, 0.3f), (-6, 0), (-18, 0.6f), (0, 0) },
    };

    private void AnimateTabs()
    {
        var tabs = new[] { TabRect(birdTab), TabRect(branchTab), TabRect(themeTab), TabRect(packTab) };
        var bases = new[] { baseAnchoredPosBirdTab, baseAnchoredPosBranchTab, baseAnchoredPosThemeTab, baseAnchoredPosPackTab };
        int selected = (int)shopType;
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = tabs[i];
            if (!tab.IsAlive()) continue;
            tab.KillTweens();
            tab.LocalScale = originalScale;
            tab.AnchoredPosition = bases[i];
            bool isSelected = i == selected;
            tab.TweenScale(originalScale * (isSelected ? 1.2f : 0.9f), 0.25f).SetUnscaled().SetTarget(tab);
            var (offset, delay) = TabMotion[selected, i];
            var target = new Vector2(bases[i].X + (isSelected ? 0 : offset), bases[i].Y);
            var t = tab;
            var at = target;
            tab.TweenAnchorPos(target, 0.5f).SetUnscaled().SetTarget(tab).OnComplete(() =>
            {
                if (!t.IsAlive()) return;
                t.TweenAnchorPosY(at.Y + 10, 0.6f).SetDelay(delay).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(t);
            });
        }
    }
}
