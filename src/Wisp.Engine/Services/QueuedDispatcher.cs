using System.Collections.Concurrent;

namespace Wisp.Engine.Services;

/// <summary>
/// Holds notifications until <see cref="RunPending"/>, which the frame loop calls at the end of each
/// frame: delivery is outside the network's own calls and outside the game's updates, yet deterministic.
/// </summary>
public sealed class QueuedDispatcher : INotificationDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int PendingCount => _queue.Count;

    public void Post(Action notification) => _queue.Enqueue(notification);

    /// <summary>Delivers every waiting notification in order; returns how many. A notification that throws is handed to <paramref name="onError"/> when given (the rest still run), else the exception escapes.</summary>
    public int RunPending(Action<Exception>? onError = null)
    {
        int n = 0;
        while (_queue.TryDequeue(out var a))
        {
            n++;
            if (onError is null)
            {
                a();
                continue;
            }
            try
            {
                a();
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
        return n;
    }
}
