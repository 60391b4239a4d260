using Roost.Game.App;
using Roost.Game.Data;

namespace Roost.Game.MiniGames;

/// <summary>
/// What tells the two event games apart: the keys each keeps on its own, the three special prizes of its ladder
/// and how the player owns them, its ladder file and the words its ladder shows.
/// </summary>
public sealed class EventGameInfo
{
    public required TypeMiniGame Type { get; init; }
    /// <summary>Set once the tutorial board or level has been won.</summary>
    public required string TutorialKey { get; init; }
    /// <summary>Set once the hint hand on the event button has been shown.</summary>
    public required string HintKey { get; init; }
    /// <summary>Set when a new event began while the ladder of the last one was finished.</summary>
    public required string FirstWeekKey { get; init; }
    public required string LadderFile { get; init; }

    public required GiftType SkinPrize { get; init; }
    public required GiftType BranchPrize { get; init; }
    public required GiftType ThemePrize { get; init; }
    public required BirdSkin PrizeSkin { get; init; }
    public required int PrizeBranch { get; init; }
    public required int PrizeTheme { get; init; }
    /// <summary>The gift type of the game's turns and of its feather points.</summary>
    public required GiftType TurnGift { get; init; }
    public required GiftType PointGift { get; init; }

    /// <summary>Localisation keys: the completed ladder's text, and the labels of ladder cells 7, 8 and 9.</summary>
    public required string CompletedKey { get; init; }
    public required string Cell7Key { get; init; }
    public required string Cell8Key { get; init; }
    public required string Cell9Key { get; init; }
    /// <summary>The claim panel's text for the bird-skin and branch prizes.</summary>
    public required string SkinClaimKey { get; init; }
    public required string BranchClaimKey { get; init; }
    public required string TitleKey { get; init; }

    public static readonly EventGameInfo Connect = new()
    {
        Type = TypeMiniGame.ConnectBird,
        TutorialKey = StringHelper.FIRST_OPEN_CONNECT_BIRD_MINI_GAME,
        HintKey = StringHelper.FIRST_SHOW_HAND,
        FirstWeekKey = StringHelper.FIRST_WEEK,
        LadderFile = "gift_mini_game_connect.json",
        SkinPrize = GiftType.CatSkinJasmine,
        BranchPrize = GiftType.BranchJasmine,
        ThemePrize = GiftType.ThemeJasmine,
        PrizeSkin = new BirdSkin(9, 2),
        PrizeBranch = 18,
        PrizeTheme = 18,
        TurnGift = GiftType.ConnectCatMiniGameEgg,
        PointGift = GiftType.PointConnectCatMNG,
        CompletedKey = LocalizationKey.LADDER_NEW_CAT_SKIN,
        Cell7Key = LocalizationKey.LADDER_NEW_HOUSE,
        Cell8Key = LocalizationKey.LADDER_NEW_THEME,
        Cell9Key = LocalizationKey.LADDER_NEW_CAT,
        SkinClaimKey = LocalizationKey.LADDER_NEW_CAT,
        BranchClaimKey = LocalizationKey.LADDER_NEW_BRANCH,
        TitleKey = LocalizationKey.EVENT_CONNECT_TITLE,
    };

    public static readonly EventGameInfo Triple = new()
    {
        Type = TypeMiniGame.TripleBird,
        TutorialKey = PlayerData.KEY_FIRST_OPEN_TRIPLE_BIRD_MINI_GAME,
        HintKey = "first_show_hand_triple_bird",
        FirstWeekKey = "first_week_triple_bird",
        LadderFile = "gift_mini_game_triple.json",
        SkinPrize = GiftType.BirdSkin_8_3,
        BranchPrize = GiftType.EventTripleBirdBranch,
        ThemePrize = GiftType.EventTripleBirdTheme,
        PrizeSkin = new BirdSkin(8, 3),
        PrizeBranch = 49,
        PrizeTheme = 49,
        TurnGift = GiftType.TripleBirdMiniGame_Egg,
        PointGift = GiftType.pointTripleBirdMNG,
        CompletedKey = LocalizationKey.LADDER_NEW_BIRD_SKIN,
        Cell7Key = LocalizationKey.LADDER_NEW_BRANCH,
        Cell8Key = LocalizationKey.LADDER_NEW_THEME,
        Cell9Key = LocalizationKey.LADDER_NEW_BIRD,
        SkinClaimKey = LocalizationKey.LADDER_NEW_BIRD,
        BranchClaimKey = LocalizationKey.LADDER_NEW_BRANCH,
        TitleKey = LocalizationKey.EVENT_TRIPLE_TITLE,
    };

    public static EventGameInfo Of(TypeMiniGame type) => type == TypeMiniGame.ConnectBird ? Connect : Triple;

    /// <summary>True for the game's bird-skin, branch and theme prizes.</summary>
    public bool IsSpecialPrize(GiftType type) => type == SkinPrize || type == BranchPrize || type == ThemePrize;

    /// <summary>Whether the player owns a special prize already (false for any other gift).</summary>
    public bool OwnsPrize(GiftType type)
    {
        if (type == SkinPrize) return UseProfile.OwnedBirdSkin?.Contains(PrizeSkin) == true;
        if (type == BranchPrize) return UseProfile.OwnedBranchSkin?.Contains(PrizeBranch) == true;
        if (type == ThemePrize) return UseProfile.OwnedThemeSkin?.Contains(PrizeTheme) == true;
        return false;
    }

    /// <summary>The label of a special prize by its type (the strip's owned-prize cells).</summary>
    public string PrizeLabelKey(GiftType type) =>
        type == SkinPrize ? Cell9Key : type == BranchPrize ? Cell7Key : LocalizationKey.LADDER_NEW_THEME;

    /// <summary>The claim panel's text of a special prize.</summary>
    public string ClaimTextKey(GiftType type) =>
        type == SkinPrize ? SkinClaimKey : type == BranchPrize ? BranchClaimKey : LocalizationKey.LADDER_NEW_THEME;
}
