namespace Roost.Server.Api;

/// <summary>The sizes the server accepts. A request beyond any of them is refused whole; nothing is stored.</summary>
public static class Limits
{
    public const int MaxRequestBytes = 1 << 20;
    public const int MaxKeyLength = 64;
    public const int MaxKeysPerUpdate = 10;
    public const int MaxKeysPerPlayer = 64;
    /// <summary>Characters of one user-data value (the game's main record is a few kilobytes).</summary>
    public const int MaxValueLength = 256 * 1024;
    /// <summary>Characters of all of a player's values together.</summary>
    public const int MaxPlayerDataLength = 768 * 1024;
    public const int MaxDisplayNameLength = 25;
    public const int MaxAvatarUrlLength = 512;
    public const int MaxStatisticNameLength = 32;
    public const int MaxStatisticsPerUpdate = 10;
    public const int MaxLeaderboardRows = 100;
    public const int MaxLeaderboardStart = 1_000_000;
    public const int MaxStoreNameLength = 64;
    public const int MaxTokenLength = 2048;
    /// <summary>A device's login secret: 32 to 128 characters, made by the device at its first login.</summary>
    public const int MinLoginSecretLength = 32;
    public const int MaxLoginSecretLength = 128;
}
