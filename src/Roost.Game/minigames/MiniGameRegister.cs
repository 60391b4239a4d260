using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames;

/// <summary>
/// The level-scene side of one event mini-game: decides at start-up whether the event is open for this player,
/// resets the event state when a new event version arrives, shows the event's button and runs the countdown to
/// the event's end.
/// </summary>
public abstract class MiniGameRegister : Component
{
    /// <summary>The countdown to the event's end; optional.</summary>
    public Text? coolDownTxt;
    /// <summary>The event's button on the level screen; optional.</summary>
    public Button? openBtn;

    /// <summary>
    /// Whether the activity check wires <see cref="OnClickOpenButton"/> onto <see cref="openBtn"/>. The level
    /// screen's event buttons carry their own handler (session log, offline notice, then the popup), so the scene
    /// turns this off for them and a tap opens the popup once.
    /// </summary>
    public bool wireOpenButton = true;

    private DateTime? _countDownTo;
    private float _tick;
    private string _shownCountDown = "";

    public abstract int Version { get; set; }
    public abstract MiniGameConfig GameConfig { get; }
    public abstract void ResetData();
    public abstract void OpenBox();
    public abstract void ResetDay();

    /// <summary>Whether start-up has run in this scene.</summary>
    public bool IsStarted { get; protected set; }

    /// <summary>Start-up: the activity check, then the hook.</summary>
    public virtual void Init()
    {
        IsStarted = true;
        CheckEventActive();
        ReloadConfig();
    }

    /// <summary>Runs start-up once when it has not run in this scene yet.</summary>
    public void EnsureStarted()
    {
        if (!IsStarted) Init();
    }

    protected virtual void ReloadConfig() { }

    /// <summary>Activity check, version reset, the button and the countdown.</summary>
    public virtual void CheckEventActive()
    {
        var config = GameConfig;
        if (config.IsActive)
        {
            if (Version < config.version)
            {
                ResetData();
                Version = config.version;
            }
            if (openBtn.IsAlive())
            {
                openBtn.GameObject.SetActive(true);
                if (wireOpenButton)
                {
                    openBtn.OnClick.RemoveAllListeners();
                    openBtn.OnClick.AddListener(OnClickOpenButton);
                }
            }
            CountDownEventByDay(config);
        }
        else
        {
            openBtn?.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The event shows for this player when it is switched on and the player has reached its minimum level; its
    /// countdown then runs to the end date. Neither date opens or closes it.
    /// </summary>
    private void CountDownEventByDay(MiniGameConfig config)
    {
        if (config.is_active && UseProfile.CurrentLevel >= config.min_level)
        {
            openBtn?.GameObject.SetActive(true);
            CountDownTime(config.end_date);
        }
        else
        {
            openBtn?.GameObject.SetActive(false);
        }
    }

    private void CountDownTime(DateTime end)
    {
        _countDownTo = end;
        _tick = 0f;
    }

    /// <summary>Whether the countdown runs (the event is open for the player in this scene).</summary>
    public bool IsCountingDown => _countDownTo is not null;

    protected override void Update()
    {
        if (_countDownTo is not { } end) return;
        _tick += Time.UnscaledDeltaTime;
        if (_tick < 1f) return;
        _tick -= 1f;
        Tick(end, GameClock.ResistantNow);
    }

    /// <summary>
    /// One second of the countdown. Past the end the text reads "00:00:00" and hides; the button stays and keeps
    /// opening the popup until a later scene load finds a configuration that is no longer active.
    /// </summary>
    public void Tick(DateTime end, DateTime now)
    {
        var remaining = end - now;
        bool ended = remaining.Hours < 0 || remaining.Minutes < 0 || remaining.Seconds < 0;
        string text = ended ? "00:00:00" : CountDownText(remaining);
        if (!coolDownTxt.IsAlive()) return;
        if (text != _shownCountDown) coolDownTxt.Value = text;
        _shownCountDown = text;
        if (ended) coolDownTxt.GameObject.SetActive(false);
    }

    /// <summary>Hours, minutes and seconds on the last day ("05:07:09"); before that "Ends in" and the days.</summary>
    public static string CountDownText(TimeSpan remaining)
    {
        if (remaining.Days <= 0)
            return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);
        string days = Localization.Format(LocalizationKey.DAYS, remaining.Days.ToString(CultureInfo.CurrentCulture));
        return Localization.Format(LocalizationKey.END_IN, days);
    }

    /// <summary>
    /// The click handler the activity check installs on the event button: the popup when online; offline nothing
    /// happens (the level screen's own handler is the one that tells the player).
    /// </summary>
    public void OnClickOpenButton()
    {
        MusicManager.Instance?.PlayClickSound();
        if (ValidateUser()) TryOpenBox();
    }

    /// <summary>True while the device has any network.</summary>
    public static bool ValidateUser() => NetworkReachability.IsReachable;

    /// <summary>
    /// Opens the popup while the event is switched on for this build (its dates do not matter); a switched-off event
    /// only says so. Answers whether the popup opened.
    /// </summary>
    public bool TryOpenBox()
    {
        EnsureStarted();
        if (!GameConfig.IsActive)
        {
            Log.Info($"Event {GetType().Name} is not switched on; its popup stays shut");
            RisingNotice.Show(Localization.Get(LocalizationKey.EVENT_ENDED), openBtn?.Transform);
            return false;
        }
        OpenBox();
        return true;
    }

    /// <summary>
    /// Loads a register's configuration: the remote record under "config_event_game" with its dates parsed, or the
    /// built-in record when the remote one is missing, empty or unreadable.
    /// </summary>
    protected static MiniGameConfig LoadConfig(Func<MiniGameConfig> builtIn, bool logMissing)
    {
        if (RemoteConfigController.GetJsonConfig(FirebaseConfig.CONFIG_EVENT_GAME, out MiniGameConfig remote))
        {
            remote.ParseDates();
            Log.Info("GameConfig " + remote.min_level.ToString(CultureInfo.InvariantCulture));
            Log.Info("GameConfigisActive " + remote.is_active.ToString(CultureInfo.InvariantCulture));
            return remote;
        }
        if (logMissing) Log.Info("NoGameConfig");
        var config = builtIn();
        config.ParseDates();
        return config;
    }
}
