using System.Globalization;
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

/// <summary>Which buttons the panel shows for a bird.</summary>
[Flags]
public enum BirdPanelButtons
{
    None = 0,
    Upgrade = 1,
    Evolve = 2,
    MaxLevel = 4,
    BuyIap = 8,
}

/// <summary>The bird panel's rules, apart from the screen.</summary>
public static class BirdPanelRules
{
    public const string Bonus = "<color=#FFFF33>";

    /// <summary>Upgrades inside a star, evolve at its top, the max-level note at the very top; a bird sold for money shows only its buy button.</summary>
    public static BirdPanelButtons ButtonsFor(int level, int levelPerStar, bool isInapp)
    {
        if (isInapp) return BirdPanelButtons.BuyIap;
        if (levelPerStar < Constants.MAX_LEVEL_PER_STAR) return BirdPanelButtons.Upgrade;
        return level >= Constants.MAX_LEVEL_BIRD_HOME_DECOR ? BirdPanelButtons.MaxLevel : BirdPanelButtons.Evolve;
    }

    /// <summary>A Normal bird may be fed once its energy is down to half (integer half) or less.</summary>
    public static bool CanFeedNormal(int currentEnergyUp, int baseEnergyUp) => currentEnergyUp <= baseEnergyUp / 2;

    /// <summary>A value with the next level's bonus in yellow when there is one.</summary>
    public static string WithBonus(int value, int bonus) =>
        bonus > 0 ? $"{value.ToString(CultureInfo.InvariantCulture)} {Bonus}+{bonus.ToString(CultureInfo.InvariantCulture)}</color>" : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The bird's name: its gift name without the "Bird" prefix.</summary>
    public static string NameOf(BirdHomeDecorData bird)
    {
        var n = bird.giftName.ToString();
        return n.StartsWith("Bird", StringComparison.Ordinal) ? n[4..] : bird.birdName.ToString();
    }

    /// <summary>The product that sells a care bird for money, or null for a bird with none.</summary>
    public static TypePackIAP? ProductOf(BirdHomeDecorData bird) => bird.giftName switch
    {
        GiftType.BirdCepheus => TypePackIAP.Pack_Bird_Cepheus,
        GiftType.BirdSharos => TypePackIAP.Pack_Bird_Sharos,
        _ => null,
    };

    /// <summary>Two digits for a piece count: "07", "12", "120".</summary>
    public static string FormatPieceNumber(int n) => n is >= 0 and < 10 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stats of the level after this one (what an upgrade or an evolve gives).</summary>
    public static (int energyUp, int energySurvival, int scoreHappy) StatsAfter(BirdHomeDecorData bird)
    {
        int level = bird.CurrentLevel;
        var next = bird.updateData.GetNextBonusStat(level);
        int happyNext = level >= Constants.MAX_LEVEL_BIRD_HOME_DECOR ? bird.BaseScoreHappy : bird.updateData.GetBaseScoreHappy(level + 1);
        return (Counters.Add(bird.BaseEnergyUp, next.bonusEnergyUp), Counters.Add(bird.BaseEnergySurvival, next.bonusEnergySurvival), happyNext);
    }
}

/// <summary>Pictures of the panel: the stat icons and the action buttons.</summary>
internal static class PanelArt
{
    public static Sprite Survival() => CareBoxParts.Paint("panel-survival", () =>
    {
        var c = new PixelCanvas(128, 128);
        var green = Color.Hex("#49B65A");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(44, 14, 40, 100), 10), new RectF(40, 10, 48, 108), Brush.Ink(green), 5, green);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(14, 44, 100, 40), 10), new RectF(10, 40, 108, 48), Brush.Ink(green), 5, green);
        c.FillRoundedRect(new RectF(48, 18, 32, 92), 8, Brush.Tint(green, 0.2f));
        c.FillRoundedRect(new RectF(18, 48, 92, 32), 8, Brush.Tint(green, 0.2f));
        return c;
    });

    public static Sprite Note() => CareBoxParts.Paint("panel-note", () =>
    {
        var c = new PixelCanvas(128, 128);
        var ink = Color.Hex("#2A1B2E");
        c.DrawLine(new Vector2(80, 24), new Vector2(80, 92), 9, ink);
        c.FillPolygon([new Vector2(80, 20), new Vector2(112, 34), new Vector2(112, 50), new Vector2(80, 38)], ink);
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 62, 94, 22, 16, -0.4f), Brush.Around(62, 94, 26), ink, 4, Color.Hex("#9B6BDF"));
        return c;
    });

    public static Sprite Brush_() => CareBoxParts.Paint("panel-brush", () =>
    {
        var c = new PixelCanvas(128, 128);
        var wood = Color.Hex("#C8A27A");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(20, 30, 88, 34), 14), new RectF(16, 26, 96, 42), Brush.Ink(wood), 5, wood);
        for (int i = 0; i < 8; i++) c.DrawLine(new Vector2(28 + i * 10, 66), new Vector2(28 + i * 10, 100), 5, Color.Hex("#F7A1C4"));
        return c;
    });

    /// <summary>A bouncing arrow pointing down at a button.</summary>
    public static GameObject PointArrow(Transform parent, string name, Vector2 at)
    {
        var img = UiFactory.Image(name, parent, Arrow());
        img.RectTransform.Place(at, new Vector2(110, 130));
        img.RaycastTarget = false;
        img.RectTransform.TweenAnchorPos(at + new Vector2(0, 30), 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUnscaled();
        return img.GameObject;
    }

    public static Sprite Arrow() => CareBoxParts.Paint("panel-arrow", () =>
    {
        var c = new PixelCanvas(110, 130);
        var orange = Color.Hex("#FF8A2B");
        Brush.OutlinedPolygon(c, [new Vector2(34, 6), new Vector2(76, 6), new Vector2(76, 66), new Vector2(102, 66), new Vector2(55, 124), new Vector2(8, 66), new Vector2(34, 66)],
            Brush.Ink(orange), 5, orange);
        c.FillRoundedRect(new RectF(40, 12, 12, 50), 6, new Color(1, 1, 1, 0.45f));
        return c;
    });

    public static Sprite Lock() => CareBoxParts.Paint("panel-lock", () =>
    {
        var c = new PixelCanvas(96, 96);
        var gold = Color.Hex("#FFC933");
        Brush.Polyline(c, Brush.Arc(48, 40, 20, 22, MathF.PI, 2 * MathF.PI, 16), 10, Color.Hex("#8A8A8A"));
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(20, 40, 56, 44), 10), new RectF(16, 36, 64, 52), Brush.Ink(gold), 4, gold);
        c.FillCircle(48, 60, 6, Brush.Ink(gold));
        return c;
    });
}

