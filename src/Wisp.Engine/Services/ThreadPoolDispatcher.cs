namespace Wisp.Engine.Services;

/// <summary>Runs each notification on a thread-pool thread: the game's dispatcher.</summary>
public sealed class ThreadPoolDispatcher : INotificationDispatcher
{
    public void Post(Action notification) => ThreadPool.QueueUserWorkItem(static n => n(), notification, preferLocal: false);
}
