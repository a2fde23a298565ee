namespace QuartzHaven.Engine;

/// <summary>Where a streaming HTTP request stands; the last five are final.</summary>
public enum HttpRequestState
{
    Initial,
    Queued,
    Processing,

    /// <summary>A response arrived whole, whatever its status code.</summary>
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,

    /// <summary>The server went silent for longer than the request's <c>Timeout</c>.</summary>
    TimedOut,
}

/// <summary>Request methods in the client's own numbering, which starts with GET = 0 and HEAD = 1.</summary>
public enum HttpMethods
{
    Get,
    Head,
    Post,
    Put,
    Delete,
    Patch,
    Merge,
    Options,
}