/// <summary>
/// The bird panel: every catalog bird in a list, the chosen one alive on its stage with its level, stars, energy bar
/// and stats, the upgrade, evolve and buy buttons, and the care actions (watch, feed, play, skin, rescue).
/// </summary>
public sealed class BirdShopBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/UpdateBird/BirdShopBox";
    public static readonly Vector2 PanelSize = new(1000, 1800);
    public static readonly Color NormalLevelColor = Color.Hex("#6B4423"), UpdateLevelColor = Color.Hex("#49B65A");

    public static BirdShopBox? instance;

    public BirdHomeDecorData? selectedBird;
    public List<BirdHomeDecorData> lsBirdSelectionItems = new();
    public BirdHomeDecor? birdHomeDecor;
    public GameDecorSence? gameDecorSence;

    public Text? birdNameText, birdLevelText, coinText, gemText, maxLevelText, energyText, energyUpText, energySurvivalText, scoreHappyText, tvIapBtn;
    public Image? energyBar;
    public RectTransform? birdContainer;
    public Button? upLevelCoinBtn, upLevelGemBtn, evolveBtn, buyIapBtn, closeBtn;
    public Button? watchBtn, feedBtn, playBtn, skinBtn, resuceBtn;
    public GameObject? feedWarning, resuceWarning;
    public List<Image> stars = new();
    public List<BirdSelectionItem> listItem = new();
    public BirdAction? prefabBird2;
    public StateType currentState = StateType.None;
    /// <summary>
    /// The feed and upgrade lessons: the blind over the upgrade buttons, the hint with its two arrows over them, the
    /// hands on the feed and close buttons, and the upgrades made in this lesson.
    /// </summary>
    public GameObject? blindBtnUpdate, tutUpdate, arrowLeft, arrowRight, handFeed, handTut;
    public int countTut;

    private Action<object?>? _bought;

    static BirdShopBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The record every part of the panel acts on.</summary>
    public BirdHomeDecorData? SelectedBird => lsBirdSelectionItems.Count > 0 ? lsBirdSelectionItems[^1] : selectedBird;

    public static BirdShopBox Setup(GameDecorSence? sence, int idBird, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<BirdShopBox>(ResourcePath, BuildResource, b => b.Init(sence));
        instance = box;
        box.InitState(idBird);
        return box;
    }

    public void Init(GameDecorSence? sence)
    {
        gameDecorSence = sence;
        closeBtn?.OnClick.AddListener(OnClickClose);
        upLevelCoinBtn?.OnClick.AddListener(OnClickUpLevelCoin);
        upLevelGemBtn?.OnClick.AddListener(OnClickUpLevelGem);
        evolveBtn?.OnClick.AddListener(OnClickEvolve);
        buyIapBtn?.OnClick.AddListener(OnClickBuyIAP);
        watchBtn?.OnClick.AddListener(OnClickWatch);
        feedBtn?.OnClick.AddListener(OnClickFeed);
        playBtn?.OnClick.AddListener(OnClickPlay);
        skinBtn?.OnClick.AddListener(OnClickSkin);
        resuceBtn?.OnClick.AddListener(OnClickResuceBox);
        foreach (var item in listItem) item.controller = this;
        _bought = payload =>
        {
            if (payload is int id) HandleBuyCompleteIAPBird(id);
        };
        EventDispatcher.RegisterListener(EventID.BUY_COMPLETE_IAP_BIRD_HOMEDECOR, _bought);
    }

    protected override void OnDestroy()
    {
        if (_bought is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_COMPLETE_IAP_BIRD_HOMEDECOR, _bought);
        base.OnDestroy();
    }

    public void InitState(int idBird)
    {
        var data = DataContain.Current.birdHomeDecorDatabase.GetBird(idBird);
        if (data is null)
        {
            Log.Error("List Bird Home Decor Is Empty!!!");
            return;
        }
        selectedBird = data;
        lsBirdSelectionItems.Add(data);
        Select(data);
        TutorialCheck();
    }

    /// <summary>The lesson's state when the panel opens: the feed stage points at feed, the upgrade stage at the upgrades.</summary>
    public void TutorialCheck()
    {
        var room = GameDecorController.Instance?.decorBirdController;
        if (TutorialHomeDecorController.StepOpenHomeDecorDone)
        {
            if (!TutorialHands.IsShown(handFeed))
            {
                TutorialHands.Release(ref handFeed);
                handFeed = TutorialHands.Place(feedBtn?.Transform, pulsing: true);
            }
            // Locked only while the feed can be given, so a bird that cannot eat now never traps the player here.
            var live = birdHomeDecor;
            bool canFeed = live is not null && SelectedBird is { } b && (live.State == StateType.Weakness
                || (live.State == StateType.Normal && BirdPanelRules.CanFeedNormal(b.CurrentEnergyUp, b.BaseEnergyUp)));
            TutorialHands.SetInteractable(closeBtn, !canFeed);
            for (int i = 0; i < listItem.Count; i++) TutorialHands.SetInteractable(listItem[i].selectButton, i == 0);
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
            if (!TutorialHands.IsShown(handTut)) TutorialHands.SetInteractable(closeBtn, true);
        }
    }

    /// <summary>
    /// The upgrade lesson starts (after the first feed): the hint points at the coin upgrade and the gem one waits.
    /// The close button stays free when the player could not pay for both upgrades, so nobody is stuck here.
    /// </summary>
    public void BeginUpdateLesson()
    {
        if (TutorialHomeDecorController.CompleteTutUpdateBird) return;
        countTut = 0;
        tutUpdate?.SetActive(true);
        arrowLeft?.SetActive(true);
        arrowRight?.SetActive(false);
        TutorialHands.SetInteractable(upLevelGemBtn, false);
        blindBtnUpdate?.SetActive(false);
        var bird = SelectedBird;
        bool affordable = bird is not null && UseProfile.Coin >= bird.GetCoinUpdate() && UseProfile.Gem >= bird.GetGemUpdate();
        TutorialHands.SetInteractable(closeBtn, !affordable);
        // The help comes over the panel, which may be opening this very frame.
        Tweens.Delay(0.05f, () =>
        {
            if (this.IsAlive() && GameObject.ActiveInHierarchy) TutorialHomeDecorBox.Setup(0).Show();
        }).SetUnscaled();
    }

    /// <summary>After an upgrade in the lesson: first the gem upgrade's turn, then the hand goes to the close button.</summary>
    private void TutorialUpdate()
    {
        if (TutorialHomeDecorController.CompleteTutUpdateBird || !TutorialHomeDecorController.StepFeedBirdDone) return;
        countTut++;
        if (countTut == 1)
        {
            TutorialHands.SetInteractable(upLevelGemBtn, true);
            TutorialHands.SetInteractable(upLevelCoinBtn, false);
            arrowRight?.SetActive(true);
            arrowLeft?.SetActive(false);
            return;
        }
        tutUpdate?.SetActive(false);
        TutorialHands.Release(ref handTut);
        handTut = TutorialHands.Place(closeBtn?.Transform, new Vector3(0, -180, 0));
        TutorialHands.SetInteractable(closeBtn, true);
        TutorialHands.SetInteractable(upLevelCoinBtn, false);
        TutorialHands.SetInteractable(upLevelGemBtn, false);
        foreach (var item in listItem) TutorialHands.SetInteractable(item.selectButton, false);
    }

    /// <summary>Shows a bird of the list: its stage, stats and buttons, its cell outlined.</summary>
    public void Select(BirdHomeDecorData data)
    {
        if (lsBirdSelectionItems.Count == 0 || !ReferenceEquals(lsBirdSelectionItems[^1], data))
        {
            if (lsBirdSelectionItems.Count > 0) lsBirdSelectionItems.RemoveAt(0);
            lsBirdSelectionItems.Add(data);
        }
        var roster = BirdHomeDecorController.Current;
        birdHomeDecor = roster is not null && roster.HasOwnedBird(data.id) ? roster.DataBirdHomeDecor(data.id) : null;
        ReloadStat();
        SpawnBird();
    }

    public void ReloadStat()
    {
        SetState();
        foreach (var item in listItem) item.InitState(SelectedBird);
    }

    private bool Owned(BirdHomeDecorData bird) => BirdHomeDecorController.Current?.HasOwnedBird(bird.id) ?? false;

    /// <summary>Stats, level, stars, prices and the button set of the selected bird.</summary>
    public void SetState()
    {
        if (SelectedBird is not { } bird) return;
        if (birdNameText.IsAlive()) birdNameText.Value = BirdPanelRules.NameOf(bird);
        if (birdLevelText.IsAlive())
            birdLevelText.Value = Localization.Get(LocalizationKey.DECOR_LEVEL) + " " + bird.CurrentLevelPerStar.ToString(CultureInfo.InvariantCulture) + "/" + Constants.MAX_LEVEL_PER_STAR.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < stars.Count; i++)
            stars[i].Color = i < bird.CurrentStar ? Color.White : new Color(0.3f, 0.25f, 0.2f, 0.35f);
        bool owned = Owned(bird);
        int level = bird.CurrentLevel;
        var next = bird.updateData.GetNextBonusStat(level);
        if (energyUpText.IsAlive()) energyUpText.Value = owned ? BirdPanelRules.WithBonus(bird.BaseEnergyUp, next.bonusEnergyUp) : bird.BaseEnergyUp.ToString(CultureInfo.InvariantCulture);
        if (energySurvivalText.IsAlive()) energySurvivalText.Value = owned ? BirdPanelRules.WithBonus(bird.BaseEnergySurvival, next.bonusEnergySurvival) : bird.BaseEnergySurvival.ToString(CultureInfo.InvariantCulture);
        if (scoreHappyText.IsAlive()) scoreHappyText.Value = owned ? BirdPanelRules.WithBonus(bird.BaseScoreHappy, bird.updateData.GetBonusScoreHappy(level)) : bird.BaseScoreHappy.ToString(CultureInfo.InvariantCulture);
        if (coinText.IsAlive()) coinText.Value = StringFormatter.FormatNumberSIF(bird.GetCoinUpdate());
        if (gemText.IsAlive()) gemText.Value = StringFormatter.FormatNumberSIF(bird.GetGemUpdate());
        var buttons = owned ? BirdPanelRules.ButtonsFor(level, bird.CurrentLevelPerStar, false)
            : bird.typeBuy == TypeBuy.Inapp ? BirdPanelButtons.BuyIap : BirdPanelButtons.None;
        Show(upLevelCoinBtn, buttons.HasFlag(BirdPanelButtons.Upgrade));
        Show(upLevelGemBtn, buttons.HasFlag(BirdPanelButtons.Upgrade));
        Show(evolveBtn, buttons.HasFlag(BirdPanelButtons.Evolve));
        Show(buyIapBtn, buttons.HasFlag(BirdPanelButtons.BuyIap));
        if (maxLevelText.IsAlive()) maxLevelText.GameObject.SetActive(buttons.HasFlag(BirdPanelButtons.MaxLevel) || (!owned && bird.typeBuy != TypeBuy.Inapp));
        if (maxLevelText.IsAlive() && !owned && bird.typeBuy != TypeBuy.Inapp)
            maxLevelText.Value = Localization.Format(LocalizationKey.DECOR_UNLOCK_AT, bird.levelUnlock.ToString(CultureInfo.InvariantCulture));
        else if (maxLevelText.IsAlive()) maxLevelText.Value = Localization.Get(LocalizationKey.DECOR_MAX_LEVEL);
        if (upLevelCoinBtn.IsAlive()) upLevelCoinBtn.Interactable = true;
        if (upLevelGemBtn.IsAlive()) upLevelGemBtn.Interactable = true;
        if (evolveBtn.IsAlive()) evolveBtn.Interactable = true;
        UpdateBar();
    }

    private static void Show(Button? b, bool on)
    {
        if (b.IsAlive()) b.GameObject.SetActive(on);
    }

    private void SpawnBird()
    {
        currentState = StateType.None;
        if (SelectedBird is not { } bird) return;
        prefabBird2 = CareBoxParts.Stage(birdContainer, prefabBird2, bird.id, 1.4f);
        if (prefabBird2 is not null) prefabBird2.body!.Color = Owned(bird) ? Color.White : new Color(0.45f, 0.45f, 0.45f, 1f);
        prefabBird2?.HandelActionBirdLoop(birdHomeDecor is null ? CareBirdAnimations.Idle : CareBoxParts.LoopOf(birdHomeDecor.State));
    }

    private void UpdateBar()
    {
        if (SelectedBird is not { } bird || !energyBar.IsAlive() || !energyText.IsAlive()) return;
        int value, max;
        if (birdHomeDecor is null || !Owned(bird))
        {
            value = max = bird.BaseEnergyUp;
            energyBar.Color = Color.Hex("#F5C432");
        }
        else if (bird.CurrentEnergyUp > 0)
        {
            value = bird.CurrentEnergyUp;
            max = bird.BaseEnergyUp;
            energyBar.Color = Color.Hex("#F5C432");
        }
        else
        {
            value = bird.CurrentEnergySurvival;
            max = bird.BaseEnergySurvival;
            energyBar.Color = Color.Hex("#E8473F");
        }
        energyBar.FillAmount = max > 0 ? Math.Clamp(value / (float)max, 0, 1) : 0;
        energyText.Value = value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        base.Update();
        if (!GameObject.ActiveInHierarchy) return;
        UpdateBar();
        SetAnimAndButton();
    }

    /// <summary>The displayed bird's loop and the care actions follow the live bird's needs.</summary>
    public void SetAnimAndButton()
    {
        var bird = SelectedBird;
        if (birdHomeDecor is null || bird is null || !Owned(bird))
        {
            if (currentState != StateType.Normal) prefabBird2?.HandelActionBirdLoop(CareBirdAnimations.Idle);
            currentState = StateType.Normal;
            foreach (var b in new[] { watchBtn, skinBtn, feedBtn, playBtn, resuceBtn }) Show(b, false);
            return;
        }
        var state = birdHomeDecor.State;
        if (state != currentState) prefabBird2?.HandelActionBirdLoop(CareBoxParts.LoopOf(state));
        currentState = state;
        switch (state)
        {
            case StateType.Sick:
                foreach (var b in new[] { watchBtn, skinBtn, feedBtn, playBtn }) Show(b, false);
                Show(resuceBtn, true);
                break;
            case StateType.Weakness:
                foreach (var b in new[] { watchBtn, skinBtn, playBtn }) Block(b, true);
                Block(feedBtn, false);
                feedWarning?.SetActive(true);
                Show(resuceBtn, false);
                break;
            default:
                foreach (var b in new[] { watchBtn, skinBtn, playBtn }) Block(b, false);
                Block(feedBtn, !BirdPanelRules.CanFeedNormal(bird.CurrentEnergyUp, bird.BaseEnergyUp));
                feedWarning?.SetActive(false);
                Show(resuceBtn, false);
                break;
        }
    }

    private static void Block(Button? b, bool blocked)
    {
        if (!b.IsAlive()) return;
        b.GameObject.SetActive(true);
        b.Interactable = !blocked;
        foreach (var g in b.GameObject.GetComponentsInChildren<Image>()) g.Color = blocked ? new Color(1, 1, 1, 80f / 255f) : Color.White;
    }

    // ---------------------------------------------------------------- upgrades

    public void OnClickUpLevelCoin() => Upgrade(TypeBuy.Coin);
    public void OnClickUpLevelGem() => Upgrade(TypeBuy.Gem);

    /// <summary>One level up for coins or gems; short of them, the shop opens and nothing changes.</summary>
    public bool Upgrade(TypeBuy how)
    {
        MusicManager.Instance?.PlayClickSound();
        if (SelectedBird is not { } bird || !Owned(bird)) return false;
        if (BirdPanelRules.ButtonsFor(bird.CurrentLevel, bird.CurrentLevelPerStar, false) != BirdPanelButtons.Upgrade) return false;
        bool coin = how == TypeBuy.Coin;
        int amount = coin ? bird.GetCoinUpdate() : bird.GetGemUpdate();
        int balance = coin ? UseProfile.Coin : UseProfile.Gem;
        if (balance < amount)
        {
            RisingNotice.Show(Localization.Get(coin ? LocalizationKey.DECOR_NEED_COINS : LocalizationKey.DECOR_NEED_GEMS), (coin ? upLevelCoinBtn : upLevelGemBtn)?.Transform);
            CurrencyShopBox.Setup(coin ? CurrencyType.Coin : CurrencyType.Gem).Show();
            return false;
        }
        if (coin) UseProfile.Coin -= amount;
        else UseProfile.Gem -= amount;
        bird.UpdateLevel();
        try
        {
            DWHLog.Log.ResourceLog(UseProfile.CurrentLevel, FlowType.Sink, "update", "update_bird", coin ? "coin" : "gem", amount);
        }
        catch (Exception ex)
        {
            Log.Error("Upgrade resource log failed: " + ex.Message);
        }
        GameDecorController.UploadRecord();
        HandleUpdateSuccess();
        TutorialUpdate();
        return true;
    }

    private void HandleUpdateSuccess()
    {
        SetState();
        if (!birdLevelText.IsAlive()) return;
        birdLevelText.KillTweens();
        birdLevelText.Transform.LocalScale = Vector3.One;
        birdLevelText.Transform.TweenScale(1.2f, 0.2f).SetUnscaled().OnComplete(() =>
        {
            if (birdLevelText.IsAlive()) birdLevelText.Transform.TweenScale(1f, 0.15f).SetUnscaled();
        });
        birdLevelText.TweenColor(UpdateLevelColor, 0.2f).SetUnscaled().OnComplete(() =>
        {
            if (birdLevelText.IsAlive()) birdLevelText.TweenColor(NormalLevelColor, 0.15f).SetUnscaled();
        });
        prefabBird2?.HandleActionBirdWithParam(CareBirdAnimations.Full, null, CareBoxParts.LoopOf(birdHomeDecor?.State ?? StateType.Normal));
    }

    public void OnClickEvolve()
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
        UpdateBirdBox.Setup(this).Show();
    }

    /// <summary>A care bird sold for money: the store's purchase of its product; a bird with no product buys nothing.</summary>
    public void OnClickBuyIAP()
    {
        MusicManager.Instance?.PlayClickSound();
        if (SelectedBird is not { } bird || BirdPanelRules.ProductOf(bird) is not { } product)
        {
            Log.Info("Bird panel: this bird is not sold for money");
            return;
        }
        GameController.Instance?.iapController?.BuyProduct(product);
    }

    public void HandleBuyCompleteIAPBird(int id)
    {
        InitState(id);
        GameDecorController.Instance?.decorBirdController?.AddBird(id);
    }

    /// <summary>Developer action (its button only in debug builds): the first bird sold for money joins the roster.</summary>
    public void CheatChimDo() => CheatBird(BirdHomeDecorController.ID_BIRD_CEPHEUS);

    /// <summary>Developer action (its button only in debug builds): the second bird sold for money joins the roster.</summary>
    public void CheatChimXanh() => CheatBird(BirdHomeDecorController.ID_BIRD_SHAROS);

    private void CheatBird(int id)
    {
        BirdHomeDecorController.UnlockBirdHomeDecor(id);
        Log.Info($"Developer: care bird {id} unlocked");
        HandleBuyCompleteIAPBird(id);
        GameDecorController.UploadRecord();
    }

    /// <summary>After an evolve: the bird dances once and returns to its loop.</summary>
    public void ShowBirdHappy() =>
        prefabBird2?.HandleActionBirdWithParam(CareBirdAnimations.Healthy, null, CareBoxParts.LoopOf(birdHomeDecor?.State ?? StateType.Normal));

    // ---------------------------------------------------------------- care actions

    private void Redraw()
    {
        if (!this.IsAlive()) return;
        currentState = StateType.None;
        Show();
        SetState();
    }

    public void OnClickFeed()
    {
        MusicManager.Instance?.PlayClickSound();
        TutorialHands.Release(ref handFeed);
        if (SelectedBird is { } bird) FeedBirdBox.Setup(Redraw, bird.id, this).Show();
    }

    public void OnClickResuceBox()
    {
        MusicManager.Instance?.PlayClickSound();
        if (SelectedBird is { } bird) ResuceBirdBox.Setup(Redraw, bird.id).Show();
    }

    public void OnClickWatch()
    {
        MusicManager.Instance?.PlayClickSound();
        if (SelectedBird is { } bird) WatchBirdBox.Setup(bird.id).Show();
    }

    public void OnClickPlay()
    {
        MusicManager.Instance?.PlayClickSound();
        if (SelectedBird is { } bird) PlayWithBirdOpptionBox.Setup(bird.id).Show();
    }

    public void OnClickSkin()
    {
        MusicManager.Instance?.PlayClickSound();
        RisingNotice.Show(Localization.Get(LocalizationKey.COMING_SOON), skinBtn?.Transform);
    }

    /// <summary>Closing; at the end of the upgrade lesson the room's hand moves to the table's tag.</summary>
    public void OnClickClose()
    {
        MusicManager.Instance?.PlayClickSound();
        gameDecorSence?.CheckShowNotification();
        if (!TutorialHomeDecorController.CompleteTutUpdateBird && handTut.IsAlive())
        {
            TutorialHands.Release(ref handTut);
            if (GameDecorController.Instance?.decorController is { } decor) DecorTutorial.ShowTableStage(decor);
            TutorialHomeDecorController.CompleteTutUpdateBird = true;
        }
        foreach (var item in listItem) TutorialHands.SetInteractable(item.selectButton, true);
        Close();
    }

    // ---------------------------------------------------------------- layout

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<BirdShopBox>("BirdShopBox", LocalizationKey.DECOR_BIRDS, PanelSize, closeButton: false);
        var body = parts.Body;
        box.closeBtn = CareBoxParts.CloseButton(parts.Panel);

        box.birdNameText = CareBoxParts.Label(body, "BirdName", 64, new Vector2(0, 760), new Vector2(700, 90));
        var stage = UiFactory.Image("Stage", body, RoomArt.Round("stage", Color.Hex("#BFE3F7")), new Color(1, 1, 1, 0.6f));
        stage.RectTransform.Place(new Vector2(0, 530), new Vector2(380, 380));
        stage.RaycastTarget = false;
        var post = GameObject.CreateUI("BirdContainer", body).RectTransform!;
        post.Place(new Vector2(0, 450), new Vector2(360, 360));
        box.birdContainer = post;
        for (int i = 0; i < Constants.MAX_STAR_BIRD_HOME_DECOR; i++)
        {
            var s = UiFactory.Image("Star" + i, body, GameArt.Star());
            s.RectTransform.Place(new Vector2(-140 + i * 70, 310), new Vector2(66, 66));
            s.RaycastTarget = false;
            box.stars.Add(s);
        }
        box.birdLevelText = CareBoxParts.Label(body, "Level", 48, new Vector2(0, 240), new Vector2(500, 70));

        Sprite[] icons = [CareBoxParts.Bowl(2), PanelArt.Survival(), RoomArt.Heart()];
        var texts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            float x = -290 + i * 290;
            var plate = UiFactory.Image("Stat" + i, body, GameArt.Pill());
            plate.RectTransform.Place(new Vector2(x, 140), new Vector2(270, 96));
            plate.RaycastTarget = false;
            var ic = UiFactory.Image("Icon", plate.Transform, icons[i]);
            ic.RectTransform.Place(new Vector2(-95, 0), new Vector2(84, 84));
            ic.PreserveAspect = true;
            ic.RaycastTarget = false;
            texts[i] = UiFactory.Label("Value", plate.Transform, "", 40, Color.White);
            texts[i].Font = GameFonts.Bold;
            texts[i].RectTransform.Place(new Vector2(35, 0), new Vector2(180, 80));
        }
        (box.energyUpText, box.energySurvivalText, box.scoreHappyText) = (texts[0], texts[1], texts[2]);

        var frame = UiFactory.Image("BarFrame", body, GameArt.Panel());
        frame.Type = ImageType.Sliced;
        frame.RectTransform.Place(new Vector2(0, 30), new Vector2(640, 70));
        var fill = UiFactory.Image("BarFill", frame.Transform, FeedBirdBox.Texture2DWhite(), Color.Hex("#F5C432"));
        fill.Type = ImageType.Filled;
        fill.RectTransform.Stretch(10, 10, 10, 10);
        box.energyBar = fill;
        box.energyText = CareBoxParts.Label(frame.Transform, "BarText", 40, Vector2.Zero, new Vector2(600, 60));

        box.upLevelCoinBtn = PriceButton(body, "UpLevelCoin", ButtonStyle.Orange, GameArt.Coin(), new Vector2(-200, -110), out box.coinText);
        box.upLevelGemBtn = PriceButton(body, "UpLevelGem", ButtonStyle.Blue, GameArt.Gem(), new Vector2(200, -110), out box.gemText);
        box.evolveBtn = PopupLayout.StyledButton(body, "Evolve", LocalizationKey.DECOR_EVOLVE, ButtonStyle.Green, new Vector2(0, -110), new Vector2(400, 130));
        box.buyIapBtn = PopupLayout.StyledButton(body, "BuyIap", LocalizationKey.DECOR_BUY, ButtonStyle.Green, new Vector2(0, -110), new Vector2(400, 130));
        box.maxLevelText = CareBoxParts.Label(body, "MaxLevel", 48, new Vector2(0, -110), new Vector2(800, 100));
        var blind = UiFactory.Image("BlindBtnUpdate", body, null, new Color(0.1f, 0.06f, 0.02f, 0.35f));
        blind.RectTransform.Place(new Vector2(0, -110), new Vector2(760, 150));
        blind.RaycastTarget = true;
        blind.GameObject.SetActive(false);
        box.blindBtnUpdate = blind.GameObject;
        var hint = GameObject.CreateUI("TutUpdate", body).RectTransform!;
        hint.Place(new Vector2(0, -110), new Vector2(760, 150));
        box.arrowLeft = PanelArt.PointArrow(hint, "ArrowLeft", new Vector2(-200, 150));
        box.arrowRight = PanelArt.PointArrow(hint, "ArrowRight", new Vector2(200, 150));
        hint.GameObject.SetActive(false);
        box.tutUpdate = hint.GameObject;

        Sprite[] actionIcons = [RoomArt.Eye(), CareBoxParts.Bowl(1), PanelArt.Note(), PanelArt.Brush_(), PanelArt.Survival()];
        string[] keys = [LocalizationKey.DECOR_WATCH, LocalizationKey.CARE_FEED, LocalizationKey.DECOR_PLAY, LocalizationKey.DECOR_SKIN, LocalizationKey.CARE_RESCUE];
        var actions = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            var at = i == 4 ? new Vector2(0, -290) : new Vector2(-300 + i * 200, -290);
            var img = UiFactory.Image("Action" + i, body, RoomArt.Round("action" + i, i == 4 ? Color.Hex("#E8473F") : Color.Hex("#F3C98B")));
            img.RectTransform.Place(at, new Vector2(150, 150));
            var ic = UiFactory.Image("Icon", img.Transform, actionIcons[i]);
            ic.RectTransform.Place(Vector2.Zero, new Vector2(100, 100));
            ic.PreserveAspect = true;
            ic.RaycastTarget = false;
            var label = CareBoxParts.Label(img.Transform, "Label", 32, new Vector2(0, -100), new Vector2(200, 50));
            label.Value = Localization.Get(keys[i]);
            label.GameObject.AddComponent<UILocalize>().key = keys[i];
            var b = img.GameObject.AddComponent<Button>();
            b.Transition = SelectableTransition.Scale;
            b.TargetGraphic = img;
            actions[i] = b;
        }
        (box.watchBtn, box.feedBtn, box.playBtn, box.skinBtn, box.resuceBtn) = (actions[0], actions[1], actions[2], actions[3], actions[4]);
        var warn = UiFactory.Image("Warning", box.feedBtn.Transform, GameArt.PlusBadge(), Color.Hex("#FF4D4D"));
        warn.RectTransform.Place(new Vector2(55, 55), new Vector2(50, 50));
        warn.RaycastTarget = false;
        warn.GameObject.SetActive(false);
        box.feedWarning = warn.GameObject;

