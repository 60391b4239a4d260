/*
 * Builds the currency shop popup entirely in code and returns its root object. Build asks
 * PopupLayout for the panel, turns the panel's body into a clipped scroll window, then fills one
 * tall strip with headers and cells at fixed heights. Each cell kind has its own method, which
 * starts from NewCell and adds the shared pieces from Picture, Amount and BuyButton, storing the
 * parts it makes in the cell component's fields. Finished cells go into the controller's listItem
 * in display order. Amounts, prices and captions are created empty here, and no buy action is
 * attached.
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
/// The layout of the currency shop's resource: the game's popup panel with a scrolled list of three sections,
/// gems for money (two rows of three), free gems for videos and coins for gems, each cell on a tinted card with
/// its pack picture, amount and buy button. The list's content is 300 taller than its window, so scrolling it
/// 300 down brings the coins fully into view.
/// </summary>
public static class CurrencyShopLayout
{
    /// <summary>
    /// The height also feeds the fallback for the scroll window's height in Build, so changing it
    /// can change how far the list scrolls.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000, 1560);
    /// <summary>The panel sits a little above the middle, clear of a bottom banner.</summary>
    public static readonly Vector2 PanelPosition = new(0, 60);
    /// <summary>
    /// Cells are placed by their centres, so a height change moves both edges. The gem rows at -285
    /// and -695 with height 390 cover -90 to -480 and -500 to -890, leaving a gap of 20; a taller
    /// cell needs new row positions in Build.
    /// </summary>
    public const float CellWidth = 270, GemCellHeight = 390, VideoCellHeight = 380, CoinCellHeight = 270;
    /// <summary>
    /// Column centres. With cards 270 wide, a step of 295 leaves 25 between cards, and the outer
    /// edges fall at -430 and 430, inside the content's width of 880.
    /// </summary>
    private static readonly float[] Columns = { -295, 0, 295 };

    private static readonly Color GemCard = Color.Hex("#D9F4EF");
    private static readonly Color VideoCard = Color.Hex("#ECE2FA");
    private static readonly Color CoinCard = Color.Hex("#FFF0C4");
    private static readonly Color Ink = Color.Hex("#6B4423");

    /// <summary>
    /// The position in the array decides the place on screen: the first three packs form the upper
    /// row, the next three the lower one. Both identities of an entry go to the same cell, so an
    /// offer shares its regular pack's card and picture.
    /// </summary>
    private static readonly (TypePackIAP original, TypePackIAP offer, ShopIcon icon)[] GemPacks =
    {
        (TypePackIAP.Gem20_Pack, TypePackIAP.Offer_Gem20_Pack, ShopIcon.Gems1),
        (TypePackIAP.Gem100_Pack, TypePackIAP.Offer_Gem100_Pack, ShopIcon.Gems2),
        (TypePackIAP.Gem250_Pack, TypePackIAP.Offer_Gem250_Pack, ShopIcon.Gems3),
        (TypePackIAP.Gem500_Pack, TypePackIAP.Offer_Gem500_Pack, ShopIcon.Gems4),
        (TypePackIAP.Gem1500_Pack, TypePackIAP.Offer_Gem1500_Pack, ShopIcon.Gems5),
        (TypePackIAP.Gem3000_Pack, TypePackIAP.Offer_Gem3000_Pack, ShopIcon.Gems6),
    };

    /// <summary>
    /// One row only: Build indexes Columns directly with the entry's position, so a fourth entry
    /// would throw. The pictures are the same as those of the first three gem packs.
    /// </summary>
    private static readonly (TypePackIAP original, TypePackIAP offer, ShopIcon icon)[] VideoPacks =
    {
        (TypePackIAP.VideoGem1_Pack, TypePackIAP.Offer_VideoGem1_Pack, ShopIcon.Gems1),
        (TypePackIAP.VideoGem15_Pack, TypePackIAP.Offer_VideoGem15_Pack, ShopIcon.Gems2),
        (TypePackIAP.VideoGem60_Pack, TypePackIAP.Offer_VideoGem60_Pack, ShopIcon.Gems3),
    };

    /// <summary>
    /// Also a single row bound to the three columns, as with the video packs.
    /// </summary>
    private static readonly (TypePackIAP original, TypePackIAP offer, ShopIcon icon)[] CoinPacks =
    {
        (TypePackIAP.Coin1000_Pack, TypePackIAP.Offer_Coin1000_Pack, ShopIcon.Coins1),
        (TypePackIAP.Coin15000_Pack, TypePackIAP.Offer_Coin15000_Pack, ShopIcon.Coins2),
        (TypePackIAP.Coin60000_Pack, TypePackIAP.Offer_Coin60000_Pack, ShopIcon.Coins3),
    };

    /// <summary>
    /// The order of steps matters: the scroll parts must take the real content before the local
    /// variable is pointed at the rows, and the close button is raised only after everything else
    /// exists.
    /// </summary>
    public static GameObject Build()
    {
        var (box, parts) = PopupLayout.Create<CurrencyShopBox>("CurrencyShopBox", LocalizationKey.CURRENCY_SHOP, PanelSize, closeButton: true);
        box.closeBtn = parts.CloseButton;
        parts.Panel.AnchoredPosition = PanelPosition;
        // The layout's own close wiring is replaced by the box's.
        box.closeBtn?.OnClick.RemoveAllListeners();

        var viewport = parts.Body;
        // Clips the list to the panel's body, since the content is taller than the window.
        viewport.GameObject.AddComponent<RectMask>();
        // A fully transparent image that still takes pointer hits. Headers' gaps and the video and
        // coin cards, whose own images ignore the pointer, thus leave a surface behind them for
        // dragging the list.
        var hit = viewport.GameObject.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0);
        hit.RaycastTarget = true;

        var content = GameObject.CreateUI("Container", viewport).RectTransform!;
        // Anchored and pivoted at the top centre, so the content grows downwards and position zero
        // shows the start of the list.
        content.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // SizeDelta is the real height only when the body's anchors coincide; for a stretched body
        // it is an inset, often zero or negative, and the panel's height less 170 is used instead.
        // That gives 1560 - 170 = 1390, and with 300 more the content is 1690 tall, exactly where
        // the coin cards end (-1555 - 135).
        float contentHeight = viewport.SizeDelta.Y > 0 ? viewport.SizeDelta.Y : PanelSize.Y - 170;
        content.SizeDelta = new Vector2(PanelSize.X - 120, contentHeight + CurrencyShopBox.CoinPosition);
        content.AnchoredPosition = Vector2.Zero;
        box.container = content;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;

        var controller = parts.Root.AddComponent<CurrencyShopController>();
        box.currencyShopController = controller;

        // Everything in the list is placed from the top of the content, y going down.
        var rows = GameObject.CreateUI("Rows", content).RectTransform!;
        // A rect of zero size at the content's top centre: whatever anchors a child uses, they
        // fall on this one point, so positions do not depend on the content's height.
        rows.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rows.SizeDelta = Vector2.Zero;
        rows.AnchoredPosition = Vector2.Zero;
        // Only the local variable changes. The box and the scroll keep the full-height content
        // assigned above, while the headers and cells below become children of the rows.
        content = rows;

        Header(content, "GemsHeader", LocalizationKey.GEMS, -40);
        for (int i = 0; i < GemPacks.Length; i++)
        {
            // Index 4 gives column 4 % 3 = 1, the middle, in the lower row. There is room for six:
            // index 6 would land on top of index 3.
            float y = i < 3 ? -285 : -695;
            controller.listItem.Add(GemCell(content, i, GemPacks[i], new Vector2(Columns[i % 3], y)));
        }
        Header(content, "VideoHeader", LocalizationKey.FREE_GEMS, -940);
        for (int i = 0; i < VideoPacks.Length; i++)
            controller.listItem.Add(VideoCell(content, i, VideoPacks[i], new Vector2(Columns[i], -1170)));
        Header(content, "CoinsHeader", LocalizationKey.COINS, -1405);
        for (int i = 0; i < CoinPacks.Length; i++)
            controller.listItem.Add(CoinCell(content, i, CoinPacks[i], new Vector2(Columns[i], -1555)));

        // The last sibling is drawn over the others and is hit first, so nothing beside it in the
        // panel can cover the close button.
        if (parts.CloseButton is { } close) close.Transform.SetAsLastSibling();
        return parts.Root;
    }

    private static void Header(RectTransform content, string name, string key, float y)
    {
        var label = UiFactory.Label(name, content, Localization.Get(key), 54, Ink);
        label.Font = GameFonts.Bold;
        label.BestFit = true;
        label.MinSize = 28;
        label.RectTransform.Place(new Vector2(0, y), new Vector2(760, 80));
        // The text is already resolved above; the component gets the same key so that it knows
        // which entry the label shows.
        label.GameObject.AddComponent<UILocalize>().key = key;
    }

    // A cell on its tinted card, selling the given pack and its offer.
    private static (T cell, RectTransform card) NewCell<T>(RectTransform content, string name, Vector2 position, float height, Color tint,
        (TypePackIAP original, TypePackIAP offer, ShopIcon icon) pack) where T : ShopCurrencyItem, new()
    {
        var image = UiFactory.Image(name, content, GameArt.ShopCard(), tint);
        image.Type = ImageType.Sliced;
        // Off by default so that the card does not catch the pointer; GemCell turns it on again
        // for its own cards.
        image.RaycastTarget = false;
        image.RectTransform.Place(position, new Vector2(CellWidth, height));
        // The cell component sits on the same object as the card's image, which GemCell relies on
        // when it fetches that image.
        var cell = image.GameObject.AddComponent<T>();
        cell.orignalyTypePack = pack.original;
        cell.offerTypePack = pack.offer;
        return (cell, image.RectTransform);
    }

    /// <summary>
    /// The glow is created before the picture so that it is drawn behind it, and is 1.35 times as
    /// large: a picture of 170 gets a glow of 229.5. Only the glow is handed to the cell.
    /// </summary>
    private static void Picture(ShopCurrencyItem cell, RectTransform card, ShopIcon icon, float y, float size)
    {
        var aura = UiFactory.Image("Aura", card, RewardArt.Glow(), new Color(1f, 1f, 0.85f, 0.9f));
        aura.RaycastTarget = false;
        aura.RectTransform.Place(new Vector2(0, y), new Vector2(size * 1.35f, size * 1.35f));
        cell.aura = aura;
        var picture = UiFactory.Image("Icon", card, GameArt.Shop(icon));
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0, y), new Vector2(size, size));
    }

    private static Text Amount(RectTransform card, float y, float size)
    {
        var amount = UiFactory.Label("Quantity", card, "", size, Color.White);
        amount.Font = GameFonts.Bold;
        amount.OutlineColor = Color.Hex("#5A3D1E");
        amount.OutlineWidth = 5;
        amount.BestFit = true;
        amount.MinSize = 24;
        // The box is 14 taller than the font size, so 56 gives a height of 70; longer amounts
        // shrink to fit, down to size 24.
        amount.RectTransform.Place(new Vector2(0, y), new Vector2(CellWidth - 20, size + 14));
        return amount;
    }

    // The buy button; with an icon, the icon sits at its left and the caption beside it.
    private static (Button button, Image image, Text caption) BuyButton(RectTransform card, float y, Sprite? icon, ButtonStyle style)
    {
        var img = UiFactory.Image("BuyButton", card, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(new Vector2(0, y), new Vector2(232, 92));
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        float left = 14;
        if (icon is not null)
        {
            var mark = UiFactory.Image("BuyIcon", img.Transform, icon);
            mark.RaycastTarget = false;
            mark.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
            mark.RectTransform.SizeDelta = new Vector2(64, 64);
            // Measured from the button's left edge to the icon's centre: 64 wide around 44 covers
            // 12 to 76, which is why the caption then starts at 76.
            mark.RectTransform.AnchoredPosition = new Vector2(44, 2);
            left = 76;
        }
        var caption = UiFactory.Caption("Price", img.Transform, "", 44, 20, wrap: false);
        caption.RectTransform.Stretch(left, 12, 14, 8);
        return (button, img, caption);
    }

    private static ShopIAPGemItem GemCell(RectTransform content, int index, (TypePackIAP original, TypePackIAP offer, ShopIcon icon) pack, Vector2 position)
    {
        var (cell, card) = NewCell<ShopIAPGemItem>(content, "GemCell" + index, position, GemCellHeight, GemCard, pack);
        // The whole card buys too.
        var bg = card.GameObject.GetComponent<Image>()!;
        bg.RaycastTarget = true;
        // A second button beside the green one, without a transition, so pressing the card does
        // not animate it.
        cell.buyBg = card.GameObject.AddComponent<Button>();
        cell.buyBg.Transition = SelectableTransition.None;
        Picture(cell, card, pack.icon, 80, 170);

        var original = GameObject.CreateUI("OriginalReward", card).RectTransform!;
        original.Place(new Vector2(0, -22), new Vector2(CellWidth - 40, 50));
        var originalText = UiFactory.Label("OriginalQuantity", original, "", 38, Color.Hex("#8A7A6A"));
        originalText.Font = GameFonts.Bold;
        originalText.RectTransform.Stretch();
        // Added after the text so that the bar crosses over it. Both sit under one object, which
        // the cell receives, so they can be shown or hidden together.
        var strike = UiFactory.Image("Strike", original, null, Color.Hex("#D63A31"));
        strike.RaycastTarget = false;
        strike.RectTransform.Place(new Vector2(0, 0), new Vector2(120, 6));
        strike.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        cell.originalRewardObj = original.GameObject;
        cell.originalRewardText = originalText;

        cell.quantityRewardText = Amount(card, -72, 56);
        var (button, _, caption) = BuyButton(card, -140, null, ButtonStyle.Green);
        cell.buyBtn = button;
        cell.priceText = caption;

        var badge = UiFactory.Image("OneTimeOffer", card, GameArt.Button(ButtonStyle.Red));
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        // Centred 6 below the card's top edge, at 195 - 6 = 189; being 64 tall, the badge sticks
        // out about 26 above the card.
        badge.RectTransform.Place(new Vector2(0, GemCellHeight / 2 - 6), new Vector2(250, 64));
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, 4);
        var badgeText = UiFactory.Caption("Label", badge.Transform, Localization.Get(LocalizationKey.ONE_TIME_OFFER), 30, 16, wrap: false);
        badgeText.RectTransform.Stretch(12, 6, 12, 4);
        badgeText.GameObject.AddComponent<UILocalize>().key = LocalizationKey.ONE_TIME_OFFER;
        cell.oneTimeOfferObj = badge.GameObject;
        return cell;
    }

    private static ShopVideoGemItem VideoCell(RectTransform content, int index, (TypePackIAP original, TypePackIAP offer, ShopIcon icon) pack, Vector2 position)
    {
        var (cell, card) = NewCell<ShopVideoGemItem>(content, "VideoCell" + index, position, VideoCellHeight, VideoCard, pack);
        Picture(cell, card, pack.icon, 95, 150);
        var film = UiFactory.Image("VideoBadge", card, RewardArt.Video());
        film.RaycastTarget = false;
        // Overlaps the lower right corner of the picture, and is created after it so that it lies
        // on top.
        film.RectTransform.Place(new Vector2(78, 40), new Vector2(74, 74));
        cell.quantityRewardText = Amount(card, 0, 52);

        var remain = UiFactory.Label("Remain", card, "", 30, Ink);
        remain.Font = GameFonts.Bold;
        remain.BestFit = true;
        remain.MinSize = 18;
        remain.RectTransform.Place(new Vector2(0, -52), new Vector2(CellWidth - 24, 44));
        cell.remainText = remain;

        var (button, image, caption) = BuyButton(card, -135, RewardArt.Video(), ButtonStyle.Blue);
        cell.buyBtn = button;
        cell.buttonUI = image;
        cell.watchText = caption;
        // The enabled look is taken from the button just built, so it follows the style passed to
        // BuyButton; the grey sprite is its counterpart for the same image.
        cell.enableSprite = image.Sprite;
        cell.disableSprite = GameArt.Button(ButtonStyle.Grey);
        return cell;
    }

    private static ShopCoinItem CoinCell(RectTransform content, int index, (TypePackIAP original, TypePackIAP offer, ShopIcon icon) pack, Vector2 position)
    {
        var (cell, card) = NewCell<ShopCoinItem>(content, "CoinCell" + index, position, CoinCellHeight, CoinCard, pack);
        Picture(cell, card, pack.icon, 55, 120);
        cell.quantityRewardText = Amount(card, -20, 46);
        var (button, _, caption) = BuyButton(card, -94, GameArt.Gem(), ButtonStyle.Orange);
        cell.buyBtn = button;
        cell.priceText = caption;
        return cell;
    }
}
