using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;

namespace Roost.Tests.Puzzle;

/// <summary>The level screen's HUD on the real level scene: what shows by level, the boosters, their videos and skip.</summary>
public sealed class HudTests : BoardTestBase
{
    private static GameScene Hud => Root.gameScene!;

    /// <summary>Three colours on five branches, one of them empty: a few moves from a win.</summary>
    private static readonly StandConfig[] SmallBoard =
    {
        B4(-1, 1, 0, 0, 0), B4(1), B4(-1, 2, 2, 1), B4(1, 0, 2, 1), B4(-1, 1, 2),
    };

    [Theory]
    [InlineData(3, false, false, false)]
    [InlineData(4, true, false, false)]
    [InlineData(5, true, true, false)]
    [InlineData(6, true, true, true)]
    [InlineData(20, true, true, true)]
    public void Undo_add_branch_and_the_event_button_show_from_their_levels(int level, bool undo, bool addBranch, bool miniGame)
    {
        WriteLevel(level, SmallBoard);
        BootOnto(level);
        WaitPlayable();

        Assert.Equal(undo, Hud.returnBtn!.GameObject.ActiveSelf);
        Assert.Equal(addBranch, Hud.buyStandBtn!.GameObject.ActiveSelf);
        // From level 6 the live event's button shows, when that event is open for the player (its own dates and level).
        int eventButtons = new[] { Hud.btnTripleMiniGame!, Hud.btnConnectMiniGame! }.Count(b => b.GameObject.ActiveSelf);
        bool eventOpen = Root.miniGameController!.GetControllerMG()?.IsCountingDown == true;
        Assert.Equal(miniGame && eventOpen ? 1 : 0, eventButtons);
        Assert.True(Hud.replayBtn!.GameObject.ActiveInHierarchy && Hud.skipBtn!.GameObject.ActiveInHierarchy);
        Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.LEVEL, level.ToString()), Hud.levelTxt!.Value);
    }

    [Fact]
    public void An_undo_spends_one_and_an_undo_that_cannot_undo_spends_nothing()
    {
        UseProfile.CurrentNumReturn = 2;
        Play(SmallBoard);
        Assert.False(Hud.returnBtn!.Interactable);

        // Nothing to undo yet.
        Hud.OnClickReturn();
        Assert.Equal(2, UseProfile.CurrentNumReturn);

        // Birds still in the air.
        Move(0, 1);
        Assert.True(Undo.IsLockReturn);
        Hud.OnClickReturn();
        Assert.Equal(2, UseProfile.CurrentNumReturn);
        Settle();
        Assert.Equal(3, Branch(1).birdsOn.Count);

        Assert.True(Hud.returnBtn.Interactable);
        Assert.True(Host.Click("BtnReturn"));
        Settle();
        Assert.Equal(1, UseProfile.CurrentNumReturn);
        Assert.Equal(new[] { 1, 0, 0, 0 }, Colours(Branch(0)));
        Assert.Empty(Branch(1).birdsOn);
        Assert.False(Hud.returnBtn.Interactable);
        Assert.Equal("1", Hud.numReturnTxt!.Value);
    }

    [Fact]
    public void With_no_undo_left_the_video_grants_three_undos_and_undoes_nothing()
    {
        UseProfile.CurrentNumReturn = 0;
        Play(SmallBoard);
        Assert.True(Hud.iconVideoReturnBtn!.ActiveSelf);
        Assert.Equal("+3", Hud.numReturnVideoTxt!.Value);
        Move(0, 1);
        Settle();
        Online();

        Assert.True(Host.Click("BtnReturn"));
        WatchAd();

        Assert.Equal(3, UseProfile.CurrentNumReturn);
        Assert.Equal(3, Branch(1).birdsOn.Count);
        Assert.Single(Undo.stackReturn);
        Assert.False(Hud.iconVideoReturnBtn.ActiveSelf);
        Assert.True(Hud.numReturnObj!.ActiveSelf);
        Assert.True(Host.StepUntil(() => Hud.numReturnTxt!.Value == "3", 2));
    }

    [Theory]
    [InlineData("BtnReturn")]
    [InlineData("BtnAddStand")]
    [InlineData("BtnSkip")]
    public void Without_a_video_to_show_a_booster_grants_and_spends_nothing_and_says_so(string button)
    {
        UseProfile.CurrentNumReturn = 0;
        UseProfile.CurrentNumAddBranch = 0;
        Play(SmallBoard);
        Move(0, 1);
        Settle();
        Online();
        var ads = (LocalAdService)AdServices.Current;
        ads.RewardedFill = false;
        ads.InterstitialFill = false;
        Assert.True(Host.StepUntil(() => Hud.buyStandBtn!.Interactable, 4));
        int branches = Board.standsInLevel.Count;

        Assert.True(Host.Click(button));
        Host.Step(0.3f);

        Assert.True(Host.IsTextVisible(Roost.Game.App.Localization.Get(LocalizationKey.NOADS_MOMENT)), string.Join(" | ", Host.VisibleTexts()));
        Assert.Equal(0, UseProfile.CurrentNumReturn);
        Assert.Equal(0, UseProfile.CurrentNumAddBranch);
        Assert.Equal(branches, Board.standsInLevel.Count);
        Assert.Equal(StateGame.Playing, Root.state);
        Assert.Equal(0, Root.iqScoreController!.score);
    }

    [Fact]
    public void The_extra_branch_is_added_once_per_level_and_spends_one()
    {
        UseProfile.CurrentNumAddBranch = 2;
        Play(SmallBoard);
        Assert.False(Hud.buyStandBtn!.Interactable);
        Assert.True(Host.StepUntil(() => Hud.buyStandBtn.Interactable, GameScene.AddStandStartDelay + GameScene.AddStandEnableDelay + 0.2f));

        Assert.True(Host.Click("BtnAddStand"));
        Hud.OnClickBuyStand();
        Settle();

        Assert.Equal(SmallBoard.Length + 1, Board.standsInLevel.Count);
        Assert.Equal(1, UseProfile.CurrentNumAddBranch);
        Assert.True(Hud.isAddedStand);
        // A later move and its release of the lock leave the booster off.
        Move(0, 1);
        Settle();
        Host.Step(GameScene.AddStandEnableDelay + 0.1f);
        Assert.False(Hud.buyStandBtn.Interactable);
    }

    [Fact]
    public void Skip_adds_one_IQ_point_per_branch_of_the_file_that_starts_with_birds_and_wins()
    {
        // Seven branches, two of them empty at the start.
        Play(B4(-1, 1, 0, 0, 0), B4(1), B4(-1, 2, 2, 1), B4(1, 0, 2, 1), B4(-1, 1, 2), B4(1), B4(-1, 3, 3, 3, 3));
        Move(0, 1);
        Settle();
        Online();
        Root.iqScoreController!.score = 2;

        Assert.True(Host.Click("BtnSkip"));
        Assert.Equal(StateGame.Playing, Root.state);
        WatchAd();

        Assert.Equal(StateGame.Win, Root.state);
        Assert.Equal(2 + 5, Root.iqScoreController.score);
        Assert.Equal(TestLevel + 1, UseProfile.CurrentLevel);
    }

    [Fact]
    public void A_skip_video_that_ends_after_the_level_was_won_wins_nothing_more()
    {
        Play(SmallBoard);
        Online();
        var iq = Root.iqScoreController!;

        Assert.True(Host.Click("BtnSkip"));
        Assert.True(Host.StepUntil(() => Host.Find(AdOverlay.CLOSE_BUTTON_NAME) is not null, 2));
        Board.Win();
        Assert.Equal(TestLevel + 1, UseProfile.CurrentLevel);
        WatchAd();

        Assert.Equal(0, iq.score);
        Assert.Equal(TestLevel + 1, UseProfile.CurrentLevel);
        Assert.Equal(TestLevel + 1, UseProfile.CurrentLevelPlay);

        // And once won, skip asks for no video at all.
        int shown = ((LocalAdService)AdServices.Current).FullScreenShown;
        Hud.OnClickSkip();
        Host.Step(0.3f);
        Assert.Equal(shown, ((LocalAdService)AdServices.Current).FullScreenShown);
    }

    [Fact]
    public void With_bomb_and_cage_the_combination_spends_the_bomb_and_offers_the_cage_by_video()
    {
        UseProfile.CurrentNumRemoveBomb = 1;
        UseProfile.CurrentNumRemoveCage = 0;
        WriteLevel(TestLevel, LevelFile.ToJson(new LevelConfig
        {
            standConfig = SmallBoard.ToList(),
            extralsConfig = new List<ExtralPlayData>
            {
                new() { type = ExtralPlayType.Boom, positionData = new ExtralPositionData { indexStand = 0, indexBird = 0 }, extralValues = new() { 9 } },
                new() { type = ExtralPlayType.LockBird, positionData = new ExtralPositionData { indexStand = 2, indexBird = 0 }, extralValues = new() { 0 } },
            },
        }));
        BootOnto(TestLevel);
        WaitPlayable();
        Assert.Equal(2, Hud.numTypeExtralInGame);
        Assert.False(Hud.extralBtn!.GameObject.ActiveSelf);

        var cleared = new List<ExtralPlayType>();
        Hud.InitExtral(ExtralPlayType.Boom, null, () => cleared.Add(ExtralPlayType.Boom));
        // Waits, shrunk to nothing, until every kind of the file has registered.
        Assert.True(Hud.extralCombinationBtn!.Transform.LocalScale.X < 0.1f);
        Hud.InitExtral(ExtralPlayType.LockBird, null, () => cleared.Add(ExtralPlayType.LockBird));
        Host.Step(0.4f);
        Assert.Equal(1f, Hud.extralCombinationBtn.Transform.LocalScale.X, 2);
        Assert.True(Hud.adIcon!.ActiveSelf);
        Online();

        Assert.True(Host.Click("BtnExtralCombination"));
        Assert.Equal(new[] { ExtralPlayType.Boom }, cleared);
        Assert.Equal(0, UseProfile.CurrentNumRemoveBomb);
        WatchAd();

        Assert.Equal(new[] { ExtralPlayType.Boom, ExtralPlayType.LockBird }, cleared);
        Assert.Empty(Hud.listActiveExtrals);
        Assert.True(Hud.isExtralSuccess);
        Assert.False(Hud.extralCombinationBtn.Interactable);
        Assert.False(Hud.extralBtn.Interactable);
        Assert.Equal(0, UseProfile.CurrentNumRemoveCage);
    }

    [Fact]
    public void The_developer_panel_is_part_of_debug_builds_only()
    {
        Play(SmallBoard);
        var field = typeof(GameScene).GetField("clearDataBtn");
#if DEBUG
        Assert.NotNull(field?.GetValue(Hud));
        Assert.Null(Host.Find(GameScene.DEVELOPER_PANEL_NAME));
        Assert.True(Host.Click("BtnShowHideHack"));
        Assert.NotNull(Host.Find(GameScene.DEVELOPER_PANEL_NAME));
#else
        Assert.Null(field);
        Assert.Null(typeof(GameScene).GetMethod("OnClickClearData"));
        Assert.Null(Host.Find("BtnShowHideHack"));
        Assert.Null(Host.Find("DeveloperPanel"));
#endif
    }
}
