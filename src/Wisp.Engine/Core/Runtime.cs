using Wisp.Engine.Audio;
using Wisp.Engine.Input;
using Wisp.Engine.Physics;
using Wisp.Engine.Scenes;
using Wisp.Engine.Sequences;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Engine.Core;

// The class, not the namespace of the same name that encloses it.
using Physics = Wisp.Engine.Physics.Physics;
using Tweens = Wisp.Engine.Tweens.Tweens;

/// <summary>
/// One run of the game: the clock, scenes, lifecycle bookkeeping, the frame loop and the services.
/// Game code reaches it through <see cref="Current"/>, which is set per thread so that separate
/// runs (tests) never see each other.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    private readonly HookList _update = new(0);
    private readonly HookList _fixed = new(1);
    private readonly HookList _late = new(2);
    private readonly List<Component> _pendingStart = new(64);
    private readonly List<EngineObject> _destroyQueue = new(32);
    private readonly List<(EngineObject Target, double At)> _delayedDestroy = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<Action> _resetHandlers = new();
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        _current = this;
        Time = new GameTime();
        Log = new Log { FrameSource = () => Time.FrameCount };
        Random = new RandomService(options.Seed);
        EffectsRandom = new RandomService(RandomService.EffectsSeed(options.Seed));
        Content = new ContentStore(options.ContentRoot ?? ContentStore.FindDefaultRoot());
        DataFolder = options.DataFolder ?? Storage.DataFolder.Resolve(null);
        Scenes = new SceneManager(this);
        Sequences = new SequenceScheduler(this);
        Input = new InputState();
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        _logNotificationFailure = LogNotificationFailure;
        _prefs = new Lazy<Preferences>(() => new Preferences(System.IO.Path.Combine(DataFolder, Preferences.FileName), Log));
    }

    private readonly Lazy<Preferences> _prefs;
    private readonly Action<Exception> _logNotificationFailure;
    private AdNetwork? _adNetwork;
    private AudioMixer? _audio;

    /// <summary>The run on this thread; throws when none was created.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No game runtime is running on this thread.");

    public static bool HasCurrent => _current is not null && !_current._disposed;

    public GameTime Time { get; }
    public Log Log { get; }
    /// <summary>The run's random numbers for gameplay: what moves, decides, wins or loses.</summary>
    public RandomService Random { get; }

    /// <summary>
    /// Random numbers for what is only seen or heard (particles, flying fragments, sound pitches),
    /// seeded from the run's seed: a stream of its own, so effects, however often or however pooled
    /// they play, never shift the draws gameplay makes.
    /// </summary>
    public RandomService EffectsRandom { get; }
    public ContentStore Content { get; }
    public string DataFolder { get; }
    public SceneManager Scenes { get; }
    public SequenceScheduler Sequences { get; }
    public InputState Input { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The outside services' notifications (the ad network's), delivered at the end of each frame.</summary>
    public QueuedDispatcher Notifications { get; } = new();

    /// <summary>The preference store in the data folder, opened on first use.</summary>
    public Preferences Prefs => _prefs.Value;

    /// <summary>Makes this run the current one on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- Services ----

    /// <summary>Registers a service instance by its type, replacing an earlier one.</summary>
    public void AddService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is AdNetwork ads) _adNetwork = ads;
        if (service is AudioMixer mixer) _audio = mixer;
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of the type, created with its parameterless constructor on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        return created;
    }

    /// <summary>Registers code that clears class-wide state; it runs when this run is disposed.</summary>
    public void OnReset(Action reset) => _resetHandlers.Add(reset);

    // ---- The frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> seconds, in the platform's fixed order.</summary>
    public void Tick(float unscaledDt)
    {
        _current = this;
        var t = Time;
        float dt = unscaledDt * t.TimeScale;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDt;
        t.FrameDeltaTime = dt;
        t.UnscaledTime += unscaledDt;
        t.FrameTime += dt;

        // 1. Input, then the interface and the gestures take this frame's touches before any Start or Update.
        Input.Sample(t.FrameCount);
        ProcessInterface();

        // 2. The outside services' clocks, and their screens' widgets for the next frame's taps (their notifications wait for step 12).
        AdvanceOutsideServices(unscaledDt);

        // 3. Pending Start calls.
        RunPendingStarts();

        // 4. Physics steps.
        t.FixedAccumulator += dt;
        int steps = 0;
        float step = t.FixedDeltaTime;
        while (t.FixedAccumulator + 1e-9 >= step && steps < t.MaxStepsPerFrame)
        {
            t.FixedAccumulator -= step;
            steps++;
            t.FixedTime += step;
            t.InFixedStep = true;
            Input.BeginPhysicsStep();
            RunHook(_fixed, Hooks.FixedUpdate);
            Tweens.Advance(step, fixedStep: true);
            try
            {
                Physics.Step(step);
            }
            catch (Exception e)
            {
                // A failing step is one bad step, as a failing hook is one bad call: the game goes on.
                Log.Exception(e, "PhysicsWorld.Step");
            }
            Physics.DispatchContacts();
            t.InFixedStep = false;
            Sequences.RunFixedStep();
            Input.EndPhysicsStep();
        }
        if (steps == t.MaxStepsPerFrame && t.FixedAccumulator >= step) t.FixedAccumulator %= step;
        t.InFixedStep = false;

        // 5. Update.
        RunHook(_update, Hooks.Update);

        // 6. Timed sequences.
        Sequences.RunFrame();

        // 7. Frame tweens.
        Tweens.Advance(dt, fixedStep: false);

        // 8. LateUpdate (and the animation pass).
        RunHook(_late, Hooks.LateUpdate);

        // 9. Deferred destruction, then a requested scene change.
        ProcessDelayedDestroy();
        ProcessDestroyQueue();
        Scenes.ProcessPending(unscaledDt);

        // 10. The frame's sound, for an offline mix: advanced by the game's own clock.
        _audio ??= GetService<AudioMixer>();
        _audio?.EndFrame(unscaledDt);

        // 11. A save that failed is tried again now and then.
        RetryFailedSave(t.UnscaledTime);

        // 12. The outside services' notifications, after the frame as if from another thread, in posting order.
        DeliverNotifications();
    }

    /// <summary>Seconds of unscaled time between attempts to write preferences that a failed write left in memory.</summary>
    public const double SaveRetrySeconds = 2;

    private double _nextSaveRetry;

    // A save that failed (full disk, read-only folder) is tried again every few seconds, so progress
    // reaches the disk as soon as it can.
    private void RetryFailedSave(double now)
    {
        if (now < _nextSaveRetry || !_prefs.IsValueCreated) return;
        _nextSaveRetry = now + SaveRetrySeconds;
        var prefs = _prefs.Value;
        if (prefs.HasUnsavedChanges) prefs.RetrySave();
    }

    private void ProcessInterface()
    {
        GetService<UISystem>()?.Process(Input);
        GetService<TouchGestures>()?.Process(Input.Touches);
    }

    private void AdvanceOutsideServices(float unscaledDt)
    {
        _adNetwork ??= GetService<AdNetwork>();
        if (_adNetwork is null) return;
        _adNetwork.Tick(unscaledDt);
        _adNetwork.Screen.Sync();
    }

    private void DeliverNotifications() => Notifications.RunPending(_logNotificationFailure);

    private void LogNotificationFailure(Exception e) => Log.Exception(e, "an outside service's notification");

    private void RunPendingStarts()
    {
        // Components created by a Start are started in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.Start on '{c.Name}'");
            }
            if (c.IsActiveAndEnabled && c.EnabledCalled) RegisterHooks(c);
        }
        _pendingStart.Clear();
    }

    private void RunHook(HookList list, Hooks hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || c.IsDestroyed) continue;
            try
            {
                switch (hook)
                {
                    case Hooks.Update: c.Update(); break;
                    case Hooks.FixedUpdate: c.FixedUpdate(); break;
                    case Hooks.LateUpdate:
                        c.LateUpdate();
                        if ((c.HookMask & Hooks.AnimatorIK) != 0) c.OnAnimatorIK(0);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.{hook} on '{c.Name}'");
            }
        }
        list.Compact();
    }

    // ---- Lifecycle bookkeeping ----

    internal void OnComponentAdded(Component c)
    {
        if (c.Node.ActiveInHierarchy) AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            try
            {
                c.Awake();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.Awake on '{c.Name}'");
            }
        }
        if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCalled) EnableNow(c);
    }

    private void EnableNow(Component c)
    {
        c.EnabledCalled = true;
        try
        {
            c.OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.OnEnable on '{c.Name}'");
        }
        if (!c.EnabledCalled) return; // disabled again from inside OnEnable
        if (c.Started) RegisterHooks(c);
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void DisableNow(Component c)
    {
        c.EnabledCalled = false;
        UnregisterHooks(c);
        try
        {
            c.OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.OnDisable on '{c.Name}'");
        }
    }

    private void RegisterHooks(Component c)
    {
        if ((c.HookMask & Hooks.Update) != 0) _update.Add(c);
        if ((c.HookMask & Hooks.FixedUpdate) != 0) _fixed.Add(c);
        if ((c.HookMask & (Hooks.LateUpdate | Hooks.AnimatorIK)) != 0) _late.Add(c);
    }

    private void UnregisterHooks(Component c)
    {
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
    }

    internal void RefreshComponentState(Component c)
    {
        if (c.IsDestroyed || c.Node is null || !c.Node.ActiveInHierarchy || !c.Awoken) return;
        if (c.Enabled && !c.EnabledCalled) EnableNow(c);
        else if (!c.Enabled && c.EnabledCalled) DisableNow(c);
    }

    /// <summary>Recomputes active-in-hierarchy below a node and runs the hooks of what changed.</summary>
    internal void RefreshActive(Node node)
    {
        if (_suspendActivation > 0) return;
        bool parentActive = node.Parent is null || node.Parent.ActiveInHierarchy;
        if ((parentActive && node.ActiveSelf) == node.ActiveInHierarchy) return;

        // The whole subtree takes its new state first, so a component waking up finds its
        // children's components; then the hooks run in tree order.
        var changed = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Node>(16);
        CollectActivation(node, parentActive, changed);
        for (int n = 0; n < changed.Count; n++)
        {
            var changedNode = changed[n];
            bool now = changedNode.ActiveInHierarchy;
            var comps = changedNode.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (now) AwakeAndEnable(c);
                else
                {
                    c.StopAllSequences();
                    if (c.EnabledCalled) DisableNow(c);
                }
            }
        }
        changed.Clear();
        _activationLists.Push(changed);
    }

    private static void CollectActivation(Node node, bool parentActive, List<Node> changed)
    {
        bool now = parentActive && node.ActiveSelf;
        if (now == node.ActiveInHierarchy) return; // nothing below changes either
        node.SetActiveInHierarchy(now);
        changed.Add(node);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectActivation(children[i], now, changed);
    }

    // Reused lists of the nodes an activation changed; a stack because hooks may activate others.
    private readonly Stack<List<Node>> _activationLists = new();

    private int _suspendActivation;

    /// <summary>
    /// Builds a tree without lifecycle calls; <see cref="EndBuild"/> then runs Awake and OnEnable in
    /// tree order, depth first. Used by the document loader and template instantiation.
    /// </summary>
    internal void BeginBuild() => _suspendActivation++;

    internal void EndBuild(Node root)
    {
        _suspendActivation--;
        if (_suspendActivation > 0) return;
        SetActiveSilently(root, root.Parent is null || root.Parent.ActiveInHierarchy);
        AwakeTree(root);
    }

    /// <summary>Ends a build of several roots (a scene document): Awake runs root by root, in order.</summary>
    internal void EndBuild(IReadOnlyList<Node> roots)
    {
        _suspendActivation--;
        if (_suspendActivation > 0) return;
        for (int i = 0; i < roots.Count; i++)
            SetActiveSilently(roots[i], roots[i].Parent is null || roots[i].Parent!.ActiveInHierarchy);
        for (int i = 0; i < roots.Count; i++) AwakeTree(roots[i]);
    }

    /// <summary>Ends a build without lifecycle calls: a failed load, or a template kept dormant.</summary>
    internal void CancelBuild() => _suspendActivation--;

    private static void SetActiveSilently(Node node, bool parentActive)
    {
        bool now = parentActive && node.ActiveSelf;
        node.SetActiveInHierarchy(now);
        foreach (var c in node.Children) SetActiveSilently(c, now);
    }

    private void AwakeTree(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].IsDestroyed) AwakeAndEnable(comps[i]);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) AwakeTree(children[i]);
    }

    internal bool IsBuilding => _suspendActivation > 0;

    // ---- Destruction ----

    internal void QueueDestroy(EngineObject o) => _destroyQueue.Add(o);

    internal void QueueDelayedDestroy(EngineObject o, float delay) => _delayedDestroy.Add((o, Time.FrameTime + delay));

    private void ProcessDelayedDestroy()
    {
        if (_delayedDestroy.Count == 0) return;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroy[i];
            if (target.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (Time.FrameTime + 1e-6 >= at)
            {
                _delayedDestroy.RemoveAt(i);
                EngineObject.Destroy(target);
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destroy calls made from OnDestroy are handled in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Destroys a node (with its subtree) or a component at once.</summary>
    internal void DestroyNow(EngineObject o)
    {
        if (o.IsDestroyed) return;
        switch (o)
        {
            case Node n:
                TearDown(n);
                n.DetachForDestroy();
                break;
            case Component c:
                TearDownComponent(c);
                c.Node.RemoveComponentInternal(c);
                break;
        }
    }

    private void TearDown(Node n)
    {
        // Children first would break OnDisable order expectations; the parent goes first, as a deactivation would.
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++) TearDownComponent(comps[i]);
        for (int i = n.Children.Count - 1; i >= 0; i--) TearDown(n.Children[i]);
        n.IsDestroyed = true;
    }

    private void TearDownComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllSequences();
        if (c.EnabledCalled) DisableNow(c);
        if (c.Awoken)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.OnDestroy on '{c.Name}'");
            }
        }
        UnregisterHooks(c);
        c.IsDestroyed = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var reset in _resetHandlers)
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, "reset handler"); }
        }
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        Sequences.Clear();
        if (_prefs.IsValueCreated) _prefs.Value.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
