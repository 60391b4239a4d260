/*
 * Runs one offer cell through its showing: filled with a bird, house or theme, claimed through a
 * rewarded video, then marked as claimed. Build makes the cell hidden, and Init ties its button to
 * ClaimReward and keeps the panel to report to. Clear resets the cell for a new showing, after
 * which one of ShowBird, ShowBranch or ShowTheme sets the picture and lets Fill store the gift
 * type, write the name and activate the cell, with OnEnable sliding it into place. ClaimReward
 * asks for the video, and its reward callback grants the stored gift type and tells the panel.
 * IsClaimed and _pending keep one showing from being claimed twice.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// One cell of the congratulation popup: the offered item shown big over a turning aura, its name, and a
/// claim button that asks for a rewarded video; the reward grants the item through the reward model.
/// </summary>
public sealed class AccumRewardItem : Component
{
    public const string VideoPlacement = "Video_AccumItem";
    public static readonly string[] CellNames = { "BirdCell", "BranchCell", "ThemeCell" };

    public GiftType giftType;
    public Button? claimButton;
    public Image? claimedIcon;
    public Image? aura;
    public RectTransform? animParent;
    public RectTransform? branchIcon;
    public Image? themeIcon;
    public Text? nameTxt;
    public ConfettiBurst? confettiObject;
    public AccumRewardCasePanel? controller;

    /// <summary>Whether this showing's item has been granted.</summary>
    public bool IsClaimed { get; private set; }

    /// <summary>
    /// The house pictures in the order SkinPreview.FillHouse takes them; index 0 is the one
    /// SetBranchIcon replaces.
    /// </summary>
    private Image[] _house = Array.Empty<Image>();
    /// <summary>
    /// The resting position given to Build. OnEnable moves the card to zero first, so the card's
    /// own position can't serve as the slide's target.
    /// </summary>
    private Vector2 _laidOut;
    /// <summary>
    /// True from the video request until its reward or failure callback, or until Clear; clicks in
    /// between are ignored.
    /// </summary>
    private bool _pending;
    private const float HouseScale = 0.8f;

    public void Init(AccumRewardCasePanel panel)
    {
        controller = panel;
        if (!claimButton.IsAlive()) return;
        // Old listeners go first, so a repeated Init doesn't make one click run ClaimReward twice.
        claimButton.OnClick.RemoveAllListeners();
        claimButton.OnClick.AddListener(ClaimReward);
    }

    /// <summary>
    /// Changes only what Rewarded will grant; the picture and name stay, and the next Fill
    /// overwrites the type.
    /// </summary>
    public void SetGiftType(GiftType type) => giftType = type;

    /// <summary>Empties the cell and hides it until it is filled.</summary>
    internal void Clear()
    {
        IsClaimed = false;
        _pending = false;
        // ToList takes a copy of the children, so the loop doesn't depend on the live collection
        // while its objects are being destroyed.
        if (animParent.IsAlive())
            foreach (var child in animParent.Children.ToList()) Destroy(child.GameObject);
        branchIcon?.GameObject.SetActive(false);
        themeIcon?.GameObject.SetActive(false);
        claimedIcon?.GameObject.SetActive(false);
        claimButton?.GameObject.SetActive(true);
        // A claim leaves the aura half-transparent white, so a new showing needs its gold back.
        if (aura.IsAlive()) aura.Color = AuraColor;
        GameObject.SetActive(false);
    }

    private static readonly Color AuraColor = new(1f, 0.86f, 0.35f, 0.55f);

    internal void ShowBird(BirdSkinData bird)
    {
        // The scale is reset before the bird is made; Rewarded later reads the scale then in force
        // and pulses around it.
        if (animParent.IsAlive())
        {
            animParent.LocalScale = Vector3.One;
            SkinPreview.Bird(animParent, bird.birdSkin, Color.White, 130f);
        }
        Fill(bird.birdType, LocalizationKey.ACCUM_NEW_BIRD);
    }

    internal void ShowBranch(BranchSkinData branch)
    {
        if (branchIcon.IsAlive())
        {
            branchIcon.GameObject.SetActive(true);
            branchIcon.LocalScale = Vector3.One;
            SkinPreview.FillHouse(_house, branch, HouseScale);
        }
        Fill(branch.branchType, LocalizationKey.ACCUM_NEW_HOUSE);
    }

    internal void ShowTheme(ThemeSkinData theme)
    {
        SetThemeIcon(SkinPreview.ThemePicture(theme));
        Fill(theme.themeType, LocalizationKey.ACCUM_NEW_THEME);
    }

    /// <summary>
    /// Shared last step of the three Show methods. The type stored here is the one a later claim
    /// grants, and activation comes last so the slide starts with the picture and name already set.
    /// </summary>
    private void Fill(GiftType type, string nameKey)
    {
        giftType = type;
        if (nameTxt.IsAlive())
        {
            // The label's UILocalize starts with the bird key from Build, so its key must change
            // together with the text or the two would name different items.
            if (nameTxt.GetComponent<UILocalize>() is { } localize) localize.key = nameKey;
            nameTxt.Value = Localization.Get(nameKey);
        }
        GameObject.SetActive(true);
    }

    /// <summary>Shows the house picture (its trunk) as the branch icon.</summary>
    public void SetBranchIcon(Sprite sprite)
    {
        if (!branchIcon.IsAlive()) return;
        // Replaces the first house picture alone; the other parts keep what FillHouse last gave
        // them.
        if (_house.Length > 0 && _house[0].IsAlive()) _house[0].Sprite = sprite;
        branchIcon.GameObject.SetActive(true);
    }

    public void SetThemeIcon(Sprite sprite)
    {
        if (!themeIcon.IsAlive()) return;
        themeIcon.Sprite = sprite;
        // Undoes a scale left by a pulse that was cut short, which could be anywhere up to 1.3.
        themeIcon.Transform.LocalScale = Vector3.One;
        themeIcon.GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        // The cell slides out from the middle of its panel to its place.
        if (GameObject.RectTransform is not { } rt) return;
        rt.KillTweens();
        rt.AnchoredPosition = Vector2.Zero;
        rt.TweenAnchorPos(_laidOut, 0.5f).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(rt);
    }

    protected override void Update()
    {
        // Turns 30 degrees per second whatever the frame rate: a 0.1 s frame adds 3 degrees, and a
        // full turn takes 12 s.
        if (aura.IsAlive())
            aura.Transform.LocalEulerAngles = new Vector3(0, 0, aura.Transform.LocalEulerAngles.Z + 30f * Time.DeltaTime);
    }

    /// <summary>Claim: a rewarded video at "Video_AccumItem"; its reward grants the item once.</summary>
    public void ClaimReward()
    {
        MusicManager.Instance?.PlayClickSound();
        if (IsClaimed || _pending) return;
        var ads = GameController.Instance?.admobAds;
        if (!ads.IsAlive())
        {
            NoVideo();
            return;
        }
        // Set before the request, because a callback that ran inside the call would clear the flag
        // and a later assignment would then block the button.
        _pending = true;
        ads.ShowVideoReward(Rewarded, () =>
        {
            // Failure frees the button for another try, as IsClaimed is still false.
            _pending = false;
            NoVideo();
        }, null, ActionWatchVideo.ClaimSkin, UseProfile.CurrentLevelPlay.ToString(CultureInfo.InvariantCulture), VideoPlacement);
    }

    private void NoVideo()
    {
        // The failure callback can arrive after the cell is gone. While the button is visible the
        // notice flies up from it; otherwise the text goes to the log.
        if (IsDestroyed) return;
        string text = Localization.Get(LocalizationKey.NOADS_MOMENT);
        var fx = GameController.Instance?.moneyEffectController;
        if (fx.IsAlive() && claimButton.IsAlive() && claimButton.GameObject.ActiveInHierarchy)
            fx.SpawnEffectText_FlyUp(claimButton.Transform, text, Color.White, true);
        else Log.Info("Notice: " + text);
    }

    private void Rewarded()
    {
        _pending = false;
        if (IsClaimed || IsDestroyed) return;
        // Set before the grant and the panel's callback, so a second reward call returns early and
        // the panel finds the cell already claimed.
        IsClaimed = true;
        confettiObject?.Burst();
        GameController.Instance?.dataContain?.giftDatabase.Claim(giftType, 1, Reason.none, true);
        claimedIcon?.GameObject.SetActive(true);
        claimButton?.GameObject.SetActive(false);
        if (claimedIcon.IsAlive())
        {
            var t = claimedIcon.Transform;
            t.LocalScale = Vector3.Zero;
            t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(t);
        }
        if (aura.IsAlive())
        {
            aura.KillTweens();
            var a = aura;
            Tweens.Sequence()
                .Append(a.TweenColor(Color.White, 0.3f))
                .Append(a.TweenColor(new Color(1, 1, 1, 128f / 255f), 0.2f))
                .SetUnscaled().SetTarget(a);
        }
        // The bird's holder returns to its own current scale, while the house and theme were shown
        // at 1.
        Pulse(animParent, animParent?.LocalScale.X ?? 1f);
        Pulse(branchIcon, 1f);
        Pulse(themeIcon?.Transform, 1f);
        controller?.OnCellClaimed();
    }

    /// <summary>
    /// Swells to 1.3 times the given scale in 0.3 s and settles back in 0.15 s, so a scale of 0.5
    /// goes to 0.65 and back. Running tweens are killed first so they don't pull on the same scale.
    /// </summary>
    private static void Pulse(Transform? t, float scale)
    {
        if (!t.IsAlive()) return;
        t.KillTweens();
        Tweens.Sequence()
            .Append(t.TweenScale(scale * 1.3f, 0.3f))
            .Append(t.TweenScale(scale, 0.15f))
            .SetUnscaled().SetTarget(t);
    }

    // ---------------------------------------------------------------- layout

    public static readonly Vector2 CellSize = new(270, 560);

    /// <summary>
    /// Makes the card with its pictures, button and claimed mark, and returns it inactive. The
    /// bird, house and theme holders all exist in each cell; the Show method called decides which
    /// is seen.
    /// </summary>
    internal static AccumRewardItem Build(string name, Transform parent, Vector2 position)
    {
        var card = UiFactory.Image(name, parent, GameArt.Panel(), Color.Hex("#FFE9C2"));
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        card.RectTransform.Place(position, CellSize);
        var cell = card.GameObject.AddComponent<AccumRewardItem>();
        cell._laidOut = position;

        var aura = UiFactory.Image("Aura", card.Transform, RewardArt.Sunburst(), AuraColor);
        aura.RaycastTarget = false;
        aura.RectTransform.Place(new Vector2(0, 80), new Vector2(330, 330));
        cell.aura = aura;

        var bird = GameObject.CreateUI("AnimParent", card.Transform).RectTransform!;
        bird.Place(new Vector2(0, -20), new Vector2(10, 10));
        cell.animParent = bird;

        var house = GameObject.CreateUI("BranchIcon", card.Transform).RectTransform!;
        house.Place(new Vector2(0, 80), new Vector2(200, 240));
        cell._house = SkinPreview.House(house, new Vector2(0, -105), HouseScale, Color.White);
        house.GameObject.SetActive(false);
        cell.branchIcon = house;

        var themeFrame = UiFactory.Image("ThemeIcon", card.Transform, null, Color.White);
        themeFrame.RaycastTarget = false;
        themeFrame.PreserveAspect = false;
        themeFrame.RectTransform.Place(new Vector2(0, 80), new Vector2(190, 250));
        themeFrame.GameObject.SetActive(false);
        cell.themeIcon = themeFrame;

        var label = UiFactory.Label("Name", card.Transform, "", 44, PopupLayout.BodyTextColor);
        label.Font = GameFonts.Bold;
        label.BestFit = true;
        label.MinSize = 24;
        label.Wrap = false;
        label.RectTransform.Place(new Vector2(0, -115), new Vector2(CellSize.X - 30, 60));
        label.GameObject.AddComponent<UILocalize>().key = LocalizationKey.ACCUM_NEW_BIRD;
        cell.nameTxt = label;

        var buttonImg = UiFactory.Image("ClaimButton", card.Transform, GameArt.Button(ButtonStyle.Green));
        buttonImg.Type = ImageType.Sliced;
        buttonImg.RectTransform.Place(new Vector2(0, -205), new Vector2(230, 110));
        var button = buttonImg.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = buttonImg;
        var video = UiFactory.Image("Video", buttonImg.Transform, RewardArt.Video());
        video.RaycastTarget = false;
        video.RectTransform.Place(new Vector2(-62, 4), new Vector2(76, 76));
        // The video icon spans 15 to 91 units from the left edge of the 230 wide button (115 - 62,
        // give or take 38), so the caption's inset of 92 clears it.
        var caption = UiFactory.Caption("Label", buttonImg.Transform, Localization.Get(LocalizationKey.CLAIM), 42, 22, wrap: false);
        caption.RectTransform.Stretch(92, 12, 14, 8);
        caption.GameObject.AddComponent<UILocalize>().key = LocalizationKey.CLAIM;
        cell.claimButton = button;

        var check = UiFactory.Image("ClaimedIcon", card.Transform, RewardArt.Check());
        check.RaycastTarget = false;
        // Same place as the claim button: Clear shows the button and hides the mark, and Rewarded
        // does the reverse.
        check.RectTransform.Place(new Vector2(0, -205), new Vector2(110, 110));
        check.GameObject.SetActive(false);
        cell.claimedIcon = check;

        cell.confettiObject = ConfettiBurst.Create(card.Transform, new Vector2(0, 80));
        card.GameObject.SetActive(false);
        return cell;
    }
}
