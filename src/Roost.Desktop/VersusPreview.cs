using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.PvP;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Desktop;

/// <summary>
/// The versus previews: the matchmaking popup and the match it leads to. Without ROOST_SERVER the rooms are this
/// process's own (with <c>versus-match</c> a bot takes the other seat, with <c>versus-matchmaking</c> the search
/// just runs); with it, each window logs in to the server with a fresh account of its own, so two windows on one
/// machine are two players who meet in the server's lobby. "--match-seconds N" shortens the match the joining
/// window builds; "--versus-autoplay" has the window play its own boards in the match (both for checking a whole
/// match quickly, by eye or by a test).
/// </summary>
public static class VersusPreview
{
    public const string SecondsFlag = "--match-seconds";
    public const string AutoPlayFlag = "--versus-autoplay";
    public const string Usage = $"  {SecondsFlag} N   with a versus preview: the match lasts N seconds (30 to 600)\n"
                                + $"  {AutoPlayFlag}   with a versus preview: the window plays its own boards in the match";

    /// <summary>Takes the two flags out of <paramref name="args"/>; false with a message for a bad number.</summary>
    public static bool TryTake(ref string[] args, out int? seconds, out bool autoPlay, out string? error)
    {
        seconds = null;
        error = null;
        autoPlay = args.Contains(AutoPlayFlag);
        if (autoPlay) args = args.Where(a => a != AutoPlayFlag).ToArray();
        int i = Array.IndexOf(args, SecondsFlag);
        if (i < 0) return true;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            || n < PvP1vs1ResponseData.MinTime || n > PvP1vs1ResponseData.MaxTime)
        {
            error = $"{SecondsFlag} needs a whole number of seconds from {PvP1vs1ResponseData.MinTime} to {PvP1vs1ResponseData.MaxTime}";
            return false;
        }
        seconds = n;
        args = args.Take(i).Concat(args.Skip(i + 2)).ToArray();
        return true;
    }

    /// <summary>Applies the flags once the engine exists.</summary>
    public static void Install(int? seconds, bool autoPlay)
    {
        if (seconds is { } s) MatchOtherPlayerPvPBox.MatchSecondsOverride = s;
        if (!autoPlay) return;
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name != VersusScene.Name) return;
            new GameObject("VersusAutoPlayer").AddComponent<VersusAutoPlayer>();
        };
    }

    /// <summary>Opens the matchmaking popup as the versus home's fight button does; <paramref name="bot"/>: a bot may take the other seat.</summary>
    public static void Open(bool bot)
    {
        UseProfile.ScorePvP = 420;
        // A player who has reached the versus mode: past the campaign's first levels and their lessons.
        UseProfile.CurrentLevel = Math.Max(UseProfile.CurrentLevel, 12);
        UseProfile.CurrentLevelPlay = UseProfile.CurrentLevel;
        VersusEntry.BotAllowed = bot;
        var service = PlayerDataServices.Current;
        if (service is not ServerPlayerDataService)
        {
            if (string.IsNullOrEmpty(UseProfile.PlayFabId)) UseProfile.PlayFabId = "PREVIEW01";
            VersusEntry.OpenMatchmaking();
            return;
        }
        // Against the server: a fresh account of this window, so two windows on one machine are two players (their
        // throwaway data copies carry the same device login). It waits for the game's own login to end (either way), so that
        // login does not take the session back, and writes its public profile, as a player's first cloud save does,
        // so the other window can read its record.
        WhenLoggedIn(service, 10f);
    }

    private static void WhenLoggedIn(IPlayerDataService service, float secondsLeft)
    {
        bool settled = Roost.Game.Online.LoginController.IsConnected || Roost.Game.Online.LoginController.Instance?.LastLoginError is not null;
        if (!settled && secondsLeft > 0)
        {
            MainThreadTimer.After(0.25f, () => WhenLoggedIn(service, secondsLeft - 0.25f));
            return;
        }
        service.LoginWithCustomId("preview-" + Guid.NewGuid().ToString("N")[..10], true, login =>
        {
            UseProfile.PlayFabId = login.PlayerId;
            UseProfile.NamePlayer = "Bird#" + login.PlayerId[..4];
            UseProfile.AvatarIDLocal = login.PlayerId[0] % 8;
            var record = new PlayerData();
            service.UpdateUserData(new Dictionary<string, string?> { [Roost.Game.Online.GConnection.PUBLIC_PROFILE] = PlayerData.PublicProfileJson(record) },
                UserDataPermission.Public,
                _ => VersusEntry.OpenMatchmaking(),
                error =>
                {
                    Log.Warning("Versus preview: the public profile was not written: " + error.GenerateErrorReport());
                    VersusEntry.OpenMatchmaking();
                });
        }, error => Log.Warning("Versus preview: no login: " + error));
    }
}

/// <summary>
/// Plays the versus board by itself: a sorting move every 0.4 s while the match runs, towards the nearest full
/// branch (the bomb's colour first, so that it is defused before it goes off), leaving out moves the board refused
/// and replaying the wave from a dead end.
/// </summary>
public sealed class VersusAutoPlayer : Component
{
    private float _wait = 1f;
    private readonly SelfPlayMoves _moves = new();

    protected override void Update()
    {
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0) return;
        _wait = 0.4f;
        if (PUNController.Match.State != StateMatch.Running) return;
        var root = GamePlayController.Instance;
        if (root?.level is not { } level || root.state != StateGame.Playing) return;
        _moves.Play(level, BombColour(level.standsInLevel));
        // A dead end: the wave starts over, as a player would press replay (the button keeps its own cooldown).
        if (_moves.Stuck && root.pvp1Controller is PvP1Controller match) match.GameplayScene?.OnClickReplayWave();
    }

    private static int? BombColour(List<StandingBase> stands)
    {
        foreach (var s in stands)
            foreach (var bird in s.birdsOn)
                if (bird.extrals.Any(e => e is BoomExtral b && b.IsAlive())) return bird.id;
        return null;
    }
}
