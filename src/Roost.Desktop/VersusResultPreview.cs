using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.PvP;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Desktop;

/// <summary>
/// For the preview only: the versus result popups as a match end opens them (the score already booked), and a
/// match against the in-process bot with its replay button pressed once play runs, so its cooldown shows.
/// </summary>
public sealed class VersusResultPreview : Component
{
    /// <summary>A booked result over the level scene: the score is set as the match left it, then its popup opens.</summary>
    public static void Result(EndGameType type, int oldScore, bool otherSurrender = false, bool lostConnection = false, int mine = 340, int theirs = 210)
    {
        // The popup alone: every rank counts as shown this season, so no rank-up popup follows.
        DeviceStore.SetInt(RankController.MAX_RANK, int.MaxValue);
        Open(type, oldScore, otherSurrender, lostConnection, mine, theirs);
    }

    private static void Open(EndGameType type, int oldScore, bool otherSurrender = false, bool lostConnection = false, int mine = 340, int theirs = 210)
    {
        int now = VersusResultPopups.ScoreAfter(type, oldScore);
        UseProfile.ScorePvP = now;
        PUNController.Match.OppRankScore = oldScore + 40;
        Roost.Game.Online.GConnection.otherPlayer = new PlayerData { namePlayer = "Robin", idAvatarLocal = 5, scorePVP = oldScore + 40 };
        VersusResultPopups.Open(new MatchResult(type, oldScore, now, otherSurrender, lostConnection, mine, theirs));
    }

    /// <summary>A win that lifts the player from Iron Five into Bronze One: the win popup, then the rank reveal.</summary>
    public static void RankUp(int oldScore)
    {
        DeviceStore.SetInt(RankController.MAX_RANK, 0);
        Open(EndGameType.Win, oldScore, mine: 420, theirs: 380);
    }

    /// <summary>A closed season seen in the versus home.</summary>
    public static void SeasonEnd()
    {
        UseProfile.ScorePvP = 1620;
        DeviceStore.SetInt(PvPConfigController.OPEN_POPUP_SEASON_ENDED, 1);
        DeviceStore.SetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, 0);
        SesonPvPEndBox.Setup().Show();
    }

    /// <summary>The versus match against the bot; once play runs, its replay button is pressed.</summary>
    public static void CoolDown()
    {
        UseProfile.ScorePvP = 420;
        if (string.IsNullOrEmpty(UseProfile.PlayFabId)) UseProfile.PlayFabId = "PREVIEW01";
        VersusEntry.OpenMatchmaking();
        var go = new GameObject("VersusCoolDownPreview");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<VersusResultPreview>();
    }

    private float _settle = 1.5f;

    protected override void Update()
    {
        if (GamePlayController.Instance?.pvp1Controller is not PvP1Controller match || match.Match?.State != StateMatch.Running) return;
        if (GamePlayController.Instance.state != StateGame.Playing) return;
        if ((_settle -= Time.UnscaledDeltaTime) > 0) return;
        Log.Info("Versus preview: pressing replay");
        match.GameplayScene?.replayWaveBtn?.OnClick.Invoke();
        Destroy(GameObject);
    }
}
