using System.Security.Cryptography;
using System.Text;

namespace Roost.Server.Api;

/// <summary>The shapes of ids and names the server accepts.</summary>
public static class Ids
{
    public const int PlayerIdLength = 16;
    public const int MaxCustomIdLength = 128;

    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(PlayerIdLength / 2));

    /// <summary>Player ids are 16 upper-case hex digits, as the server makes them.</summary>
    public static bool IsPlayerId(string? id) =>
        id is { Length: PlayerIdLength } && id.All(c => char.IsAsciiDigit(c) || (c >= 'A' && c <= 'F'));

    /// <summary>A login id: 1 to 128 printable ASCII characters, no spaces.</summary>
    public static bool IsCustomId(string? id) =>
        id is { Length: > 0 and <= MaxCustomIdLength } && id.All(c => c > ' ' && c < 127);

    /// <summary>The login grain's key: login ids themselves are never stored.</summary>
    public static string LoginKey(string customId) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("roost-login\n" + customId)));

    /// <summary>The social-link grain's key for a social user id.</summary>
    public static string SocialKey(string socialUserId) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("roost-social\n" + socialUserId)));

    public static string NewSecret() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32));

    public static byte[] HashSecret(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>Names of keys and statistics: 1 to <paramref name="max"/> ASCII letters, digits, '_', '-' or '.'.</summary>
    public static bool IsName(string? name, int max) =>
        name is { Length: > 0 } && name.Length <= max && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
}
