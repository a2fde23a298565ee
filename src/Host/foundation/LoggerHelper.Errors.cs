using QuartzHaven.Engine;

namespace QuartzHaven;

public sealed partial class LoggerHelper
{
    private readonly ErrorQueue errorMsgQueue = ErrorQueue.Current;
    private int frameCount;

    /// <summary>The scripts' error handler; when none is set, errors go to the remote log.</summary>
    public Action<string>? mOnShowLoggerError;

    /// <summary>"Wifi", "Cellular" or "NoNet", or the failure's text when the query fails.</summary>
    public string CurNetState { get; set; } = "";

    public void LogToCustomer(string s, params object[] p) => errorMsgQueue.Enqueue(Logger.Format(s, p));

    public void RegisterCustomerLoggerError(Action<string>? handler) => mOnShowLoggerError = handler;

    public void LogToMainThread(string msg)
    {
    }

    private void InitErrors()
    {
        Log.MessageReceived += OnEngineLog;
        CurNetState = GameUtility.GetNetworkReachabilityState();
    }

    private void DisposeErrors() => Log.MessageReceived -= OnEngineLog;

    private static void OnEngineLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Assert or LogKind.Exception)
            Forward(message + " \n" + stackTrace);
    }

    private void RefreshNetState()
    {
        if (++frameCount < 30)
            return;
        frameCount = 0;
        CurNetState = GameUtility.GetNetworkReachabilityState();
    }

    private void PumpOneError()
    {
        if (!errorMsgQueue.TryDequeue(out var message) || string.IsNullOrEmpty(message))
            return;
        try
        {
            if (mOnShowLoggerError != null)
                mOnShowLoggerError(message);
            else
                LogToSplunk("5000", "3", "", ",bug=[" + message + "\n]", false);
        }
        catch (Exception e)
        {
            // The message is lost, as a handler that fails loses only its own; the next frame goes on.
            Runtime.Current.LogSink.Write(LogKind.Error, "error handler failed: " + e.Message);
        }
    }
}
