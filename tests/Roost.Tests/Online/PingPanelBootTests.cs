using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Online;

/// <summary>The ping panel in the booted game: placed by the first scene, kept across loads, and its time in every connection-error suffix.</summary>
public sealed class PingPanelBootTests : CampaignTestBase
{
    [Fact]
    public void The_booted_game_has_one_ping_panel_whose_time_ends_every_connection_error_suffix()
    {
        Boot();
        NetworkReachability.Probe = static () => true;
        WaitForLevel(1);
        Host.Step(1.5f);

        Assert.Single(GameObject.FindObjectsOfType<PingPanel>());
        Assert.True(PingPanel.PingMs >= 0, "no ping was answered");
        string suffix = ConnectErrorCodes.GetErrorCode(FunctionCode.QuillonIO_OnLoginError, CantConnectCode.QuillonIO_NoInternet);
        Assert.EndsWith("&1&" + PingPanel.PingMs, suffix, StringComparison.Ordinal);
        

        // A scene load keeps the one panel.
        SceneManager.LoadScene(Roost.Game.App.SceneName.GAME_PLAY);
        WaitForLevel(1);
        Assert.Single(GameObject.FindObjectsOfType<PingPanel>());
    }
}
