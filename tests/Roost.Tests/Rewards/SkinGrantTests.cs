/*
 * Claims skin gifts through the fixture's gift service and checks what lands in the static
 * UseProfile: the list of owned skins and the skin in use. Each test makes its own RewardFixture
 * before it touches the profile and disposes it at the end. Branch and theme skins are checked by
 * a single id, bird skins by a pair in which the first number picks the bird.
 */
using Roost.Game.Data;

namespace Roost.Tests.Rewards;

/// <summary>The later skin kinds grant what the shipped skin catalogs say they grant: owned when missing, equipped on the first grant.</summary>
public class SkinGrantTests
{
    [Theory]
    [InlineData(GiftType.CyberpunkBranch, 55)]
    [InlineData(GiftType.AquaBranch, 56)]
    [InlineData(GiftType.StarkTowerBranch, 60)]
    [InlineData(GiftType.BranchChristmasSanta, 44)]
    public void A_catalog_branch_kind_is_owned_and_equipped_once_and_a_second_grant_leaves_the_equipped_one(GiftType kind, int id)
    {
        using var f = new RewardFixture();

        f.Gifts.Claim(kind, 1, Reason.none, false);
        Assert.Equal([id], UseProfile.OwnedBranchSkin);
        Assert.Equal(id, UseProfile.CurrentBranchSkin);

        // Taking the skin off by hand shows whether the second claim equips it again: 0 must still
        // stand afterwards.
        UseProfile.CurrentBranchSkin = 0;
        f.Gifts.Claim(kind, 1, Reason.none, true);
        Assert.Equal([id], UseProfile.OwnedBranchSkin);
        Assert.Equal(0, UseProfile.CurrentBranchSkin);
        Assert.Equal(0, f.Warnings("has no grant"));
        // Both claims together count one save.
        Assert.Equal(1, f.Gifts.Saves);
    }

    [Theory]
    [InlineData(GiftType.CyberpunkTheme, 55)]
    [InlineData(GiftType.ThemeIAP_8_1, -1)]
    public void A_theme_kind_grants_the_catalogs_theme_or_warns_when_no_row_names_it(GiftType kind, int id)
    {
        using var f = new RewardFixture();

        f.Gifts.Claim(kind, 1, Reason.none, false);

        // An id of -1 marks a kind without a catalog row: the owned list stays null and one
        // warning is logged.
        if (id < 0)
        {
            Assert.Null(UseProfile.OwnedThemeSkin);
            Assert.Equal(1, f.Warnings("has no grant"));
            return;
        }
        Assert.Equal([id], UseProfile.OwnedThemeSkin);
        Assert.Equal(id, UseProfile.CurrentTheme);
    }

    [Fact]
    public void A_catalog_bird_kind_is_owned_and_replaces_the_skin_that_bird_wears()
    {
        using var f = new RewardFixture();
        UseProfile.OwnedBirdSkin = [new BirdSkin(6, 0), new BirdSkin(1, 0)];
        UseProfile.CurrentBirdSkin = [new BirdSkin(6, 0), new BirdSkin(1, 0)];

        f.Gifts.Claim(GiftType.BirdSkinJoker, 1, Reason.none, false);
        f.Gifts.Claim(GiftType.BirdSkinJoker, 1, Reason.none, false);

        Assert.Equal([new BirdSkin(6, 0), new BirdSkin(1, 0), new BirdSkin(6, 6)], UseProfile.OwnedBirdSkin);
        // The entry (6, 0) is taken out and (6, 6) goes to the end, while bird 1 keeps its own.
        // The repeated claim adds no duplicate.
        Assert.Equal([new BirdSkin(1, 0), new BirdSkin(6, 6)], UseProfile.CurrentBirdSkin);
    }
}
