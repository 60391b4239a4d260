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
/// Shows every real-money product of the catalog one at a time (picture, name, store price) with a buy button, so
/// a store reviewer can reach each product. Its button on the level screen shows only when the remote value
/// "review_iap_version" is at most this build's version code; by default it is one above, so ordinary builds keep
/// the button hidden and a build can be switched on remotely.
/// </summary>
public sealed class ReviewIAPController : Component
{
    public const string KEY_REVIEW_IAP_VERSION = "review_iap_version";

    /// <summary>One product of the carousel.</summary>
    public sealed class ReviewData
    {
        public string shortID = "";
        public string namePack = "";
        public Sprite? iconPack;
        public TypePackIAP typePack;

        /// <summary>The store product id (the same text as the pack's product id).</summary>
        public string IDIAP => Application.Identifier + "." + shortID;
    }

    public IAPDatabase? iapDatabase;
    public GiftDatabase? giftDatabase;
    public Button? reviewBtn, closeBtn, preBtn, nextBtn, buyBtn;
    public List<ReviewData> packs = new();
    public ReviewIAPElement? reviewElement;
    public GameObject? content;
    public RectTransform? panel;
    public Text? priceTxt, pageTxt;
    public int currentIndex;
    public bool isInit;

    private Action<GameEvent.OnIAPSucsses>? _purchased;

    /// <summary>Whether the carousel is open.</summary>
    public bool IsOpen => content.IsAlive() && content.ActiveSelf;

    /// <summary>The product shown, or null with an empty list.</summary>
    public ReviewData? Current => currentIndex >= 0 && currentIndex < packs.Count ? packs[currentIndex] : null;

    protected override void Start()
    {
        _purchased ??= _ => RefreshBuy();
        GameUtils.AddHandler(_purchased);
        CheckButton();
    }

