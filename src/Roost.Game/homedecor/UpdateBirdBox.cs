/*
 * Runs the evolving of a bird from price to celebration. UpdateBirdBox.Setup gets the popup and
 * has InitState fill it for the bird selected in the shop panel; EvolveCheck supplies the cost,
 * once for display and again when the button is pressed. A successful evolve closes this popup,
 * shows the shop panel again and opens CongratulateUpdateBirdBox, which reads the same selection
 * and counts the stats up. Both popups are laid out in code by their BuildResource, and the
 * controller must be set before InitState, since the bird comes from it.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>What an evolve needs and whether the player has it.</summary>
public readonly record struct EvolveCheck(int NecessaryPiece, int HavingPiece, int HavingSpecialPiece, int Gem, bool HasRow)
{
    /// <summary>
    /// Summed as long and capped, so two huge counts cannot wrap to a negative total: 2,000,000,000
    /// of each gives 2,147,483,647.
    /// </summary>
    public int TotalPiece => (int)Math.Min(int.MaxValue, (long)HavingPiece + HavingSpecialPiece);
    /// <summary>
    /// Also true when there is no evolve row, because the need is then 0; callers must test HasRow
    /// as well.
    /// </summary>
    public bool EnoughPieces => TotalPiece >= NecessaryPiece;

    public static EvolveCheck Of(BirdHomeDecorData bird)
    {
        // The row is looked up by the star the bird has now. Without a row both costs become 0 and
        // HasRow is false, which tells "nothing to evolve to" from "free".
        var row = bird.evolveData.GetBirdEvolveData(bird.CurrentStar);
        var special = DataContain.Current.birdHomeDecorDatabase.specialPiece;
        return new EvolveCheck(row?.piece ?? 0, bird.birdPieceData.Quantity, special.Quantity, row?.gem ?? 0, row is not null);
    }
}

/// <summary>The evolve popup: the bird's stars before and after, the pieces and gems the next star costs, and the stats it gives.</summary>
public sealed class UpdateBirdBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/UpdateBird/UpdateBirdBox";
    private static readonly Vector2 PanelSize = new(960, 1400);
    public static readonly Color EnoughPieceColor = Color.Hex("#49B65A"), NotEnoughPieceColor = Color.Hex("#E8473F");

    public static UpdateBirdBox? instance;

    public BirdShopBox? controller;
    public BirdHomeDecorData? selectedBird;
    public RectTransform? animPos1, animPos2;
    /// <summary>
    /// Index 0 is the first star; SetStar relies on the lists being filled in that order.
    /// </summary>
    public List<Image> listStarBefore = new(), listStarAfter = new();
    public Text? energyUpText, energySurvivalText, scoreHappyText, energyUpAfterText, energySurvivalAfterText, scoreHappyAfterText;
    public Text? gemText, totalPieceText, pieceText, specialPieceText;
    public Image? pieceBar, specialPieceBar;
    public Button? evolveBtn, closeBtn;
    /// <summary>
    /// The figures last shown, kept by SetMaterial. OnClickEvolve does not decide by them but
    /// counts again.
    /// </summary>
    public int necessaryPiece, havingPiece, havingSpecialPiece, totalPiece;

    /// <summary>
    /// The staged birds are handed back to CareBoxParts.Stage at the next opening, so the result
    /// must be stored here each time.
    /// </summary>
    private BirdAction? _before, _after;

    static UpdateBirdBox()
    {
        // The static reference would otherwise outlive the engine it was made under and point at a
        // popup of the earlier one.
        Engine.Created += _ => instance = null;
    }

    public static UpdateBirdBox Setup(BirdShopBox? box, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var popup = SetupBox<UpdateBirdBox>(ResourcePath, BuildResource, b => b.Init(box));
        instance = popup;
        // A null box keeps the controller the popup already has. This must come before InitState,
        // which takes the bird from it.
        popup.controller = box ?? popup.controller;
        popup.InitState();
        return popup;
    }

    /// <summary>
    /// Listeners are added here and not in InitState, which runs at every Setup and would add them
    /// again, making one tap act several times.
    /// </summary>
    public void Init(BirdShopBox? box)
    {
        controller = box;
        evolveBtn?.OnClick.AddListener(OnClickEvolve);
        closeBtn?.OnClick.AddListener(OnClickClose);
    }

    public void InitState()
    {
        selectedBird = controller?.SelectedBird;
        // Enabled before the bird is looked up: a successful evolve leaves the button off, and
        // this is where it comes back on.
        if (evolveBtn.IsAlive()) evolveBtn.Interactable = true;
        // With no controller or no selection the texts and bars keep what they showed before.
        if (selectedBird is not { } bird) return;
        SetBird(bird);
        SetMaterial(bird);
        SetStar(bird);
        SetStat(bird);
    }

    /// <summary>The bird as it is and as it will be, side by side.</summary>
    private void SetBird(BirdHomeDecorData bird)
    {
        _before = CareBoxParts.Stage(animPos1, _before, bird.id, 0.9f);
        _after = CareBoxParts.Stage(animPos2, _after, bird.id, 0.9f);
        // Only the "after" bird is given the healthy loop here, which sets the promised state
        // apart from the present one.
        _after?.HandelActionBirdLoop(CareBirdAnimations.Healthy);
    }

    /// <summary>The pieces the next star needs, the bird's own and the special ones, and the gems.</summary>
    private void SetMaterial(BirdHomeDecorData bird)
    {
        var check = EvolveCheck.Of(bird);
        necessaryPiece = check.NecessaryPiece;
        havingPiece = check.HavingPiece;
        havingSpecialPiece = check.HavingSpecialPiece;
        totalPiece = check.TotalPiece;
        if (totalPieceText.IsAlive())
        {
            totalPieceText.Value = totalPiece.ToString(CultureInfo.InvariantCulture) + "/" + necessaryPiece.ToString(CultureInfo.InvariantCulture);
            totalPieceText.Color = check.EnoughPieces ? EnoughPieceColor : NotEnoughPieceColor;
        }
        if (pieceText.IsAlive()) pieceText.Value = BirdPanelRules.FormatPieceNumber(havingPiece);
        if (specialPieceText.IsAlive()) specialPieceText.Value = BirdPanelRules.FormatPieceNumber(havingSpecialPiece);
        // At least 1, so a bird without a row does not divide by zero; being a float it also keeps
        // the divisions below from dropping fractions.
        float need = Math.Max(1, necessaryPiece);
        if (pieceBar.IsAlive()) pieceBar.FillAmount = Math.Clamp(havingPiece / need, 0, 1);
        // This fill covers own and special pieces together and lies behind the own fill, so only
        // the special share shows past it. With 40 needed, 10 own and 20 special, the bars stand
        // at 0.25 and 0.75. The long cast keeps the sum from overflowing.
        if (specialPieceBar.IsAlive()) specialPieceBar.FillAmount = Math.Clamp(((long)havingPiece + havingSpecialPiece) / need, 0, 1);
        if (gemText.IsAlive()) gemText.Value = StringFormatter.FormatNumberSIF(check.Gem);
    }

    private void SetStar(BirdHomeDecorData bird)
    {
        // At two stars the first row lights indexes 0 and 1, and the second row 0 to 2. Unlit
        // stars are dimmed, not hidden.
        for (int i = 0; i < listStarBefore.Count; i++) listStarBefore[i].Color = i < bird.CurrentStar ? Color.White : Dim;
        for (int i = 0; i < listStarAfter.Count; i++) listStarAfter[i].Color = i < bird.CurrentStar + 1 ? Color.White : Dim;
    }

    /// <summary>The stats now and (the after column) what the next level really gives.</summary>
    private void SetStat(BirdHomeDecorData bird)
    {
        var (eu, es, sh) = BirdPanelRules.StatsAfter(bird);
        Set(energyUpText, bird.BaseEnergyUp);
        Set(energySurvivalText, bird.BaseEnergySurvival);
        Set(scoreHappyText, bird.BaseScoreHappy);
        Set(energyUpAfterText, eu);
        Set(energySurvivalAfterText, es);
        Set(scoreHappyAfterText, sh);
    }

    private static readonly Color Dim = new(0.3f, 0.25f, 0.2f, 0.35f);

    private static void Set(Text? t, int v)
    {
        if (t.IsAlive()) t.Value = v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Evolves when pieces and gems suffice; gems short open the gem shop, pieces short say so.</summary>
    public void OnClickEvolve()
    {
        MusicManager.Instance?.PlayClickSound();
        if (selectedBird is not { } bird) return;
        // Off while the evolve is under way, so a second tap cannot start another. Each path that
        // leaves the popup open must switch it on again.
        if (evolveBtn.IsAlive()) evolveBtn.Interactable = false;
        // Counted afresh, since pieces may have changed since the popup was filled.
        var check = EvolveCheck.Of(bird);
        if (!check.HasRow || !check.EnoughPieces || UseProfile.Gem < check.Gem)
        {
            // Gems are tested first, so a player short of both is sent to the gem shop. A missing
            // row costs 0 gems and therefore normally ends in the other branch.
            if (UseProfile.Gem < check.Gem)
            {
                RisingNotice.Show(Localization.Get(LocalizationKey.DECOR_NEED_GEMS), evolveBtn?.Transform);
                CurrencyShopBox.Setup(CurrencyType.Gem).Show();
            }
            else
            {
                ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(LocalizationKey.DECOR_NOT_ENOUGH_CARDS));
            }
            if (evolveBtn.IsAlive()) evolveBtn.Interactable = true;
            return;
        }
        // An evolve changes only the device store; the record goes up with its next upload.
        bird.Evolve(() =>
        {
            // The shop panel is refreshed and shown before the congratulation opens, so the latter
            // comes last. The button stays off here until the next InitState.
            controller?.ReloadStat();
            Close();
            controller?.Show();
            CongratulateUpdateBirdBox.Setup(controller, bird.id).Show();
        }, () =>
        {
            // The evolve did not go through: the popup stays open and can be tried again.
            if (evolveBtn.IsAlive()) evolveBtn.Interactable = true;
        }, null);
    }

    public void OnClickClose()
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
        controller?.Show();
    }

    // A green arrow pointing from "before" to "after".
    private static void Arrow(Transform parent, Vector2 at, float size)
    {
        var img = UiFactory.Image("Arrow", parent, RoomArt.Back());
        img.RectTransform.Place(at, new Vector2(size, size));
        // A half turn makes the back arrow point right, from the left column to the right one.
        img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        img.RaycastTarget = false;
    }

    internal static GameObject BuildResource()
    {
        // The layout's own close button is left out because CareBoxParts supplies one on the next
        // lines.
        var (box, parts) = PopupLayout.Create<UpdateBirdBox>("UpdateBirdBox", LocalizationKey.DECOR_EVOLVE, PanelSize, closeButton: false);
        var body = parts.Body;
        box.closeBtn = CareBoxParts.CloseButton(parts.Panel);

        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -220 : 220;
            var post = GameObject.CreateUI(side == 0 ? "Before" : "After", body).RectTransform!;
            post.Place(new Vector2(x, 420), new Vector2(280, 280));
            if (side == 0) box.animPos1 = post;
            else box.animPos2 = post;
            var list = side == 0 ? box.listStarBefore : box.listStarAfter;
            for (int i = 0; i < Constants.MAX_STAR_BIRD_HOME_DECOR; i++)
            {
                var s = UiFactory.Image("Star" + i, body, GameArt.Star());
                // Steps of 50 leave a gap of 2 between stars 48 wide. Starting 100 left of the
                // column centres the row only for five stars, so a different maximum needs a new
                // offset.
                s.RectTransform.Place(new Vector2(x - 100 + i * 50, 240), new Vector2(48, 48));
                s.RaycastTarget = false;
                list.Add(s);
            }
        }
        Arrow(body, new Vector2(0, 420), 110);

        // The order energy up, survival, happiness must match the two tuple assignments after the
        // loop, or the icons stand beside the wrong numbers.
        Sprite[] icons = [CareBoxParts.Bowl(2), PanelArt.Survival(), RoomArt.Heart()];
        var before = new Text[3];
        var after = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            float y = 120 - i * 100;
            var ic = UiFactory.Image("StatIcon" + i, body, icons[i]);
            ic.RectTransform.Place(new Vector2(-330, y), new Vector2(76, 76));
            ic.PreserveAspect = true;
            before[i] = CareBoxParts.Label(body, "Before" + i, 48, new Vector2(-140, y), new Vector2(220, 80));
            Arrow(body, new Vector2(40, y), 60);
            after[i] = CareBoxParts.Label(body, "After" + i, 48, new Vector2(220, y), new Vector2(220, 80));
            after[i].Color = Color.Hex("#2E9A44");
        }
        (box.energyUpText, box.energySurvivalText, box.scoreHappyText) = (before[0], before[1], before[2]);
        (box.energyUpAfterText, box.energySurvivalAfterText, box.scoreHappyAfterText) = (after[0], after[1], after[2]);

        var frame = UiFactory.Image("PieceBar", body, GameArt.Panel());
        frame.Type = ImageType.Sliced;
        frame.RectTransform.Place(new Vector2(0, -230), new Vector2(640, 70));
        // Created before the own fill, so that the own fill is drawn over it; both have the same
        // inset and start from the same edge. Swapping them would hide the own pieces.
        var special = UiFactory.Image("SpecialFill", frame.Transform, FeedBirdBox.Texture2DWhite(), Color.Hex("#9B6BDF"));
        special.Type = ImageType.Filled;
        special.RectTransform.Stretch(10, 10, 10, 10);
        box.specialPieceBar = special;
        var own = UiFactory.Image("PieceFill", frame.Transform, FeedBirdBox.Texture2DWhite(), Color.Hex("#F5C432"));
        own.Type = ImageType.Filled;
        own.RectTransform.Stretch(10, 10, 10, 10);
        box.pieceBar = own;
        box.totalPieceText = CareBoxParts.Label(frame.Transform, "Total", 40, Vector2.Zero, new Vector2(600, 60));
        var cards = CareBoxParts.Label(body, "Cards", 36, new Vector2(0, -310), new Vector2(800, 60));
        cards.Value = Localization.Get(LocalizationKey.DECOR_CARDS);
        // The text is set at once and the same key goes on the UILocalize component; change both
        // together.
        cards.GameObject.AddComponent<UILocalize>().key = LocalizationKey.DECOR_CARDS;
        box.pieceText = CareBoxParts.Label(body, "Own", 40, new Vector2(-200, -370), new Vector2(200, 60));
        box.pieceText.Color = Color.Hex("#B8860B");
        box.specialPieceText = CareBoxParts.Label(body, "Special", 40, new Vector2(200, -370), new Vector2(200, 60));
        box.specialPieceText.Color = Color.Hex("#7B4FC0");

        var evolve = UiFactory.Image("EvolveButton", body, GameArt.Button(ButtonStyle.Green));
        evolve.Type = ImageType.Sliced;
        evolve.RectTransform.Place(new Vector2(0, -500), new Vector2(420, 140));
        var label = UiFactory.Label("Label", evolve.Transform, Localization.Get(LocalizationKey.DECOR_EVOLVE), 44, Color.White);
        label.Font = GameFonts.Bold;
        label.RectTransform.Place(new Vector2(-50, 0), new Vector2(240, 70));
        label.GameObject.AddComponent<UILocalize>().key = LocalizationKey.DECOR_EVOLVE;
        var gemIcon = UiFactory.Image("Gem", evolve.Transform, GameArt.Gem());
        gemIcon.RectTransform.Place(new Vector2(100, 0), new Vector2(56, 56));
        // Left empty here; SetMaterial writes the price at each opening.
        box.gemText = UiFactory.Label("GemPrice", evolve.Transform, "", 40, Color.White);
        box.gemText.Font = GameFonts.Bold;
        box.gemText.RectTransform.Place(new Vector2(160, 0), new Vector2(90, 60));
        box.evolveBtn = AccountUi.ScaleButton(evolve.GameObject, evolve);
        return parts.Root;
    }
}

/// <summary>After an evolve: the bird with its new star, the stats counting up, a turning glow.</summary>
public sealed class CongratulateUpdateBirdBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/UpdateBird/CongratulateUpdateBirdBox";
    /// <summary>
    /// Seconds each stat takes to count up, in unscaled time.
    /// </summary>
    public const float TimeChangeStat = 1f;

    public static CongratulateUpdateBirdBox? instance;

    public BirdShopBox? controller;
    public BirdHomeDecorData? selectedBird;
    public List<Image> listStar = new();
    public RectTransform? pointSpawnBird, aura;
    public Text? bonusEnergyUpText, bonusEnergySurvivalText, scoreHappyText;
    public Button? closeButton;
    /// <summary>
    /// True from the first close tap on, so that further taps during the shrink do not run Finish
    /// twice.
    /// </summary>
    public bool isClicked;

    private BirdAction? _bird;
    /// <summary>
    /// The running counts, kept so a reopened popup can stop them before they write old numbers
    /// into the same texts.
    /// </summary>
    private readonly List<Tween> _counts = new();

    static CongratulateUpdateBirdBox()
    {
        Engine.Created += _ => instance = null;
    }

    public static CongratulateUpdateBirdBox Setup(BirdShopBox? box, int idBird, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        // The id is not used: InitState shows the bird selected in the controller, so the caller
        // must leave that selection in place.
        _ = idBird;
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var popup = SetupBox<CongratulateUpdateBirdBox>(ResourcePath, BuildResource, b => b.Init(box));
        instance = popup;
        popup.controller = box ?? popup.controller;
        popup.InitState();
        return popup;
    }

    public void Init(BirdShopBox? box)
    {
        controller = box;
        closeButton?.OnClick.AddListener(OnClickClose);
    }

    public void InitState()
    {
        isClicked = false;
        // Closing shrinks the panel to 0, so a popup shown again would stay invisible without
        // this.
        if (mainPanel.IsAlive()) mainPanel.LocalScale = Vector3.One;
        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.Congratulation));
        selectedBird = controller?.SelectedBird;
        if (selectedBird is not { } bird) return;
        _bird = CareBoxParts.Stage(pointSpawnBird, _bird, bird.id, 1.2f);
        _bird?.HandelActionBirdLoop(CareBirdAnimations.Healthy);
        // Here unearned stars are hidden, not dimmed as in the evolve popup.
        for (int i = 0; i < listStar.Count; i++) listStar[i].GameObject.SetActive(i < bird.CurrentStar);
        // Index of the newest star: with three stars it is 2. With none it is -1, and the check on
        // the next line skips the punch.
        int top = bird.CurrentStar - 1;
        if (top >= 0 && top < listStar.Count) listStar[top].Transform.TweenPunchScale(new Vector3(3, 3, 0), 0.6f, 8, 1).SetUnscaled();
        int level = bird.CurrentLevel;
        var next = bird.updateData.GetNextBonusStat(level);
        int happyGain = bird.updateData.GetBonusScoreHappy(level - 1);
        foreach (var t in _counts) t.Kill();
        _counts.Clear();
        // The energy figures run from the bird's own stat to its present base value, while
        // happiness starts from 0. The last argument is only shown beside the number and does not
        // change the target.
        Count(bonusEnergyUpText, bird.stat.energyUp, bird.BaseEnergyUp, next.bonusEnergyUp);
        Count(bonusEnergySurvivalText, bird.stat.energySurvival, bird.BaseEnergySurvival, next.bonusEnergySurvival);
        Count(scoreHappyText, 0, bird.BaseScoreHappy, happyGain);
    }

    /// <summary>
    /// Shows the starting value at once, then tweens v and rewrites the text at each step, rounded
    /// to a whole number: 12.6 is shown as 13. The last write uses the target itself, so the count
    /// does not end on a rounded step. The text is tested at each write because it may be destroyed
    /// while the tween runs.
    /// </summary>
    private void Count(Text? text, int from, int to, int bonus)
    {
        if (!text.IsAlive()) return;
        float v = from;
        void Write(float x) => text.Value = BirdPanelRules.WithBonus((int)MathF.Round(x), bonus);
        Write(from);
        _counts.Add(Tweens.To(() => v, x =>
        {
            v = x;
            if (text.IsAlive()) Write(x);
        }, to, TimeChangeStat).SetUnscaled().OnComplete(() =>
        {
            if (text.IsAlive()) Write(to);
        }));
    }

    protected override void Update()
    {
        base.Update();
        // 30 degrees a second, a full turn in 12 seconds. Multiplying by the frame time keeps the
        // speed the same at any frame rate.
        if (aura.IsAlive() && GameObject.ActiveInHierarchy)
            aura.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathF.PI / 180f * Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A popup hidden in the middle of its shrink would otherwise ignore the close button when
        // it is shown again.
        isClicked = false;
    }

    public void OnClickClose()
    {
        if (isClicked) return;
        isClicked = true;
        MusicManager.Instance?.PlayClickSound();
        // Without a panel there is nothing to animate and no completion to wait for, so the popup
        // finishes directly.
        if (!mainPanel.IsAlive())
        {
            Finish();
            return;
        }
        mainPanel.LocalScale = Vector3.One;
        // Unscaled, so the popup still closes while game time is stopped. Close waits for the end
        // of the shrink, since closing first would cut the animation off.
        mainPanel.TweenScale(0f, 0.5f).SetEase(Ease.InBack).SetUnscaled().OnComplete(Finish);
    }

    /// <summary>
    /// The happy reaction is asked for last, once the shop panel is showing again.
    /// </summary>
    private void Finish()
    {
        Close();
        controller?.Show();
        controller?.ShowBirdHappy();
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<CongratulateUpdateBirdBox>("CongratulateUpdateBirdBox", LocalizationKey.DECOR_CONGRATULATIONS, new Vector2(900, 1200), closeButton: false);
        var body = parts.Body;
        var glow = UiFactory.Image("Aura", body, GameArt.Sparkle(), new Color(1, 0.95f, 0.6f, 0.8f));
        glow.RectTransform.Place(new Vector2(0, 260), new Vector2(520, 520));
        glow.RaycastTarget = false;
        box.aura = glow.RectTransform;
        var post = GameObject.CreateUI("PointSpawnBird", body).RectTransform!;
        post.Place(new Vector2(0, 260), new Vector2(320, 320));
        box.pointSpawnBird = post;
        for (int i = 0; i < Constants.MAX_STAR_BIRD_HOME_DECOR; i++)
        {
            var s = UiFactory.Image("Star" + i, body, GameArt.Star());
            // The row is centred on x = 0 for five stars, from -140 to 140; another maximum shifts
            // it.
            s.RectTransform.Place(new Vector2(-140 + i * 70, 30), new Vector2(64, 64));
            s.RaycastTarget = false;
            box.listStar.Add(s);
        }
        // Same order as the tuple below: energy up, survival, happiness.
        Sprite[] icons = [CareBoxParts.Bowl(2), PanelArt.Survival(), RoomArt.Heart()];
        var texts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            float y = -80 - i * 90;
            var ic = UiFactory.Image("Icon" + i, body, icons[i]);
            ic.RectTransform.Place(new Vector2(-200, y), new Vector2(70, 70));
            ic.PreserveAspect = true;
            texts[i] = CareBoxParts.Label(body, "Stat" + i, 48, new Vector2(60, y), new Vector2(400, 80));
        }
        (box.bonusEnergyUpText, box.bonusEnergySurvivalText, box.scoreHappyText) = (texts[0], texts[1], texts[2]);
        box.closeButton = PopupLayout.BodyButton(parts, "OkButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, -400));
        return parts.Root;
    }
}
