/*
 * Runs each HTTP request on its own scene object, started through HttpPost or HttpGet, which pack
 * their arguments into an HttpInfo for StartHttp. Send then runs as a routine, builds the request,
 * stores the reply in m_www and polls it until it is done. Meanwhile OnUpdate adds up frame time
 * against the time-out. Complete and OnUpdate are the two ways to end, and both take the callback
 * out of m_info before calling it.
 */
using System.Collections;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// A one-request component on a scene object of its own: it sends, waits frame by frame, calls back once with the
/// finished request or with null after its time-out, and destroys its object either way.
/// </summary>
public sealed class SimpleHttp : Component
{
    public HttpInfo? m_info;
    public HttpReply? m_www;
    /// <summary>
    /// Grows by Time.DeltaTime in OnUpdate, and only while both m_info and m_www are set, so the
    /// time before the transport starts does not count.
    /// </summary>
    public float m_during;

    public static void HttpPost(string url, Dictionary<string, string>? formData, byte[]? byteData, Action<HttpReply?>? callback, float timeOut = 10) =>
        newInstance.StartHttp(new HttpInfo { url = url, type = HTTP_TYPE.POST, formData = formData, byteData = byteData, callbackDel = callback, timeOut = timeOut });

    public static void HttpGet(string url, Dictionary<string, string>? formData, byte[]? byteData, Action<HttpReply?>? callback, float timeOut = 10) =>
        newInstance.StartHttp(new HttpInfo { url = url, type = HTTP_TYPE.GET, formData = formData, byteData = byteData, callbackDel = callback, timeOut = timeOut });

    public static SimpleHttp newInstance
    {
        get
        {
            var node = new SceneObject(nameof(SimpleHttp));
            // Lets a request outlast a scene change, so its callback is still delivered
            // afterwards.
            node.KeepAcrossSceneLoads();
            return node.AddComponent<SimpleHttp>();
        }
    }

    public void StartHttp(HttpInfo? info)
    {
        if (info == null)
            return;
        StartRoutine(Send(info));
    }

    private IEnumerator Send(HttpInfo info)
    {
        m_info = info;
        m_during = 0;
        // As the older engine request did: a POST without a body goes out as a GET; a GET never carries one.
        var hasBody = info.type == HTTP_TYPE.POST && info.byteData is { Length: > 0 };
        var request = new HttpRequestMessage(hasBody ? HttpMethod.Post : HttpMethod.Get, info.url);
        if (hasBody)
            request.Content = new ByteArrayContent(info.byteData!);
        // Despite the name, these pairs become headers and never body fields.
        if (info.formData != null)
        {
            foreach (var (name, value) in info.formData)
            {
                // The request's header collection refuses content headers such as Content-Type,
                // which belong on the content. A request without a body gets an empty content just
                // to carry them.
                if (!request.Headers.TryAddWithoutValidation(name, value))
                    (request.Content ??= new ByteArrayContent([])).Headers.TryAddWithoutValidation(name, value);
            }
        }
        m_www = HttpTransport.Current.Start(request);
        while (!m_www.isDone)
            yield return null;
        Complete();
    }

    private void Complete()
    {
        try
        {
            var callback = m_info?.callbackDel;
            if (m_info != null)
                m_info.callbackDel = null;
            // The reply is disposed right after this call, so the callback must read what it needs
            // before it returns.
            callback?.Invoke(m_www);
            m_info = null;
            m_www?.Dispose();
        }
        catch (Exception e)
        {
            Logger.LogError("http complete callback got exception " + e.Message + "\n" + e.StackTrace);
        }
        finally
        {
            EngineObject.DestroyImmediate(SceneObject);
        }
    }

    protected override void OnUpdate()
    {
        if (m_info == null || m_www == null)
            return;
        m_during += Time.DeltaTime;
        // With timeOut 10 and frames of 0.5, the twentieth counted frame reaches 10 and ends the
        // request. A timeOut of 0 ends it on the first counted frame.
        if (m_during < m_info.timeOut)
            return;
        try
        {
            // Here the reply is disposed before the callback, which gets null and so has no reply
            // to read.
            m_www.Dispose();
            var callback = m_info.callbackDel;
            m_info.callbackDel = null;
            m_info = null;
            callback?.Invoke(null);
        }
        catch (Exception e)
        {
            Logger.LogError("http timeout callback got exception " + e.Message + "\n" + e.StackTrace);
        }
        finally
        {
            EngineObject.DestroyImmediate(SceneObject);
        }
    }
}
