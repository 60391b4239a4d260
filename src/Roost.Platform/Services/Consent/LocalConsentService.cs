using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Platform.Storage;

namespace Roost.Platform.Services.Consent;

/// <summary>
/// The consent service of the desktop game. It decides whether this player must be asked, keeps the answer in
/// "consent.json" in the player data folder, and hands its forms to the game's <see cref="Presenter"/>.
/// Every completion arrives on the main thread, one frame after the call at the earliest.
///
/// A desktop has no region to read, so the player is asked only when consent is switched on as required:
/// the environment variable ROOST_CONSENT_REQUIRED=1, or "consent_required": true in "settings.json" in the
/// player data folder (the variable wins), or <see cref="ConsentRequired"/> set by a tool or a test.
/// Updating the information and loading a form need the network, as they would on a phone.
/// </summary>
public sealed class LocalConsentService
{
    public const string FileName = "consent.json";
    public const string RequiredVariable = "ROOST_CONSENT_REQUIRED";
    public const string RequiredSetting = "consent_required";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string _file;
    private bool _updated;
    private bool _formShowing;

    /// <param name="dataFolder">Where the answer is kept; default: the player data folder.</param>
    /// <param name="consentRequired">Whether this player must be asked; default: the setting described above.</param>
    public LocalConsentService(string? dataFolder = null, bool? consentRequired = null)
    {
        var folder = dataFolder ?? DataFolders.PersistentDataPath;
        _file = Path.Combine(folder, FileName);
        ConsentRequired = consentRequired ?? ReadRequiredSetting(Environment.GetEnvironmentVariable(RequiredVariable), Path.Combine(folder, "settings.json"));
        Choices = ReadAnswer(_file, out var at);
        AnsweredUtc = at;
        // Like a phone's service, the last known status is there before the first update of the run.
        ConsentStatus = Choices is not null ? ConsentStatus.Obtained : ConsentStatus.Unknown;
    }

    /// <summary>Whether the player's region asks for consent.</summary>
    public bool ConsentRequired { get; set; }

    /// <summary>The game's dialogs; without one the forms report an error.</summary>
    public IConsentFormPresenter? Presenter { get; set; }

