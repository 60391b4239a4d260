using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services.Store;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The desktop store's purchase dialog: the pack's picture, the store's title and price of the product, a line
/// saying that this is a test purchase and nothing is charged, and Buy / Cancel. It draws over every popup and
/// lives across scene loads, so a scene change cannot swallow its answer; it answers exactly once (a dialog
/// destroyed unanswered counts as Cancel).
/// </summary>
public sealed class PurchaseDialog : Component
{
    public const string ObjectName = "PurchaseDialog";
    public const string BuyButtonName = "PurchaseDialogBuy";
    public const string CancelButtonName = "PurchaseDialogCancel";
    public const int SortingOrder = 300;

    private static readonly Vector2 PanelSize = new(860, 1000);
    private static PurchasePresenter? _presenter;

    static PurchaseDialog()
    {
        Engine.Created += _ => _presenter = null;
    }

    /// <summary>The presenter the local store asks through.</summary>
    public static IPurchasePresenter Presenter => _presenter ??= new PurchasePresenter();

    private Action? _onBuy, _onCancel;

    /// <summary>The product this dialog offers.</summary>
    public StoreProduct? Product { get; private set; }

    /// <summary>The open dialog, or null.</summary>
    public static PurchaseDialog? Current { get; private set; }

    internal static PurchaseDialog Open(StoreProduct product, Action onBuy, Action onCancel)
    {
        if (Current.IsAlive()) Current.Answer(false);
        var parts = PopupLayout.Build(ObjectName, LocalizationKey.PURCHASE_TITLE, PanelSize, closeButton: false);
        var canvas = parts.Canvas;
        canvas.SortingLayerName = "Top";
        canvas.SortingOrder = SortingOrder;
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        DontDestroyOnLoad(parts.Root);

        var body = parts.Body;
        var glow = UiFactory.Image("Glow", body, Progression.RewardArt.Glow(), new Color(1f, 0.9f, 0.55f, 0.8f));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0, 230), new Vector2(380, 380));
        var pack = PackOf(product.Id);
        var icon = UiFactory.Image("ProductIcon", body, IconOf(pack));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 230), new Vector2(260, 260));
        // A bird skin is shown worn by its bird, standing where the picture would be.
        if (BirdOf(pack) is { } bird) ShopUi.WornBird(icon, bird.birdSkin, -110, 70f);

        var title = UiFactory.Label("ProductTitle", body, TitleOf(product), 56, PopupLayout.BodyTextColor);
        title.Font = GameFonts.Bold;
        title.BestFit = true;
        title.MinSize = 28;
        title.RectTransform.Place(new Vector2(0, 40), new Vector2(700, 90));

        var price = UiFactory.Label("ProductPrice", body, product.LocalizedPriceString, 84, Color.Hex("#2E8B3A"));
        price.Font = GameFonts.Bold;
        price.OutlineColor = Color.White;
        price.OutlineWidth = 4;
        price.RectTransform.Place(new Vector2(0, -70), new Vector2(600, 120));

        var note = UiFactory.Label("TestNote", body, Localization.Get(LocalizationKey.PURCHASE_TEST_NOTE), 38, Color.Hex("#8A5A3A"));
        note.Wrap = true;
        note.RectTransform.Place(new Vector2(0, -175), new Vector2(700, 100));
        note.GameObject.AddComponent<UILocalize>().key = LocalizationKey.PURCHASE_TEST_NOTE;

        var cancel = PopupLayout.BodyButton(parts, CancelButtonName, LocalizationKey.CANCEL, ButtonStyle.Grey, new Vector2(-185, -320), new Vector2(330, 140));
        var buy = PopupLayout.BodyButton(parts, BuyButtonName, LocalizationKey.BUY, ButtonStyle.Green, new Vector2(185, -320), new Vector2(330, 140));

        var dialog = parts.Root.AddComponent<PurchaseDialog>();
        dialog.Product = product;
        dialog._onBuy = onBuy;
        dialog._onCancel = onCancel;
        buy.OnClick.AddListener(() => dialog.Answer(true));
        cancel.OnClick.AddListener(() => dialog.Answer(false));
        parts.Root.SetActive(true);
        parts.Panel.LocalScale = new Vector3(0.85f, 0.85f, 1);
        parts.Panel.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(parts.Panel);
        Current = dialog;
        return dialog;
    }

    private static IAPPack? PackOf(string productId)
    {
        try { return DataContain.Current.iapDatabase.lstPacksInapp.FirstOrDefault(p => p is not null && p.MatchesProduct(productId)); }
        catch (Exception ex)
        {
            Log.Warning("Purchase dialog: no pack for " + productId + " (" + ex.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// The picture of the pack a product grants: its own, else for a pack of one skin, house or theme that skin's
    /// picture, else the pack kind's; a gem only for a product no pack grants.
    /// </summary>
    public static Sprite IconOf(IAPPack? pack)
    {
        if (pack is null) return GameArt.Gem();
        if (pack.Icon is { } own) return own;
        if (pack.itemsResult.Count == 1 && pack.itemsResult.Keys.First() is var kind && IsSkinKind(kind)) return ShopUi.GiftIcon(kind) ?? ShopArt.PackArt(pack.type);
        return ShopArt.PackArt(pack.type);
    }

    /// <summary>The bird skin row a pack of one bird skin grants, or null.</summary>
    public static BirdSkinData? BirdOf(IAPPack? pack) =>
        pack is { itemsResult.Count: 1 } ? DataContain.Current.birdSkinDatabase.GetBirdSkinData(pack.itemsResult.Keys.First()) : null;

    private static bool IsSkinKind(GiftKind kind)
    {
        var data = DataContain.Current;
        return data.birdSkinDatabase.GetBirdSkinData(kind) is not null || data.branchSkinDatabase.GetBranchSkinData(kind) is not null
            || data.themeSkinDatabase.GetThemeData(kind) is not null;
    }

    // A pack of one currency is named by its amount in the player's language; any other by the store's title.
    private static string TitleOf(StoreProduct product)
    {
        if (PackOf(product.Id)?.itemsResult is { Count: 1 } items)
        {
            var (kind, amount) = items.First();
            string? name = kind.Type == GiftType.Gem ? Localization.Get(LocalizationKey.GEMS) : kind.Type == GiftType.Coin ? Localization.Get(LocalizationKey.COINS) : null;
            if (name is not null) return amount.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture) + " " + name;
        }
        return product.Title;
    }

    /// <summary>The player's answer: the dialog goes, then the store hears it (once).</summary>
    public void Answer(bool buy)
    {
        var answer = buy ? _onBuy : _onCancel;
        _onBuy = _onCancel = null;
        if (answer is null) return;
        MusicManager.Instance?.PlayClickSound();
        if (ReferenceEquals(Current, this)) Current = null;
        if (!GameObject.IsDestroyed) Destroy(GameObject);
        answer();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        var cancel = _onCancel;
        _onBuy = _onCancel = null;
        cancel?.Invoke();
    }

    private sealed class PurchasePresenter : IPurchasePresenter
    {
        public void ShowPurchase(StoreProduct product, Action onBuy, Action onCancel) => Open(product, onBuy, onCancel);
    }
}
