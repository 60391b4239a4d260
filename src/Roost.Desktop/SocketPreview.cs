using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services.Socket;

namespace Roost.Desktop;

/// <summary>
/// The backend socket client's dialogs in the real window, on the in-process backend stand-in (no game flow starts
/// the client yet): the one-device rule met the way it happens, and the question of a ban that asks to clear data.
/// </summary>
public static class SocketPreview
{
    public const string PreviewDevice = "preview-device";

    /// <summary>This game logs in; then the same account logs in "elsewhere" and this one is pushed out.</summary>
    public static void OneDevice()
    {
        var client = GSocket.Instance;
        Roost.Game.Data.UseProfile.LinkedId = PreviewDevice;
        client.ServerList[Server.Publish] = GSocket.DefaultAddress;
        client.Init();
        client.SendLoginRequest(false).Subscribe(onCompleted: () =>
        {
            var other = SocketServices.Create(GSocket.DefaultAddress, new SocketOptions { Reconnection = false });
            if (other is null) return;
            other.Connected += () => other.EmitWithAck("msg",
                JsonDotNetEncoder.Write(new MessageData(new MobileLoginRequest { DeviceId = PreviewDevice })),
                _ => LeaveTheLevel());
            other.Open();
        }, onError: e => Log.Warning("Preview: the login failed: " + e.ErrorCode));
    }

    // In a level the rule waits for the level to end; the preview leaves it for the decoration room, where it shows.
    private static void LeaveTheLevel()
    {
        Log.Info("Preview: the other device is logged in; leaving the level");
        const string room = Roost.Game.App.SceneName.HOME_SCENE_HOME_DECOR;
        if (Engine.Current.Scenes.IsRegistered(room)) MainThreadTimerLoad(room);
        else Log.Warning($"Preview: scene \"{room}\" is not registered; the dialog shows at the next scene load");
    }

    private static void MainThreadTimerLoad(string scene) =>
        Roost.Platform.Services.MainThreadTimer.After(0.5f, () => SceneManager.LoadScene(scene));

    /// <summary>A ban answer that asks for the device's data to be deleted: the player is asked first.</summary>
    public static void BanClearData() =>
        GSocket.Instance.OnLoginError(new GError(GErrorCode.AccountBanned, "This account is closed.") { ClearData = true }, showLoading: true);
}
