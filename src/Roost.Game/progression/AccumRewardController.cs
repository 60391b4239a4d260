using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// What the accumulation reward makes of one win, decided once: whether the bar shows, how full it was and
/// is, which skins are offered and whether the congratulation popup opens. Deciding writes the lasting
/// part: the substitutes picked for owned checkpoint items (kept until the checkpoint), their clearing at
/// the checkpoint, and the count of random-mode offers.
/// </summary>
public sealed class AccumulationStep
{
    public bool Shown { get; private init; }
    public bool RandomMode { get; private init; }
    public int Previous { get; private init; }
    public int Current { get; private init; }
    public BirdSkinData? Bird { get; private init; }
    public BranchSkinData? Branch { get; private init; }
    public ThemeSkinData? Theme { get; private init; }
    public bool OpensCongratulation { get; private init; }

    public bool AnyOffer => Bird is not null || Branch is not null || Theme is not null;

    /// <summary>Decides the step of the win just made (the highest level already raised by it).</summary>
    public static AccumulationStep Decide() =>
        Decide(DataContain.Current, GamePlayController.Instance?.skinController, UseProfile.CurrentLevel, UseProfile.CurrentLevelPlay);

    public static AccumulationStep Decide(DataContain data, SkinController? skins, int level, int levelPlay)
    {
        if (!AccumulationRewardDatabase.IsShownAt(level)) return new AccumulationStep();
        var checkpoints = data.accumulationRewardDatabase;
        int previous = checkpoints.GetPrevAccumulationPercent(level), current = checkpoints.GetCurrentAccumulationPercent(level);

        if (checkpoints.IsRandomMode(level))
        {
            var bird = data.birdSkinDatabase.GetRandomVideoBirdSkinData();
            var branch = data.branchSkinDatabase.GetRandomVideoBranchData();
            var theme = data.themeSkinDatabase.GetRandomVideoThemeData();
            int shown = UseProfile.NumShowedAccumulationRewardRandom;
            int every = AccumulationRewardDatabase.RandomEvery;
            int won = levelPlay - 1;
            bool due = every == 0 ? won == 0 : won % every == 0;
            bool opens = shown <= AccumulationRewardDatabase.RandomMaxTurns && due && (bird ?? (object?)branch ?? theme) is not null;
            if (opens) UseProfile.NumShowedAccumulationRewardRandom = shown + 1;
            return new AccumulationStep
            {
                Shown = true, RandomMode = true, Previous = previous, Current = current,
                Bird = bird, Branch = branch, Theme = theme, OpensCongratulation = opens,
            };
        }

        var entry = checkpoints.GetNextReward(level);
        BirdSkinData? offeredBird = null;
        BranchSkinData? offeredBranch = null;
        ThemeSkinData? offeredTheme = null;
        if (entry is not null)
        {
            offeredBird = data.birdSkinDatabase.GetBirdSkinData(entry.birdType);
            offeredBranch = data.branchSkinDatabase.GetBranchSkinData(entry.branchType);
            offeredTheme = data.themeSkinDatabase.GetThemeData(entry.themeType);
            if (offeredBird is null || offeredBranch is null || offeredTheme is null)
                Log.Warning($"Accumulation: checkpoint {entry.id} names skins the skin catalogs lack ({entry.birdType}, {entry.branchType}, {entry.themeType})");
            // What the player owns already is swapped for a substitute, the same one until the checkpoint.
            if (offeredBird is not null && BirdSkinDatabase.OwnedBirdSkin(offeredBird.birdSkin))
                offeredBird = data.birdSkinDatabase.GetRandomAccumBirdSkinData(skins);
            if (offeredBranch is not null && BranchSkinDatabase.OwnedBranchSkin(offeredBranch.id))
                offeredBranch = data.branchSkinDatabase.GetRandomAccumBranchData();
            if (offeredTheme is not null && ThemeSkinDatabase.OwnedThemeSkin(offeredTheme.id))
                offeredTheme = data.themeSkinDatabase.GetRandomAccumThemeData();
        }
        bool reached = current == 100;
        if (reached)
        {
            if (skins is not null) skins.currentRandomSkin = null;
            UseProfile.CurrentRandomBird = null;
            UseProfile.CurrentRandomBranch = -1;
            UseProfile.CurrentRandomTheme = -1;
        }
        return new AccumulationStep
        {
            Shown = true, Previous = previous, Current = current,
            Bird = offeredBird, Branch = offeredBranch, Theme = offeredTheme,
            OpensCongratulation = reached && (offeredBird ?? (object?)offeredBranch ?? offeredTheme) is not null,
        };
    }
}

