/*
 * Keeps the game's ad placements as data. The constants give screens a name to pass with a
 * request, and the table pairs that name with an AdPlacement record saying what kind of ad it is,
 * which screens ask and, for rewarded videos, the reason and whether a level goes along. Find
 * scans the table by exact name, so a constant without a row is not found. The table describes
 * requests and shows nothing itself; AdmobAds takes the name as a plain string.
 */
namespace Roost.Game.Online;

/// <summary>How a placement asks for its ad.</summary>
public enum AdKind
{
    /// <summary>An interstitial with a continuation that runs once whether or not an ad showed.</summary>
    Interstitial,
    /// <summary>An interstitial asked for with no continuation.</summary>
    InterstitialNoContinuation,
    /// <summary>A rewarded video with a reward action and a not-available action.</summary>
    Rewarded,
}

/// <summary>One named place that asks for an ad: its kind, who asks, and for a rewarded video why.</summary>
public sealed record AdPlacement(string Name, AdKind Kind, string RequestedBy, ActionWatchVideo ActionType = ActionWatchVideo.None, bool SendsLevel = false);

/// <summary>Every placement of the game, by name; the names reach the ads log and analytics as they stand.</summary>
public static class AdPlacements
{
    /// <summary>
    /// One name can serve several screens: this one covers four, so a log entry alone does not tell
    /// which of them asked.
    /// </summary>
    public const string NextLevel = "Video_NextLevel";
    public const string Replay = "Video_Replay";
    /// <summary>
    /// Kept apart from Replay so that a restart after a loss is told from one during a level or
    /// after a win.
    /// </summary>
    public const string ReplayLose = "Video_ReplayLose";
    public const string CloseFeatureBox = "Video_CloseFeatureBox";
    public const string ClickVibration = "Video_ClickVibration";
    public const string ClickSound = "Video_ClickSound";
    public const string ClickMusic = "Video_ClickMusic";
    /// <summary>
    /// This name and the next are the two listed as InterstitialNoContinuation; the other
    /// interstitial names carry a continuation.
    /// </summary>
    public const string CloseMinigame = "Video_Close_Minigame";
    public const string CloseRewardMinigame = "Video_Close_Reward_Minigame";
    /// <summary>
    /// The spelling is part of the data: changing the text would split this placement's records
    /// under two names.
    /// </summary>
    public const string CloseTickitBox = "Video_CloseTickitBox";
    /// <summary>
    /// Note the capitals, PVP here and PvP in the next name. Find compares case-sensitively, so
    /// "Video_LosePvPBack" would return null.
    /// </summary>
    public const string LosePvPBack = "Video_LosePVPBack";
    public const string WinPvPBack = "Video_WinPvPBack";
    public const string BackMatchMaking = "Video_BackMatchMaking";
    public const string ClosePvPHomeScene = "Video_ClosePvPHomeScene";
    public const string CloseLoginBox = "Video_CloseLoginBox";
    /// <summary>
    /// From here on the names belong to rewarded videos; those above are interstitials.
    /// </summary>
    public const string SkipLevel = "Video_Skip_Level";
    public const string Return = "Video_Return";
    public const string ExtraBranch = "Video_Extra_Branch";
    public const string RemoveExtra = "Video_Remove_Extra";
    /// <summary>
    /// Listed with the reason None and no level, so the name is what identifies the request.
    /// </summary>
    public const string GetTurnMinigame = "Video_GetTurnMinigame";
    public const string GemItem = "Video_Gem_Item";
    /// <summary>
    /// Shares the reason Skip_level with SkipLevel; the placement name tells the two apart.
    /// </summary>
    public const string ResetShop = "Video_Reset_Shop";
    /// <summary>
    /// Both ticket placements carry the reason Return, as the undo booster does, but unlike it they
    /// send no level.
    /// </summary>
    public const string TicketPvP = "Video_Ticket_PVP";
    public const string TicketHomeDecor = "Video_Ticket_HomeDecor";
    /// <summary>
    /// This and the three Claim names below share the reason ClaimSkin, so reports by reason alone
    /// merge them.
    /// </summary>
    public const string AccumItem = "Video_AccumItem";
    public const string ClaimBird = "Video_Claim_Bird";
    public const string ClaimBranch = "Video_Claim_Branch";
    public const string ClaimTheme = "Video_Claim_Theme";
    /// <summary>The unnamed rewarded placement: skin cells, quest skips and packs bought with a video.</summary>
    public const string Unnamed = "";

