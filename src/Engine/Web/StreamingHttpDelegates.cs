namespace QuartzHaven.Engine;

/// <summary>The request reached a final state; <paramref name="response"/> is null when no answer arrived.</summary>
public delegate void OnRequestFinishedDelegate(StreamingHttpRequest request, StreamingHttpResponse? response);

/// <summary>The status line and headers arrived.</summary>
public delegate void OnHeadersReceivedDelegate(StreamingHttpRequest request, StreamingHttpResponse response);

/// <summary>
/// One fragment of a streamed body. Return true when done with <paramref name="fragment"/>, so the client may
/// fill it again; return false to keep it, and the client takes a fresh buffer for the next fragment.
/// </summary>
public delegate bool OnStreamingDataDelegate(StreamingHttpRequest request, StreamingHttpResponse response, byte[] fragment, int length);

/// <summary>Bytes received so far of <paramref name="length"/> (-1 while unknown).</summary>
public delegate void OnDownloadProgressDelegate(StreamingHttpRequest request, long downloaded, long length);
