using Crumple.Engine.Diagnostics;

namespace Crumple.Engine.Hosting;

/// <summary>
/// Work handed to the main loop from anywhere (another thread, or a callback that must not run inside its caller):
/// each posted action runs once, in posting order, at the start of the next frame, after input is read and before
/// any Start or Update. A throwing action is logged and the rest still run.
/// </summary>
public static class MainLoop
{
    private static readonly object Gate = new();
    private static List<Action> pending = new();
    private static List<Action> running = new();
    private static int mainThreadId = -1;

    /// <summary>True on the thread that runs the loop (and before any loop has run a frame).</summary>
    public static bool IsMainThread => mainThreadId < 0 || Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Actions waiting for the next frame.</summary>
    public static int PendingCount
    {
        get
        {
            lock (Gate) return pending.Count;
        }
    }

    /// <summary>Queues <paramref name="action"/> to run on the main loop at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate) pending.Add(action);
    }

    /// <summary>Runs what was posted before this call; actions posted while they run wait for the next frame.</summary>
    internal static void RunPending()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        lock (Gate)
        {
            if (pending.Count == 0) return;
            (pending, running) = (running, pending);
        }
        for (int i = 0; i < running.Count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception e)
            {
                Log.Error("Posted main-loop work failed", e);
            }
        }
        running.Clear();
    }

    internal static void Reset()
    {
        lock (Gate) pending.Clear();
        running.Clear();
        mainThreadId = -1;
    }
}
