using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The popup of an accumulation reward: up to three cells (a bird skin, a house, a theme), each claimed by
/// watching a rewarded video and then granted. Next shows up after a short delay; leaving through it, or
/// claiming every cell, moves on to the next level behind an interstitial. What is left unclaimed is lost.
/// </summary>
public sealed class RewardCongratulationBox : BaseBox
{
    public const float DefaultNextButtonDelay = 1.5f;

    public static RewardCongratulationBox? instance;

    public AccumRewardCasePanel? fullReward, birdAnotherReward, branchThemeReward, onlyOneReward;
    /// <summary>The popup's own animation: a happy bird over the title.</summary>
    public SkeletonGraphic? skeletonGraphic;
    public Button? nextLevelBtn;
    public Text? titleTxt;
    public BirdSkinData? birdData;
    public BranchSkinData? branchData;
    public ThemeSkinData? themeData;
    public AudioClip? collectRewardClip, nextShowLevelClip;

    /// <summary>The panel shown now.</summary>
    public AccumRewardCasePanel? ShownPanel { get; private set; }

    /// <summary>Whether the move to the next level has started (it runs once).</summary>
    public bool IsLeaving { get; private set; }

    private static readonly Vector2 PanelSize = new(980, 1040);

    static RewardCongratulationBox()
    {
        Engine.Created += _ => instance = null;
    }

    public IEnumerable<AccumRewardCasePanel> Panels =>
        new[] { fullReward, birdAnotherReward, branchThemeReward, onlyOneReward }.OfType<AccumRewardCasePanel>();

    /// <summary>
    /// The popup of this scene (made from "UI/Popups/RewardCongratulationBox" and wired on first use), filled
    /// with the offered skins; the caller shows it. The last two parameters belong to saved popups and are not used.
    /// </summary>
    public static RewardCongratulationBox Setup(BirdSkinData? birdData, BranchSkinData? branchData, ThemeSkinData? themeData,
        bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<RewardCongratulationBox>(PathModels.REWARD_CONGRATULATION_BOX, BuildResource, b => b.Init());
        instance = box;
        box.InitState(birdData, branchData, themeData);
        return box;
    }

    /// <summary>Once per scene: Next is wired and hidden until the remote delay has passed, the cells are wired.</summary>
    public void Init()
    {
        if (nextLevelBtn.IsAlive())
        {
            nextLevelBtn.OnClick.RemoveAllListeners();
            nextLevelBtn.OnClick.AddListener(OnClickNextLevel);
            var t = nextLevelBtn.Transform;
            t.LocalScale = Vector3.Zero;
            float delay = RemoteConfigController.GetFloatConfig(FirebaseConfig.ACCUMULATION_REWARD_TIME_SHOW_NEXT_BUTTON, DefaultNextButtonDelay);
            if (!float.IsFinite(delay) || delay < 0 || delay > 30)
            {
                Log.Warning($"Congratulation popup: next-button delay {delay} is out of range; using {DefaultNextButtonDelay}");
                delay = DefaultNextButtonDelay;
            }
            Tweens.Delay(delay, () =>
            {
                if (!nextLevelBtn.IsAlive()) return;
                nextLevelBtn.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(nextLevelBtn.Transform);
                if (nextShowLevelClip is not null) MusicManager.Instance?.PlayOneShot(nextShowLevelClip);
            }).SetUnscaled().SetTarget(this);
        }
        if (skeletonGraphic.IsAlive()) skeletonGraphic.State.SetAnimation(0, BirdSkeletons.Happy, true);
        foreach (var panel in Panels) panel.Init(this);
    }

    /// <summary>Every showing: the title and the one panel that fits the offered items, filled.</summary>
    public void InitState(BirdSkinData? bird, BranchSkinData? branch, ThemeSkinData? theme)
    {
        if (titleTxt.IsAlive())
        {
            string key = DataContain.Current.accumulationRewardDatabase.IsRandomMode() ? LocalizationKey.ACCUM_COMPLETE : LocalizationKey.CONGRATULATIONS;
            if (titleTxt.GetComponent<UILocalize>() is { } localize) localize.key = key;
            titleTxt.Value = Localization.Get(key);
        }
        birdData = bird;
        branchData = branch;
        themeData = theme;
        foreach (var panel in Panels) panel.SetActive(false);
        bool b = bird is not null, h = branch is not null, t = theme is not null;
        var (chosen, fillBird, fillBranch, fillTheme) = (b, h, t) switch
        {
            (true, true, true) => (fullReward, bird, branch, theme),
            (true, true, false) => (birdAnotherReward, bird, branch, null),
            (true, false, true) => (birdAnotherReward, bird, null, theme),
            (true, false, false) => (onlyOneReward, bird, null, null),
            (false, true, true) => (branchThemeReward, null, branch, theme),
            (false, true, false) => (onlyOneReward, null, branch, null),
            (false, false, true) => (onlyOneReward, null, null, theme),
            _ => ((AccumRewardCasePanel?)null, (BirdSkinData?)null, (BranchSkinData?)null, (ThemeSkinData?)null),
        };
        ShownPanel = chosen;
        if (chosen is null)
        {
            Log.Warning("Congratulation popup opened with nothing to offer");
            return;
        }
        chosen.SetActive(true);
        chosen.InitState(fillBird, fillBranch, fillTheme);
    }

    /// <summary>Every cell claimed: Next goes, and a second later the next level comes.</summary>
    internal void OnAllClaimed()
    {
        nextLevelBtn?.GameObject.SetActive(false);
        Tweens.Delay(1f, () => { if (!IsDestroyed) NextLevel(); }).SetUnscaled().SetTarget(this);
    }

