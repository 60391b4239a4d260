using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// Buying one decor item: the price is checked, the item's art fetched, and only then is the player charged, once,
/// however often the button is tapped while the art comes.
/// </summary>
public static class DecorPurchase
{
    private static readonly HashSet<DecorIden> Pending = new();

    static DecorPurchase()
    {
        Engine.Created += _ => Pending.Clear();
    }

    public enum Outcome { Bought, NotEnough, Busy, FetchFailed }

    /// <summary>Whether a purchase of this item waits for its art.</summary>
    public static bool IsPending(DecorIden iden) => Pending.Contains(iden);

    /// <summary>
    /// Buys <paramref name="row"/> for coins or gems. <paramref name="fetch"/> fetches the art (success, or the error
    /// code); <paramref name="done"/> hears the outcome once.
    /// </summary>
    public static void Buy(DecorData row, bool withGems, Action<Action, Action<AssetBundleController.ErrorCode>> fetch, Action<Outcome, AssetBundleController.ErrorCode?> done)
    {
        var iden = row.Iden;
        var catalog = DataContain.Current.decorationDatabase;
        if (Pending.Contains(iden) || catalog.GetListOwnedDecorIden().Contains(iden))
        {
            done(Outcome.Busy, null);
            return;
        }
        int price = withGems ? row.gem : row.coin;
        if ((withGems ? UseProfile.Gem : UseProfile.Coin) < price)
        {
            done(Outcome.NotEnough, null);
            return;
        }
        Pending.Add(iden);
        fetch(() =>
        {
            Pending.Remove(iden);
            // The balance may have changed while the art came.
            if ((withGems ? UseProfile.Gem : UseProfile.Coin) < price || catalog.GetListOwnedDecorIden().Contains(iden))
            {
                done(Outcome.NotEnough, null);
                return;
            }
            UseProfile.BirdHappyScore = Counters.Add(UseProfile.BirdHappyScore, row.scoreHappy);
            if (withGems) UseProfile.Gem -= price;
            else UseProfile.Coin -= price;
            try
            {
                DWHLog.Log.ResourceLog(UseProfile.CurrentLevel, FlowType.Sink, "decor", "decor_buy", withGems ? "gem" : "coin", price);
            }
            catch (Exception ex)
            {
                Log.Error("Decor resource log failed: " + ex.Message);
            }
            catalog.UpdateOwnedDecor(row.type, row.conceptType);
            catalog.UpdateUsedDecorByType(row.type, row.conceptType);
            done(Outcome.Bought, null);
        }, code =>
        {
            Pending.Remove(iden);
            done(Outcome.FetchFailed, code);
        });
    }
}

