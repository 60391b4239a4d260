using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Storage;
using Roost.Platform.UI;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Progression;

/// <summary>The win and lose popups on the real level scene.</summary>
public sealed class ResultPopupTests : BoardTestBase
{
    /// <summary>Plays a one-move level whose reward row is the one given, and wins it.</summary>
    private GamePlayController WinWithRow(RewardInCampain row)
    {
        UseProfile.ClaimRewardLevel = TestLevel;
        WriteLevel(TestLevel + 1, B4(-1, 3, 3), B4(1, 3));
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        DataContain.Current.dataPiecesAndCoin.lsRewardInCampain = new List<RewardInCampain> { row };
        var won = Root;
        Move(1, 0);
        Assert.True(Host.StepUntil(() => IsOpen(WinBox.instance), 10), "the win popup never opened");
        return won;
    }

    [Theory]
    [InlineData(50, 0, 0, 0, "CoinReward")]
    [InlineData(0, 3, 0, 0, "GemReward")]
    [InlineData(40, 2, 1, 2, "CoinReward GemReward SpecialPieceReward PieceReward")]
    [InlineData(0, 0, 0, 0, "")]
    public void The_win_popup_shows_a_label_for_each_amount_paid_and_counts_the_coins_into_its_counter(
        int coin, int gem, int special, int pieces, string shown)
    {
        int coins = UseProfile.Coin, gems = UseProfile.Gem;
        var won = WinWithRow(new RewardInCampain { level = TestLevel, coin = coin, gem = gem, specialPiece = special, pieceBird = new PieceBird(2, pieces) });
        var box = WinBox.instance!;
        // Let the stars, the labels' count-up and the flying coins finish.
        Host.Step(4);

        Assert.Equal((coins + coin, gems + gem, TestLevel + 1), (UseProfile.Coin, UseProfile.Gem, UseProfile.ClaimRewardLevel));
        var labels = new[] { box.coinReward, box.gemReward, box.specialPieceReward, box.pieceReward };
        Assert.Equal(shown, string.Join(" ", labels.Where(l => l!.GameObject.ActiveInHierarchy).Select(l => l!.Name)));
        Assert.Equal(shown.Length > 0, box.levelRewardContent!.GameObject.ActiveInHierarchy);
        if (coin > 0) Assert.True(Host.IsTextVisible("X" + coin));
        Assert.Equal(UseProfile.Coin.ToString("#,0"), box.coinCounterText!.Value);
        Assert.Equal(UseProfile.Gem.ToString("#,0"), box.gemCounterText!.Value);
        // The level's IQ points went into the IQ score; the popup waits for Next.
        Assert.Equal(won.iqScoreController!.score, UseProfile.IQScore);
        Assert.Same(won, GamePlayController.Instance);
    }

    [Theory]
    [InlineData(TestLevel, new[] { TestLevel })]          // the normal win: one row
    [InlineData(TestLevel - 1, new[] { TestLevel - 1, TestLevel })] // a row the rate prompt left: it and this win's row
    [InlineData(1, new[] { 1, TestLevel })]               // a pointer far behind: never ten rows at once
    public void A_win_pays_one_row_and_a_lagging_pointer_only_adds_the_won_level_row(int pointer, int[] rows)
    {
        int coins = UseProfile.Coin;
        WinWithRow(new RewardInCampain { level = TestLevel, coin = TestLevel });
        // Rows paying as many coins as their level number, for every level up to this one.
        DataContain.Current.dataPiecesAndCoin.lsRewardInCampain = Enumerable.Range(1, TestLevel)
            .Select(l => new RewardInCampain { level = l, coin = l }).ToList();
        UseProfile.Coin = coins;
        UseProfile.ClaimRewardLevel = pointer;
        WinBox.Setup(false, null);

        Assert.Equal(coins + rows.Sum(), UseProfile.Coin);
        Assert.Equal(TestLevel + 1, UseProfile.ClaimRewardLevel);
        Assert.Equal(rows.Sum(), WinBox.instance!.Paid!.coin);
    }

