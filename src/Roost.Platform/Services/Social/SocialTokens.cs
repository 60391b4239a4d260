using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Roost.Platform.Services.Social;

/// <summary>
/// The access tokens of the desktop's social network stand-in: the social user id, an expiry and a nonce, signed
/// with HMAC-SHA256. The key is a setting both the game and the server read (ROOST_SOCIAL_SIGNING_KEY, Base64 of
/// at least 32 bytes), so that the server can check the stand-in's tokens as it would ask a real network; without
/// the setting the stand-in signs with a key of its own run and only the game's local player-data service can
/// check them. The key is never logged.
/// </summary>
public static class SocialTokens
{
    /// <summary>The environment variable (and, as "social_signing_key", the game's setting) holding the key.</summary>
    public const string KeyVariable = "ROOST_SOCIAL_SIGNING_KEY";

    public const int MinKeyBytes = 32;
    public const int MaxTokenLength = 512;

    /// <summary>The key from its setting's text; null (with the reason) when it is missing or not Base64 of at least 32 bytes.</summary>
    public static byte[]? ReadKey(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var key = Convert.FromBase64String(text.Trim());
            if (key.Length >= MinKeyBytes) return key;
            problem = $"the social signing key must be Base64 of at least {MinKeyBytes} bytes";
        }
        catch (FormatException)
        {
            problem = "the social signing key is not Base64";
        }
        return null;
    }

    /// <summary>A token for <paramref name="userId"/> that expires at <paramref name="expiresUtc"/>.</summary>
    public static string Sign(byte[] key, string userId, DateTime expiresUtc)
    {
        string text = userId + "|" + expiresUtc.Ticks.ToString(CultureInfo.InvariantCulture) + "|" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        byte[] payload = Encoding.UTF8.GetBytes(text);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The social user id a token was signed for with <paramref name="key"/>, or null for a forged, malformed or expired one.</summary>
    public static string? Verify(byte[] key, string? token, DateTime nowUtc)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) return null;
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot == token.Length - 1) return null;
        byte[] payload, mac;
        try
        {
            payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
        }
        catch (FormatException) { return null; }
        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(key, payload))) return null;
        var parts = Encoding.UTF8.GetString(payload).Split('|');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[0].All(char.IsAsciiDigit)) return null;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expires)
            || expires <= 0 || expires > DateTime.MaxValue.Ticks) return null;
        return nowUtc >= new DateTime(expires, DateTimeKind.Utc) ? null : parts[0];
    }
}
