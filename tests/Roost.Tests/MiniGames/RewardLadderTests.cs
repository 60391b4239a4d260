/*
 * Follows the reward ladder from the fill of its bar, through claims, to the popup that shows it.
 * Claim tests take a real register from StartScene, set the static EventRegister.Points, and pass
 * _granted.Add as the callback that receives the rewards. Points must be set after StartScene,
 * because the default configured version 1 is above a fresh store's 0 and the start-up reset would
 * clear them. One test loads the ladder files of both games, and the popup test makes its claim
 * through the button.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Platform;

namespace Roost.Tests.MiniGames;

/// <summary>The reward ladder: the bar's fill, claims with surplus points, the last gift, prizes already owned, and the bar's look.</summary>
public sealed class RewardLadderTests : EventTestBase
{
    /// <summary>
    /// Rewards in the order they were granted. The test framework builds a new instance for each
    /// test case, so the list starts empty.
    /// </summary>
    private readonly List<Reward> _granted = new();

    /// <summary>
    /// Builds a ladder with ids counting from 0, one gift for each need. Gift i pays 100 * (i + 1)
    /// coins, so an amount alone tells which gift was granted.
    /// </summary>
    private static GiftMiniGame Ladder(params int[] needs)
    {
        var ladder = new GiftMiniGame();
        for (int i = 0; i < needs.Length; i++)
            ladder.lsDataGiftMiniGame.Add(new DataGiftMiniGame { id = i, point = needs[i], reward = new Reward { giftType = GiftType.Coin, amount = 100 * (i + 1) } });
        return ladder;
    }

    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(5, 10, 0.5f)]
    [InlineData(25, 10, 1f)]
    [InlineData(0, 0, 1f)]     // a gift that needs no points is full, not a division by zero
    [InlineData(7, 0, 1f)]
    public void The_fill_is_points_over_the_need_and_never_divides_by_zero(int points, int need, float fill)
    {
        var gift = new DataGiftMiniGame { point = need };
        float value = RewardLadder.Fill(points, gift);
        // 0 / 0 would be NaN and 7 / 0 infinity, and both are caught here; 25 points over a need
        // of 10 must stop at 1.
        Assert.True(float.IsFinite(value));
        Assert.Equal(fill, value, 3);
    }

    [Fact]
    public void Claims_climb_one_gift_at_a_time_keep_surplus_points_and_complete_the_ladder_at_its_last_gift()
    {
        var register = StartScene(1, ConfigJson()).connectBirdMG!;
        var ladder = Ladder(10, 15, 0);
        // 25 pays for the whole ladder: 25 - 10 = 15, 15 - 15 = 0, and the last gift needs
        // nothing.
        EventRegister.Points = 25;

        Assert.Equal(0, RewardLadder.CurrentGift(ladder, register)!.id);
        Assert.Single(RewardLadder.Claim(ladder, register, _granted.Add)!);
        Assert.Equal(15, EventRegister.Points);
        // Claiming gift 0 stores id 1, the gift now reached, not the one just claimed; with no id
        // stored, gift 0 is current.
        Assert.Equal([1], register.LadderIds);
        Assert.Equal(1, RewardLadder.CurrentGift(ladder, register)!.id);

        Assert.NotNull(RewardLadder.Claim(ladder, register, _granted.Add));   // 15 covers gift 1 at once
        Assert.Equal(0, EventRegister.Points);
        Assert.Equal([1, 2], register.LadderIds);
        Assert.False(EventRegister.LadderComplete);

        // Gift 2, the last, needs 0: claiming it sets the completed flag and adds no id.
        Assert.NotNull(RewardLadder.Claim(ladder, register, _granted.Add));
        Assert.True(EventRegister.LadderComplete);
        Assert.Equal([1, 2], register.LadderIds);
        // Once the ladder is complete a claim returns null and grants nothing, although the last
        // gift's need of 0 would still be met.
        Assert.Null(RewardLadder.Claim(ladder, register, _granted.Add));
        Assert.Equal([100, 200, 300], _granted.Select(r => r.amount));
    }

    [Fact]
    public void Points_short_of_the_need_claim_nothing()
    {
        var register = StartScene(1, ConfigJson()).connectBirdMG!;
        // One point short of the first need of 10: no points are taken, no id is stored and the
        // callback is not called.
        EventRegister.Points = 9;
        Assert.Null(RewardLadder.Claim(Ladder(10, 20), register, _granted.Add));
        Assert.Equal(9, EventRegister.Points);
        Assert.Empty(register.LadderIds);
        Assert.Empty(_granted);
    }

    [Theory]
    [InlineData(GiftType.CatSkinJasmine, new[] { GiftType.Coin, GiftType.Gem })]
    [InlineData(GiftType.ThemeJasmine, new[] { GiftType.Gem })]
    [InlineData(GiftType.BranchJasmine, new[] { GiftType.Coin })]
    public void A_prize_the_player_owns_grants_its_replacements_instead(GiftType prize, GiftType[] replacements)
    {
        var register = StartScene(1, ConfigJson()).connectBirdMG!;
        var gift = new DataGiftMiniGame
        {
            id = 0, point = 5, reward = new Reward { giftType = prize, amount = 1 },
            rewardExtral = replacements.Select(t => new Reward { giftType = t, amount = 50 }).ToList(),
        };
        var ladder = new GiftMiniGame { lsDataGiftMiniGame = { gift } };
        // While the player does not own the prize, the prize alone is granted and the replacements
        // are left out.
        Assert.Equal([prize], RewardLadder.RewardsOf(gift, register.Info).Select(r => r.giftType));

        // All three kinds of ownership are set together so that one body serves each row; the gift
        // itself is unchanged, so only ownership can alter the result.
        UseProfile.OwnedBirdSkin = [new BirdSkin(9, 2)];
        UseProfile.OwnedThemeSkin = [18];
        UseProfile.OwnedBranchSkin = [18];
        EventRegister.Points = 5;
        RewardLadder.Claim(ladder, register, _granted.Add);
        Assert.Equal(replacements, _granted.Select(r => r.giftType));
    }

    [Fact]
    public void The_shipped_ladders_are_sound()
    {
        foreach (var game in new[] { EventGameInfo.Connect, EventGameInfo.Triple })
        {
            var ladder = Roost.Game.Data.CatalogFile.Load<GiftMiniGame>(game.LadderFile);
            // Check returns null when it finds no problem with the ladder for that game.
            Assert.Null(GiftMiniGame.Check(ladder, game));
            Assert.Equal(10, ladder.lsDataGiftMiniGame.Count);
            // Gifts 7, 8 and 9 must be the branch, the theme and the skin, in that order; the
            // popup test relies on the same places for its titles.
            Assert.Equal([game.BranchPrize, game.ThemePrize, game.SkinPrize], ladder.lsDataGiftMiniGame.Skip(7).Select(g => g.reward.giftType));
        }
    }

    [Fact]
    public void The_popup_shows_the_current_gift_greys_the_later_ones_and_a_claim_moves_the_marker()
    {
        var games = StartScene(1, ConfigJson());
        var register = games.connectBirdMG!;
        var box = ConnectBirdMGBox.Setup();
        // The register, the reached ids and the points are all in place before Show, so the checks
        // below read what Show drew from them.
        box.register = register;
        var ladder = box.giftMiniGame;
        // Gift 3 current (ids 1..3 reached) with enough points for it.
        for (int id = 1; id <= 3; id++) register.AddAndSaveDataReward(id);
        // Five points above the need, so the claim further down leaves a surplus that can be
        // recognised.
        EventRegister.Points = ladder.GetGift(3)!.point + 5;
        box.Show();
        var cells = box.scoreBar!.decorProgess!.lsItemDecorProgesses;
        // Greying starts after the current gift: cells 0 to 3 stay in colour and cells 4 and up
        // are grey.
        Assert.All(cells.Where(c => c.id > 3), c => Assert.True(c.IsGreyed));
        Assert.All(cells.Where(c => c.id <= 3), c => Assert.False(c.IsGreyed));
        Assert.True(cells[3].decorCurrent!.ActiveSelf);
        Assert.True(cells[3].aura!.ActiveSelf);
        Assert.True(box.scoreBar.claimGiftMiniGame!.IsPulsing);
        Assert.False(box.scoreBar.claimGiftMiniGame.Hand!.ActiveSelf);   // not the first gift
        // The last three cells show a translated title where a number would otherwise stand.
        Assert.Equal(new[] { LocalizationKey.LADDER_NEW_HOUSE, LocalizationKey.LADDER_NEW_THEME, LocalizationKey.LADDER_NEW_CAT }.Select(Roost.Game.App.Localization.Get),
            cells.Skip(7).Select(c => c.tvNumbItem!.Value));

        // The click has to claim and redraw in one go, as Show is not called again: the marker
        // moves from cell 3 to cell 4, and the pulse stops because 5 points do not cover gift 4.
        box.scoreBar.claimGiftMiniGame.buttonClaim!.OnClick.Invoke();
        Assert.Equal(5, EventRegister.Points);
        Assert.True(cells[4].decorCurrent!.ActiveSelf);
        Assert.False(cells[3].decorCurrent!.ActiveSelf);
        Assert.False(box.scoreBar.claimGiftMiniGame.IsPulsing);
        Assert.Equal("5/" + ladder.GetGift(4)!.point, box.scoreBar.tvPoint!.Value);
    }
}
