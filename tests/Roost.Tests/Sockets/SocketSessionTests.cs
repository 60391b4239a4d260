/*
 * Checks the session layer on two levels. The rule tests put a TSession on a RecordingChannel and
 * hand it server messages through OnMessage, so no network is needed. The server tests open a
 * TSession on a TSocketIOChannel and pump frames until it is active, against an in-process server
 * or the Socket.IO one. Two counters run through both: csSequence numbers the client's messages
 * and scSequence the server's, while a csSequence on a server message tells how far the server has
 * heard the client.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Roost.Game.Sdk.Socket;
using Roost.Platform.Services.Socket;
using Roost.Tests.Sdk;

namespace Roost.Tests.Sockets;

/// <summary>A channel that keeps what the session hands it.</summary>
internal sealed class RecordingChannel : TChannel
{
    /// <summary>
    /// Holds the message objects themselves, so a test can read the csSequence the session gave
    /// each one.
    /// </summary>
    public readonly List<TMessage> Sent = new();
    /// <summary>
    /// May be shared with a NotedLine, so that sends and handler runs land in one list and their
    /// order can be compared.
    /// </summary>
    public readonly List<string> Order;
    public int Disconnects;

    public RecordingChannel(List<string>? order = null) => Order = order ?? new List<string>();

    public override void SendMessage(TMessage message)
    {
        Sent.Add(message);
        Order.Add("sent " + message.GetType().Name);
    }

    /// <summary>
    /// Only counts: the session is not told that the channel went down.
    /// </summary>
    public override void Disconnect() => Disconnects++;
}

/// <summary>
/// Notes each callback as a word in the order of the calls, so a test can compare the whole course
/// of a session, such as first, new, new.
/// </summary>
internal sealed class CountingListener : ISessionListener
{
    public readonly List<string> Calls = new();
    public void OnChannelConnected(ISession session) => Calls.Add("connected");
    public void OnChannelDisconnected(ISession session) => Calls.Add("disconnected");
    public void OnTimeout(ISession session) => Calls.Add("timeout");
    public void OnNewSession(ISession session) => Calls.Add("new");
    public void OnContinueCurrentSession(ISession session) => Calls.Add("continue");
    public void onFirstSession(ISession session) => Calls.Add("first");
}

/// <summary>A server line whose handler notes when it ran.</summary>
internal sealed class NotedLine : SCMessage
{
    /// <summary>
    /// Null unless a test sets it; the handler then leaves no note.
    /// </summary>
    public List<string>? order;
    public override string GetEvent() => "s_chat";
    public override void OnData() => order?.Add("data");
}

/// <summary>The session layer's rules on a recording channel.</summary>
public sealed class SocketSessionRuleTests : SdkTestBase
{
    /// <summary>
    /// Gives a session that has already begun. The listener is added before the init message, so
    /// its calls hold first and new on return.
    /// </summary>
    private static (TSession session, RecordingChannel channel, CountingListener listener) Started(List<string>? order = null)
    {
        var channel = new RecordingChannel(order);
        var session = new TSession(channel);
        var listener = new CountingListener();
        session.AddListener(listener);
        channel.OnMessage(new SCInitSession { state = SCInitSession.STATE_NEW_SESSION });
        return (session, channel, listener);
    }

    [Fact]
    public void Messages_are_numbered_dropped_before_the_start_and_pings_carry_no_numbers()
    {
        var channel = new RecordingChannel();
        var session = new TSession(channel);
        session.Send(new CSChat { text = "early" });
        Assert.Empty(channel.Sent);

        channel.OnMessage(new SCInitSession { state = 0 });
        session.Send(new CSChat { text = "a" });
        session.Send(new TPing());
        session.Send(new CSChat { text = "b" });
        // The early line was dropped and not queued, so "a" gets number 1. The ping carries 0 and
        // does not move the counter, which leaves 2 for "b".
        Assert.Equal(new long[] { 1, 0, 2 }, channel.Sent.Select(m => m.csSequence));
        Assert.Equal(2, session.maxCSSequence);
    }

    [Fact]
    public void A_new_session_after_an_old_one_restarts_the_counters_and_empties_the_queue()
    {
        var (session, channel, listener) = Started();
        session.Send(new CSChat { text = "kept" }, important: true);
        // Number 3 lifts the server counter to 3, while csSequence 0 acknowledges nothing, so the
        // important line stays queued.
        channel.OnMessage(new SCChat { scSequence = 3, csSequence = 0 });
        Assert.Equal((1L, 3L, 1), (session.maxCSSequence, session.maxSCSequence, session.importantQueue.Count));

        channel.OnMessage(new SCInitSession { state = SCInitSession.STATE_NEW_SESSION });
        Assert.Equal((0L, 0L, 0), (session.maxCSSequence, session.maxSCSequence, session.importantQueue.Count));
        // The first call comes from Started. A later new session reports new again, but first only
        // once.
        Assert.Equal(new[] { "first", "new", "new" }, listener.Calls);
    }

    [Fact]
    public void Continuing_a_session_resends_the_unacknowledged_important_messages_in_order_with_their_numbers()
    {
        var (session, channel, listener) = Started();
        session.Send(new CSChat { text = "one" }, important: true);
        session.Send(new CSChat { text = "two" }, important: true);
        session.Send(new CSChat { text = "three" }, important: true);
        // The server has seen the first one.
        channel.OnMessage(new SCChat { scSequence = 1, csSequence = 1 });
        // Forgets the original sends, so what is found below can only have been sent again.
        channel.Sent.Clear();

        channel.OnMessage(new SCInitSession { state = SCInitSession.STATE_OLD_SESSION });
        // The server acknowledged up to 1, which took "one" out of the queue. The other two keep
        // their old numbers 2 and 3 rather than getting 4 and 5.
        Assert.Equal(new[] { ("two", 2L), ("three", 3L) }, channel.Sent.Cast<CSChat>().Select(m => (m.text, m.csSequence)));
        Assert.Empty(session.importantQueue);
        Assert.Equal("continue", listener.Calls[^1]);
    }

    /// <summary>
    /// Response 1 acknowledges before the handler runs, 2 after it, and 0 not at all.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "sent CSSCResponse", "data" })]
    [InlineData(2, new[] { "data", "sent CSSCResponse" })]
    [InlineData(0, new[] { "data" })]
    public void A_server_message_is_acknowledged_before_or_after_its_handler_as_asked(int response, string[] expected)
    {
        var order = new List<string>();
        var (_, channel, _) = Started(order);
        // Drops whatever the start of the session put in the list, so only the line under test is
        // compared.
        order.Clear();
        channel.OnMessage(new NotedLine { scSequence = 1, response = response, messageId = "m1", order = order });
        Assert.Equal(expected, order);
        // The same number again is old news: no handler, no acknowledgement.
        channel.OnMessage(new NotedLine { scSequence = 1, response = response, messageId = "m1", order = order });
        Assert.Equal(expected, order);
        // The acknowledgement carries the line's messageId, and Single also shows that the repeat
        // brought no second one.
        if (response != 0) Assert.Equal("m1", channel.Sent.OfType<CSSCResponse>().Single().messageId);
    }

    [Fact]
    public void A_server_close_ends_the_session_and_blocks_important_sends()
    {
        var (session, channel, _) = Started();
        channel.OnMessage(new SCCloseSession { reason = 1 });
        Assert.True(session.forceDisconnected);
        Assert.Equal(1, channel.Disconnects);
        channel.Sent.Clear();
        // After a server close even an important line is neither sent nor kept for later.
        session.Send(new CSChat(), important: true);
        Assert.Empty(channel.Sent);
        Assert.Empty(session.importantQueue);
    }

    [Fact]
    public void A_future_hears_its_answer_once_and_an_expired_one_its_time_out()
    {
        var (session, _, _) = Started();
        var futures = TFutureManager.Instance;
        long now = 1000;
        // The manager's clock now reads a local variable, so the test moves time by assigning to
        // it instead of waiting.
        futures.Now = () => now;
        var answered = session.Send(new CSChat(), TFuture.RECEIVED, 5)!;
        var late = session.Send(new CSChat(), TFuture.PROCESSED, 5)!;
        late.timeOut = 1003;
        // Stores the future under its own id with the shortened deadline of 1003, which 1004
        // passes below.
        futures.Put(late.messageId, late);
        int answers = 0, timeouts = 0;
        answered.onResponse = _ => answers++;
        // Adds 100 so that an answer reaching the expired future would show up as 101 and could
        // not pass for the one expected.
        late.onResponse = _ => answers += 100;
        late.onTimeout = () => timeouts++;

        // The first answer is delivered; the repeat and the unknown id must be ignored without an
        // error.
        futures.OnResponse(new CSSCResponse { messageId = answered.messageId });
        futures.OnResponse(new CSSCResponse { messageId = answered.messageId });
        futures.OnResponse(new CSSCResponse { messageId = "nobody" });
        now = 1004;
        futures.CheckExpired();
        futures.OnResponse(new CSSCResponse { messageId = late.messageId });
        Assert.Equal((1, 1), (answers, timeouts));
    }

    [Fact]
    public void The_udp_sample_reads_event_and_message_and_skips_bad_datagrams()
    {
        // An event name, a colon and JSON give a message. A missing colon, broken JSON or an
        // unknown event gives null instead of an exception, so one bad datagram cannot end the
        // reading.
        Assert.IsType<SCChat>(UDPNetworkManager.Handle(Encoding.ASCII.GetBytes("""s_chat:{"text":"hi","scSequence":1}""")));
        Assert.Null(UDPNetworkManager.Handle(Encoding.ASCII.GetBytes("nocolon")));
        Assert.Null(UDPNetworkManager.Handle(Encoding.ASCII.GetBytes("s_chat:{broken")));
        Assert.Null(UDPNetworkManager.Handle(Encoding.ASCII.GetBytes("unknown:{}")));

        // The peer is bound before anything is sent, so the datagram waits in its socket until
        // Receive is called. Port 0 lets the system choose, and the real number is read back.
        using var peer = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)peer.Client.LocalEndPoint!).Port;
        var manager = UDPNetworkManager.For("127.0.0.1", port);
        manager.Send(new CSChat { text = "udp" });
        // Makes a lost datagram fail the test after five seconds instead of blocking it for good.
        peer.Client.ReceiveTimeout = 5000;
        IPEndPoint? from = null;
        var text = Encoding.ASCII.GetString(peer.Receive(ref from));
        Assert.StartsWith("c_chat::{", text);
        Assert.Contains("\"text\":\"udp\"", text);
    }
}

/// <summary>Sessions against the in-process stand-in and the real Socket.IO test server.</summary>
public sealed class SocketSessionServerTests : SdkTestBase, IClassFixture<SocketIoTestServer>
{
    private readonly SocketIoTestServer _server;

    /// <summary>
    /// Does not call Require here, so the in-process case also runs on a machine without node;
    /// tests that need the server ask for it themselves.
    /// </summary>
    public SocketSessionServerTests(SocketIoTestServer server) => _server = server;

    /// <summary>
    /// The listener is added before Start so that it hears connected, and the session is returned
    /// only once it is active.
    /// </summary>
    private (TSession session, CountingListener listener) Open(string address)
    {
        var session = new TSession(new TSocketIOChannel(address));
        var listener = new CountingListener();
        session.AddListener(listener);
        session.Start();
        Assert.True(FramesUntil(() => session.IsActive()), "no session");
        return (session, listener);
    }

    private bool Heard(string fragment) => Log.Lines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_session_starts_and_a_chat_line_with_a_processed_future_is_answered(bool realServer)
    {
        // Only the row with the real server depends on node.
        if (realServer) _server.Require();
        var (session, listener) = Open(realServer ? _server.Address("/session") : LocalSessionSocketServer.Name.Insert(0, "inproc://"));
        Assert.Equal(new[] { "connected", "first", "new" }, listener.Calls);
        // The chat line below is sent without naming a session, so the active one has to be set
        // first, and the future manager started to go with it.
        SocketClient.Instance.SetActiveSession(session);
        TFutureManager.Instance.Start();
        CSSCResponse? answer = null;
        new CSChat { text = "Hello" }.Send(TFuture.PROCESSED)!.onResponse = r => answer = r;

        // The answer and the logged chat line may come in either order, so both are awaited. The
        // line's text may come back with or without the echo prefix, and either form will do.
        Assert.True(FramesUntil(() => answer is not null && (Heard("___________echo:Hello") || Heard("___________Hello"))));
        Assert.True(answer!.success);
        // The session id is a credential of the session: the log never shows it.
        Assert.DoesNotContain(Log.Lines, l => l.text.Contains(session.sessionId, StringComparison.Ordinal));
    }

    [SkippableFact]
    public void After_a_network_break_the_session_continues_and_unacknowledged_important_lines_arrive_again_with_their_numbers()
    {
        _server.Require();
        var (session, listener) = Open(_server.Address("/session"));
        // The two quiet lines are important and stay unacknowledged, so they are queued. The drop
        // line, which brings on the break, is not marked important and so is not sent again after
        // it.
        session.Send(new CSChat { text = "quiet:a" }, important: true);
        session.Send(new CSChat { text = "quiet:b" }, important: true);
        session.Send(new CSChat { text = "drop" });

        Assert.True(FramesUntil(() => listener.Calls.Contains("continue"), 20), string.Join(",", listener.Calls));
        var received = Received(session);
        var quiet = received.Where(r => r.text.StartsWith("quiet:", StringComparison.Ordinal)).Select(r => (r.text, r.csSequence)).ToList();
        // Both lines arrive twice with the same numbers, 1 and 2: a resend repeats the old number,
        // which marks it as a repeat.
        Assert.Equal(new[] { ("quiet:a", 1L), ("quiet:b", 2L), ("quiet:a", 1L), ("quiet:b", 2L) }, quiet);
        // Skips connected and first from the opening; another first would mean that the session
        // began anew instead of continuing.
        Assert.DoesNotContain("first", listener.Calls.Skip(2));
    }

    [SkippableFact]
    public void A_server_line_wanting_an_acknowledgement_gets_one_and_its_duplicate_none()
    {
        _server.Require();
        var (session, _) = Open(_server.Address("/session"));
        session.Send(new CSChat { text = "push:2" });
        Assert.True(FramesUntil(() => Heard("___________pushed")));
        // Waits half a second more, so that a second acknowledgement would have time to arrive and
        // be counted.
        FramesUntil(() => false, 0.5);
        var acks = Received(session).Where(r => r.@event == "cs_sc_response").ToList();
        Assert.Single(acks);
        Assert.StartsWith("push-", acks[0].messageId);
    }

    private sealed record ServerNote(string @event, long csSequence, string text, string messageId);

    /// <summary>What the server heard in this session, asked over a connection of the test's own.</summary>
    private List<ServerNote> Received(TSession session)
    {
        // The client cannot tell what reached the server, so a second connection joins the same
        // session by its id and asks. The steps run from callbacks: connected, init sent, init
        // answered, list requested. All of them are attached before Open.
        using var probe = SocketServices.Create(_server.Address("/session"), new SocketOptions { Reconnection = false })!;
        List<ServerNote>? notes = null;
        // Fields missing from the JSON come out as null and are turned into empty strings, so
        // callers can use StartsWith on any entry.
        probe.On("t_sc_init_session", _ => probe.EmitWithAck("t_test_received", "{}", args =>
            notes = JsonSerializer.Deserialize<List<ServerNote>>(args[0], new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!
                .Select(n => n with { text = n.text ?? "", messageId = n.messageId ?? "" }).ToList()));
        probe.Connected += () => probe.Emit("t_cs_init_session", JsonSerializer.Serialize(new { sessionId = session.sessionId }));
        probe.Open();
        Assert.True(FramesUntil(() => notes is not null), "the server did not say what it heard");
        return notes!;
    }
}
