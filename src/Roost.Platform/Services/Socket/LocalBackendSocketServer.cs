using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Roost.Platform.Services.Socket;

/// <summary>
/// The in-process stand-in of the game's backend socket ("inproc://backend"). Requests come in an envelope
/// (<c>Name</c>, <c>Route</c>, <c>Body</c>) on the event named by the route and are answered through the
/// acknowledgement with <c>Status</c> 1 and a body, or <c>Status</c> 0 and an <c>Error</c> record. The device
/// login ("MOBILE_LOGIN_REQUEST") answers a profile whose id is derived from the device id, so a restart reaches
/// the same account; any other request needs a login first (error 1007). One device per account: a second login
/// of the same account tells the first connection so (push "MULTI_DEVICE_ONLINE" with error 1003) and ends it.
/// </summary>
public sealed class LocalBackendSocketServer : IInProcessSocketServer
{
    public const string Name = "backend";
    public const string LoginRequest = "MOBILE_LOGIN_REQUEST";
    public const string MultiDevicePush = "MULTI_DEVICE_ONLINE";
    public const int NotLogin = 1007, MultiDeviceOnline = 1003;

    private readonly Dictionary<int, string> _accountOf = new();
    private readonly Dictionary<string, InProcessSocketPeer> _online = new(StringComparer.Ordinal);

    public void OnConnected(InProcessSocketPeer peer) { }

    public void OnDisconnected(InProcessSocketPeer peer)
    {
        if (!_accountOf.Remove(peer.Id, out var account)) return;
        if (_online.TryGetValue(account, out var current) && current.Id == peer.Id) _online.Remove(account);
    }

    public void OnEvent(InProcessSocketPeer peer, SocketEvent e, Action<string[]>? ack)
    {
        JsonObject? envelope = null;
        try { envelope = JsonNode.Parse(e.First ?? "") as JsonObject; }
        catch (System.Text.Json.JsonException) { }
        string name = envelope?["Name"]?.GetValue<string>() ?? "";
        var body = envelope?["Body"] as JsonObject;
        if (ack is null) return;
        if (name == LoginRequest)
        {
            string device = body?["DeviceId"]?.GetValue<string>() ?? "";
            if (device.Length == 0)
            {
                ack(new[] { Answer(name, 0, null, 1, "No device id").ToJsonString() });
                return;
            }
            string account = AccountId(device);
            if (_online.TryGetValue(account, out var earlier) && earlier.Id != peer.Id && earlier.IsConnected)
            {
                earlier.Emit("msgAsync", Answer(MultiDevicePush, 0, null, MultiDeviceOnline, "This account was opened on another device").ToJsonString());
                earlier.Disconnect();
            }
            _online[account] = peer;
            _accountOf[peer.Id] = account;
            var profile = new JsonObject
            {
                ["GId"] = account,
                ["DisplayName"] = "",
                ["CountryCode"] = "",
                ["NewlyCreated"] = false,
                ["DataVersion"] = body?["DataVersion"]?.DeepClone() ?? 0,
            };
            ack(new[] { Answer(name, 1, profile, 0, "").ToJsonString() });
            peer.Emit("msgAsync", Answer("ON_USER_LOGIN", 1, new JsonObject { ["FirstLoginToDay"] = false }, 0, "").ToJsonString());
            return;
        }
        if (!_accountOf.ContainsKey(peer.Id))
        {
            ack(new[] { Answer(name, 0, null, NotLogin, "Not logged in").ToJsonString() });
            return;
        }
        ack(new[] { Answer(name, 1, body?.DeepClone(), 0, "").ToJsonString() });
    }

    /// <summary>An answer as the backend writes it.</summary>
    public static JsonObject Answer(string name, int status, JsonNode? body, int error, string message) => new()
    {
        ["Name"] = name,
        ["Route"] = "msg",
        ["Log"] = false,
        ["Status"] = status,
        ["Msg"] = "",
        ["Body"] = body,
        ["Error"] = new JsonObject { ["Error"] = error, ["ErrorMessage"] = message, ["ClearData"] = false },
    };

    private static string AccountId(string device) =>
        "L" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(device)))[..12];
}
