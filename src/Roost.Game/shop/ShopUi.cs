using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>Small builders the skin shop, its cells, the banners and the pack popups share.</summary>
internal static class ShopUi
{
    public static readonly Color Ink = Color.Hex("#6B4423");
    public static readonly Color StrikeRed = Color.Hex("#D63A31");
    /// <summary>The price colour of a buyable card (49, 94, 32).</summary>
    public static readonly Color PriceGreen = new(49 / 255f, 94 / 255f, 32 / 255f, 1f);

    public static Text Label(string name, Transform parent, string text, float size, Color color, Vector2 at, Vector2 box, float minSize = 20)
    {
        var label = UiFactory.Label(name, parent, text, size, color);
        label.Font = GameFonts.Bold;
        label.BestFit = true;
        label.MinSize = minSize;
        label.RectTransform.Place(at, box);
        return label;
    }

    /// <summary>A localised label that follows language changes.</summary>
    public static Text Localized(string name, Transform parent, string key, float size, Color color, Vector2 at, Vector2 box)
    {
        var label = Label(name, parent, Localization.Get(key), size, color, at, box);
        label.GameObject.AddComponent<UILocalize>().key = key;
        return label;
    }

    /// <summary>A white outlined label (titles and prices over art).</summary>
    public static Text Bright(string name, Transform parent, string text, float size, Vector2 at, Vector2 box)
    {
        var label = Label(name, parent, text, size, Color.White, at, box);
        label.OutlineColor = Color.Hex("#5A3D1E");
        label.OutlineWidth = 4;
        return label;
    }

    public static Image Picture(string name, Transform parent, Sprite? sprite, Vector2 at, Vector2 size, Color? tint = null)
    {
        var image = UiFactory.Image(name, parent, sprite, tint);
        image.RaycastTarget = false;
        image.RectTransform.Place(at, size);
        return image;
    }

