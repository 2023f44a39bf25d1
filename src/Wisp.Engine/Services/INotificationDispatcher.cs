namespace Wisp.Engine.Services;

/// <summary>Delivers the advertising network's notifications off the frame loop, as a real network does.</summary>
public interface INotificationDispatcher
{
    void Post(Action notification);
}
