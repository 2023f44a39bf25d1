using System.Collections.Concurrent;

namespace Wisp.Engine;

/// <summary>
/// Holds notifications until <see cref="RunPending"/>, which tests call between frames: delivery is
/// outside the network's own calls and outside the frame, yet deterministic.
/// </summary>
public sealed class QueuedDispatcher : INotificationDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int PendingCount => _queue.Count;

    public void Post(Action notification) => _queue.Enqueue(notification);

    /// <summary>Delivers every waiting notification in order; returns how many.</summary>
    public int RunPending()
    {
        int n = 0;
        while (_queue.TryDequeue(out var a))
        {
            a();
            n++;
        }
        return n;
    }
}
