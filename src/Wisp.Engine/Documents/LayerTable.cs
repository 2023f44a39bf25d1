using System.Text.Json;
using Wisp.Engine.Storage;

namespace Wisp.Engine.Documents;

/// <summary>
/// The 32 layer names and the layer collision matrix, read from content/layers.json. Without the
/// file, layer 0 is "Default" and every layer collides with every other.
/// </summary>
public sealed class LayerTable
{
    /// <summary>Resource path of the layer file in the content folder.</summary>
    public const string ResourcePath = "layers";

    private readonly string[] _names = new string[32];
    private readonly uint[] _collides = new uint[32];

    public LayerTable()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>Name of a layer index ("" for an unnamed slot or an index out of range).</summary>
    public string NameOf(int layer) => (uint)layer < 32 ? _names[layer] : "";

    /// <summary>Index of a named layer, or -1.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Whether colliders on the two layers touch.</summary>
    public bool Collide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_collides[a] & (1u << b)) != 0;

    /// <summary>Bit mask of the layers a layer collides with.</summary>
    public int CollisionMask(int layer) => (uint)layer < 32 ? unchecked((int)_collides[layer]) : 0;

    /// <summary>The named layers, comma separated, for messages.</summary>
    public string Describe()
    {
        var named = new List<string>();
        foreach (var n in _names)
            if (n.Length > 0) named.Add(n);
        return string.Join(", ", named);
    }

    /// <summary>The table of the content folder; a broken file is a <see cref="DocumentException"/>.</summary>
    public static LayerTable Load(ContentStore content)
    {
        var table = new LayerTable();
        if (!content.Exists(ResourcePath)) return table;
        const string file = "layers.json";
        using (var doc = DocumentJson.Parse(file, content.ReadText(ResourcePath)))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new DocumentException(file, "$", "an object", DocumentJson.Describe(root));
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() != 32)
                throw new DocumentException(file, "$.layers", "an array of 32 layer names", layers.ValueKind == JsonValueKind.Undefined ? "nothing" : DocumentJson.Describe(layers));
            int i = 0;
            foreach (var n in layers.EnumerateArray())
            {
                if (n.ValueKind != JsonValueKind.String) throw new DocumentException(file, $"$.layers[{i}]", "a layer name (a string, \"\" for an unused slot)", DocumentJson.Describe(n));
                var name = n.GetString()!;
                if (name.Length > 0 && table.IndexOf(name) >= 0 && table.IndexOf(name) != i)
                    throw new DocumentException(file, $"$.layers[{i}]", "a name not used by another layer", $"\"{name}\" a second time");
                table._names[i++] = name;
            }
            if (root.TryGetProperty("ignoreCollisions", out var ignore))
            {
                if (ignore.ValueKind != JsonValueKind.Array) throw new DocumentException(file, "$.ignoreCollisions", "an array of layer-name pairs", DocumentJson.Describe(ignore));
                int p = 0;
                foreach (var pair in ignore.EnumerateArray())
                {
                    var at = $"$.ignoreCollisions[{p++}]";
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                        throw new DocumentException(file, at, "a pair of layer names, [\"UI\", \"Default\"] or [\"UI\", \"*\"]", DocumentJson.Describe(pair));
                    var a = table.Resolve(file, at + "[0]", pair[0], allowAll: false);
                    var b = table.Resolve(file, at + "[1]", pair[1], allowAll: true);
                    for (int k = 0; k < 32; k++)
                    {
                        if (b >= 0 && k != b) continue;
                        table._collides[a] &= ~(1u << k);
                        table._collides[k] &= ~(1u << a);
                    }
                }
            }
            foreach (var prop in root.EnumerateObject())
                if (prop.Name is not ("layers" or "ignoreCollisions"))
                    throw new DocumentException(file, "$." + prop.Name, "\"layers\" or \"ignoreCollisions\"", $"\"{prop.Name}\"");
        }
        return table;
    }

    private int Resolve(string file, string at, JsonElement e, bool allowAll)
    {
        var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : null;
        if (allowAll && s == "*") return -1;
        int index = s is null ? -1 : IndexOf(s);
        if (index < 0) throw new DocumentException(file, at, $"a layer name ({Describe()})", DocumentJson.Describe(e));
        return index;
    }
}
