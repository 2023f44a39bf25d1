using System.Collections;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;

namespace Wisp.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a node. Lifecycle hooks are virtual; the frame loop calls a
/// per-frame or contact hook only for classes that override it.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal Hooks HookMask;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal readonly int[] Slots = { -1, -1, -1 };
    internal List<Sequence>? Sequences;

    /// <summary>The node this component lives on.</summary>
    public Node Node { get; internal set; } = null!;

    public override string Name { get => Node?.Name ?? ""; set { if (Node is not null) Node.Name = value; } }

    /// <summary>Whether the component takes part in the frame; toggling calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current.RefreshComponentState(this);
        }
    }

    /// <summary>True when enabled and its node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Node is not null && Node.ActiveInHierarchy && !IsDestroyed;

    // Convenience accessors to the node's transform, so game code reads naturally.
    public Vector3 Position { get => Node.Position; set => Node.Position = value; }
    public Quaternion Rotation { get => Node.Rotation; set => Node.Rotation = value; }
    public string Tag => Node.Tag;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => Node.TryGetComponent(out c);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    // ---- Lifecycle hooks ----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnAnimatorIK(int layerIndex) { }

    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }
    public virtual void OnCollisionEnter2D(Collision2D collision) { }
    public virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Whether this component's class overrides the given hook.</summary>
    public bool Overrides(Hooks hook) => (HookMask & hook) != 0;

    // ---- Timed sequences ----

    /// <summary>Starts a timed sequence owned by this component; it runs until the first wait now.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Current.Sequences.Start(this, routine);

    /// <summary>Stops one sequence of this component; a stopped or missing handle is ignored.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is null || sequence.Owner != this) return;
        sequence.Stop();
    }

    /// <summary>Stops every sequence this component owns.</summary>
    public void StopAllSequences()
    {
        var list = Sequences;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--) list[i].Stop();
    }

    internal void AddSequence(Sequence s) => (Sequences ??= new List<Sequence>(2)).Add(s);

    internal void RemoveSequence(Sequence s) => Sequences?.Remove(s);
}
