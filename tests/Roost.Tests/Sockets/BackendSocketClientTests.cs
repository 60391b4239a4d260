/*
 * Drives the backend client through login, a rival login on the same account, refused requests and
 * an offline start, then checks server addresses, platform sign-in and the JSON form of messages.
 * The base class supplies the client, host, dialogs and log that the tests share. Login state, the
 * socket and the platform account are static on GSocket, so a test sets up what it needs before it
 * calls the client. Where an answer takes time, the test waits through Settled, FramesUntil or
 * Host.StepFrames and asserts afterwards.
 */
using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Socket;

namespace Roost.Tests.Sockets;

/// <summary>The backend client on its in-process stand-in, and its messages.</summary>
public sealed class BackendSocketClientTests : BackendSocketTestBase
{
    [Fact]
    public void The_default_server_is_the_in_process_stand_in_and_a_second_login_call_joins_the_running_one()
    {
        Assert.Equal(GSocket.DefaultAddress, Client.ServerList[Server.Publish]);
        Assert.Equal(GSocket.DefaultAddress, Client.ServerList[Server.Test]);
        var first = Login(GSocket.DefaultAddress, "device-local-1");
        // Called before the first login has settled. Assert.Same compares references, so both
        // callers hold one login object, and the checks on first below cover second too.
        var second = Client.SendLoginRequest(false);
        Assert.Same(first, second);
        Assert.True(Settled(first));
        Assert.Null(first.Failure);
        Assert.True(GSocket.IsLogined);
        Assert.StartsWith("L", Context.CurrentUserPlayfabProfile.GId);
    }