    /// <summary>Shows and wires the button when the remote value allows this build; hides it otherwise.</summary>
    public void CheckButton()
    {
        int wanted = RemoteConfigController.GetIntConfig(KEY_REVIEW_IAP_VERSION, Config.versionCode + 1);
        if (Config.versionCode < wanted)
        {
            reviewBtn?.GameObject.SetActive(false);
            return;
        }
        if (!reviewBtn.IsAlive()) return;
        reviewBtn.GameObject.SetActive(true);
        reviewBtn.SetOnClick(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Show();
        });
        closeBtn.SetOnClick(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Hide();
        });
    }

    protected override void OnDestroy()
    {
        if (_purchased is not null) GameUtils.RemoveHandler(_purchased);
    }

    /// <summary>
    /// Rebuilds the list from the catalog's real-money products, in catalog order. A product without its own
    /// picture but with contents takes the reward catalog's picture of its first content (none when that has none).
    /// </summary>
    public void LoadReviewPack()
    {
        var catalog = iapDatabase ?? DataContain.Current.iapDatabase;
        var gifts = giftDatabase ?? DataContain.Current.giftDatabase;
        packs = new List<ReviewData>();
        foreach (var pack in catalog.lstPacksInapp)
        {
            if (pack is null) continue;
            var icon = ShopArt.Catalogued(pack.iconPath);
            if (icon is null && pack.itemsResult is { Count: > 0 } items)
            {
                var first = items.Keys.First();
                icon = gifts.GetIconItem(first.Type) ?? ShopUi.GiftIcon(first);
            }
            packs.Add(new ReviewData { shortID = pack.shortID, namePack = pack.namePack, iconPack = icon, typePack = pack.type });
        }
    }

    public void Show()
    {
        if (!content.IsAlive()) return;
        content.SetActive(true);
        if (panel.IsAlive())
        {
            panel.LocalScale = new Vector3(0.85f, 0.85f, 1);
            panel.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetTarget(panel);
        }
        Init();
        SetIndex(0);
    }

    public void Hide() => content?.SetActive(false);

    /// <summary>Once: the arrows wired, the previous arrow hidden, the next one shown when more than one product is listed.</summary>
    private void Init()
    {
        if (isInit) return;
        isInit = true;
        currentIndex = 0;
        preBtn.SetOnClick(OnPrevious);
        nextBtn.SetOnClick(OnNext);
        buyBtn.SetOnClick(OnBuy);
        preBtn?.GameObject.SetActive(false);
        nextBtn?.GameObject.SetActive(packs.Count > 1);
        RefreshBuy();
    }

    /// <summary>Makes <paramref name="index"/> current, shows it and binds the buy button; the arrows follow the ends.</summary>
    public void SetIndex(int index)
    {
        if (packs.Count == 0)
        {
            preBtn?.GameObject.SetActive(false);
            nextBtn?.GameObject.SetActive(false);
            buyBtn?.GameObject.SetActive(false);
            if (pageTxt.IsAlive()) pageTxt.Value = "";
            return;
        }
        currentIndex = Math.Clamp(index, 0, packs.Count - 1);
        var data = packs[currentIndex];
        reviewElement?.Init(data);
        preBtn?.GameObject.SetActive(currentIndex > 0);
        nextBtn?.GameObject.SetActive(currentIndex < packs.Count - 1);
        if (pageTxt.IsAlive()) pageTxt.Value = (currentIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + packs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetBuy(data.typePack);
    }

    /// <summary>The price of the product (the default text until the store is ready) and the buy rule.</summary>
    public void SetBuy(TypePackIAP typePack)
    {
        buyBtn?.GameObject.SetActive(true);
        RefreshBuy();
    }

    private void OnNext()
    {
        MusicManager.Instance?.PlayClickSound();
        if (currentIndex + 1 >= packs.Count) return;
        SetIndex(currentIndex + 1);
        reviewElement?.Slide(1);
    }

    private void OnPrevious()
    {
        MusicManager.Instance?.PlayClickSound();
        if (currentIndex <= 0) return;
        SetIndex(currentIndex - 1);
        reviewElement?.Slide(-1);
    }

    /// <summary>Starts the real-money purchase of the shown product; the grant comes with the store's report.</summary>
    private void OnBuy()
    {
        MusicManager.Instance?.PlayClickSound();
        if (Current is not { } data || !CanBuy(data)) return;
        if (ShopUi.Iap is { } iap) iap.BuyProduct(data.typePack);
        else Log.Warning("Product carousel: no store on the app root");
    }

    /// <summary>Whether a product may be bought: anything but a one-time product already bought.</summary>
    public bool CanBuy(ReviewData data)
    {
        var pack = (iapDatabase ?? DataContain.Current.iapDatabase).GetPack(data.typePack);
        return pack is null || !(pack.productType == ProductType.NonConsumable && pack.IsBought);
    }

    // The buy rule applied to the product shown, and its price (or "Owned" for a one-time product bought).
    private void RefreshBuy()
    {
        if (Current is not { } data || !buyBtn.IsAlive()) return;
        bool can = CanBuy(data);
        buyBtn.Interactable = can;
        if (!priceTxt.IsAlive()) return;
        priceTxt.Value = can ? ShopUi.Iap?.GetPrice(data.typePack) ?? DefaultPrice(data.typePack) : Localization.Get(LocalizationKey.REVIEW_OWNED);
    }

    private string DefaultPrice(TypePackIAP type) => (iapDatabase ?? DataContain.Current.iapDatabase).GetPack(type)?.defaultPrice ?? "?";

    // ---------------------------------------------------------------- the view

    /// <summary>
    /// The carousel on the level screen: its button under the replay button, hidden until the remote value allows
    /// it, and the carousel itself on the popup layer: the product card between the two arrows, the page count and
    /// the buy button with the price.
    /// </summary>
    public static ReviewIAPController Build(Transform hud)
    {
        var go = GameObject.CreateUI("ReviewIAP", hud);
        go.RectTransform!.Stretch();
        var controller = go.AddComponent<ReviewIAPController>();

        var btnImage = UiFactory.Image("BtnReview", go.Transform, SeasonalArt.Review());
        btnImage.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        btnImage.RectTransform.SizeDelta = new Vector2(112, 112);
        btnImage.RectTransform.AnchoredPosition = new Vector2(84, -440);
        var reviewBtn = btnImage.GameObject.AddComponent<Button>();
        reviewBtn.Transition = SelectableTransition.Scale;
        reviewBtn.TargetGraphic = btnImage;
        btnImage.GameObject.SetActive(false);
        controller.reviewBtn = reviewBtn;

        var parts = PopupLayout.Build("ReviewIAPContent", LocalizationKey.REVIEW_PRODUCTS, new Vector2(900, 1180));
        controller.content = parts.Root;
        controller.panel = parts.Panel;
        controller.closeBtn = parts.CloseButton;
        var body = parts.Body;

        var card = ShopUi.Picture("Card", body, GameArt.ShopCard(), new Vector2(0, 170), new Vector2(560, 620), Color.Hex("#FFF6DE"));
        card.Type = ImageType.Sliced;
        var element = card.GameObject.AddComponent<ReviewIAPElement>();
        controller.reviewElement = element;
        var glow = ShopUi.Picture("Glow", card.Transform, Progression.RewardArt.Sunburst(), new Vector2(0, 70), new Vector2(480, 480), new Color(1f, 0.92f, 0.6f, 0.5f));
        glow.GameObject.AddComponent<Spin>().degreesPerSecond = 18;
        element.iconPack = ShopUi.Picture("Icon", card.Transform, null, new Vector2(0, 70), new Vector2(340, 340));
        element.namePack_Txt = ShopUi.Label("Name", card.Transform, "", 52, ShopUi.Ink, new Vector2(0, -225), new Vector2(500, 110));

        controller.preBtn = Arrow(body, "BtnPrevious", left: true, new Vector2(-350, 170));
        controller.nextBtn = Arrow(body, "BtnNext", left: false, new Vector2(350, 170));
        controller.pageTxt = ShopUi.Label("Page", body, "", 44, ShopUi.Ink, new Vector2(0, -200), new Vector2(400, 60));
        var (buy, price, _) = ShopUi.Button("BuyButton", body, ButtonStyle.Green, new Vector2(0, -350), new Vector2(460, 150), "", 60);
        buy.Transform.GameObject.AddComponent<Pulse>();
        controller.buyBtn = buy;
        controller.priceTxt = price;
        if (parts.CloseButton is { } close) close.Transform.SetAsLastSibling();

        controller.LoadReviewPack();
        return controller;
    }

    private static Button Arrow(RectTransform parent, string name, bool left, Vector2 at)
    {
        var image = UiFactory.Image(name, parent, SeasonalArt.Arrow(left));
        image.RectTransform.Place(at, new Vector2(150, 150));
        var button = image.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = image;
        return button;
    }
}

/// <summary>The carousel's product card: the picture and the name of the product shown.</summary>
public sealed class ReviewIAPElement : Component
{
    public Text? namePack_Txt;
    public Image? iconPack;
    public ReviewIAPController.ReviewData? data;

    /// <summary>Keeps the data and shows its picture (only when it has one, else the last picture stays) and its name.</summary>
    public void Init(ReviewIAPController.ReviewData? item)
    {
        data = item;
        if (item is null) return;
        if (item.iconPack is { } icon && iconPack.IsAlive()) iconPack.Sprite = icon;
        if (namePack_Txt.IsAlive()) namePack_Txt.Value = item.namePack;
    }

    /// <summary>The card slides in from the side it was stepped towards.</summary>
    public void Slide(int direction)
    {
        if (!iconPack.IsAlive()) return;
        var rt = iconPack.RectTransform;
        rt.AnchoredPosition = new Vector2(direction * 120, 70);
        rt.TweenAnchorPos(new Vector2(0, 70), 0.22f).SetEase(Ease.OutQuad).SetTarget(rt);
    }
}
