namespace Roost.Game.Online;

/// <summary>One leaderboard row as the ranking screens show it.</summary>
public sealed class PlayFabLeaderboardMember
{
    /// <summary>0 is first place.</summary>
    public int position;
    /// <summary>Display name ("" when the player has none).</summary>
    public string name = "";
    /// <summary>The statistic's value as decimal text.</summary>
    public string statistic = "";
    /// <summary>The player's id at the player-data service.</summary>
    public string id = "";
    /// <summary>Avatar picture address; empty when the service sent no profile.</summary>
    public string linkAvatar = "";
    /// <summary>Two-letter code of the player's first location; empty when none.</summary>
    public string countryCode = "";
}
