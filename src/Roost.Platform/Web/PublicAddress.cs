using System.Net;
using System.Net.Sockets;

namespace Roost.Platform.Web;

/// <summary>Which hosts a request may reach.</summary>
public enum WebAddresses
{
    /// <summary>Any host: the game's own configured services (which may run on this machine).</summary>
    Any,
    /// <summary>
    /// Only hosts on the public internet: for addresses that other players wrote (avatar links and the like),
    /// so nobody can point the game at this machine or the player's home network.
    /// </summary>
    PublicOnly,
}

/// <summary>A host was refused because it is, or resolves to, an address off the public internet.</summary>
public sealed class AddressRefusedException : IOException
{
    public AddressRefusedException(string message) : base(message) { }
}

/// <summary>
/// Tells public internet addresses from this machine's and private networks' own, and makes HTTP handlers that
/// connect only to addresses that passed the check: the host is resolved once, every address it resolves to is
/// checked, and the socket is opened to one of those very addresses. A name that changes its answer between the
/// check and the connection therefore cannot reach anything the check refused, and every redirect hop opens its
/// own connection through the same check.
/// </summary>
public static class PublicAddress
{
    /// <summary>True for an address on the public internet; false for loopback, link-local, private, shared (CGNAT),
    /// all-zero (any) addresses, multicast, broadcast and reserved ranges, also when written as an IPv6 form of such an IPv4 address.</summary>
    public static bool IsPublic(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.AddressFamily == AddressFamily.InterNetwork) return IsPublicV4(address.GetAddressBytes());
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return false;

        var b = address.GetAddressBytes();
        if (address.IsIPv4MappedToIPv6) return IsPublicV4(b.AsSpan(12, 4));
        // ::/96 holds :: and ::1 and the old IPv4-compatible form ::a.b.c.d.
        if (b.AsSpan(0, 12).IndexOfAnyExcept((byte)0) < 0) return IsPublicV4(b.AsSpan(12, 4));
        if (b[0] == 0xff) return false;                                   // ff00::/8 multicast
        if ((b[0] & 0xfe) == 0xfc) return false;                          // fc00::/7 unique local
        if (b[0] == 0xfe && (b[1] & 0xc0) == 0x80) return false;          // fe80::/10 link-local
        if (b[0] == 0xfe && (b[1] & 0xc0) == 0xc0) return false;          // fec0::/10 old site-local
        if (b[0] == 0x00 && b[1] == 0x64 && b[2] == 0xff && b[3] == 0x9b) // 64:ff9b::/96 NAT64, 64:ff9b:1::/48 local NAT64
        {
            if (b[4] == 0 && b[5] == 1) return false;
            return b.AsSpan(4, 8).IndexOfAnyExcept((byte)0) < 0 && IsPublicV4(b.AsSpan(12, 4));
        }
        if (b[0] == 0x20 && b[1] == 0x02) return IsPublicV4(b.AsSpan(2, 4)); // 2002::/16 6to4 carries its IPv4 address
        return true;
    }

    private static bool IsPublicV4(ReadOnlySpan<byte> b)
    {
        if (b[0] == 0) return false;                                  // 0/8 this network, 0.0.0.0 the any-address
        if (b[0] == 10) return false;                                 // 10/8 private
        if (b[0] == 127) return false;                                // 127/8 loopback
        if (b[0] == 100 && (b[1] & 0xc0) == 64) return false;         // 100.64/10 shared address space (CGNAT)
        if (b[0] == 169 && b[1] == 254) return false;                 // 169.254/16 link-local
        if (b[0] == 172 && (b[1] & 0xf0) == 16) return false;         // 172.16/12 private
        if (b[0] == 192 && b[1] == 168) return false;                 // 192.168/16 private
        if (b[0] == 192 && b[1] == 0 && b[2] == 0) return false;      // 192.0.0/24 protocol assignments
        if (b[0] == 198 && (b[1] & 0xfe) == 18) return false;         // 198.18/15 network benchmarks
        if (b[0] >= 224) return false;                                // 224/4 multicast, 240/4 reserved, broadcast
        return true;
    }

    /// <summary>
    /// The addresses of <paramref name="host"/> (an address literal is taken as it is), when every one of them is
    /// public. Throws <see cref="AddressRefusedException"/> naming the first refused one, or when there is none.
    /// </summary>
    public static Task<IPAddress[]> ResolvePublicAsync(string host, CancellationToken token) =>
        ResolveAsync(host, IsPublic, token);

    private static async Task<IPAddress[]> ResolveAsync(string host, Func<IPAddress, bool> allowed, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(host);
        var name = host.Trim();
        if (name.Length > 1 && name[0] == '[' && name[^1] == ']') name = name[1..^1];
        if (name.Length == 0) throw new AddressRefusedException("the address has no host");

        IPAddress[] addresses;
        if (IPAddress.TryParse(name, out var literal)) addresses = new[] { literal };
        else
        {
            try { addresses = await Dns.GetHostAddressesAsync(name, token).ConfigureAwait(false); }
            catch (SocketException e) { throw new IOException($"host '{name}' could not be resolved ({e.Message})", e); }
        }
        if (addresses.Length == 0) throw new AddressRefusedException($"host '{name}' has no address");
        foreach (var address in addresses)
        {
            if (!allowed(address))
                throw new AddressRefusedException($"host '{name}' is refused: {address} is not a public internet address");
        }
        return addresses;
    }

    /// <summary>A handler that connects only to public addresses (see the class remarks); no proxy, since a proxy would
    /// make the connection on our behalf to whatever it likes.</summary>
    public static SocketsHttpHandler CreateHandler() => CreateHandler(IsPublic);

    /// <summary>The same with another rule of which addresses may be reached (tests use it to allow one loopback server).</summary>
    internal static SocketsHttpHandler CreateHandler(Func<IPAddress, bool> allowed)
    {
        ArgumentNullException.ThrowIfNull(allowed);
        return new SocketsHttpHandler
        {
            UseProxy = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectCallback = (context, token) => ConnectCheckedAsync(context.DnsEndPoint, allowed, token),
        };
    }

    private static async ValueTask<Stream> ConnectCheckedAsync(DnsEndPoint target, Func<IPAddress, bool> allowed, CancellationToken token)
    {
        var addresses = await ResolveAsync(target.Host, allowed, token).ConfigureAwait(false);
        SocketException? last = null;
        foreach (var address in addresses)
        {
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(address, target.Port), token).ConfigureAwait(false);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch (SocketException e)
            {
                socket.Dispose();
                last = e;
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
        throw new IOException($"could not connect to '{target.Host}' ({last?.Message ?? "no address"})", last);
    }
}
