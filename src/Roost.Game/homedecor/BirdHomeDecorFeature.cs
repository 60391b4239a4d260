using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The bird panel's care actions (watch, feed, play, skin, rescue) by the live bird's needs, and the two lessons
/// the panel carries: the feed lesson (a hand on feed) and the upgrade lesson (the hint and its arrows).
/// </summary>
public sealed class BirdHomeDecorFeature : Component
{
    public Button? watchBtn, skinBtn, feedBtn, playBtn, resuceBtn;
    public ElementBtn? elementWacthBtn, elementSkinBtn, elementFeedBtn, elementPlayBtn, elementResuceBtn;
    public BirdShopBox? controller;
    /// <summary>The feed lesson's hand, the upgrade lesson's hint with its two arrows, and the blind over the upgrades.</summary>
    public GameObject? handTut, tutUpdate, blindBtnUpdate, arrowLeft, arrowRight;

    public void Init(BirdShopBox box)
    {
        controller = box;
        watchBtn?.OnClick.AddListener(OnClickWatch);
        feedBtn?.OnClick.AddListener(OnClickFeed);
        playBtn?.OnClick.AddListener(OnClickPlay);
        skinBtn?.OnClick.AddListener(OnClickSkin);
        resuceBtn?.OnClick.AddListener(OnClickResuceBox);
    }

    private static void Show(Button? b, bool on)
    {
        if (b.IsAlive()) b.GameObject.SetActive(on);
    }

    private static void Open(Button? b, ElementBtn? look, bool usable)
    {
        if (!b.IsAlive()) return;
        b.GameObject.SetActive(true);
        b.Interactable = usable;
        if (usable) look?.HandleNoBlock();
        else look?.HandleBlock();
    }

    /// <summary>No live bird to care for: every action hidden.</summary>
    public void OffAllButton()
    {
        HideCareButtons();
        Show(resuceBtn, false);
    }

    // Called every frame from the panel, so no array per call.
    private void HideCareButtons()
    {
        Show(watchBtn, false);
        Show(skinBtn, false);
        Show(feedBtn, false);
        Show(playBtn, false);
    }

    /// <summary>A bird in good health: watch, skin and play open; feed open once the energy is down to half.</summary>
    public void HandleStateNomal(BirdHomeDecorData bird)
    {
        Open(watchBtn, elementWacthBtn, true);
        Open(skinBtn, elementSkinBtn, true);
        Open(playBtn, elementPlayBtn, true);
        Open(feedBtn, elementFeedBtn, BirdPanelRules.CanFeedNormal(bird.CurrentEnergyUp, bird.BaseEnergyUp));
        elementFeedBtn?.ShowWarning(false);
        Show(resuceBtn, false);
        elementResuceBtn?.ShowWarning(false);
    }

    /// <summary>A weak bird: feed open with its warning; the rest blocked.</summary>
    public void HandleStateWeakNess()
    {
        Open(watchBtn, elementWacthBtn, false);
        Open(skinBtn, elementSkinBtn, false);
        Open(playBtn, elementPlayBtn, false);
        Open(feedBtn, elementFeedBtn, true);
        elementFeedBtn?.ShowWarning(true);
        Show(resuceBtn, false);
        elementResuceBtn?.ShowWarning(false);
    }

    /// <summary>A sick bird: only the rescue, with its warning.</summary>
    public void HandleStateSick()
    {
        HideCareButtons();
        Open(resuceBtn, elementResuceBtn, true);
        elementResuceBtn?.ShowWarning(true);
    }

    // ---------------------------------------------------------------- lessons

