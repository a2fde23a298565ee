using System.Collections.Concurrent;
using System.Diagnostics;

namespace QuartzHaven.Engine.Tests;

/// <summary>Work that a worker asks for runs after every ask, however the asks and the runs interleave.</summary>
public sealed class MainThreadWorkTests
{
    [Fact]
    public void An_item_queued_before_an_ask_is_always_handed_over()
    {
        // The moment that matters lasts nanoseconds, so several pairs of threads try it for a few seconds.
        var pairs = Enumerable.Range(0, Math.Clamp(Environment.ProcessorCount / 2, 1, 4))
            .Select(_ => Task.Factory.StartNew(() => Rounds(TimeSpan.FromSeconds(3)), TaskCreationOptions.LongRunning))
            .ToArray();
        var left = pairs.Select(p => p.GetAwaiter().GetResult()).Where(r => r >= 0).ToList();
        Assert.True(left.Count == 0, $"round {string.Join(", ", left)} left an item in the queue after its ask");
    }

    /// <summary>Two items a round, each with its ask, to a main thread of its own; the first round that leaves one behind, or -1.</summary>
    private static long Rounds(TimeSpan duration)
    {
        var queue = new MainThreadQueue();
        var items = new ConcurrentQueue<long>();
        var taken = 0L;
        var work = new MainThreadWork(() =>
        {
            while (items.TryDequeue(out _))
                Interlocked.Increment(ref taken);
        });
        // The main thread sleeps until a frame is due, as a window's loop does; each ask makes one due. The second
        // ask of a round often lands just as the run for the first one begins, the moment a lost ask would leave
        // the second item behind with nobody coming for it.
        using var due = new SemaphoreSlim(0);
        var stopped = false;
        var main = new Thread(() =>
        {
            while (!Volatile.Read(ref stopped))
            {
                due.Wait();
                queue.Drain();
            }
        });
        main.Start();
        var clock = Stopwatch.StartNew();
        try
        {
            for (var round = 0L; clock.Elapsed < duration; round++)
            {
                var expected = Interlocked.Read(ref taken) + 2;
                items.Enqueue(round);
                work.Ask(queue);
                due.Release();
                items.Enqueue(round);
                work.Ask(queue);
                due.Release();
                if (!SpinWait.SpinUntil(() => Interlocked.Read(ref taken) == expected, TimeSpan.FromSeconds(5)))
                    return round;
            }
            return -1;
        }
        finally
        {
            Volatile.Write(ref stopped, true);
            due.Release();
            main.Join();
        }
    }
}