#if DEBUG
        // Developer buttons: the two birds sold for money.
        var cheat10 = UiFactory.Button("CheatBird10", parts.Panel, "+" + BirdHomeDecorController.ID_BIRD_CEPHEUS, new Vector2(130, 70), Color.Hex("#888888"), 32);
        cheat10.RectTransform.Place(new Vector2(-420, 820), new Vector2(130, 70));
        cheat10.OnClick.AddListener(box.CheatChimDo);
        var cheat11 = UiFactory.Button("CheatBird11", parts.Panel, "+" + BirdHomeDecorController.ID_BIRD_SHAROS, new Vector2(130, 70), Color.Hex("#888888"), 32);
        cheat11.RectTransform.Place(new Vector2(-280, 820), new Vector2(130, 70));
        cheat11.OnClick.AddListener(box.CheatChimXanh);
#endif
        var list = UiFactory.Image("BirdList", body, GameArt.Panel(), new Color(0.93f, 0.85f, 0.72f, 1));
        list.Type = ImageType.Sliced;
        list.RectTransform.Place(new Vector2(0, -610), new Vector2(880, 380));
        var birds = DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor;
        for (int i = 0; i < birds.Count; i++)
        {
            var at = new Vector2(-365 + (i % 6) * 146, 85 - (i / 6) * 175);
            box.listItem.Add(BirdSelectionItem.Create(list.Transform, birds[i], at));
        }
        return parts.Root;
    }

    private static Button PriceButton(Transform parent, string name, ButtonStyle style, Sprite icon, Vector2 at, out Text price)
    {
        var img = UiFactory.Image(name, parent, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(at, new Vector2(340, 130));
        var up = UiFactory.Label("Up", img.Transform, "", 36, Color.White);
        up.Font = GameFonts.Bold;
        up.Value = Localization.Get(LocalizationKey.DECOR_UPGRADE);
        up.GameObject.AddComponent<UILocalize>().key = LocalizationKey.DECOR_UPGRADE;
        up.RectTransform.Place(new Vector2(0, 28), new Vector2(300, 50));
        var ic = UiFactory.Image("Icon", img.Transform, icon);
        ic.RectTransform.Place(new Vector2(-60, -22), new Vector2(56, 56));
        ic.RaycastTarget = false;
        price = UiFactory.Label("Price", img.Transform, "", 44, Color.White);
        price.Font = GameFonts.Bold;
        price.RectTransform.Place(new Vector2(30, -22), new Vector2(160, 56));
        var b = img.GameObject.AddComponent<Button>();
        b.Transition = SelectableTransition.Scale;
        b.TargetGraphic = img;
        return b;
    }
}

