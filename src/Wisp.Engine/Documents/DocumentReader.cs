/*
 * Builds a node tree from one JSON document in two passes. Read parses the text and drives a
 * private reader instance. ReadNode and ReadComponent then create the nodes, filling _roots with
 * the top ones and _pending with components whose fields must wait. Once the tree stands,
 * ApplyFields works through _pending; SetField looks a field up in its TypeModel, and the
 * recursive value reader turns JSON into objects by ValueKind, resolving references against
 * _roots. Callees receive the JSON path of their value as a string, extended on the way down, so
 * an error can say where it arose.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;
using Wisp.Engine.Scenes;

namespace Wisp.Engine.Documents;

/// <summary>
/// Reads one document into nodes: every node and component is created first, then field values
/// and event wiring are applied (so references can point anywhere in the document), then Awake
/// runs in document order when asked. Any fault throws one <see cref="DocumentException"/> and
/// leaves nothing behind.
/// </summary>
internal sealed class DocumentReader
{
    /// <summary>
    /// Serves only the message for an unknown key; the switch in ReadNode decides what is accepted.
    /// A new node key has to be added in both places, or the message will list the wrong set.
    /// </summary>
    private static readonly string[] NodeKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template" };

    private readonly Runtime _runtime;
    private readonly string _file;
    private readonly Scene? _scene;
    private readonly TemplateCache _templates;
    /// <summary>
    /// Holds the top nodes in document order and does three jobs: it is the result of Read, the
    /// list to destroy when reading fails, and the tree in which reference paths are looked up.
    /// </summary>
    private readonly List<Node> _roots = new();
    /// <summary>
    /// Components whose fields are still unread, in the order they were met. The JsonElement values
    /// belong to the JsonDocument opened in Read, so the list has to be worked off before that
    /// document is disposed.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string Path)> _pending = new();
    /// <summary>
    /// Stays null until a layer is first looked up by name or listed in a message, so a document
    /// that uses layer numbers alone does not load the table.
    /// </summary>
    private LayerTable? _layers;

    private DocumentReader(Runtime runtime, string file, Scene? scene)
    {
        _runtime = runtime;
        _file = file;
        _scene = scene;
        _templates = TemplateCache.For(runtime);
    }

    /// <summary>
    /// Reads a document. With a scene, its top nodes become roots of that scene; without, they
    /// stay detached (templates, checks). <paramref name="awake"/> runs Awake of the active nodes.
    /// </summary>
    public static List<Node> Read(Runtime runtime, string file, string json, Scene? scene, bool awake)
    {
        // Parsing comes before BeginBuild, so bad JSON throws while there is no build to cancel
        // and no node to destroy. The document stays open until Read returns because the pending
        // components still point into it.
        using var doc = DocumentJson.Parse(file, json);
        var reader = new DocumentReader(runtime, file, scene);
        // Opens a build that must be closed once on each way out: by CancelBuild after a fault or
        // when Awake is not wanted, and by EndBuild otherwise. A new exit from this method has to
        // keep that pairing.
        runtime.BeginBuild();
        try
        {
            reader.ReadDocument(doc.RootElement);
        }
        catch (Exception e)
        {
            runtime.CancelBuild();
            // Undoes a half-read document. ReadNode puts a top node in _roots as soon as it
            // exists, so the node whose reading failed is in this list too.
            for (int i = reader._roots.Count - 1; i >= 0; i--) runtime.DestroyNow(reader._roots[i]);
            // Document errors already carry their exact path and pass through unchanged. Another
            // exception, such as one from creating a data object, is wrapped with the path "$",
            // since its place in the document is not known here; the cause stays as the inner
            // exception.
            if (e is DocumentException) throw;
            throw new DocumentException(file, "$", "a document that can be read", $"{e.GetType().Name}: {e.Message}", e);
        }
        // EndBuild runs outside the try, after the fields are set. Whatever it throws reaches the
        // caller as it is, without being turned into a document error and without the nodes being
        // destroyed here.
        if (awake) runtime.EndBuild(reader._roots);
        else runtime.CancelBuild();
        return reader._roots;
    }

    private DocumentException Error(string path, string expected, string found) => new(_file, path, expected, found);

    /// <summary>Most components a node of a document may have.</summary>
    public const int MaxComponentsPerNode = 256;

    /// <summary>
    /// Applied to node positions and scales, from -10000 to 10000 on each axis. Clamp is not set,
    /// so a value outside fails the load instead of being adjusted.
    /// </summary>
    private static readonly DataLimitAttribute WorldBounds = new(-DataLimitAttribute.WorldExtent, DataLimitAttribute.WorldExtent);

    /// <summary>A number or vector kept to its limit: a load error, or clamped with one warning.</summary>
    private object? Limited(object? value, DataLimitAttribute limit, string at)
    {
        // Dispatches on the boxed runtime type and returns the same type, because the caller
        // stores or casts the result directly. Vector components are checked one by one under
        // their own path, so a bad y is reported at "position[1]". Types without a case here come
        // back unchanged.
        switch (value)
        {
            case float f: return (float)Limited(f, limit, at);
            case double d: return Limited(d, limit, at);
            case int i: return (int)Limited(i, limit, at);
            case Vector2 v2: return new Vector2((float)Limited(v2.X, limit, at + "[0]"), (float)Limited(v2.Y, limit, at + "[1]"));
            case Vector3 v3:
                return new Vector3((float)Limited(v3.X, limit, at + "[0]"), (float)Limited(v3.Y, limit, at + "[1]"), (float)Limited(v3.Z, limit, at + "[2]"));
            default: return value;
        }
    }

    private double Limited(double value, DataLimitAttribute limit, string at)
    {
        // Both ends are inside the range. With limits 0 and 10, the value 10 is kept; 12 throws,
        // or with Clamp set becomes 10 and logs a warning.
        if (value >= limit.Min && value <= limit.Max) return value;
        string range = $"a value from {limit.Min:G} to {limit.Max:G}";
        if (!limit.Clamp) throw Error(at, range, value.ToString("G", System.Globalization.CultureInfo.InvariantCulture));
        double kept = Math.Clamp(value, limit.Min, limit.Max);
        _runtime.Log.Warning($"{_file}: {at}: expected {range}, found {value:G}; using {kept:G}");
        return kept;
    }

    /// <summary>
    /// Takes the "found" part from the JSON value itself, for example 'the string "abc"' or "an
    /// array of 3 items". The overload with a string serves cases where the fault is not the shape
    /// of the value.
    /// </summary>
    private DocumentException Error(string path, string expected, JsonElement found) => new(_file, path, expected, DocumentJson.Describe(found));

    private void ReadDocument(JsonElement top)
    {
        if (top.ValueKind != JsonValueKind.Object) throw Error("$", "an object with \"nodes\"", top);
        // The default element has the kind Undefined, which no parsed value has. That is how a
        // missing "nodes" key is told apart from one that is present with the wrong type, such as
        // null.
        JsonElement nodes = default;
        foreach (var p in top.EnumerateObject())
        {
            // Other keys are refused rather than skipped, so a misspelt "node" is reported by name
            // instead of yielding an empty document. An empty "nodes" array is accepted and gives
            // no nodes.
            if (p.Name == "nodes") nodes = p.Value;
            else throw Error(DocumentJson.Child("$", p.Name), "\"nodes\", the document's one key", $"\"{p.Name}\"");
        }
        if (nodes.ValueKind == JsonValueKind.Undefined) throw Error("$.nodes", "an array of nodes", "nothing");
        if (nodes.ValueKind != JsonValueKind.Array) throw Error("$.nodes", "an array of nodes", nodes);
        int i = 0;
        foreach (var n in nodes.EnumerateArray()) ReadNode(n, $"$.nodes[{i++}]", null);
        // Runs only after the whole tree exists, so a field on the first node can refer to the
        // last one. Applying fields must not add to _pending: changing a list while it is
        // enumerated throws.
        foreach (var (component, json, path) in _pending) ApplyFields(component, json, path);
    }

    // ---- Nodes and components ----

    private void ReadNode(JsonElement e, string path, Node? parent)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, "a node (an object)", e);
        Node node;
        // Looked up ahead of the key loop because the copy must exist before other keys can
        // override it. With {"name": "A", "template": "T"} the tree of T is copied first and then
        // renamed to A, whatever the order of the keys.
        bool instance = e.TryGetProperty("template", out var tplJson);
        if (instance)
        {
            var tpl = InstanceTemplate(tplJson, path + ".template");
            // The scene is handed over only for a top node; a nested one is placed by its parent.
            // The same split applies to plain nodes below.
            node = Cloner.CopyTree(tpl.Root, parent, parent is null ? _scene : null);
        }
        else
        {
            // The name is read early so that the node is constructed with it; without the key it
            // is "Node". The loop below meets the key again and sets the same value, a step that
            // matters for template copies, which arrive with the template's name.
            var name = e.TryGetProperty("name", out var nameJson) ? String(nameJson, path + ".name") : "Node";
            node = parent is not null ? new Node(name, parent) : new Node(name, _scene);
        }
        // A template placed here takes this document as its source: its fields are set here.
        node.SourceDocument = _file;
        // Done before the remaining keys are read, so a fault in one of them still finds this node
        // in _roots and Read can destroy it.
        if (parent is null) _roots.Add(node);

        foreach (var p in e.EnumerateObject())
        {
            var at = DocumentJson.Child(path, p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                // Already handled above; the case is here so that the key does not fall through to
                // the unknown-key error.
                case "template": break;
                case "name": node.Name = String(v, at); break;
                case "tag": node.Tag = String(v, at); break;
                case "layer": node.Layer = Layer(v, at); break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(at, "true or false", v);
                    node.SetActive(v.GetBoolean());
                    break;
                // The value reader gives a boxed Vector3 or throws, and Limited returns the same
                // type, so the casts hold. A position of [0, 10001, 0] fails at "position[1]".
                case "position": node.LocalPosition = (Vector3)Limited(Read(v, TypeModel.Of(typeof(Vector3)), at, "")!, WorldBounds, at)!; break;
                case "rotation": node.LocalRotation = (Quaternion)Read(v, TypeModel.Of(typeof(Quaternion)), at, "")!; break;
                case "scale":
                    // A bare number scales the axes evenly, so 2 becomes (2, 2, 2); an array gives
                    // them one by one. Both forms then pass the same bounds check.
                    node.LocalScale = (Vector3)Limited(v.ValueKind == JsonValueKind.Number ? new Vector3(Float(v, at)) : (Vector3)Read(v, TypeModel.Of(typeof(Vector3)), at, "")!, WorldBounds, at)!;
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) throw Error(at, "an array of components", v);
                    // Every collider on a node overlaps every other: thousands make one frame take seconds.
                    if (v.GetArrayLength() > MaxComponentsPerNode) throw Error(at, $"at most {MaxComponentsPerNode} components on a node", $"{v.GetArrayLength()}");
                    int c = 0;
                    // The instance flag concerns this node alone. Child nodes work out their own
                    // flag from their own "template" key when ReadNode recurses.
                    foreach (var ce in v.EnumerateArray()) ReadComponent(node, ce, $"{at}[{c++}]", instance);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw Error(at, "an array of nodes", v);
                    int k = 0;
                    // Children listed on a template instance are added under the copied top node,
                    // beside those the template brought along; they do not replace them.
                    foreach (var ch in v.EnumerateArray()) ReadNode(ch, $"{at}[{k++}]", node);
                    break;
                default:
                    throw Error(at, $"a node key ({string.Join(", ", NodeKeys)})", $"\"{p.Name}\"");
            }
        }
    }

    private Template InstanceTemplate(JsonElement v, string at)
    {
        var path = String(v, at);
        Template tpl;
        try
        {
            tpl = _templates.Get(path);
        }
        catch (DocumentException inner)
        {
            // Wraps the error so that it names this document and the place that uses the template,
            // with the template's own error inside. The full stop is trimmed because
            // DocumentException adds one at the end of the line.
            throw new DocumentException(_file, at, "a template that loads", $"'{path}', which does not: {inner.Message.TrimEnd('.')}", inner);
        }
        // A template that is not yet loaded is still being read further up the call chain, which
        // means that its document contains itself. Copying it now would take an unfinished tree.
        // FieldTemplate skips this test, since a field only keeps a reference and copies nothing.
        if (!tpl.Loaded) throw Error(at, "a template that does not contain an instance of itself", $"'{tpl.Path}' inside its own document");
        return tpl;
    }

    private void ReadComponent(Node node, JsonElement e, string path, bool onInstance)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, "a component (an object with \"type\")", e);
        if (!e.TryGetProperty("type", out var typeJson)) throw Error(path + ".type", "the component's class name", "nothing");
        var typeName = String(typeJson, path + ".type");
        var type = ComponentTypes.Find(typeName, out var why);
        if (type is null) throw Error(path + ".type", "a component class", why!);
        // An abstract class passes the lookup by name but cannot be instantiated, so it is refused
        // here with a clear message rather than failing in the constructor call.
        if (type.IsAbstract) throw Error(path + ".type", "a component class that can be created", $"'{typeName}', which is abstract");

        Component? c = null;
        if (onInstance)
        {
            // On a template instance an entry overrides the top node's component of that class.
            foreach (var existing in node.Components)
                if (existing.GetType() == type) { c = existing; break; }
        }
        if (c is null)
        {
            try
            {
                // With nonPublic set, a component may keep its parameterless constructor private.
                c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception ex)
            {
                // Reflection wraps an exception thrown by a constructor in
                // TargetInvocationException. Unwrapping it puts the constructor's own error in the
                // message.
                var reason = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                throw Error(path + ".type", $"a {typeName} that can be created", $"its constructor failing ({reason.GetType().Name}: {reason.Message})");
            }
            // Awake must not run yet: the fields are still unset and the rest of the tree may not
            // exist.
            node.AddComponent(c, awakeNow: false);
        }
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(path + ".enabled", "true or false", enabled);
            // Set at once rather than queued, as it needs no reference to other nodes; ApplyFields
            // skips the key for that reason.
            c.Enabled = enabled.GetBoolean();
        }
        // Queued for new and overridden components alike, in reading order. The path goes along
        // because ApplyFields runs long after the place in the tree is known.
        _pending.Add((c, e, path));
    }

    private void ApplyFields(Component c, JsonElement e, string path)
    {
        var model = TypeModel.Of(c.GetType());
        // Handed down to events, which append their field name: a Door component on the node Gate
        // with an event field opened is labelled "Gate.Door.opened".
        var label = c.Node.Name + "." + c.GetType().Name;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "type" or "enabled") continue;
            // "fields" is taken as a wrapper only when the class has no field of that name;
            // otherwise it is set like other fields. Thus {"type": "Door", "fields": {"type": 3}}
            // sets the field called type to 3. Flat and nested fields may be mixed and are applied
            // in the order written.
            if (p.Name == "fields" && model.Find("fields") is null)
            {
                // Fields may also sit in a nested object; it is how a field named "type" is set.
                var at = path + ".fields";
                if (p.Value.ValueKind != JsonValueKind.Object) throw Error(at, "an object of field values", p.Value);
                foreach (var f in p.Value.EnumerateObject()) SetField(c, model, f, at, label);
                continue;
            }
            SetField(c, model, p, path, label);
        }
    }

    private void SetField(object owner, TypeModel model, JsonProperty p, string basePath, string ownerLabel)
    {
        var at = DocumentJson.Child(basePath, p.Name);
        var f = model.Find(p.Name);
        // An unknown name is an error that lists the usable fields, so a typing mistake cannot
        // quietly leave a default in place.
        if (f is null) throw Error(at, $"a field of {model.Type.Name} ({FieldList(model)})", $"\"{p.Name}\"");
        if (f.Model.Kind == ValueKind.Unsupported)
            throw Error(at, "a field documents can set", $"'{p.Name}' of type {TypeName(f.Type)}, which they cannot");
        // Used for component fields and for the members of nested data objects. The label passes
        // through nested data unchanged, so an event inside such an object is labelled by the
        // component and its own field, without the levels between.
        var value = Read(p.Value, f.Model, at, f.Model.Kind == ValueKind.Event ? ownerLabel + "." + f.Name : ownerLabel);
        // The limit belongs to the field and is checked on the finished value, before the setter
        // sees it. List and array elements are not looked into, because Limited returns a
        // collection as it is.
        if (f.Limit is { } limit) value = Limited(value, limit, at);
        f.Set(owner, value);
    }

    private static string FieldList(TypeModel model)
    {
        var names = new List<string>();
        // Leaves out fields of unsupported kinds, since SetField would refuse them and the message
        // should suggest only names that can work.
        foreach (var f in model.Fields)
            if (f.Model.Kind != ValueKind.Unsupported) names.Add(f.Name);
        return names.Count == 0 ? "it has none" : string.Join(", ", names);
    }

    // ---- Values ----

    private object? Read(JsonElement v, TypeModel m, string at, string ownerLabel)
    {
        // A layer mask reads like a whole-number mask: a number or a list of layer names
        // (its data form { "value": n } is read below like any other struct).
        if (m.Type == typeof(LayerMask) && v.ValueKind is JsonValueKind.Number or JsonValueKind.Array)
            return new LayerMask(v.ValueKind == JsonValueKind.Array ? LayerMask(v, at) : (int)Whole(v, at, int.MinValue, int.MaxValue));
        switch (m.Kind)
        {
            case ValueKind.Bool:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                throw Error(at, "true or false", v);
            case ValueKind.Int:
                // Lets a plain int field be written as layer names: an array here means a mask,
                // not a list of numbers.
                if (v.ValueKind == JsonValueKind.Array) return LayerMask(v, at);
                return (int)Whole(v, at, int.MinValue, int.MaxValue);
            case ValueKind.Long: return Whole(v, at, long.MinValue, long.MaxValue);
            case ValueKind.Short: return (short)Whole(v, at, short.MinValue, short.MaxValue);
            case ValueKind.Byte: return (byte)Whole(v, at, byte.MinValue, byte.MaxValue);
            case ValueKind.UInt: return (uint)Whole(v, at, uint.MinValue, uint.MaxValue);
            case ValueKind.Float: return Float(v, at);
            case ValueKind.Double:
                if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
                throw Error(at, "a number", v);
            case ValueKind.String:
                // Null is a legal value for a string field and is kept apart from "". Names and
                // paths go through String directly, where null is an error.
                if (v.ValueKind == JsonValueKind.Null) return null;
                return String(v, at);
            case ValueKind.Enum: return Enum(v, m.Type, at);
            case ValueKind.Vector2:
                {
                    var f = Floats(v, at, 2, 2, "[x, y]");
                    return new Vector2(f[0], f[1]);
                }
            case ValueKind.Vector3:
                {
                    var f = Floats(v, at, 3, 3, "[x, y, z]");
                    return new Vector3(f[0], f[1], f[2]);
                }
            case ValueKind.Vector4:
                {
                    var f = Floats(v, at, 4, 4, "[x, y, z, w]");
                    return new Vector4(f[0], f[1], f[2], f[3]);
                }
            case ValueKind.Quaternion:
                {
                    var f = Floats(v, at, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
                    // Three numbers are Euler degrees, four a quaternion. Four are normalised so
                    // that a hand-written value need not have unit length: [0, 2, 0, 0] becomes
                    // [0, 1, 0, 0].
                    return f.Length == 3 ? MathUtil.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
                }
            case ValueKind.Color:
                if (v.ValueKind == JsonValueKind.String)
                {
                    if (Color.TryParseHex(v.GetString()!, out var hex)) return hex;
                    throw Error(at, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]", v);
                }
                {
                    var f = Floats(v, at, 3, 4, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
                    // Without a fourth number the alpha is 1, so [1, 0, 0] is opaque red.
                    return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
                }
            case ValueKind.Sound:
                {
                    if (v.ValueKind == JsonValueKind.Null) return null;
                    if (v.ValueKind != JsonValueKind.String) throw Error(at, "a sound name (a string) or null", v);
                    var name = v.GetString()!;
                    return AudioClips.TryGet(name)
                        ?? throw Error(at, $"a known sound ({string.Join(", ", AudioClips.DefinedNames)})", $"'{name}'");
                }
            case ValueKind.Node:
                return v.ValueKind == JsonValueKind.Null ? null : ReadNodeRef(v, at, m.Type);
            case ValueKind.Component:
                return v.ValueKind == JsonValueKind.Null ? null : ReadNodeRef(v, at, m.Type);
            case ValueKind.Template:
                if (v.ValueKind == JsonValueKind.Null) return null;
                // Exactly one key is allowed, so an extra key beside "template" is reported
                // instead of being ignored.
                if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var tp) && CountKeys(v) == 1)
                    return FieldTemplate(tp, at + ".template");
                throw Error(at, "a template reference {\"template\": \"Templates/Name\"} or null", v);
            case ValueKind.Event: return ReadEvent(v, m, at, ownerLabel);
            case ValueKind.List:
                {
                    if (v.ValueKind == JsonValueKind.Null) return null;
                    if (v.ValueKind != JsonValueKind.Array) throw Error(at, $"an array of {TypeName(m.ElementType!)}", v);
                    // The array length is passed as the list's starting capacity, so it does not
                    // have to grow while it fills. The new list replaces whatever the field held;
                    // nothing is merged with the defaults.
                    var list = (IList)Activator.CreateInstance(m.Type, v.GetArrayLength())!;
                    var em = TypeModel.Of(m.ElementType!);
                    int i = 0;
                    foreach (var item in v.EnumerateArray()) list.Add(Read(item, em, $"{at}[{i++}]", ownerLabel));
                    return list;
                }
            case ValueKind.Array:
                {
                    if (v.ValueKind == JsonValueKind.Null) return null;
                    if (v.ValueKind != JsonValueKind.Array) throw Error(at, $"an array of {TypeName(m.ElementType!)}", v);
                    var array = System.Array.CreateInstance(m.ElementType!, v.GetArrayLength());
                    var em = TypeModel.Of(m.ElementType!);
                    int i = 0;
                    foreach (var item in v.EnumerateArray())
                    {
                        array.SetValue(Read(item, em, $"{at}[{i}]", ownerLabel), i);
                        i++;
                    }
                    return array;
                }
            case ValueKind.Data:
                {
                    // Null is accepted only where the type can hold it; for a struct it falls
                    // through to the error below.
                    if (v.ValueKind == JsonValueKind.Null && !m.Type.IsValueType) return null;
                    if (v.ValueKind != JsonValueKind.Object) throw Error(at, $"an object with the fields of {m.Type.Name} ({FieldList(m)})", v);
                    // Members missing from the JSON keep what the constructor gave them. The
                    // result stays typed as object, so for a struct each SetField writes into the
                    // one box that is returned. Unboxing it in between would lose the values.
                    var obj = Activator.CreateInstance(m.Type, nonPublic: true)!;
                    foreach (var p in v.EnumerateObject()) SetField(obj, m, p, at, ownerLabel);
                    return obj;
                }
            default:
                // SetField refuses unsupported fields before reading them, but element types of
                // lists and arrays come here without passing that check.
                throw Error(at, "a value documents can set", $"a field of type {TypeName(m.Type)}");
        }
    }

    private static int CountKeys(JsonElement o)
    {
        int n = 0;
        foreach (var _ in o.EnumerateObject()) n++;
        return n;
    }

    private string String(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.String) throw Error(at, "a string", v);
        return v.GetString()!;
    }

    private float Float(JsonElement v, string at)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Error(at, "a number", v);
        var f = v.GetSingle();
        // Catches a number too large for a float, such as 1e39, which is read as infinity instead
        // of throwing.
        if (!float.IsFinite(f)) throw Error(at, "a number that fits a float", v);
        return f;
    }

    private long Whole(JsonElement v, string at, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Error(at, "a whole number", v);
        // Fails for a fraction, for a number beyond 64 bits, and also for 2.0, because the text
        // has to be written as an integer. The range test that follows makes the narrowing casts
        // in the callers lossless.
        if (!v.TryGetInt64(out long n)) throw Error(at, "a whole number", v);
        if (n < min || n > max) throw Error(at, $"a whole number from {min} to {max}", v);
        return n;
    }

    private float[] Floats(JsonElement v, string at, int min, int max, string what)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Error(at, what, v);
        int n = v.GetArrayLength();
        // The length is checked before reading, so callers may index up to the minimum freely.
        // Where the maximum is larger, they must look at the length of the result, as the
        // quaternion and colour cases do.
        if (n < min || n > max) throw Error(at, what, v);
        var f = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Error($"{at}[{i}]", "a number", item);
            f[i] = Float(item, $"{at}[{i}]");
            i++;
        }
        return f;
    }

    private object Enum(JsonElement v, Type type, string at)
    {
        var names = System.Enum.GetNames(type);
        string expected = $"a name of {type.Name} ({string.Join(", ", names)})";
        if (v.ValueKind != JsonValueKind.String) throw Error(at, expected, v);
        var s = v.GetString()!;
        // Only declared names: Enum.Parse would also take digits.
        ulong bits = 0;
        var parts = s.Split(',', StringSplitOptions.TrimEntries);
        // Several names joined by commas are accepted only for an enum marked with Flags. There
        // "A, C" with values 1 and 4 gives 5; elsewhere a comma is an error.
        if (parts.Length > 1 && !type.IsDefined(typeof(FlagsAttribute), false)) throw Error(at, expected, v);
        foreach (var part in parts)
        {
            // The comparison is exact, including case, and an empty part matches no name, so ""
            // and "A," are both refused.
            if (System.Array.IndexOf(names, part) < 0) throw Error(at, expected, v);
            bits |= Convert.ToUInt64(System.Enum.Parse(type, part), CultureInfo.InvariantCulture);
        }
        return System.Enum.ToObject(type, bits);
    }

    private LayerTable Layers => _layers ??= LayerTableOf(_runtime);

    private static LayerTable LayerTableOf(Runtime rt)
    {
        // The table is kept as a service of the runtime: the first reader to need it loads and
        // registers it, and later readers on the same runtime find it there.
        var t = rt.GetService<LayerTable>();
        if (t is not null) return t;
        t = LayerTable.Load(rt.Content);
        rt.AddService(t);
        return t;
    }

    private int Layer(JsonElement v, string at)
    {
        // The range 0 to 31 matches the bits of an int mask, which is how LayerMask combines
        // layers. A number is not required to have a name in the table.
        if (v.ValueKind == JsonValueKind.Number) return (int)Whole(v, at, 0, 31);
        if (v.ValueKind == JsonValueKind.String)
        {
            int i = Layers.IndexOf(v.GetString()!);
            if (i >= 0) return i;
        }
        throw Error(at, $"a layer name ({Layers.Describe()}) or a number from 0 to 31", v);
    }

    // A whole-number field may be given as a list of layer names: the mask of those layers.
    private int LayerMask(JsonElement v, string at)
    {
        int mask = 0, i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Only names count in a list; a number gives -1 and is reported with its index. Layers
            // 3 and 5 make 8 | 32 = 40, a name given twice changes nothing, and an empty list
            // gives 0.
            int layer = item.ValueKind == JsonValueKind.String ? Layers.IndexOf(item.GetString()!) : -1;
            if (layer < 0) throw Error($"{at}[{i}]", $"a layer name ({Layers.Describe()})", item);
            mask |= 1 << layer;
            i++;
        }
        return mask;
    }

    // ---- References ----

    private Template FieldTemplate(JsonElement v, string at)
    {
        var path = String(v, at);
        try
        {
            return _templates.Get(path);
        }
        catch (DocumentException inner)
        {
            throw new DocumentException(_file, at, "a template that loads", $"'{path}', which does not: {inner.Message.TrimEnd('.')}", inner);
        }
    }

    /// <summary>{"ref": path, "component"?, "index"?} or {"template": path} for a node or component field.</summary>
    private EngineObject ReadNodeRef(JsonElement v, string at, Type wanted)
    {
        // The text fits the wanted type and is reused for the shape errors below. Null appears in
        // it because the callers handle null before coming here.
        string shape = wanted == typeof(Node)
            ? "a node reference {\"ref\": \"Path/To/Node\"}, a template {\"template\": \"Templates/Name\"} or null"
            : $"a {wanted.Name} reference {{\"ref\": \"Path/To/Node\"}}, a template {{\"template\": \"Templates/Name\"}} or null";
        if (v.ValueKind != JsonValueKind.Object) throw Error(at, shape, v);
        if (v.TryGetProperty("template", out var tp))
        {
            if (CountKeys(v) != 1) throw Error(at, shape, v);
            var tpl = FieldTemplate(tp, at + ".template");
            // Hands out the template's own top node, not a copy. The node is null while the
            // template is still being read, which happens when a document refers to itself; a
            // Template field avoids that by holding the template instead of its node.
            if (wanted == typeof(Node)) return tpl.Root ?? throw Error(at, "a template that has finished loading", $"'{tpl.Path}', which refers to itself through a node field (use a Template field)");
            if (tpl.Root is null) throw Error(at, "a template that has finished loading", $"'{tpl.Path}', which refers to itself through a component field (use a Template field)");
            // The first component that is the wanted class or derives from it is taken. No index
            // can be given in the template form.
            foreach (var c in tpl.Root.Components)
                if (wanted.IsInstanceOfType(c)) return c;
            throw Error(at, $"a template whose top node has a {wanted.Name}", $"'{tpl.Path}' with {ComponentList(tpl.Root)}");
        }
        if (!v.TryGetProperty("ref", out _)) throw Error(at, shape, v);
        var obj = ResolveRef(v, at, wanted == typeof(Node) ? null : wanted);
        if (obj is Node && wanted != typeof(Node)) throw Error(at, shape, v);
        return obj;
    }

    /// <summary>Resolves {"ref": path, "component": name, "index": k}; <paramref name="wanted"/> picks the component when no name is given.</summary>
    private EngineObject ResolveRef(JsonElement v, string at, Type? wanted)
    {
        string? path = null, componentName = null;
        int index = 0;
        foreach (var p in v.EnumerateObject())
        {
            var pat = DocumentJson.Child(at, p.Name);
            switch (p.Name)
            {
                case "ref": path = String(p.Value, pat); break;
                case "component": componentName = String(p.Value, pat); break;
                case "index": index = (int)Whole(p.Value, pat, 0, 1000); break;
                default: throw Error(pat, "\"ref\", \"component\" or \"index\"", $"\"{p.Name}\"");
            }
        }
        if (path is null) throw Error(at + ".ref", "a node path", "nothing");
        // Searches only this document's top nodes. This works because references are read from
        // ApplyFields, when the tree is complete; a call during the node pass would miss nodes
        // further down.
        var node = NodePaths.Resolve(_roots, path, out var why);
        if (node is null) throw Error(at + ".ref", "the path of a node in this document", why!);
        Type? type = wanted;
        if (componentName is not null)
        {
            type = ComponentTypes.Find(componentName, out var err);
            if (type is null) throw Error(at + ".component", "a component class", err!);
            // A given name may narrow the field's type but not leave it: a field of a base class
            // may name a subclass, while an unrelated class is an error.
            if (wanted is not null && !wanted.IsAssignableFrom(type))
                throw Error(at + ".component", $"a {wanted.Name}", $"'{componentName}', which is not one");
        }
        if (type is null) return node;
        int seen = 0;
        foreach (var c in node.Components)
        {
            if (!type.IsInstanceOfType(c)) continue;
            // The index counts matching components only. With components A, B, A and the class A,
            // index 1 gives the third component; a missing index means 0.
            if (seen++ == index) return c;
        }
        var where = index == 0 ? $"a {type.Name} on '{path}'" : $"a {type.Name} number {index} (counting from 0) on '{path}'";
        throw Error(at, where, $"'{path}' with {ComponentList(node)}");
    }

    private static string ComponentList(Node n)
    {
        if (n.Components.Count == 0) return "no components";
        var names = new List<string>();
        foreach (var c in n.Components) names.Add(c.GetType().Name);
        return string.Join(", ", names);
    }

    // ---- Events ----

    private object? ReadEvent(JsonElement v, TypeModel m, string at, string ownerLabel)
    {
        const string shape = "an event {\"listeners\": [{\"target\": \"Path\", \"component\": \"Type\", \"method\": \"Name\", \"arg\": value}]}";
        if (v.ValueKind != JsonValueKind.Object) throw Error(at, shape, v);
        // Starts from a new event, so the listeners in the document replace those the field had,
        // including any copied from a template. An empty object gives an event without listeners;
        // null is refused above.
        var ev = EventAccess.Create(m.Type, ownerLabel);
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name != "listeners") throw Error(DocumentJson.Child(at, p.Name), "\"listeners\"", $"\"{p.Name}\"");
            if (p.Value.ValueKind != JsonValueKind.Array) throw Error(at + ".listeners", "an array of listeners", p.Value);
            int i = 0;
            foreach (var l in p.Value.EnumerateArray()) EventAccess.Add(ev, ReadListener(l, $"{at}.listeners[{i++}]", m.EventArgType));
        }
        return ev;
    }

    private PersistentCall ReadListener(JsonElement l, string at, Type? eventArg)
    {
        if (l.ValueKind != JsonValueKind.Object) throw Error(at, "a listener {\"target\", \"component\", \"method\", \"arg\"}", l);
        string? target = null, component = null, method = null;
        int index = 0;
        // Kept apart from the value because "arg": null is a real constant, while leaving the key
        // out means that no constant is passed.
        bool hasArg = false;
        JsonElement argJson = default;
        foreach (var p in l.EnumerateObject())
        {
            var pat = DocumentJson.Child(at, p.Name);
            switch (p.Name)
            {
                case "target": target = String(p.Value, pat); break;
                case "component": component = String(p.Value, pat); break;
                case "index": index = (int)Whole(p.Value, pat, 0, 1000); break;
                case "method": method = String(p.Value, pat); break;
                case "arg": hasArg = true; argJson = p.Value; break;
                default: throw Error(pat, "\"target\", \"component\", \"index\", \"method\" or \"arg\"", $"\"{p.Name}\"");
            }
        }
        if (target is null) throw Error(at + ".target", "the path of the node to call", "nothing");
        if (method is null) throw Error(at + ".method", "the name of the method to call", "nothing");

        var node = NodePaths.Resolve(_roots, target, out var why);
        if (node is null) throw Error(at + ".target", "the path of a node in this document", why!);
        // Without "component" the method is looked up on the node itself.
        EngineObject callee = node;
        if (component is not null)
        {
            var type = ComponentTypes.Find(component, out var err);
            if (type is null) throw Error(at + ".component", "a component class", err!);
            int seen = 0;
            Component? found = null;
            foreach (var c in node.Components)
                if (type.IsInstanceOfType(c) && seen++ == index) { found = c; break; }
            callee = found ?? throw Error(at + ".component", $"a component on '{target}'", $"no {component} there ({ComponentList(node)})");
        }

        object? arg = hasArg ? Constant(argJson, at + ".arg") : null;
        // A written constant takes precedence: the event's argument type is offered to the binding
        // only when "arg" is absent. Binding here, at load, turns a wrong method name or parameter
        // into a document error instead of a failure when the event fires.
        var call = PersistentCall.Bind(callee, method, hasArg, arg, hasArg ? null : eventArg, out _);
        if (call is not null) return call;
        string takes = hasArg ? DescribeConstant(arg) : eventArg is null ? "nothing" : $"nothing or a {eventArg.Name}";
        throw Error(at + ".method", $"a public method {callee.GetType().Name}.{method} taking {takes}", Overloads(callee.GetType(), method));
    }

    private object? Constant(JsonElement v, string at)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Null: return null;
            case JsonValueKind.String: return v.GetString();
            case JsonValueKind.Number:
                // Whole numbers fit int, float and enum parameters; others only float.
                if (v.TryGetInt64(out long n)) return n;
                return v.GetDouble();
            case JsonValueKind.Object when v.TryGetProperty("ref", out _):
                // No class is wanted here, so the result is the node itself unless the reference
                // names a component.
                return ResolveRef(v, at, null);
            default:
                throw Error(at, "one constant: true/false, a number, a string or enum name, or {\"ref\": \"Path\", \"component\": \"Type\"}", v);
        }
    }

    /// <summary>
    /// Words a constant for the error about an unmatched method, adding which parameter types it
    /// could have fitted so that the reader can compare them with the overloads listed.
    /// </summary>
    private static string DescribeConstant(object? arg) => arg switch
    {
        null => "a reference (null)",
        bool => "a bool",
        long l => $"the whole number {l} (int, float or enum)",
        double d => $"the number {d.ToString(CultureInfo.InvariantCulture)} (float)",
        string s => $"the string or enum name \"{s}\"",
        Node n => $"the node '{n.Name}'",
        Component c => $"the {c.GetType().Name} of '{c.Name}'",
        _ => arg.GetType().Name,
    };

    private static string Overloads(Type type, string method)
    {
        var list = new List<string>();
        // Takes in inherited public methods as well. For a method with one float parameter the
        // message reads "only Open(Single)", with runtime type names rather than C# keywords.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            var parts = new string[ps.Length];
            for (int i = 0; i < ps.Length; i++) parts[i] = ps[i].ParameterType.Name;
            list.Add($"{method}({string.Join(", ", parts)})");
        }
        return list.Count == 0 ? $"no public method '{method}' on {type.Name}" : $"only {string.Join(", ", list)}";
    }

    private static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var args = t.GetGenericArguments();
        var names = new string[args.Length];
        for (int i = 0; i < args.Length; i++) names[i] = TypeName(args[i]);
        var name = t.Name;
        // The runtime name of a generic type ends in a backtick and its argument count, so List`1
        // of int is shown as "List<Int32>". Arguments are formatted recursively. A type nested in
        // a generic one may have no backtick, and its name is then used whole.
        int tick = name.IndexOf('`');
        return $"{(tick > 0 ? name[..tick] : name)}<{string.Join(", ", names)}>";
    }
}
