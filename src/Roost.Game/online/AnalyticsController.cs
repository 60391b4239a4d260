using System.Globalization;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;

namespace Roost.Game.Online;

/// <summary>
/// The analytics facade: game moments as events of the app-analytics service (held back until that service
/// is ready) and of the attribution service (always sent). No report ever throws to the caller.
/// Reports go to the analytics service (<see cref="AnalyticsServices.Current"/>); attribution events go to
/// the same service, marked with the parameter "_service" = "attribution". The sinks below replace either.
/// </summary>
public sealed class AnalyticsController : Component
{
    private static bool m_firebaseInitialized;

    /// <summary>One-shot listeners run (and removed) when the app-analytics service becomes ready.</summary>
    public static readonly List<Action> onFinishFirebaseInit = new();

    /// <summary>App-analytics events: (event name, parameters); when null they go to the analytics service.</summary>
    public static Action<string, IReadOnlyDictionary<string, string>>? Sink { get; set; }

    /// <summary>App-analytics user properties: (name, value).</summary>
    public static Action<string, string>? UserPropertySink { get; set; }

    /// <summary>Attribution events: (event name, values); ad revenue arrives as the event "ad_revenue".</summary>
    public static Action<string, IReadOnlyDictionary<string, string>>? AttributionSink { get; set; }

    static AnalyticsController()
    {
        // A fresh engine (a new run or a test host) starts with the services not ready and nothing plugged in.
        Engine.Created += _ =>
        {
            m_firebaseInitialized = false;
            onFinishFirebaseInit.Clear();
            Sink = null;
            UserPropertySink = null;
            AttributionSink = null;
            AnalyticsAllowed = true;
            MeasurementAllowed = true;
        };
    }

    /// <summary>The player allows game analytics: app-analytics events and user properties are sent.</summary>
    public static bool AnalyticsAllowed { get; private set; } = true;

    /// <summary>The player allows ad measurement: attribution events (ad displays, revenue, milestones) are sent.</summary>
    public static bool MeasurementAllowed { get; private set; } = true;

    /// <summary>
    /// The player's consent for the two kinds of reports. Reports the player has not allowed are dropped here,
    /// and the analytics service hears the choice too.
    /// </summary>
    public static void ApplyConsent(bool analytics, bool measurement)
    {
        AnalyticsAllowed = analytics;
        MeasurementAllowed = measurement;
        Guard("consent", () => AnalyticsServices.Current.SetConsent(analytics, measurement));
    }

    /// <summary>The app-analytics service is ready. Setting it true runs the queued one-shot listeners once.</summary>
    public static bool firebaseInitialized
    {
        get => m_firebaseInitialized;
        set
        {
            m_firebaseInitialized = value;
            if (!value || onFinishFirebaseInit.Count == 0) return;
            var due = onFinishFirebaseInit.ToArray();
            onFinishFirebaseInit.Clear();
            foreach (var action in due)
            {
                try { action(); }
                catch (Exception ex) { Log.Exception(ex, "Analytics: a queued report failed"); }
            }
        }
    }

    protected override void OnApplicationQuit() => SetUserProperties();

    // ---------------------------------------------------------------- user properties and live events

    /// <summary>
    /// Sets "retent_type" (the retention day), "days_played", "retent_type" again from the paying type (the profile
    /// keeps both under one key, so the second write carries the same value) and "level"; only when ready.
    /// </summary>
    public static void SetUserProperties()
    {
        if (!firebaseInitialized) return;
        Guard("user properties", () =>
        {
            SetUserProperty("retent_type", Text(UseProfile.RetentionD));
            SetUserProperty("days_played", Text(UseProfile.DaysPlayed));
            SetUserProperty("retent_type", Text(UseProfile.PayingType));
            SetUserProperty("level", Text(UseProfile.CurrentLevel));
        });
    }

    public static void LogStartLevel(int level) =>
        LogReady("level_start", new() { ["level"] = Text(level) });

    /// <summary>The completed level; <paramref name="timePlayLevel"/> is not sent.</summary>
    public static void LogLevelComplet(int level, int timePlayLevel)
    {
        LogReady("level_complete", new() { ["level"] = Text(level) });
        LogAttribution("af_level_achieved", new() { ["af_level"] = Text(level) });
        LogAttribution(string.Format(CultureInfo.InvariantCulture, "level_{0}_unlock", level), new());
    }

    public static void LogTutLevelStart(int level) =>
        LogReady(string.Format(CultureInfo.InvariantCulture, "tutorial_start_{0}", level), new());

    public static void LogTutLevelEnd(int level)
    {
        LogReady(string.Format(CultureInfo.InvariantCulture, "tutorial_end_{0}", level), new());
        LogAttribution("af_tutorial_completion", new() { ["af_success"] = Text(level), ["af_tutorial_id"] = Text(level) });
    }

