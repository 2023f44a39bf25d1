namespace Wisp.Engine.Events;

/// <summary>An event without argument: listeners wired in data, then those added in code, called in order.</summary>
public sealed class GameEvent : EventBase
{
    public void AddListener(Action listener) => AddDelegate(listener);

    public void RemoveListener(Action listener) => RemoveDelegate(listener);

    /// <summary>Calls every listener in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var snapshot = Snapshot();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                if (snapshot[i] is PersistentCall p) p.Invoke();
                else ((Action)snapshot[i])();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
