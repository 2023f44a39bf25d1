using Wisp.Engine.Core;

namespace Wisp.Engine.Events;

/// <summary>
/// The ordered listener list shared by events with and without argument: data-wired calls first,
/// then code listeners in the order they were added. Invocation walks a snapshot, so listeners may
/// add or remove listeners while it runs.
/// </summary>
public abstract class EventBase
{
    private readonly List<PersistentCall> _persistent = new();
    private readonly List<Delegate> _runtime = new();
    private object[] _snapshot = Array.Empty<object>();
    private bool _dirty;

    /// <summary>What owns the event, for log lines about throwing listeners.</summary>
    public string Owner { get; set; } = "";

    public int ListenerCount => _persistent.Count + _runtime.Count;

    public IReadOnlyList<PersistentCall> PersistentCalls => _persistent;

    /// <summary>Adds a listener wired in data.</summary>
    public void AddPersistent(PersistentCall call)
    {
        _persistent.Add(call);
        _dirty = true;
    }

    /// <summary>Removes the listeners added in code (data-wired ones stay).</summary>
    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _dirty = true;
    }

    protected void AddDelegate(Delegate d)
    {
        _runtime.Add(d);
        _dirty = true;
    }

    protected void RemoveDelegate(Delegate d)
    {
        if (_runtime.Remove(d)) _dirty = true;
    }

    protected object[] Snapshot()
    {
        if (!_dirty) return _snapshot;
        var all = new object[_persistent.Count + _runtime.Count];
        int n = 0;
        foreach (var p in _persistent) all[n++] = p;
        foreach (var r in _runtime) all[n++] = r;
        _snapshot = all;
        _dirty = false;
        return all;
    }

    protected void Report(Exception e)
    {
        if (Runtime.HasCurrent) Runtime.Current.Log.Exception(e, $"a listener of the event of '{Owner}'");
    }
}
