using System.Numerics;
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>The season the level screen may dress up for.</summary>
public enum GameThemeType
{
    None = 0,
    Halloween = 1,
    Christmas = 2,
}

/// <summary>A decoration put on a button of the level screen.</summary>
public enum ThemeDecorType
{
    None = 0,
    Bell = 1,
    SantaHat = 2,
}

/// <summary>The remote record "game_theme_config": the season and the client version it was written for.</summary>
public sealed class GameThemeConfig
{
    public int game_theme_type_Int;
    public int version_accept;

    /// <summary>The season; the JSON key "game_theme_type" reads and writes it too.</summary>
    [JsonPropertyName("game_theme_type")]
    public GameThemeType game_theme_type
    {
        get => (GameThemeType)game_theme_type_Int;
        set => game_theme_type_Int = (int)value;
    }

    /// <summary>A season is named and the record was written for this client's version.</summary>
    [JsonIgnore]
    public bool IsActive => game_theme_type != GameThemeType.None && version_accept == GameThemeController.VERSION_ACCEPT;
}

/// <summary>Which decoration goes on which objects of the level screen.</summary>
public sealed class ThemeDecorConfig
{
    public ThemeDecorType decorType;
    public List<Transform> decorObjects = new();
}

/// <summary>
/// The seasonal dress-up of the level screen: when the remote record names a season and carries the accepted
/// version, small decorations (a bell, a Santa hat) sit on chosen buttons. The level scene holds it as
/// <c>GamePlayController.gameThemeController</c>; nothing calls <see cref="Init"/> yet, so as the game stands the
/// decorations never appear.
/// </summary>
public sealed class GameThemeController : Component
{
    public const string KEY_GAME_THEME_CONFIG = "game_theme_config";
    public static int VERSION_ACCEPT = 3;

    public GameThemeConfig? config;
    public ThemeDecorButton? themeDecor;
    public List<ThemeDecorConfig> decors = new();

    /// <summary>The decorations placed by <see cref="Init"/>.</summary>
    public readonly List<ThemeDecorButton> placed = new();

    /// <summary>The record, read once and kept; without a valid remote record a default (no season, version 3) that is not kept.</summary>
    public GameThemeConfig Config
    {
        get
        {
            if (config is not null) return config;
            if (RemoteConfigController.GetJsonConfig(KEY_GAME_THEME_CONFIG, out GameThemeConfig record))
            {
                if (!Enum.IsDefined(record.game_theme_type))
                    Log.Warning($"Seasonal theme: the season {record.game_theme_type_Int} is unknown; no decorations");
                return config = record;
            }
            return new GameThemeConfig { game_theme_type = GameThemeType.None, version_accept = VERSION_ACCEPT };
        }
    }

    /// <summary>With an active record, a copy of the decoration on every object of every entry.</summary>
    public void Init()
    {
        var c = Config;
        if (!c.IsActive || !Enum.IsDefined(c.game_theme_type) || !themeDecor.IsAlive()) return;
        foreach (var entry in decors)
        {
            if (entry is null) continue;
            foreach (var target in entry.decorObjects)
            {
                if (!target.IsAlive()) continue;
                var copy = Instantiate(themeDecor);
                copy.GameObject.SetActive(true);
                copy.SetDecor(entry.decorType, target);
                placed.Add(copy);
            }
        }
        Log.Info($"Seasonal theme {c.game_theme_type}: {placed.Count} decorations");
    }

    /// <summary>The level screen's dress-up: the template decoration and the buttons it goes on (a hat on the shop and the hub, a bell on replay and skip).</summary>
    public static GameThemeController Build(GameObject owner, Transform templateParent, Puzzle.GameScene? hud)
    {
        var controller = owner.AddComponent<GameThemeController>();
        controller.themeDecor = ThemeDecorButton.Build(templateParent);
        if (hud is null) return controller;
        controller.decors.Add(Entry(ThemeDecorType.SantaHat, hud.shopBtn, hud.featureBoxBtn));
        controller.decors.Add(Entry(ThemeDecorType.Bell, hud.replayBtn, hud.skipBtn));
        return controller;
    }