/// <summary>
/// The accumulation panel of the win popup: the checkpoint's bird, house and theme as a dark silhouette that
/// fills with colour from the bottom as the bar counts up from the last win's percentage to this one's. A
/// win that reaches the checkpoint bursts confetti and opens the congratulation popup; past the last
/// checkpoint the panel gives way to the plain win picture and random offers open the popup at once.
/// </summary>
public sealed class AccumRewardController : Component
{
    public const float PreviewWidth = 360, PreviewHeight = 220;

    public AudioClip? accumClip, congratulationClip;
    public ConfettiBurst? confettiFx;

    public RectTransform? parentProgress;
    /// <summary>The colour layer's mask: its top comes down by the part of the bar not yet filled.</summary>
    public RectTransform? progressUI;
    public Text? progressTxt;
    public Image? progressBar;
    public float timeChangeProgress = 2f;

    public Image? shadowBackground, shadowBranch, shadowHouse, shadowRoof, shadowFrame, shadowOuter;
    public RectTransform? parentShadowBird;
    public Image? background, branch, house, roof, frame, outer;
    public RectTransform? parentBird;

    public RectTransform? giftIcon;
    public Tween? tween1, tween2;
    public int tempPercent, tempPro;

    public WinBox? controller;
    public BirdSkinData? birdData;
    public BranchSkinData? branchData;
    public ThemeSkinData? themeData;

    /// <summary>What this win's step decided.</summary>
    public AccumulationStep? Step { get; private set; }

    /// <summary>The popup this win opened, once open.</summary>
    public RewardCongratulationBox? OpenedBox { get; private set; }

    private const float HouseScale = 0.62f;

    /// <summary>Runs the step of this win on the win popup (once, when the popup is made).</summary>
    public void Init(WinBox winBox)
    {
        controller = winBox;
        var step = AccumulationStep.Decide();
        Step = step;
        if (!step.Shown)
        {
            ShowPlainIcon();
            return;
        }
        winBox.winIcon?.GameObject.SetActive(false);
        winBox.accumulationReward?.GameObject.SetActive(true);
        LiftStars(winBox, true);
        RotateGift();
        UpdateProgressRewardUI();

        if (step.RandomMode)
        {
            ShowPlainIcon();
            birdData = step.Bird;
            branchData = step.Branch;
            themeData = step.Theme;
            if (!step.OpensCongratulation) return;
            HideNextButton();
            // The win popup opens in this same frame: the congratulation goes over it once it is up.
            Tweens.Delay(0.05f, ShowCongratulationBox).SetUnscaled().SetTarget(this);
            return;
        }

        birdData = step.Bird;
        branchData = step.Branch;
        themeData = step.Theme;
        ShowBird();
        ShowBranch();
        ShowTheme();
        if (step.OpensCongratulation)
        {
            HideNextButton();
            Tweens.Delay(timeChangeProgress, ShowCongratulationBox).SetUnscaled().SetTarget(this);
        }
    }

