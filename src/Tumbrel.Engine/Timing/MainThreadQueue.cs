using System.Collections.Concurrent;

namespace Tumbrel.Engine;

/// <summary>Somewhere a worker thread can hand work to the thread that owns the game's state.</summary>
public interface IMainThread
{
    /// <summary>Queues <paramref name="work"/>; it runs later on the owning thread, never inside this call. Safe from any thread.</summary>
    void Post(Action work);
}

/// <summary>
/// Work handed to the main loop from other threads (network completions, listener events). The world drains
/// it once per frame, right after the pointer events. A drain runs only what was queued before it began, so
/// work posted by queued work waits for the next frame and a callback never runs inside its poster's call.
/// </summary>
public sealed class MainThreadQueue : IMainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Number of work items waiting.</summary>
    public int Count => _queue.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>
    /// Runs the work queued so far, in order. An exception goes to <paramref name="onError"/> and the drain
    /// carries on; with no handler it is rethrown and the rest stays queued for the next drain.
    /// </summary>
    /// <returns>How many items ran.</returns>
    public int Drain(Action<Exception>? onError = null)
    {
        // Most frames nothing was posted: asking whether the queue is empty is cheaper than counting it.
        if (_queue.IsEmpty)
        {
            return 0;
        }
        var n = _queue.Count;
        var ran = 0;
        for (; ran < n && _queue.TryDequeue(out var work); ran++)
        {
            if (onError is null)
            {
                work();
                continue;
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
        return ran;
    }
}
