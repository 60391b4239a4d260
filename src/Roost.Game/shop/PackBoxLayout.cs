using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The resource of every pack popup: the game's popup panel with the pack's title, its picture in a glow with the
/// sale badge, a row of what it gives (or the variable pictures of the packs that show their skins), the
/// countdown, the regular price struck through and the green buy button carrying the sale price.
/// </summary>
public static class PackBoxLayout
{
    public static readonly Vector2 PanelSize = new(920, 1380);
    public const int MaxContents = 5;

    public static GameObject Build<T>() where T : PackBox, new()
    {
        var parts = PopupLayout.Build(typeof(T).Name, LocalizationKey.SHOP_TITLE, PanelSize, closeButton: true);
        var box = parts.Root.AddComponent<T>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;
        box.typePackIAP = box.DefaultProduct;
        box.closeBtn = parts.CloseButton;
        if (parts.Title is { } title)
        {
            title.Value = Localization.Get(box.TitleKey);
            if (title.GameObject.GetComponent<UILocalize>() is { } localize) localize.key = box.TitleKey;
        }
        var body = parts.Body;

        // The picture of the pack with its sale badge.
        var glow = ShopUi.Picture("Glow", body, RewardArt.Sunburst(), new Vector2(0, 390), new Vector2(560, 560), new Color(1f, 0.92f, 0.6f, 0.55f));
        glow.GameObject.AddComponent<Spin>().degreesPerSecond = 20;
        box.artwork = ShopUi.Picture("Artwork", body, ShopArt.PackArt(box.DefaultProduct), new Vector2(0, 390), new Vector2(380, 380));
        var badge = ShopUi.Picture("SaleBadge", body, ShopArt.Burst(), new Vector2(285, 520), new Vector2(190, 190));
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        box.salePercentTxt = ShopUi.Bright("Percent", badge.Transform, "", 50, Vector2.Zero, new Vector2(150, 80));

        var contents = GameObject.CreateUI("Contents", body).RectTransform!;
        contents.Place(new Vector2(0, 70), new Vector2(800, 230));
        box.contentsRoot = contents;
        if (BuildVariableContents(box, body))
        {
            // The pack's own pictures take the room under the artwork, which stands a little smaller.
            box.artwork.RectTransform.Place(new Vector2(0, 450), new Vector2(280, 280));
            glow.RectTransform.Place(new Vector2(0, 450), new Vector2(440, 440));
        }

        box.timeTxt = ShopUi.Label("Time", body, "", 46, ShopUi.Ink, new Vector2(30, -135), new Vector2(520, 70));
        // The clock goes with its countdown when a popup has none.
        ShopUi.Picture("Clock", box.timeTxt.Transform, GameArt.Icon(ArtIcon.Clock), new Vector2(-280, 0), new Vector2(76, 76));

        box.defaultPriceTxt = ShopUi.StruckPrice("RegularPrice", body, new Vector2(0, -240), 300, 50);
        box.numOfBuyTxt = ShopUi.Label("Deals", body, "", 54, ShopUi.Ink, new Vector2(0, -240), new Vector2(640, 110));
        box.numOfBuyTxt.BestFit = false;
        var (buy, price, _) = ShopUi.Button("BuyButton", body, ButtonStyle.Green, new Vector2(0, -395), new Vector2(460, 150), "", 60);
        box.buyBtn = buy;
        box.priceTxt = price;
        buy.Transform.GameObject.AddComponent<Pulse>();

        if (box is ChristmasSalePack3Box christmas) BuildReindeerItems(christmas, body, buy);
        if (box is BranchAndThemePackBox)
        {
            price.Value = Localization.Get(LocalizationKey.BUY);
            price.GameObject.AddComponent<UILocalize>().key = LocalizationKey.BUY;
        }
        if (parts.CloseButton is { } close) close.Transform.SetAsLastSibling();
        return parts.Root;
    }

