/*
 * Turns transport events into the request's state, counters and user callbacks. The head creates
 * the Response that chunks are later delivered with, and the end event maps the outcome to a final
 * state and passes it to End, which runs the finish callback. Exceptions from user callbacks are
 * logged here, so they don't reach the transport.
 */
namespace QuartzHaven.Engine;

public sealed partial class StreamingHttpRequest
{
    /// <summary>Applies the transport's events to the request, on the main thread.</summary>
    private sealed class Listener(StreamingHttpRequest request) : ITransferListener
    {
        public void OnStarted() => request.State = HttpRequestState.Processing;

        public void OnHead(TransferHead head)
        {
            request.Response = new StreamingHttpResponse(head, request.UseStreaming);
            request.DownloadLength = head.ContentLength ?? -1;
            try
            {
                request.OnHeadersReceived?.Invoke(request, request.Response);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        public ChunkReply OnChunk(byte[] buffer, int length)
        {
            // Adds up fragment lengths, so two of 4096 give 8192; OnProgress instead overwrites
            // with a running total.
            request.Downloaded += length;
            // Stays true without a streaming callback or when it throws; only a returned false
            // leaves the buffer with the receiver.
            var reuse = true;
            try
            {
                if (request.OnStreamingData is { } receive)
                    reuse = receive(request, request.Response!, buffer, length);
                request.OnDownloadProgress?.Invoke(request, request.Downloaded, request.DownloadLength);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            return reuse ? ChunkReply.Continue : ChunkReply.KeepBuffer;
        }

        public void OnProgress(long received, long length)
        {
            request.Downloaded = received;
            request.DownloadLength = length;
            try
            {
                request.OnDownloadProgress?.Invoke(request, received, length);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        public void OnEnd(TransferOutcome outcome, Exception? error, byte[]? body)
        {
            // Must precede End, whose callback may read Data. Response is still null if no headers
            // arrived.
            if (body != null && request.Response != null)
                request.Response.Data = body;
            var state = outcome switch
            {
                TransferOutcome.Completed => HttpRequestState.Finished,
                TransferOutcome.Aborted => HttpRequestState.Aborted,
                TransferOutcome.ConnectTimedOut => HttpRequestState.ConnectionTimedOut,
                TransferOutcome.TimedOut => HttpRequestState.TimedOut,
                _ => HttpRequestState.Error,
            };
            request.End(state, error);
        }
    }
}
