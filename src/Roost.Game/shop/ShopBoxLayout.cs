/*
 * Builds the skin shop's popup as a tree of UI objects and stores references to the parts in a
 * ShopBox, which then drives them. ShopBox.Setup passes Build along as the builder; ShopBox.Init
 * attaches the tab, switch and close handlers and records where the tabs rest, so those parts must
 * be in place by then. After that the class works as a set of layout helpers: ShopBox calls Grid
 * when it has filled or reordered a list, and PlaceShopList when the sale row appears or goes.
 * Cells come from two templates registered here, with SkinCell also serving as ShopBox's direct
 * fallback. Sibling order matters throughout, as later siblings draw over earlier ones.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The skin shop's resource: the game's popup panel with the four category tabs along the top, the shop/owned
/// switch under them, the lists in scrolled windows (the shop list under the day's sale row), the pack tab's grid
/// and, along the bottom, the sale pack's banner; each list leaves room for the banner while it shows.
/// </summary>
public static class ShopBoxLayout
{
    /// <summary>
    /// The width also sets the lists' content width (1000 - 120 = 880), from which Grid works out
    /// its columns, and the height sets where the tabs and the switch sit. Changing either moves
    /// more than the panel's frame.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000, 1620);
    /// <summary>The panel sits a little above the middle, clear of a bottom banner ad.</summary>
    public static readonly Vector2 PanelPosition = new(0, 70);
    /// <summary>The room the lists leave at the bottom for the banner.</summary>
    public const float BannerRoom = 260, BannerHeight = 240;
    /// <summary>The height of the sale row block above the shop list.</summary>
    public const float SaleRowHeight = 400;
    /// <summary>
    /// Grid uses this between cells and also as the margin above the first row and below the last.
    /// </summary>
    public const float Gap = 18;
    /// <summary>The sale row's cards are laid out at this share of a card's full size.</summary>
    public const float SaleCardScale = 0.8f;

    private static readonly Color ListTint = Color.Hex("#F6E2C2");

    /// <summary>
    /// Creates the whole popup and returns its root. Controls are left without their ShopBox
    /// handlers, and the tabs all start in the normal look; ShopBox.Init and InitState supply both.
    /// Init takes each tab's position, and the bird tab's scale, as the resting values that the tab
    /// animation returns to.
    /// </summary>
    public static GameObject Build()
    {
        var (box, parts) = PopupLayout.Create<ShopBox>("ShopBox", LocalizationKey.SHOP_TITLE, PanelSize, closeButton: true);
        box.closeBtn = parts.CloseButton;
        parts.Panel.AnchoredPosition = PanelPosition;
        // Listeners already on the close button are dropped here, because ShopBox.Init gives it
        // OnClickClose, which plays the click sound and then closes.
        box.closeBtn?.OnClick.RemoveAllListeners();
        var body = parts.Body;
        body.Stretch(40, 40, 40, 120);
        // The upper edge of the body measured from its centre. The 160 is the sum of the body's 40
        // and 120 vertical insets above, so (1620 - 160) / 2 = 730; if those insets change, this
        // number must follow.
        float top = (PanelSize.Y - 160) / 2;

        // The four tabs: a plate (selected or normal look) with the tab's picture on it.
        var tabs = new (ShopTabIcon icon, string key)[]
        {
            (ShopTabIcon.Bird, LocalizationKey.TAB_BIRDS), (ShopTabIcon.Branch, LocalizationKey.TAB_HOUSES),
            (ShopTabIcon.Theme, LocalizationKey.TAB_THEMES), (ShopTabIcon.Pack, LocalizationKey.TAB_PACKS),
        };
        // The order is a contract with ShopBox.SetTabLook, which takes index 0 for the selected
        // plate and index 1 for the normal one.
        var looks = new List<Sprite> { ShopArt.TabPlate(true), ShopArt.TabPlate(false) };
        for (int i = 0; i < tabs.Length; i++)
        {
            // Tab centres run -345, -115, 115, 345, symmetric about the middle. With plates 190
            // wide and a step of 230, 40 units stay free between neighbours, which gives room for
            // the selected tab's growth to 1.2 and the small sideways slides in TabMotion.
            var plate = UiFactory.Image("Tab" + tabs[i].icon, body, looks[1]);
            plate.Type = ImageType.Sliced;
            plate.RectTransform.Place(new Vector2(-345 + i * 230, top - 88), new Vector2(190, 172));
            var button = plate.GameObject.AddComponent<Button>();
            // ShopBox shows the selection by swapping the plate's sprite, so the button's own
            // state transition is turned off to keep it from altering the same image.
            button.Transition = SelectableTransition.None;
            button.TargetGraphic = plate;
            ShopUi.Picture("Icon", plate.Transform, ShopArt.Tab(tabs[i].icon), new Vector2(0, 16), new Vector2(118, 118));
            var name = ShopUi.Localized("Name", plate.Transform, tabs[i].key, 34, Color.White, new Vector2(0, -58), new Vector2(176, 44));
            name.OutlineColor = Color.Hex("#7A3B12");
            name.OutlineWidth = 3;
            // Each tab gets its own copy of the list, since ShopBox exposes the four as separate
            // public lists and a change to one should not reach the others.
            var sprites = new List<Sprite>(looks);
            switch (tabs[i].icon)
            {
                case ShopTabIcon.Bird: (box.birdTab, box.birdIcon, box.birdSprites) = (button, plate, sprites); break;
                case ShopTabIcon.Branch: (box.branchTab, box.branchIcon, box.branchSprites) = (button, plate, sprites); break;
                case ShopTabIcon.Theme: (box.themeTab, box.themeIcon, box.themeSprites) = (button, plate, sprites); break;
                default: (box.packTab, box.packIcon, box.packSprites) = (button, plate, sprites); break;
            }
        }

        // The shop / owned switch.
        box.activateIcon = GameArt.Button(ButtonStyle.Blue);
        // ShopBox.SetListSwitch puts the blue sprite on the chosen list's button and the grey one
        // on the other. The orange style that SwitchButton builds with is therefore replaced as
        // soon as a list is selected.
        box.deactivateIcon = GameArt.Button(ButtonStyle.Grey);
        (box.shopTab, box.shopTxt, box.shopTabIcon) = SwitchButton(body, "ShopTab", LocalizationKey.SHOP_LIST, new Vector2(-210, top - 228));
        (box.ownedTab, box.ownedTxt, box.ownedTabIcon) = SwitchButton(body, "OwnedTab", LocalizationKey.MY_CATS, new Vector2(210, top - 228));

        // The skin tabs' area and the pack tab's area share the space under the switch.
        float areaTop = 290;
        // At 290 below the body's top the area begins at 730 - 290 = 440. The switch buttons are
        // centred at 502 and 92 high, so they end at 456 and leave 16 units between.
        var shopOwned = Area(body, "ShopOwnedContainer", areaTop);
        box.shopOwnedContainer = shopOwned.GameObject;
        var shop = Area(shopOwned, "ShopContainer", 0);
        box.shopContainer = shop.GameObject;
        var owned = Area(shopOwned, "OwnedContainer", 0);
        box.ownedContainer = owned.GameObject;

        BuildSaleRow(box, shop);
        // The block starts 400 down, clear of the sale row, but this is only the initial offset:
        // PlaceShopList moves its top edge up whenever the row is not shown.
        var (unlockBlock, shopContent) = ScrollList(shop, "UnlockLevelContent", SaleRowHeight);
        box.unlockLevelContent = unlockBlock;
        box.shopContent = shopContent;
        // The window fills its area down to the bottom here. ShopBox.ChangeSizeOwnedScroll later
        // raises its lower edge by BannerRoom while a sale pack is on offer, and
        // ChangeSizePackScroll does the same for the pack window.
        var (ownedScroll, ownedContent) = ScrollList(owned, "OwnedScroll", 0);
        box.ownedScroll = ownedScroll;
        box.ownedContent = ownedContent;

        box.comingTxt = Notice(shop, "ComingText", LocalizationKey.SHOP_COMING_MORE, new Vector2(0, -SaleRowHeight - 160));
        // This notice hangs on the outer container rather than on the shop list's, so hiding
        // shopContainer does not hide it. ShopBox has to switch it off itself, as
        // UpdateUINormalTab does before showing either list.
        box.fullComingTxt = Notice(shopOwned, "FullComingText", LocalizationKey.SHOP_FULL_COMING, new Vector2(0, -300));

        // The pack area starts 120 higher than the skin area, at 170, because OnClickPack hides
        // the two switch buttons and frees their strip.
        var pack = Area(body, "PackContainer", areaTop - 120);
        box.packContainer = pack.GameObject;
        var (packScroll, packContent) = ScrollList(pack, "PackScroll", 0);
        box.packScroll = packScroll;
        box.packContent = packContent;
        box.iapComingTxt = Notice(pack, "IapComingText", LocalizationKey.SHOP_NO_PACKS, new Vector2(0, -300));

        BuildBanner(box, body);
        box.shopItemPrefab = Template(SkinCellResource, () => SkinCell(null, "ShopItem").GameObject);
        box.shopPackItemPrefab = Template(PackCellResource, () => ShopPackItem.Build(null, "ShopPackItem", packCard: true).GameObject);
        // Moved to the end of its siblings so that nothing under the same parent draws over the
        // close button or takes its taps.
        if (parts.CloseButton is { } close) close.Transform.SetAsLastSibling();
        return parts.Root;
    }

    private static (Button, Text, Image) SwitchButton(RectTransform body, string name, string key, Vector2 at)
    {
        var (button, caption, image) = ShopUi.Button(name, body, ButtonStyle.Orange, at, new Vector2(390, 92), Localization.Get(key), 44);
        caption.OutlineWidth = 4;
        // The component must sit on the caption's own object: ShopBox.SelectSkinTab finds it there
        // with GetComponent and changes its key along with the owned list's title. Without that, a
        // later re-localization would restore the first title.
        caption.GameObject.AddComponent<UILocalize>().key = key;
        caption.OutlineColor = Color.Hex("#5A3D1E");
        return (button, caption, image);
    }

    // An area filling the body under its top offset (top-anchored, so positions inside run down from 0).
    private static RectTransform Area(RectTransform parent, string name, float topOffset)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Stretch(0, 0, 0, topOffset);
        return rt;
    }

    // A scrolled window stretched under a top offset, with its content anchored at the top.
    private static (RectTransform viewport, RectTransform content) ScrollList(RectTransform parent, string name, float topOffset)
    {
        var back = UiFactory.Image(name, parent, GameArt.ShopCard(), ListTint);
        back.Type = ImageType.Sliced;
        // The background receives pointer input so that a drag beginning in the gaps between cells
        // still reaches the ScrollRect on this object.
        back.RaycastTarget = true;
        var viewport = back.RectTransform;
        viewport.Stretch(0, 0, 0, topOffset);
        viewport.GameObject.AddComponent<RectMask>();
        var content = GameObject.CreateUI("Content", viewport).RectTransform!;
        // Anchors and pivot are all at the top centre, so content grows downwards when Grid
        // changes its height, and an AnchoredPosition.Y of 0 means scrolled to the top.
        // ShopBox.ScrollListsToTop and OnClickPack rely on that.
        content.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The width of 880 is the body's 920 less 20 on each side, and Grid reads it to choose the
        // column count. The height of 100 is provisional until the first Grid call.
        content.SizeDelta = new Vector2(PanelSize.X - 120, 100);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        return (viewport, content);
    }

    private static Text Notice(RectTransform parent, string name, string key, Vector2 at)
    {
        var label = UiFactory.Label(name, parent, Localization.Get(key), 46, ShopUi.Ink);
        label.Font = GameFonts.Bold;
        label.BestFit = true;
        label.MinSize = 24;
        // Anchored to the parent's top but with a centred pivot, so the given position is the
        // middle of the label: at -300, a label 200 high covers -200 to -400.
        label.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        label.RectTransform.SizeDelta = new Vector2(800, 200);
        label.RectTransform.AnchoredPosition = at;
        label.GameObject.AddComponent<UILocalize>().key = key;
        label.GameObject.SetActive(false);
        return label;
    }

    // The day's sale row: its title and countdown, the redraw button and three skin cards.
    private static void BuildSaleRow(ShopBox box, RectTransform shop)
    {
        var row = GameObject.CreateUI("SaleRow", shop).RectTransform!;
        row.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        row.SizeDelta = new Vector2(0, SaleRowHeight - 10);
        row.AnchoredPosition = Vector2.Zero;
        var back = UiFactory.Image("Back", row, ShopArt.Banner(), Color.Hex("#FFE7A8"));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var controller = shop.GameObject.AddComponent<ShopSaleItemController>();
        box.shopSaleItemController = controller;
        // ShopBox.SaleRowHasDraw reads this object's ActiveSelf to decide whether the list must
        // start below the row. The controller itself sits on the shop container, so hiding the row
        // does not deactivate the controller's object.
        controller.salePacksParent = row.GameObject;
        var title = ShopUi.Localized("Title", row, LocalizationKey.DAILY_SALE, 44, Color.Hex("#B8431E"), Vector2.Zero, new Vector2(270, 60));
        title.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        title.RectTransform.AnchoredPosition = new Vector2(30, -14);
        title.Alignment = TextAnchor.MiddleLeft;
        var time = ShopUi.Label("ResetTime", row, "", 32, ShopUi.Ink, Vector2.Zero, new Vector2(300, 50));
        time.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        time.RectTransform.AnchoredPosition = new Vector2(300, -22);
        time.Alignment = TextAnchor.MiddleLeft;
        controller.resetTimeTxt = time;
        var (reset, caption, resetImage) = ShopUi.Button("ResetButton", row, ButtonStyle.Blue, Vector2.Zero, new Vector2(270, 84), Localization.Get(LocalizationKey.RESET_NOW), 34);
        resetImage.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1));
        resetImage.RectTransform.AnchoredPosition = new Vector2(-20, -10);
        caption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.RESET_NOW;
        // The caption starts 80 in from the left to clear the film picture, which is centred at 46
        // and 64 wide and so ends at 78.
        caption.RectTransform.Stretch(80, 12, 14, 8);
        var film = ShopUi.Picture("Video", resetImage.Transform, RewardArt.Video(), Vector2.Zero, new Vector2(64, 64));
        film.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        film.RectTransform.AnchoredPosition = new Vector2(46, 2);
        controller.resetBtn = reset;
        for (int i = 0; i < 3; i++)
        {
            var card = ShopPackItem.Build(row, "SaleItem" + i, packCard: false);
            var rt = (RectTransform)card.Transform;
            rt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            // The step is the scaled card width plus 40, and i - 1 gives -1, 0 and 1, so the
            // middle card is centred and 40 units stay free between the visible edges. Using the
            // unscaled width would spread the cards too far.
            rt.AnchoredPosition = new Vector2((i - 1) * (ShopPackItem.Width * SaleCardScale + 40), -18);
            card.restScale = new Vector3(SaleCardScale, SaleCardScale, 1);
            rt.LocalScale = card.restScale;
            controller.salePacks.Add(card);
        }
    }

    // The banner of the current sale pack along the bottom of the popup.
    private static void BuildBanner(ShopBox box, RectTransform body)
    {
        var holder = GameObject.CreateUI("SalePackBanner", body).RectTransform!;
        holder.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        // The banner is 240 high and the lists give up 260, which leaves 20 units between them.
        holder.SizeDelta = new Vector2(0, BannerHeight);
        holder.AnchoredPosition = new Vector2(0, 0);
        var banner = holder.GameObject.AddComponent<SalePackBanner>();
        // Placed on the body, not on the holder, because the holder starts inactive and is hidden
        // while there is no banner to show.
        var controller = body.GameObject.AddComponent<ShopBannerController>();
        controller.salePackBanner = banner;
        box.shopBannerController = controller;
        // Created before the holder's other children so that the artwork lies beneath the badge,
        // texts and buttons.
        var art = GameObject.CreateUI("BannerParent", holder).RectTransform!;
        art.Stretch();
        controller.saleBannerParent = art;
        // A fully transparent image that makes the whole banner tappable. It comes before the buy
        // and claim buttons, so those lie above it and receive their own taps.
        var hit = UiFactory.Image("Hit", holder, null, new Color(1, 1, 1, 0));
        hit.RectTransform.Stretch();
        hit.RaycastTarget = true;
        banner.showBtn = hit.GameObject.AddComponent<Button>();
        banner.showBtn.Transition = SelectableTransition.None;
        var badge = ShopUi.Picture("SaleBadge", holder, ShopArt.Burst(), new Vector2(0, 0), new Vector2(170, 170));
        badge.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        badge.RectTransform.AnchoredPosition = new Vector2(240, -30);
        banner.salePercentTxt = ShopUi.Bright("Percent", badge.Transform, "", 30, Vector2.Zero, new Vector2(130, 90));
        banner.timeTxt = ShopUi.Label("Time", holder, "", 38, ShopUi.Ink, new Vector2(110, 70), new Vector2(460, 56));
        banner.defaultPriceTxt = ShopUi.StruckPrice("RegularPrice", holder, new Vector2(-10, -20), 220, 40);
        var (buy, price, _) = ShopUi.Button("BuyButton", holder, ButtonStyle.Green, new Vector2(250, -40), new Vector2(300, 110), "", 48);
        banner.buyBtn = buy;
        banner.priceTxt = price;
        // Claim and buy occupy the same spot and size, so only one should be visible at a time;
        // claim starts hidden.
        var (claim, claimCaption, _) = ShopUi.Button("ClaimNow", holder, ButtonStyle.Orange, new Vector2(250, -40), new Vector2(300, 110), Localization.Get(LocalizationKey.CLAIM_NOW), 44);
        claimCaption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.CLAIM_NOW;
        claim.OnClick.AddListener(() => banner.OnClickBuyProduct());
        banner.claimNowButton = claim.GameObject;
        claim.GameObject.SetActive(false);
        holder.GameObject.SetActive(false);
    }

    /// <summary>The resources of the two cell templates.</summary>
    public const string SkinCellResource = "UI/Shop/ShopItem", PackCellResource = "UI/Shop/ShopPackItem";

    private static GameObject? Template(string path, Func<GameObject> build)
    {
        // Registration happens once per path. A later Build finds the path taken and loads the
        // existing template, so a changed build function has no effect while the old registration
        // stands.
        if (!Resources.HasPrefab(path)) Resources.RegisterPrefab(path, build);
        return Resources.Load<GameObject>(path);
    }

    /// <summary>A skin cell: the card, the previews' holders, the lock, and its four buttons.</summary>
    public static ShopItem SkinCell(Transform? parent, string name)
    {
        // The parent is null when the cell is built as a template, and a list's content when
        // ShopBox.NewSkinCell falls back to building directly.
        var frame = UiFactory.Image(name, parent!, GameArt.ShopCard(), Color.White);
        frame.Type = ImageType.Sliced;
        // The card lets pointer input through, so a drag that starts on it can scroll the window
        // behind.
        frame.RaycastTarget = false;
        var rt = frame.RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(ShopItem.Width, ShopItem.Height);
        var cell = frame.GameObject.AddComponent<ShopItem>();
        var picture = new Vector2(0, 45);
        cell.themeParent = GameObject.CreateUI("ThemeParent", rt);
        cell.themeParent.RectTransform!.Place(picture, new Vector2(240, 220));
        cell.themeIcon = ShopUi.Picture("ThemeIcon", cell.themeParent.Transform, null, Vector2.Zero, new Vector2(230, 210));
        cell.branchParent = GameObject.CreateUI("BranchParent", rt);
        cell.branchParent.RectTransform!.Place(picture, new Vector2(240, 220));
        cell.branchIcon = ShopUi.Picture("BranchIcon", cell.branchParent.Transform, null, Vector2.Zero, new Vector2(200, 200));
        cell.birdIcon = ShopUi.Picture("BirdIcon", rt, null, picture, new Vector2(180, 180));
        cell.parentAnim = GameObject.CreateUI("ParentAnim", rt).Transform;
        ((RectTransform)cell.parentAnim).Place(picture + new Vector2(0, 20), new Vector2(10, 10));
        // Uses the card's own sprite and size so the shade matches its outline. It is created
        // after the pictures, which it dims, and before the lock, texts and buttons, which stay
        // bright.
        cell.darkBG = ShopUi.Picture("DarkBG", rt, GameArt.ShopCard(), Vector2.Zero, new Vector2(ShopItem.Width, ShopItem.Height), new Color(0.1f, 0.07f, 0.05f, 0.55f));
        cell.darkBG.Type = ImageType.Sliced;
        cell.lockIcon = ShopUi.Picture("LockIcon", rt, ShopArt.Lock(), new Vector2(0, 60), new Vector2(110, 110));
        // The unlock text, the four buttons and the used pill all share the point (0, -112).
        // Showing two of them together would make them overlap.
        cell.unlockTxt = ShopUi.Bright("UnlockText", rt, "", 34, new Vector2(0, -112), new Vector2(ShopItem.Width - 24, 80));
        var (video, videoCaption, videoImage) = ShopUi.Button("VideoButton", rt, ButtonStyle.Blue, new Vector2(0, -112), new Vector2(240, 92), Localization.Get(LocalizationKey.FREE), 40);
        videoCaption.RectTransform.Stretch(78, 12, 14, 8);
        videoCaption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.FREE;
        var film = ShopUi.Picture("Video", videoImage.Transform, RewardArt.Video(), Vector2.Zero, new Vector2(60, 60));
        film.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        film.RectTransform.AnchoredPosition = new Vector2(44, 2);
        cell.videoBtn = video;
        var (select, selectCaption, _) = ShopUi.Button("SelectButton", rt, ButtonStyle.Green, new Vector2(0, -112), new Vector2(240, 92), Localization.Get(LocalizationKey.SELECT), 40);
        selectCaption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.SELECT;
        cell.selectBtn = select;
        var (buy, _, _) = ShopUi.Button("BuyButton", rt, ButtonStyle.Orange, new Vector2(0, -112), new Vector2(240, 92), "", 40);
        cell.buyBtn = buy;
        var (special, specialCaption, _) = ShopUi.Button("SpecialVideoButton", rt, ButtonStyle.Blue, new Vector2(0, -112), new Vector2(240, 92), "", 40);
        cell.specialVideoBtn = special;
        cell.specialVideoText = specialCaption;
        var usedPill = ShopUi.Picture("Used", rt, GameArt.Button(ButtonStyle.Orange), new Vector2(0, -112), new Vector2(240, 86));
        usedPill.Type = ImageType.Sliced;
        var usedText = ShopUi.Bright("Label", usedPill.Transform, Localization.Get(LocalizationKey.IN_USE), 38, Vector2.Zero, new Vector2(220, 64));
        usedText.GameObject.AddComponent<UILocalize>().key = LocalizationKey.IN_USE;
        var check = ShopUi.Picture("Check", usedPill.Transform, RewardArt.Check(), new Vector2(110, 30), new Vector2(64, 64));
        _ = check;
        cell.usedObject = usedPill.GameObject;
        return cell;
    }

    /// <summary>Lays the children of a list content out in rows of three from the top and sizes the content to them.</summary>
    public static void Grid(RectTransform content, float cellWidth, float cellHeight)
    {
        // The count comes from the content's width: 880 gives 898 / (cellWidth + 18), rounded
        // down, which is three for cells wider than 206.5 and up to about 281. The minimum of one
        // keeps the divisions below from dividing by zero when a cell is wider than the content.
        int columns = Math.Max(1, (int)((content.SizeDelta.X + Gap) / (cellWidth + Gap)));
        int n = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            // Destroyed children can still be listed after a clear, and inactive ones are not
            // seen, so neither takes a slot. Counting with n rather than i closes the gaps they
            // would leave.
            if (child.GameObject.IsDestroyed || !child.GameObject.ActiveSelf || child is not RectTransform rt) continue;
            int col = n % columns, row = n / columns;
            rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
            // Columns are centred on the content's middle: with three, the factors are -1, 0 and
            // 1; with two, -0.5 and 0.5.
            float x = (col - (columns - 1) / 2f) * (cellWidth + Gap);
            rt.AnchoredPosition = new Vector2(x, -Gap - cellHeight / 2 - row * (cellHeight + Gap));
            n++;
        }
        // Rounds up, so 7 cells in 3 columns give (7 + 2) / 3 = 3 rows. An empty list gives 0 rows
        // and a height of just one gap. The width is kept, so repeated calls find the same column
        // count.
        int rows = (n + columns - 1) / columns;
        content.SizeDelta = new Vector2(content.SizeDelta.X, Gap + rows * (cellHeight + Gap));
    }

    /// <summary>The shop list starts under the sale row while the row shows, at the top otherwise.</summary>
    public static void PlaceShopList(ShopBox box, bool saleRowShown)
    {
        if (box.unlockLevelContent is not { } list || !list.IsAlive()) return;
        // Moves only the top edge: -400 puts it under the sale row and 0 at the container's top.
        // The coming notice follows, with its middle at -560 or -200.
        list.OffsetMax = new Vector2(list.OffsetMax.X, saleRowShown ? -SaleRowHeight : 0);
        if (box.comingTxt.IsAlive())
            box.comingTxt.RectTransform.AnchoredPosition = new Vector2(0, saleRowShown ? -SaleRowHeight - 160 : -200);
    }
}
