/*
 * Duplicates a node tree in two passes. CopyNode first creates the nodes and components, recording
 * each source and its copy in _map; CopyFields then fills the component fields, using TypeModel to
 * decide how each value is copied. Because creation is finished by then, a field can refer to a
 * node or component that comes later in the tree. An instance serves a single CopyTree call, since
 * its maps describe that one copy. If either pass throws, the partial tree is destroyed and the
 * exception continues to the caller.
 */
using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Scenes;

namespace Wisp.Engine.Documents;

/// <summary>
/// Copies a node tree with its components and their data fields. References to nodes and
/// components inside the copied tree point to the matching copies; everything outside (other
/// nodes, templates) stays shared. Lists and plain data objects are copied deeply.
/// Call inside a build, so that no lifecycle hook runs before the whole copy exists.
/// </summary>
internal sealed class Cloner
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by identity and shared across the whole copy, so two components holding the same data
    /// object share one copy, while two equal but separate objects stay separate.
    /// </summary>
    private readonly Dictionary<object, object> _copiedData = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> _pairs = new();
    private Node? _root;

    private Cloner() { }

    /// <summary>Copies <paramref name="source"/> under <paramref name="parent"/>, or as a root of <paramref name="scene"/> (null: detached).</summary>
    public static Node CopyTree(Node source, Node? parent, Scene? scene) => CopyTree(source, parent, scene, out _);

    public static Node CopyTree(Node source, Node? parent, Scene? scene, out IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var cloner = new Cloner();
        try
        {
            var root = cloner.CopyNode(source, parent, scene);
            foreach (var (src, dst) in cloner._pairs) cloner.CopyFields(src, dst);
            map = cloner._map;
            return root;
        }
        catch
        {
            // A component that cannot be created leaves no half copy behind.
            if (cloner._root is not null) Runtime.Current.DestroyNow(cloner._root);
            throw;
        }
    }

    private Node CopyNode(Node src, Node? parent, Scene? scene)
    {
        var node = parent is not null ? new Node(src.Name, parent) : new Node(src.Name, scene);
        // Only the first call sets this, so it is the top of the copy, which CopyTree destroys on
        // failure.
        _root ??= node;
        node.Tag = src.Tag;
        node.SourceDocument = src.SourceDocument;
        node.Layer = src.Layer;
        node.LocalPosition = src.LocalPosition;
        node.LocalRotation = src.LocalRotation;
        node.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) node.SetActive(false);
        _map[src] = node;
        var comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A skipped component gets no _map entry, so a field that refers to it keeps the
            // original reference.
            if (c.IsDestroyed) continue;
            // The constructor may be non-public but must take no parameters; otherwise this throws
            // and CopyTree discards the copy.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Enabled = c.Enabled;
            // Awake must wait, because the data fields still have their constructor values until
            // the second pass.
            node.AddComponent(copy, awakeNow: false);
            _map[c] = copy;
            _pairs.Add((c, copy));
        }
        var children = src.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed) CopyNode(children[i], node, null);
        return node;
    }

    private void CopyFields(object src, object dst)
    {
        var fields = TypeModel.Of(src.GetType()).Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            // The copy keeps whatever its constructor put in such a field.
            if (f.Model.Kind == ValueKind.Unsupported) continue;
            f.Set(dst, Copy(f.Get(src), f.Model));
        }
    }

    private object? Copy(object? value, TypeModel m)
    {
        if (value is null) return null;
        switch (m.Kind)
        {
            case ValueKind.Node:
            case ValueKind.Component:
                // A miss means the target lies outside the tree. For a list [a, b] with only a
                // inside, the copy holds [copy of a, b].
                return _map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case ValueKind.Template:
                return value;
            case ValueKind.Event:
                return CopyEvent(value, m);
            case ValueKind.List:
                {
                    var src = (IList)value;
                    // The count is passed as the capacity; the new list starts empty and Add fills
                    // it in order.
                    var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                    var em = TypeModel.Of(m.ElementType!);
                    for (int i = 0; i < src.Count; i++) dst.Add(em.CopiesByValue ? src[i] : Copy(src[i], em));
                    return dst;
                }
            case ValueKind.Array:
                {
                    var src = (Array)value;
                    var em = TypeModel.Of(m.ElementType!);
                    // Clone is shallow, which is enough when the elements copy by value.
                    if (em.CopiesByValue) return src.Clone();
                    var dst = Array.CreateInstance(m.ElementType!, src.Length);
                    for (int i = 0; i < src.Length; i++) dst.SetValue(Copy(src.GetValue(i), em), i);
                    return dst;
                }
            case ValueKind.Data:
                {
                    if (m.CopiesByValue) return value;
                    bool isClass = !value.GetType().IsValueType;
                    // One data object shared by two fields stays one shared copy.
                    if (isClass && _copiedData.TryGetValue(value, out var done)) return done;
                    var copy = Activator.CreateInstance(value.GetType(), nonPublic: true)!;
                    // Registered before its fields are copied, so an object that refers back to
                    // itself finds this copy instead of recursing without end.
                    if (isClass) _copiedData[value] = copy;
                    // For a struct, copy is a boxed value, and the fields are set inside that box.
                    CopyFields(value, copy);
                    return copy;
                }
            default:
                return value;
        }
    }

    private object CopyEvent(object ev, TypeModel m)
    {
        var copy = EventAccess.Create(ev.GetType(), EventAccess.Owner(ev));
        var calls = EventAccess.Calls(ev);
        for (int i = 0; i < calls.Count; i++) EventAccess.Add(copy, Remap(calls[i], m.EventArgType));
        return copy;
    }

    /// <summary>
    /// Rebinds a call when its target or its argument lies inside the tree. With the target outside
    /// and the argument inside, the target stays and only the argument is replaced.
    /// </summary>
    private PersistentCall Remap(PersistentCall call, Type? eventArg)
    {
        bool targetInside = _map.TryGetValue(call.Target, out var newTarget);
        object? arg = call.Argument;
        if (arg is EngineObject eo && _map.TryGetValue(eo, out var newArg)) arg = newArg;
        else if (!targetInside) return call; // wired entirely outside the copy: the same call serves both
        // A fixed argument is passed on only for a non-dynamic call whose method takes exactly one
        // parameter; a dynamic call supplies the event's argument type instead.
        bool hasArg = !call.IsDynamic && call.Method.GetParameters().Length == 1;
        return PersistentCall.Bind(newTarget ?? call.Target, call.Method.Name, hasArg, arg, call.IsDynamic ? eventArg : null, out _) ?? call;
    }
}
