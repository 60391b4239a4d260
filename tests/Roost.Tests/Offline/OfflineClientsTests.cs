/*
 * Checks that the forced-offline switch stops network clients before they reach a socket. The
 * constructor turns the switch on and points the analytics and A/B addresses at a local listener
 * that counts connections. One test runs the SDK and looks at its queue of unsent records; the
 * other takes one client per case and expects an error that mentions being offline. Both end with
 * the count at zero.
 */
using Roost.Game.Sdk;
using Roost.Platform.Services;
using Roost.Platform.Services.Content;
using Roost.Platform.Services.Socket;
using Roost.Tests.Sdk;
using WebRequest = Roost.Platform.Web.WebRequest;

namespace Roost.Tests.Offline;

/// <summary>
/// Offline means offline: with the game forced offline (ROOST_OFFLINE=1 sets the same switch), every network
/// client of the game fails at once without opening a connection, here to a listener that counts them.
/// </summary>
public sealed class OfflineClientsTests : SdkTestBase
{
    private readonly CountingListener _listener = new();

    public OfflineClientsTests()
    {
        // Switch and addresses are set before a test calls StartSdk, so the SDK starts offline and
        // any request it did make would be counted.
        NetworkReachability.ForcedOffline = true;
        Environment.SetEnvironmentVariable("ROOST_ANALYTICS_COLLECTOR", _listener.Http + "/analytics");
        Environment.SetEnvironmentVariable("ROOST_AB_GATEWAY", _listener.Http);
    }

    /// <summary>
    /// The switch and the environment variables belong to the whole process, so they are put back
    /// for later tests; null removes a variable.
    /// </summary>
    public override void Dispose()
    {
        Environment.SetEnvironmentVariable("ROOST_ANALYTICS_COLLECTOR", null);
        Environment.SetEnvironmentVariable("ROOST_AB_GATEWAY", null);
        _listener.Dispose();
        NetworkReachability.ForcedOffline = false;
        base.Dispose();
    }

    [Fact]
    public void The_sdk_sends_neither_the_ab_request_nor_any_record_and_keeps_the_records_for_later()
    {
        StartSdk();
        Assert.True(Logged("The device is offline; the A/B-test request is not sent"));
        DWHLog.Log.LevelLog(2, 30, 0, "normal", LevelStatus.Pass);
        DWHLog.Log.ResourceLog(2, FlowType.Source, "level", "level_reward", "coin", 5);
        _ = DWHLog.Log;
        // The retention record is queued over the following frames, so its arrival is awaited
        // before the queue is examined.
        Assert.True(FramesUntil(() => DWHLog.WaitingQueue.ToListInstance().Any(w => w.message is DwhRetentionLog)));
        Assert.False(DWHLog.Flushing);
        Assert.Equal(0, _listener.Reached);
        Assert.Contains(DWHLog.WaitingQueue.ToListInstance(), w => w.message is DwhLevelLog { Level: 2 });
        // A fail count of zero shows that the records were held back, not sent and failed.
        Assert.All(DWHLog.WaitingQueue.ToListInstance(), w => Assert.Equal(0, w.FailCount));
    }

    /// <summary>
    /// Each name must match a case in the switch below. An unknown name would leave failure null
    /// and fail the test.
    /// </summary>
    public static TheoryData<string> Clients => new() { "web request", "content pack", "sdk request", "player data", "backend socket" };

    [Theory]
    [MemberData(nameof(Clients))]
    public async Task Every_network_client_fails_at_once_without_a_connection(string client)
    {
        // Clients report errors in different ways (a result, an exception, a callback or an
        // event); each case brings its own into this one text.
        string? failure = null;
        switch (client)
        {
            case "web request":
                var op = WebRequest.Get(_listener.Http + "/config.json");
                // The 20-second limit turns a request that never finishes into a failed test.
                await op.Task.WaitAsync(TimeSpan.FromSeconds(20));
                failure = op.Succeeded ? null : op.Error;
                break;
            case "content pack":
                var source = new HttpContentSource(_listener.Http + "/content");
                failure = (await Assert.ThrowsAnyAsync<Exception>(() => source.OpenAsync("room1", 0, null, CancellationToken.None))).Message;
                break;
            case "sdk request":
                failure = Assert.ThrowsAny<Exception>(() => TavrinNetUtils.DoRequest(HttpMethod.Post, _listener.Http + "/analytics/level-log", "{}", 5)).Message;
                break;
            case "player data":
                var service = new ServerPlayerDataService(new Uri(_listener.Http), () => new MemoryLoginSecretStore());
                service.LoginWithCustomId("device-1", createAccount: true, null, e => failure = e.ErrorMessage);
                Assert.True(FramesUntil(() => failure is not null));
                break;
            case "backend socket":
                // Reconnection is off, so only one attempt is made. The handler is attached before
                // Open so that an immediate error is not missed.
                using (var socket = new SocketIoConnection(new Uri(_listener.Http), new SocketOptions { Reconnection = false }))
                {
                    socket.ConnectError += reason => failure = reason;
                    socket.Open();
                    Assert.True(FramesUntil(() => failure is not null));
                }
                break;
        }
        Assert.NotNull(failure);
        // An error alone proves little: the listener drops each connection it accepts, so a client
        // that did connect could fail too. The wording and the zero count rule that out.
        Assert.Contains("offline", failure, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, _listener.Reached);
    }
}
