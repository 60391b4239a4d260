using System.Globalization;
using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>One bird of the panel's list: its icon and stars, or greyed with a lock and what unlocks it.</summary>
public sealed class BirdSelectionItem : Component
{
    public static readonly Color LockedButton = new(115f / 255f, 115f / 255f, 115f / 255f, 1), LockedIcon = new(195f / 255f, 195f / 255f, 195f / 255f, 1);

    public int id;
    public BirdHomeDecorData? data;
    public BirdHomeDecor? birdHomeDecor;
    public BirdShopBox? controller;
    public Button? selectButton;
    public Image? icon, bg, outlineObj, lockIcon;
    public GameObject? starOffObj, starOnObj;
    public List<Image> stars = new();
    public Text? tvUnlock;
    public GameObject? unlockBand;
    public GameObject? warningPrefab;
    /// <summary>The price label of a bird sold for money.</summary>
    public string priceIap = "";
    public bool wasInit;
    private Action? _action;

    public void Init(BirdShopBox box, BirdHomeDecorData record, BirdHomeDecor? live)
    {
        controller = box;
        data = record;
        id = record.id;
        birdHomeDecor = live;
        wasInit = true;
        selectButton?.OnClick.RemoveAllListeners();
        selectButton?.OnClick.AddListener(() => _action?.Invoke());
    }

    /// <summary>Stars and, for a bird sold for money, its price.</summary>
    public void InitState()
    {
        SetStar();
        GetPrice();
    }

    /// <summary>Open look: no lock, no stars on, no outline, the bird's icon, the button's action a plain choice.</summary>
    public void SetActive()
    {
        if (lockIcon.IsAlive()) lockIcon.GameObject.SetActive(false);
        _action = Select;
        foreach (var s in stars) s.Color = new Color(0.3f, 0.25f, 0.2f, 0.35f);
        if (outlineObj.IsAlive()) outlineObj.GameObject.SetActive(false);
        if (bg.IsAlive()) bg.Color = Color.White;
        if (icon.IsAlive()) icon.Color = Color.White;
        if (tvUnlock.IsAlive()) tvUnlock.Value = "";
        unlockBand?.SetActive(false);
    }

    /// <summary>The stat block shows and the first stars of the bird's star are on.</summary>
    public void SetStar()
    {
        if (data is null) return;
        bool owned = BirdHomeDecorController.Current?.HasOwnedBird(id) ?? false;
        for (int i = 0; i < stars.Count; i++)
        {
            stars[i].GameObject.SetActive(owned);
            stars[i].Color = i < data.CurrentStar ? Color.White : new Color(0.3f, 0.25f, 0.2f, 0.35f);
        }
    }

    /// <summary>
    /// A bird not in the roster: greyed, locked, and its text says what unlocks it: the level it joins at for a free
    /// bird (the level after its unlock level), "Buy to Unlock" for one sold for money.
    /// </summary>
    public void NotUnlock()
    {
        if (data is null) return;
        if (bg.IsAlive()) bg.Color = LockedButton;
        if (icon.IsAlive()) icon.Color = LockedIcon;
        _action = ShowCanNotUnlock;
        if (lockIcon.IsAlive()) lockIcon.GameObject.SetActive(true);
        foreach (var s in stars) s.GameObject.SetActive(false);
        if (!tvUnlock.IsAlive()) return;
        unlockBand?.SetActive(true);
        if (data.typeBuy == TypeBuy.Free) tvUnlock.Value = Localization.Format(HomeDecorText.UNLOCK_AT_LEVEL, JoinLevel(data).ToString(CultureInfo.CurrentCulture));
        else if (data.typeBuy == TypeBuy.Inapp) tvUnlock.Value = Localization.Get(HomeDecorText.BUY_TO_UNLOCK);
    }

    /// <summary>The campaign level a free bird joins the roster at: its unlock level passed.</summary>
    public static int JoinLevel(BirdHomeDecorData bird) => Counters.Add(bird.levelUnlock, 1);

    /// <summary>An owned bird chosen: only its outline on, and the panel shows it.</summary>
    public void Select()
    {
        MusicManager.Instance?.PlayClickSound();
        if (data is null || controller is null) return;
        controller.shopView?.OffOutLineAllButton();
        if (outlineObj.IsAlive()) outlineObj.GameObject.SetActive(true);
        controller.Choose(data);
    }

    public void DeSelect()
    {
        if (outlineObj.IsAlive()) outlineObj.GameObject.SetActive(false);
    }