    /// <summary>
    /// The lesson's state as the panel opens: at the feed stage a pulsing hand on feed, the close button locked while
    /// the bird can be fed, only the first list cell open, the blind over the upgrades; at the upgrade stage the
    /// upgrade lesson; at any other stage nothing is locked.
    /// </summary>
    public void TutorialCheck()
    {
        var box = controller;
        if (box is null) return;
        var panel = box.birdShopController;
        var room = GameDecorController.Instance?.decorBirdController;
        if (TutorialHomeDecorController.StepOpenHomeDecorDone)
        {
            if (!TutorialHands.IsShown(handTut))
            {
                TutorialHands.Release(ref handTut);
                handTut = TutorialHands.Place(feedBtn?.Transform, pulsing: true);
            }
            // Locked only while the feed can be given, so a bird that cannot eat now never traps the player here.
            var live = box.birdHomeDecor;
            bool canFeed = live is not null && box.SelectedBird is { } b && (live.State == StateType.Weakness
                || (live.State == StateType.Normal && BirdPanelRules.CanFeedNormal(b.CurrentEnergyUp, b.BaseEnergyUp)));
            TutorialHands.SetInteractable(box.closeBtn, !canFeed);
            TutorialHands.SetInteractable(box.bigCloseBtn, !canFeed);
            box.shopView?.SetCellsInteractable(i => i == 0);
            TutorialHands.Hide(room?.handTut);
            blindBtnUpdate?.SetActive(true);
            tutUpdate?.SetActive(false);
        }
        else if (TutorialHomeDecorController.StepFeedBirdDone)
        {
            TutorialHands.Hide(room?.handTut);
            BeginUpdateLesson();
        }
        else
        {
            blindBtnUpdate?.SetActive(false);
            tutUpdate?.SetActive(false);
            if (panel is null || !TutorialHands.IsShown(panel.handTut))
            {
                TutorialHands.SetInteractable(box.closeBtn, true);
                TutorialHands.SetInteractable(box.bigCloseBtn, true);
            }
        }
    }

    /// <summary>
    /// The upgrade lesson starts (after the first feed): the hint points at the coin upgrade and the gem one waits,
    /// with the help over the panel. The close button stays free when the player could not pay for both upgrades,
    /// so nobody is stuck here.
    /// </summary>
    public void BeginUpdateLesson()
    {
        if (TutorialHomeDecorController.CompleteTutUpdateBird || controller is not { } box) return;
        var panel = box.birdShopController;
        if (panel is not null) panel.countTut = 0;
        tutUpdate?.SetActive(true);
        arrowLeft?.SetActive(true);
        arrowRight?.SetActive(false);
        TutorialHands.SetInteractable(panel?.upLevelGemBtn, false);
        blindBtnUpdate?.SetActive(false);
        var bird = box.SelectedBird;
        bool affordable = bird is not null && UseProfile.Coin >= bird.GetCoinUpdate() && UseProfile.Gem >= bird.GetGemUpdate();
        TutorialHands.SetInteractable(box.closeBtn, !affordable);
        TutorialHands.SetInteractable(box.bigCloseBtn, !affordable);
        // The help comes over the panel, which may be opening this very frame.
        Tweens.Delay(0.05f, () =>
        {
            if (box.IsAlive() && box.GameObject.ActiveInHierarchy) TutorialHomeDecorBox.Setup(0).Show();
        }).SetUnscaled();
    }

    // ---------------------------------------------------------------- actions

    public void OnClickWatch()
    {
        MusicManager.Instance?.PlayClickSound();
        if (controller?.SelectedBird is { } bird) WatchBirdBox.Setup(bird.id).Show();
    }

    public void OnClickFeed()
    {
        MusicManager.Instance?.PlayClickSound();
        TutorialHands.Release(ref handTut);
        if (controller is { } box && box.SelectedBird is { } bird) FeedBirdBox.Setup(box, bird.id).Show();
    }

    public void OnClickPlay()
    {
        MusicManager.Instance?.PlayClickSound();
        if (controller?.SelectedBird is { } bird) PlayWithBirdOpptionBox.Setup(bird.id).Show();
    }

    public void OnClickSkin()
    {
        MusicManager.Instance?.PlayClickSound();
        RisingNotice.Show(Localization.Get(HomeDecorText.SKIN_SOON), skinBtn?.Transform);
    }

