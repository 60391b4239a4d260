using System.Globalization;
using System.Numerics;
using Roost.Game.Online;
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

/// <summary>How one bird stands on the panel's stage: moved by <see cref="point"/> and scaled by <see cref="scale"/>.</summary>
public sealed class PointAndScaleSpwanBird
{
    public int id;
    public Vector3 scale = Vector3.One;
    public Vector3 point;
}

/// <summary>
/// The bird panel's own part: the selected bird alive on its stage, its name, level within its star, stars, energy
/// or survival bar and stats with the next level's yellow bonus, and the upgrade, evolve and buy buttons.
/// </summary>
public sealed class BirdShopController : Component
{
    public const float StageScale = 1.3f;
    /// <summary>Seconds of the bars' fills.</summary>
    public const float TimeChangeProgress = 2f;

    public RectTransform? birdContainer;
    public Text? birdNameText, birdLevelText, coinText, gemText, maxLevelText, currentEnergyUpText, currentEnergySurvivalText,
        energyUpText, energySurvivalText, scoreHappyText, tvIapBtn;
    public Image? energyUpBar, energySurvivalBar;
    public GameObject? energyUpObj, energySurvivalObj, birdStat;
    public Button? upLevelCoinBtn, upLevelGemBtn, evolveBtn, buyIapBtn;
    public List<Image> stars = new();
    public List<PointAndScaleSpwanBird> lsPointAndScaleSpwanBird = new();
    public Color normalColorText = Color.Hex("#6B4423"), updateColorText = Color.Hex("#49B65A");

    public BirdShopBox? controller;
    public BirdAction? prefabBird2;
    /// <summary>The needs state whose animation was last applied (None once a bird is displayed anew).</summary>
    public StateType currentState = StateType.None;
    public Vector3 levelOriginalScale = Vector3.One;
    /// <summary>The upgrade lesson's hand on the close button, and the upgrades made in the lesson.</summary>
    public GameObject? handTut;
    public int countTut;
    private Action? _buyIap;

    public void Init(BirdShopBox box)
    {
        controller = box;
        upLevelCoinBtn?.OnClick.AddListener(OnClickUpLevelCoin);
        upLevelGemBtn?.OnClick.AddListener(OnClickUpLevelGem);
        evolveBtn?.OnClick.AddListener(OnClickEvolve);
        buyIapBtn?.OnClick.AddListener(() => _buyIap?.Invoke());
        if (birdLevelText.IsAlive()) levelOriginalScale = birdLevelText.Transform.LocalScale;
    }

    private BirdHomeDecorData? Selected => controller?.SelectedBird;
    private static bool Owned(BirdHomeDecorData bird) => BirdHomeDecorController.Current?.HasOwnedBird(bird.id) ?? false;

    /// <summary>The panel for the selected bird: buttons, prices, stats, and the bird on its stage.</summary>
    public void InitState()
    {
        SetUpgradeButtonInteractive(true);
        SetState();
        SpawnBird();
    }

