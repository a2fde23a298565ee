namespace QuartzHaven.Services;

/// <summary>Consent statuses as the consent SDK numbers them; 1 and 3 allow ads.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>Whether the privacy-options form must be offered; 2 means required.</summary>
public enum PrivacyOptionsRequirementStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
}

/// <summary>A debug geography and the hashed ids of test devices; geography 1 is the EEA, 2 elsewhere.</summary>
public sealed record ConsentDebugSettings(int Geography, IReadOnlyList<string> TestDeviceHashedIds);

public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent, ConsentDebugSettings? DebugSettings);

/// <summary>
/// The consent SDK. Each callback gets null on success or an error message; callbacks may arrive on any thread.
/// </summary>
public interface IConsentService
{
    void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<string?> onUpdated);

    bool CanRequestAds { get; }

    ConsentStatus ConsentStatus { get; }

    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }

    void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed);

    void ShowPrivacyOptionsForm(Action<string?> onDismissed);

    void Reset();
}
