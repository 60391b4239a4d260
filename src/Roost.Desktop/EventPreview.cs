using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Desktop;

/// <summary>
/// The event popups for <c>--show-popup</c>: a sample event that runs for five more days is given to the register,
/// the ladder is set to the wanted place (on the throwaway data copy), then the popup opens.
/// </summary>
public static class EventPreview
{
    /// <summary>The features hub while the live event runs: its event tile shows among the others.</summary>
    public static void OpenHub()
    {
        int live = GamePlayController.Instance?.miniGameController?.CurrentId ?? MiniGameController.TripleMatchId;
        var type = live == MiniGameController.ConnectPairsId ? TypeMiniGame.ConnectBird : TypeMiniGame.TripleBird;
        if (Prepare(type, 0, 0, false, false) is null) return;
        UseProfile.CurrentLevel = Math.Max(UseProfile.CurrentLevel, 20);
        Roost.Game.Progression.FeatureBox.Setup();
    }

    /// <summary>The triple-match register set up for a preview; the popup is not opened.</summary>
    public static EventRegister? OpenTriple() => Prepare(TypeMiniGame.TripleBird, 30, 2, false, false);

    public static void Open(TypeMiniGame type, int points, int reached, bool complete = false, bool ownsPrizes = false) =>
        Prepare(type, points, reached, complete, ownsPrizes)?.TryOpenBox();

    private static EventRegister? Prepare(TypeMiniGame type, int points, int reached, bool complete, bool ownsPrizes)
    {
        var games = GamePlayController.Instance?.miniGameController;
        var register = games?.GetRegister(type);
        if (register is null)
        {
            Log.Warning("Event preview: the level scene has no event registers");
            return null;
        }
        var now = GameClock.ResistantNow;
        register.config = new MiniGameConfig
        {
            is_active = true, version = register.Version, version_accept = MiniGameController.Version_Except, num_turn_free = 3,
            num_watch_video_buy_egg = 3, min_level = 1, start_date = now.AddDays(-2), end_date = now.AddDays(5).AddHours(3),
        };
        EventRegister.Points = points;
        register.ResetLadder();
        for (int id = 1; id <= reached; id++) register.AddAndSaveDataReward(id);
        EventRegister.LadderComplete = complete;
        register.FirstWeek = ownsPrizes;
        if (ownsPrizes)
        {
            var info = register.Info;
            UseProfile.OwnedThemeSkin = [.. UseProfile.OwnedThemeSkin ?? [], info.PrizeTheme];
            UseProfile.OwnedBirdSkin = [.. UseProfile.OwnedBirdSkin ?? [], info.PrizeSkin];
        }
        EventRegister.TurnBuy = 2;
        register.TurnFree = 3;
        return register;
    }
}