    /// <summary>Stats, level, stars, prices and the button set of the selected bird, without displaying it anew.</summary>
    public void SetState()
    {
        if (Selected is not { } bird) return;
        bool owned = Owned(bird);
        SetNameText(bird);
        if (birdLevelText.IsAlive())
            birdLevelText.Value = bird.CurrentLevelPerStar.ToString(CultureInfo.InvariantCulture) + "/" + Constants.MAX_LEVEL_PER_STAR.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < stars.Count; i++)
            stars[i].Color = i < bird.CurrentStar ? Color.White : new Color(0.3f, 0.25f, 0.2f, 0.35f);
        int level = bird.CurrentLevel;
        var next = bird.updateData.GetNextBonusStat(level);
        if (energyUpText.IsAlive()) energyUpText.Value = owned ? BirdPanelRules.WithBonus(bird.BaseEnergyUp, next.bonusEnergyUp) : Whole(bird.BaseEnergyUp);
        if (energySurvivalText.IsAlive()) energySurvivalText.Value = owned ? BirdPanelRules.WithBonus(bird.BaseEnergySurvival, next.bonusEnergySurvival) : Whole(bird.BaseEnergySurvival);
        if (scoreHappyText.IsAlive()) scoreHappyText.Value = owned ? BirdPanelRules.WithBonus(bird.BaseScoreHappy, bird.updateData.GetBonusScoreHappy(level)) : Whole(bird.BaseScoreHappy);
        if (coinText.IsAlive()) coinText.Value = StringFormatter.FormatNumberSIF(bird.GetCoinUpdate());
        if (gemText.IsAlive()) gemText.Value = StringFormatter.FormatNumberSIF(bird.GetGemUpdate());
        if (owned) SetStateButton(false);
        else ShowLocked(bird);
        UpdateBar();
    }

    private static string Whole(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void SetNameText(BirdHomeDecorData bird)
    {
        if (birdNameText.IsAlive()) birdNameText.Value = BirdPanelRules.NameOf(bird);
    }

    /// <summary>Upgrades inside a star, evolve at its top, the max-level note at 125; for a bird sold for money only its buy button.</summary>
    public void SetStateButton(bool isInapp)
    {
        DisableAllStateButton();
        if (Selected is not { } bird) return;
        var buttons = BirdPanelRules.ButtonsFor(bird.CurrentLevel, bird.CurrentLevelPerStar, isInapp);
        Show(upLevelCoinBtn, buttons.HasFlag(BirdPanelButtons.Upgrade));
        Show(upLevelGemBtn, buttons.HasFlag(BirdPanelButtons.Upgrade));
        Show(evolveBtn, buttons.HasFlag(BirdPanelButtons.Evolve));
        Show(buyIapBtn, buttons.HasFlag(BirdPanelButtons.BuyIap));
        if (maxLevelText.IsAlive() && buttons.HasFlag(BirdPanelButtons.MaxLevel))
        {
            maxLevelText.GameObject.SetActive(true);
            maxLevelText.Value = Localization.Get(LocalizationKey.DECOR_MAX_LEVEL);
        }
        if (evolveBtn.IsAlive()) evolveBtn.Interactable = true;
    }

    /// <summary>Every state button and the max-level note hidden.</summary>
    public void DisableAllStateButton()
    {
        Show(buyIapBtn, false);
        Show(evolveBtn, false);
        Show(upLevelCoinBtn, false);
        Show(upLevelGemBtn, false);
        if (maxLevelText.IsAlive()) maxLevelText.GameObject.SetActive(false);
    }

    /// <summary>
    /// A bird not in the roster: its buy button when it is sold for money (labelled with its price; a bird with no
    /// product buys nothing), or what unlocks it.
    /// </summary>
    public void ShowLocked(BirdHomeDecorData? bird)
    {
        DisableAllStateButton();
        if (bird is null) return;
        if (bird.typeBuy == TypeBuy.Inapp)
        {
            Show(buyIapBtn, true);
            var product = BirdPanelRules.ProductOf(bird);
            if (tvIapBtn.IsAlive())
                tvIapBtn.Value = product is { } p ? GameController.Instance?.iapController?.GetPrice(p) ?? "?" : Localization.Get(LocalizationKey.DECOR_BUY);
            _buyIap = product is { } pack ? () => OnClickBuyIAP(pack) : () => Log.Info("Bird panel: this bird is not sold for money");
            return;
        }
        if (maxLevelText.IsAlive())
        {
            maxLevelText.GameObject.SetActive(true);
            maxLevelText.Value = Localization.Format(HomeDecorText.UNLOCK_AT_LEVEL, BirdSelectionItem.JoinLevel(bird).ToString(CultureInfo.CurrentCulture));
        }
    }

    public void SetUpgradeButtonInteractive(bool on)
    {
        if (upLevelCoinBtn.IsAlive()) upLevelCoinBtn.Interactable = on;
        if (upLevelGemBtn.IsAlive()) upLevelGemBtn.Interactable = on;
    }

    private static void Show(Button? b, bool on)
    {
        if (b.IsAlive()) b.GameObject.SetActive(on);
    }

    /// <summary>The selected bird on its stage, placed and scaled by its row, looping by its needs.</summary>
    public void SpawnBird()
    {
        currentState = StateType.None;
        if (Selected is not { } bird) return;
        prefabBird2 = CareBoxParts.Stage(birdContainer, prefabBird2, bird.id, 1f);
        if (prefabBird2 is null) return;
        var row = lsPointAndScaleSpwanBird.LastOrDefault(r => r.id == bird.id);
        prefabBird2.Transform.LocalScale = row?.scale ?? new Vector3(StageScale, StageScale, 1);
        if (row is not null) prefabBird2.RectTransform.AnchoredPosition = -new Vector2(row.point.X, row.point.Y);
        if (prefabBird2.body is { } body) body.Color = Owned(bird) ? Color.White : new Color(0.45f, 0.45f, 0.45f, 1f);
        var live = controller?.birdHomeDecor;
        prefabBird2.HandelActionBirdLoop(live is null ? CareBirdAnimations.Idle : CareBoxParts.LoopOf(live.State));
    }

    /// <summary>The energy bar while the bird has energy, else the survival bar; a bird not owned shows a full base bar.</summary>
    private void UpdateBar()
    {
        if (Selected is not { } bird) return;
        bool live = controller?.birdHomeDecor is not null && Owned(bird);
        bool survival = live && bird.CurrentEnergyUp <= 0;
        energyUpObj?.SetActive(!survival);
        energySurvivalObj?.SetActive(survival);
        if (survival) Fill(energySurvivalBar, currentEnergySurvivalText, bird.CurrentEnergySurvival, bird.BaseEnergySurvival, ref _survivalShown);
        else if (live) Fill(energyUpBar, currentEnergyUpText, bird.CurrentEnergyUp, bird.BaseEnergyUp, ref _upShown);
        else Fill(energyUpBar, currentEnergyUpText, bird.BaseEnergyUp, bird.BaseEnergyUp, ref _upShown);
    }

    // The bars refresh every frame; their "value/max" texts are written only when the numbers change.
    private (int value, int max) _upShown = (-1, -1), _survivalShown = (-1, -1);

    private static void Fill(Image? bar, Text? text, int value, int max, ref (int value, int max) shown)
    {
        if (bar.IsAlive()) bar.FillAmount = max > 0 ? Math.Clamp(value / (float)max, 0, 1) : 0;
        if (!text.IsAlive() || shown == (value, max)) return;
        shown = (value, max);
        text.Value = value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every frame while the panel shows: the bar, then the animation and the care actions follow the live bird.</summary>
    protected override void Update()
    {
        if (controller is null || !controller.GameObject.ActiveInHierarchy) return;
        UpdateBar();
        SetAnimAndButton();
    }

    public void SetAnimAndButton()
    {
        var feature = controller?.birdFeatureController;
        var bird = Selected;
        var live = controller?.birdHomeDecor;
        if (live is null || bird is null || !Owned(bird))
        {
            if (currentState != StateType.Normal) prefabBird2?.HandelActionBirdLoop(CareBirdAnimations.Idle);
            currentState = StateType.Normal;
            feature?.OffAllButton();
            return;
        }
        var state = live.State;
        if (state != currentState) prefabBird2?.HandelActionBirdLoop(CareBoxParts.LoopOf(state));
        currentState = state;
        switch (state)
        {
            case StateType.Sick: feature?.HandleStateSick(); break;
            case StateType.Weakness: feature?.HandleStateWeakNess(); break;
            default: feature?.HandleStateNomal(bird); break;
        }
    }

    // ---------------------------------------------------------------- upgrades

    public void OnClickUpLevelCoin() => Upgrade(TypeBuy.Coin);
    public void OnClickUpLevelGem() => Upgrade(TypeBuy.Gem);

    /// <summary>
    /// One level up for coins or gems; short of them, the notice and the currency shop, and nothing changes. The new
    /// level stays in the device store and goes up with the record's next upload.
    /// </summary>
    public bool Upgrade(TypeBuy how)
    {
        MusicManager.Instance?.PlayClickSound();
        if (Selected is not { } bird || !Owned(bird)) return false;
        if (BirdPanelRules.ButtonsFor(bird.CurrentLevel, bird.CurrentLevelPerStar, false) != BirdPanelButtons.Upgrade) return false;
        bool coin = how == TypeBuy.Coin;
        int amount = coin ? bird.GetCoinUpdate() : bird.GetGemUpdate();
        int balance = coin ? UseProfile.Coin : UseProfile.Gem;
        if (balance < amount)
        {
            RisingNotice.Show(Localization.Get(coin ? LocalizationKey.DECOR_NEED_COINS : LocalizationKey.DECOR_NEED_GEMS), (coin ? upLevelCoinBtn : upLevelGemBtn)?.Transform);
            CurrencyShopBox.Setup(coin ? CurrencyType.Coin : CurrencyType.Gem).Show();
            SetUpgradeButtonInteractive(true);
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
        HandleUpdateSuccess();
        TutorialUpdate();
        return true;
    }

    private void HandleUpdateSuccess()
    {
        SetState();
        if (!birdLevelText.IsAlive()) return;
        birdLevelText.KillTweens();
        birdLevelText.Transform.KillTweens();
        birdLevelText.Transform.LocalScale = levelOriginalScale;
        birdLevelText.Transform.TweenScale(levelOriginalScale + new Vector3(0.2f, 0.2f, 0.2f), 0.2f).SetUnscaled().OnComplete(() =>
        {
            if (birdLevelText.IsAlive()) birdLevelText.Transform.TweenScale(levelOriginalScale, 0.15f).SetUnscaled();
        });
        birdLevelText.TweenColor(updateColorText, 0.2f).SetUnscaled().OnComplete(() =>
        {
            if (birdLevelText.IsAlive()) birdLevelText.TweenColor(normalColorText, 0.15f).SetUnscaled();
        });
    }

    /// <summary>After an upgrade in the lesson: first the gem upgrade's turn, then the hand goes to the close button.</summary>
    private void TutorialUpdate()
    {
        if (TutorialHomeDecorController.CompleteTutUpdateBird || !TutorialHomeDecorController.StepFeedBirdDone || controller is not { } box) return;
        var feature = box.birdFeatureController;
        countTut++;
        if (countTut == 1)
        {
            TutorialHands.SetInteractable(upLevelGemBtn, true);
            TutorialHands.SetInteractable(upLevelCoinBtn, false);
            feature?.arrowRight?.SetActive(true);
            feature?.arrowLeft?.SetActive(false);
            return;
        }
        feature?.tutUpdate?.SetActive(false);
        TutorialHands.Release(ref handTut);
        handTut = TutorialHands.Place(box.closeBtn?.Transform, new Vector3(0, -180, 0));
        TutorialHands.SetInteractable(box.closeBtn, true);
        TutorialHands.SetInteractable(box.bigCloseBtn, true);
        SetUpgradeButtonInteractive(false);
        box.shopView?.SetCellsInteractable(_ => false);
    }

    public void OnClickEvolve()
    {
        MusicManager.Instance?.PlayClickSound();
        if (controller is not { } box) return;
        box.Close();
        UpdateBirdBox.Setup(box).Show();
    }

    /// <summary>A care bird sold for money: the store's purchase of its product.</summary>
    public void OnClickBuyIAP(TypePackIAP product)
    {
        MusicManager.Instance?.PlayClickSound();
        GameController.Instance?.iapController?.BuyProduct(product);
    }

    /// <summary>After an evolve: the bird dances once and returns to the loop of its needs.</summary>
    public void ShowBirdHappy() =>
        prefabBird2?.HandleActionBirdWithParam(CareBirdAnimations.HappyDance, null, CareBoxParts.LoopOf(controller?.birdHomeDecor?.State ?? StateType.Normal));

    public void OnClickClose() => controller?.OnClickClose();

    public void ShowEvolveButton() => Show(evolveBtn, true);
    public void HideEvolveButton() => Show(evolveBtn, false);

    /// <summary>The energy bar filled to a share over the panel's progress time.</summary>
    public void DOEneryBar(float fill) => energyUpBar?.TweenFill(Math.Clamp(fill, 0, 1), TimeChangeProgress).SetUnscaled();
    public void DOEnerySurvivalBar(float fill) => energySurvivalBar?.TweenFill(Math.Clamp(fill, 0, 1), TimeChangeProgress).SetUnscaled();

    /// <summary>The store reads the price itself (the buy button's label); nothing to do here.</summary>
    public void GetPriceIAP() { }

    /// <summary>The panel spawns no effect of its own to take back.</summary>
    public void DespawnEffect() { }

    // ---------------------------------------------------------------- layout

    internal static BirdShopController Build(GameObject host, Transform body)
    {
        var panel = host.AddComponent<BirdShopController>();
        panel.birdNameText = CareBoxParts.Label(body, "BirdName", 54, new Vector2(0, 795), new Vector2(700, 70));
        panel.birdContainer = CareBoxParts.StageWithPost(body, "stage", "BirdContainer", new Vector2(0, 520), 360, 90);
        foreach (var bird in DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor)
            panel.lsPointAndScaleSpwanBird.Add(new PointAndScaleSpwanBird { id = bird.id, scale = new Vector3(StageScale, StageScale, 1) });
        for (int i = 0; i < Constants.MAX_STAR_BIRD_HOME_DECOR; i++)
        {
            var s = UiFactory.Image("Star" + i, body, GameArt.Star());
            s.RectTransform.Place(new Vector2(-140 + i * 70, 310), new Vector2(66, 66));
            s.RaycastTarget = false;
            panel.stars.Add(s);
        }
        panel.birdLevelText = CareBoxParts.Label(body, "Level", 48, new Vector2(0, 240), new Vector2(500, 70));
        panel.birdLevelText.Color = panel.normalColorText;

        var statBlock = GameObject.CreateUI("BirdStat", body).RectTransform!;
        statBlock.Place(new Vector2(0, 140), new Vector2(880, 100));
        panel.birdStat = statBlock.GameObject;
        Sprite[] icons = [CareBoxParts.Bowl(2), PanelArt.Survival(), RoomArt.Heart()];
        var texts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            var plate = UiFactory.Image("Stat" + i, statBlock, GameArt.Pill());
            plate.RectTransform.Place(new Vector2(-290 + i * 290, 0), new Vector2(270, 96));
            plate.RaycastTarget = false;
            var ic = UiFactory.Image("Icon", plate.Transform, icons[i]);
            ic.RectTransform.Place(new Vector2(-95, 0), new Vector2(84, 84));
            ic.PreserveAspect = true;
            ic.RaycastTarget = false;
            texts[i] = UiFactory.Label("Value", plate.Transform, "", 40, Color.White);
            texts[i].Font = GameFonts.Bold;
            texts[i].RectTransform.Place(new Vector2(35, 0), new Vector2(180, 80));
        }
        (panel.energyUpText, panel.energySurvivalText, panel.scoreHappyText) = (texts[0], texts[1], texts[2]);

        (panel.energyUpObj, panel.energyUpBar, panel.currentEnergyUpText) = Bar(body, "EnergyUp", Color.Hex("#F5C432"));
        (panel.energySurvivalObj, panel.energySurvivalBar, panel.currentEnergySurvivalText) = Bar(body, "EnergySurvival", Color.Hex("#E8473F"));
        panel.energySurvivalObj.SetActive(false);

        panel.upLevelCoinBtn = PriceButton(body, "UpLevelCoin", ButtonStyle.Orange, GameArt.Coin(), new Vector2(-200, -110), out panel.coinText);
        panel.upLevelGemBtn = PriceButton(body, "UpLevelGem", ButtonStyle.Blue, GameArt.Gem(), new Vector2(200, -110), out panel.gemText);
        panel.evolveBtn = PopupLayout.StyledButton(body, "Evolve", LocalizationKey.DECOR_EVOLVE, ButtonStyle.Green, new Vector2(0, -110), new Vector2(400, 130));
        panel.buyIapBtn = PopupLayout.StyledButton(body, "BuyIap", LocalizationKey.DECOR_BUY, ButtonStyle.Green, new Vector2(0, -110), new Vector2(400, 130));
        panel.tvIapBtn = panel.buyIapBtn.GameObject.GetComponentInChildren<Text>();
        panel.maxLevelText = CareBoxParts.Label(body, "MaxLevel", 48, new Vector2(0, -110), new Vector2(800, 100));
        return panel;
    }

    private static (GameObject holder, Image fill, Text text) Bar(Transform body, string name, Color color)
    {
        var frame = UiFactory.Image(name, body, GameArt.Panel());
        frame.Type = ImageType.Sliced;
        frame.RectTransform.Place(new Vector2(0, 30), new Vector2(640, 70));
        var fill = UiFactory.Image("BarFill", frame.Transform, FeedBirdBox.Texture2DWhite(), color);
        fill.Type = ImageType.Filled;
        fill.RectTransform.Stretch(10, 10, 10, 10);
        var text = CareBoxParts.Label(frame.Transform, "BarText", 40, Vector2.Zero, new Vector2(600, 60));
        return (frame.GameObject, fill, text);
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
        var b = AccountUi.ScaleButton(img.GameObject, img);
        return b;
    }
}

/// <summary>A bird of the panel with two objects it can hide (a display kind no flow shows in this version).</summary>
public sealed class AnimBirdHomeDecorInShop : Component
{
    public BirdAction? skeleton;
    public GameObject? object1, object2;

    public void OffObject()
    {
        object1?.SetActive(false);
        object2?.SetActive(false);
    }
}
