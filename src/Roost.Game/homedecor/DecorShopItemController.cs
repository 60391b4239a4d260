using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The decor shop's list: the two header buttons (items for sale, items owned), one card per item from the card
/// pool, and the furniture lessons' blind and hands.
/// </summary>
public sealed class DecorShopItemController : Component
{
    public DecorItem? itemPrefab;
    public Button? shopBtn, ownedBtn;
    public Image? shopIcon, ownedIcon;
    public Text? shopText, ownedText, comingSoonText;
    public RectTransform? itemContainer;
    public bool isShopTab = true;
    public DecorShopBox? controller;
    /// <summary>The lessons' blind over the shop (the first card stands above it) and their hands.</summary>
    public Image? blindPanelTut, blindScrollTut;
    public GameObject? handTutTable, handTutSofa, handTutClose;
    /// <summary>The cards shown, in creation order.</summary>
    public List<DecorItem> listItem = new();
    private Tween? _tutPending;

    public static readonly Color ActiveTextColor = Color.White, DeactiveTextColor = Color.Hex("#7A5A3A");

    private static DecorationDatabase Catalog => DataContain.Current.decorationDatabase;

    public void Init(DecorShopBox box)
    {
        controller = box;
        shopBtn?.OnClick.AddListener(OnClickShop);
        ownedBtn?.OnClick.AddListener(OnClickOwned);
    }

