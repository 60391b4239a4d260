using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The popup of a lost campaign level (the bomb went off). Its one button plays the level again: the
/// "Video_ReplayLose" interstitial (or none), then the level scene is built again for the same level to
/// play, which a lost level does not change. It pays and logs nothing.
/// </summary>
public sealed class LoseBox : BaseBox
{
    public static LoseBox? instance;

    public Button? replayBtn;

    /// <summary>The bomb picture that shakes when the popup opens.</summary>
    public Image? loseIcon;

    private bool _replayPressed;
    private static readonly Vector2 PanelSize = new(860, 980);

    static LoseBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>
    /// The popup of this scene, made from "UI/Popups/LoseBox" and wired on first use; the caller shows it.
    /// The two parameters belong to saved popups and are not used.
    /// </summary>
    public static LoseBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<LoseBox>(PathModels.LOSE_BOX, BuildResource, b => b.Init());
        instance = box;
        return box;
    }

    /// <summary>Binds Replay.</summary>
    public void Init() => replayBtn?.OnClick.AddListener(OnClickReplay);

    protected override void OnStart()
    {
        _replayPressed = false;
        if (!loseIcon.IsAlive()) return;
        var t = loseIcon.Transform;
        t.KillTweens(complete: true);
        t.LocalEulerAngles = Vector3.Zero;
        Tweens.Sequence()
            .AppendInterval(AppearDuration * 0.6f)
            .Append(t.TweenPunchPosition(new Vector3(18, 0, 0), 0.5f, 12))
            .SetUnscaled().SetTarget(t);
    }

    /// <summary>Replay: the "Video_ReplayLose" interstitial (or none), then the same level again.</summary>
    public void OnClickReplay()
    {
        if (_replayPressed) return;
        _replayPressed = true;
        MusicManager.Instance?.PlayClickSound();
        void Replay()
        {
            Close();
            WinBox.LoadLevelScene();
        }
        var ads = GameController.Instance?.admobAds;
        if (ads is not null) ads.ShowInterstitial(false, "Video_ReplayLose", Replay);
        else Replay();
    }

    /// <summary>The layout of "UI/Popups/LoseBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<LoseBox>("LoseBox", LocalizationKey.FAILED, PanelSize, closeButton: false);
        var body = parts.Body;

        var bird = UiFactory.Image("Bird", body, GameArt.Bird(0, BirdFrame.Blink));
        bird.RaycastTarget = false;
        bird.PreserveAspect = true;
        bird.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        bird.RectTransform.SizeDelta = new Vector2(280, 280);
        bird.RectTransform.AnchoredPosition = new Vector2(-90, -200);

        var bomb = UiFactory.Image("LoseIcon", body, GameArt.Icon(ArtIcon.Bomb));
        bomb.RaycastTarget = false;
        bomb.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        bomb.RectTransform.SizeDelta = new Vector2(220, 220);
        bomb.RectTransform.AnchoredPosition = new Vector2(130, -230);
        box.loseIcon = bomb;

        var text = UiFactory.Label("Message", body, Localization.Get(LocalizationKey.BOMB_WENT_OFF), 56, PopupLayout.BodyTextColor);
        text.Font = GameFonts.Bold;
        text.BestFit = true;
        text.MinSize = 28;
        text.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        text.RectTransform.SizeDelta = new Vector2(720, 160);
        text.RectTransform.AnchoredPosition = new Vector2(0, -60);
        text.GameObject.AddComponent<UILocalize>().key = LocalizationKey.BOMB_WENT_OFF;

        float y = -(PanelSize.Y - 170) / 2 + 90;
        box.replayBtn = PopupLayout.BodyButton(parts, "ReplayButton", LocalizationKey.TRY_AGAIN, ButtonStyle.Orange, new Vector2(0, y), new Vector2(440, 150));
        return parts.Root;
    }
}
