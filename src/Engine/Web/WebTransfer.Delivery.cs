/*
 * Carries a response body from the network to the listener. ReadBodyAsync reads on pool threads
 * and either collects the body or queues pooled chunks, and Drain empties that queue on the main
 * thread. A semaphore slot is taken before each chunk is queued and released when it is dequeued,
 * which holds back the reader while the main thread lags. Whoever holds a chunk last, normally
 * Drain, returns it to the pool.
 */
using System.Buffers;

namespace QuartzHaven.Engine;

/// <summary>Reading the body and handing events over to the main thread.</summary>
internal sealed partial class WebTransfer
{
    private async Task<byte[]?> ReadBodyAsync(Stream stream, long? announced)
    {
        var token = limit!.Token;
        var kept = CollectBody ? new MemoryStream() : null;
        // An announced length over the limit fails before anything is read; an unknown length
        // passes here and is caught by the running check below.
        if (kept != null && announced > MaxKeptBytes)
            throw new BodyTooLongException(MemoryBodyLimit.Exceeded(Url, MaxKeptBytes));
        var size = Math.Max(1, ChunkSize);
        var buffer = TakeChunk();
        var filled = 0;
        while (true)
        {
            // Rearmed before each read, so the limit covers one silent stretch and not the whole
            // body.
            Arm(NoDataTimeout, NoDataTimeout > TimeSpan.Zero);
            // A pooled array may be longer than a chunk; the listener is promised chunks of the size asked for.
            var n = await stream.ReadAsync(buffer.AsMemory(filled, size - filled), token).ConfigureAwait(false);
            if (n == 0)
                break;
            Interlocked.Add(ref received, n);
            if (kept != null)
            {
                if (kept.Length + n > MaxKeptBytes)
                    throw new BodyTooLongException(MemoryBodyLimit.Exceeded(Url, MaxKeptBytes));
                kept.Write(buffer, 0, n);
                PostProgress();
                continue;
            }
            filled += n;
            // With a size of 65536, reads of 40000 and 25536 bytes make one chunk when FillChunks
            // is set, and two when it is not.
            if (FillChunks && filled < size)
                continue;
            await HandOverAsync(buffer, filled, token).ConfigureAwait(false);
            buffer = TakeChunk();
            filled = 0;
        }
        Arm(TimeSpan.Zero, false);
        // Only FillChunks can leave a partly filled last chunk here.
        if (filled > 0)
            await HandOverAsync(buffer, filled, token).ConfigureAwait(false);
        else
            ReturnChunk(buffer);
        return kept?.ToArray();
    }

    /// <summary>A body kept in memory outgrew its limit; the message names the address already.</summary>
    private sealed class BodyTooLongException(string message) : IOException(message);

    private async Task HandOverAsync(byte[] buffer, int length, CancellationToken token)
    {
        // Waiting for room in the queue is our own pause, not the server's silence.
        Arm(TimeSpan.Zero, false);
        await queueSlots!.WaitAsync(token).ConfigureAwait(false);
        Enqueue(new TransferEvent(EventKind.Chunk, buffer, length));
    }

    private byte[] TakeChunk() => ArrayPool<byte>.Shared.Rent(Math.Max(1, ChunkSize));

    private static void ReturnChunk(byte[] buffer) => ArrayPool<byte>.Shared.Return(buffer);

    private void Arm(TimeSpan after, bool enabled) => TryArm(enabled ? after : System.Threading.Timeout.InfiniteTimeSpan);

    private void TryArm(TimeSpan after)
    {
        try
        {
            limit?.CancelAfter(after);
        }
        catch (ObjectDisposedException)
        {
            // The engine was torn down under the transfer; the read that follows ends it.
        }
    }

    private void PostProgress()
    {
        // At most one progress event is queued at a time, however many reads happen before the
        // main thread drains.
        if (Interlocked.Exchange(ref progressPosted, 1) == 0)
            Enqueue(new TransferEvent(EventKind.Progress));
    }

    private void Enqueue(in TransferEvent e)
    {
        events.Enqueue(e);
        drain.Ask(runtime!.MainThread);
    }

    /// <summary>Main thread: hands every queued event to the listener.</summary>
    private void Drain()
    {
        while (events.TryDequeue(out var e))
        {
            if (e.Kind == EventKind.Chunk)
                queueSlots!.Release();
            // Late chunks still go back to the pool. After a refusal the End event passes, so the
            // listener learns the outcome.
            if (ended || (refused && e.Kind != EventKind.End))
            {
                if (e.Kind == EventKind.Chunk)
                    ReturnChunk(e.Buffer!);
                continue;
            }
            switch (e.Kind)
            {
                case EventKind.Started:
                    listener!.OnStarted();
                    break;
                case EventKind.Head:
                    expected = e.Head!.ContentLength ?? -1;
                    listener!.OnHead(e.Head);
                    break;
                case EventKind.Progress:
                    // Cleared before the count is read, so bytes arriving later queue a new event.
                    Interlocked.Exchange(ref progressPosted, 0);
                    listener!.OnProgress(Received, expected);
                    break;
                case EventKind.Chunk:
                    DeliverChunk(e.Buffer!, e.Length);
                    break;
                case EventKind.End:
                    // Set first, so an Abort called from within OnEnd does not report a second
                    // end.
                    ended = true;
                    listener!.OnEnd(e.Outcome, e.Error, e.Buffer);
                    break;
            }
        }
    }

    private void DeliverChunk(byte[] buffer, int length)
    {
        ChunkReply reply;
        try
        {
            reply = listener!.OnChunk(buffer, length);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            reply = ChunkReply.Stop;
        }
        if (reply != ChunkReply.KeepBuffer)
            ReturnChunk(buffer);
        if (reply == ChunkReply.Stop)
        {
            // Must precede the cancel: Classify on the pool thread reads this flag to report
            // Refused and not a timeout.
            refused = true;
            abort.Cancel();
        }
    }
}