/// <summary>
/// The decor shop: one tab per slot, the slot's items for sale or owned, and one card per item. Buying pays, adds the
/// happy score, and places the item in the room at once.
/// </summary>
public sealed class DecorShopBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/HomeDecor/DecorShopBox";
    public static readonly Vector2 PanelSize = new(1000, 1760);

    public static DecorShopBox? instance;

    public DecorType currentType;
    public bool isShopTab = true;
    public List<DecorType> changeDecors = new();
    public Button? closeBtn, shopBtn, ownedBtn;
    public Image? shopTabImage, ownedTabImage;
    public Text? comingSoonText, slotNameText;
    public List<DecorShopTab> listTab = new();
    public List<DecorItem> listItem = new();
    /// <summary>The lesson's blind over the shop (the first card stands above it) and its hands.</summary>
    public Image? blindPanelTut;
    public GameObject? handTutTable, handTutSofa, handTutClose;
    private Tween? _tutPending;

    static DecorShopBox()
    {
        Engine.Created += _ => instance = null;
    }

    private static DecorationDatabase Catalog => DataContain.Current.decorationDatabase;

    public static DecorShopBox Setup(DecorType type, bool fixedType, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<DecorShopBox>(ResourcePath, BuildResource, b => b.Init());
        instance = box;
        box.InitState(type, fixedType);
        return box;
    }

    public void Init()
    {
        closeBtn?.OnClick.AddListener(OnClickClose);
        shopBtn?.OnClick.AddListener(OnClickShop);
        ownedBtn?.OnClick.AddListener(OnClickOwned);
        foreach (var tab in listTab) tab.controller = this;
        foreach (var item in listItem) item.controller = this;
    }

    public void InitState(DecorType type, bool fixedType)
    {
        currentType = fixedType ? type : Catalog.GetPrioryType(type);
        foreach (var tab in listTab) tab.SetActive(tab.type == currentType);
        // The furniture lessons keep the shop on their slot.
        bool tabsFree = DecorTutorial.FurnitureDone;
        foreach (var tab in listTab) TutorialHands.SetInteractable(tab.selectBtn, tabsFree);
        if (slotNameText.IsAlive()) slotNameText.Value = Localization.Get(LocalizationKey.DECOR_SLOT_PREFIX + currentType.ToString().ToLowerInvariant());
        SetStateItem(true);
    }

    public void SetStateShop(DecorType type)
    {
        MusicManager.Instance?.PlayClickSound();
        InitState(type, true);
    }

    public void OnClickShop()
    {
        MusicManager.Instance?.PlayClickSound();
        SetStateItem(true);
    }

    public void OnClickOwned()
    {
        MusicManager.Instance?.PlayClickSound();
        SetStateItem(false);
    }

    /// <summary>The sale list when asked and the slot has items for sale, the owned list otherwise.</summary>
    public void SetStateItem(bool shop)
    {
        isShopTab = shop && Catalog.HasShopDecor(currentType);
        if (shopTabImage.IsAlive()) shopTabImage.Sprite = GameArt.Button(isShopTab ? ButtonStyle.Orange : ButtonStyle.Grey);
        if (ownedTabImage.IsAlive()) ownedTabImage.Sprite = GameArt.Button(isShopTab ? ButtonStyle.Grey : ButtonStyle.Orange);
        var rows = new List<(DecorData row, bool owned)>();
        if (isShopTab)
        {
            foreach (var row in Catalog.GetListShopDecorData(currentType)) rows.Add((row, false));
        }
        else
        {
            foreach (var row in Catalog.GetListOwnedDecorData(currentType))
                if (row is not null) rows.Add((row, true));
            // The item in use comes first.
            int used = rows.FindIndex(r => Catalog.HasUsed(r.row));
            if (used > 0)
            {
                var u = rows[used];
                rows.RemoveAt(used);
                rows.Insert(0, u);
            }
        }
        if (comingSoonText.IsAlive()) comingSoonText.GameObject.SetActive(rows.Count == 0);
        for (int i = 0; i < listItem.Count; i++)
        {
            if (i < rows.Count) listItem[i].Init(rows[i].row, rows[i].owned);
            else listItem[i].GameObject.SetActive(false);
        }
        if (isShopTab)
        {
            _tutPending?.Kill();
            _tutPending = Tweens.Delay(0.2f, TutHomDecor).SetUnscaled();
        }
    }

    /// <summary>
    /// The furniture lessons, a moment after a sale list shows: a blind over the shop, the first card above it with
    /// its coin price only, and a hand on it (the table's first, then the sofa's); the close button waits for the
    /// purchase, unless the player could not pay for it. Only the slot the lesson waits for runs it; any other shop
    /// (another slot, another stage) is a plain shop whose close button works.
    /// </summary>
    public void TutHomDecor()
    {
        _tutPending = null;
        if (!this.IsAlive()) return;
        if (TutorialHomeDecorController.CompleteTutRankHappyScore)
        {
            ShowBlind(false);
            TutorialHands.Hide(handTutClose);
            foreach (var tab in listTab) TutorialHands.SetInteractable(tab.selectBtn, true);
            return;
        }
        if (DecorTutorial.FurnitureDone) return;
        var card = listItem.Count > 0 && listItem[0].GameObject.ActiveSelf ? listItem[0] : null;
        if (DecorTutorial.FurnitureStageSlot != currentType || !isShopTab || card is null)
        {
            EndLessonHere();
            return;
        }
        ShowBlind(true);
        card.Transform.SetAsLastSibling();
        card.Transform.LocalScale = Vector3.One;
        if (card.buyGemBtn.IsAlive())
        {
            card.buyGemBtn.Interactable = false;
            card.buyGemBtn.GameObject.SetActive(false);
        }
        bool affordable = card.data is { } row && UseProfile.Coin >= row.coin;
        if (handTutTable is null)
        {
            handTutTable = TutorialHands.Place(card.buyCoinBtn?.Transform, lift: new Vector2(60, -20));
            TutorialHands.SetInteractable(closeBtn, !affordable);
        }
        else if (handTutSofa is null && !TutorialHands.IsShown(handTutTable) && !TutorialHands.IsShown(handTutClose))
        {
            handTutSofa = TutorialHands.Place(card.buyCoinBtn?.Transform, lift: new Vector2(60, -20));
            TutorialHands.SetInteractable(closeBtn, !affordable);
        }
        else if (TutorialHands.IsShown(handTutTable) || TutorialHands.IsShown(handTutSofa))
        {
            TutorialHands.SetInteractable(closeBtn, !affordable);
        }
    }

    /// <summary>No lesson in this shop: no blind, no hand on a card, and the close button works.</summary>
    private void EndLessonHere()
    {
        ShowBlind(false);
        TutorialHands.Hide(handTutTable);
        TutorialHands.Hide(handTutSofa);
        TutorialHands.SetInteractable(closeBtn, true);
    }

    /// <summary>A lesson purchase that did not happen (too few coins, the art did not come): the player may leave.</summary>
    internal void LessonPurchaseFailed() => TutorialHands.SetInteractable(closeBtn, true);

    private void ShowBlind(bool on)
    {
        if (!blindPanelTut.IsAlive()) return;
        blindPanelTut.GameObject.SetActive(on);
        if (on) blindPanelTut.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// After a coin purchase during the furniture lessons: the card goes, the hand moves to the close button, the stage
    /// is done. Only a purchase of the slot the lesson waits for does this; the card is hidden only while it still
    /// shows the bought item (the refreshed list may already show the next item on it).
    /// </summary>
    internal void HandleTut(DecorItem card, DecorData row)
    {
        if (DecorTutorial.FurnitureDone || DecorTutorial.FurnitureStageSlot != row.type) return;
        if (ReferenceEquals(card.data, row) || card.data is null) card.GameObject.SetActive(false);
        TutorialHands.Hide(handTutTable);
        TutorialHands.Hide(handTutSofa);
        TutorialHands.SetInteractable(closeBtn, true);
        if (handTutClose.IsAlive()) handTutClose.SetActive(true);
        else handTutClose = TutorialHands.Place(closeBtn?.Transform, new Vector3(0, -180, 0));
        if (row.type == DecorType.Table) TutorialHomeDecorController.CompleteTutUnlockTable = true;
        if (row.type == DecorType.Sofa) TutorialHomeDecorController.CompleteTutUnlockSofa = true;
    }

    public void ReloadItem() => SetStateItem(isShopTab);

    /// <summary>Fetches the art of a row (with the overlay); the failures say so, a cancel says nothing.</summary>
    public static void FetchArt(DecorData row, Action onSuccess, Action<AssetBundleController.ErrorCode> onFail)
    {
        if (row.assetBundleContent is not { } content || AssetBundleController.Current is not { } packs)
        {
            onFail(AssetBundleController.ErrorCode.PackNotLoaded);
            return;
        }
        packs.DownloadOrCache<Sprite>(content, _ => onSuccess(), onFail, false);
    }

    internal static void ShowFetchError(AssetBundleController.ErrorCode code)
    {
        if (code == AssetBundleController.ErrorCode.UserCancelDownload) return;
        string key = code is AssetBundleController.ErrorCode.DownloadFail or AssetBundleController.ErrorCode.DownloadTimeout
            ? LocalizationKey.DECOR_DOWNLOAD_FAIL_SHORT : LocalizationKey.DECOR_CONNECT_FAIL_SHORT;
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(key));
    }

    /// <summary>After a purchase: the item is in the room, the shop moves on when the slot is sold out, the score goes up.</summary>
    internal void AfterPurchase(DecorData row)
    {
        if (!changeDecors.Contains(row.type)) changeDecors.Add(row.type);
        GameDecorController.Instance?.decorController?.UpdateRoom(row.type);
        InitState(row.type, false);
        GConnection.UpdateHappyScore(UseProfile.BirdHappyScore);
        RisingNotice.Show("+ " + row.scoreHappy, null, new Color(1f, 92f / 255f, 130f / 255f, 1f));
    }

    public void OnClickClose()
    {
        MusicManager.Instance?.PlayClickSound();
        // The slots bought into or changed in this visit send their hearts to the counter.
        foreach (var type in changeDecors) GameDecorController.Instance?.decorController?.ShowHeartDecor(type);
        changeDecors.Clear();
        DecorTutorial.OnShopClosed(this);
        Close();
    }

    // ---------------------------------------------------------------- layout

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<DecorShopBox>("DecorShopBox", LocalizationKey.DECOR_SHOP, PanelSize, closeButton: false);
        var body = parts.Body;
        box.closeBtn = CareBoxParts.CloseButton(parts.Panel);

        var slots = Enum.GetValues<DecorType>();
        for (int i = 0; i < slots.Length; i++)
        {
            int row = i / 10, col = i % 10;
            int inRow = row == 0 ? 10 : slots.Length - 10;
            var at = new Vector2(-(inRow - 1) * 44 + col * 88, 730 - row * 96);
            box.listTab.Add(DecorShopTab.Create(body, slots[i], at));
        }
        box.slotNameText = CareBoxParts.Label(body, "SlotName", 52, new Vector2(0, 560), new Vector2(800, 70));
        box.shopBtn = PopupLayout.StyledButton(body, "ShopTab", LocalizationKey.DECOR_FOR_SALE, ButtonStyle.Orange, new Vector2(-200, 470), new Vector2(360, 100));
        box.shopTabImage = box.shopBtn.GameObject.GetComponent<Image>();
        box.ownedBtn = PopupLayout.StyledButton(body, "OwnedTab", LocalizationKey.DECOR_OWNED, ButtonStyle.Grey, new Vector2(200, 470), new Vector2(360, 100));
        box.ownedTabImage = box.ownedBtn.GameObject.GetComponent<Image>();

        for (int i = 0; i < 9; i++)
        {
            var at = new Vector2(-290 + (i % 3) * 290, 240 - (i / 3) * 380);
            box.listItem.Add(DecorItem.Create(body, "Card" + i, at));
        }
        var soon = CareBoxParts.Label(body, "ComingSoon", 56, new Vector2(0, 0), new Vector2(800, 200));
        soon.Value = Localization.Get(LocalizationKey.COMING_SOON);
        soon.GameObject.AddComponent<UILocalize>().key = LocalizationKey.COMING_SOON;
        box.comingSoonText = soon;
        var blind = UiFactory.Image("BlindTut", body, null, new Color(0.1f, 0.06f, 0.02f, 0.55f));
        blind.RectTransform.Stretch();
        blind.RaycastTarget = true;
        blind.GameObject.SetActive(false);
        box.blindPanelTut = blind;
        return parts.Root;
    }
}