    /// <summary>A locked bird chosen: the panel shows it with no care actions (a bird sold for money: its buy button).</summary>
    public void ShowCanNotUnlock()
    {
        Select();
        controller?.birdShopController?.ShowLocked(data);
    }

    /// <summary>The label of the buy button for the birds sold for money.</summary>
    public void GetPrice()
    {
        if (data is null || data.typeBuy != TypeBuy.Inapp || BirdPanelRules.ProductOf(data) is not { } product) return;
        priceIap = GameController.Instance?.iapController?.GetPrice(product) ?? "?";
    }

    public void SetParent(Transform parent)
    {
        Transform.SetParent(parent, false);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>The warning mark shows while the bird in the roster needs care.</summary>
    protected override void Update()
    {
        if (!warningPrefab.IsAlive()) return;
        var live = BirdHomeDecorController.Current?.DataBirdHomeDecor(id);
        bool warn = live is not null && (BirdHomeDecorController.Current?.HasOwnedBird(id) ?? false) && live.State is StateType.Weakness or StateType.Sick;
        if (warningPrefab!.ActiveSelf != warn) warningPrefab.SetActive(warn);
    }

    /// <summary>One cell of the list, laid out.</summary>
    public static BirdSelectionItem Create(Transform parent, BirdHomeDecorData data, Vector2 at)
    {
        var bg = UiFactory.Image("Bird_" + data.id, parent, RoomArt.Round("cell", Color.Hex("#FFF4DC")));
        bg.RectTransform.Place(at, new Vector2(130, 130));
        var item = bg.GameObject.AddComponent<BirdSelectionItem>();
        item.id = data.id;
        item.data = data;
        item.bg = bg;
        var outline = UiFactory.Image("Outline", bg.Transform, RoomArt.Round("outline", Color.Hex("#49B65A")), new Color(1, 1, 1, 0.9f));
        outline.RectTransform.Place(Vector2.Zero, new Vector2(146, 146));
        outline.RaycastTarget = false;
        outline.Transform.SetAsFirstSibling();
        item.outlineObj = outline;
        var icon = UiFactory.Image("Icon", bg.Transform, null);
        icon.RectTransform.Place(new Vector2(0, 6), new Vector2(104, 104));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        if (data.icon is not null) icon.GameObject.AddComponent<AB_ImageParse>().content = data.icon;
        item.icon = icon;
        var starRow = GameObject.CreateUI("Stars", bg.Transform).RectTransform!;
        starRow.Place(new Vector2(0, -58), new Vector2(120, 30));
        item.starOnObj = starRow.GameObject;
        for (int i = 0; i < Constants.MAX_STAR_BIRD_HOME_DECOR; i++)
        {
            var s = UiFactory.Image("Star" + i, starRow, GameArt.Star());
            s.RectTransform.Place(new Vector2(-44 + i * 22, 0), new Vector2(26, 26));
            s.RaycastTarget = false;
            item.stars.Add(s);
        }
        var lockImg = UiFactory.Image("Lock", bg.Transform, PanelArt.Lock());
        lockImg.RectTransform.Place(new Vector2(40, 40), new Vector2(54, 54));
        lockImg.RaycastTarget = false;
        item.lockIcon = lockImg;
        // What unlocks a locked bird, on a dark band across the cell's foot.
        var band = UiFactory.Image("UnlockBand", bg.Transform, GameArt.Pill(), new Color(0.2f, 0.13f, 0.08f, 0.85f));
        band.Type = ImageType.Sliced;
        band.RectTransform.Place(new Vector2(0, -40), new Vector2(128, 50));
        band.RaycastTarget = false;
        var unlock = UiFactory.Label("Unlock", band.Transform, "", 19, Color.White);
        unlock.Font = GameFonts.Bold;
        unlock.BestFit = true;
        unlock.MinSize = 12;
        unlock.RectTransform.Stretch(4, 2, 4, 2);
        item.tvUnlock = unlock;
        item.unlockBand = band.GameObject;
        var warn = UiFactory.Image("Warning", bg.Transform, PanelArt.Warning());
        warn.RectTransform.Place(new Vector2(-44, 44), new Vector2(40, 40));
        warn.RaycastTarget = false;
        warn.GameObject.SetActive(false);
        item.warningPrefab = warn.GameObject;
        var b = AccountUi.ScaleButton(bg.GameObject, bg);
        item.selectButton = b;
        return item;
    }
}
