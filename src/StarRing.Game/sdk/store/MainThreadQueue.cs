using StarRing.Engine.Platform;
using StarRing.Frame;

namespace StarRing.Sdk.Store;

/// <summary>
/// The game thread's synchronisation context while the store is in use. Whatever the store's answers resume
/// (awaits on its tasks, and the errors that an <c>async void</c> handler lets escape) is posted here and run by
/// <see cref="StoreLoop"/> inside the frame, so game code only ever runs on the main thread. An error that nobody
/// caught ends up in the log as an error instead of tearing the process down from the thread pool, which is where
/// .NET sends it when no context is installed.
/// </summary>
internal sealed class MainThreadQueue : SynchronizationContext
{
    private static MainThreadQueue? s_installed;
    private static SynchronizationContext? s_previous;

    private readonly Queue<(SendOrPostCallback Callback, object? State)> _posted = new();

    /// <summary>Makes the queue the calling thread's context, once per game; that thread is the game's.</summary>
    public static void Install()
    {
        if (s_installed != null && Current == s_installed)
        {
            return;
        }
        s_previous = Current;
        s_installed = new MainThreadQueue();
        SetSynchronizationContext(s_installed);
    }

    /// <summary>Runs what was posted before this call; what those callbacks post in turn waits for the next frame.</summary>
    public static void Drain()
    {
        var queue = s_installed;
        if (queue == null)
        {
            return;
        }
        int count;
        lock (queue._posted)
        {
            count = queue._posted.Count;
        }
        for (var i = 0; i < count; i++)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (queue._posted)
            {
                item = queue._posted.Dequeue();
            }
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Error($"Unhandled error: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_posted)
        {
            _posted.Enqueue((d, state));
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    // A fresh game forgets what the last one left queued, and gives the thread back its earlier context.
    internal static void Reset()
    {
        if (s_installed != null && Current == s_installed)
        {
            SetSynchronizationContext(s_previous);
        }
        s_installed = null;
        s_previous = null;
    }
}
