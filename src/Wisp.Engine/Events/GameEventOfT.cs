namespace Wisp.Engine.Events;

/// <summary>An event with one argument; data-wired listeners get a constant or the argument itself.</summary>
public class GameEvent<T> : EventBase
{
    public void AddListener(Action<T> listener) => AddDelegate(listener);

    public void RemoveListener(Action<T> listener) => RemoveDelegate(listener);

    /// <summary>Calls every listener in order with the value; a throwing listener is logged and the rest run.</summary>
    public void Invoke(T value)
    {
        var snapshot = Snapshot();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                if (snapshot[i] is PersistentCall p) p.Invoke(value);
                else ((Action<T>)snapshot[i])(value);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }
}