/// <summary>One slot's tab: the slot's basic picture on a plate.</summary>
public sealed class DecorShopTab : Component
{
    public DecorType type;
    public DecorShopBox? controller;
    public Image? background, tabIcon;
    public Button? selectBtn;
    public static readonly Color ActiveColor = Color.Hex("#F5A023"), DeactiveColor = Color.Hex("#E8D3B0");

    public static DecorShopTab Create(Transform parent, DecorType type, Vector2 at)
    {
        var bg = UiFactory.Image("Tab_" + type, parent, RoomArt.Round("tab", Color.White), DeactiveColor);
        bg.RectTransform.Place(at, new Vector2(84, 84));
        var icon = UiFactory.Image("Icon", bg.Transform, null);
        icon.RectTransform.Place(Vector2.Zero, new Vector2(64, 64));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var basic = DataContain.Current.decorationDatabase.GetDecorData(type, ConceptType.Basic);
        if (basic?.assetBundleContent is { } content) icon.GameObject.AddComponent<AB_ImageParse>().content = content;
        var tab = bg.GameObject.AddComponent<DecorShopTab>();
        tab.type = type;
        tab.background = bg;
        tab.tabIcon = icon;
        var b = bg.GameObject.AddComponent<Button>();
        b.Transition = SelectableTransition.Scale;
        b.TargetGraphic = bg;
        b.OnClick.AddListener(tab.Select);
        tab.selectBtn = b;
        return tab;
    }

