using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>The remote switch of the versus mode ("on_off_pvp1").</summary>
public sealed class PvPConfigFireBase
{
    public int version_except;
    public int level_Unlock;
    public bool on_Off_PVP1;

    /// <summary>The record in force when the remote configuration has none or an unreadable one.</summary>
    public static PvPConfigFireBase BuiltIn => new() { version_except = 1, level_Unlock = 10, on_Off_PVP1 = true };
}

/// <summary>
/// A feature driven by the backend's season configuration: its stored season version, its reset and its
/// open button.
/// </summary>
public abstract class PlayfabConfigRegister : Component
{
    public Text? coolDownTxt;
    public Button? openBtn;

    protected PlayfabConfigRegister() => ReloadConfig();

    public abstract int Version { get; set; }
    public abstract PVP1Config playfabConfig { get; }
    public abstract void ResetData();
    public abstract void OnClick();

    /// <summary>A higher season version resets the feature's season state once.</summary>
    public virtual void CheckEventActive()
    {
        if (Version < playfabConfig.version)
        {
            ResetData();
            Version = playfabConfig.version;
        }
        CountDownEvent();
    }

    protected virtual void ReloadConfig() { }

    public void CountDownEvent()
    {
        if (coolDownTxt.IsAlive()) coolDownTxt.Value = "";
    }

    public void OnClickOpenButton() => OnClick();

    public bool ValidateUser() => NetworkReachability.IsReachable && LoginController.IsConnected;
}

/// <summary>
/// The versus gate: the remote switch, the entry (login, season configuration, server day, free-ticket refill,
/// season check), and the loss booked for a match the player left by killing the app.
/// </summary>
public sealed class PvPConfigController : PlayfabConfigRegister
{
    public const string KEY_ON_OFF_PVP1 = "on_off_pvp1";
    public const string KEY_FREE_TICKIT_PVP = "free_tickit_pvp";
    public const int DefaultFreeTickets = 5;
    public const string VERSION_PVP = "Version_PvP";
    public const string WAS_CLAIM_REWARD_PVP = "was_claim_reward_pvp";
    public const string OPEN_POPUP_SEASON_ENDED = "open_popup_season_ended";
    /// <summary>Seconds an entry may take before it gives up.</summary>
    public const float EntryTimeout = 10f;

    public static int Version_Except = 1;

    public PvPConfigFireBase pvpConfigFireBase = PvPConfigFireBase.BuiltIn;

    /// <summary>The versus mode is switched on by the remote configuration.</summary>
    public bool wasOpenPvP;

    /// <summary>The campaign level from which the versus mode opens.</summary>
    public int levelUnlock = 10;

    /// <summary>Seconds until the next free-ticket refill; counts down on real time.</summary>
    public float timeCoolDownFreeTicket = -1;

    /// <summary>A timed step of the login; nothing starts one, and the join step stops one that runs.</summary>
    public IDisposable? timeOutLogin;

    /// <summary>The attempt under way; each entry has its own, so a late answer of an old one is ignored.</summary>
    private sealed class Attempt
    {
        public bool Failed;
        public bool Done;
        public Action? OnSuccess;
    }

    private Attempt? _attempt;

    public override int Version
    {
        get => DeviceStore.GetInt(VERSION_PVP, 0);
        set => DeviceStore.SetInt(VERSION_PVP, value);
    }

    public override PVP1Config playfabConfig => UserSegmentConfig.Loaded?.PVP1Config ?? new PVP1Config();

    /// <summary>Run at every campaign load of the level scene: the remote switch, then a match left by killing the app.</summary>
    public void Init()
    {
        ApplyRemoteSwitch();
        BookKilledMatch();
    }