    public ConsentStatus ConsentStatus { get; private set; }
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; private set; }
    public bool IsConsentFormAvailable { get; private set; }

    /// <summary>Ads may be requested: consent was given an answer or is not needed.</summary>
    public bool CanRequestAds => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>The kept answer, or null when the player has not answered.</summary>
    public ConsentChoices? Choices { get; private set; }

    public DateTime? AnsweredUtc { get; private set; }

    /// <summary>A form is on screen.</summary>
    public bool IsFormShowing => _formShowing;

    /// <summary>How many times the information was updated in this run (diagnostics and tests).</summary>
    public int UpdateCount { get; private set; }

    // ---- faults a tool or a test can switch on: the next calls fail with this text while it is set ----

    public string? UpdateFault { get; set; }
    public string? LoadFault { get; set; }
    public string? ShowFault { get; set; }

    /// <summary>Asks for the consent information; the completion carries an error or null.</summary>
    public void Update(ConsentRequestParameters request, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onComplete);
        UpdateCount++;
        FormError? error = null;
        if (!NetworkReachability.IsReachable) error = new FormError(FormError.Network, "The network is not reachable");
        else if (UpdateFault is { } fault) error = new FormError(FormError.Internal, fault);
        else
        {
            bool ask = ConsentRequired && !request.TagForUnderAgeOfConsent;
            ConsentStatus = !ask ? ConsentStatus.NotRequired : Choices is not null ? ConsentStatus.Obtained : ConsentStatus.Required;
            PrivacyOptionsRequirementStatus = ConsentRequired ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;
            IsConsentFormAvailable = ask;
            _updated = true;
        }
        Deliver(() => onComplete(error));
    }

    /// <summary>Loads the consent form; the completion carries the form or an error.</summary>
    public void LoadConsentForm(Action<ConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        FormError? error =
            !_updated ? new FormError(FormError.InvalidOperation, "The consent information has not been updated")
            : !IsConsentFormAvailable ? new FormError(FormError.InvalidOperation, "No consent form is available")
            : !NetworkReachability.IsReachable ? new FormError(FormError.Network, "The network is not reachable")
            : LoadFault is { } fault ? new FormError(FormError.Internal, fault)
            : null;
        var form = error is null ? new ConsentForm(this) : null;
        Deliver(() => onLoaded(form, error));
    }

    /// <summary>Shows the privacy-options form; the completion carries an error or null once it is closed.</summary>
    public void ShowPrivacyOptionsForm(Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var error = CheckCanShow();
        if (error is not null) { Deliver(() => onComplete(error)); return; }
        var current = Choices ?? (ConsentRequired ? ConsentChoices.DeclineAll : ConsentChoices.AcceptAll);
        Present(p => p.ShowPrivacyOptionsForm(current, Once<ConsentChoices?>(choices =>
        {
            _formShowing = false;
            if (choices is not null) Keep(choices);
            Deliver(() => onComplete(null));
        })), onComplete);
    }

    /// <summary>Forgets the answer: the player will be asked again.</summary>
    public void Reset()
    {
        Choices = null;
        AnsweredUtc = null;
        ConsentStatus = ConsentStatus.Unknown;
        PrivacyOptionsRequirementStatus = PrivacyOptionsRequirementStatus.Unknown;
        IsConsentFormAvailable = false;
        _updated = false;
        try { File.Delete(_file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Consent answer could not be removed: {_file}: {ex.Message}");
        }
    }

    internal void ShowConsentForm(Action<FormError?> onDismissed)
    {
        var error = CheckCanShow();
        if (error is not null) { Deliver(() => onDismissed(error)); return; }
        Present(p => p.ShowConsentForm(Choices ?? ConsentChoices.AcceptAll, Once<ConsentChoices?>(choices =>
        {
            _formShowing = false;
            if (choices is null)
            {
                Deliver(() => onDismissed(new FormError(FormError.Internal, "The consent form was closed before an answer")));
                return;
            }
            Keep(choices);
            Deliver(() => onDismissed(null));
        })), onDismissed);
    }

    private FormError? CheckCanShow() =>
        _formShowing ? new FormError(FormError.InvalidOperation, "A consent form is already showing")
        : Presenter is null ? new FormError(FormError.Internal, "No consent form presenter is set")
        : ShowFault is { } fault ? new FormError(FormError.Internal, fault)
        : null;

    private void Present(Action<IConsentFormPresenter> show, Action<FormError?> onError)
    {
        var presenter = Presenter!;
        _formShowing = true;
        void Run()
        {
            try { show(presenter); }
            catch (Exception ex)
            {
                _formShowing = false;
                Log.Exception(ex, "The consent form could not be shown");
                Deliver(() => onError(new FormError(FormError.Internal, "The consent form could not be shown: " + ex.Message)));
            }
        }
        if (MainThread.IsMainThread) Run(); else MainThread.Post(Run);
    }

    private void Keep(ConsentChoices choices)
    {
        Choices = choices;
        AnsweredUtc = DateTime.UtcNow;
        if (ConsentRequired) ConsentStatus = ConsentStatus.Obtained;
        WriteAnswer(choices, AnsweredUtc.Value);
    }

    private static Action<T> Once<T>(Action<T> action)
    {
        bool done = false;
        return value =>
        {
            if (done) return;
            done = true;
            action(value);
        };
    }

    private static void Deliver(Action action) => MainThreadTimer.After(0f, action);

    // ---- the kept answer ----

    private sealed class Answer
    {
        [JsonPropertyName("version")] public int Version { get; set; } = 1;
        [JsonPropertyName("answered_utc")] public DateTime AnsweredUtc { get; set; }
        [JsonPropertyName("personalised_ads")] public bool PersonalisedAds { get; set; }
        [JsonPropertyName("ad_measurement")] public bool AdMeasurement { get; set; }
        [JsonPropertyName("analytics")] public bool Analytics { get; set; }
    }

    private void WriteAnswer(ConsentChoices choices, DateTime at)
    {
        var answer = new Answer { AnsweredUtc = at, PersonalisedAds = choices.PersonalisedAds, AdMeasurement = choices.AdMeasurement, Analytics = choices.Analytics };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            var temp = _file + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(answer, Json));
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Consent answer could not be saved: {_file}: {ex.Message}");
        }
    }

    /// <summary>The keys of the answer file; every one is written, and a file with others is not this game's answer.</summary>
    private static readonly string[] AnswerKeys = { "version", "answered_utc", "personalised_ads", "ad_measurement", "analytics" };

    /// <summary>
    /// The answer in the file, or null: a broken file, or one that is not exactly the answer this game writes
    /// (keys it does not know, keys missing, another version), counts as no answer, so the player is asked again.
    /// Reading a missing choice as "declined" would put words in the player's mouth.
    /// </summary>
    internal static ConsentChoices? ReadAnswer(string file, out DateTime? answeredUtc)
    {
        answeredUtc = null;
        if (!File.Exists(file)) return null;
        try
        {
            string text = File.ReadAllText(file);
            using (var doc = JsonDocument.Parse(text))
            {
                if (doc.RootElement.ValueKind == JsonValueKind.Null) return null;
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return Ignore(file, "it is not a JSON object");
                var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
                var unknown = keys.Where(k => !AnswerKeys.Contains(k, StringComparer.Ordinal)).Distinct(StringComparer.Ordinal).ToList();
                if (unknown.Count > 0) return Ignore(file, "it holds keys this game does not know: " + string.Join(", ", unknown));
                var missing = AnswerKeys.Where(k => !keys.Contains(k, StringComparer.Ordinal)).ToList();
                if (missing.Count > 0) return Ignore(file, "it lacks " + string.Join(", ", missing));
            }
            var answer = JsonSerializer.Deserialize<Answer>(text, Json);
            if (answer is null) return null;
            if (answer.Version != 1) return Ignore(file, $"it is of version {answer.Version}, this game writes version 1");
            answeredUtc = DateTime.SpecifyKind(answer.AnsweredUtc, DateTimeKind.Utc);
            return new ConsentChoices(answer.PersonalisedAds, answer.AdMeasurement, answer.Analytics);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"Consent answer ignored, it could not be read: {file}: {ex.GetType().Name}");
            return null;
        }
    }

    private static ConsentChoices? Ignore(string file, string why)
    {
        Log.Warning($"Consent answer ignored, the player will be asked again: {file}: {why}");
        return null;
    }

    /// <summary>The variable wins when it is set; otherwise the settings file's flag; otherwise not required.</summary>
    internal static bool ReadRequiredSetting(string? variable, string settingsPath) => SettingSwitch.Read(variable, settingsPath, RequiredSetting);
}

/// <summary>A loaded consent form; it can be shown once.</summary>
public sealed class ConsentForm
{
    private readonly LocalConsentService _service;
    private bool _shown;

    internal ConsentForm(LocalConsentService service) => _service = service;

    /// <summary>Shows the form; the completion carries null once the player has answered, or an error.</summary>
    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (_shown)
        {
            MainThreadTimer.After(0f, () => onDismissed(new FormError(FormError.InvalidOperation, "This consent form was shown already")));
            return;
        }
        _shown = true;
        _service.ShowConsentForm(onDismissed);
    }
}

/// <summary>Where the game finds the consent service: a new one per engine unless something set one.</summary>
public static class ConsentServices
{
    private static LocalConsentService? _current;

    static ConsentServices()
    {
        Engine.Created += _ => _current = null;
    }

    public static LocalConsentService Current
    {
        get => _current ??= new LocalConsentService();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