    /// <summary>
    /// The win that opened the rate popup instead of the win popup: once the rate popup has closed, the
    /// accumulation step of that win runs and its congratulation popup opens. False when it earned none.
    /// </summary>
    public static bool ShowAfterRatePopup()
    {
        AccumulationStep step;
        try { step = AccumulationStep.Decide(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Accumulation: deciding the reward after the rate popup failed");
            return false;
        }
        if (!step.OpensCongratulation) return false;
        RewardCongratulationBox.Setup(step.Bird, step.Branch, step.Theme, false, null).Show();
        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.Accum));
        return true;
    }

    private void ShowPlainIcon()
    {
        if (controller is null) return;
        controller.winIcon?.GameObject.SetActive(true);
        controller.accumulationReward?.GameObject.SetActive(false);
        LiftStars(controller, false);
    }

    /// <summary>The preview frame is taller than the win bird: the stars move up and shrink a little to clear it.</summary>
    private static void LiftStars(WinBox box, bool lifted)
    {
        if (!box.starsRoot.IsAlive()) return;
        box.starsRoot.AnchoredPosition = lifted ? new Vector2(0, StarLift) : Vector2.Zero;
        box.starsRoot.LocalScale = lifted ? new Vector3(0.85f, 0.85f, 1f) : Vector3.One;
    }

    private const float StarLift = 95f;

    private void HideNextButton() => controller?.nextLevelBtn?.GameObject.SetActive(false);

    /// <summary>The gift wiggles: a pause, then four quick turns, over and over while the popup lives.</summary>
    public void RotateGift()
    {
        if (!giftIcon.IsAlive()) return;
        var g = giftIcon;
        g.KillTweens();
        g.LocalEulerAngles = Vector3.Zero;
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(g.TweenRotateZ(10f, 0.15f))
            .Append(g.TweenRotateZ(-10f, 0.15f))
            .Append(g.TweenRotateZ(10f, 0.15f))
            .Append(g.TweenRotateZ(-10f, 0.15f))
            .SetLoops(-1).SetUnscaled().SetTarget(g);
    }

    /// <summary>The bar, its number and the colour mask start at the last win's percentage and run to this one's.</summary>
    public void UpdateProgressRewardUI()
    {
        int previous = Step?.Previous ?? 0, current = Step?.Current ?? 0;
        tempPercent = previous;
        if (progressTxt.IsAlive()) progressTxt.Value = previous.ToString(CultureInfo.CurrentCulture);
        if (progressBar.IsAlive()) progressBar.FillAmount = previous / 100f;
        tempPro = MaskOffset(previous);
        ApplyMask(tempPro);
        DOProgressNumber(current);
        DOProgressPanel(current);
    }

    /// <summary>The mask's top offset for a percentage: minus the unfilled part of the preview's height.</summary>
    public int MaskOffset(int percent)
    {
        float height = parentProgress.IsAlive() ? parentProgress.Height : PreviewHeight;
        return (int)(-height * (100 - percent) / 100f);
    }

    private void ApplyMask(int offset)
    {
        if (progressUI.IsAlive()) progressUI.OffsetMax = new Vector2(progressUI.OffsetMax.X, offset);
    }

    /// <summary>Counts the number (and the bar) up to <paramref name="value"/> over the change time.</summary>
    public void DOProgressNumber(int value)
    {
        tween1?.Kill();
        float shown = tempPercent;
        bool started = false;
        tween1 = Tweens.To(() => shown, v =>
        {
            shown = v;
            if (progressBar.IsAlive()) progressBar.FillAmount = v / 100f;
            // The label is rewritten only when its whole number changes.
            if (started && (int)v == tempPercent) return;
            started = true;
            tempPercent = (int)v;
            if (progressTxt.IsAlive()) progressTxt.Value = string.Format(CultureInfo.CurrentCulture, "{0}%", tempPercent);
        }, value, timeChangeProgress).SetEase(Ease.Linear).SetUnscaled().SetTarget(this).OnComplete(() =>
        {
            tempPercent = value;
            if (progressTxt.IsAlive()) progressTxt.Value = string.Format(CultureInfo.CurrentCulture, "{0}%", value);
            if (progressBar.IsAlive()) progressBar.FillAmount = value / 100f;
        });
    }

    /// <summary>Moves the colour mask's top to the offset of <paramref name="value"/> over the change time.</summary>
    public void DOProgressPanel(int value)
    {
        tween2?.Kill();
        float offset = tempPro;
        int end = MaskOffset(value);
        tween2 = Tweens.To(() => offset, v =>
        {
            offset = v;
            tempPro = (int)v;
            ApplyMask(tempPro);
        }, end, timeChangeProgress).SetEase(Ease.Linear).SetUnscaled().SetTarget(this).OnComplete(() =>
        {
            tempPro = end;
            ApplyMask(end);
        });
    }

    /// <summary>
    /// Random mode: the win popup's panel goes and the congratulation popup opens at once. At a checkpoint the
    /// preview squeezes, bursts confetti, springs back and then the popup opens.
    /// </summary>
    public void ShowCongratulationBox()
    {
        if (IsDestroyed) return;
        if (Step?.RandomMode == true)
        {
            controller?.DisableContent();
            OpenBox();
            return;
        }
        if (!parentProgress.IsAlive())
        {
            OpenBox();
            return;
        }
        var panel = parentProgress;
        panel.KillTweens();
        Tweens.Sequence()
            .Append(panel.TweenScale(0.5f, 0.3f))
            .AppendCallback(() =>
            {
                confettiFx?.Burst();
                Play(congratulationClip);
            })
            .Append(panel.TweenScale(1f, 0.6f).SetEase(Ease.OutElastic))
            .AppendCallback(OpenBox)
            .SetUnscaled().SetTarget(panel);
    }

    private void OpenBox()
    {
        var box = RewardCongratulationBox.Setup(birdData, branchData, themeData, false, null);
        box.Show();
        OpenedBox = box;
        Play(accumClip);
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null) MusicManager.Instance?.PlayOneShot(clip);
    }

    /// <summary>Both copies of the offered bird: in its colours over the mask, black in the silhouette.</summary>
    public void ShowBird()
    {
        if (birdData is null) return;
        if (parentBird.IsAlive()) SkinPreview.Bird(parentBird, birdData.birdSkin, Color.White, 70f);
        if (parentShadowBird.IsAlive()) SkinPreview.Bird(parentShadowBird, birdData.birdSkin, Color.Black, 70f);
    }

    /// <summary>Both copies of the offered house (or the default one).</summary>
    public void ShowBranch()
    {
        var shown = branchData ?? DataContain.Current.branchSkinDatabase.GetBranchSkinData(0);
        if (house.IsAlive() && roof.IsAlive() && outer.IsAlive() && frame.IsAlive())
            SkinPreview.FillHouse(new[] { house, roof, outer, frame }, shown, HouseScale);
        if (shadowHouse.IsAlive() && shadowRoof.IsAlive() && shadowOuter.IsAlive() && shadowFrame.IsAlive())
            SkinPreview.FillHouse(new[] { shadowHouse, shadowRoof, shadowOuter, shadowFrame }, shown, HouseScale);
    }

    /// <summary>Both backgrounds take the offered theme's picture (or the default theme's).</summary>
    public void ShowTheme()
    {
        var picture = SkinPreview.ThemePicture(themeData);
        if (background.IsAlive()) background.Sprite = picture;
        if (shadowBackground.IsAlive()) shadowBackground.Sprite = picture;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Lays the panel out inside the win popup's accumulation panel.</summary>
    internal static AccumRewardController Build(RectTransform panel)
    {
        var c = panel.GameObject.AddComponent<AccumRewardController>();
        c.accumClip = MusicManager.LoadClip(SoundFiles.Accum);
        c.congratulationClip = MusicManager.LoadClip(SoundFiles.Congratulation);

        var frameImg = UiFactory.Image("PreviewFrame", panel, GameArt.Panel(), Color.Hex("#FFF4DD"));
        frameImg.Type = ImageType.Sliced;
        frameImg.RaycastTarget = false;
        frameImg.RectTransform.Place(new Vector2(0, 210), FrameSize);
        var preview = GameObject.CreateUI("ParentProgress", frameImg.Transform).RectTransform!;
        preview.Place(Vector2.Zero, new Vector2(PreviewWidth, PreviewHeight));
        // The picture is drawn smaller so its square corners stay inside the frame's rounded ones.
        float fit = PreviewFitScale;
        preview.LocalScale = new Vector3(fit, fit, 1);
        preview.GameObject.AddComponent<RectMask>();
        c.parentProgress = preview;

        // The silhouette: the theme darkened, the house, branch and bird black.
        var shadowRoot = GameObject.CreateUI("Shadow", preview).RectTransform!;
        shadowRoot.Stretch();
        var dark = new Color(0.16f, 0.14f, 0.2f, 1f);
        (c.shadowBackground, c.shadowBranch, var shadowHouseParts, c.parentShadowBird) = Scene(shadowRoot, new Color(0.35f, 0.33f, 0.42f, 1f), dark);
        (c.shadowHouse, c.shadowRoof, c.shadowOuter, c.shadowFrame) = (shadowHouseParts[0], shadowHouseParts[1], shadowHouseParts[2], shadowHouseParts[3]);

        // The colour copy under a mask anchored to the bottom; the mask's top comes down by the unfilled part.
        var mask = GameObject.CreateUI("ProgressUI", preview).RectTransform!;
        mask.Stretch();
        mask.GameObject.AddComponent<RectMask>();
        c.progressUI = mask;
        var colourRoot = GameObject.CreateUI("Colour", mask).RectTransform!;
        colourRoot.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        colourRoot.SizeDelta = new Vector2(PreviewWidth, PreviewHeight);
        colourRoot.AnchoredPosition = Vector2.Zero;
        (c.background, c.branch, var houseParts, c.parentBird) = Scene(colourRoot, Color.White, Color.White);
        (c.house, c.roof, c.outer, c.frame) = (houseParts[0], houseParts[1], houseParts[2], houseParts[3]);

        var barFrame = UiFactory.Image("ProgressFrame", panel, GameArt.ProgressFrame());
        barFrame.Type = ImageType.Sliced;
        barFrame.RaycastTarget = false;
        barFrame.RectTransform.Place(new Vector2(-30, 58), new Vector2(440, 60));
        var fill = UiFactory.Image("ProgressBar", barFrame.Transform, GameArt.ProgressFill());
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RectTransform.Stretch(8, 8, 8, 8);
        c.progressBar = fill;
        var label = UiFactory.Label("ProgressText", barFrame.Transform, "0%", 40, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = PopupLayout.TitleOutline;
        label.OutlineWidth = 4;
        label.RectTransform.Stretch();
        c.progressTxt = label;

        var gift = UiFactory.Image("GiftIcon", panel, RewardArt.GiftBox());
        gift.RaycastTarget = false;
        gift.PreserveAspect = true;
        gift.RectTransform.Place(new Vector2(230, 64), new Vector2(110, 110));
        c.giftIcon = gift.RectTransform;

        c.confettiFx = ConfettiBurst.Create(panel, new Vector2(0, 210));
        return c;
    }

    /// <summary>The frame around the preview picture.</summary>
    public static readonly Vector2 FrameSize = new(PreviewWidth + 28, PreviewHeight + 28);
    /// <summary>Room between the frame's edge and the picture, enough to clear the frame's rounded corners.</summary>
    public const float FrameInset = 30;
    /// <summary>The preview picture's scale inside its frame.</summary>
    public static float PreviewFitScale => MathF.Min((FrameSize.X - 2 * FrameInset) / PreviewWidth, (FrameSize.Y - 2 * FrameInset) / PreviewHeight);

    // One copy of the preview: the backdrop, the house at the left with its branch, the bird's holder on it.
    private static (Image background, Image branch, Image[] house, RectTransform bird) Scene(RectTransform root, Color backdropTint, Color tint)
    {
        var bg = UiFactory.Image("Background", root, GameArt.Background(BackgroundTheme.Morning), backdropTint);
        bg.RaycastTarget = false;
        bg.RectTransform.Stretch(-40, -30, -40, -30);
        float footX = -PreviewWidth / 2 + 70, footY = -PreviewHeight / 2 + 6;
        float hollowY = footY + (HousePainter.Height - HousePainter.HollowY) * HouseScale;
        var perch = UiFactory.Image("Branch", root, GameArt.Branch(2), tint);
        perch.RaycastTarget = false;
        var perchSprite = perch.Sprite!;
        float perchScale = 0.62f;
        perch.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f));
        perch.RectTransform.SizeDelta = new Vector2(perchSprite.Rect.Width, perchSprite.Rect.Height) * perchScale;
        perch.RectTransform.AnchoredPosition = new Vector2(footX + 20, hollowY - 30);
        var house = SkinPreview.House(root, new Vector2(footX, footY), HouseScale, tint);
        var bird = GameObject.CreateUI("BirdHolder", root).RectTransform!;
        bird.Place(new Vector2(footX + 200, hollowY - 30 + perchSprite.Rect.Height * perchScale / 2 - 22), new Vector2(10, 10));
        return (bg, perch, house, bird);
    }
}
