extern alias server;
using System.Security.Cryptography;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.Services.Social;

namespace Roost.Server.Tests;

/// <summary>
/// Social sign-in against the real server: the desktop's social network stand-in and the server read one signing
/// key (a setting), so the server checks the stand-in's tokens as it would ask a real network.
/// </summary>
public sealed class SocialSignInServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-social-server-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);

    public SocialSignInServerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A social account signed in on the stand-in that signs with <paramref name="key"/>; its token.</summary>
    private static string SignIn(HeadlessHost host, LocalSocialNetworkService social, string name)
    {
        social.Initialize(null);
        for (int i = 0; i < 100 && !social.IsInitialized; i++) host.Frame();
        SocialLoginResult? result = null;
        social.SignIn(new[] { "public_profile", "email" }, r => result = r);
        social.AnswerSignIn(name);
        for (int i = 0; i < 100 && result is null; i++) host.Frame();
        Assert.Equal((null, false), (result?.Error, result?.Cancelled ?? true));
        return social.CurrentAccessToken!;
    }

    private static ServerPlayerDataService Client(TestServer server) => new(server.BaseAddress, () => new MemoryLoginSecretStore());

    // The server's key: the stand-in's own, another one, or none (no social check registered).
    [Theory]
    [InlineData("shared", null)]
    [InlineData("other", PlayerDataErrorCode.InvalidSocialToken)]
    [InlineData("none", PlayerDataErrorCode.InvalidSocialToken)]
    public async Task The_server_links_a_social_account_only_with_the_key_the_stand_in_signs_with(string serverKey, PlayerDataErrorCode? refusal)
    {
        var settings = new Dictionary<string, string?>
        {
            [server::Roost.Server.Players.StandInSocialTokenVerifier.Setting] = serverKey switch
            {
                "shared" => Convert.ToBase64String(_key),
                "other" => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
                _ => "",
            },
        };
        await using var server = await TestServer.Start(TestServer.ClusterInfo.New(null), settings: settings);
        using var host = new HeadlessHost(_folder);
        string token = SignIn(host, new LocalSocialNetworkService(Path.Combine(_folder, "social"), _key), "Wren");

        var first = Client(server);
        var me = ServicePump.Call<LoginResult>(host, (ok, fail) => first.LoginWithCustomId("device-a1", true, ok, fail)).As<LoginResult>();
        var link = ServicePump.Call(host, (ok, fail) => first.LinkSocialAccount(token, ok, fail));
        Assert.Equal(refusal, link.Code);
        if (refusal is not null) return;

        // A second device with the same social account: its own account refuses the link with 1012 (the
        // "Sever"/"Local" question), and a social login reaches the linked account.
        var second = Client(server);
        ServicePump.Call<LoginResult>(host, (ok, fail) => second.LoginWithCustomId("device-b1", true, ok, fail)).As<LoginResult>();
        Assert.Equal(PlayerDataErrorCode.AccountAlreadyLinked, ServicePump.Call(host, (ok, fail) => second.LinkSocialAccount(token, ok, fail)).Code);
        var social = ServicePump.Call<LoginResult>(host, (ok, fail) => second.LoginWithSocialAccount("ROOST", token, false, ok, fail)).As<LoginResult>();
        Assert.Equal(me.PlayerId, social.PlayerId);
        Assert.Equal(1012, (int)PlayerDataErrorCode.AccountAlreadyLinked);
    }
}