    [Theory]
    // unlocked level -> percent shown (null: no care bird left), the bird granted
    [InlineData(5, 50, -1)]     // towards the first bird: 5 of its 10
    [InlineData(15, 50, -1)]    // half way from the first bird's 10 to the second's 20
    [InlineData(17, 70, -1)]
    [InlineData(20, 100, 1)]    // the second bird reached: it is granted
    [InlineData(41, null, -1)]  // past every bird
    public void The_unlock_progress_fills_towards_the_next_care_bird_and_grants_it_at_the_full_bar(int level, int? percent, int granted)
    {
        var box = WinWithCareBirds(10, 20, 40);
        OwnBirds("[]");
        UseProfile.CurrentLevel = level;

        Assert.Equal(percent, box.HandleShowProgessUnlockBird());
        Host.Step(WinBox.ProgressFillSeconds + 0.1f);
        if (percent is { } p)
        {
            Assert.Equal(p + "%", box.tvPercent!.Value);
            Assert.Equal(Math.Min(p, 100) / 100f, box.unlockBirdProgess!.FillAmount, 0.01f);
        }
        Assert.False(box.progessObject!.ActiveSelf);
        var owned = Roost.Game.HomeDecor.BirdHomeDecorController.LoadOwnedBirds();
        Assert.Equal(granted >= 0 ? [granted] : [], owned);
        if (granted < 0) return;
        // The bar full: Next hides while the egg pulses, then the reward popup shows the bird and Next is back.
        Assert.False(box.nextLevelBtn!.GameObject.ActiveSelf);
        Assert.True(Host.StepUntil(() => box.nextLevelBtn.GameObject.ActiveSelf, 3), "Next never came back");
        Assert.True(IsOpen(Roost.Game.Shop.RewardIAPBox.Instance));
    }

    /// <summary>
    /// The player's care birds from now on (a player of level 40 without the first one has been given it by the
    /// level screen, which calls to its lesson).
    /// </summary>
    private static void OwnBirds(string json)
    {
        UseProfile.BirdOfPlayer = json;
        Roost.Game.HomeDecor.BirdHomeDecorController.Current?.Load();
    }

    /// <summary>A won level's popup, with care birds 0, 1, … joining at these levels.</summary>
    private WinBox WinWithCareBirds(params int[] unlockLevels)
    {
        WinWithRow(new RewardInCampain { level = TestLevel });
        var box = WinBox.instance!;
        Host.Step(1.5f);
        DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor = unlockLevels
            .Select((level, id) => new Roost.Game.HomeDecor.BirdHomeDecorData { id = id, levelUnlock = level, giftName = (GiftType)(212 + id) })
            .ToList();
        return box;
    }

    [Fact]
    public void A_full_bar_for_a_care_bird_already_owned_grants_and_shows_nothing_again()
    {
        var box = WinWithCareBirds(10, 20);
        OwnBirds("[0,1]");
        UseProfile.CurrentLevel = 20;

        Assert.Equal(100, box.HandleShowProgessUnlockBird());
        Host.Step(2);

        Assert.Equal([0, 1], Roost.Game.HomeDecor.BirdHomeDecorController.LoadOwnedBirds());
        Assert.True(box.nextLevelBtn!.GameObject.ActiveSelf);
        Assert.False(IsOpen(Roost.Game.Shop.RewardIAPBox.Instance));
    }

    [Fact]
    public void The_piece_label_shows_the_picture_of_the_birds_piece()
    {
        var picture = Roost.Game.App.GameArt.Icon(Roost.Game.App.Art.ArtIcon.Egg);
        WinWithRow(new RewardInCampain { level = TestLevel, pieceBird = new PieceBird(2, 3) });
        DataContain.Current.dataPiecesAndCoin.infoPiece = new List<InfoPiece> { new() { id = 2, thumnailPieces = picture } };
        UseProfile.ClaimRewardLevel = TestLevel;
        WinBox.Setup(false, null);
        Assert.Same(picture, WinBox.instance!.pieceReward!.thumnail!.Sprite);
        // Without a picture of its own, a piece shows its care bird.
        Assert.NotNull(new InfoPiece { id = 4 }.thumnailPieces);
    }

