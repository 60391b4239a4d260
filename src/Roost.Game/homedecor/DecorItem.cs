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

/// <summary>One item's card: its picture, happy score and prices, or, once owned, its select button or in-use mark.</summary>
public sealed class DecorItem : Component
{
    public DecorData? data;
    public DecorShopBox? controller;
    public Image? icon;
    public Text? scoreHappyText, coinText, gemText, nameText;
    public GameObject? scoreHappyObj, usedObj;
    public Button? buyCoinBtn, buyGemBtn, selectBtn;
    public bool hasOwned, hasUsed, hasBought;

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
        var b = AccountUi.ScaleButton(img.GameObject, img);
        return b;
    }

    /// <summary>The card for a row, for sale or owned; its three buttons get their actions anew.</summary>
    public void Init(DecorData row, DecorShopBox box, bool owned)
    {
        data = row;
        controller = box;
        hasOwned = owned;
        hasBought = false;
        foreach (var b in new[] { buyCoinBtn, buyGemBtn, selectBtn }) b?.OnClick.RemoveAllListeners();
        buyCoinBtn?.OnClick.AddListener(OnClickBuyCoin);
        buyGemBtn?.OnClick.AddListener(OnClickBuyGem);
        selectBtn?.OnClick.AddListener(OnClickSelect);
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.One;
        InitState();
    }

    /// <summary>
    /// The card's face: picture, name, happy score and price on a card for sale; the select button or the in-use mark
    /// on an owned one. A row has one price, so only its buy button shows.
    /// </summary>
    public void InitState()
    {
        if (data is not { } row) return;
        hasUsed = DataContain.Current.decorationDatabase.HasUsed(row);
        ShowArt(icon, row, () => ReferenceEquals(data, row), "Decor shop", true);
        if (nameText.IsAlive()) nameText.Value = Localization.Get(LocalizationKey.DECOR_CONCEPT_PREFIX + row.conceptType.ToString().ToLowerInvariant());
        if (scoreHappyText.IsAlive()) scoreHappyText.Value = "+" + row.scoreHappy;
        if (coinText.IsAlive()) coinText.Value = StringFormatter.FormatNumberSIF(row.coin);
        if (gemText.IsAlive()) gemText.Value = StringFormatter.FormatNumberSIF(row.gem);
        bool gem = row.typeBuy == TypeBuy.Gem;
        if (buyGemBtn.IsAlive()) buyGemBtn.Interactable = true;
        scoreHappyObj?.SetActive(!hasOwned);
        buyCoinBtn?.GameObject.SetActive(!hasOwned && !gem);
        buyGemBtn?.GameObject.SetActive(!hasOwned && gem);
        selectBtn?.GameObject.SetActive(hasOwned && !hasUsed);
        usedObj?.SetActive(hasOwned && hasUsed);
    }

    public void SetParent(Transform? parent)
    {
        if (parent is not null) Transform.SetParent(parent, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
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
        var lesson = controller?.decorShopItemController;
        DecorPurchase.Buy(row, withGems, (ok, fail) => DecorShopBox.FetchArt(row, ok, fail), (outcome, code) =>
        {
            switch (outcome)
            {
                case DecorPurchase.Outcome.NotEnough:
                    lesson?.LessonPurchaseFailed();
                    RisingNotice.Show(Localization.Get(withGems ? LocalizationKey.DECOR_NEED_GEMS : LocalizationKey.DECOR_NEED_COINS), at);
                    CurrencyShopBox.Setup(withGems ? CurrencyType.Gem : CurrencyType.Coin).Show();
                    break;
                case DecorPurchase.Outcome.FetchFailed:
                    lesson?.LessonPurchaseFailed();
                    if (code is { } c) DecorShopBox.ShowFetchError(c);
                    break;
                case DecorPurchase.Outcome.Bought:
                    hasBought = true;
                    HandleActionSelect(row, false);
                    controller?.AfterPurchase(row);
                    if (!withGems) HandleTut(row);
                    break;
            }
        });
    }

    public void OnClickSelect()
    {
        MusicManager.Instance?.PlayClickSound();
        if (data is { } row) HandleActionSelect(row, false);
    }

    /// <summary>The row becomes the slot's item in use (its art fetched first); the room shows it and every card refreshes.</summary>
    public void HandleActionSelect(DecorData row, bool isSync)
    {
        _ = isSync;
        var box = controller;
        DecorShopBox.FetchArt(row, () =>
        {
            DataContain.Current.decorationDatabase.UpdateUsedDecorByType(row.type, row.conceptType);
            GameDecorController.Instance?.decorController?.UpdateRoom(row.type);
            if (box is not null)
            {
                if (!box.changeDecors.Contains(row.type)) box.changeDecors.Add(row.type);
                box.decorShopItemController?.ReloadItem();
            }
        }, DecorShopBox.ShowFetchError);
    }

    /// <summary>
    /// After a coin purchase during the furniture lessons: the card goes, the hand moves to the close button, the stage
    /// is done. Only a purchase of the slot the lesson waits for does this; the card is hidden only while it still
    /// shows the bought item (the refreshed list may already show the next item on it).
    /// </summary>
    public void HandleTut(DecorData? bought = null)
    {
        var row = bought ?? data;
        var list = controller?.decorShopItemController;
        if (row is null || list is null || DecorTutorial.FurnitureDone || DecorTutorial.FurnitureStageSlot != row.type) return;
        if (ReferenceEquals(data, row)) GameObject.SetActive(false);
        TutorialHands.Hide(list.handTutTable);
        TutorialHands.Hide(list.handTutSofa);
        TutorialHands.SetInteractable(controller!.closeBtn, true);
        if (list.handTutClose.IsAlive()) list.handTutClose.SetActive(true);
        else list.handTutClose = TutorialHands.Place(controller.closeBtn?.Transform, new Vector3(0, -180, 0));
        if (row.type == DecorType.Table) TutorialHomeDecorController.CompleteTutUnlockTable = true;
        if (row.type == DecorType.Sofa) TutorialHomeDecorController.CompleteTutUnlockSofa = true;
    }
}
