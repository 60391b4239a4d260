extern alias server;
using Roost.Platform.Services;
using Roost.Platform.Services.Wire;
using server::Roost.Server.Players;

namespace Roost.Server.Tests;

/// <summary>
/// The API's small promises: numbers come as numbers, an unknown path answers 404, a login does not tell whether
/// a device id has an account, display names are what other players can read, avatars point outside.
/// </summary>
public sealed class ApiGapTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.Start(TestServer.ClusterInfo.New(TestRedis.Address()));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<ApiClient> NewPlayer()
    {
        var client = new ApiClient(_server.Client());
        Assert.Equal(200, (await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
        return client;
    }

    [SkippableTheory]
    [InlineData(WirePaths.UserData, "{\"data\":{\"K\":\"x\"},\"permission\":\"1\"}")]
    [InlineData(WirePaths.Statistics, "{\"statistics\":[{\"statisticName\":\"IQ_Ranking\",\"value\":\"5\"}]}")]
    public async Task A_number_sent_as_text_is_refused(string path, string json)
    {
        using var client = await NewPlayer();
        var (status, _, error) = await client.PostRaw<object>(path, json);
        Assert.Equal((400, (int)PlayerDataErrorCode.InvalidParams), (status, error!.Code));
        var (_, data, _) = await client.Get<UserDataResponse>(WirePaths.UserData);
        Assert.Empty(data!.Data);
    }

    [SkippableTheory]
    [InlineData("GET", "/v1/nothing-here")]
    [InlineData("POST", "/v1/nothing-here")]
    [InlineData("GET", "/nothing")]
    public async Task An_unknown_path_answers_404(string method, string path)
    {
        using var client = await NewPlayer();
        var (status, _, error) = method == "GET" ? await client.Get<object>(path) : await client.PostRaw<object>(path, "{}");
        Assert.Equal(404, status);
        Assert.False(string.IsNullOrEmpty(error!.Message));
    }

    [SkippableFact]
    public async Task A_login_answers_the_same_for_an_unknown_id_and_a_wrong_secret()
    {
        string known = "device-" + Guid.NewGuid().ToString("N");
        using (var owner = new ApiClient(_server.Client())) Assert.Equal(200, (await owner.Login(known, ApiClient.NewSecret())).status);
        using var prober = new ApiClient(_server.Client());
        var wrongSecret = await prober.Login(known, ApiClient.NewSecret(), create: false);
        var unknownId = await prober.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret(), create: false);
        Assert.Equal(401, wrongSecret.status);
        Assert.Equal((wrongSecret.status, wrongSecret.error!.Code, wrongSecret.error.Message), (unknownId.status, unknownId.error!.Code, unknownId.error.Message));
    }

    [SkippableTheory]
    [InlineData("zero\u200Bwidth")]        // invisible
    [InlineData("rtl\u202Eevil")]          // turns the text around
    [InlineData("\u00ADsoft")]              // soft hyphen
    [InlineData("p\u0430ypal")]             // a Cyrillic "а" among Latin letters
    [InlineData("Адмiн")]                   // a Latin "i" among Cyrillic letters
    [InlineData("ΑdΜin")]                   // Greek capitals that look Latin
    [InlineData("two  spaces")]
    [InlineData("a\u0301\u0301\u0301\u0301\u0301")]   // a stack of marks
    [InlineData("   ")]
    public async Task A_display_name_with_invisible_or_look_alike_characters_is_refused(string name)
    {
        using var client = await NewPlayer();
        var (status, _, _) = await client.Post<DisplayNameResponse>(WirePaths.DisplayName, new DisplayNameRequest { DisplayName = name });
        Assert.Equal(400, status);
    }

    [SkippableTheory]
    [InlineData("Ada Lovelace", "Ada Lovelace")]
    [InlineData("Nguyễn Văn An", "Nguyễn Văn An")]
    [InlineData("Алексей", "Алексей")]
    [InlineData("محمد", "محمد")]
    [InlineData("สมชาย", "สมชาย")]
    [InlineData("さくら 桜", "さくら 桜")]
    [InlineData("ＡＤＡ", "ADA")]            // full-width letters are stored plain
    [InlineData(" Bo ", "Bo")]
    [InlineData("x_X-1.!", "x_X-1.!")]
    public async Task A_display_name_of_one_alphabet_is_stored_in_its_plain_form(string name, string stored)
    {
        using var client = await NewPlayer();
        var (status, body, _) = await client.Post<DisplayNameResponse>(WirePaths.DisplayName, new DisplayNameRequest { DisplayName = name });
        Assert.Equal((200, stored), (status, body!.DisplayName));
    }

    [SkippableTheory]
    [InlineData("http://169.254.169.254/latest/meta-data")]
    [InlineData("http://127.0.0.1/a.png")]
    [InlineData("http://localhost/a.png")]
    [InlineData("http://printer.local/a.png")]
    [InlineData("http://10.0.0.8/a.png")]
    [InlineData("http://172.20.1.1/a.png")]
    [InlineData("http://192.168.1.1/a.png")]
    [InlineData("http://100.64.0.1/a.png")]
    [InlineData("http://[::1]/a.png")]
    [InlineData("http://[fd00::1]/a.png")]
    [InlineData("http://[::ffff:127.0.0.1]/a.png")]
    [InlineData("http://2130706433/a.png")]
    [InlineData("http://0x7f.1/a.png")]
    [InlineData("http://intranet/a.png")]
    [InlineData("https://user:pass@pictures.example.com/a.png")]
    [InlineData("ftp://pictures.example.com/a.png")]
    public async Task An_avatar_at_an_internal_address_is_refused(string url)
    {
        using var client = await NewPlayer();
        var (status, _, _) = await client.Post<OkResponse>(WirePaths.AvatarUrl, new AvatarUrlRequest { AvatarUrl = url });
        Assert.Equal(400, status);
    }

    [Theory]
    [InlineData("")]
    [InlineData("https://graph.facebook.com/1/picture")]
    [InlineData("http://8.8.8.8/a.png")]
    [InlineData("https://[2606:4700::1111]/a.png")]
    public void An_avatar_of_a_public_host_is_taken(string url) => Assert.True(ProfileRules.IsAvatarUrl(url));
}
