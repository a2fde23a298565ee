/*
 * Fetches one URL through an engine web request that runs by itself once sent, so Update is empty
 * and completion is read straight from the request. Create fills in the fields and sends at once;
 * Start chooses the kind of request from assetType, and the result properties read through
 * whichever request is current. After Dispose there is no request, so bytes, text and error are
 * null, byteSize is 0 and IsDone is false.
 */
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// A file fetched with the engine web request under a time-out: into memory, or decoded into an audio clip or a
/// texture when that is the wanted type.
/// </summary>
public sealed class ResourceUnityWebRequester : ResourceAsyncOperation
{
    private static readonly SequenceCounter sequence = new();

    private ResourceUnityWebRequester()
    {
    }

    public WebRequest? request { get; private set; }

    public int Sequence { get; private set; }

    public bool noCache { get; private set; }

    public string fileName { get; private set; } = "";

    public string url { get; private set; } = "";

    public Type? assetType { get; set; }

    /// <summary>Seconds the whole request may take.</summary>
    public int timeout { get; private set; } = 20;

    public byte[]? bytes => request?.downloadHandler?.data;

    public int byteSize => bytes?.Length ?? 0;

    public string? text => request?.downloadHandler?.text;

    /// <summary>
    /// Null when there is no request or when it succeeded without error text. A request still
    /// running already gives an "InProgress" text, so a non-null value says nothing about failure
    /// until IsDone is true.
    /// </summary>
    public string? error
    {
        get
        {
            if (request == null)
                return null;
            var code = request.responseCode;
            var text = request.error;
            switch (request.result)
            {
                case WebRequestResult.InProgress:
                    return Describe("InProgress", code, text);
                case WebRequestResult.Success:
                    return string.IsNullOrEmpty(text) ? null : Describe("Success", code, text);
                case WebRequestResult.ConnectionError:
                    return Describe("ConnectionError", code, text);
                case WebRequestResult.ProtocolError:
                    var protocol = Describe("ProtocolError", code, text);
                    // Logged on every read of the property, so a caller that needs the text twice
                    // should keep it.
                    Log.Warning(protocol);
                    return protocol;
                default:
                    return Describe("DataProcessingError", code, text);
            }
        }
    }

    public static ResourceUnityWebRequester Create(string name, string url, bool noCache, Type? assetType, int timeout)
    {
        var requester = new ResourceUnityWebRequester
        {
            Sequence = sequence.TakeThenAdvance(),
            fileName = name,
            url = url,
            noCache = noCache,
            assetType = assetType,
            timeout = timeout,
        };
        requester.Start();
        return requester;
    }

    public void Init()
    {
        request = null;
        Start();
    }

    public void Start()
    {
        // The match is on the exact type; null or any other type falls through to a plain
        // download, read through bytes or text. assetType can be set from outside, and a change
        // takes effect at the next Start.
        var next = assetType == typeof(AudioClip) ? WebRequest.GetAudioClip(url, AudioFileType.Wav)
            : assetType == typeof(Texture2D) ? WebRequest.GetTexture(url)
            : WebRequest.Get(url);
        next.timeout = timeout;
        request = next;
        next.SendWebRequest();
    }

    public override bool IsDone() => request is { isDone: true };

    /// <summary>
    /// Jumps from 0 to 1 at completion, with no partial values.
    /// </summary>
    public override float Progress() => IsDone() ? 1 : 0;

    public bool Success() => request is { result: WebRequestResult.Success, isDone: true };

    public override void Update()
    {
    }

    public override void Dispose()
    {
        request?.Dispose();
        request = null;
    }

    /// <summary>
    /// A 404 with error "Not Found" under the kind "ProtocolError" reads "ProtocolError. Status
    /// Code: 404 Error: Not Found".
    /// </summary>
    private static string Describe(string kind, long code, string? text) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}. Status Code: {1} Error: {2}", kind, code, text);
}