    /// <summary>A glossy button with a caption filling it; the caption is returned for prices.</summary>
    public static (Button button, Text caption, Image image) Button(string name, Transform parent, ButtonStyle style, Vector2 at, Vector2 size, string text = "", float fontSize = 46)
    {
        var img = UiFactory.Image(name, parent, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(at, size);
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        var caption = UiFactory.Caption("Label", img.Transform, text, fontSize, 18, wrap: false);
        caption.RectTransform.Stretch(14, 12, 14, 8);
        return (button, caption, img);
    }

    /// <summary>A price with a red line through it (the regular price beside a sale price).</summary>
    public static Text StruckPrice(string name, Transform parent, Vector2 at, float width, float size)
    {
        var holder = GameObject.CreateUI(name, parent).RectTransform!;
        holder.Place(at, new Vector2(width, size + 12));
        var text = UiFactory.Label("Price", holder, "", size, Color.Hex("#8A7A6A"));
        text.Font = GameFonts.Bold;
        text.BestFit = true;
        text.MinSize = 16;
        text.RectTransform.Stretch();
        var strike = UiFactory.Image("Strike", holder, null, StrikeRed);
        strike.RaycastTarget = false;
        strike.RectTransform.Place(Vector2.Zero, new Vector2(width * 0.7f, 5));
        strike.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        return text;
    }

    /// <summary>Shows or hides a whole label (with the holder a struck price sits on).</summary>
    public static void SetShown(Text? label, bool shown)
    {
        if (!label.IsAlive()) return;
        var target = label.Transform.Parent is RectTransform p && p.GameObject.Name.EndsWith("Price", StringComparison.Ordinal) && p.GameObject.GetComponent<Text>() is null
            ? p.GameObject : label.GameObject;
        target.SetActive(shown);
    }

    /// <summary>The picture of what a pack gives (a skin shows its catalog picture, a random skin its tab's picture).</summary>
    public static Sprite? GiftIcon(GiftType type) => GiftIcon(GiftKind.Of(type));

    /// <summary>The picture of a pack entry; a skin by the kind's name, so kinds that share a number show their own.</summary>
    public static Sprite? GiftIcon(GiftKind kind)
    {
        var data = DataContain.Current;
        var type = kind.Type;
        switch (type)
        {
            case GiftType.RandomSkin: return ShopArt.Tab(ShopTabIcon.Bird);
            case GiftType.RandomBranch: return ShopArt.Tab(ShopTabIcon.Branch);
            case GiftType.RandomTheme: return ShopArt.Tab(ShopTabIcon.Theme);
            case GiftType.RemoveAds: return GameArt.Shop(ShopIcon.NoAds);
            case GiftType.Coin: return GameArt.Coin();
            case GiftType.Gem: return GameArt.Gem();
        }
        if (data.themeSkinDatabase.GetThemeData(kind) is { } theme) return SkinPreview.ThemePicture(theme);
        if (data.branchSkinDatabase.GetBranchSkinData(kind) is { } branch) return SkinPreview.HousePictures(branch).trunk;
        if (data.birdSkinDatabase.GetBirdSkinData(kind) is { } bird)
            return Art(bird.icon, () => ShopArt.Tab(ShopTabIcon.Bird));
        return data.giftDatabase.GetIconItem(type) ?? RewardArt.GiftBox();
    }

    /// <summary>
    /// Puts a bird wearing <paramref name="skin"/> in a picture's place: the picture goes clear and the bird stands
    /// with its feet at <paramref name="footY"/> in it. False when the skin's bird colour does not exist (the picture stays).
    /// </summary>
    public static bool WornBird(Image picture, BirdSkin skin, float footY, float pixelsPerUnit = 100f)
    {
        if (SkinPreview.Bird(picture.Transform, skin, Color.White, pixelsPerUnit) is not { } worn) return false;
        picture.Color = new Color(1, 1, 1, 0);
        worn.RectTransform!.AnchoredPosition = new Vector2(0, footY);
        return true;
    }

    /// <summary>The sprite at a catalog or resource path; the fallback for an empty or unknown path (logged once per path).</summary>
    public static Sprite Art(string? path, Func<Sprite> fallback)
    {
        if (string.IsNullOrEmpty(path)) return fallback();
        if (ArtCatalog.TryGet(path, out _)) return GameArt.Load(path);
        if (Resources.Load<Sprite>(path) is { } sprite) return sprite;
        if (MissingLogged.Add(path)) Log.Warning($"Shop: no picture at '{path}'; a stand-in is shown");
        return fallback();
    }

    private static readonly HashSet<string> MissingLogged = new(StringComparer.Ordinal);

    /// <summary>The amount text of a pack's entry: "x3", "5,000".</summary>
    public static string AmountText(GiftKind kind, int amount) => AmountText(kind.Type, amount);

    public static string AmountText(GiftType type, int amount) =>
        type is GiftType.Coin or GiftType.Gem
            ? amount.ToString("#,0", System.Globalization.CultureInfo.CurrentCulture)
            : "x" + amount.ToString(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>Destroys every child of a node; they disappear at once and are gone at the end of the frame.</summary>
    public static void Clear(Transform? node)
    {
        if (!node.IsAlive()) return;
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var child = node.GetChild(i).GameObject;
            child.SetActive(false);
            EngineObject.Destroy(child);
        }
    }

    /// <summary>The live, shown children of a node with a component, in sibling order.</summary>
    public static List<T> Children<T>(Transform? node) where T : Component
    {
        var list = new List<T>();
        if (!node.IsAlive()) return list;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var go = node.GetChild(i).GameObject;
            if (go.IsDestroyed || !go.ActiveSelf) continue;
            if (go.GetComponent<T>() is { } c) list.Add(c);
        }
        return list;
    }

    public static IapController? Iap => GameController.Instance?.iapController;

    /// <summary>
    /// Asks for a rewarded video for a shop button: the reward runs while <paramref name="owner"/> lives; with no
    /// video to show, <paramref name="noVideo"/> rises at the button.
    /// </summary>
    public static void RewardedVideo(Component owner, Transform? at, Online.ActionWatchVideo kind, string placement, Action onReward, string noVideo)
    {
        var ads = GameController.Instance?.admobAds;
        if (!ads.IsAlive())
        {
            RisingNotice.Show(noVideo, at);
            return;
        }
        ads.ShowVideoReward(() =>
        {
            if (!owner.IsDestroyed) onReward();
        }, () =>
        {
            if (!owner.IsDestroyed) RisingNotice.Show(noVideo, at);
        }, null, kind, UseProfile.CurrentLevelPlay.ToString(System.Globalization.CultureInfo.InvariantCulture), placement);
    }

    /// <summary>After a grant seen by an open shop screen: the level wears its skins and the booster counters are fresh.</summary>
    public static void RefreshLevel(bool obstacleIcons)
    {
        Puzzle.GamePlayController.Instance?.skinController?.ReloadSkins();
        var screen = Puzzle.GamePlayController.Instance?.gameScene;
        if (!screen.IsAlive()) return;
        screen.UpdateNumAddBranch();
        screen.UpdateNumReturn();
        screen.UpdateNumRemoveExtral();
        if (obstacleIcons) screen.SetupExtralIcons();
    }
}