    /// <summary>A completed real-money purchase; the transaction id is not sent.</summary>
    public static void LogBuyInapp(string inappID, string trancstionID)
    {
        if (!firebaseInitialized) return;
        LogEventFirebase("inapp_event", new Dictionary<string, string> { ["id"] = inappID ?? "" });
    }

    /// <summary>A rewarded request that could not be served (offline).</summary>
    public static void LogWatchVideo(ActionWatchVideo action, bool isHasVideo, bool isHasInternet, string? level) =>
        LogReady("watch_video_game", new()
        {
            ["actionWatch"] = action.ToString(),
            ["has_ads"] = Bool(isHasVideo),
            ["has_internet"] = Bool(isHasInternet),
            ["level"] = level ?? "",
        });

    /// <summary>An interstitial request got past the level gate.</summary>
    public static void LoadInterEligible() => LogAttribution("af_inters_ad_eligible", new());

    /// <summary>An interstitial was shown and closed.</summary>
    public static void LogInterShow()
    {
        LogReady("ad_inter_show", new());
        LogAttribution("af_inters_displayed", new());
    }

    /// <summary>Day-0/1 revenue milestones: one report per new whole-cent total from 1 to 60.</summary>
    public static void LogRevenueDay01(double revenue)
    {
        if (UseProfile.RetentionD > 1) return;
        if (double.IsNaN(revenue) || double.IsInfinity(revenue)) return;
        UseProfile.RevenueD0_D1 += (float)revenue;
        int cents = (int)(UseProfile.RevenueD0_D1 * 100f);
        if (cents <= 0 || cents > 60 || cents == UseProfile.PreviousRevenueD0_D1) return;
        UseProfile.PreviousRevenueD0_D1 = cents;
        string text = Text(cents);
        Log.Error("Analytics: revenue milestone " + text + " cents");
        if (firebaseInitialized) Guard("revenue milestone", () => Send("RevD0_" + text + "_Cents", new Dictionary<string, string>()));
        Log.Error("Analytics: revenue milestone " + text + " cents");
        LogAttribution("RevD0+D1_" + text + "_Cents", new());
    }

    /// <summary>Day-0/1 interstitial display milestones, from the third to the thirtieth display.</summary>
    public static void LogDisplayedInterstitialDay01()
    {
        int count = UseProfile.NumberOfDisplayedInterstitialD0_D1;
        if (UseProfile.RetentionD > 1 || count < 3 || count > 30) return;
        string name = string.Format(CultureInfo.InvariantCulture, "D0+D1_{0}_Interstitals", count);
        Log.Error("Analytics: interstitial milestone " + Text(count));
        if (firebaseInitialized) Guard(name, () => Send(name, new Dictionary<string, string>()));
        LogAttribution(name, new());
        Log.Error("Analytics: interstitial milestone " + Text(count) + " sent");
    }

    /// <summary>
    /// Attribution revenue of one paid impression of the mediation: its network, the mediation, the revenue in
    /// USD and {"country", "ad_unit", "ad_type"} ("ad_type" only for rewarded videos, interstitials and banners).
    /// An impression without revenue throws, for the caller to catch.
    /// </summary>
    public static void LogAdRevenueAppsflyer(AdImpressionData impression)
    {
        ArgumentNullException.ThrowIfNull(impression);
        double revenue = impression.Revenue ?? throw new InvalidOperationException("The impression carries no revenue");
        var extra = new Dictionary<string, string>
        {
            ["country"] = impression.Country ?? "",
            ["ad_unit"] = impression.InstanceName ?? "",
        };
        string? type = AdTypeOf(impression.AdUnit);
        if (type is not null) extra["ad_type"] = type;
        LogAdRevenueAppsflyer(impression.AdNetwork ?? "", "ironsource", revenue, "USD", extra);
    }

    /// <summary>"rewarded_video", "interstitial" or "banner" by an impression's ad unit; null for any other.</summary>
    public static string? AdTypeOf(string? adUnit) => adUnit switch
    {
        "rewarded_video" => "rewarded_video",
        "interstitial" => "interstitial",
        "banner" => "banner",
        _ => null,
    };

    /// <summary>Ad revenue for the attribution service.</summary>
    public static void LogAdRevenueAppsflyer(string monetizationNetwork, string mediationNetwork, double revenue, string revenueCurrency,
                                             IReadOnlyDictionary<string, string>? parameters)
    {
        var values = new Dictionary<string, string>
        {
            ["monetization_network"] = monetizationNetwork ?? "",
            ["mediation_network"] = mediationNetwork ?? "",
            ["revenue"] = revenue.ToString("R", CultureInfo.InvariantCulture),
            ["currency"] = revenueCurrency ?? "",
        };
        if (parameters is not null)
            foreach (var (k, v) in parameters) values[k] = v;
        LogAttribution("ad_revenue", values);
    }

    // ---------------------------------------------------------------- reports that no flow sends yet

    /// <summary>The attribution service's purchase report; nothing to send.</summary>
    public static void LogBuyInappAdjust(string inappID, string trancstionID) { }