/// <summary>One bird of the panel's list: its icon, stars, a lock and what unlocks it.</summary>
public sealed class BirdSelectionItem : Component
{
    public int id;
    public BirdHomeDecorData? data;
    public BirdShopBox? controller;
    public Button? selectButton;
    public Image? icon, bg, outlineObj, lockIcon;
    public Text? tvUnlock;
    public List<Image> stars = new();
    public GameObject? warningPrefab;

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
        for (int i = 0; i < Constants.MAX_STAR_BIRD_HOME_DECOR; i++)
        {
            var s = UiFactory.Image("Star" + i, bg.Transform, GameArt.Star());
            s.RectTransform.Place(new Vector2(-44 + i * 22, -58), new Vector2(26, 26));
            s.RaycastTarget = false;
            item.stars.Add(s);
        }
        var lockImg = UiFactory.Image("Lock", bg.Transform, PanelArt.Lock());
        lockImg.RectTransform.Place(new Vector2(40, 40), new Vector2(54, 54));
        lockImg.RaycastTarget = false;
        item.lockIcon = lockImg;
        var unlock = UiFactory.Label("Unlock", bg.Transform, "", 22, PopupLayout.BodyTextColor);
        unlock.Font = GameFonts.Bold;
        unlock.RectTransform.Place(new Vector2(0, -84), new Vector2(150, 30));
        item.tvUnlock = unlock;
        var warn = UiFactory.Image("Warning", bg.Transform, GameArt.PlusBadge(), Color.Hex("#FF4D4D"));
        warn.RectTransform.Place(new Vector2(-44, 44), new Vector2(36, 36));
        warn.RaycastTarget = false;
        warn.GameObject.SetActive(false);
        item.warningPrefab = warn.GameObject;
        var b = bg.GameObject.AddComponent<Button>();
        b.Transition = SelectableTransition.Scale;
        b.TargetGraphic = bg;
        b.OnClick.AddListener(item.Select);
        item.selectButton = b;
        return item;
    }

    public void InitState(BirdHomeDecorData? selected)
    {
        if (data is null) return;
        bool owned = BirdHomeDecorController.Current?.HasOwnedBird(id) ?? false;
        if (outlineObj.IsAlive()) outlineObj.GameObject.SetActive(ReferenceEquals(selected, data) || selected?.id == id);
        if (lockIcon.IsAlive()) lockIcon.GameObject.SetActive(!owned);
        for (int i = 0; i < stars.Count; i++)
        {
            stars[i].GameObject.SetActive(owned);
            stars[i].Color = i < data.CurrentStar ? Color.White : new Color(0.3f, 0.25f, 0.2f, 0.35f);
        }
        if (bg.IsAlive()) bg.Color = owned ? Color.White : new Color(115f / 255f, 115f / 255f, 115f / 255f, 1);
        if (icon.IsAlive()) icon.Color = owned ? Color.White : new Color(195f / 255f, 195f / 255f, 195f / 255f, 1);
        if (tvUnlock.IsAlive())
            tvUnlock.Value = owned ? "" : data.typeBuy == TypeBuy.Inapp ? Localization.Get(LocalizationKey.DECOR_BUY)
                : Localization.Format(LocalizationKey.DECOR_LEVEL_SHORT, data.levelUnlock.ToString(CultureInfo.InvariantCulture));
    }

    public void Select()
    {
        MusicManager.Instance?.PlayClickSound();
        if (data is not null) controller?.Select(data);
    }

    protected override void Update()
    {
        if (!warningPrefab.IsAlive()) return;
        var live = BirdHomeDecorController.Current?.DataBirdHomeDecor(id);
        bool warn = live is not null && (BirdHomeDecorController.Current?.HasOwnedBird(id) ?? false) && live.State is StateType.Weakness or StateType.Sick;
        if (warningPrefab!.ActiveSelf != warn) warningPrefab.SetActive(warn);
    }
}