    private static ThemeDecorConfig Entry(ThemeDecorType type, params Component?[] targets)
    {
        var entry = new ThemeDecorConfig { decorType = type };
        foreach (var t in targets)
            if (t.IsAlive()) entry.decorObjects.Add(t.Transform);
        return entry;
    }
}

/// <summary>One decoration: a frame the size of the object it sits on, with one child per decoration type (from the bell on).</summary>
public sealed class ThemeDecorButton : Component
{
    public RectTransform? container;
    public List<GameObject> decorObjects = new();

    /// <summary>Puts the decoration on <paramref name="parent"/> and shows the child of <paramref name="type"/> (none for None or a type it has no child for).</summary>
    public void SetDecor(ThemeDecorType type, Transform parent)
    {
        SetTransform(parent);
        DeactivateAll();
        int index = (int)type - 1;
        if (index < 0 || index >= decorObjects.Count || decorObjects[index] is not { } shown) return;
        shown.SetActive(true);
        // A little swing so the decoration catches the eye.
        shown.Transform.LocalEulerAngles = new Vector3(0, 0, -6);
        shown.Transform.TweenRotateZ(6, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(shown.Transform);
    }

    /// <summary>The frame takes the parent's size; the decoration hangs on the parent at its origin, unscaled.</summary>
    public void SetTransform(Transform parent)
    {
        if (container.IsAlive() && parent is RectTransform prt) container.SizeDelta = prt.SizeDelta;
        Transform.SetParent(parent, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
        if (Transform is RectTransform own) own.AnchoredPosition = Vector2.Zero;
    }

    public void DeactivateAll()
    {
        foreach (var child in decorObjects) child?.SetActive(false);
    }

    /// <summary>The template: a frame holding the bell (top right corner) and the Santa hat (over the top left), kept hidden.</summary>
    public static ThemeDecorButton Build(Transform parent)
    {
        var go = GameObject.CreateUI("ThemeDecor", parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(128, 128);
        var decor = go.AddComponent<ThemeDecorButton>();
        var frame = GameObject.CreateUI("Container", rt).RectTransform!;
        frame.SizeDelta = new Vector2(128, 128);
        decor.container = frame;
        decor.decorObjects.Add(Piece(frame, "Bell", SeasonalArt.Bell(), new Vector2(1, 1), new Vector2(-14, -10), 70));
        decor.decorObjects.Add(Piece(frame, "SantaHat", SeasonalArt.SantaHat(), new Vector2(0.5f, 1), new Vector2(-14, 0), 96));
        decor.DeactivateAll();
        go.SetActive(false);
        return decor;
    }

    private static GameObject Piece(RectTransform frame, string name, Sprite sprite, Vector2 anchor, Vector2 offset, float size)
    {
        var image = UiFactory.Image(name, frame, sprite);
        image.RaycastTarget = false;
        image.RectTransform.SetAnchors(anchor, anchor, new Vector2(0.5f, 0.5f));
        image.RectTransform.SizeDelta = new Vector2(size, size);
        image.RectTransform.AnchoredPosition = offset;
        return image.GameObject;
    }
}

/// <summary>The base of the seasonal theme components.</summary>
public class GameThemeBaseController : Component
{
}

/// <summary>A Halloween dress-up laid out for pumpkins, bats and a pair of baubles; it does nothing yet.</summary>
public sealed class HalloweenThemeController : GameThemeBaseController
{
    public GameObject? decorButtonPrefab;
    public List<GameObject> pumpkinDecorButtons = new(), batDecorButtons = new();
    public GameObject? twoBallDecorButton;

    public void Init() { }
    public void DeactivateTheme() { }
}