    public void SetActive(bool on)
    {
        if (background.IsAlive()) background.Color = on ? ActiveColor : DeactiveColor;
        Transform.LocalScale = on ? new Vector3(1.12f, 1.12f, 1) : Vector3.One;
    }

    public void Select() => controller?.SetStateShop(type);
}

/// <summary>One item's card: its picture, happy score and prices, or, once owned, its select button or in-use mark.</summary>
public sealed class DecorItem : Component
{
    public DecorData? data;
    public DecorShopBox? controller;
    public Image? icon;
    public Text? scoreHappyText, coinText, gemText, nameText;
    public GameObject? scoreHappyObj, usedObj;
    public Button? buyCoinBtn, buyGemBtn, selectBtn;
    public bool hasOwned, hasUsed;

    public static DecorItem Create(Transform parent, string name, Vector2 at)
    {
        var card = UiFactory.Image(name, parent, GameArt.ShopCard());
        card.Type = ImageType.Sliced;
        card.RectTransform.Place(at, new Vector2(270, 360));
        var item = card.GameObject.AddComponent<DecorItem>();
        var icon = UiFactory.Image("Icon", card.Transform, null);
        icon.RectTransform.Place(new Vector2(0, 60), new Vector2(210, 180));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        item.icon = icon;
        item.nameText = CareBoxParts.Label(card.Transform, "Name", 28, new Vector2(0, -50), new Vector2(250, 40));
        var happy = UiFactory.Image("Happy", card.Transform, GameArt.Pill());
        happy.RectTransform.Place(new Vector2(60, 150), new Vector2(130, 50));
        happy.RaycastTarget = false;
        var heart = UiFactory.Image("Heart", happy.Transform, RoomArt.Heart());
        heart.RectTransform.Place(new Vector2(-40, 0), new Vector2(44, 44));
        item.scoreHappyText = UiFactory.Label("Score", happy.Transform, "", 30, Color.White);
        item.scoreHappyText.Font = GameFonts.Bold;
        item.scoreHappyText.RectTransform.Place(new Vector2(18, 0), new Vector2(80, 44));
        item.scoreHappyObj = happy.GameObject;
        item.buyCoinBtn = Price(card.Transform, "BuyCoin", ButtonStyle.Orange, GameArt.Coin(), out item.coinText);
        item.buyGemBtn = Price(card.Transform, "BuyGem", ButtonStyle.Blue, GameArt.Gem(), out item.gemText);
        item.selectBtn = PopupLayout.StyledButton(card.Transform, "Select", LocalizationKey.DECOR_USE, ButtonStyle.Green, new Vector2(0, -120), new Vector2(220, 90));
        var used = CareBoxParts.Label(card.Transform, "InUse", 36, new Vector2(0, -120), new Vector2(240, 80));
        used.Value = Localization.Get(LocalizationKey.DECOR_IN_USE);
        used.Color = Color.Hex("#2E9A44");
        used.GameObject.AddComponent<UILocalize>().key = LocalizationKey.DECOR_IN_USE;
        item.usedObj = used.GameObject;
        item.buyCoinBtn.OnClick.AddListener(item.OnClickBuyCoin);
        item.buyGemBtn.OnClick.AddListener(item.OnClickBuyGem);
        item.selectBtn.OnClick.AddListener(item.OnClickSelect);
        return item;
    }