    // The packs that show their own skins get the holders for them above the contents row.
    private static bool BuildVariableContents(PackBox box, RectTransform body)
    {
        switch (box)
        {
            case SaleWeekend1PackBox weekend:
                box.contentsRoot!.AnchoredPosition = new Vector2(0, 20);
                box.contentsRoot.SizeDelta = new Vector2(800, 150);
                for (int i = 0; i < 3; i++)
                {
                    var card = ShopUi.Picture("Skin" + i, body, GameArt.ShopCard(), new Vector2(-250 + i * 250, 175), new Vector2(200, 190), Color.Hex("#FFF0C4"));
                    card.Type = ImageType.Sliced;
                    weekend.skins.Add(card);
                }
                return true;
            case SaleWeekend2PackBox weekend2:
                for (int i = 0; i < 2; i++)
                {
                    float x = -200 + i * 400;
                    var theme = ShopUi.Picture("Theme" + i, body, null, new Vector2(x - 80, 175), new Vector2(150, 150));
                    var back = ShopUi.Picture("BranchBack" + i, body, null, new Vector2(x + 80, 175), new Vector2(150, 150));
                    var branch = ShopUi.Picture("Branch" + i, body, null, new Vector2(x + 80, 175), new Vector2(150, 150));
                    weekend2.themeIcons.Add(theme);
                    weekend2.backgroundBranchIcons.Add(back);
                    weekend2.branchIcons.Add(branch);
                }
                box.contentsRoot!.AnchoredPosition = new Vector2(0, 20);
                box.contentsRoot.SizeDelta = new Vector2(800, 150);
                return true;
            case SetSkinPackBox set:
                var row = GameObject.CreateUI("Set", body).RectTransform!;
                row.Place(new Vector2(0, 175), new Vector2(760, 200));
                set.birdParent = Group(row, "BirdGroup", -250, out var birdIcon);
                set.birdIcon = birdIcon;
                set.botParent = GameObject.CreateUI("Bottom", row);
                set.botParent.RectTransform!.Stretch();
                set.branchParent = Group(set.botParent.RectTransform!, "BranchGroup", 0, out var branchBg);
                set.branchBgIcon = branchBg;
                set.branchIcon = ShopUi.Picture("BranchIcon", branchBg.Transform, null, Vector2.Zero, new Vector2(170, 170), new Color(1, 1, 1, 0));
                set.themeParent = Group(set.botParent.RectTransform!, "ThemeGroup", 250, out var themeIcon);
                set.themeIcon = themeIcon;
                box.contentsRoot!.AnchoredPosition = new Vector2(0, 20);
                box.contentsRoot.SizeDelta = new Vector2(800, 150);
                return true;
            default:
                return false;
        }
    }

    private static GameObject Group(RectTransform parent, string name, float x, out Image picture)
    {
        var card = ShopUi.Picture(name, parent, GameArt.ShopCard(), new Vector2(x, 0), new Vector2(200, 200), Color.Hex("#FFF0C4"));
        card.Type = ImageType.Sliced;
        picture = ShopUi.Picture("Icon", card.Transform, null, Vector2.Zero, new Vector2(170, 170));
        return card.GameObject;
    }