    public void OnClickResuceBox()
    {
        MusicManager.Instance?.PlayClickSound();
        if (controller is { } box && box.SelectedBird is { } bird) ResuceBirdBox.Setup(box, bird.id).Show();
    }

    // ---------------------------------------------------------------- layout

    internal static BirdHomeDecorFeature Build(GameObject host, Transform body)
    {
        var feature = host.AddComponent<BirdHomeDecorFeature>();
        Sprite[] icons = [RoomArt.Eye(), CareBoxParts.Bowl(1), PanelArt.Note(), PanelArt.Brush_(), PanelArt.Survival()];
        string[] keys = [LocalizationKey.DECOR_WATCH, LocalizationKey.CARE_FEED, LocalizationKey.DECOR_PLAY, LocalizationKey.DECOR_SKIN, LocalizationKey.CARE_RESCUE];
        var buttons = new Button[5];
        var looks = new ElementBtn[5];
        for (int i = 0; i < 5; i++)
        {
            var at = i == 4 ? new Vector2(0, -290) : new Vector2(-300 + i * 200, -290);
            var bg = UiFactory.Image("Action" + i, body, RoomArt.Round("action" + i, i == 4 ? Color.Hex("#E8473F") : Color.Hex("#F3C98B")));
            bg.RectTransform.Place(at, new Vector2(150, 150));
            var ring = UiFactory.Image("OutLine", bg.Transform, RoomArt.Ring());
            ring.RectTransform.Place(Vector2.Zero, new Vector2(150, 150));
            ring.RaycastTarget = false;
            var ic = UiFactory.Image("Icon", bg.Transform, icons[i]);
            ic.RectTransform.Place(Vector2.Zero, new Vector2(100, 100));
            ic.PreserveAspect = true;
            ic.RaycastTarget = false;
            var label = CareBoxParts.Label(bg.Transform, "Label", 32, new Vector2(0, -100), new Vector2(200, 50));
            label.Value = Localization.Get(keys[i]);
            label.GameObject.AddComponent<UILocalize>().key = keys[i];
            var warn = UiFactory.Image("Warning", bg.Transform, PanelArt.Warning());
            warn.RectTransform.Place(new Vector2(55, 55), new Vector2(52, 52));
            warn.RaycastTarget = false;
            warn.GameObject.SetActive(false);
            var b = AccountUi.ScaleButton(bg.GameObject, bg);
            var look = bg.GameObject.AddComponent<ElementBtn>();
            (look.bg, look.icon, look.outLine, look.waningObject) = (bg, ic, ring, warn.GameObject);
            buttons[i] = b;
            looks[i] = look;
        }
        (feature.watchBtn, feature.feedBtn, feature.playBtn, feature.skinBtn, feature.resuceBtn) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        (feature.elementWacthBtn, feature.elementFeedBtn, feature.elementPlayBtn, feature.elementSkinBtn, feature.elementResuceBtn) = (looks[0], looks[1], looks[2], looks[3], looks[4]);
        return feature;
    }

    /// <summary>The upgrade lesson's blind and hint over the upgrade buttons.</summary>
    internal void BuildLessonParts(Transform body)
    {
        var blind = UiFactory.Image("BlindBtnUpdate", body, null, new Color(0.1f, 0.06f, 0.02f, 0.35f));
        blind.RectTransform.Place(new Vector2(0, -110), new Vector2(760, 150));
        blind.RaycastTarget = true;
        blind.GameObject.SetActive(false);
        blindBtnUpdate = blind.GameObject;
        var hint = GameObject.CreateUI("TutUpdate", body).RectTransform!;
        hint.Place(new Vector2(0, -110), new Vector2(760, 150));
        arrowLeft = PanelArt.PointArrow(hint, "ArrowLeft", new Vector2(-200, 150));
        arrowRight = PanelArt.PointArrow(hint, "ArrowRight", new Vector2(200, 150));
        hint.GameObject.SetActive(false);
        tutUpdate = hint.GameObject;
    }
}