    [Fact]
    public void Next_on_the_win_popup_goes_through_the_ad_to_the_next_level_and_pays_nothing_more()
    {
        var won = WinWithRow(new RewardInCampain { level = TestLevel, coin = 70 });
        int coins = UseProfile.Coin;
        var next = WinBox.instance!.nextLevelBtn!;
        Host.Step(1.5f);
        Host.ClickAt(HeadlessHost.ScreenPointOf(next.GameObject));
        Host.ClickAt(HeadlessHost.ScreenPointOf(next.GameObject));

        Assert.True(Host.StepUntil(() =>
        {
            Host.Click(AdOverlay.CLOSE_BUTTON_NAME);
            return !ReferenceEquals(GamePlayController.Instance, won)
                && GamePlayController.Instance?.state == StateGame.Playing && !Host.Engine.Scenes.IsFading;
        }, 20), "the next level never came up");
        Assert.Equal(TestLevel + 1, UseProfile.CurrentLevelPlay);
        Assert.Equal(new[] { 3, 3 }, Colours(Branch(0)));
        Assert.Equal(coins, UseProfile.Coin);
        Assert.False(IsOpen(WinBox.instance));
    }

    [Fact]
    public void A_lost_level_opens_the_lose_popup_two_seconds_later_and_Replay_builds_the_same_level_again()
    {
        Play(B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        var lost = Root;
        int coins = UseProfile.Coin;

        Board.Lose();
        Assert.Equal(StateGame.Lose, lost.state);
        Host.Step(Level.LoseDelay - 0.2f);
        Assert.False(IsOpen(LoseBox.instance));
        Assert.True(Host.StepUntil(() => IsOpen(LoseBox.instance), 1), "the lose popup never opened");
        Board.Lose(); // a second loss changes nothing
        Assert.True(Host.StepUntil(() => Host.IsTextVisible(Roost.Game.App.Localization.Get(LocalizationKey.TRY_AGAIN)), 1));
        Assert.False(IsOpen(WinBox.instance));

        Host.Step(1);
        Assert.True(Host.Click("ReplayButton"));
        Assert.True(Host.StepUntil(() =>
        {
            Host.Click(AdOverlay.CLOSE_BUTTON_NAME);
            return !ReferenceEquals(GamePlayController.Instance, lost)
                && GamePlayController.Instance?.state == StateGame.Playing && !Host.Engine.Scenes.IsFading;
        }, 20), "the level was never built again");
        Assert.Equal((TestLevel, TestLevel), (UseProfile.CurrentLevel, UseProfile.CurrentLevelPlay));
        Assert.Equal(new[] { 0, 0, 1 }, Colours(Branch(0)));
        Assert.Equal(new[] { 1, 1, 0 }, Colours(Branch(1)));
        Assert.Equal(coins, UseProfile.Coin);
    }

    /// <summary>The level, the IQ score, the wallet and the reward pointer as a copy of the store's main file alone holds them.</summary>
    private static (int Level, int Iq, int Coin, int Gem, int Pointer) MainFileAlone()
    {
        var folder = Path.Combine(Path.GetTempPath(), "roost-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var copy = Path.Combine(folder, "prefs.db");
            File.Copy(DeviceStore.Current.FilePath, copy);
            using var store = KeyValueStore.Open(copy);
            return (store.GetInt(StringHelper.CURRENT_LEVEL, -1), store.GetInt(StringHelper.IQ_SCORE, -1), store.GetInt(StringHelper.COIN, -1),
                store.GetInt(StringHelper.GEM, -1), store.GetInt(StringHelper.CLAIM_REWARD_LEVEL, -1));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void The_win_popup_syncs_the_won_level_and_its_payment_into_the_store_s_main_file()
    {
        int before = DeviceStore.Current.CheckpointCount;
        WinWithRow(new RewardInCampain { level = TestLevel, coin = 60, gem = 2 });

        Assert.True(DeviceStore.Current.CheckpointCount > before, "no checkpoint at the end of the level");
        Assert.False(DeviceStore.Current.HasUnsyncedWrites);
        Assert.Equal((UseProfile.CurrentLevel, UseProfile.IQScore, UseProfile.Coin, UseProfile.Gem, TestLevel + 1), MainFileAlone());
        Assert.Equal(TestLevel + 1, UseProfile.CurrentLevel);
    }

    [Fact]
    public void A_lost_level_syncs_the_store()
    {
        Play(B4(-1, 0, 0, 1), B4(1, 1, 1, 0));
        UseProfile.Coin = UseProfile.Coin + 5;
        int before = DeviceStore.Current.CheckpointCount;

        Board.Lose();

        Assert.Equal(before + 1, DeviceStore.Current.CheckpointCount);
        Assert.Equal(UseProfile.Coin, MainFileAlone().Coin);
    }
}
