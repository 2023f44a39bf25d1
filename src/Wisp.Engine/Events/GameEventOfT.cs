namespace Wisp.Engine;

/// <summary>An event with one argument; data-wired listeners get a constant or the argument itself.</summary>
public class GameEvent<T>
{
    private readonly List<PersistentCall> _persistent = new();
    private readonly List<Action<T>> _runtime = new();
    private object[] _snapshot = Array.Empty<object>();
    private bool _dirty;

    public string Owner { get; set; } = "";

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    public void AddPersistent(PersistentCall call)
    {
        _persistent.Add(call);
        _dirty = true;
    }

    public void AddListener(Action<T> listener)
    {
        _runtime.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_runtime.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener in order with the value; a throwing listener is logged and the rest run.</summary>
    public void Invoke(T value)
    {
        if (_dirty) Rebuild();
        var snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                if (snapshot[i] is PersistentCall p) p.Invoke(value);
                else ((Action<T>)snapshot[i])(value);
            }
            catch (Exception e)
            {
                if (Runtime.HasCurrent) Runtime.Current.Log.Exception(e, $"a listener of the event of '{Owner}'");
            }
        }
    }

    private void Rebuild()
    {
        var all = new object[_persistent.Count + _runtime.Count];
        int n = 0;
        foreach (var p in _persistent) all[n++] = p;
        foreach (var r in _runtime) all[n++] = r;
        _snapshot = all;
        _dirty = false;
    }
}