    /// <summary>Reads "on_off_pvp1" (the built-in record when missing or unreadable) and opens or closes the mode.</summary>
    public void ApplyRemoteSwitch()
    {
        var record = PvPConfigFireBase.BuiltIn;
        if (RemoteConfigController.firebaseRemoteKeys.Contains(KEY_ON_OFF_PVP1))
        {
            var text = RemoteConfigController.GetStringConfig(KEY_ON_OFF_PVP1, "");
            if (!string.IsNullOrWhiteSpace(text))
            {
                if (RemoteValueReader.ReadJson(KEY_ON_OFF_PVP1, text, out PvPConfigFireBase parsed)) record = parsed;
                else Log.Warning($"Versus gate: \"{KEY_ON_OFF_PVP1}\" is unreadable; the built-in switch stands");
            }
        }
        pvpConfigFireBase = record;
        bool open = record.version_except == Version_Except && record.on_Off_PVP1;
        wasOpenPvP = open;
        if (open) levelUnlock = record.level_Unlock;
        if (openBtn.IsAlive())
        {
            if (!open) openBtn.GameObject.SetActive(false);
            else if (UseProfile.CurrentLevel >= record.level_Unlock) openBtn.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// A saved room at a campaign start means the app died during a match: that match is booked as lost, once. With
    /// the game's server the server's room booked it when the connection closed, so the device takes the server's
    /// score instead of booking the loss again.
    /// </summary>
    public static void BookKilledMatch()
    {
        var room = PUNController.GetSavedRoom();
        if (string.IsNullOrEmpty(room)) return;
        Log.Info("Versus gate: a match in room '" + room + "' was left by killing the app; score " + UseProfile.ScorePvP.ToString(CultureInfo.InvariantCulture));
        PUNController.ClearSavedRoom();
        if (GConnection.ServiceKeepsPvPScore)
        {
            Log.Info("Versus gate: the server booked the left match; the versus score is the server's");
            GConnection.TakePvPScore();
            return;
        }
        int now = PvPMatch.BookLossOffline(new ProfilePvPPlayer(), null);
        Log.Info("Versus gate: the left match is booked as lost; score " + now.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (timeCoolDownFreeTicket >= 0) timeCoolDownFreeTicket -= Time.UnscaledDeltaTime;
    }

    /// <summary>
    /// The way into the versus mode: login and season configuration, then the server's day (a new day refills the free
    /// tickets), then the season check and the versus screen. <paramref name="onSuccess"/> runs just before the mode
    /// opens. Every failure, and no answer within <see cref="EntryTimeout"/> seconds, ends in one notice. While the
    /// remote switch "on_off_pvp1" keeps the mode closed, the entry is refused with a notice (false).
    /// </summary>
    public bool HandleOnClickPvP(Action? onSuccess, Action? callBackError, Transform? noticeAt = null)
    {
        _ = callBackError;
        _ = noticeAt;
        // The switch as the remote configuration says now, not as it said at the last level load.
        ApplyRemoteSwitch();
        if (!wasOpenPvP)
        {
            Log.Info("Versus gate: the mode is switched off remotely; the entry is refused");
            ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(LocalizationKey.PVP_CLOSED));
            return false;
        }
        // An earlier attempt still under way is given up: its late answers are ignored and its notice never comes.
        if (_attempt is not null) _attempt.Failed = true;
        var attempt = _attempt = new Attempt { OnSuccess = onSuccess };
        WaitingBox.Setup().ShowWaiting(EntryTimeout, () => FailNotice(attempt));

        if (LoginController.IsConnected)
        {
            if (UserSegmentConfig.isLoadedConfig) DayCheck(attempt);
            else UserSegmentConfig.LoadPlayfabConfig(() => DayCheck(attempt), () => FailNotice(attempt));
            return true;
        }
        var login = LoginController.Instance;
        if (login is null)
        {
            FailNotice(attempt);
            return true;
        }
        bool loggedIn = false, configured = UserSegmentConfig.isLoadedConfig;
        void Next()
        {
            if (loggedIn && configured && !attempt.Failed) DayCheck(attempt);
        }
        login.ReLoginPlayFab(() => { loggedIn = true; Next(); }, () => FailNotice(attempt), () => { configured = true; Next(); });
        return true;
    }

    private void DayCheck(Attempt attempt)
    {
        if (attempt.Failed || attempt.Done) return;
        GConnection.GetServerTime(now =>
        {
            if (attempt.Failed || IsDestroyed) return;
            if (!RefillIfNewDay(now))
            {
                Succeed(attempt);
                return;
            }
            GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ =>
            {
                if (!attempt.Failed && !IsDestroyed) Succeed(attempt);
            }, error =>
            {
                Log.Warning("Versus gate: the refill upload failed: " + error);
                FailNotice(attempt);
            }, 5f, false, true);
        }, error =>
        {
            Log.Warning("Versus gate: no server time: " + error);
            FailNotice(attempt);
        });
    }

    /// <summary>
    /// Sets the refill countdown to the next server midnight and, on another calendar day than the last refill
    /// (earlier or later), sets the free tickets to the daily allowance. True when it refilled.
    /// </summary>
    public bool RefillIfNewDay(DateTime now)
    {
        var today = now.Date;
        var last = UseProfile.LastTimePlayFab.Date;
        timeCoolDownFreeTicket = (float)Math.Floor((today.AddDays(1) - now).TotalSeconds);
        if (today == last) return false;
        UseProfile.FreeTickitPVP1 = Math.Max(0, RemoteConfigController.GetIntConfig(KEY_FREE_TICKIT_PVP, DefaultFreeTickets));
        UseProfile.LastTimePlayFab = now;
        GameController.Instance?.playerData.InitData();
        Log.Info($"Versus gate: a new server day; {UseProfile.FreeTickitPVP1} free tickets");
        return true;
    }

    private void Succeed(Attempt attempt)
    {
        if (attempt.Failed || attempt.Done) return;
        attempt.Done = true;
        try { attempt.OnSuccess?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Versus gate: the entry's success action failed"); }
        WaitingBox.Current?.HideWaiting(false);
        JoinPvpHandle();
    }

    /// <summary>The join step: banners off, the versus home loading, and the season check before the home starts.</summary>
    public void JoinPvpHandle()
    {
        NotificationController.isShowBannerNotification = false;
        GameController.Instance?.LoadScene(SceneName.HOME_SCENE_PVP);
        CheckEventActive();
        timeOutLogin?.Dispose();
        timeOutLogin = null;
    }

    public override void CheckEventActive()
    {
        base.CheckEventActive();
        DeviceStore.SetInt(OPEN_POPUP_SEASON_ENDED, playfabConfig.clampRewardPvP ? 1 : 0);
    }

    /// <summary>
    /// The season reset: score 0 (sent as the statistic), the season's popups due again, the snapshot uploaded. The
    /// game's server resets the score itself for the same season (it reads the same configuration), so with it the
    /// device takes the server's score rather than sending 0.
    /// </summary>
    public override void ResetData()
    {
        UseProfile.ScorePvP = 0;
        GConnection.UpdatePvPScore(0);
        DeviceStore.SetInt(WAS_CLAIM_REWARD_PVP, 0);
        DeviceStore.SetInt(RankController.MAX_RANK, 0);
        GameController.Instance?.playerData.SaveData();
        Log.Info("Versus gate: a new season; the versus score is reset");
    }

    public override void OnClick()
    {
        if (!NetworkReachability.IsReachable)
            ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(LocalizationKey.PVP_NO_INTERNET));
    }

    /// <summary>The one notice of a failed entry; later answers of that attempt are ignored.</summary>
    private void FailNotice(Attempt attempt)
    {
        if (attempt.Failed || attempt.Done) return;
        attempt.Failed = true;
        Log.Info("Versus gate: the entry failed; the player is told");
        WaitingBox.Current?.HideWaiting(false);
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(LocalizationKey.PVP_CANT_CONNECT));
    }
}
