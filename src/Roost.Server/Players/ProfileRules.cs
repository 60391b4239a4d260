using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Roost.Server.Api;

namespace Roost.Server.Players;

/// <summary>What a display name and an avatar address may be: other players see both.</summary>
public static class ProfileRules
{
    /// <summary>
    /// The name as stored (compatibility forms folded, e.g. full-width letters to plain ones), or the reason it
    /// is refused: control, format and private-use characters (zero-width joiners, direction marks), stacks of
    /// more than three combining marks, and letters of Latin, Greek and Cyrillic mixed in one name (the classic
    /// look-alikes: a Cyrillic "а" in a Latin name). Names of any one script, with digits and punctuation, pass.
    /// </summary>
    public static (string? name, string? refusal) DisplayName(string? raw)
    {
        const string Rule = "A display name has 1 to 25 letters, digits, spaces or punctuation of one alphabet, without invisible characters";
        if (raw is null) return (null, Rule);
        string name;
        try { name = raw.Normalize(NormalizationForm.FormKC).Trim(); }
        catch (ArgumentException) { return (null, Rule); }
        if (name.Length == 0 || name.Length > Limits.MaxDisplayNameLength) return (null, Rule);
        int marks = 0;
        Alphabet seen = Alphabet.None;
        bool space = false;
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            switch (category)
            {
                case UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate
                    or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return (null, Rule);
                case UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark:
                    if (++marks > 3) return (null, Rule);
                    continue;
                case UnicodeCategory.SpaceSeparator:
                    // One plain space between words; other spaces were folded to it above or are refused.
                    if (rune.Value != ' ' || space) return (null, Rule);
                    space = true;
                    marks = 0;
                    continue;
            }
            marks = 0;
            space = false;
            var alphabet = AlphabetOf(rune.Value);
            if (alphabet == Alphabet.None) continue;
            if (seen != Alphabet.None && seen != alphabet) return (null, Rule);
            seen = alphabet;
        }
        return (name, null);
    }

    private enum Alphabet { None, Latin, Greek, Cyrillic }

    // The three alphabets whose letters are look-alikes of each other; other scripts do not mix with them confusingly.
    private static Alphabet AlphabetOf(int c) => c switch
    {
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' => Alphabet.Latin,
        >= 0x00C0 and <= 0x024F or >= 0x1E00 and <= 0x1EFF => c is 0x00D7 or 0x00F7 ? Alphabet.None : Alphabet.Latin,
        >= 0x0370 and <= 0x03FF or >= 0x1F00 and <= 0x1FFF => Alphabet.Greek,
        >= 0x0400 and <= 0x052F or >= 0x1C80 and <= 0x1C8F or >= 0x2DE0 and <= 0x2DFF or >= 0xA640 and <= 0xA69F => Alphabet.Cyrillic,
        _ => Alphabet.None,
    };

    /// <summary>
    /// Whether an avatar address may be shown to other players: empty, or an http(s) address of a public host
    /// (a name with a dot, or a public IP address), without a user name or password in it. Loopback, private,
    /// link-local (169.254.x.x), shared and multicast addresses and local names ("localhost", "*.local",
    /// "*.internal") are refused, so that no player's game is sent to fetch from inside a network.
    /// </summary>
    public static bool IsAvatarUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return true;
        if (url.Length > Limits.MaxAvatarUrlLength || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.UserInfo.Length > 0) return false;
        string host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        if (uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
            return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IsPublic(ip);
        if (uri.HostNameType != UriHostNameType.Dns || !host.Contains('.')) return false;
        // A name made of digits and dots only is an address in another spelling ("2130706433", "0x7f.1").
        if (host.All(c => char.IsAsciiDigit(c) || c == '.' || c == 'x')) return false;
        string[] local = ["localhost", "local", "internal", "intranet", "lan", "home", "corp", "localdomain", "home.arpa"];
        return !local.Any(l => host == l || host.EndsWith("." + l, StringComparison.Ordinal));
    }

    public static bool IsPublic(IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (IPAddress.IsLoopback(ip) || ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any) || ip.Equals(IPAddress.IPv6None)) return false;
        if (ip.AddressFamily == AddressFamily.InterNetwork)
        {
            byte[] b = ip.GetAddressBytes();
            return !(b[0] is 0 or 10 or 127 || b[0] >= 224 ||
                     (b[0] == 100 && b[1] >= 64 && b[1] <= 127) ||      // shared (carrier) space
                     (b[0] == 169 && b[1] == 254) ||                    // link-local, cloud metadata
                     (b[0] == 172 && b[1] >= 16 && b[1] <= 31) ||
                     (b[0] == 192 && b[1] == 168) ||
                     (b[0] == 192 && b[1] == 0 && b[2] is 0 or 2) ||
                     (b[0] == 198 && b[1] is 18 or 19) ||
                     (b[0] == 198 && b[1] == 51 && b[2] == 100) || (b[0] == 203 && b[1] == 0 && b[2] == 113));
        }
        if (ip.AddressFamily != AddressFamily.InterNetworkV6) return false;
        byte[] v6 = ip.GetAddressBytes();
        return !(ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6Multicast || ip.IsIPv6UniqueLocal ||
                 (v6[0] == 0x20 && v6[1] == 0x01 && v6[2] == 0x0d && v6[3] == 0xb8) ||   // documentation
                 v6.Take(12).All(x => x == 0));                                         // IPv4-compatible and unspecified
    }
}
