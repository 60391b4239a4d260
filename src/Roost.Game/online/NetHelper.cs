using System.Collections;
using Roost.Game.App;
using Roost.Platform;

namespace Roost.Game.Online;

/// <summary>A login time-out routine; nothing starts it.</summary>
public static class NetHelper
{
    public const float TimeOutSeconds = 5f;
    public const string TimeOutTitle = "Notification";
    public const string TimeOutMessage = "Can't Connect to Server. Please connect try again";

    /// <summary>Waits five seconds, then hides the waiting overlay and tells the player the server is out of reach.</summary>
    public static IEnumerator TimeOutLogin()
    {
        yield return new WaitForSeconds(TimeOutSeconds);
        WaitingBox.Current?.HideWaiting();
        ConfirmBox.Setup().AddMessageYes(TimeOutTitle, TimeOutMessage);
    }
}
