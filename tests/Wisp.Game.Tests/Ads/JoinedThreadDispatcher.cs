using Wisp.Engine.Services;

namespace Wisp.Game.Tests.Ads;

/// <summary>Delivers each notification on a thread of its own and waits for it: off the game thread, yet deterministic.</summary>
internal sealed class JoinedThreadDispatcher : INotificationDispatcher
{
    public readonly List<int> DeliveryThreads = new();

    public void Post(Action notification)
    {
        var thread = new Thread(() =>
        {
            lock (DeliveryThreads) DeliveryThreads.Add(Environment.CurrentManagedThreadId);
            notification();
        });
        thread.Start();
        thread.Join();
    }
}
