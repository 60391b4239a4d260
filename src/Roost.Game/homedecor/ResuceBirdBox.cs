/*
 * Offers to cure a bird for coins or gems and shows the result in the same popup. Setup stores the
 * opening panel and calls InitState, which stages the bird and looks up both prices; a price
 * button then goes through Rescue, which either opens the currency shop or hands the payment to
 * the bird's HandleActionResuce. Its callback swaps the price buttons for OK, and closing by
 * either button resets the panel's recorded state. The prices, the bird and the panel are fields
 * shared by these steps, so InitState must run before a button is pressed.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The rescue popup: the price of curing the bird by its star, in coins and in gems.</summary>
public sealed class ResuceBirdBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/ResuceBirdBox";
    private static readonly Vector2 PanelSize = new(900, 1000);

    public static ResuceBirdBox? instance;

    public BirdAction? birdAction;
    public int idBird;
    public Button? closeBtn, btnResuceByCoin, btnResuceByGem, okeBtn;
    public RectTransform? postBird;
    public Text? tvCoin, tvGem;
    public int coin, gem;
    public BirdHomeDecor? birdHomeDecor;
    /// <summary>The bird panel that opened the popup.</summary>
    public BirdShopBox? controller;
    /// <summary>The line under the bird: what a cure does, then that it is done.</summary>
    public Text? tvHint;

    static ResuceBirdBox()
    {
        // A newly created engine drops the static reference, so a box of an earlier engine is not
        // reached through it.
        Engine.Created += _ => instance = null;
    }

    public static ResuceBirdBox Setup(BirdShopBox? param, int id, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<ResuceBirdBox>(ResourcePath, BuildResource, b => b.HandleActionButton());
        instance = box;
        box.controller = param;
        box.InitState(id);
        return box;
    }

    /// <summary>
    /// Clears each button before adding its action, so a repeated call still leaves one action per
    /// button and one press pays once.
    /// </summary>
    public void HandleActionButton()
    {
        btnResuceByCoin?.OnClick.RemoveAllListeners();
        btnResuceByGem?.OnClick.RemoveAllListeners();
        closeBtn?.OnClick.RemoveAllListeners();
        okeBtn?.OnClick.RemoveAllListeners();
        btnResuceByCoin?.OnClick.AddListener(HandleResuceByCoin);
        btnResuceByGem?.OnClick.AddListener(HandleResuceByGem);
        closeBtn?.OnClick.AddListener(CloseAndRedraw);
        okeBtn?.OnClick.AddListener(CloseAndRedraw);
    }

    public void InitState(int id)
    {
        idBird = id;
        // Undoes the end state of an earlier rescue, in which the price buttons are hidden and OK
        // is shown.
        foreach (var b in new[] { btnResuceByCoin, btnResuceByGem }) if (b.IsAlive()) b.GameObject.SetActive(true);
        if (okeBtn.IsAlive()) okeBtn.GameObject.SetActive(false);
        birdHomeDecor = BirdHomeDecorController.Current?.DataBirdHomeDecor(id);
        birdAction = CareBoxParts.Stage(postBird, birdAction, id, 1.3f);
        birdAction?.HandelActionBirdLoop(CareBoxParts.LoopOf(birdHomeDecor?.State ?? StateType.Normal));
        // The price row is chosen by the bird's current star. Without a bird, its data or a
        // matching row, both amounts become 0.
        var row = birdHomeDecor?.birdHomeDecorData is { } data ? data.resuceBirData.GetResuceBirData(data.CurrentStar) : null;
        coin = row?.coin ?? 0;
        gem = row?.gem ?? 0;
        if (tvCoin.IsAlive()) tvCoin.Value = StringFormatter.FormatNumberSIF(coin);
        if (tvGem.IsAlive()) tvGem.Value = StringFormatter.FormatNumberSIF(gem);
        if (tvHint.IsAlive()) tvHint.Value = Localization.Get(LocalizationKey.CARE_RESCUE_HINT);
    }

    /// <summary>
    /// The balance is read at the press, not when the popup opened, so currency bought in between
    /// counts.
    /// </summary>
    public void HandleResuceByCoin() => Rescue(TypeBuy.Coin, coin, UseProfile.Coin, CurrencyType.Coin);
    public void HandleResuceByGem() => Rescue(TypeBuy.Gem, gem, UseProfile.Gem, CurrencyType.Gem);

    private void Rescue(TypeBuy how, int price, int balance, CurrencyType shop)
    {
        MusicManager.Instance?.PlayClickSound();
        if (birdHomeDecor is null) return;
        // A balance equal to the price is enough: at a price of 500, 499 opens the shop for that
        // currency and 500 goes on.
        if (balance < price)
        {
            CurrencyShopBox.Setup(shop).Show();
            return;
        }
        string currency = how == TypeBuy.Coin ? "coin" : "gem";
        // The popup changes only inside this callback, so the price buttons and the hint stay as
        // they are until it is called.
        birdHomeDecor.HandleActionResuce(() =>
        {
            birdAction?.HandelActionBirdLoop(CareBirdAnimations.Healthy);
            controller?.birdShopController?.prefabBird2?.HandelActionBird(CareBirdAnimations.Idle, CareBirdAnimations.Idle);
            foreach (var b in new[] { btnResuceByCoin, btnResuceByGem }) if (b.IsAlive()) b.GameObject.SetActive(false);
            if (okeBtn.IsAlive()) okeBtn.GameObject.SetActive(true);
            if (tvHint.IsAlive()) tvHint.Value = Localization.Get(HomeDecorText.RESCUE_DONE);
            // Comes last and catches its own errors, so a failed log entry cannot undo or
            // interrupt the finished rescue.
            try { DWHLog.Log.ResourceLog(UseProfile.CurrentLevel, FlowType.Sink, "birdcare", "birdcare_curing", currency, price); }
            catch (Exception ex) { Log.Error("Rescue resource log failed: " + ex.Message); }
        }, how, price);
    }

    private void CloseAndRedraw()
    {
        // Reset before Close, so code that runs during the closing already finds None.
        if (controller?.birdShopController is { } panel) panel.currentState = StateType.None;
        Close();
        MusicManager.Instance?.PlayClickSound();
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<ResuceBirdBox>("ResuceBirdBox", LocalizationKey.CARE_RESCUE_TITLE, PanelSize, closeButton: true);
        box.closeBtn = parts.CloseButton;
        var post = GameObject.CreateUI("PostBird", parts.Body).RectTransform!;
        post.Place(new Vector2(0, 20), new Vector2(400, 400));
        box.postBird = post;
        // (1000 - 170) / 2 is 415, so y is -415 + 90 = -325, and the prices sit at -195. OK lies
        // in the same row and overlaps both price buttons, which is why they are shown in turn.
        float y = -(PanelSize.Y - 170) / 2 + 90;
        box.btnResuceByCoin = PopupLayout.BodyButton(parts, "CoinButton", LocalizationKey.CARE_RESCUE, ButtonStyle.Orange, new Vector2(-190, y), new Vector2(340, 150));
        box.btnResuceByGem = PopupLayout.BodyButton(parts, "GemButton", LocalizationKey.CARE_RESCUE, ButtonStyle.Blue, new Vector2(190, y), new Vector2(340, 150));
        box.okeBtn = PopupLayout.BodyButton(parts, "OkButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, y));
        (box.tvCoin, _) = Price(parts.Body, "Coin", GameArt.Coin(), new Vector2(-190, y + 130));
        (box.tvGem, _) = Price(parts.Body, "Gem", GameArt.Gem(), new Vector2(190, y + 130));
        var hint = PopupLayout.BodyText(parts, LocalizationKey.CARE_RESCUE_HINT, 44);
        hint.RectTransform.Place(new Vector2(0, -110), new Vector2(780, 120));
        // InitState and Rescue write this text themselves; a localizing component left here could
        // put the first hint back over the done message.
        if (hint.GameObject.GetComponent<UILocalize>() is { } localize) EngineObject.Destroy(localize);
        box.tvHint = hint;
        return parts.Root;
    }

    /// <summary>
    /// Sets the icon 70 left of the point and the amount 40 right of it: for coins at x = -190,
    /// that is -260 and -150.
    /// </summary>
    private static (Text, Image) Price(Transform parent, string name, Sprite icon, Vector2 at)
    {
        var img = UiFactory.Image(name + "Icon", parent, icon);
        img.RectTransform.Place(at + new Vector2(-70, 0), new Vector2(80, 80));
        var text = CareBoxParts.Label(parent, name + "Price", 54, at + new Vector2(40, 0), new Vector2(180, 80));
        return (text, img);
    }
}