    // Three items, each with its picture, its own buy button and the tick that replaces it once owned.
    private static void BuildReindeerItems(ChristmasSalePack3Box box, RectTransform body, Button bottomBuy)
    {
        bottomBuy.GameObject.SetActive(false);
        box.buyBtn = null;
        // The three items stand where the contents row and the prices would be; each is paid its own way.
        box.contentsRoot?.GameObject.SetActive(false);
        box.contentsRoot = null;
        ShopUi.SetShown(box.defaultPriceTxt, false);
        box.defaultPriceTxt = null;
        box.priceTxt = null;
        if (box.salePercentTxt.IsAlive()) box.salePercentTxt.Transform.Parent!.GameObject.SetActive(false);
        box.salePercentTxt = null;
        if (box.timeTxt.IsAlive()) box.timeTxt.RectTransform.AnchoredPosition = new Vector2(30, -240);
        // The items themselves: the reindeer bird wearing its skin, the reindeer house, the reindeer theme.
        var data = Data.DataContain.Current;
        var bird = data.birdSkinDatabase.GetBirdSkinData(Data.GiftType.BirdSkinChristmasReindeer);
        var house = data.branchSkinDatabase.GetBranchSkinData(ChristmasSalePack3Box.ReindeerBranch);
        var theme = data.themeSkinDatabase.GetThemeData(ChristmasSalePack3Box.ReindeerTheme);
        var pictures = new[] { ShopArt.Tab(ShopTabIcon.Bird), ShopArt.Tab(ShopTabIcon.Branch), theme is null ? ShopArt.Tab(ShopTabIcon.Theme) : Progression.SkinPreview.ThemePicture(theme) };
        var buttons = new Button[3];
        var checks = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float x = -260 + i * 260;
            var card = ShopUi.Picture("Item" + i, body, GameArt.ShopCard(), new Vector2(x, 50), new Vector2(220, 300), Color.Hex("#E4F3FF"));
            card.Type = ImageType.Sliced;
            var icon = ShopUi.Picture("Icon", card.Transform, pictures[i], new Vector2(0, 50), new Vector2(150, 150));
            if (i == 0 && bird is not null) ShopUi.WornBird(icon, bird.birdSkin, -70);
            if (i == 1 && house is not null)
            {
                icon.Color = new Color(1, 1, 1, 0);
                Progression.SkinPreview.FillHouse(Progression.SkinPreview.House(icon.Transform, new Vector2(0, -75), 0.42f, Color.White), house, 0.42f);
            }
            (buttons[i], var caption, _) = ShopUi.Button("Buy", card.Transform, ButtonStyle.Green, new Vector2(0, -90), new Vector2(190, 90), Localization.Get(LocalizationKey.BUY), 40);
            caption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.BUY;
            checks[i] = ShopUi.Picture("Check", card.Transform, RewardArt.Check(), new Vector2(0, -90), new Vector2(90, 90));
        }
        (box.buyBirdBtn, box.buyBranchBtn, box.buyThemeBtn) = (buttons[0], buttons[1], buttons[2]);
        (box.birdCheckIcon, box.branchCheckIcon, box.themeCheckIcon) = (checks[0], checks[1], checks[2]);
    }

    /// <summary>The row of what the pack gives: a card per entry (at most five) with its picture and amount.</summary>
    public static void FillContents(PackBox box, Shop.IAPPack? pack)
    {
        var root = box.contentsRoot;
        if (!root.IsAlive()) return;
        ShopUi.Clear(root);
        if (pack is null) return;
        var entries = pack.itemsResult.Take(MaxContents).ToList();
        float width = root.SizeDelta.X, height = root.SizeDelta.Y;
        float cell = MathF.Min(160, (width - 20) / Math.Max(1, entries.Count) - 12);
        for (int i = 0; i < entries.Count; i++)
        {
            var (type, amount) = entries[i];
            float x = (i - (entries.Count - 1) / 2f) * (cell + 14);
            var card = ShopUi.Picture("Gift" + i, root, GameArt.ShopCard(), new Vector2(x, 0), new Vector2(cell, height), Color.Hex("#FFF6DE"));
            card.Type = ImageType.Sliced;
            float iconSize = MathF.Min(cell - 24, height - 60);
            var icon = ShopUi.Picture("Icon", card.Transform, ShopUi.GiftIcon(type), new Vector2(0, 18), new Vector2(iconSize, iconSize));
            // A bird skin is shown worn by its bird, its feet at the foot of the picture.
            if (Data.DataContain.Current.birdSkinDatabase.GetBirdSkinData(type) is { } bird)
                ShopUi.WornBird(icon, bird.birdSkin, -iconSize * 0.42f, 100f * 140f / iconSize);
            ShopUi.Bright("Amount", card.Transform, ShopUi.AmountText(type, amount), 38, new Vector2(0, -height / 2 + 26), new Vector2(cell - 8, 46));
        }
    }
}

/// <summary>Turns its object about the view axis at a steady speed (glows and auras).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 30;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + degreesPerSecond * Time.UnscaledDeltaTime) % 360f);
    }
}

/// <summary>Breathes its object's scale gently, drawing the eye to a buy button.</summary>
public sealed class Pulse : Component
{
    private float _t;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float s = 1f + 0.04f * MathF.Sin(_t * 4f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