    /// <summary>
    /// Names must stay unique, because Find returns the first match and a later duplicate would
    /// never be reached. Interstitial rows leave the last two values at their defaults, None and
    /// false; a rewarded row that sends the level has to say so. For example, the SkipLevel row
    /// reads as a rewarded video asked for by the skip-level button, with the reason Skip_level and
    /// the level sent. When adding a placement, add its constant and its row together.
    /// </summary>
    public static readonly IReadOnlyList<AdPlacement> All = new AdPlacement[]
    {
        new(NextLevel, AdKind.Interstitial, "win popup Next, rate popup close, accumulation reward Next, accumulated-reward popup Next"),
        new(Replay, AdKind.Interstitial, "in-level replay, win popup replay"),
        new(ReplayLose, AdKind.Interstitial, "lose popup replay"),
        new(CloseFeatureBox, AdKind.Interstitial, "features hub close"),
        new(ClickVibration, AdKind.Interstitial, "settings vibration toggle"),
        new(ClickSound, AdKind.Interstitial, "settings sound toggle"),
        new(ClickMusic, AdKind.Interstitial, "settings music toggle"),
        new(CloseMinigame, AdKind.InterstitialNoContinuation, "event mini-game popups close"),
        new(CloseRewardMinigame, AdKind.InterstitialNoContinuation, "mini-game round-reward popups close"),
        new(CloseTickitBox, AdKind.Interstitial, "versus ticket shop close"),
        new(LosePvPBack, AdKind.Interstitial, "versus lose popup Back"),
        new(WinPvPBack, AdKind.Interstitial, "versus win popup Back"),
        new(BackMatchMaking, AdKind.Interstitial, "matchmaking popup close"),
        new(ClosePvPHomeScene, AdKind.Interstitial, "versus home close"),
        new(CloseLoginBox, AdKind.Interstitial, "login suggestion close"),
        new(SkipLevel, AdKind.Rewarded, "skip-level button", ActionWatchVideo.Skip_level, SendsLevel: true),
        new(Return, AdKind.Rewarded, "undo booster", ActionWatchVideo.Return, SendsLevel: true),
        new(ExtraBranch, AdKind.Rewarded, "extra-branch booster", ActionWatchVideo.BuyStand, SendsLevel: true),
        new(RemoveExtra, AdKind.Rewarded, "obstacle-removal buttons", ActionWatchVideo.BuyExtral, SendsLevel: true),
        new(GetTurnMinigame, AdKind.Rewarded, "mini-game shops turn purchase", ActionWatchVideo.None),
        new(GemItem, AdKind.Rewarded, "currency shop video gem cell", ActionWatchVideo.ClaimGem, SendsLevel: true),
        new(ResetShop, AdKind.Rewarded, "daily sale rows reset", ActionWatchVideo.Skip_level, SendsLevel: true),
        new(TicketPvP, AdKind.Rewarded, "versus ticket by video", ActionWatchVideo.Return),
        new(TicketHomeDecor, AdKind.Rewarded, "care ticket by video", ActionWatchVideo.Return),
        new(AccumItem, AdKind.Rewarded, "accumulation reward item", ActionWatchVideo.ClaimSkin, SendsLevel: true),
        new(ClaimBird, AdKind.Rewarded, "special-video bird cells", ActionWatchVideo.ClaimSkin, SendsLevel: true),
        new(ClaimBranch, AdKind.Rewarded, "special-video branch cells", ActionWatchVideo.ClaimSkin, SendsLevel: true),
        new(ClaimTheme, AdKind.Rewarded, "special-video theme cells", ActionWatchVideo.ClaimSkin, SendsLevel: true),
        new(Unnamed, AdKind.Rewarded, "skin cell video, quest skip, all-quests reset, pack bought by video", ActionWatchVideo.None),
    };

    /// <summary>The placement of that name, or null.</summary>
    public static AdPlacement? Find(string name) => All.FirstOrDefault(p => p.Name == name);
}
