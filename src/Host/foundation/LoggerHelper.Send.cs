/*
 * Posts a remote-log envelope in a coroutine and reports the result to ServerLogger.EngineOutcome
 * together with the attempt number it was started with.
 */
using System.Collections;

namespace QuartzHaven;

public sealed partial class LoggerHelper
{
    /// <summary>Posts a remote-log envelope through the engine's web request.</summary>
    public void SendData(string url, string json_payload) => SendData(url, json_payload, 0);

    internal void SendData(string url, string json_payload, int attempt) =>
        StartRoutine(PostRoutine(url, json_payload, attempt));

    /// <summary>
    /// The attempt number travels with the request so that EngineOutcome can tell a late answer
    /// from the current one. The request is disposed when the routine ends.
    /// </summary>
    private static IEnumerator PostRoutine(string url, string payload, int attempt)
    {
        using var request = RecordPost.Engine(url, payload, Vorn.ServerLogger.GetSendTimeout());
        while (!request.isDone)
            yield return null;
        var connectionError = request.result == Engine.WebRequestResult.ConnectionError;
        // A 200 response counts as delivered even if the result is not Success, but a connection
        // error rules delivery out whatever the code.
        var delivered = !connectionError && (request.result == Engine.WebRequestResult.Success || request.responseCode == 200);
        Vorn.ServerLogger.EngineOutcome(attempt, delivered);
    }
}
