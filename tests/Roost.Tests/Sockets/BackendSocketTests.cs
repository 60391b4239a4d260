/*
 * Drives the backend client, the GSocket singleton, through logins, bans and lost connections. A
 * test sets the device id and address through Login, pumps engine frames until the returned result
 * is done, then checks the client's static state and the recorded dialogs. The base class puts
 * no-op overlay hooks and a dialog recorder into static members, so these tests must not run
 * beside others that use the same client. The shared Socket.IO server scripts failures by device
 * id: error:1005 makes the login fail with code 1005.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform.Services.Socket;
using Roost.Platform.Storage;
using Roost.Tests.Online;
using Roost.Tests.Sdk;

namespace Roost.Tests.Sockets;

/// <summary>The dialogs and the cloud copy of the backend client, recorded instead of shown.</summary>
internal sealed class RecordingDialogs : SocketDialogs
{
    public readonly List<(string title, string message, Action? button)> Messages = new();
    /// <summary>
    /// The clear action is kept and not run, so a test plays the player's answer by calling it, or
    /// by leaving it alone for a refusal.
    /// </summary>
    public readonly List<(string message, Action clear)> ClearQuestions = new();
    public (Action server, Action local)? Choice;
    /// <summary>
    /// Read when SaveCloudCopy is called, so it has to be set before the test runs a recorded clear
    /// action.
    /// </summary>
    public bool CloudCopyWorks = true;
    public int CloudCopies;

    public override void Message(string title, string message, Action? onButton = null) => Messages.Add((title, message, onButton));
    public override void AskClearData(string title, string message, Action onClear) => ClearQuestions.Add((message, onClear));
    public override void AskDataChoice(Action server, Action local) => Choice = (server, local);

    /// <summary>
    /// Calls back before it returns, so the outcome of a clear action can be asserted right after
    /// it without pumping frames. The count goes up before the outcome is chosen, so a failed copy
    /// counts too.
    /// </summary>
    public override void SaveCloudCopy(Action onSaved, Action<string> onFailed)
    {
        CloudCopies++;
        if (CloudCopyWorks) onSaved();
        else onFailed("scripted failure");
    }
}

/// <summary>A fresh engine with the backend client's dialogs and overlay recorded; the hooks are put back afterwards.</summary>
public abstract class BackendSocketTestBase : CloudTestBase
{
    internal readonly RecordingDialogs Dialogs = new();
    protected readonly LogCapture Logged = new();

    protected BackendSocketTestBase()
    {
        // The hooks are static: replacing them keeps a login with showLoading from opening a real
        // waiting box, and lasts until Dispose sets them again.
        FacebookAndPlayFabManager.Overlay.ShowWaiting = static _ => { };
        FacebookAndPlayFabManager.Overlay.ShowWaitingDefault = static () => { };
        FacebookAndPlayFabManager.Overlay.Hide = static () => { };
        GSocket.Ui = Dialogs;
    }

    protected static GSocket Client => GSocket.Instance;

    // Frames about as long as real ones, so the client's waits on game time match the server's pace.
    protected bool FramesUntil(Func<bool> condition, double seconds = 15) => RealTimeFrames.Until(Host, condition, seconds, sleepMillis: 15);

    /// <summary>Connects to <paramref name="address"/> as device <paramref name="deviceId"/> and starts a login the player waits for.</summary>
    protected SocketResult<Unit> Login(string address, string deviceId, bool showLoading = true)
    {
        // Device id and address must be in place first, since neither Init nor SendLoginRequest is
        // given them as arguments.
        UseProfile.LinkedId = deviceId;
        Client.ServerList[Server.Publish] = address;
        Client.Init();
        return Client.SendLoginRequest(showLoading);
    }

    /// <summary>
    /// A failed login is done as well, so true only means the result is in; callers go on to check
    /// Failure or IsLogined.
    /// </summary>
    protected bool Settled(SocketResult<Unit> login, double seconds = 15) => FramesUntil(() => login.IsDone, seconds);

    public override void Dispose()
    {
        // The client closes while the no-op hooks are still in place, so an overlay call made
        // during closing cannot reach a waiting box.
        GSocket.Instance.Close();
        FacebookAndPlayFabManager.Overlay.ShowWaiting = static seconds => WaitingBox.Setup().ShowWaiting(seconds);
        FacebookAndPlayFabManager.Overlay.ShowWaitingDefault = static () => WaitingBox.Setup().ShowWaiting(true, "", false, false);
        FacebookAndPlayFabManager.Overlay.Hide = static () => WaitingBox.Current?.HideWaiting();
        Logged.Dispose();
        base.Dispose();
    }
}

/// <summary>The backend client against the real Socket.IO test server on loopback.</summary>
public sealed class BackendSocketServerTests : BackendSocketTestBase, IClassFixture<SocketIoTestServer>
{
    private readonly SocketIoTestServer _server;

    public BackendSocketServerTests(SocketIoTestServer server)
    {
        _server = server;
        // The server is started once for the class, but xUnit builds a new instance of this class
        // for each test, so this check runs before each test body and throws when the server is
        // not up.
        server.Require();
    }

    [SkippableFact]
    public void A_device_login_takes_the_profile_and_requests_are_answered_on_their_routes()
    {
        int successes = 0;
        // Both listeners are attached before the login starts, so neither the success event nor
        // the push can pass unheard.
        GSocket.OnLoginSuccess += () => successes++;
        OnUserLogin? pushed = null;
        GObservable.OnUserLogin.Subscribe(p => pushed = p);
        var login = Login(_server.Address(), "device-login-1");

        Assert.True(Settled(login));
        Assert.Null(login.Failure);
        Assert.True(GSocket.IsLogined);
        Assert.Equal(1, successes);
        Assert.StartsWith("G", Context.CurrentUserPlayfabProfile.GId);
        Assert.Equal("Player", Context.CurrentUserPlayfabProfile.DisplayName);
        // The push arrives apart from the login's own answer, so a finished login does not yet
        // mean it is here.
        Assert.True(FramesUntil(() => pushed is not null));
        Assert.True(pushed!.FirstLoginToDay);

        // Both requests are under way before either answer is awaited, so each subscription has to
        // be given the answer to its own request.
        SetNameRequest? named = null;
        Client.SendMessageP<SetNameRequest>(new SetNameRequest { DisplayName = "Robin" }, 5, false).Subscribe(r => named = r);
        BuyEnergyRequest? bought = null;
        Client.SendMessageP<BuyEnergyRequest>(BuyEnergyRequest.CreateBuyByGemRequest(), 5, false).Subscribe(r => bought = r);
        Assert.True(FramesUntil(() => named is not null && bought is not null));
        Assert.Equal("Robin", named!.DisplayName);
        Assert.Equal(2, bought!.Type);

        // A second login call while logged in completes at once and sends nothing.
        Assert.True(Client.SendLoginRequest(false).IsDone);
        // The login request is logged, its device id is not.
        Assert.Contains(Logged.Lines, l => l.text.Contains("MOBILE_LOGIN_REQUEST", StringComparison.Ordinal) && l.text.Contains(SocketLogRedaction.Hidden, StringComparison.Ordinal));
        // Looks through all captured lines, not just the login request, so the id may not slip out
        // through another message either.
        Assert.DoesNotContain(Logged.Lines, l => l.text.Contains("device-login-1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs the scripted code with the text its dialog must start with.
    /// </summary>
    public static TheoryData<int, string> ErrorDialogs => new()
    {
        { 1005, LocalizationKey.CHECK_INTERNET },
        { 1008, LocalizationKey.NEED_UPDATE },
        { -1, LocalizationKey.MAINTENANCE },
        { 1003, LocalizationKey.MULTIPLE_DEVICE },
    };

    [SkippableTheory]
    [MemberData(nameof(ErrorDialogs))]
    public void Each_login_error_shows_its_warning_and_logs_out(int code, string key)
    {
        var login = Login(_server.Address(), "error:" + code);

        Assert.True(Settled(login));
        // The number is cast to the enum, and a login without a failure compares as null, so the
        // assertion fails instead of throwing.
        Assert.Equal((GErrorCode)code, login.Failure?.ErrorCode);
        Assert.Equal(ELoginState.LOGOUT, GSocket.LoginState);
        var (title, message, _) = Assert.Single(Dialogs.Messages);
        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.SOCKET_WARNING), title);
        Assert.StartsWith(Roost.Game.App.Localization.Get(key), message);
        // Of the four codes only 1003 may set the flag; the other rows check that it stays off.
        Assert.Equal(code == 1003, Client.multi_device);
    }

    [SkippableFact]
    public void A_ban_is_shown_and_every_later_login_reports_it_without_asking_the_server()
    {
        var login = Login(_server.Address(), "error:1002");
        Assert.True(Settled(login));
        Assert.Equal(GErrorCode.AccountBanned, login.Failure?.ErrorCode);
        Assert.Equal(ELoginState.BANNED, GSocket.LoginState);
        // For this ban the dialog carries the server's own text, not a localized one.
        Assert.Equal("Scripted error 1002", Assert.Single(Dialogs.Messages).message);

        // Another device id would log in if it were sent: the stored ban answers instead.
        UseProfile.LinkedId = "device-after-ban";
        var again = Client.SendLoginRequest(true);
        Assert.True(Settled(again));
        Assert.Equal(GErrorCode.AccountBanned, again.Failure?.ErrorCode);
        // The count includes the first dialog, so the stored ban is shown again and not just
        // returned.
        Assert.Equal(2, Dialogs.Messages.Count);
        Assert.False(GSocket.IsLogined);
    }

    /// <summary>
    /// The rows are a refusal, an agreement whose cloud copy fails, and an agreement whose copy
    /// works. Only the last may lose the data: with (true, true) one copy is made and probe_level
    /// is gone, with (true, false) one copy is tried, the key stays and the player is told so.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_ban_that_clears_data_asks_first_and_deletes_only_after_the_cloud_copy(bool playerAgrees, bool cloudWorks, bool keptAfter)
    {
        // Stands for the player's saved data: it must outlive the question and goes only with a
        // confirmed clear.
        DeviceStore.SetInt("probe_level", 77);
        DeviceStore.Save();
        Dialogs.CloudCopyWorks = cloudWorks;
        var login = Login(_server.Address(), "error:1002:clear");
        Assert.True(Settled(login));

        // Nothing is deleted by the answer itself.
        var (message, clear) = Assert.Single(Dialogs.ClearQuestions);
        Assert.Contains(Roost.Game.App.Localization.Get(LocalizationKey.CLEAR_DATA_QUESTION), message);
        Assert.Equal(77, DeviceStore.GetInt("probe_level", 0));

        if (playerAgrees) clear();
        Assert.Equal(playerAgrees ? 1 : 0, Dialogs.CloudCopies);
        Assert.Equal(keptAfter, DeviceStore.HasKey("probe_level"));
        if (playerAgrees && !cloudWorks) Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.CLEAR_DATA_KEPT), Assert.Single(Dialogs.Messages).message);
    }

    [SkippableFact]
    public void A_second_login_of_the_account_elsewhere_ends_this_one_and_the_only_way_on_is_quitting()
    {
        var login = Login(_server.Address(), "device-shared-7");
        Assert.True(Settled(login));
        Assert.True(GSocket.IsLogined);

        // The same account from another device: a second connection of its own.
        using var other = SocketServices.Create(_server.Address(), new SocketOptions { Reconnection = false })!;
        // The login is sent from the Connected handler, which is attached before Open so the event
        // cannot be missed.
        MessageResponse? answer = null;
        other.Connected += () => other.EmitWithAck("msg", JsonDotNetEncoder.Write(new MessageData(new MobileLoginRequest { DeviceId = "device-shared-7" })),
            args => answer = JsonDotNetEncoder.Read<MessageResponse>(args[0]));
        other.Open();

        Assert.True(FramesUntil(() => answer is not null && Client.multi_device));
        Assert.True(answer!.IsSuccess);
        Assert.False(GSocket.IsLogined);
        var (_, message, button) = Assert.Single(Dialogs.Messages);
        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.MULTIPLE_DEVICE), message);
        Assert.NotNull(button);
        Assert.True(BoxController.Instance!.isLockEscape);

        // This device does not come back by itself and push the other one out in turn.
        FramesUntil(() => false, 1.5);
        // The condition above never holds, so that wait lasts its full 1.5 seconds, time in which
        // a reconnect would show. No socket at all counts as not connected.
        Assert.False(GSocket.socket?.IsConnected ?? false);
        // Reconnection is off for this connection, so being connected now means it was not dropped
        // in between.
        Assert.True(other.IsConnected);
    }

    [SkippableFact]
    public void No_connection_within_ten_seconds_reports_the_server_down()
    {
        // The wait below allows five seconds more than ConnectWaitSeconds, so it is the client's
        // own deadline that ends the login, not the test's.
        int free = TestPorts.Free();
        var login = Login($"http://127.0.0.1:{free}/", "device-nobody");
        // Nothing listens there, so quick frames (game time runs ahead of real time) reach the ten seconds sooner.
        Assert.True(RealTimeFrames.Until(Host, () => login.IsDone, GSocket.ConnectWaitSeconds + 5));
        Assert.Equal(GErrorCode.ServerDown, login.Failure?.ErrorCode);
        Assert.Equal(Roost.Game.App.Localization.Get(LocalizationKey.MAINTENANCE), Assert.Single(Dialogs.Messages).message);
    }
}

internal static class TestPorts
{
    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is closed on return, so nothing
    /// listens on that port, but it is not held for the caller either.
    /// </summary>
    public static int Free()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
