/*
 * Builds, fills and sells from the real-money cards of the skin shop, and runs a popup of plain
 * price-and-buy rows. A ShopPackItem is built once and then rebound to a pack or a skin; every
 * rebinding goes through SetPack, which stores typePack, the key that later taps and price
 * refreshes read. itemType must be set before SetPack, since it decides whether the regular price
 * shows and what a tap does. Prices come from ShopUi.Iap, and cards listen for the store's start
 * so that a "?" can be replaced. InappBox.Build creates the IAPItem rows, Setup initialises them,
 * and Show and ReleaseBanner hold and free the banner ad as a pair.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// A card of something sold for real money in the skin shop: a whole pack on the pack tab (picture, price and the
/// struck-through regular price; a tap opens the pack's popup), or one skin of the daily sale row (in colour with
/// its price while it can be bought, grey with a tick once owned; a tap buys it through the store).
/// </summary>
public sealed class ShopPackItem : Component
{
    public const float Width = 300, Height = 380;

    /// <summary>
    /// SetUI picks from backgroundSprites by position: 0 is the buyable look, 1 the owned one. Only
    /// the first entry of buttonSprites is used.
    /// </summary>
    public List<Sprite> backgroundSprites = new(), buttonSprites = new();
    public Image? aura;
    public Transform? birdAnimParent, branchAnimParent;
    public Image? icon, branchIcon;
    public Button? buyBtn, showBoxBtn;
    /// <summary>
    /// The key of the card's product. Taps and price refreshes read it when they happen, so it must
    /// match what the card shows.
    /// </summary>
    public TypePackIAP typePack;
    public Image? background, buttonBackground;
    public Text? priceText, defaultPriceText;
    public Image? tick;
    public bool rotateAura;
    public ShopType itemType;
    public bool isPack;
    /// <summary>The card's scale at rest (the sale row lays its cards out smaller); a redraw animation ends there.</summary>
    public Vector3 restScale = Vector3.One;
    /// <summary>The pack's name on a pack card.</summary>
    public Text? nameText;

    /// <summary>
    /// Kept in a field so that OnDisable removes the same callback that OnEnable added. It stays
    /// null until the card is first enabled with a store present.
    /// </summary>
    private Action? _priceRefresh;

    /// <summary>A pack card: its aura turns and it shows the real-money pack of <see cref="typePack"/>.</summary>
    public void Init()
    {
        rotateAura = true;
        if (DataContain.Current.iapDatabase.GetPack(typePack) is { } pack) SetIAPPack(pack);
        else
        {
            // With no catalog entry, SetPack still binds the buttons but returns before the
            // prices, so the picture, name and price texts stay as they were.
            itemType = ShopType.Pack;
            SetPack(typePack);
        }
    }

    public void SetIAPPack(IAPPack pack)
    {
        // Set before SetPack, which reads it to decide whether the regular price and the
        // whole-card button show.
        itemType = ShopType.Pack;
        SetPack(pack.type);
        DisableAll();
        ClearBirds();
        if (!icon.IsAlive()) return;
        icon.GameObject.SetActive(true);
        icon.Sprite = ShopArt.PackArt(pack.type);
        // A grey theme card tints this same icon, so the colour is put back in case the card
        // showed one before.
        icon.Color = Color.White;
        if (nameText.IsAlive()) nameText.Value = Localization.Get(PackNameKey(pack.type));
    }

    /// <summary>The title key of a sale pack.</summary>
    public static string PackNameKey(TypePackIAP type) => type switch
    {
        TypePackIAP.StarterPack => LocalizationKey.PACK_STARTER,
        TypePackIAP.BigRemoveAdsPack or TypePackIAP.NoAdsPack => LocalizationKey.PACK_NO_ADS,
        TypePackIAP.ThreeSkinBirdPack => LocalizationKey.PACK_THREE_BIRDS,
        TypePackIAP.SaleWeekend_1_Pack => LocalizationKey.PACK_WEEKEND,
        TypePackIAP.SaleWeekend_2_Pack => LocalizationKey.PACK_WEEKEND_HOUSES,
        TypePackIAP.SaleWeekend_3_Pack => LocalizationKey.PACK_WEEKEND_BUNDLE,
        TypePackIAP.TwoBranchBackgroundPack => LocalizationKey.PACK_TWO_HOUSES,
        TypePackIAP.PremiumPack => LocalizationKey.PACK_PREMIUM,
        TypePackIAP.DoubleSaleItemPack => LocalizationKey.PACK_BOOSTERS,
        TypePackIAP.HalloweenSalePack_1 or TypePackIAP.HalloweenSalePack_2 => LocalizationKey.PACK_HALLOWEEN,
        TypePackIAP.BlackFridaySalePack_1 or TypePackIAP.BlackFridaySalePack_2 => LocalizationKey.PACK_BLACK_FRIDAY,
        TypePackIAP.ChristmasSalePack_1 or TypePackIAP.ChristmasSalePack_2 or TypePackIAP.ChristmasSalePack_3 => LocalizationKey.PACK_CHRISTMAS,
        _ => LocalizationKey.TAB_PACKS,
    };

    /// <summary>Rebinds the card to a pack: both buttons buy (once each), and the prices of the pack show.</summary>
    public void SetPack(TypePackIAP type)
    {
        typePack = type;
        foreach (var button in new[] { buyBtn, showBoxBtn })
        {
            if (!button.IsAlive()) continue;
            // Cards are rebound on each draw and refresh; without clearing first, listeners would
            // pile up and one tap would start several purchases.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnClickBuy);
        }
        // For a type missing from the catalog the buttons are already bound, but the texts and the
        // visibility of the regular price are left alone.
        if (DataContain.Current.iapDatabase.GetPack(type) is not { } pack) return;
        // "?" stands in both when there is no store and when the store has no price for the
        // product yet; OnCompleteIAPInit fills it in later.
        if (priceText.IsAlive()) priceText.Value = ShopUi.Iap?.GetPrice(pack.ProductID) ?? "?";
        bool packCard = itemType == ShopType.Pack;
        showBoxBtn?.GameObject.SetActive(packCard);
        ShopUi.SetShown(defaultPriceText, packCard);
        // The regular price is the store price of a second product, ProductID_Origin, so it comes
        // in the same way as the price being charged.
        if (packCard && defaultPriceText.IsAlive()) defaultPriceText.Value = ShopUi.Iap?.GetPrice(pack.ProductID_Origin) ?? "?";
    }

    /// <summary>
    /// Switches between the buyable and the owned look. The buy button and the tick are opposites:
    /// one is hidden whenever the other shows.
    /// </summary>
    private void SetUI(bool buyable)
    {
        rotateAura = buyable;
        // The count is checked against the index wanted: with a single sprite, 1 > 0 lets a
        // buyable card take it, while 1 > 1 fails and an owned card keeps its current background.
        if (background.IsAlive() && backgroundSprites.Count > (buyable ? 0 : 1)) background.Sprite = backgroundSprites[buyable ? 0 : 1];
        if (buyable && buttonBackground.IsAlive() && buttonSprites.Count > 0) buttonBackground.Sprite = buttonSprites[0];
        if (buyable && priceText.IsAlive()) priceText.Color = Color.White;
        if (buyBtn.IsAlive())
        {
            buyBtn.GameObject.SetActive(buyable);
            buyBtn.Interactable = buyable;
        }
        tick?.GameObject.SetActive(!buyable);
    }

    public void SetBird(BirdSkinData bird) => Bird(bird, true);
    public void SetGrayBird(BirdSkinData bird) => Bird(bird, false);
    public void SetBranch(BranchSkinData branch) => Branch(branch, true);
    public void SetGrayBranch(BranchSkinData branch) => Branch(branch, false);
    public void SetTheme(ThemeSkinData theme) => Theme(theme, true);
    public void SetGrayTheme(ThemeSkinData theme) => Theme(theme, false);

    // What every skin card does first: its look, its kind (a grey card keeps the one it had), its pack, no pictures.
    private void Begin(bool buyable, ShopType kind, TypePackIAP pack)
    {
        SetUI(buyable);
        // Must come before SetPack: a card that last showed a pack would otherwise keep the
        // regular price and open a popup on tap.
        if (buyable) itemType = kind;
        SetPack(pack);
        DisableAll();
        ClearBirds();
    }

    private void Bird(BirdSkinData bird, bool buyable)
    {
        Begin(buyable, ShopType.Bird, bird.typePack);
        if (!birdAnimParent.IsAlive()) return;
        birdAnimParent.GameObject.SetActive(true);
        // Begin has emptied the holder, so this preview is its only one. Create may give null, and
        // the holder then stays empty.
        var preview = ShopBird.Create(birdAnimParent, bird.birdSkin);
        if (preview is null || buyable) return;
        // Only an owned bird gets here; a buyable one has returned above and keeps its colours and
        // its animation.
        preview.TurnGray();
        preview.StopAnim();
    }

    private void Branch(BranchSkinData branch, bool buyable)
    {
        Begin(buyable, ShopType.Branch, branch.typePack);
        if (!branchAnimParent.IsAlive()) return;
        branchAnimParent.GameObject.SetActive(true);
        // The tint is handed over at creation, so unlike a bird the branch needs no greying
        // afterwards.
        ShopBranch.Create(branchAnimParent, branch, buyable ? Color.White : BranchBase.Gray);
    }

    private void Theme(ThemeSkinData theme, bool buyable)
    {
        Begin(buyable, ShopType.Theme, theme.typePack);
        if (!icon.IsAlive()) return;
        icon.GameObject.SetActive(true);
        // A theme has no holder of its own and uses the icon, so its colour is set in both cases
        // to overwrite the last tint.
        icon.Sprite = SkinPreview.ThemePicture(theme);
        icon.Color = buyable ? Color.White : BranchBase.Gray;
    }

    /// <summary>
    /// Hides each picture so that the caller can turn on just the one it needs. Branch previews are
    /// destroyed here but birds are not, which is why callers run ClearBirds as well.
    /// </summary>
    private void DisableAll()
    {
        icon?.GameObject.SetActive(false);
        branchIcon?.GameObject.SetActive(false);
        birdAnimParent?.GameObject.SetActive(false);
        branchAnimParent?.GameObject.SetActive(false);
        ShopUi.Clear(branchAnimParent);
    }

    private void ClearBirds() => ShopUi.Clear(birdAnimParent);

    public void EnableBody() => GameObject.SetActive(true);
    public void DisableBody() => GameObject.SetActive(false);

    /// <summary>The store is ready: the prices of the card's pack ("?" until then).</summary>
    public void OnCompleteIAPInit()
    {
        // Repeats the price half of SetPack without touching the button listeners, so it can run
        // at any time after the card is bound.
        if (DataContain.Current.iapDatabase.GetPack(typePack) is not { } pack) return;
        if (priceText.IsAlive()) priceText.Value = ShopUi.Iap?.GetPrice(pack.ProductID) ?? "?";
        if (itemType == ShopType.Pack && defaultPriceText.IsAlive()) defaultPriceText.Value = ShopUi.Iap?.GetPrice(pack.ProductID_Origin) ?? "?";
        else ShopUi.SetShown(defaultPriceText, false);
    }

    public void ReloadItem(object? sender)
    {
        Puzzle.GamePlayController.Instance?.skinController?.ReloadSkins();
        ShopBox.Setup(false);
        ShopUi.RefreshLevel(false);
    }

    /// <summary>A skin card buys its product; a pack card opens its pack's popup (the four packs that have one).</summary>
    public void OnClickBuy()
    {
        MusicManager.Instance?.PlayClickSound();
        if (itemType != ShopType.Pack)
        {
            // With no store, a tap on a skin card plays the click sound and does nothing more.
            if (ShopUi.Iap is { } iap) iap.BuyProduct(typePack);
            return;
        }
        PackController.OpenPackPopup(typePack);
    }

    protected override void Update()
    {
        if (!rotateAura || !aura.IsAlive()) return;
        var e = aura.Transform.LocalEulerAngles;
        // Turns 30 degrees a second whatever the frame rate, a full turn in 12 seconds. The
        // remainder keeps the angle below 360: 359 plus 3 for a 0.1 second frame gives 362, stored
        // as 2.
        aura.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + 30f * Time.DeltaTime) % 360f);
    }

    protected override void OnEnable()
    {
        // The card is listed only if the store object exists at this moment; otherwise the next
        // enabling tries again.
        if (ShopUi.Iap is not { } iap) return;
        _priceRefresh ??= OnCompleteIAPInit;
        // The check keeps the card in the list once, so a single store start refreshes its prices
        // once.
        if (!iap.onInitSuccess.Contains(_priceRefresh)) iap.onInitSuccess.Add(_priceRefresh);
    }

    protected override void OnDisable()
    {
        if (_priceRefresh is not null) ShopUi.Iap?.onInitSuccess.Remove(_priceRefresh);
    }

    /// <summary>A card: a tinted frame, a turning aura behind the picture, the holders of the previews, the prices and the buy button.</summary>
    public static ShopPackItem Build(Transform? parent, string name, bool packCard)
    {
        var frame = UiFactory.Image(name, parent!, GameArt.ShopCard(), Color.White);
        frame.Type = ImageType.Sliced;
        // The frame of a skin card takes no taps, which leaves the buy button as its one target;
        // pack cards turn this back on below.
        frame.RaycastTarget = false;
        var rt = frame.RectTransform;
        rt.SizeDelta = new Vector2(Width, Height);
        var card = frame.GameObject.AddComponent<ShopPackItem>();
        card.background = frame;
        // The order matters: SetUI takes the first sprite for a buyable card and the second for an
        // owned one.
        card.backgroundSprites.Add(GameArt.ShopCard());
        card.backgroundSprites.Add(ShopArt.Banner());
        card.aura = ShopUi.Picture("Aura", rt, RewardArt.Glow(), new Vector2(0, 60), new Vector2(250, 250), new Color(1f, 0.95f, 0.7f, 0.85f));
        card.icon = ShopUi.Picture("Icon", rt, null, new Vector2(0, 60), new Vector2(200, 200));
        card.branchIcon = ShopUi.Picture("BranchIcon", rt, null, new Vector2(0, 60), new Vector2(200, 200));
        // The bird and branch holders share the icon's centre, since a card shows one kind of
        // picture at a time.
        card.birdAnimParent = GameObject.CreateUI("BirdAnim", rt).Transform;
        ((RectTransform)card.birdAnimParent).Place(new Vector2(0, 60), new Vector2(10, 10));
        card.branchAnimParent = GameObject.CreateUI("BranchAnim", rt).Transform;
        ((RectTransform)card.branchAnimParent).Place(new Vector2(0, 60), new Vector2(10, 10));
        card.defaultPriceText = ShopUi.StruckPrice("RegularPrice", rt, new Vector2(0, -80), 200, 36);
        var (buy, price, image) = ShopUi.Button("BuyButton", rt, ButtonStyle.Green, new Vector2(0, -140), new Vector2(240, 92), "", 42);
        card.buyBtn = buy;
        card.priceText = price;
        card.buttonBackground = image;
        card.buttonSprites.Add(GameArt.Button(ButtonStyle.Green));
        card.tick = ShopUi.Picture("Tick", rt, RewardArt.Check(), new Vector2(0, -130), new Vector2(100, 100));
        card.tick.GameObject.SetActive(false);
        if (packCard)
        {
            // The whole card opens the pack's popup too.
            frame.RaycastTarget = true;
            card.showBoxBtn = frame.GameObject.AddComponent<Button>();
            card.showBoxBtn.Transition = SelectableTransition.None;
            card.nameText = ShopUi.Label("Name", rt, "", 34, ShopUi.Ink, new Vector2(0, Height / 2 - 34), new Vector2(Width - 30, 48));
            // Makes room for the name, centred at 380 / 2 - 34 = 156 and 48 high, so reaching down
            // to 132. The icon's top drops from 60 + 100 = 160 to 40 + 90 = 130, just under it.
            card.icon.RectTransform.Place(new Vector2(0, 40), new Vector2(180, 180));
        }
        card.isPack = packCard;
        return card;
    }
}

/// <summary>A price-and-buy button for one pack.</summary>
public sealed class IAPItem : Component
{
    /// <summary>
    /// Must be set before the first UpdateUI, because the catalog lookup happens once and is then
    /// kept.
    /// </summary>
    public TypePackIAP typePack;
    public IAPPack? IAPpack;
    public Text? txtPriceInapp;
    public Button? btBuy;

    /// <summary>
    /// The lambda is stored because removing it needs the same delegate; being non-null also marks
    /// that it is registered.
    /// </summary>
    private Action<object?>? _languageChanged;
    /// <summary>
    /// Separate from IAPpack because null is a valid answer: a pack not in the catalog is looked up
    /// once, not on each refresh.
    /// </summary>
    private bool _looked;

    /// <summary>
    /// Can be called again on the same row: the click listener is replaced and the language
    /// listener is registered once.
    /// </summary>
    public void Init()
    {
        if (btBuy.IsAlive())
        {
            btBuy.OnClick.RemoveAllListeners();
            btBuy.OnClick.AddListener(OnClickBuy);
        }
        if (_languageChanged is null)
        {
            _languageChanged = _ => UpdateUI();
            EventDispatcher.RegisterListener(EventID.CHANGE_LANGUAGE, _languageChanged);
        }
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (!_looked)
        {
            IAPpack = DataContain.Current.iapDatabase.GetPack(typePack);
            _looked = true;
        }
        // A pack not bought with real money, or missing from the catalog, leaves the price text
        // untouched.
        if (IAPpack is { typeBuy: TypeBuy.Inapp } && txtPriceInapp.IsAlive())
        {
            txtPriceInapp.GameObject.SetActive(true);
            // Falls back to the catalog's own price, not "?", while the store can give none.
            txtPriceInapp.Value = ShopUi.Iap?.GetPrice(typePack) ?? IAPpack.defaultPrice;
        }
    }

    public void OnClickBuy()
    {
        // IAPpack is filled by UpdateUI, so a row that was never initialised ignores taps, as does
        // one with no store.
        if (IAPpack is null || ShopUi.Iap is not { } iap) return;
        MusicManager.Instance?.PlayClickSound();
        if (IAPpack.typeBuy != TypeBuy.Inapp) iap.BuyProductNotInapp(typePack, true);
        else iap.BuyProduct(typePack);
    }

    protected override void OnDestroy()
    {
        // Without this the dispatcher would go on calling UpdateUI on a destroyed row. HasInstance
        // is tested first so that nothing is removed when there is no dispatcher.
        if (_languageChanged is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.CHANGE_LANGUAGE, _languageChanged);
    }
}

/// <summary>A popup listing price-and-buy buttons for the big packs; while it is open the banner ad is down.</summary>
public sealed class InappBox : BaseBox
{
    public const string Resource = "UI/ShopBox";

    public static InappBox? instance;
    public List<IAPItem> lsPackItem = new();

    /// <summary>The packs it lists, in order.</summary>
    public static readonly TypePackIAP[] Packs =
    {
        TypePackIAP.NoAdsPack, TypePackIAP.PremiumPack, TypePackIAP.DoubleSaleItemPack, TypePackIAP.Gem250_Pack, TypePackIAP.Gem1500_Pack,
    };

    static InappBox()
    {
        // Static fields outlive an engine, so the reference is dropped when a new one is created.
        // A static constructor runs once, so there is one subscription.
        Engine.Created += _ => instance = null;
    }

    public static InappBox Setup()
    {
        instance = SetupBox<InappBox>(Resource, Build, b =>
        {
            // Build has only filled in the rows' fields; this step binds their buttons and puts in
            // the first prices.
            foreach (var item in b.lsPackItem) item.Init();
        });
        return instance;
    }

    protected override void OnStart()
    {
        foreach (var item in lsPackItem)
            if (item.IsAlive()) item.UpdateUI();
    }

    /// <summary>
    /// Non-null exactly while this popup holds the banner down. It keeps the object itself, so the
    /// release goes to the same ads that were held.
    /// </summary>
    private AdmobAds? _heldBanner;

    /// <summary>
    /// Shows the popup with the banner ad down; it stays down while the popup is open (a level screen refresh does
    /// not put it back over the popup) and comes back when it closes.
    /// </summary>
    public override void Show()
    {
        base.Show();
        // A second Show while the banner is held stops here, so each hold is matched by one
        // release.
        if (_heldBanner is not null || GameController.Instance?.admobAds is not { } ads || !ads.IsAlive()) return;
        ads.HoldBanner();
        _heldBanner = ads;
        OnCloseBox = ReleaseBanner;
    }

    private void ReleaseBanner()
    {
        var ads = _heldBanner;
        // Cleared before the release, so closing the popup and then destroying it frees the banner
        // once; the second call finds null.
        _heldBanner = null;
        if (ads.IsAlive()) ads.ReleaseBanner();
    }

    /// <summary>
    /// Covers a popup destroyed while still open, which would otherwise leave the banner held.
    /// </summary>
    protected override void OnDestroy() => ReleaseBanner();

    private static GameObject Build()
    {
        var (box, parts) = PopupLayout.Create<InappBox>("InappBox", LocalizationKey.IN_APP_SHOP, new Vector2(900, 1280));
        var body = parts.Body;
        var catalog = DataContain.Current.iapDatabase;
        for (int i = 0; i < Packs.Length; i++)
        {
            var type = Packs[i];
            // Five rows at 440, 225, 10, -205 and -420; at 190 high with a step of 215, there is a
            // gap of 25 between them.
            float y = 440 - i * 215;
            var row = ShopUi.Picture("Row" + i, body, GameArt.ShopCard(), new Vector2(0, y), new Vector2(760, 190), Color.Hex("#FFF0C4"));
            row.Type = ImageType.Sliced;
            var pack = catalog.GetPack(type);
            ShopUi.Picture("Icon", row.Transform, pack?.Icon ?? ShopArt.PackArt(type), new Vector2(-290, 0), new Vector2(150, 150));
            // A pack holding gems and nothing else is named by its amount, such as "1,500" plus
            // the word for gems, with the separator of the current culture. Gems beside other
            // items, or no catalog entry, give the pack's title.
            if (pack is not null && pack.GetAmount(GiftType.Gem) is > 0 and var gems && pack.itemsResult.Count == 1)
                ShopUi.Label("Name", row.Transform, gems.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture) + " " + Localization.Get(LocalizationKey.GEMS),
                    40, ShopUi.Ink, new Vector2(-40, 0), new Vector2(320, 120));
            else ShopUi.Localized("Name", row.Transform, ShopPackItem.PackNameKey(type), 40, ShopUi.Ink, new Vector2(-40, 0), new Vector2(320, 120));
            var (buy, price, _) = ShopUi.Button("Buy", row.Transform, ButtonStyle.Green, new Vector2(250, 0), new Vector2(220, 100), "", 42);
            var item = row.GameObject.AddComponent<IAPItem>();
            item.typePack = type;
            item.btBuy = buy;
            item.txtPriceInapp = price;
            // Setup and OnStart reach the rows through this list, so a row left out would have no
            // working button or price.
            box.lsPackItem.Add(item);
        }
        return parts.Root;
    }

}
