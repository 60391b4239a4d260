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
/// The decor shop: one tab per slot (<see cref="DecorShopTabController"/>), the slot's items for sale or owned with
/// one card per item (<see cref="DecorShopItemController"/>). Buying pays, adds the happy score, and places the item
/// in the room at once.
/// </summary>
public sealed class DecorShopBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/HomeDecor/DecorShopBox";
    public static readonly Vector2 PanelSize = new(1000, 1760);

    public static DecorShopBox? instance;

    public DecorShopTabController? decorShopTabController;
    public DecorShopItemController? decorShopItemController;
    public Button? closeBtn;
    public DecorType currentType;
    /// <summary>The slots bought into or changed in this visit: their objects send hearts to the counter on closing.</summary>
    public List<DecorType> changeDecors = new();
    public Text? slotNameText;

    static DecorShopBox()
    {
        Engine.Created += _ => instance = null;
    }

    private static DecorationDatabase Catalog => DataContain.Current.decorationDatabase;

    /// <summary>The cards shown (the list's).</summary>
    public List<DecorItem> listItem => decorShopItemController?.listItem ?? [];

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
        changeDecors = new();
        closeBtn?.OnClick.AddListener(OnClickClose);
        decorShopItemController?.Init(this);
        decorShopTabController?.Init(this);
    }

    /// <summary>The slot shown (a slot not fixed moves on to the first slot with items for sale), its tab, its sale list.</summary>
    public void InitState(DecorType type, bool fixedType)
    {
        currentType = fixedType ? type : Catalog.GetPrioryType(type);
        if (slotNameText.IsAlive()) slotNameText.Value = Localization.Get(LocalizationKey.DECOR_SLOT_PREFIX + currentType.ToString().ToLowerInvariant());
        decorShopTabController?.InitState();
        decorShopItemController?.SetStateItem(true);
    }

    /// <summary>A tab chosen: its slot on the sale side.</summary>
    public void SetStateShop(DecorType type)
    {
        MusicManager.Instance?.PlayClickSound();
        currentType = type;
        if (slotNameText.IsAlive()) slotNameText.Value = Localization.Get(LocalizationKey.DECOR_SLOT_PREFIX + currentType.ToString().ToLowerInvariant());
        decorShopTabController?.InitState();
        decorShopItemController?.SetStateItem(true);
    }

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
        box.decorShopTabController = DecorShopTabController.Build(box.GameObject, body);
        box.slotNameText = CareBoxParts.Label(body, "SlotName", 52, new Vector2(0, 560), new Vector2(800, 70));
        box.decorShopItemController = DecorShopItemController.Build(box.GameObject, body);
        return parts.Root;
    }
}
