namespace QuartzHaven.Engine;

/// <summary>How a web request ended. Scripts compare <c>result</c> against these names.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer: the address could not be reached, the time ran out, the body broke off or it was aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,

    /// <summary>The answer arrived but its download handler could not take it (a bad picture, a refused chunk).</summary>
    DataProcessingError,
}
