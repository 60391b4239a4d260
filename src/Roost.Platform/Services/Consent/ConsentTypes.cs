namespace Roost.Platform.Services.Consent;

/// <summary>Where the player stands on consent, as the consent service last heard it.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>Whether the game must offer an entry point to the privacy-options form.</summary>
public enum PrivacyOptionsRequirementStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
}

/// <summary>What the game tells the consent service when it asks for the consent information.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The player is under the age of consent: no consent form is offered to them.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>An error reported by the consent service; <see cref="Message"/> is readable text.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    public const int Internal = 1;
    public const int Network = 2;
    public const int InvalidOperation = 3;

    public override string ToString() => Message;
}

/// <summary>The player's answer, purpose by purpose.</summary>
public sealed record ConsentChoices(bool PersonalisedAds, bool AdMeasurement, bool Analytics)
{
    public static ConsentChoices AcceptAll { get; } = new(true, true, true);
    public static ConsentChoices DeclineAll { get; } = new(false, false, false);
}

/// <summary>
/// Draws the consent forms. The consent service knows what to ask and keeps the answers; the game draws
/// the dialogs in its own look. Each call must answer exactly once, on the main thread.
/// </summary>
public interface IConsentFormPresenter
{
    /// <summary>The first-run form: answer the player's choices, or null when the form went away unanswered.</summary>
    void ShowConsentForm(ConsentChoices suggested, Action<ConsentChoices?> onAnswer);

    /// <summary>The privacy-options form: answer the new choices, or null when the player closed it without saving.</summary>
    void ShowPrivacyOptionsForm(ConsentChoices current, Action<ConsentChoices?> onClosed);
}
