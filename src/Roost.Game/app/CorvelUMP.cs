using System.Collections;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Consent;
using Roost.Platform.Storage;

namespace Roost.Game.App;

/// <summary>
/// The consent step of the boot and the entry to the privacy-options form. An earlier answer is refreshed
/// at once; a first run online waits for the remote configuration (at most 3 seconds) and asks only when
/// "on_off_cmp_config" is on and the consent service says the form is required; offline the player goes on
/// as granted. The callback hears true unless the consent service reported an error.
/// </summary>
public static class CorvelUMP
{
    /// <summary>Device store key of <see cref="IsChooseCMP"/>.</summary>
    public const string IS_CHOOSE_CMP = "is_choose_cmp";

    /// <summary>The remote switch of the first-run form.</summary>
    public const string ON_OFF_CMP_CONFIG = "on_off_cmp_config";

    /// <summary>How long a first run waits for the remote configuration.</summary>
    public const float RemoteConfigWaitSeconds = 3f;

    private static Action<bool>? onConsentValidated;
    private static Routine? _waitRoutine;
    private static Routine? _timeOutRoutine;

    static CorvelUMP()
    {
        // A fresh engine (a new run or a test host) has no step running.
        Engine.Created += _ =>
        {
            onConsentValidated = null;
            PrivacyOptionsSaved = null;
            _waitRoutine = null;
            _timeOutRoutine = null;
        };
    }

    /// <summary>The player has answered the consent form once (stored 1); never cleared.</summary>
    public static bool IsChooseCMP
    {
        get => DeviceStore.GetInt(IS_CHOOSE_CMP, 0) == 1;
        set
        {
            DeviceStore.SetInt(IS_CHOOSE_CMP, value ? 1 : 0);
            DeviceStore.Save();
        }
    }

    /// <summary>The player's kept answer to a consent form, or null when the player has not answered one.</summary>
    public static ConsentChoices? PlayerChoices => ConsentServices.Current.Choices;

    /// <summary>
    /// What the ads are told ("gdprcontent_value"): the step's outcome, and within it the player's own answer
    /// on personalised ads. A player who declined is never handed to the ads as consenting, whatever the step
    /// reported; without an answer (no form needed, offline, remote switch off) the outcome stands.
    /// </summary>
    public static bool AdsConsent(bool outcome) => outcome && (PlayerChoices?.PersonalisedAds ?? true);

    /// <summary>What the analytics are told once the step has ended: the player's answer, else the outcome.</summary>
    public static bool AnalyticsConsent(bool outcome) => PlayerChoices?.Analytics ?? outcome;

    /// <summary>What the ad-measurement reports are told once the step has ended: the player's answer, else the outcome.</summary>
    public static bool MeasurementConsent(bool outcome) => PlayerChoices?.AdMeasurement ?? outcome;

    /// <summary>
    /// Before the step ends: the kept answer; without one, collection waits for the answer when this player
    /// must be asked, and runs when not.
    /// </summary>
    public static (bool analytics, bool measurement) ConsentBeforeAnswer()
    {
        var service = ConsentServices.Current;
        bool unasked = !service.ConsentRequired;
        return (service.Choices?.Analytics ?? unasked, service.Choices?.AdMeasurement ?? unasked);
    }

    /// <summary>The consent service reports that the privacy-options entry point is required.</summary>
    public static bool RequirePrivacyOptionsForm =>
        Service.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;

    private static LocalConsentService Service
    {
        get
        {
            var service = ConsentServices.Current;
            service.Presenter ??= ConsentDialog.Presenter;
            return service;
        }
    }

    /// <summary>Runs the consent step; the callback is called once, possibly later. A new call replaces a running one.</summary>
    public static void ShowConsentForm(Action<bool> onConsentValidated)
    {
        StopRoutines();
        CorvelUMP.onConsentValidated = onConsentValidated;

        if (IsChooseCMP)
        {
            RefreshConsentInfo();
            return;
        }
        if (NetworkReachability.IsReachable)
        {
            var host = RoutineHost();
            _waitRoutine = host.StartRoutine(WaitForRemoteConfig());
            _timeOutRoutine = host.StartRoutine(TimeOut());
            return;
        }
        Validate(true);
    }

