namespace QuartzHaven;

public enum HTTP_TYPE
{
    GET = 0,
    POST = 1,
}

/// <summary>One request of <see cref="SimpleHttp"/>: address, headers, body, time-out and completion.</summary>
public sealed class HttpInfo
{
    public string url = "";
    public HTTP_TYPE type;

    /// <summary>Sent as the request's headers.</summary>
    public Dictionary<string, string>? formData;

    public byte[]? byteData;
    public float timeOut = 10;

    /// <summary>Called with the finished request, or with null on time-out.</summary>
    public Action<HttpReply?>? callbackDel;
}
