using System.Globalization;
using Roost.Platform.Services;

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
    /// <summary>Extra values of the row; nothing fills it.</summary>
    public Dictionary<string, object> dictData = new();

    /// <summary>A row without an entry: position 0, empty texts.</summary>
    public PlayFabLeaderboardMember()
    {
    }

    /// <summary>The row of one service entry: position, name, value and id, and the profile's picture and first country.</summary>
    public PlayFabLeaderboardMember(LeaderboardEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        position = entry.Position;
        name = entry.DisplayName ?? "";
        statistic = entry.StatValue.ToString(CultureInfo.InvariantCulture);
        id = entry.PlayerId ?? "";
        if (entry.Profile is { } profile)
        {
            linkAvatar = profile.AvatarUrl ?? "";
            if (profile.CountryCodes is { Count: > 0 } codes) countryCode = codes[0] ?? "";
        }
    }
}