    /// <summary>The sale list (the owned one when the slot has nothing for sale).</summary>
    public void InitState() => SetStateItem(true);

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
        isShopTab = shop && controller is not null && Catalog.HasShopDecor(controller.currentType);
        SetHeaderTab();
        LoadItem();
    }

    /// <summary>The header: the side shown in its active look, the other in its inactive one.</summary>
    public void SetHeaderTab()
    {
        if (shopIcon.IsAlive()) shopIcon.Sprite = GameArt.Button(isShopTab ? ButtonStyle.Orange : ButtonStyle.Grey);
        if (ownedIcon.IsAlive()) ownedIcon.Sprite = GameArt.Button(isShopTab ? ButtonStyle.Grey : ButtonStyle.Orange);
        if (shopText.IsAlive()) shopText.Color = isShopTab ? ActiveTextColor : DeactiveTextColor;
        if (ownedText.IsAlive()) ownedText.Color = isShopTab ? DeactiveTextColor : ActiveTextColor;
    }

    public void LoadItem()
    {
        ClearShop();
        if (isShopTab) LoadShopItem();
        else LoadOwnedItem();
    }

    /// <summary>Every card back to its pool.</summary>
    public void ClearShop()
    {
        foreach (var card in listItem)
            if (card.IsAlive()) SimplePool2.Despawn(card.GameObject);
        listItem.Clear();
    }

    /// <summary>One card per item for sale of the slot, in catalog order; the lessons look 0.2 s later.</summary>
    public void LoadShopItem()
    {
        if (controller is null) return;
        var rows = Catalog.GetListShopDecorData(controller.currentType);
        if (comingSoonText.IsAlive()) comingSoonText.GameObject.SetActive(rows.Count == 0);
        for (int i = 0; i < rows.Count; i++) Place(Spawn(rows[i], false), i);
        _tutPending?.Kill();
        _tutPending = Tweens.Delay(0.2f, TutHomDecor).SetUnscaled();
    }

    /// <summary>One card per owned item of the slot, in the order they were added; the item in use first.</summary>
    public void LoadOwnedItem()
    {
        if (controller is null) return;
        if (comingSoonText.IsAlive()) comingSoonText.GameObject.SetActive(false);
        var rows = Catalog.GetListOwnedDecorData(controller.currentType).Where(r => r is not null).Select(r => r!).ToList();
        int used = rows.FindIndex(r => Catalog.HasUsed(r));
        if (used > 0)
        {
            var u = rows[used];
            rows.RemoveAt(used);
            rows.Insert(0, u);
        }
        for (int i = 0; i < rows.Count; i++) Place(Spawn(rows[i], true), i);
    }

    private DecorItem? Spawn(DecorData row, bool owned)
    {
        if (itemPrefab is null || controller is null) return null;
        var go = SimplePool2.Spawn(itemPrefab.GameObject);
        var card = go.GetComponent<DecorItem>()!;
        card.SetParent(itemContainer);
        card.Init(row, controller, owned);
        listItem.Add(card);
        return card;
    }

    /// <summary>Card i: its place in the grid of three columns and its sibling position.</summary>
    private void Place(DecorItem? card, int index)
    {
        if (card is null) return;
        card.RectTransform.AnchoredPosition = new Vector2(-290 + (index % 3) * 290, 240 - (index / 3) * 380);
        card.Transform.SetSiblingIndex(index);
    }

    /// <summary>Every card again (after a selection).</summary>
    public void ReloadItem() => SetStateItem(isShopTab);

    // ---------------------------------------------------------------- the furniture lessons

    /// <summary>
    /// The furniture lessons, a moment after a sale list shows: a blind over the shop, the first card above it with
    /// its coin price only, and a hand on it (the table's first, then the sofa's); the close button waits for the
    /// purchase, unless the player could not pay for it. Only the slot the lesson waits for runs it; any other shop
    /// (another slot, another stage) is a plain shop whose close button works.
    /// </summary>
    public void TutHomDecor()
    {
        _tutPending = null;
        if (!this.IsAlive() || controller is not { } box) return;
        if (TutorialHomeDecorController.CompleteTutRankHappyScore)
        {
            ShowBlind(false);
            TutorialHands.Hide(handTutClose);
            foreach (var tab in box.decorShopTabController?.listTab ?? []) TutorialHands.SetInteractable(tab.selectBtn, true);
            return;
        }
        if (DecorTutorial.FurnitureDone) return;
        var card = listItem.Count > 0 && listItem[0].GameObject.ActiveSelf ? listItem[0] : null;
        if (DecorTutorial.FurnitureStageSlot != box.currentType || !isShopTab || card is null)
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
            TutorialHands.SetInteractable(box.closeBtn, !affordable);
        }
        else if (handTutSofa is null && !TutorialHands.IsShown(handTutTable) && !TutorialHands.IsShown(handTutClose))
        {
            handTutSofa = TutorialHands.Place(card.buyCoinBtn?.Transform, lift: new Vector2(60, -20));
            TutorialHands.SetInteractable(box.closeBtn, !affordable);
        }
        else if (TutorialHands.IsShown(handTutTable) || TutorialHands.IsShown(handTutSofa))
        {
            TutorialHands.SetInteractable(box.closeBtn, !affordable);
        }
    }

    /// <summary>No lesson in this shop: no blind, no hand on a card, and the close button works.</summary>
    private void EndLessonHere()
    {
        ShowBlind(false);
        TutorialHands.Hide(handTutTable);
        TutorialHands.Hide(handTutSofa);
        TutorialHands.SetInteractable(controller?.closeBtn, true);
    }

    /// <summary>A lesson purchase that did not happen (too few coins, the art did not come): the player may leave.</summary>
    internal void LessonPurchaseFailed() => TutorialHands.SetInteractable(controller?.closeBtn, true);

    public void ShowBlind(bool on)
    {
        foreach (var blind in new[] { blindPanelTut, blindScrollTut })
        {
            if (!blind.IsAlive()) continue;
            blind.GameObject.SetActive(on);
            if (on) blind.Transform.SetAsLastSibling();
        }
    }

    protected override void OnDisable()
    {
        _tutPending?.Kill();
        _tutPending = null;
    }

    internal static DecorShopItemController Build(GameObject host, Transform body)
    {
        var list = host.AddComponent<DecorShopItemController>();
        list.shopBtn = PopupLayout.StyledButton(body, "ShopTab", LocalizationKey.DECOR_FOR_SALE, ButtonStyle.Orange, new Vector2(-200, 470), new Vector2(360, 100));
        list.shopIcon = list.shopBtn.GameObject.GetComponent<Image>();
        list.shopText = list.shopBtn.GameObject.GetComponentInChildren<Text>();
        list.ownedBtn = PopupLayout.StyledButton(body, "OwnedTab", LocalizationKey.DECOR_OWNED, ButtonStyle.Grey, new Vector2(200, 470), new Vector2(360, 100));
        list.ownedIcon = list.ownedBtn.GameObject.GetComponent<Image>();
        list.ownedText = list.ownedBtn.GameObject.GetComponentInChildren<Text>();
        var container = GameObject.CreateUI("Items", body).RectTransform!;
        container.Stretch();
        list.itemContainer = container;
        var template = DecorItem.Create(body, "Card", Vector2.Zero);
        template.GameObject.SetActive(false);
        list.itemPrefab = template;
        var soon = CareBoxParts.Label(body, "ComingSoon", 56, new Vector2(0, 0), new Vector2(800, 200));
        soon.Value = Localization.Get(LocalizationKey.COMING_SOON);
        soon.GameObject.AddComponent<UILocalize>().key = LocalizationKey.COMING_SOON;
        list.comingSoonText = soon;
        // The blind covers the list; the lesson's card is lifted into the list above it.
        var blind = UiFactory.Image("BlindTut", container, null, new Color(0.1f, 0.06f, 0.02f, 0.55f));
        blind.RectTransform.Stretch();
        blind.RaycastTarget = true;
        blind.GameObject.SetActive(false);
        list.blindScrollTut = blind;
        var headerBlind = UiFactory.Image("BlindPanelTut", body, null, new Color(0.1f, 0.06f, 0.02f, 0.55f));
        headerBlind.RectTransform.Place(new Vector2(0, 600), new Vector2(1000, 300));
        headerBlind.RaycastTarget = true;
        headerBlind.GameObject.SetActive(false);
        list.blindPanelTut = headerBlind;
        return list;
    }
}
