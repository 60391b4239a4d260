namespace Roost.Game.Progression;

/// <summary>One row of the IQ ranking as the list shows it.</summary>
public sealed class RankingItemDataIQ
{
    /// <summary>The player's id at the player-data service.</summary>
    public string playfabID = "";
    public string name = "";
    public int score;
    /// <summary>The service's position, 0 for the best.</summary>
    public int rank;
    public string linkAvatar = "";
    public string linkFlag = "";
    /// <summary>Two-letter country code; may be empty.</summary>
    public string contryCode = "";
}
