using System.Text.Json.Nodes;

namespace Roost.Platform.Services.Socket;

/// <summary>
/// The in-process stand-in of the SDK's session server ("inproc://session"). "t_cs_init_session" is answered with
/// "t_sc_init_session" (state 1 for a session id it has seen, 0 for a new one), "t_ping" with "t_pong", and a chat
/// line ("c_chat") with its echo ("s_chat"). Server messages carry the server's running number and the highest
/// client number it has seen; a client message that asks for an acknowledgement gets a "cs_sc_response".
/// </summary>
public sealed class LocalSessionSocketServer : IInProcessSocketServer
{
    public const string Name = "session";

    private sealed class Session
    {
        public long MaxClient;
        public long ServerNumber;
    }

    private readonly Dictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _sessionOf = new();

    public void OnConnected(InProcessSocketPeer peer) { }

    public void OnDisconnected(InProcessSocketPeer peer) => _sessionOf.Remove(peer.Id);

    public void OnEvent(InProcessSocketPeer peer, SocketEvent e, Action<string[]>? ack)
    {
        JsonObject? message = null;
        try { message = JsonNode.Parse(e.First ?? "") as JsonObject; }
        catch (System.Text.Json.JsonException) { }
        if (message is null) return;
        if (e.Name == "t_cs_init_session")
        {
            string id = message["sessionId"]?.GetValue<string>() ?? "";
            bool known = _sessions.ContainsKey(id);
            if (!known) _sessions[id] = new Session();
            _sessionOf[peer.Id] = id;
            peer.Emit("t_sc_init_session", new JsonObject { ["state"] = known ? 1 : 0 }.ToJsonString());
            return;
        }
        if (!_sessionOf.TryGetValue(peer.Id, out var sessionId) || !_sessions.TryGetValue(sessionId, out var session)) return;
        long cs = message["csSequence"]?.GetValue<long>() ?? 0;
        if (cs > session.MaxClient) session.MaxClient = cs;
        switch (e.Name)
        {
            case "t_ping":
                peer.Emit("t_pong", Stamp(session, new JsonObject(), advance: false).ToJsonString());
                break;
            case "c_chat":
                int wanted = message["response"]?.GetValue<int>() ?? 0;
                string id = message["messageId"]?.GetValue<string>() ?? "";
                if (wanted != 0 && id.Length > 0)
                    peer.Emit("cs_sc_response", Stamp(session, new JsonObject { ["messageId"] = id, ["success"] = true, ["message"] = "" }, advance: true).ToJsonString());
                peer.Emit("s_chat", Stamp(session, new JsonObject { ["text"] = message["text"]?.GetValue<string>() ?? "" }, advance: true).ToJsonString());
                break;
        }
    }

    private static JsonObject Stamp(Session session, JsonObject message, bool advance)
    {
        if (advance) session.ServerNumber++;
        message["scSequence"] = session.ServerNumber;
        message["csSequence"] = session.MaxClient;
        message["timeServer"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        message["response"] = 0;
        return message;
    }
}
