using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Tweening;

namespace Roost.Desktop;

/// <summary>
/// The versus home previews: a silver-rank player with three of the five free tickets left today enters through the
/// versus gate (login, season, server day), and once the home has loaded the named popup opens over it.
/// </summary>
public static class VersusHomePreview
{
    private static bool _hooked;

    public static void Open(Action? atHome = null)
    {
        // This season is already known to the device, so entering does not reset the score.
        Roost.Platform.Storage.DeviceStore.SetInt(PvPConfigController.VERSION_PVP, 1);
        UseProfile.ScorePvP = 720;
        UseProfile.LastTimePlayFab = GameClock.Now;
        UseProfile.FreeTickitPVP1 = 3;
        // Other players on the versus leaderboard of the throwaway data, and this player's score among them.
        try { IQRankingPreview.SeedPlayers(GConnection.PVP_SCORE, "versus-ranking-sample-players", 2900, 70); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Versus home preview: the sample players could not be written: " + ex.Message);
        }
        if (!_hooked)
        {
            _hooked = true;
            SceneManager.SceneLoaded += scene =>
            {
                if (scene.Name != SceneName.HOME_SCENE_PVP) return;
                SendScore();
                if (atHome is null) return;
                var then = atHome;
                atHome = null;
                Tweens.Delay(0.8f, then).SetUnscaled();
            };
        }
        var gate = GameController.Instance?.pvPController;
        if (gate is null)
        {
            GameController.Instance?.LoadScene(SceneName.HOME_SCENE_PVP);
            return;
        }
        gate.HandleOnClickPvP(null, null);
    }

    /// <summary>The ticket shop over the home, as its ticket button opens it.</summary>
    public static void TicketShop() => Open(() => HomePvPController.Instance?.OnClickBuyTickit());

    /// <summary>A player without tickets presses fight: the ticket shop opens instead of matchmaking.</summary>
    public static void FightWithoutTickets() => Open(() =>
    {
        UseProfile.FreeTickitPVP1 = 0;
        UseProfile.AdsAndIapTickit = 0;
        HomePvPController.Instance?.HandleShowTickit(null);
        HomePvPController.Instance?.HandlebtnFight();
    });

    // The player's score on the leaderboard, then the panel loaded again to show the own row's place.
    private static void SendScore()
    {
        var service = PlayerDataServices.Current;
        if (!service.IsLoggedIn) return;
        service.UpdatePlayerStatistics(new[] { new StatisticUpdate(GConnection.PVP_SCORE, UseProfile.ScorePvP) },
            () => HomePvPController.Instance?.leaderboardpvpbox?.InitState(),
            error => Log.Warning("Versus home preview: the player's score was not sent: " + error.GenerateErrorReport()));
    }
}
