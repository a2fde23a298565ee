/*
 * Turns the events of a WebTransfer into the state callers poll. The head fills in status and
 * lengths, chunks go to the download handler, and the end is mapped to one result through Finish,
 * which sets isDone.
 */
namespace QuartzHaven.Engine;

/// <summary>What the transport reports, applied on the main thread.</summary>
public sealed partial class WebRequest
{
    void ITransferListener.OnStarted()
    {
    }

    void ITransferListener.OnHead(TransferHead head)
    {
        responseCode = head.Status;
        responseHeaders = head.Headers;
        responseReason = head.Reason;
        // With -1 for an unannounced length, downloadProgress stays 0 until the request is done.
        expectedBytes = head.ContentLength ?? -1;
        uploadedBytes = (ulong)(uploadHandler?.data.Length ?? 0);
        // Upload progress has no steps in between: it jumps from 0 to 1 when the response head
        // arrives.
        uploadProgress = 1;
        if (downloadHandler == null)
            return;
        try
        {
            downloadHandler.AcceptContentLength((ulong)Math.Max(0, head.ContentLength ?? 0));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    ChunkReply ITransferListener.OnChunk(byte[] buffer, int length)
    {
        downloadedBytes += (ulong)length;
        if (downloadHandler == null || disposed)
            return ChunkReply.Continue;
        // Continue lets the transfer return the buffer to the shared pool, so a handler must copy
        // what it wants to keep.
        return downloadHandler.Accept(buffer, length) ? ChunkReply.Continue : ChunkReply.Stop;
    }

    void ITransferListener.OnProgress(long received, long length)
    {
    }

    void ITransferListener.OnEnd(TransferOutcome outcome, Exception? failure, byte[]? body)
    {
        switch (outcome)
        {
            case TransferOutcome.Completed:
                Complete();
                break;
            case TransferOutcome.Aborted:
                Finish(WebRequestResult.ConnectionError, $"Request aborted: {url}");
                break;
            // An error status outranks the handler's refusal: a refused chunk of a 404 answer ends
            // as ProtocolError, one of a 200 answer as DataProcessingError.
            case TransferOutcome.Refused when responseCode >= 400:
                Finish(WebRequestResult.ProtocolError, StatusText());
                break;
            case TransferOutcome.Refused:
                Finish(WebRequestResult.DataProcessingError, downloadHandler?.error ?? $"the download handler refused the data from {url}");
                break;
            default:
                Finish(WebRequestResult.ConnectionError, failure?.Message ?? $"the request to {url} failed");
                break;
        }
    }

    private void Complete()
    {
        if (downloadHandler != null && !disposed)
        {
            try
            {
                // Runs before the status check, so the handler also completes the body of an error
                // answer. If it throws, the result is DataProcessingError even for a 404.
                downloadHandler.Complete();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Finish(WebRequestResult.DataProcessingError, $"{url}: the download handler failed: {e.Message}");
                return;
            }
        }
        if (responseCode >= 400)
            Finish(WebRequestResult.ProtocolError, StatusText());
        else if (downloadHandler?.error is { } problem)
            Finish(WebRequestResult.DataProcessingError, problem);
        else
            Finish(WebRequestResult.Success, null);
    }

    /// <summary>
    /// TrimEnd drops the space left by an empty reason: 404 without one gives "HTTP/1.1 404 (url)".
    /// </summary>
    private string StatusText() => $"HTTP/1.1 {responseCode} {responseReason}".TrimEnd() + $" ({url})";
}
