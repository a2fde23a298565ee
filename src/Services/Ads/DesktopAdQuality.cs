namespace QuartzHaven.Services;

/// <summary>
/// The desktop's ad-quality add-on: it answers from a worker thread, with success unless
/// "sandbox_ad_quality_fail" is set. It starts only once, as the real one does.
/// </summary>
public sealed class DesktopAdQuality : IAdQuality
{
    private bool started;

    public void Initialize(string appKey, AdQualityConfig config)
    {
        var callback = config.Callback;
        if (started)
        {
            Sandbox.AnswerFromWorker(() => callback?.adQualitySdkInitFailed(AdQualityInitError.AlreadyInitialized, "already initialized"));
            return;
        }
        if (string.IsNullOrEmpty(appKey))
        {
            Sandbox.AnswerFromWorker(() => callback?.adQualitySdkInitFailed(AdQualityInitError.IllegalAppKey, "no app key"));
            return;
        }
        if (Sandbox.Fails("ad_quality"))
        {
            var text = Sandbox.FailureText("ad_quality");
            Sandbox.AnswerFromWorker(() => callback?.adQualitySdkInitFailed(AdQualityInitError.ExceptionOnInit, text));
            return;
        }
        started = true;
        ServiceJournal.Write("ad_quality", "init", ("test_mode", config.TestMode));
        Sandbox.AnswerFromWorker(() => callback?.adQualitySdkInitSuccess());
    }
}
