using Wisp.Engine.Core;

namespace Wisp.Engine.Scenes;

/// <summary>
/// The loaded scenes and scene changes. Scenes are known by build index; a change requested during
/// a frame happens between frames, after deferred destruction.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, (string Name, SceneBuilder Build)> _catalog = new();
    private SceneLoadOperation? _pendingAsync;
    private int _pendingIndex = -1;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("Persistent", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    /// <summary>The scene new nodes are created in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the nodes marked to survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>
    /// Simulated reading time of a background load in seconds of unscaled time (0: ready on the
    /// next frame). Lets tests and the loading screen see a slow load deterministically.
    /// </summary>
    public float SimulatedLoadSeconds { get; set; }

    /// <summary>Number of scene loads that took effect (tests use it to wait for a change).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Registers the builder of a scene index.</summary>
    public void Register(int index, string name, SceneBuilder build) => _catalog[index] = (name, build);

    public bool IsRegistered(int index) => _catalog.ContainsKey(index);

    /// <summary>Requests a scene change; it happens at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (!_catalog.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene with index {index}.");
        _pendingIndex = index;
        _pendingAsync = null;
    }

    /// <summary>Starts loading a scene in the background.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        if (!_catalog.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"No scene with index {index}.");
        _pendingAsync = new SceneLoadOperation(index);
        _pendingIndex = -1;
        return _pendingAsync;
    }

    /// <summary>Loads a scene now (used at start-up and by tests, outside a frame).</summary>
    public void LoadSceneNow(int index) => Activate(index);

    /// <summary>Called by the frame loop after deferred destruction.</summary>
    internal void ProcessPending(float unscaledDt)
    {
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            Activate(index);
            return;
        }
        var op = _pendingAsync;
        if (op is null) return;
        op.Elapsed += unscaledDt;
        op.Progress = SimulatedLoadSeconds <= 0f ? 0.9f : (float)Math.Min(0.9, 0.9 * op.Elapsed / SimulatedLoadSeconds);
        if (op.Progress >= 0.9f && op.AllowSceneActivation)
        {
            _pendingAsync = null;
            Activate(op.Index);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private void Activate(int index)
    {
        var (name, build) = _catalog[index];
        var old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--) _runtime.DestroyNow(old.Roots[i]);
        ActiveScene = new Scene(name, index);
        LoadCount++;
        build(ActiveScene);
    }

    /// <summary>Makes an empty scene made in code the active one (tests and tools).</summary>
    public Scene CreateEmptyScene(string name)
    {
        var old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--) _runtime.DestroyNow(old.Roots[i]);
        ActiveScene = new Scene(name, -1);
        return ActiveScene;
    }

    internal void MoveToPersistent(Node root)
    {
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>The loaded scenes: the active one, then the persistent one.</summary>
    public IEnumerable<Scene> Loaded
    {
        get
        {
            yield return ActiveScene;
            yield return Persistent;
        }
    }

    internal Node? FindNode(string name)
    {
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
            {
                var n = FindInTree(root, name);
                if (n is not null) return n;
            }
        return null;
    }

    internal Node? FindWithTag(string tag)
    {
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
            {
                var n = FindTagInTree(root, tag);
                if (n is not null) return n;
            }
        return null;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null) return c;
            }
        return null;
    }

    /// <summary>Every component of the type on active nodes of the loaded scenes, in tree order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    private static Node? FindInTree(Node n, string name)
    {
        if (!n.ActiveInHierarchy) return null;
        if (n.Name == name && !n.IsDestroyed) return n;
        foreach (var c in n.Children)
        {
            var f = FindInTree(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static Node? FindTagInTree(Node n, string tag)
    {
        if (!n.ActiveInHierarchy) return null;
        if (n.Tag == tag && !n.IsDestroyed) return n;
        foreach (var c in n.Children)
        {
            var f = FindTagInTree(c, tag);
            if (f is not null) return f;
        }
        return null;
    }
}
