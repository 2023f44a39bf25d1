using Wisp.Engine.Scenes;

namespace Wisp.Engine.Core;

/// <summary>
/// A node of the scene graph: name, tag, layer, active flag, local transform, parent and ordered
/// children, and the components that live on it.
/// </summary>
public sealed class Node : EngineObject
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Creates a root node in the runtime's active scene.</summary>
    public Node(string name = "Node") : this(name, Runtime.Current.Scenes.ActiveScene) { }

    /// <summary>Creates a node under a parent (local transform at identity).</summary>
    public Node(string name, Node parent) : this(name, (Scene?)null)
    {
        _parent = parent;
        parent._children.Add(this);
        Scene = parent.Scene;
        ActiveInHierarchy = parent.ActiveInHierarchy;
    }

    internal Node(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        scene?.AddRoot(this);
        ActiveInHierarchy = true;
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The document file this node was read from ("Levels/Level_004.json"), kept by copies; null for a node made in code.</summary>
    public string? SourceDocument { get; set; }

    /// <summary>Layer index 0..31; names come from content data.</summary>
    public int Layer { get; set; }

    /// <summary>The scene this node belongs to (its root's scene).</summary>
    public Scene? Scene { get; internal set; }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Opaque slot a physics or drawing layer may hang per-node data on.</summary>
    internal object? PhysicsData;

    // ---- Transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (MathUtil.IsFinite(value)) _localPosition = value;
            else RefuseNonFinite("position", value.ToString());
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (MathUtil.IsFinite(q)) _localRotation = q;
            else RefuseNonFinite("rotation", value.ToString());
        }
    }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Local rotation as Euler degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(_localRotation); set => LocalRotation = MathUtil.FromEuler(value); }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            if (!MathUtil.IsFinite(value)) RefuseNonFinite("position", value.ToString());
            else LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    private bool _nonFiniteLogged;

    // A NaN or infinity in a transform would spread to the camera, the physics world and every
    // query that touches it; the node keeps its last good value and the first refusal is logged.
    private void RefuseNonFinite(string what, string value)
    {
        if (_nonFiniteLogged || !Runtime.HasCurrent) return;
        _nonFiniteLogged = true;
        Runtime.Current.Log.Error($"'{Path}': refused a {what} that is not finite ({value}); kept {(what == "position" ? _localPosition.ToString() : _localRotation.ToString())}");
    }

    /// <summary>Approximate world scale (product of local scales).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, up the chain).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        var v = Vector3.Transform(p * _localScale, _localRotation) + _localPosition;
        return _parent is null ? v : _parent.TransformPoint(v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        if (_parent is not null) p = _parent.InverseTransformPoint(p);
        var v = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return MathUtil.SafeDivide(v, _localScale);
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Turns about the vertical axis to face a point at its own height; nothing when the point is straight above or below.</summary>
    public void LookAtFlat(Vector3 worldPoint)
    {
        var position = Position;
        if (MathF.Abs(worldPoint.X - position.X) < 1e-6f && MathF.Abs(worldPoint.Z - position.Z) < 1e-6f) return;
        LookAt(new Vector3(worldPoint.X, position.Y, worldPoint.Z), Vector3.UnitY);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    // ---- Hierarchy ----

    /// <summary>Moves the node under a new parent (null: scene root), keeping its world transform if asked.</summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == this) throw new InvalidOperationException("A node cannot be its own parent.");
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A node cannot be parented under its own descendant.");
        if (ReferenceEquals(parent, _parent)) return;

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (_parent is not null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene?.AddRoot(this);
        }

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = MathUtil.SafeDivide(worldScale, ps);
        }
        Runtime.Current.RefreshActive(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);
        _parent = null;
    }

    public int SiblingIndex => _parent is null ? Scene?.IndexOfRoot(this) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Arm/Hand").</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in current!._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Path of names from the root to this node, separated by '/'.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    public bool IsChildOf(Node other)
    {
        for (var p = this; p is not null; p = p._parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent is not null) n = n._parent;
            return n;
        }
    }

    // ---- Activation ----

    /// <summary>Sets the node's own active flag; components below follow (OnEnable/OnDisable, sequences stop).</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Runtime.Current.RefreshActive(this);
    }

    internal bool ComputeActiveInHierarchy() => _activeSelf && (_parent is null || _parent.ActiveInHierarchy);

    internal void SetActiveInHierarchy(bool v) => ActiveInHierarchy = v;

    /// <summary>Marks this root node to survive scene loads.</summary>
    public void DontDestroyOnLoad() => Runtime.Current.Scenes.MoveToPersistent(Root);

    // ---- Components ----

    /// <summary>Adds a component; Awake runs now if the node is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made and configured in code; Awake runs now if the node is active.</summary>
    public T AddComponentInstance<T>(T component) where T : Component
    {
        if (component.Node is not null) throw new InvalidOperationException("The component already lives on a node.");
        return (T)AddComponent(component);
    }

    internal Component AddComponent(Component c, bool awakeNow = true)
    {
        c.Node = this;
        c.HookMask = HookTable.For(c.GetType());
        _components.Add(c);
        ComponentHooks |= c.HookMask;
        if (awakeNow) Runtime.Current.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c)
    {
        _components.Remove(c);
        var hooks = Hooks.None;
        for (int i = 0; i < _components.Count; i++) hooks |= _components[i].HookMask;
        ComponentHooks = hooks;
    }

    /// <summary>
    /// Every hook some component of this node overrides: physics asks it for each contact of every
    /// step, which is far more often than components come and go.
    /// </summary>
    internal Hooks ComponentHooks { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of the type on this node or below, depth first (inactive nodes skipped unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends matching components on this node and below to a caller-owned list (no allocation).</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.CollectInChildren(into, includeInactive);
    }

    /// <summary>First component of the type on this node or any ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds the first active node with the given name in the loaded scenes.</summary>
    public static Node? FindByName(string name) => Runtime.Current.Scenes.FindNode(name);

    /// <summary>First active node with the tag in the loaded scenes.</summary>
    public static Node? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);

    /// <summary>First active, enabled component of the type in the loaded scenes.</summary>
    public static T? FindFirst<T>() where T : class => Runtime.Current.Scenes.FindFirst<T>();

    public bool CompareTag(string tag) => Tag == tag;
}
