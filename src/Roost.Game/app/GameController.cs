using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.PvP;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.App;

/// <summary>
/// The persistent app root of "LoadingScene" and the locator of every long-lived controller. When it is
/// created it keeps itself across scene loads and runs the boot: nineteen steps in a fixed order, the last
/// of which is the consent step; consent then starts the ads facade and the loading screen. It loads every
/// scene behind a fade, sets the analytics user properties and saves both cloud snapshots on quit.
/// </summary>
public sealed partial class GameController : Singleton<GameController>
{
    public MoneyEffectController? moneyEffectController;
    public UseProfile? useProfile;
    public DataContain? dataContain;
    public MusicManager? musicManager;
    public AdmobAds? admobAds;
    public AnalyticsController? AnalyticsController;
    public PackController? packController;

    /// <summary>The store side of the packs: prices, real-money purchases and their grants.</summary>
    public IapController? iapController;
    public SceneType currentScene;

    /// <summary>The loading screen; present only in "LoadingScene".</summary>
    public StartLoading? startLoading;

    /// <summary>The main snapshot, uploaded as "DATA_NORMAL_PLAYER"; made anew by the boot.</summary>
    public PlayerData playerData = new();

    public RankController? rankController;
    public PvPConfigController? pvPController;
    /// <summary>The versus mode's realtime gateway.</summary>
    public PUNController? punController;

    /// <summary>The home-decoration snapshot, uploaded as "HOME_DECOR_PLAYER_DATA"; made anew by the boot.</summary>
    // Filled at start-up: its members read the catalogs, which live on this object.
    public HomeDecorPlayerData homeDecorPlayerData = new(fill: false);

    public ModeGame modeGame;
    public LoginController? loginController;
    public TutorialManager? tutorialManager;
    public QuestController? questController;
    public AchievementController? achievementController;
    public BirdHomeDecorController? birdHomeDecorController;
    public AssetBundleController? assetBundleController;
    public NotificationController? notificationController;
    public EffectController? effectController;

    /// <summary>When set, the level scene opens the features hub once on its next load and clears it.</summary>
    public bool openFeatureBox;

    /// <summary>Loading progress (0 to 1), written only by the asynchronous loading variant.</summary>
    public float progessLoading;

    /// <summary>Colour and speed of the fade behind every scene change.</summary>
    public static readonly Color FadeColor = new(0, 0, 0, 1);
    public const float FadeSpeed = 2f;

    // Set while the bare fallback root is made, so that it skips the boot.
    [ThreadStatic] private static bool _makingBareRoot;

    private bool _booted;
    private bool _bare;

    /// <summary>Whether this root has run its boot (a bare fallback root never does).</summary>
    public bool IsBooted => _booted;

    protected override void OnAwake()
    {
        if (_makingBareRoot || _bare) return;
        Init();
    }

    /// <summary>The root's first frame starts the background music, whatever the consent step is doing.</summary>
    protected override void Start()
    {
        if (ReferenceEquals(Instance, this) && _booted && musicManager.IsAlive()) musicManager.PlayBGMusic();
    }

    /// <summary>The boot order. Each step is journalled; a failing step is logged and the next one runs.</summary>
    public void Init()
    {
        _booted = true;
        EnsureParts();
        Step("DataContain.Init", () => Need(dataContain).Init());
        Step("TavrinMain.Init", TavrinMain.Init);
        Step("NumberOfAdsInPlay = 0", () => UseProfile.NumberOfAdsInPlay = 0);
        Step("new PlayerData", () => playerData = new PlayerData());
        Step("new HomeDecorPlayerData", () => homeDecorPlayerData = new HomeDecorPlayerData());
        Step("NotificationController.Init", () => Need(notificationController).Init());
        Step("CurrentLevelPlay = CurrentLevel", () => UseProfile.CurrentLevelPlay = UseProfile.CurrentLevel);
        Step("MusicManager.Init", () => Need(musicManager).Init());
        Step("IapController.Init", () => Need(iapController).Init());
        Step("PackController.Init", () => Need(packController).Init());
        Step("LoginController.Init", () =>
        {
            // The desktop's social network signs in through the game's own dialog.
            if (Roost.Platform.Services.Social.SocialNetworkServices.Current is Roost.Platform.Services.Social.LocalSocialNetworkService social && social.Presenter is null)
                social.Presenter = SocialSignInBox.Presenter.Instance;
            loginController = LoginController.Instance;
            loginController.Init();
        });
        Step("AssetBundleController.Init", () => Need(assetBundleController).Init());
        Step("TutorialManager.Init", () => Need(tutorialManager).Init());
        Step("Haptics", () =>
        {
            UseProfile.Links.SetHaptics = Haptics.SetHapticsActive;
            Haptics.SetHapticsActive(UseProfile.OnVibration);
        });
        Step("Screen never sleeps", ScreenSleep.KeepAwake);
        Step("BirdHomeDecorController.Init", () => Need(birdHomeDecorController).Init());
        Step("PlayerData.SaveData", () => playerData.SaveData());
        Step("HomeDecorPlayerData.SaveData", () => homeDecorPlayerData.SaveData(null, null, true));
        Step("CorvelUMP.ShowConsentForm", () =>
        {
            // Until the step ends the analytics follow the kept answer (none yet: wait when the player is to be asked).
            var (analytics, measurement) = CorvelUMP.ConsentBeforeAnswer();
            Online.AnalyticsController.ApplyConsent(analytics, measurement);
            CorvelUMP.PrivacyOptionsSaved = () => ApplyConsent(true);
            CorvelUMP.ShowConsentForm(OnConsentValidated);
        });
    }

