using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Desktop;

/// <summary>
/// Developer option behind <c>--show-popup versus-leaderboard</c>: sample players with versus scores in the local
/// player-data service (once per data folder; previews run on a throwaway copy), painted sample flags in the picture
/// cache, the player given a score that puts them mid-table, and the versus leaderboard panel on its own screen.
/// </summary>
public static class VersusLeaderboardPreview
{
    public const int PlayerScore = 2050;
    private static readonly Vector2 PanelSize = new(960, 1540);

    public static void Open()
    {
        try
        {
            IQRankingPreview.SeedPlayers(GConnection.PVP_SCORE, "versus-ranking-sample-players", 2900, 70);
            IQRankingPreview.SeedFlags();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Versus leaderboard preview: the sample data could not be written: " + ex.Message);
        }
        OpenWhenLoggedIn(0);
    }

    private static void OpenWhenLoggedIn(int tries)
    {
        var service = PlayerDataServices.Current;
        if (!service.IsLoggedIn && NetworkReachability.IsReachable && tries < 100)
        {
            MainThreadTimer.After(0.1f, () => OpenWhenLoggedIn(tries + 1));
            return;
        }
        if (string.IsNullOrEmpty(UseProfile.FlagLink)) UseProfile.FlagLink = Roost.Game.Progression.IQLeaderboard.FlagLinkOf("FR");
        UseProfile.ScorePvP = PlayerScore;
        service.UpdatePlayerStatistics(new[] { new StatisticUpdate(GConnection.PVP_SCORE, PlayerScore) }, Show,
            error =>
            {
                Log.Warning("Versus leaderboard preview: the player's score was not sent: " + error.GenerateErrorReport());
                Show();
            });
    }

    private static void Show()
    {
        var canvas = Canvas.Create("VersusLeaderboardPreview", BaseBox.PopupSortingLayer, BoxController.BASE_INDEX_LAYER);
        UiFactory.SkyLayer(canvas.Transform);
        var area = GameObject.CreateUI("PanelArea", canvas.Transform).RectTransform!;
        area.Stretch();
        var box = LeaderBoardPvPBox.Create(area, PanelSize);
        box.Init();
    }
}
