/*
 * Turns node trees into the text of a JSON document. Each write gets its own instance, which holds
 * the root nodes that references are resolved against, the template cache and the default values
 * worked out so far. The walk goes from nodes to components to field values and builds a JSON tree
 * in memory; a separate printing pass then lays that tree out as text. A location such as
 * $.nodes[0].components[1] is passed down the walk so that an error can say where the bad value
 * sits.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;

namespace Wisp.Engine.Documents;

/// <summary>
/// Writes node trees in the document format. Fields equal to a fresh component's defaults are
/// left out; references must point inside the written trees or to a loaded template, otherwise
/// writing fails with a <see cref="DocumentException"/> rather than dropping them.
/// </summary>
internal sealed class DocumentWriter
{
    private const string File = "(written document)";
    /// <summary>
    /// Counts levels of lists and data objects within one component field, not the depth of the
    /// node tree. It turns a data object that contains itself into an error instead of a stack
    /// overflow.
    /// </summary>
    private const int MaxDepth = 64;

    private static readonly JsonSerializerOptions Scalar = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IReadOnlyList<Node> _roots;
    /// <summary>
    /// Null when no runtime is current; a reference that leaves the written trees then always
    /// fails.
    /// </summary>
    private readonly TemplateCache? _templates;
    /// <summary>
    /// Keyed by component type, with values in the order of the type model's fields. A stored null
    /// means no instance could be made, and it is kept so that creation is not tried again.
    /// </summary>
    private readonly Dictionary<Type, JsonNode?[]?> _defaults = new();

    private DocumentWriter(IReadOnlyList<Node> roots)
    {
        _roots = roots;
        _templates = Runtime.HasCurrent ? TemplateCache.For(Runtime.Current) : null;
    }

    /// <summary>
    /// The whole JSON tree is built before printing starts, so a value that cannot be written
    /// throws before any text exists. The text ends with one newline.
    /// </summary>
    public static string Write(IReadOnlyList<Node> roots)
    {
        var w = new DocumentWriter(roots);
        var nodes = new JsonArray();
        for (int i = 0; i < roots.Count; i++) nodes.Add(w.NodeJson(roots[i], $"$.nodes[{i}]"));
        var sb = new StringBuilder();
        Print(new JsonObject { ["nodes"] = nodes }, sb, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static DocumentException Error(string path, string expected, string found) => new(File, path, expected, found);

    private JsonObject NodeJson(Node n, string path)
    {
        if (n.Name.Contains('/')) throw Error(path + ".name", "a node name without '/'", $"\"{n.Name}\"");
        var o = new JsonObject { ["name"] = n.Name };
        if (n.Tag != "Untagged") o["tag"] = n.Tag;
        if (n.Layer != 0)
        {
            // A layer is written by name where it has one; without a runtime, or for an unnamed
            // layer, the number is written instead.
            var layerName = Runtime.HasCurrent ? Layers.LayerToName(n.Layer) : "";
            o["layer"] = layerName.Length > 0 ? JsonValue.Create(layerName) : JsonValue.Create(n.Layer);
        }
        if (!n.ActiveSelf) o["active"] = false;
        if (n.LocalPosition != Vector3.Zero) o["position"] = Vec(path + ".position", n.LocalPosition.X, n.LocalPosition.Y, n.LocalPosition.Z);
        if (n.LocalRotation != Quaternion.Identity) o["rotation"] = Rotation(n.LocalRotation, path + ".rotation");
        if (n.LocalScale != Vector3.One) o["scale"] = Vec(path + ".scale", n.LocalScale.X, n.LocalScale.Y, n.LocalScale.Z);
        var comps = new JsonArray();
        for (int i = 0; i < n.Components.Count; i++)
        {
            var c = n.Components[i];
            // The index in the path counts components already written, so it matches the output:
            // if the first of two is destroyed, the second is reported as components[0]. Children
            // are numbered the same way.
            if (!c.IsDestroyed) comps.Add(ComponentJson(c, $"{path}.components[{comps.Count}]"));
        }
        if (comps.Count > 0) o["components"] = comps;
        var children = new JsonArray();
        foreach (var child in n.Children)
            if (!child.IsDestroyed) children.Add(NodeJson(child, $"{path}.children[{children.Count}]"));
        if (children.Count > 0) o["children"] = children;
        return o;
    }

    private JsonObject ComponentJson(Component c, string path)
    {
        var type = c.GetType();
        var o = new JsonObject { ["type"] = ComponentTypes.NameOf(type) };
        if (!c.Enabled) o["enabled"] = false;
        var defaults = Defaults(type);
        JsonObject? nested = null;
        var fields = TypeModel.Of(type).Fields;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.Model.Kind == ValueKind.Unsupported) continue;
            var at = DocumentJson.Child(path, f.Name);
            var json = Value(f.Get(c), f.Model, at, 0);
            // Comparing the JSON rather than the objects lets lists, vectors and data objects
            // match by content. With no defaults for the type, nothing is left out.
            if (defaults is not null && JsonNode.DeepEquals(json, defaults[i])) continue;
            // These three names are keys of the component object itself. A field called "type"
            // goes to fields.type, so it cannot overwrite the component's type name.
            if (f.Name is "type" or "enabled" or "fields") (nested ??= new JsonObject())[f.Name] = json;
            else o[f.Name] = json;
        }
        if (nested is not null) o["fields"] = nested;
        return o;
    }

    // The JSON of each field of a fresh instance, by field index; null when none can be made.
    private JsonNode?[]? Defaults(Type type)
    {
        if (_defaults.TryGetValue(type, out var d)) return d;
        object? fresh;
        try
        {
            // This runs the type's parameterless constructor, private ones included. An abstract
            // type, a missing constructor or one that throws ends in the catch.
            fresh = Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception)
        {
            fresh = null; // nothing to compare with: every field is written
        }
        if (fresh is not null)
        {
            var fields = TypeModel.Of(type).Fields;
            d = new JsonNode?[fields.Length];
            for (int i = 0; i < fields.Length; i++)
                if (fields[i].Model.Kind != ValueKind.Unsupported) d[i] = DefaultValue(fresh, fields[i]);
        }
        _defaults[type] = d;
        return d;
    }

    /// <summary>
    /// A default that cannot be written, such as NaN, becomes null instead of stopping the write,
    /// so a field whose JSON is not null still differs from it and is written.
    /// </summary>
    private JsonNode? DefaultValue(object defaults, FieldModel f)
    {
        try
        {
            return Value(f.Get(defaults), f.Model, "$", 0);
        }
        catch (DocumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The model's kind picks the cast, and unboxing needs the exact type: a boxed int read as long
    /// would throw. Only lists, arrays and data objects raise the depth.
    /// </summary>
    private JsonNode? Value(object? v, TypeModel m, string at, int depth)
    {
        if (depth > MaxDepth) throw Error(at, $"data nested at most {MaxDepth} deep", "deeper nesting (a data object that contains itself?)");
        if (v is null) return null;
        switch (m.Kind)
        {
            case ValueKind.Bool: return (bool)v;
            case ValueKind.Int: return (int)v;
            case ValueKind.Long: return (long)v;
            case ValueKind.Short: return (short)v;
            case ValueKind.Byte: return (byte)v;
            case ValueKind.UInt: return (uint)v;
            case ValueKind.Float: return Number(at, (float)v);
            case ValueKind.Double:
                if (!double.IsFinite((double)v)) throw Error(at, "a finite number", v.ToString()!);
                return (double)v;
            case ValueKind.String: return (string)v;
            // Gives the member name, a list such as "A, B" for combined flags, or the digits when
            // no member matches.
            case ValueKind.Enum: return v.ToString();
            case ValueKind.Vector2: { var x = (Vector2)v; return Vec(at, x.X, x.Y); }
            case ValueKind.Vector3: { var x = (Vector3)v; return Vec(at, x.X, x.Y, x.Z); }
            case ValueKind.Vector4: { var x = (Vector4)v; return Vec(at, x.X, x.Y, x.Z, x.W); }
            case ValueKind.Quaternion: return Rotation((Quaternion)v, at);
            case ValueKind.Color: return ColorJson((Color)v, at);
            case ValueKind.Sound: return ((AudioClip)v).Name;
            case ValueKind.Node:
            case ValueKind.Component: return Reference((EngineObject)v, at, m.Type);
            case ValueKind.Template:
                var t = (Template)v;
                // A template made from text has no path, so there is nothing to write that could
                // identify it.
                if (t.Path.Length == 0) throw Error(at, "a template loaded from content", $"'{t.Name}', made from text");
                return new JsonObject { ["template"] = t.Path };
            case ValueKind.Event: return EventJson(v, at);
            case ValueKind.List:
            case ValueKind.Array:
                {
                    var arr = new JsonArray();
                    var em = TypeModel.Of(m.ElementType!);
                    int i = 0;
                    foreach (var item in (IEnumerable)v) arr.Add(Value(item, em, $"{at}[{i++}]", depth + 1));
                    return arr;
                }
            case ValueKind.Data:
                {
                    // Fields come from the object's runtime type, which may be more derived than
                    // the declared one. All supported fields are written here; defaults are only
                    // left out for whole component fields.
                    var dm = TypeModel.Of(v.GetType());
                    var o = new JsonObject();
                    foreach (var f in dm.Fields)
                        if (f.Model.Kind != ValueKind.Unsupported)
                            o[f.Name] = Value(f.Get(v), f.Model, DocumentJson.Child(at, f.Name), depth + 1);
                    return o;
                }
            default:
                throw Error(at, "a value documents can hold", m.Type.Name);
        }
    }

    /// <summary>
    /// JSON has no form for NaN or infinity, so they are refused here. Keeping the value a float
    /// prints 0.1 as 0.1, not as the longer digits of its double.
    /// </summary>
    private static JsonNode Number(string at, float f)
    {
        if (!float.IsFinite(f)) throw Error(at, "a finite number", f.ToString(CultureInfo.InvariantCulture));
        return JsonValue.Create(f);
    }

    private static JsonArray Vec(string at, params float[] values)
    {
        var a = new JsonArray();
        // Negative zero equals 0f, so this replaces it with plain zero and keeps "-0" out of the
        // text.
        foreach (var f in values) a.Add(Number(at, f == 0f ? 0f : f));
        return a;
    }

    // Euler degrees read best; they are written when they give back the same rotation, else the quaternion.
    private static JsonArray Rotation(Quaternion q, string at)
    {
        var e = MathUtil.ToEuler(q);
        var r = new Vector3(Round(e.X), Round(e.Y), Round(e.Z));
        var back = MathUtil.FromEuler(r);
        // The chord between the unit quaternions (either sign) is about half the angle in radians;
        // unlike acos of their dot product it stays accurate for tiny angles.
        float chord = MathF.Min((q - back).Length(), (q + back).Length());
        // A chord of 5e-5 is about 1e-4 radians, or 0.006 degrees, well above the 0.0005 degrees
        // that rounding can move one angle. The number of values, three or four, tells the forms
        // apart. NaN fails the comparison and is then refused by Vec.
        return chord < 5e-5f ? Vec(at, r.X, r.Y, r.Z) : Vec(at, q.X, q.Y, q.Z, q.W);
    }

    private static float Round(float deg)
    {
        var r = MathF.Round(deg, 3);
        return r == 0f ? 0f : r;
    }

    /// <summary>
    /// Hex is used only when it loses nothing. Opaque red becomes #FF0000, while a channel of 0.5
    /// rounds to 128, and 128/255 is not 0.5, so that colour is written as four numbers. Channels
    /// above 1 also take that form.
    /// </summary>
    private static JsonNode ColorJson(Color c, string at)
    {
        if (TryByte(c.R, out var r) && TryByte(c.G, out var g) && TryByte(c.B, out var b) && TryByte(c.A, out var a))
            return a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";
        return Vec(at, c.R, c.G, c.B, c.A);
    }

    private static bool TryByte(float channel, out int b)
    {
        b = (int)MathF.Round(channel * 255f);
        return b is >= 0 and <= 255 && b / 255f == channel;
    }

    private JsonNode Reference(EngineObject o, string at, Type declared)
    {
        var node = o as Node ?? ((Component)o).Node;
        var path = NodePaths.PathOf(node, _roots);
        if (path is null)
        {
            var owner = _templates?.OwnerOf(node);
            // A template reference holds only a path, so a component qualifies only if it is the
            // first on its node that fits the declared type. A second one could not be told apart
            // from it.
            if (owner is not null && (o is Node || FirstOfType(node, declared) == o)) return new JsonObject { ["template"] = owner.Path };
            throw Error(at, "a reference inside the written nodes or to a template's top node", $"'{node.Path}', outside them");
        }
        var r = new JsonObject { ["ref"] = path };
        if (o is Component c) AddComponent(r, c, node);
        return r;
    }

    private static Component? FirstOfType(Node node, Type type)
    {
        foreach (var c in node.Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>
    /// The index is the number of earlier components on the node that are of this type or derived
    /// from it. The third of three alike gets 2; the first gets no index.
    /// </summary>
    private static void AddComponent(JsonObject r, Component c, Node node)
    {
        var type = c.GetType();
        r["component"] = ComponentTypes.NameOf(type);
        int index = 0;
        foreach (var other in node.Components)
        {
            if (ReferenceEquals(other, c)) break;
            if (type.IsInstanceOfType(other)) index++;
        }
        if (index > 0) r["index"] = index;
    }

    private JsonObject EventJson(object ev, string at)
    {
        var list = new JsonArray();
        var calls = EventAccess.Calls(ev);
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            var lat = $"{at}.listeners[{i}]";
            var node = call.Target as Node ?? ((Component)call.Target).Node;
            // Unlike Reference, listener targets have no template fallback: they must lie inside
            // the written trees.
            var path = NodePaths.PathOf(node, _roots)
                ?? throw Error(lat + ".target", "a listener on a node inside the written nodes", $"'{node.Path}', outside them");
            var l = new JsonObject { ["target"] = path };
            if (call.Target is Component c)
            {
                var tmp = new JsonObject();
                AddComponent(tmp, c, node);
                // A JSON node can have only one parent, so the values are read out of the
                // temporary object and added afresh instead of being moved.
                l["component"] = tmp["component"]!.GetValue<string>();
                if (tmp["index"] is { } idx) l["index"] = idx.GetValue<int>();
            }
            l["method"] = call.Method.Name;
            // A null argument is still written, as "arg": null. Dynamic calls get no arg, even
            // when the method takes one parameter.
            if (!call.IsDynamic && call.Method.GetParameters().Length == 1) l["arg"] = Constant(call.Argument, lat + ".arg");
            list.Add(l);
        }
        return new JsonObject { ["listeners"] = list };
    }

    /// <summary>
    /// There is no field model for an argument, so its runtime type chooses the form, and an
    /// object's own type serves as the declared type for Reference.
    /// </summary>
    private JsonNode? Constant(object? arg, string at) => arg switch
    {
        null => null,
        bool b => b,
        int i => i,
        long l => l,
        float f => Number(at, f),
        double d => d,
        string s => s,
        Enum e => e.ToString(),
        EngineObject o => Reference(o, at, o.GetType()),
        _ => throw Error(at, "a constant documents can hold", arg.GetType().Name),
    };

    // ---- Printing: small arrays and flat objects on one line, the rest indented ----

    private static void Print(JsonNode? n, StringBuilder sb, int indent)
    {
        // Printing starts at the current position and adds no newline at the end; the caller
        // indents the line and adds separators. The indent counts levels of two spaces.
        switch (n)
        {
            case null:
                sb.Append("null");
                break;
            case JsonValue v:
                sb.Append(v.ToJsonString(Scalar));
                break;
            case JsonArray a:
                if (a.Count == 0) { sb.Append("[]"); break; }
                // At most eight plain values share a line, so a vector stays on one line while a
                // list of nine numbers gets a line for each.
                if (IsFlat(a))
                {
                    sb.Append('[');
                    for (int i = 0; i < a.Count; i++)
                    {
                        if (i > 0) sb.Append(", ");
                        Print(a[i], sb, indent);
                    }
                    sb.Append(']');
                    break;
                }
                sb.Append("[\n");
                for (int i = 0; i < a.Count; i++)
                {
                    sb.Append(' ', (indent + 1) * 2);
                    Print(a[i], sb, indent + 1);
                    sb.Append(i < a.Count - 1 ? ",\n" : "\n");
                }
                sb.Append(' ', indent * 2).Append(']');
                break;
            case JsonObject o:
                if (o.Count == 0) { sb.Append("{}"); break; }
                // Three keys are enough for a full reference with ref, component and index. An
                // object holding even a short array is spread over several lines.
                bool flat = o.Count <= 3 && IsFlat(o);
                sb.Append(flat ? "{ " : "{\n");
                int k = 0;
                foreach (var (key, value) in o)
                {
                    if (!flat) sb.Append(' ', (indent + 1) * 2);
                    // Keys go through the same encoder as values, so they are quoted and escaped
                    // alike.
                    sb.Append(JsonValue.Create(key).ToJsonString(Scalar)).Append(": ");
                    Print(value, sb, indent + 1);
                    bool last = ++k == o.Count;
                    sb.Append(flat ? (last ? " " : ", ") : (last ? "\n" : ",\n"));
                }
                if (!flat) sb.Append(' ', indent * 2);
                sb.Append('}');
                break;
        }
    }

    private static bool IsFlat(JsonArray a)
    {
        if (a.Count > 8) return false;
        foreach (var item in a)
            if (item is JsonArray or JsonObject) return false;
        return true;
    }

    private static bool IsFlat(JsonObject o)
    {
        foreach (var (_, v) in o)
            if (v is JsonArray or JsonObject) return false;
        return true;
    }
}