    private void OnConsentValidated(bool consent)
    {
        BootJournal.Record("consent " + (consent ? "granted" : "failed"));
        ApplyConsent(consent);
        InitLoadScene();
    }

    /// <summary>
    /// Stores what the ads are told and tells the analytics: the step's outcome within the player's own answer,
    /// so a declined form stays declined on every start. The ads read the stored value when they start.
    /// </summary>
    private static void ApplyConsent(bool outcome)
    {
        bool ads = CorvelUMP.AdsConsent(outcome);
        UseProfile.GDPRContentValue = ads;
        Online.AnalyticsController.ApplyConsent(CorvelUMP.AnalyticsConsent(outcome), CorvelUMP.MeasurementConsent(outcome));
        Log.Info($"Consent: personalised ads {(ads ? 1 : 0)}, analytics {(Online.AnalyticsController.AnalyticsAllowed ? 1 : 0)}, " +
                 $"ad measurement {(Online.AnalyticsController.MeasurementAllowed ? 1 : 0)}");
    }

    /// <summary>The ads facade first (it reads the stored consent), then the loading screen when this scene has one.</summary>
    public void InitLoadScene()
    {
        Step("AdmobAds.Init", () => Need(admobAds).Init());
        if (!startLoading.IsAlive()) startLoading = GameObject.FindObjectOfType<StartLoading>();
        if (startLoading.IsAlive()) Step("StartLoading.Init", startLoading.Init);
    }

    /// <summary>Loads the named scene behind a fade to opaque black.</summary>
    public void LoadScene(string sceneName) => SceneManager.LoadSceneWithFade(sceneName, FadeColor, FadeSpeed);

    /// <summary>
    /// Retention bookkeeping on the clock-change-resistant clock, then the analytics user properties.
    /// Called by the start-up chain right after the analytics service has started.
    /// </summary>
    public static void SetUserProperties()
    {
        var now = GameClock.ResistantNow;
        if (UseProfile.IsFirstTimeInstall)
        {
            UseProfile.FirstTimeOpenGame = now;
            UseProfile.LastTimeOpenGame = UseProfile.FirstTimeOpenGame;
            UseProfile.IsFirstTimeInstall = false;
        }
        UseProfile.RetentionD = (int)(now - UseProfile.FirstTimeOpenGame).TotalDays;
        if ((now.Date - UseProfile.LastTimeOpenGame.Date).TotalDays >= 1)
        {
            UseProfile.LastTimeOpenGame = now;
            UseProfile.DaysPlayed += 1;
        }
        BootJournal.Record("SetUserProperties");
        Online.AnalyticsController.SetUserProperties();
    }

    /// <summary>Whether a care bird is waiting to be noticed.</summary>
    public bool isNotificationUI => BirdHomeDecorController.isNotificationUI;

    protected override void OnApplicationQuit()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Step("quit: PlayerData.SaveData", () => playerData.SaveData());
        Step("quit: HomeDecorPlayerData.SaveData", () => homeDecorPlayerData.SaveData(null, null, true));
    }

    /// <summary>
    /// Finds the controllers placed next to the root, and adds the ones that are missing, in the order of the
    /// fields above, so that each has woken before the boot calls it.
    /// </summary>
    public void EnsureParts()
    {
        moneyEffectController = Part(moneyEffectController);
        useProfile = Part(useProfile);
        dataContain = Part(dataContain);
        musicManager = Part(musicManager);
        admobAds = Part(admobAds);
        AnalyticsController = Part(AnalyticsController);
        packController = Part(packController);
        iapController = Part(iapController);
        rankController = Part(rankController);
        pvPController = Part(pvPController);
        tutorialManager = Part(tutorialManager);
        questController = Part(questController);
        achievementController = Part(achievementController);
        birdHomeDecorController = Part(birdHomeDecorController);
        assetBundleController = Part(assetBundleController);
        notificationController = Part(notificationController);
        effectController = Part(effectController);
        punController = Part(punController);
    }

    private T Part<T>(T? current) where T : Component, new()
    {
        if (current.IsAlive()) return current;
        return GameObject.GetComponent<T>() ?? GameObject.AddComponent<T>();
    }

    private static T Need<T>(T? part) where T : Component =>
        part.IsAlive() ? part : throw new InvalidOperationException($"{typeof(T).Name} is missing on the app root");

    private static void Step(string name, Action action)
    {
        BootJournal.Record(name);
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, $"Boot step '{name}' failed, going on"); }
    }

    /// <summary>The app root, or a bare one without the boot when none exists yet (tests and tools that skip it).</summary>
    public static GameController Root
    {
        get
        {
            if (Instance.IsAlive()) return Instance;
            var go = new GameObject(nameof(GameController));
            _makingBareRoot = true;
            try
            {
                var root = go.AddComponent<GameController>();
                // Inside a scene build the component wakes later; the mark keeps it bare then too.
                root._bare = true;
                return root;
            }
            finally { _makingBareRoot = false; }
        }
    }
}
