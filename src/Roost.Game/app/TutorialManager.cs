using System.Numerics;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// Places pointing hands over buttons for the tutorials, and holds the progress components of the versus
/// and home-decoration tutorials. Hands come from <see cref="SimplePool2"/>.
/// </summary>
public sealed class TutorialManager : Component
{
    public const string HAND_TUT_PATH = "Tutorial/HandTut";
    public const string HAND_TUT_CONFIG_PATH = "Tutorial/HandTutConfig";

    /// <summary>The versus hint shows on at most this many level loads on a device.</summary>
    public const int MAX_SHOW_TUT_PVP = TutorialPvPController.MaxLevelHints;

    public TutorialPvPController? tutorialPvPController;
    public TutorialHomeDecorController? tutorialHomeDecorController;

    /// <summary>Template of the plain hand.</summary>
    public GameObject? handTut;

    /// <summary>Template of the pulsing hand (it carries a <see cref="ScaleInOutTut"/>).</summary>
    public GameObject? handTutConfig;

    /// <summary>The hand last placed by <see cref="SpawnHand"/>, or null.</summary>
    public GameObject? currentHand;

    /// <summary>The level screen's features-hub button, set by the level screen when it is built.</summary>
    public Transform? featureButton;

    /// <summary>Does nothing; the app root calls it during start-up.</summary>
    public void Init()
    {
    }

    /// <summary>
    /// The versus hint on the features-hub button: while the versus tutorial is incomplete and the highest
    /// level has reached the versus unlock level, on at most three level loads.
    /// </summary>
    public void ShowHandInButtonFeature()
    {
        var pvp = tutorialPvPController ??= GetComponent<TutorialPvPController>() ?? GameObject.AddComponent<TutorialPvPController>();
        int levelUnlock = GameController.Instance?.GetComponent<PvPConfigController>()?.levelUnlock ?? new PvPConfigController().levelUnlock;
        if (!pvp.LevelHintDue(UseProfile.CurrentLevel, levelUnlock)) return;
        // Without the button there is nothing to point at; the show is not counted.
        if (!featureButton.IsAlive()) return;
        pvp.CountShowTutPvP += 1;
        var p = featureButton.Position;
        SpawnHand(p.X, p.Y, featureButton);
    }

    /// <summary>Replaces the one remembered hand: the previous one goes back to its pool.</summary>
    public GameObject SpawnHand(float x, float y, Transform parent)
    {
        if (currentHand.IsAlive()) SimplePool2.Despawn(currentHand);
        currentHand = Place(HandTemplate(), x, y, parent);
        return currentHand;
    }

    /// <summary>Places a plain hand; the caller owns it and gives it back to <see cref="SimplePool2"/>.</summary>
    public GameObject SpawnHandMethod(float x, float y, Transform parent) => Place(HandTemplate(), x, y, parent);

    /// <summary>Places a pulsing hand with the two scales and starts its pulse; the caller owns it.</summary>
    public GameObject SpawnHandMethodConfigSize(float x, float y, Transform parent, Vector3 zoomIn, Vector3 zoomOut)
    {
        var hand = Place(HandConfigTemplate(), x, y, parent);
        var pulse = hand.GetComponent<ScaleInOutTut>() ?? hand.AddComponent<ScaleInOutTut>();
        pulse.zoomIn = zoomIn;
        pulse.zoomOut = zoomOut;
        pulse.ScaleInOut();
        return hand;
    }

    private static GameObject Place(GameObject template, float x, float y, Transform parent)
    {
        var hand = SimplePool2.Spawn(template, new Vector3(x, y, 0), Quaternion.Identity);
        hand.Transform.SetParent(parent, true);
        hand.Transform.LocalScale = Vector3.One;
        return hand;
    }

    private GameObject HandTemplate() =>
        handTut.IsAlive() ? handTut : handTut = Template(HAND_TUT_PATH, pulsing: false);

    private GameObject HandConfigTemplate() =>
        handTutConfig.IsAlive() ? handTutConfig : handTutConfig = Template(HAND_TUT_CONFIG_PATH, pulsing: true);

    private static GameObject Template(string path, bool pulsing)
    {
        if (!Resources.HasPrefab(path)) Resources.RegisterPrefab(path, () => BuildHand(pulsing));
        return Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"Hand prefab '{path}' missing");
    }

    private static GameObject BuildHand(bool pulsing)
    {
        var go = GameObject.CreateUI(pulsing ? "HandTutConfig" : "HandTut");
        var image = go.AddComponent<Image>();
        image.Sprite = HandArt.Hand();
        image.RaycastTarget = false;
        go.RectTransform!.SizeDelta = new Vector2(150, 180);
        // The fingertip, at the top left of the picture, is what points at the spot.
        go.RectTransform.Pivot = new Vector2(0.2f, 0.92f);
        if (pulsing) go.AddComponent<ScaleInOutTut>();
        return go;
    }
}

/// <summary>Pulses a tutorial hand between two scales, 0.3 s each way, until stopped.</summary>
public sealed class ScaleInOutTut : Component
{
    public Vector3 zoomIn = Vector3.One;
    public Vector3 zoomOut = new(1.15f, 1.15f, 1.15f);

    /// <summary>Nothing reads it.</summary>
    public bool offAction;

    public void ScaleInOut()
    {
        Transform.KillTweens();
        Transform.TweenScale(zoomIn, 0.3f).SetUnscaled().OnComplete(() =>
        {
            if (IsDestroyed) return;
            Transform.TweenScale(zoomOut, 0.3f).SetUnscaled().OnComplete(() =>
            {
                if (!IsDestroyed && IsActiveAndEnabled) ScaleInOut();
            });
        });
    }

    public void StopScaleInOut()
    {
        Transform.KillTweens();
        Transform.LocalScale = zoomIn;
    }

    protected override void OnDisable() => Transform.KillTweens();
}

/// <summary>The pointing hand, painted once in the game's soft style.</summary>
internal static class HandArt
{
    private static Sprite? _hand;

    static HandArt()
    {
        Engine.Created += _ => _hand = null;
    }

    public static Sprite Hand()
    {
        if (_hand is not null) return _hand;
        var c = new PixelCanvas(150, 180);
        var skin = Color.Hex("#FFD9B8");
        var shade = Color.Hex("#E8B48C");
        var outline = Color.Hex("#8C5A3C");
        // Index finger pointing up and a little left, then the fist and the cuff.
        c.FillRoundedRect(new RectF(22, 6, 40, 100), 20, outline);
        c.FillRoundedRect(new RectF(26, 10, 32, 92), 16, skin);
        c.FillRoundedRect(new RectF(24, 66, 106, 86), 34, outline);
        c.FillRoundedRect(new RectF(28, 70, 98, 78), 30, (x, y) => Color.Lerp(skin, shade, Math.Clamp((y - 70) / 78f, 0, 1)));
        c.DrawLine(new Vector2(70, 84), new Vector2(70, 108), 3, shade);
        c.DrawLine(new Vector2(94, 84), new Vector2(94, 110), 3, shade);
        c.FillEllipse(36, 22, 6, 9, new Color(1, 1, 1, 0.45f));
        c.FillRoundedRect(new RectF(34, 146, 90, 30), 10, Color.Hex("#3D8BEB"));
        c.FillRoundedRect(new RectF(38, 150, 82, 8), 4, new Color(1, 1, 1, 0.35f));
        _hand = new Sprite(c.ToTexture("HandTut"), name: "HandTut");
        return _hand;
    }
}
