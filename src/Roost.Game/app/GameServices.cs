using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;

namespace Roost.Game.App;

/// <summary>
/// The first start-up service. It reads network reachability once a second for the whole run and, at the
/// first reachable tick, runs the start-up chain of the outside services: the analytics dependency check,
/// then messaging, remote configuration and analytics, then the remote-configuration fetch. The chain has
/// 60 seconds from <see cref="Init"/>; past that it is abandoned for the run. It also holds the player's
/// avatar and flag textures.
/// </summary>
public sealed class GameServices : SingletonClass<GameServices>, IService
{
    public const float PollSeconds = 1f;
    public const float StartUpLimitSeconds = 60f;
    public const string ProfilePictureSetting = "profile_picture_url";
    public const string DefaultProfilePictureUrl = "https://graph.facebook.com/{0}/picture?type=large";
    public const string DefaultFlagUrl = "https://flagcdn.com/w160/{0}.png";

    /// <summary>Where the start-up chain stands.</summary>
    public enum ChainState
    {
        NotStarted,
        WaitingForNetwork,
        CheckingDependencies,
        InitialisingAndFetching,
        Finished,
        Abandoned,
    }

    /// <summary>What the last dependency check reported; unavailable for an unspecified reason until then.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>Set once a messaging token has been received.</summary>
    public bool SendToken;

    /// <summary>The social network helper, made with this service; nothing reads it yet.</summary>
    public readonly Online.FBManager fbManager = new();

    public ChainState State { get; private set; }

    // Each Init starts a new run of the watch; timers of an earlier run see a stale number and stop.
    private int _run;
    private double _startedAt;
    private bool _lastReachable;
    private bool _havePolled;

    private static Texture2D? _flag;
    private static Texture2D? _defaultAvatar;

    static GameServices()
    {
        Engine.Created += _ => ResetShared();
    }

    /// <summary>The player's avatar texture (null until downloaded).</summary>
    public static ReactiveValue<Texture2D?> MyAvatar { get; private set; } = new(null);

    /// <summary>Reachability as the poll sees it: the first reading, then every change.</summary>
    public static ReactiveStream<bool> InternetSubject { get; private set; } = new();

    /// <summary>Emits true and completes when the start-up chain has finished.</summary>
    public static ReactiveStream<bool> FetchFirebaseSubject { get; private set; } = new();

    /// <summary>Set when the avatar download delivered a texture.</summary>
    public static bool isLoadAvatarDone;

    private static void ResetShared()
    {
        MyAvatar = new ReactiveValue<Texture2D?>(null);
        InternetSubject = new ReactiveStream<bool>();
        FetchFirebaseSubject = new ReactiveStream<bool>();
        isLoadAvatarDone = false;
        _flag = null;
        _defaultAvatar = null;
    }

    /// <summary>True unless the device reports itself not reachable.</summary>
    public bool IntenetAvaiable => NetworkReachability.IsReachable;

    /// <summary>Starts the reachability poll and the start-up chain; the first tick comes one second later.</summary>
    public void Init()
    {
        _run++;
        _startedAt = Engine.Current.Time.UnscaledTimeAsDouble;
        _havePolled = false;
        dependencyStatus = DependencyStatus.UnavailableOther;
        SendToken = false;
        State = ChainState.WaitingForNetwork;
        int run = _run;
        ScheduleTick(run, 1);
        MainThreadTimer.After(StartUpLimitSeconds, () =>
        {
            if (run == _run) Abandon($"the start-up chain did not finish within {StartUpLimitSeconds:0} seconds");
        });
    }

    private void ScheduleTick(int run, int number)
    {
        double due = _startedAt + number * PollSeconds;
        float wait = (float)Math.Max(0, due - Engine.Current.Time.UnscaledTimeAsDouble);
        MainThreadTimer.After(wait, () =>
        {
            if (run != _run) return;
            Tick();
            ScheduleTick(run, number + 1);
        });
    }

    private void Tick()
    {
        bool reachable = IntenetAvaiable;
        if (!_havePolled || reachable != _lastReachable)
        {
            _havePolled = true;
            _lastReachable = reachable;
            InternetSubject.OnNext(reachable);
        }
        if (State != ChainState.WaitingForNetwork || !reachable) return;
        if (Engine.Current.Time.UnscaledTimeAsDouble - _startedAt >= StartUpLimitSeconds)
        {
            Abandon($"the start-up chain did not finish within {StartUpLimitSeconds:0} seconds");
            return;
        }
        RunChain(_run);
    }

    private void RunChain(int run)
    {
        State = ChainState.CheckingDependencies;
        BootJournal.Record("analytics dependency check");
        Task<bool> check;
        try { check = CheckAndFixDependenciesAsync(); }
        catch (Exception ex) { check = Task.FromException<bool>(ex); }
        check.ContinueWith(t => MainThread.Post(() =>
        {
            if (run != _run || State != ChainState.CheckingDependencies) return;
            if (t.IsFaulted)
            {
                Abandon(t.Exception?.GetBaseException().Message ?? "the dependency check failed");
                return;
            }
            if (!t.Result)
            {
                Log.Error("Could not resolve all analytics dependencies: " + dependencyStatus);
                Abandon("dependencies unavailable: " + dependencyStatus);
                return;
            }
            State = ChainState.InitialisingAndFetching;
            InitializeFirebase();
            BootJournal.Record("remote config fetch");
            Task fetch;
            try { fetch = RemoteConfigController.FetchData(); }
            catch (Exception ex) { fetch = Task.FromException(ex); }
            fetch.ContinueWith(f => MainThread.Post(() =>
            {
                if (run != _run || State != ChainState.InitialisingAndFetching) return;
                if (f.IsFaulted)
                {
                    Abandon(f.Exception?.GetBaseException().Message ?? "the remote fetch failed");
                    return;
                }
                State = ChainState.Finished;
                BootJournal.Record("start-up chain finished");
                FetchFirebaseSubject.OnNext(true);
                FetchFirebaseSubject.OnCompleted();
            }), TaskScheduler.Default);
        }), TaskScheduler.Default);
    }

