/*
 * Sends log records one at a time over two paths, the engine's web request and the streaming
 * client. Each send takes a new attempt number and sets a delayed call that acts as its timeout.
 * Whichever comes first, answer or timeout, moves the number on or starts the next send, so
 * answers carrying an older number are ignored. The engine path gives a record up after
 * maxSendCount sends, while the streaming path keeps resending it.
 */
using QuartzHaven;

namespace Vorn;

public static partial class ServerLogger
{
    private static void SendNextEngine()
    {
        if (!TakeNext())
            return;
        var s = S;
        s.isSending = true;
        s.sendCount++;
        var attempt = ++s.attempt;
        var envelope = Envelope(s.currentMsg).ToJsonString(RecordJson.Options);
        var logger = LoggerHelper.Instance;
        logger.SendData(ServerUrl, envelope, attempt);
        // If no outcome arrives within 10 seconds the attempt counts as failed. DelayInvokeFunc
        // keeps one pending call, so this also cancels the timer of the previous attempt.
        logger.DelayInvokeFunc(10, SendFailCallback);
    }

    /// <summary>The engine path's outcome for attempt <paramref name="attempt"/>; a late answer to an ended attempt is ignored.</summary>
    internal static void EngineOutcome(int attempt, bool delivered)
    {
        if (attempt != S.attempt || !S.isSending)
            return;
        if (delivered)
            SendSuccessCallback();
        else
            SendFailCallback();
    }

    public static void SendSuccessCallback()
    {
        // Moving the number on ends the attempt, so a second answer to it no longer matches in
        // EngineOutcome.
        S.attempt++;
        Delivered();
        SendNextEngine();
    }

    public static void SendFailCallback()
    {
        var s = S;
        s.attempt++;
        s.isSending = false;
        // At the limit the record is dropped by clearing currentMsg; below it, currentMsg stays in
        // place for another try.
        if (s.sendCount >= s.maxSendCount)
        {
            s.currentMsg = "";
            s.sendCount = 0;
        }
        SendNextEngine();
    }

    private static void SendNextStreaming()
    {
        if (!TakeNext())
            return;
        var s = S;
        s.isSending = true;
        s.sendCount++;
        var attempt = ++s.attempt;
        var logger = LoggerHelper.Instance;
        // Set before the post, so an exception caught below still leads to a resend after 10
        // seconds.
        logger.DelayInvokeFunc(10, BestHttpResend);
        try
        {
            var envelope = Envelope(s.currentMsg).ToJsonString(RecordJson.Options);
            RecordPost.Streaming(ServerUrl, envelope, (code, text) => StreamingOutcome(attempt, code, text));
        }
        catch (Exception e)
        {
            QuartzHaven.Engine.Log.Warning(e.ToString());
        }
    }

    private static void StreamingOutcome(int attempt, int code, string text)
    {
        var s = S;
        if (attempt != s.attempt)
            return;
        s.lastStatus = text;
        if (code == 200)
        {
            Delivered();
            SendNextStreaming();
        }
        else
        {
            // Replaces the pending 10-second timer, so a known failure is retried after one
            // second.
            LoggerHelper.Instance.DelayInvokeFunc(1, BestHttpResend);
        }
    }

    /// <summary>The streaming path never drops a record: it sends the current one again.</summary>
    public static void BestHttpResend()
    {
        var s = S;
        if (s.lastStatus == "Unknown")
            s.lastStatus = "BestHttpResend";
        s.attempt++;
        s.isSending = false;
        SendNextStreaming();
    }
}
