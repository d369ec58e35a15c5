using System.Collections.Concurrent;

namespace Batik.Engine.Threading;

/// <summary>
/// The main-thread dispatcher: background work (HTTP, file IO, worker threads) posts its completion here,
/// and the frame loop runs everything posted at the start of the next frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Pending = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues an action for the next frame of the loop. Safe from any thread.</summary>
    public static void Post(Action action) => Pending.Enqueue(action);

    /// <summary>Number of actions waiting for the next frame.</summary>
    public static int PendingCount => Pending.Count;

    /// <summary>Marks the calling thread as the one that runs the frame loop.</summary>
    public static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was posted before this call; actions posted while draining wait for the next frame.</summary>
    public static int Drain()
    {
        int count = Pending.Count, ran = 0;
        while (ran < count && Pending.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { Log.Exception("[MainThread]", e); }
        }
        return ran;
    }

    /// <summary>Drops everything still queued (a new host starting in the same process).</summary>
    public static void Reset()
    {
        while (Pending.TryDequeue(out _)) { }
        BindToCurrentThread();
    }
}