    private void Abandon(string why)
    {
        if (State is ChainState.Finished or ChainState.Abandoned) return;
        State = ChainState.Abandoned;
        BootJournal.Record("start-up chain abandoned");
        Log.Error("The dependency check of the app-analytics service failed, start-up services skipped for this run: " + why);
    }

    /// <summary>Asks the analytics service to check its dependencies; true when available. Stores the reported status.</summary>
    public async Task<bool> CheckAndFixDependenciesAsync()
    {
        var status = await AnalyticsServices.Current.CheckAndFixDependenciesAsync().ConfigureAwait(false);
        dependencyStatus = status;
        return status == DependencyStatus.Available;
    }

    /// <summary>Messaging handlers, remote configuration, the analytics facade made ready, then the user properties.</summary>
    public void InitializeFirebase()
    {
        var messaging = MessagingServices.Current;
        messaging.TokenReceived += OnTokenReceived;
        messaging.MessageReceived += OnMessageReceived;
        messaging.Initialize();
        BootJournal.Record("messaging init");
        RemoteConfigController.RemoteConfigFirebaseInit();
        BootJournal.Record("remote config init");
        var analytics = AnalyticsServices.Current;
        analytics.Initialize();
        // The facade's reports go to the analytics service unless something else was plugged in.
        AnalyticsController.Sink ??= (name, parameters) => analytics.LogEvent(name, parameters);
        AnalyticsController.UserPropertySink ??= analytics.SetUserProperty;
        AnalyticsController.firebaseInitialized = true;
        BootJournal.Record("analytics init");
        GameController.SetUserProperties();
    }

    public void OnTokenReceived(object? sender, string token)
    {
        // News, not trouble, on every start; the token itself identifies the device and stays out of the log.
        Log.Info("Received a messaging registration token");
        AnalyticsServices.Current.SetUninstallToken(token);
        SendToken = true;
    }

    public void OnMessageReceived(object? sender, string message) => Log.Error("Received a new message");

    // ---- avatar and flag ----

    /// <summary>Stores the social network's picture address for the id (when allowed) and downloads the avatar.</summary>
    public void LoadMyAvatar(string facebookId)
    {
        if (RemoteConfigController.GetBoolConfig("load_avatar_by_id", true) && !string.IsNullOrEmpty(facebookId))
        {
            var template = GameSettings.Get(ProfilePictureSetting, DefaultProfilePictureUrl);
            UseProfile.AvatarLink = string.Format(template, Uri.EscapeDataString(facebookId));
        }
        var link = UseProfile.AvatarLink;
        if (string.IsNullOrEmpty(link)) return;
        DownloadOrCache(link, true, texture =>
        {
            MyAvatar.Value = texture;
            isLoadAvatarDone = true;
            EventDispatcher.PostEvent(EventID.LOAD_AVATAR_SUCCESS);
        });
    }

    /// <summary>The member name of the player's country code, from the online services' country lookup.</summary>
    public static Func<string>? CountryName { get; set; }

    /// <summary>Downloads the flag of the player's country once; nothing calls it.</summary>
    public void LoadMyFlag()
    {
        if (_flag is not null) return;
        var template = RemoteConfigController.GetStringConfig("flag_url", DefaultFlagUrl);
        string country = CountryName?.Invoke() ?? "";
        if (string.IsNullOrEmpty(country))
        {
            Log.Info("No country known yet; keeping the default flag");
            return;
        }
        string url;
        try { url = string.Format(template, Uri.EscapeDataString(country)); }
        catch (FormatException)
        {
            Log.Warning("The flag address template is not usable; keeping the default flag");
            return;
        }
        DownloadOrCache(url, false, texture => { if (texture.Width > 0 && texture.Height > 0) _flag = texture; });
    }

    /// <summary>The downloaded flag, or the default one.</summary>
    public Texture2D? MyFlag => _flag ?? defaultFlag;

    public static Texture2D? defaultAvatar => _defaultAvatar ??= Resources.Load<Texture2D>("avatar");

    public static Texture2D? defaultFlag => Resources.Load<Texture2D>("flag");

    // Through the online services' picture cache; a failure leaves the previous texture (or the default).
    private static void DownloadOrCache(string url, bool isAvatar, Action<Texture2D> onTexture) =>
        Roost.Game.Online.Context.DownloadOrCache(url, isAvatar, onTexture);

    public void RequestIDFAiOS() { }
    public void InitProperty() { }
    public void InitFacebook() { }
    public void OnHideApp(bool isGameShown) { }

    /// <summary>The social network's initialisation report; there is no such SDK on the desktop build.</summary>
    public void InitCallback() => Log.Warning("Failed to initialise the social network's SDK");
}