    private static Button Price(Transform parent, string name, ButtonStyle style, Sprite currency, out Text text)
    {
        var img = UiFactory.Image(name, parent, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(new Vector2(0, -120), new Vector2(220, 90));
        var ic = UiFactory.Image("Icon", img.Transform, currency);
        ic.RectTransform.Place(new Vector2(-62, 0), new Vector2(52, 52));
        ic.RaycastTarget = false;
        text = UiFactory.Label("Price", img.Transform, "", 38, Color.White);
        text.Font = GameFonts.Bold;
        text.RectTransform.Place(new Vector2(24, 0), new Vector2(140, 60));
        var b = img.GameObject.AddComponent<Button>();
        b.Transition = SelectableTransition.Scale;
        b.TargetGraphic = img;
        return b;
    }

    public void Init(DecorData row, bool owned)
    {
        data = row;
        hasOwned = owned;
        GameObject.SetActive(true);
        hasUsed = DataContain.Current.decorationDatabase.HasUsed(row);
        ShowArt(icon, row, () => ReferenceEquals(data, row), "Decor shop", true);
        if (nameText.IsAlive()) nameText.Value = Localization.Get(LocalizationKey.DECOR_CONCEPT_PREFIX + row.conceptType.ToString().ToLowerInvariant());
        if (scoreHappyText.IsAlive()) scoreHappyText.Value = "+" + row.scoreHappy;
        if (coinText.IsAlive()) coinText.Value = StringFormatter.FormatNumberSIF(row.coin);
        if (gemText.IsAlive()) gemText.Value = StringFormatter.FormatNumberSIF(row.gem);
        bool gem = row.typeBuy == TypeBuy.Gem;
        if (buyGemBtn.IsAlive()) buyGemBtn.Interactable = true;
        scoreHappyObj?.SetActive(!owned);
        buyCoinBtn?.GameObject.SetActive(!owned && !gem);
        buyGemBtn?.GameObject.SetActive(!owned && gem);
        selectBtn?.GameObject.SetActive(owned && !hasUsed);
        usedObj?.SetActive(owned && hasUsed);
    }

    /// <summary>
    /// Clears the image and fills it with the row's art once fetched, unless the image has moved on to another row
    /// by then (<paramref name="stillWanted"/>); a picture that does not come is logged and the image stays clear.
    /// </summary>
    internal static void ShowArt(Image? icon, DecorData row, Func<bool> stillWanted, string who, bool minimise)
    {
        if (!icon.IsAlive()) return;
        icon.Sprite = null;
        icon.Color = new Color(1, 1, 1, 0);
        if (row.assetBundleContent is not { } content || AssetBundleController.Current is not { } packs) return;
        packs.DownloadOrCache<Sprite>(content, s =>
        {
            if (!icon.IsAlive() || !stillWanted()) return;
            icon.Sprite = s;
            icon.Color = Color.White;
        }, code => Log.Warning($"{who}: the picture of {row.name} did not load ({code})"), minimise);
    }

    public void OnClickBuyCoin() => Buy(false);
    public void OnClickBuyGem() => Buy(true);

    private void Buy(bool withGems)
    {
        MusicManager.Instance?.PlayClickSound();
        if (data is not { } row) return;
        var at = (withGems ? buyGemBtn : buyCoinBtn)?.Transform;
        DecorPurchase.Buy(row, withGems, (ok, fail) => DecorShopBox.FetchArt(row, ok, fail), (outcome, code) =>
        {
            switch (outcome)
            {
                case DecorPurchase.Outcome.NotEnough:
                    controller?.LessonPurchaseFailed();
                    RisingNotice.Show(Localization.Get(withGems ? LocalizationKey.DECOR_NEED_GEMS : LocalizationKey.DECOR_NEED_COINS), at);
                    CurrencyShopBox.Setup(withGems ? CurrencyType.Gem : CurrencyType.Coin).Show();
                    break;
                case DecorPurchase.Outcome.FetchFailed:
                    controller?.LessonPurchaseFailed();
                    if (code is { } c) DecorShopBox.ShowFetchError(c);
                    break;
                case DecorPurchase.Outcome.Bought:
                    controller?.AfterPurchase(row);
                    if (!withGems) controller?.HandleTut(this, row);
                    break;
            }
        });
    }

    public void OnClickSelect()
    {
        MusicManager.Instance?.PlayClickSound();
        if (data is not { } row) return;
        DecorShopBox.FetchArt(row, () =>
        {
            DataContain.Current.decorationDatabase.UpdateUsedDecorByType(row.type, row.conceptType);
            GameDecorController.Instance?.decorController?.UpdateRoom(row.type);
            if (controller is { } box)
            {
                if (!box.changeDecors.Contains(row.type)) box.changeDecors.Add(row.type);
                box.ReloadItem();
            }
        }, DecorShopBox.ShowFetchError);
    }
}
