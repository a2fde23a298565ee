using System.Collections;
using System.Net;
using System.Text;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>The result of a script HTTP call: 0 with the body, 1 with a status name or error text, 2 with a failure.</summary>
public delegate void HttpCallback(int code, string text);

/// <summary>
/// JSON POST and plain GET for the scripts, two ways: the asynchronous client (<c>HPost</c>, <c>HGet</c>) and the
/// frame-polled request of a routine on this component (<c>UPost</c>, <c>UGet</c>). Callbacks run on the main thread.
/// </summary>
public sealed class HttpUtils : MonoSingleton<HttpUtils>
{
    private const string JsonType = "application/json";

    public void HPost(string url, string data, HttpCallback? callback, string? token) =>
        _ = ClientCall(url, data, callback, token);

    public void HGet(string url, HttpCallback? callback, string? token) =>
        _ = ClientCall(url, null, callback, token);

    public void UPost(string url, string data, HttpCallback? callback, string? token) =>
        StartRoutine(EngineCall("POST", url, data, callback, token));

    public void UGet(string url, HttpCallback? callback, string? token) =>
        StartRoutine(EngineCall("GET", url, null, callback, token));

    private static async Task ClientCall(string url, string? data, HttpCallback? callback, string? token)
    {
        var main = Runtime.Current.MainThread;
        var transport = HttpTransport.Current;
        using var client = transport.NewClient();
        try
        {
            // The token is the whole header value, scheme word included if the caller wants one.
            if (!string.IsNullOrEmpty(token))
                client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", token);
            using var response = data != null
                ? await client.PostAsync(url, new StringContent(data, Encoding.UTF8, JsonType)).ConfigureAwait(false)
                : await client.GetAsync(url).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                Reply(main, callback, 0, body);
            }
            else
            {
                Reply(main, callback, 1, StatusName(response.StatusCode));
            }
        }
        catch (Exception e) when (HttpTransport.IsTransferFailure(e))
        {
            // The client's own time-out is a failed connection to the caller, not a fault of the host.
            Reply(main, callback, 2, transport.FailureText(e, url, client.Timeout));
        }
        catch (Exception e)
        {
            main.Post(() => Log.Exception(e));
        }
    }

    private static IEnumerator EngineCall(string method, string url, string? data, HttpCallback? callback, string? token)
    {
        // An address that does not parse fails here, before any request exists; the routine logs it.
        var address = new Uri(url, UriKind.Absolute);
        using var request = new Engine.WebRequest(address.AbsoluteUri, method, new BufferDownloadHandler(),
            data != null ? new RawUploadHandler(Encoding.UTF8.GetBytes(data)) : null);
        if (!string.IsNullOrEmpty(token))
            request.SetRequestHeader("Authorization", token);
        if (data != null)
            request.SetRequestHeader("Content-Type", JsonType);
        request.SendWebRequest();
        while (!request.isDone)
            yield return null;
        // A 200 whose body broke off or would not decode did not complete: it is a failure, not a short success.
        if (request.result == WebRequestResult.Success)
            callback?.Invoke(0, request.downloadHandler?.text ?? "");
        else
            callback?.Invoke(1, request.error ?? "");
    }

    private static void Reply(MainThreadQueue main, HttpCallback? callback, int code, string text)
    {
        if (callback != null)
            main.Post(() => callback(code, text));
    }

    /// <summary>The status code's name, such as "NotFound"; a code without a name gives its number.</summary>
    private static string StatusName(HttpStatusCode code) => code.ToString();
}
