using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Roost.Server.Api;

/// <summary>
/// Session tickets: "player id|expiry (unix seconds)|random", signed with HMAC-SHA256 under the server's
/// session key. Every host of a cluster must share the key (setting Roost:SessionKey, base64, at least 32
/// bytes); without one a host makes its own at start-up and its tickets end with it. A ticket is checked
/// without a storage read, so checking costs no more than the signature.
/// </summary>
public sealed class SessionTokens
{
    private readonly byte[] _key;
    private readonly TimeProvider _clock;

    public SessionTokens(byte[] key, TimeSpan lifetime, TimeProvider clock)
    {
        if (key.Length < 32) throw new ArgumentException("A session key has at least 32 bytes", nameof(key));
        _key = key;
        Lifetime = lifetime;
        _clock = clock;
    }

    public TimeSpan Lifetime { get; }

    public string Issue(string playerId) => Issue(playerId, _clock.GetUtcNow() + Lifetime);

    public string Issue(string playerId, DateTimeOffset expires)
    {
        string payload = playerId + "|" + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "|" +
                         Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        byte[] bytes = Encoding.UTF8.GetBytes(payload);
        return Base64Url.EncodeToString(bytes) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(_key, bytes));
    }

    /// <summary>The player id a ticket was issued to, or null for a forged, damaged or expired one.</summary>
    public string? Validate(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 300) return null;
        int dot = ticket.IndexOf('.');
        if (dot <= 0 || dot == ticket.Length - 1) return null;
        byte[] payload, mac;
        try
        {
            payload = Base64Url.DecodeFromChars(ticket.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(ticket.AsSpan(dot + 1));
        }
        catch (FormatException) { return null; }
        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(_key, payload))) return null;
        var parts = Encoding.UTF8.GetString(payload).Split('|');
        if (parts.Length != 3 || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expires)) return null;
        if (_clock.GetUtcNow().ToUnixTimeSeconds() >= expires) return null;
        return Ids.IsPlayerId(parts[0]) ? parts[0] : null;
    }
}
