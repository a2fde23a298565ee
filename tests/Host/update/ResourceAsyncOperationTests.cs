using System.Collections;
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

public sealed class ResourceAsyncOperationTests
{
    private sealed class Countdown(int frames) : ResourceAsyncOperation
    {
        public int Updates { get; private set; }

        public override void Update() => Updates++;

        public override bool IsDone() => Updates >= frames;

        public override float Progress() => Math.Min(1f, (float)Updates / frames);
    }

    private static IEnumerator WaitOn(ResourceAsyncOperation operation, List<int> resumedAt)
    {
        yield return operation;
        resumedAt.Add(Time.FrameCount);
    }

    [Fact]
    public void A_waiting_routine_resumes_in_the_frame_the_owner_finishes_it_and_waiting_never_advances_it()
    {
        using var host = new HostEngine();
        var slow = new Countdown(3);
        var done = new Countdown(0);
        var resumed = new List<int>();
        var resumedDone = new List<int>();
        var finishedAt = -1;
        // The owner's update runs before the routines of the same frame, as the update queue's does.
        host.Runtime.AddSystem(FramePhase.Input, () =>
        {
            slow.Update();
            if (slow.IsDone() && finishedAt < 0)
                finishedAt = Time.FrameCount;
        });
        host.Runtime.Routines.Start(WaitOn(slow, resumed));
        host.Runtime.Routines.Start(WaitOn(done, resumedDone));

        Assert.Equal([Time.FrameCount], resumedDone);
        host.Frames(5);
        Assert.Equal([finishedAt], resumed);
        Assert.Equal(5, slow.Updates);
        Assert.False(slow.MoveNext());
        Assert.True(slow.isDone);
        Assert.Equal((1f, 0f), (slow.progress, slow.downloadSpeed));
    }
}
