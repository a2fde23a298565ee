using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's consent SDK. The device counts as being in the EEA unless the setting
/// "sandbox_consent_region" is "other" or a debug geography says otherwise, so consent starts out required.
/// The answer is kept in "sandbox_consent_status". The forms are sandbox sheets. Failures:
/// "sandbox_consent_fail" (the update) and "sandbox_consent_form_fail" (the forms). Answers come from a worker thread.
/// </summary>
public sealed class DesktopConsentService : IConsentService
{
    public const string StatusSetting = "sandbox_consent_status";
    public const string RegionSetting = "sandbox_consent_region";

    private volatile bool inEea = true;

    public bool CanRequestAds => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public ConsentStatus ConsentStatus => (ConsentStatus)Settings.GetInt(StatusSetting, 0);

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus =>
        ConsentStatus == ConsentStatus.Unknown ? PrivacyOptionsRequirementStatus.Unknown
        : inEea ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<string?> onUpdated)
    {
        if (Sandbox.Fails("consent"))
        {
            Sandbox.AnswerFromWorker(() => onUpdated(Sandbox.FailureText("consent")));
            return;
        }
        inEea = request.DebugSettings is { Geography: 1 or 2 } debug
            ? debug.Geography == 1
            : Settings.GetString(RegionSetting, "eea") != "other";
        var status = ConsentStatus;
        if (!inEea)
            status = ConsentStatus.NotRequired;
        else if (status is ConsentStatus.Unknown or ConsentStatus.NotRequired)
            status = ConsentStatus.Required;
        Settings.SetInt(StatusSetting, (int)status);
        ServiceJournal.Write("consent", "info_update", ("status", status.ToString()), ("under_age", request.TagForUnderAgeOfConsent));
        Sandbox.AnswerFromWorker(() => onUpdated(null));
    }

    public void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed)
    {
        if (ConsentStatus != ConsentStatus.Required)
        {
            Sandbox.AnswerFromWorker(() => onDismissed(null));
            return;
        }
        ShowForm("consent", "Allow the game and its partners to use data for personalised ads?", onDismissed);
    }

    public void ShowPrivacyOptionsForm(Action<string?> onDismissed) =>
        ShowForm("privacy", "Change your choices on how data is used for ads.", onDismissed);

    public void Reset() => Settings.DeleteKey(StatusSetting);

    private static void ShowForm(string kind, string body, Action<string?> onDismissed)
    {
        if (Sandbox.Fails("consent_form"))
        {
            Sandbox.AnswerFromWorker(() => onDismissed(Sandbox.FailureText("consent_form")));
            return;
        }
        SandboxSheet.Show("consent", kind + " form", body, ["Consent", "Do not consent"], choice =>
        {
            // Either answer is a recorded decision; the SDK then serves ads, personalised or not.
            Settings.SetInt(StatusSetting, (int)ConsentStatus.Obtained);
            ServiceJournal.Write("consent", kind + "_form", ("personalised", choice == 0));
            Sandbox.AnswerFromWorker(() => onDismissed(null));
        });
    }
}
