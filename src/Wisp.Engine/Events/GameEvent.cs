namespace Wisp.Engine;

/// <summary>An event without argument: listeners wired in data, then those added in code, called in order.</summary>
public sealed class GameEvent
{
    private readonly List<PersistentCall> _persistent = new();
    private readonly List<Action> _runtime = new();
    private object[] _snapshot = Array.Empty<object>();
    private bool _dirty;

    /// <summary>What owns the event, for log lines about throwing listeners.</summary>
    public string Owner { get; set; } = "";

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    public void AddPersistent(PersistentCall call)
    {
        _persistent.Add(call);
        _dirty = true;
    }

    public void AddListener(Action listener)
    {
        _runtime.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_runtime.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_dirty) Rebuild();
        var snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                if (snapshot[i] is PersistentCall p) p.Invoke();
                else ((Action)snapshot[i])();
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
