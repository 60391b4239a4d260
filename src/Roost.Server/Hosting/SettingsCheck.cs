/*
 * Goes through the settings in a fixed order and throws SettingsException at the first bad value,
 * so one run reports one problem. Tests of plain values come first; the two port probes come last,
 * because they open sockets and rely on the port range and the address having passed. An empty
 * session key or Redis address is accepted, as each has a meaning of its own. Returning normally
 * is the only sign of success.
 */
using System.Net;
using System.Net.Sockets;
using Roost.Server.Api;
using StackExchange.Redis;

namespace Roost.Server.Hosting;

/// <summary>A setting the server cannot run with: the server says which, in one line, and exits with code 2.</summary>
public sealed class SettingsException(string message) : Exception(message)
{
    public const int ExitCode = 2;
}

/// <summary>The settings checked before anything starts, so a bad one stops the server at once with one clear line.</summary>
public static class SettingsCheck
{
    public static void Check(ServerSettings s)
    {
        // Only a missing key skips the test: one made of blanks decodes to 0 bytes and is refused
        // below.
        if (!string.IsNullOrEmpty(s.SessionKey))
        {
            byte[] key;
            try { key = Convert.FromBase64String(s.SessionKey); }
            catch (FormatException) { throw new SettingsException("Roost:SessionKey is not base64 (it is the base64 of at least 32 random bytes)"); }
            // Decoded bytes count, not characters: 32 base64 characters without padding give 24
            // bytes and are refused, while 32 bytes take 44 characters.
            if (key.Length < 32) throw new SettingsException($"Roost:SessionKey has {key.Length} bytes; a session key has at least 32 (base64 of 32 random bytes)");
        }
        if (!string.IsNullOrWhiteSpace(s.Redis))
        {
            try
            {
                var options = ConfigurationOptions.Parse(s.Redis);
                // This exception passes the filter below unwrapped, since SettingsException
                // derives straight from Exception. Parsing opens no connection, so a server that
                // is down is not noticed here.
                if (options.EndPoints.Count == 0) throw new SettingsException($"Roost:Redis '{s.Redis}' names no server (host:port)");
            }
            catch (Exception ex) when (ex is ArgumentException or RedisException or FormatException)
            {
                throw new SettingsException($"Roost:Redis '{s.Redis}' is not a Redis address (host:port): {ex.Message}");
            }
        }
        // The range has to hold before Free runs: IPEndPoint throws its own exception above 65535,
        // and binding port 0 would succeed on some arbitrary port.
        Port("Roost:SiloPort", s.SiloPort);
        Port("Roost:GatewayPort", s.GatewayPort);
        if (s.SiloPort == s.GatewayPort) throw new SettingsException("Roost:SiloPort and Roost:GatewayPort are the same port");
        // ServerSettings.Address falls back to loopback for text it cannot parse, so without this
        // test the probes below would try an address nobody configured.
        if (!IPAddress.TryParse(s.AdvertisedAddress, out _)) throw new SettingsException($"Roost:AdvertisedAddress '{s.AdvertisedAddress}' is not an IP address");
        if (s.StorageConnections is < 1 or > 64) throw new SettingsException("Roost:StorageConnections is 1 to 64");
        if (s.SessionHours is <= 0 or > 24 * 90) throw new SettingsException("Roost:SessionHours is more than 0 and at most 2160 (90 days)");
        if (s.StopSeconds is < 1 or > 600) throw new SettingsException("Roost:StopSeconds is 1 to 600");
        if (s.AnalyticsMaxRecords is < 1000) throw new SettingsException("Roost:AnalyticsMaxRecords is at least 1000");
        var names = s.StatisticNames.ToList();
        if (names.Count == 0 || names.Any(n => !Ids.IsName(n, Limits.MaxStatisticNameLength)))
            throw new SettingsException($"Roost:Statistics '{s.Statistics}' is a comma-separated list of names (letters, digits, '_', '-', '.')");
        if (string.IsNullOrWhiteSpace(s.ClusterId) || string.IsNullOrWhiteSpace(s.ServiceId) || s.ServiceId.Contains(':'))
            throw new SettingsException("Roost:ClusterId and Roost:ServiceId are names without ':'");
        // Reflection makes a new int limit subject to this rule without a change here; a property
        // of another type would pass untested.
        foreach (var p in typeof(RateLimitSettings).GetProperties())
            if (p.GetValue(s.RateLimits) is int n && n < 1) throw new SettingsException($"Roost:RateLimits:{p.Name} is at least 1");
        Free("Roost:SiloPort", s.Address, s.SiloPort);
        Free("Roost:GatewayPort", s.Address, s.GatewayPort);
    }

    private static void Port(string name, int port)
    {
        if (port is < 1 or > 65535) throw new SettingsException($"{name} {port} is not a port (1 to 65535)");
    }

    /// <summary>A port another process listens on is refused here: two silos on one port would both seem to start.</summary>
    private static void Free(string name, IPAddress address, int port)
    {
        try
        {
            // Binding without listening is enough to find a conflict, and the disposal on leaving
            // frees the port for the silo.
            using var probe = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            probe.Bind(new IPEndPoint(address, port));
        }
        catch (SocketException ex)
        {
            throw new SettingsException($"{name} {port} on {address} is taken ({ex.SocketErrorCode}); give every server ports of its own");
        }
    }
}
