namespace QuartzHaven.Engine;

/// <summary>The running send of a web request; a routine can yield it and resumes once the request is done.</summary>
public sealed class WebRequestOperation : IWaitable
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    public float progress => webRequest.downloadProgress;

    bool IWaitable.IsDone => webRequest.isDone;
}
