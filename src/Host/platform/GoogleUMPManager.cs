/*
 * Wraps the consent service in calls that answer with a code and a message. GatherUpdate and
 * GatherConsent share Update and differ only in what follows when ads are still not allowed: the
 * first reports code 1, the second goes on to the consent form. Both form calls end in
 * OnFormDismissed. Debug settings are kept here and sent with each later update request, so they
 * must be set before it.
 */
using QuartzHaven;
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace Vorn;

/// <summary>
/// Consent for the scripts: refreshes the consent information, shows the consent form when one is required
/// and the privacy-options form on request. Every result is a code (0 done, 1 no update or no ads, 2 a form
/// failed) and a message, delivered on the main thread.
/// </summary>
public class GoogleUMPManager : MonoSingleton<GoogleUMPManager>
{
    public const string CannotRequestAds = "ConsentInformation can`t request ads";

    private ConsentDebugSettings? debugSettings;

    private static IConsentService Consent => ServiceRegistry.Consent;

    /// <summary>
    /// Derived from the status alone, whereas IsCanRequestAds and Update ask the service's own
    /// flag.
    /// </summary>
    public bool CanRequestAds => Consent.ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public bool IsCanRequestAds() => Consent.CanRequestAds;

    public int GetConsentStatus() => (int)Consent.ConsentStatus;

    public bool GetPrivacyOptionsRequirementStatus() => Consent.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;

    /// <summary>
    /// The ids are copied and a null list becomes an empty one, so later changes to the caller's
    /// list have no effect.
    /// </summary>
    public void SetDebugSettings(List<string> deviceIds, int geography) => debugSettings = new ConsentDebugSettings(geography, [.. deviceIds ?? []]);

    public void GatherUpdate(Action<int, string?>? onComplete, bool tagForUnderAgeOfConsent) =>
        Update(tagForUnderAgeOfConsent, onComplete, () => Deliver(onComplete, 1, CannotRequestAds));

    public void GatherConsent(Action<int, string?>? onComplete, bool tagForUnderAgeOfConsent) =>
        Update(tagForUnderAgeOfConsent, onComplete, () => LoadAndShowConsentForm(onComplete));

    /// <summary>
    /// Code 0 here means the form step ended without an error; whether ads may be requested is not
    /// checked again.
    /// </summary>
    public void LoadAndShowConsentForm(Action<int, string?>? onComplete) =>
        Consent.LoadAndShowConsentFormIfRequired(OnFormDismissed(onComplete));

    public void ShowPrivacyOptionsForm(Action<int, string?>? onComplete)
    {
        Log.Info("Showing privacy options form.");
        Consent.ShowPrivacyOptionsForm(OnFormDismissed(onComplete));
    }

    public void ResetConsentInformation() => Consent.Reset();

    private void Update(bool tag, Action<int, string?>? onComplete, Action whenAdsNotAllowed)
    {
        // Captured before the request, so the callback does not depend on Runtime.Current on
        // whichever thread it arrives.
        var runtime = Runtime.Current;
        var request = new ConsentRequestParameters(tag, debugSettings);
        Consent.RequestConsentInfoUpdate(request, error => MainThread.Run(runtime, () =>
        {
            // An error wins over the ads flag. It shares code 1 with the refusal in GatherUpdate,
            // so only the message tells them apart.
            if (error != null)
                onComplete?.Invoke(1, error);
            else if (Consent.CanRequestAds)
                onComplete?.Invoke(0, null);
            else
                whenAdsNotAllowed();
        }));
    }

    private static Action<string?> OnFormDismissed(Action<int, string?>? onComplete)
    {
        var runtime = Runtime.Current;
        return error => Deliver(runtime, onComplete, error == null ? 0 : 2, error);
    }

    /// <summary>
    /// Reads Runtime.Current when called; its use in GatherUpdate runs inside Update's main-thread
    /// callback.
    /// </summary>
    private static void Deliver(Action<int, string?>? onComplete, int code, string? message) =>
        Deliver(Runtime.Current, onComplete, code, message);

    private static void Deliver(Runtime runtime, Action<int, string?>? onComplete, int code, string? message)
    {
        // With no callback nothing is handed to the main thread.
        if (onComplete != null)
            MainThread.Run(runtime, () => onComplete(code, message));
    }
}