    /// <summary>The social network's app events: nothing is sent.</summary>
    public static void LogEventFacebook(string eventName, Dictionary<string, object> parameters)
    {
        if (parameters is not null && Roost.Platform.Services.Social.SocialNetworkServices.Current.IsInitialized) parameters["test"] = true;
    }

    public static void LogWatchInter(string action, bool isHasVideo, bool isHasInternet, string? level) =>
        LogReady("show_inter", new()
        {
            ["actionWatch"] = action ?? "",
            ["has_ads"] = Bool(isHasVideo),
            ["has_internet"] = Bool(isHasInternet),
            ["level"] = level ?? "",
        });

    public static void LogLevelComplet(int level)
    {
        LogReady("level_complete", new() { ["level"] = Text(level) });
        LogAttribution("af_level_achieved", new() { ["af_level"] = Text(level) });
    }

    public static void LogLevelFail(int level) => LogReady("level_fail", new() { ["level"] = Text(level) });

    public static void LogRequestVideoReward(string placement) => LogReady("ads_reward_offer", Placement(placement));

    public static void LogVideoRewardEligible() => LogAttribution("af_rewarded_ad_eligible", new());

    public static void LogClickToVideoReward(string placement) => LogReady("ads_reward_click", Placement(placement));

    public static void LogVideoRewardShow(string placement)
    {
        LogReady("ads_reward_show", Placement(placement));
        LogAttribution("af_rewarded_displayed", new());
    }

    public static void LogVideoRewardLoadFail(string placement, string errormsg) =>
        LogReady("ads_reward_fail", new() { ["placement"] = placement ?? "", ["errormsg"] = errormsg ?? "" });

    public static void LogVideoRewardShowDone(string placement)
    {
        LogReady("ads_reward_complete", Placement(placement));
        LogAttribution("af_rewarded_ad_completed", new());
    }

    public static void LogInterLoadFail(string errormsg) => LogReady("ad_inter_fail", new() { ["errormsg"] = errormsg ?? "" });

    public static void LogInterLoad() => LogReady("ad_inter_load", new());

    public static void LogInterClick() => LogReady("ad_inter_click", new());

    public static void LogInterReady() => LogAttribution("af_inters_api_called", new());

    public static void LogVideoRewardReady() => LogAttribution("af_rewarded_api_called", new());

    private static Dictionary<string, string> Placement(string placement) => new() { ["placement"] = placement ?? "" };

    /// <summary>Sends at once when ready; otherwise the event waits for the service to become ready.</summary>
    public static void LogEventFirebase(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        if (firebaseInitialized)
        {
            Guard(eventName, () => Send(eventName, parameters));
            return;
        }
        onFinishFirebaseInit.Add(() => Guard(eventName, () => Send(eventName, parameters)));
    }

    /// <summary>An event sent straight to the app-analytics service, not held back by the ready flag.</summary>
    public static void LogEventDirect(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        Guard(eventName, () => Send(eventName, parameters));

    /// <summary>
    /// The same with a "value" parameter that travels as a 64-bit real, as the analytics service takes revenue
    /// (the test sink sees it written with culture-independent digits).
    /// </summary>
    public static void LogEventDirect(string eventName, IReadOnlyDictionary<string, string> parameters, double value) =>
        Guard(eventName, () =>
        {
            if (Sink is { } sink)
            {
                var texts = new Dictionary<string, string>(parameters) { ["value"] = value.ToString("R", CultureInfo.InvariantCulture) };
                sink(eventName, texts);
                return;
            }
            var values = parameters.ToDictionary(p => p.Key, p => (object)p.Value);
            values["value"] = value;
            AnalyticsServices.Current.LogEventWithValues(eventName, values);
        });

    // ---------------------------------------------------------------- plumbing

    private static void LogReady(string eventName, Dictionary<string, string> parameters)
    {
        if (!firebaseInitialized) return;
        Guard(eventName, () => Send(eventName, parameters));
    }

    private static void LogAttribution(string eventName, Dictionary<string, string> values) =>
        Guard(eventName, () =>
        {
            if (!MeasurementAllowed) return;
            if (AttributionSink is { } sink)
            {
                sink(eventName, values);
                return;
            }
            var marked = new Dictionary<string, string>(values) { ["_service"] = "attribution" };
            AnalyticsServices.Current.LogEvent(eventName, marked);
        });

    private static void Send(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        if (!AnalyticsAllowed) return;
        if (Sink is { } sink) sink(eventName, parameters);
        else AnalyticsServices.Current.LogEvent(eventName, parameters);
    }

    private static void SetUserProperty(string name, string value)
    {
        if (!AnalyticsAllowed) return;
        if (UserPropertySink is { } sink) sink(name, value);
        else AnalyticsServices.Current.SetUserProperty(name, value);
    }

    private static void Guard(string what, Action report)
    {
        try { report(); }
        catch (Exception ex) { Log.Warning($"Analytics: report \"{what}\" failed: {ex.Message}"); }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Bool(bool value) => value ? "True" : "False";
}