    internal void PlayCollect()
    {
        if (collectRewardClip is not null) MusicManager.Instance?.PlayOneShot(collectRewardClip);
    }

    /// <summary>Next: a click, the "Video_NextLevel" interstitial (or none), then the popup closes and the next level loads.</summary>
    public void OnClickNextLevel()
    {
        if (IsLeaving) return;
        MusicManager.Instance?.PlayClickSound();
        Leave(close: true);
    }

    /// <summary>After the last claim: the interstitial, then the next level (the scene load takes the popup away).</summary>
    public void NextLevel()
    {
        if (IsLeaving) return;
        Leave(close: false);
    }

    private void Leave(bool close)
    {
        IsLeaving = true;
        void Continue()
        {
            if (close && !IsDestroyed) Close();
            WinBox.LoadLevelScene();
        }
        var ads = GameController.Instance?.admobAds;
        if (ads is not null) ads.ShowInterstitial(false, "Video_NextLevel", Continue);
        else Continue();
        ads?.HideBannerCollap();
    }

    // ---------------------------------------------------------------- layout

    /// <summary>The layout of "UI/Popups/RewardCongratulationBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<RewardCongratulationBox>("RewardCongratulationBox", LocalizationKey.CONGRATULATIONS, PanelSize, closeButton: false);
        box.titleTxt = parts.Title;
        box.collectRewardClip = MusicManager.LoadClip(SoundFiles.CollectReward);
        box.nextShowLevelClip = MusicManager.LoadClip(SoundFiles.NextShowLevel);
        var body = parts.Body;

        // A happy bird peeks over the ribbon.
        var mascotHolder = GameObject.CreateUI("Mascot", parts.Panel).RectTransform!;
        mascotHolder.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        mascotHolder.SizeDelta = new Vector2(10, 10);
        mascotHolder.AnchoredPosition = new Vector2(-360, 40);
        box.skeletonGraphic = SkinPreview.Bird(mascotHolder, new BirdSkin(4, 0), Color.White, 80f);
        mascotHolder.SetAsFirstSibling();

        float cellsY = 70;
        box.fullReward = AccumRewardCasePanel.Build("FullReward", body, new Vector2?[] { new Vector2(-290, cellsY), new Vector2(0, cellsY), new Vector2(290, cellsY) });
        box.birdAnotherReward = AccumRewardCasePanel.Build("BirdAnotherReward", body, new Vector2?[] { new Vector2(-165, cellsY), new Vector2(165, cellsY), new Vector2(165, cellsY) });
        box.branchThemeReward = AccumRewardCasePanel.Build("BranchThemeReward", body, new Vector2?[] { null, new Vector2(-165, cellsY), new Vector2(165, cellsY) });
        box.onlyOneReward = AccumRewardCasePanel.Build("OnlyOneReward", body, new Vector2?[] { new Vector2(0, cellsY), new Vector2(0, cellsY), new Vector2(0, cellsY) });

        float nextY = -(PanelSize.Y - 170) / 2 + 80;
        box.nextLevelBtn = PopupLayout.BodyButton(parts, "NextButton", LocalizationKey.NEXT, ButtonStyle.Green, new Vector2(0, nextY), new Vector2(380, 130));
        return parts.Root;
    }
}

/// <summary>One layout of the congratulation popup's cells: position 0 the bird, 1 the house, 2 the theme.</summary>
public sealed class AccumRewardCasePanel : Component
{
    /// <summary>The cells by position; null where the layout has none.</summary>
    public List<AccumRewardItem?> rewards = new();
    public RewardCongratulationBox? controller;
    /// <summary>Cells filled in this showing, and cells claimed.</summary>
    public int nunRewardShow, numRewardDone;

    public void Init(RewardCongratulationBox popup)
    {
        controller = popup;
        foreach (var cell in rewards) cell?.Init(this);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>Fills the cells of the offered items; the other cells hide.</summary>
    public void InitState(BirdSkinData? bird, BranchSkinData? branch, ThemeSkinData? theme)
    {
        nunRewardShow = 0;
        numRewardDone = 0;
        foreach (var cell in rewards) cell?.Clear();
        if (bird is not null && Cell(0) is { } birdCell)
        {
            birdCell.ShowBird(bird);
            nunRewardShow++;
        }
        if (branch is not null && Cell(1) is { } branchCell)
        {
            branchCell.ShowBranch(branch);
            nunRewardShow++;
        }
        if (theme is not null && Cell(2) is { } themeCell)
        {
            themeCell.ShowTheme(theme);
            nunRewardShow++;
        }
    }

    private AccumRewardItem? Cell(int position) => position < rewards.Count && rewards[position].IsAlive() ? rewards[position] : null;

    /// <summary>Counts one more claim and answers whether every filled cell is claimed now.</summary>
    public bool IsGetLastReward()
    {
        numRewardDone++;
        return numRewardDone >= nunRewardShow;
    }

    internal void OnCellClaimed()
    {
        if (IsGetLastReward()) controller?.OnAllClaimed();
        controller?.PlayCollect();
    }

    internal static AccumRewardCasePanel Build(string name, Transform parent, IReadOnlyList<Vector2?> positions)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Stretch();
        var panel = rt.GameObject.AddComponent<AccumRewardCasePanel>();
        for (int i = 0; i < positions.Count; i++)
            panel.rewards.Add(positions[i] is { } at ? AccumRewardItem.Build(AccumRewardItem.CellNames[i], rt, at) : null);
        rt.GameObject.SetActive(false);
        return panel;
    }
}