    /// <summary>Result of the consent-information update.</summary>
    public static void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Log.Error("TavrinUMP > OnConsentInfoUpdated === Error: " + error.Message);
            Validate(false);
            return;
        }
        var service = Service;
        if (service.ConsentStatus != ConsentStatus.Required)
        {
            Log.Info("TavrinUMP > OnConsentInfoUpdated === ConsentStatus: " + service.ConsentStatus);
            Validate(true);
            return;
        }
        service.LoadConsentForm((form, loadError) =>
        {
            if (loadError is not null || form is null)
            {
                Log.Error("TavrinUMP > OnConsentInfoUpdated === ConsentForm load error: " + (loadError?.Message ?? "no form"));
                Validate(false);
                return;
            }
            form.Show(showError =>
            {
                if (showError is not null)
                {
                    Log.Error("TavrinUMP > OnConsentInfoUpdated === ConsentForm load error: " + showError.Message);
                    Validate(false);
                    return;
                }
                Validate(true);
                IsChooseCMP = true;
            });
        });
    }

    /// <summary>Runs after the privacy-options form closed without an error (the app root stores the new answer).</summary>
    public static Action? PrivacyOptionsSaved { get; set; }

    /// <summary>Shows the privacy-options form; a failure is logged and runs <paramref name="actionError"/>.</summary>
    public static void ShowPrivacyOptionsForm(Action? actionError = null)
    {
        Service.ShowPrivacyOptionsForm(error =>
        {
            if (error is null)
            {
                PrivacyOptionsSaved?.Invoke();
                return;
            }
            Log.Error("TavrinUMP > ShowPrivacyOptionsForm === Error: " + error.Message);
            try { actionError?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "The privacy-options error action failed"); }
        });
    }

    private static void RefreshConsentInfo() =>
        Service.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false }, OnConsentInfoUpdated);

    private static IEnumerator WaitForRemoteConfig()
    {
        yield return new WaitUntil(() => RemoteConfigController.isFetchDone);
        StopTimeOut();
        if (RemoteConfigController.GetBoolConfig(ON_OFF_CMP_CONFIG, true)) RefreshConsentInfo();
        else Validate(true);
        _waitRoutine = null;
    }

    private static IEnumerator TimeOut()
    {
        yield return new WaitForSeconds(RemoteConfigWaitSeconds);
        StopWait();
        _timeOutRoutine = null;
        Validate(true);
    }

    /// <summary>Hands the outcome to the step's callback, once.</summary>
    private static void Validate(bool consent)
    {
        var callback = onConsentValidated;
        onConsentValidated = null;
        if (callback is null) return;
        try { callback(consent); }
        catch (Exception ex) { Log.Exception(ex, "The consent callback failed"); }
    }

    /// <summary>The app root runs the routines, so a scene load does not stop them; a small keeper object stands in without one.</summary>
    private static Component RoutineHost()
    {
        if (GameController.Instance.IsAlive() && GameController.Instance.GameObject.ActiveInHierarchy) return GameController.Instance;
        var keeper = GameObject.FindObjectOfType<ConsentRoutineKeeper>();
        if (keeper.IsAlive()) return keeper;
        var go = new GameObject(nameof(CorvelUMP));
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<ConsentRoutineKeeper>();
    }

    private static void StopWait()
    {
        if (_waitRoutine is { } r) r.Owner.StopRoutine(r);
        _waitRoutine = null;
    }

    private static void StopTimeOut()
    {
        if (_timeOutRoutine is { } r) r.Owner.StopRoutine(r);
        _timeOutRoutine = null;
    }

    private static void StopRoutines()
    {
        StopWait();
        StopTimeOut();
    }
}

/// <summary>Runs the consent step's routines when there is no app root (tools and tests that skip the boot).</summary>
public sealed class ConsentRoutineKeeper : Component
{
}
