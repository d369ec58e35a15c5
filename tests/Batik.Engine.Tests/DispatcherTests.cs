/*
 * Checks MainThread.Post: posted work waits in a queue and is run by the main thread during
 * Host.Step. The tests record the order, thread and frame number of each action and compare them
 * with the frame being stepped.
 */
using Batik.Engine.Threading;

namespace Batik.Engine.Tests;

public class DispatcherTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThreadInTheNextFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Order, int Thread, long Frame)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The queued actions run after the loop has ended, so without this copy each would
                // record the final value of i, which is 3.
                int n = i;
                MainThread.Post(() => ran.Add((n, Environment.CurrentManagedThreadId, Time.FrameCount)));
            }
        });
        worker.Start();
        // Once the worker has ended, all three posts are queued; the list is still empty, so
        // posting alone runs nothing.
        worker.Join();
        Assert.Empty(ran);

        long frameBefore = Time.FrameCount;
        _t.Host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, ran.Select(r => r.Order));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.All(ran, r => Assert.Equal(frameBefore + 1, r.Frame));
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheFollowingFrameAndAFailureDoesNotStopTheRest()
    {
        var frames = new List<long>();
        // The failing action goes first, so the next one running in the same frame shows that the
        // queue carries on.
        MainThread.Post(() => throw new InvalidOperationException("bad completion"));
        MainThread.Post(() => { frames.Add(Time.FrameCount); MainThread.Post(() => frames.Add(Time.FrameCount)); });
        _t.Host.Step();
        // The inner post happened during this frame's drain and must not have run yet.
        Assert.Single(frames);
        _t.Host.Step();
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.True(_t.Host.LogContains("bad completion"));
    }
}