    [Fact]
    public void On_the_stand_in_too_a_second_login_of_the_account_pushes_this_one_out()
    {
        Assert.True(Settled(Login(GSocket.DefaultAddress, "device-local-2")));
        // The rival is a bare socket rather than a second client, because IsLogined and socket are
        // static on GSocket and a second client would share them. The matching DeviceId makes it
        // the same account.
        using var other = SocketServices.Create(GSocket.DefaultAddress, new SocketOptions { Reconnection = false })!;
        bool otherIn = false;
        // Subscribed before Open so the connect event cannot be missed. An unreadable answer gives
        // null, which compares as false and leaves otherIn unset.
        other.Connected += () => other.EmitWithAck("msg", JsonDotNetEncoder.Write(new MessageData(new MobileLoginRequest { DeviceId = "device-local-2" })),
            args => otherIn = JsonDotNetEncoder.Read<MessageResponse>(args[0])?.IsSuccess == true);
        other.Open();
        // Waits for both sides, the rival's accepted login and this client's multi_device flag,
        // without assuming which comes first.
        Assert.True(FramesUntil(() => otherIn && Client.multi_device));
        Host.StepFrames(5);
        Assert.False(GSocket.IsLogined);
        Assert.False(GSocket.socket!.IsConnected);
        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.MULTIPLE_DEVICE), Assert.Single(Dialogs.Messages).message);
    }

    [Fact]
    public void Requests_while_logged_out_fail_once_with_not_logged_in_and_send_nothing()
    {
        var errors = new List<GError>();
        bool failed = false;
        // This call reports its failure twice over, through the error callback and through the
        // observable's onError, while SendMessage below has only the callback. That gives two
        // entries in errors; a repeated callback would make a third and fail the comparison.
        Client.SendMessageT(new SetNameRequest { DisplayName = "x" }, _ => Assert.Fail("answered"), errors.Add, 5, null)
            .Subscribe(onError: _ => failed = true);
        Client.SendMessage(new SetNameRequest(), _ => Assert.Fail("answered"), errors.Add);
        Host.StepFrames(3);
        Assert.True(failed);
        Assert.Equal(new[] { GErrorCode.NotLogin, GErrorCode.NotLogin }, errors.Select(e => e.Error));
        // No socket exists at all, so nothing can have been sent or queued on one.
        Assert.Null(GSocket.socket);
    }

    [Fact]
    public void Offline_the_login_fails_with_check_internet_at_once()
    {
        NetworkReachability.Probe = static () => false;
        var login = Client.SendLoginRequest(true);
        // No frame is stepped between the call and this check, so the failure has to be set before
        // SendLoginRequest returns.
        Assert.True(login.IsDone);
        Assert.Equal(GErrorCode.CheckInternet, login.Failure?.ErrorCode);
        Assert.False(Client.Logining);
        Assert.StartsWith(Roost.Game.App.Localization.Get(LocalizationKey.CHECK_INTERNET), Assert.Single(Dialogs.Messages).message);
    }

    [Fact]
    public void The_one_device_rule_waits_for_the_level_to_end()
    {
        // Empty scene builders are enough here, since only the change of active scene matters.
        Host.Engine.Scenes.Register(SceneName.GAME_PLAY, _ => { });
        Host.Engine.Scenes.Register(SceneName.HOME_SCENE_PVP, _ => { });
        SceneManager.LoadScene(SceneName.GAME_PLAY);
        Host.StepFrames(2);
        Client.Init();
        // The error arrives while GAME_PLAY is active: the flag goes up at once, but the dialog is
        // held back until another scene loads.
        Client.OnLoginError(new GError(GErrorCode.MultiDeviceOnline, ""), showLoading: true);
        Assert.True(Client.multi_device);
        Assert.Empty(Dialogs.Messages);

        SceneManager.LoadScene(SceneName.HOME_SCENE_PVP);
        Host.StepFrames(2);
        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.MULTIPLE_DEVICE), Assert.Single(Dialogs.Messages).message);
    }

    [Theory]
    [InlineData("inproc://backend", true)]
    [InlineData("https://backend.example.com/", true)]
    [InlineData("http://127.0.0.1:4000/", true)]
    [InlineData("http://backend.example.com/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("", false)]
    public void Server_addresses_are_used_only_when_encrypted_local_or_in_process(string address, bool usable)
    {
        Assert.Equal(usable, SocketServices.TryParse(address, out _, out _));
    }

    [Fact]
    public void Server_addresses_come_from_the_settings()
    {
        // Set before the client is built, because the address is expected in its server list
        // straight after construction. The finally block passes null, which deletes the variable,
        // so tests expecting the default address are not affected.
        Environment.SetEnvironmentVariable(GameSettings.EnvironmentVariableName(GSocket.PublishSetting), "https://live.example.com/");
        try
        {
            var client = new GSocket();
            Assert.Equal("https://live.example.com/", client.ServerList[Server.Publish]);
            Assert.Equal(GSocket.DefaultAddress, client.ServerList[Server.Test]);
        }
        finally { Environment.SetEnvironmentVariable(GameSettings.EnvironmentVariableName(GSocket.PublishSetting), null); }
    }

    // ---------------------------------------------------------------- the platform account

    private sealed class ScriptedAccount(PlayerDataErrorCode? linkError) : IPlatformAccount
    {
        /// <summary>
        /// Answers inside the call with exactly one callback; a null linkError means the link
        /// succeeds.
        /// </summary>
        public void Link(string serverAuthCode, Action onLinked, Action<PlayerDataError> onError)
        {
            if (linkError is { } code) onError(new PlayerDataError(PlayerDataOperation.LinkSocialAccount, code, "scripted"));
            else onLinked();
        }

        /// <summary>
        /// Fails in every case, so a flow that falls back to this login cannot end up logged in by
        /// that route.
        /// </summary>
        public void Login(string titleId, string serverAuthCode, Action onLoggedIn, Action<PlayerDataError> onError) =>
            onError(new PlayerDataError(PlayerDataOperation.LoginWithSocialAccount, PlayerDataErrorCode.ServiceUnavailable, "scripted"));
    }

    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(PlayerDataErrorCode.ServiceUnavailable, false, 0)]
    [InlineData(PlayerDataErrorCode.AccountAlreadyLinked, false, 0)]
    public void The_platform_sign_in_counts_as_logged_in_only_when_the_link_went_through(PlayerDataErrorCode? linkError, bool loggedIn, int completions)
    {
        int events = 0;
        // Registered before the sign-in so that an event raised during the call is counted.
        EventDispatcher.RegisterListener(EventID.ON_LOGIN_GG_OR_FB_COMPLETE, _ => events++);
        GSocket.PlatformAccount = new ScriptedAccount(linkError);
        Client.OnLoginGoogle("id", "Robin", "https://pictures.example.com/robin.png", "auth-code-secret");
        Assert.Equal(loggedIn, UseProfile.IsLoggedIn);
        // The name is stored whatever the link's outcome, even when IsLoggedIn stays false.
        Assert.Equal("Robin", UseProfile.NamePlayer);

        // Keeping the local data after "already linked" leaves the link undone: no finished link is reported.
        Assert.Equal(linkError == PlayerDataErrorCode.AccountAlreadyLinked, Dialogs.Choice is not null);
        // Choice is set only in the already-linked case; in the other two this does nothing.
        Dialogs.Choice?.local();
        Host.StepFrames(2);
        Assert.Equal(completions, events);
        // Checked again after the local choice and two frames, as either could have changed the
        // login flag.
        Assert.False(UseProfile.IsLoggedIn && linkError is not null);
        Assert.DoesNotContain(Logged.Lines, l => l.text.Contains("auth-code-secret", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- messages

    [Fact]
    public void Requests_carry_their_name_and_route_and_travel_in_the_envelope()
    {
        // UnnamedRequest overrides nothing, so this reads the base defaults.
        var plain = new UnnamedRequest();
        Assert.Equal(("", "msg", false), (plain.Name, plain.Route, plain.Log));
        var buy = BuyEnergyRequest.CreateBuyByVideoRequest();
        Assert.Equal(("BUY", "energy", 1), (buy.Name, buy.Route, buy.Type));
        Assert.Equal("msg", new SetNameRequest().Route);

        // The envelope repeats the request's Name and carries the whole request under Body. The
        // two-argument constructor gives OVERRIDE, written as a number, while the value stays the
        // string "12".
        using var json = JsonDocument.Parse(JsonDotNetEncoder.Write(new MessageData(new UpdateCloudDataRequest("coins", "12"))));
        var root = json.RootElement;
        Assert.Equal("UPDATE_CLOUD_DATA_REQUEST", root.GetProperty("Name").GetString());
        Assert.Equal("msg", root.GetProperty("Route").GetString());
        var body = root.GetProperty("Body");
        Assert.Equal("UPDATE_CLOUD_DATA_REQUEST", body.GetProperty("Name").GetString());
        Assert.Equal((int)AggregateType.OVERRIDE, body.GetProperty("UpdateType").GetInt32());
        Assert.Equal("12", body.GetProperty("Value").GetString());
    }

    private sealed class UnnamedRequest : MessageRequest
    {
    }

    [Theory]
    [InlineData(GErrorCode.NotLogin, "m", null, "QuillonError(NotLogin, m)")]
    [InlineData(GErrorCode.ServerDown, "down", "a=x,y", "QuillonError(ServerDown, down - Details: a: x, y | )")]
    public void An_error_reads_as_its_code_name_message_and_details(GErrorCode code, string message, string? details, string expected)
    {
        var error = new GError(code, message);
        if (details is not null)
        {
            // Attributes cannot hold a dictionary, so "a=x,y" is split into key a with values x
            // and y. ToString joins them as "a: x, y | ", whereas the report gives each value its
            // own line.
            var (key, values) = (details.Split('=')[0], details.Split('=')[1].Split(',').ToList());
            error.ErrorDetails = new Dictionary<string, List<string>> { [key] = values };
        }
        Assert.Equal(expected, error.ToString());
        Assert.Equal(message + (details is null ? "" : "\na: x\na: y"), error.GenerateErrorReport());
    }

    [Fact]
    public void Answers_read_their_status_body_and_error_and_bad_text_reads_as_nothing()
    {
        var ok = JsonDotNetEncoder.Read<MessageResponse>("""{"Name":"X","Status":1,"Body":{"GId":"G1","Verified":true,"UserRole":99}}""")!;
        Assert.True(ok.IsSuccess);
        // The JSON key is Verified but the property is Verifed, so the mapping between the two
        // spellings must hold.
        var profile = ok.BodyAs<ProfileModel>()!;
        Assert.Equal(("G1", true, UserRole.Admin), (profile.GId, profile.Verifed, profile.UserRole));
        var ban = JsonDotNetEncoder.Read<MessageResponse>("""{"Status":0,"Error":{"Error":1002,"ErrorMessage":"no","ClearData":true}}""")!;
        Assert.Equal((GErrorCode.AccountBanned, true), (ban.Error!.Error, ban.Error.ClearData));
        Assert.Null(JsonDotNetEncoder.Read<MessageResponse>("{not json"));
        // Whole numbers decode as long, and a nested object stays JSON text, which lets a handler
        // pass its argument on to Read.
        Assert.Equal(new object?[] { "a", 2L, true, null, "{\"b\":1}" }, JsonDotNetEncoder.Decode("""["a",2,true,null,{"b":1}]"""));
    }

    [Fact]
    public void The_log_form_of_a_message_blanks_every_credential()
    {
        var login = new MobileLoginRequest { DeviceId = "dev-123", AccessToken = "tok-456", AdvertisingId = "ad-789", PackageName = "pkg" };
        var text = SocketLogRedaction.Redact(new MessageData(login));
        Assert.DoesNotContain("dev-123", text);
        Assert.DoesNotContain("tok-456", text);
        Assert.DoesNotContain("ad-789", text);
        // The package name must survive, which shows that fields are blanked selectively and the
        // text is not simply dropped.
        Assert.Contains("pkg", text);
        Assert.DoesNotContain("oops", SocketLogRedaction.Redact("oops not json"));
    }
}
