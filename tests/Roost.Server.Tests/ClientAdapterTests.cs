using System.Net;
using System.Text;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.Services.Wire;

namespace Roost.Server.Tests;

/// <summary>The game's client of the server on its own: retries, time-outs, the offline switch and the login secret.</summary>
[Collection(EngineCollection.Name)]
public sealed class ClientAdapterTests
{
    /// <summary>Answers every request with the scripted status and body, counting them.</summary>
    private sealed class Scripted(HttpStatusCode status, string body, TimeSpan? delay = null) : HttpMessageHandler
    {
        public List<HttpRequestMessage> Requests { get; } = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (Requests) Requests.Add(request);
            if (delay is { } d) await Task.Delay(d, cancellationToken);
            return new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        }
    }

    private sealed class ByPath(Func<string, (HttpStatusCode, string)> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var (status, body) = answer(request.RequestUri!.AbsolutePath);
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
        }
    }

    [Fact]
    public void A_session_the_server_no_longer_takes_is_dropped_so_the_game_logs_in_again()
    {
        using var host = new HeadlessHost();
        var handler = new ByPath(path => path == WirePaths.LoginCustom
            ? (HttpStatusCode.OK, "{\"playerId\":\"0123456789ABCDEF\",\"newlyCreated\":false,\"sessionTicket\":\"t\"}")
            : (HttpStatusCode.Unauthorized, "{\"code\":3,\"message\":\"expired\"}"));
        using var client = Client(handler);
        ServicePump.Call<LoginResult>(host, (ok, fail) => client.LoginWithCustomId("device", true, ok, fail));
        Assert.True(client.IsLoggedIn);
        var refused = ServicePump.Call<UserDataResult>(host, (ok, fail) => client.GetUserData(null, null, ok, fail));
        Assert.Equal(PlayerDataErrorCode.NotAuthenticated, refused.Code);
        Assert.False(client.IsLoggedIn);
        Assert.Null(client.LoggedInPlayerId);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("https://roost.example:443", true)]
    [InlineData("http://roost.example:5080", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not an address", false)]
    public void ROOST_SERVER_chooses_the_client_only_for_a_safe_address(string value, bool chosen)
    {
        string? before = Environment.GetEnvironmentVariable(ServerPlayerDataService.ServerVariable);
        Environment.SetEnvironmentVariable(ServerPlayerDataService.ServerVariable, value);
        try
        {
            using var client = ServerPlayerDataService.FromEnvironment(() => new MemoryLoginSecretStore());
            Assert.Equal(chosen, client is not null);
        }
        finally { Environment.SetEnvironmentVariable(ServerPlayerDataService.ServerVariable, before); }
    }

    private sealed class ForgetfulStore : ILoginSecretStore
    {
        public string? Get(string name) => null;
        public void Set(string name, string secret) { }
    }

    private static ServerPlayerDataService Client(HttpMessageHandler handler, ILoginSecretStore? secrets = null)
    {
        var store = secrets ?? new MemoryLoginSecretStore();
        return new ServerPlayerDataService(new Uri("http://127.0.0.1:9"), () => store, handler)
        {
            FirstRetryDelay = TimeSpan.FromMilliseconds(10),
            RequestTimeout = TimeSpan.FromSeconds(5),
        };
    }

    private const string Busy = "{\"code\":1,\"message\":\"busy\"}";

    [Fact]
    public void Reads_are_tried_again_when_the_server_is_busy_and_writes_are_not()
    {
        using var host = new HeadlessHost();
        var handler = new Scripted(HttpStatusCode.ServiceUnavailable, Busy);
        using var client = Client(handler);

        var read = ServicePump.Call<DateTime>(host, (ok, fail) => client.GetServerTime(ok, fail));
        Assert.Equal(PlayerDataErrorCode.ServiceUnavailable, read.Code);
        Assert.Equal(3, handler.Requests.Count);

        handler.Requests.Clear();
        var write = ServicePump.Call<UpdateUserDataResult>(host, (ok, fail) =>
            client.UpdateUserData(new Dictionary<string, string?> { ["K"] = "v" }, UserDataPermission.Private, ok, fail));
        Assert.Equal(PlayerDataErrorCode.ServiceUnavailable, write.Code);
        Assert.Single(handler.Requests);

        handler.Requests.Clear();
        var stat = ServicePump.Call(host, (ok, fail) => client.UpdatePlayerStatistics(new[] { new StatisticUpdate("IQ_Ranking", 1) }, ok, fail));
        Assert.Equal(PlayerDataErrorCode.ServiceUnavailable, stat.Code);
        Assert.Single(handler.Requests);
    }

    [Theory]
    [InlineData(HttpStatusCode.BadRequest, "{\"code\":5,\"message\":\"bad\"}", PlayerDataErrorCode.InvalidParams)]
    [InlineData(HttpStatusCode.Unauthorized, "{\"code\":3,\"message\":\"no session\"}", PlayerDataErrorCode.NotAuthenticated)]
    [InlineData(HttpStatusCode.Forbidden, "{\"code\":1013,\"message\":\"social\"}", PlayerDataErrorCode.SocialSignInRequired)]
    [InlineData(HttpStatusCode.InternalServerError, "not json at all", PlayerDataErrorCode.InternalError)]
    [InlineData(HttpStatusCode.OK, "{\"time\":", PlayerDataErrorCode.InternalError)]
    public void A_refusal_or_a_garbled_answer_is_one_error_of_the_game_s_codes(HttpStatusCode status, string body, PlayerDataErrorCode code)
    {
        using var host = new HeadlessHost();
        var handler = new Scripted(status, body);
        using var client = Client(handler);
        var answer = ServicePump.Call<DateTime>(host, (ok, fail) => client.GetServerTime(ok, fail));
        Assert.Equal(code, answer.Code);
        Assert.True(answer.OnMainThread);
        Assert.Single(handler.Requests);
    }

    [Fact]
    public void A_server_that_does_not_answer_ends_in_a_connection_error_and_offline_nothing_is_sent()
    {
        using var host = new HeadlessHost();
        var handler = new Scripted(HttpStatusCode.OK, "{}", delay: TimeSpan.FromSeconds(30));
        using var client = Client(handler);
        client.RequestTimeout = TimeSpan.FromMilliseconds(200);
        client.ReadAttempts = 1;
        var slow = ServicePump.Call<LeaderboardResult>(host, (ok, fail) => client.GetLeaderboard("IQ_Ranking", 0, 10, true, ok, fail));
        Assert.Equal(PlayerDataErrorCode.ConnectionError, slow.Code);

        handler.Requests.Clear();
        NetworkReachability.ForcedOffline = true;
        var offline = ServicePump.Call<LoginResult>(host, (ok, fail) => client.LoginWithCustomId("device", true, ok, fail));
        Assert.Equal(PlayerDataErrorCode.ConnectionError, offline.Code);
        Assert.Empty(handler.Requests);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public void A_login_by_id_sends_the_device_s_own_secret_and_never_one_it_could_not_keep()
    {
        using var host = new HeadlessHost();
        var handler = new Scripted(HttpStatusCode.OK, "{\"playerId\":\"0123456789ABCDEF\",\"newlyCreated\":true,\"sessionTicket\":\"ticket-xyz\"}");
        var secrets = new MemoryLoginSecretStore();
        var lines = new List<string>();
        void Sink(LogLevel _, string line) { lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            using var client = Client(handler, secrets);
            for (int i = 0; i < 2; i++)
            {
                var login = ServicePump.Call<LoginResult>(host, (ok, fail) => client.LoginWithCustomId("device-1", true, ok, fail));
                Assert.Equal("0123456789ABCDEF", login.As<LoginResult>().PlayerId);
            }
            Assert.True(client.IsLoggedIn);
            var sent = handler.Requests.Select(r => r.Headers.GetValues(WirePaths.LoginSecretHeader).Single()).ToList();
            Assert.Equal(2, sent.Count);
            Assert.Equal(sent[0], sent[1]);
            Assert.True(sent[0].Length >= 64);
            Assert.DoesNotContain(lines, l => l.Contains("ticket-xyz", StringComparison.Ordinal) || l.Contains(sent[0], StringComparison.Ordinal));

            handler.Requests.Clear();
            using var forgetful = Client(handler, new ForgetfulStore());
            var refused = ServicePump.Call<LoginResult>(host, (ok, fail) => forgetful.LoginWithCustomId("device-2", true, ok, fail));
            Assert.Equal(PlayerDataErrorCode.InternalError, refused.Code);
            Assert.Empty(handler.Requests);
        }
        finally { Log.RemoveSink(Sink); }
    }
}
