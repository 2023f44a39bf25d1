/*
 * Turns a JSON model document into a list of parts, and derives a rig and a merged triangle
 * surface from that list when they are first asked for. Parse checks the document part by part,
 * with ReadVector and ReadColor supplying defaults for absent fields, and reports bad content as a
 * FormatException that names the path. The rig and the surface are kept once built, so the parts
 * must not change afterwards.
 */
using System.Text.Json;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;

namespace Wisp.Engine.Rendering;

/// <summary>
/// A model built from primitive parts, read from a content document such as content/Models/Person.json:
/// <c>{ "parts": [ { "name": "Head", "shape": "Sphere", "position": [0, 1.6, 0], "rotation": [0, 0, 0],
/// "scale": [0.4, 0.4, 0.4], "color": "#F2C9A0", "emission": "#000000", "useMaterialColor": false } ] }</c>.
/// Rotation is Euler degrees; every field but "shape" is optional.
/// </summary>
public sealed class CompositeModel
{
    /// <summary>
    /// The list is kept by reference, not copied, so the caller must leave it alone once it is
    /// handed over.
    /// </summary>
    public CompositeModel(string path, IReadOnlyList<ModelPart> parts)
    {
        Path = path;
        Parts = parts;
    }

    public string Path { get; }
    public IReadOnlyList<ModelPart> Parts { get; }

    private MeshSurface? _surface;
    private ModelRig? _rig;

    /// <summary>How the parts move in procedural poses, worked out on first use.</summary>
    public ModelRig Rig => _rig ??= new ModelRig(this);

    /// <summary>The parts' low-detail triangles placed in the model's space, built on first use.</summary>
    public MeshSurface? Surface => _surface ??= BuildSurface();

    private MeshSurface? BuildSurface()
    {
        // An empty model has no surface. The null is not cached by ??=, so each read of Surface
        // comes back here and leaves at once.
        if (Parts.Count == 0) return null;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var part in Parts)
        {
            var shape = PrimitiveGeometry.SurfaceOf(part.Shape);
            var m = part.LocalMatrix;
            // Taken before the part adds its vertices, so its indices point past those of earlier
            // parts. Corners are not shared: each triangle adds three vertices. After a first part
            // of 12 triangles, start is 36 and triangle 1 of the next part gets indices 39, 40 and
            // 41.
            int start = vertices.Count;
            for (int t = 0; t < shape.TriangleCount; t++)
            {
                var (a, b, c) = shape.Triangle(t);
                vertices.Add(Vector3.Transform(a, m));
                vertices.Add(Vector3.Transform(b, m));
                vertices.Add(Vector3.Transform(c, m));
                triangles.Add(start + 3 * t);
                triangles.Add(start + 3 * t + 1);
                triangles.Add(start + 3 * t + 2);
            }
        }
        return new MeshSurface(vertices.ToArray(), triangles.ToArray());
    }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses a model document; a broken one throws <see cref="FormatException"/> naming the file and the JSON path.</summary>
    public static CompositeModel Parse(string path, string json)
    {
        JsonDocument doc;
        // Must come before parsing: JsonDocument accepts such an escape, and only a later
        // GetString would fail, with an InvalidOperationException instead of the FormatException
        // callers expect.
        if (DocumentJson.FindLoneSurrogate(json) is { } half)
            throw new FormatException($"{path}: line {half.Line}, position {half.Position}: a \\u escape makes half a surrogate pair, not a character");
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path}: not valid JSON ({e.Message})");
        }
        // The elements are views into the document and die with it, so every value is copied into
        // a ModelPart before the block ends.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{path}: $.parts: expected a list of parts, found {Describe(root)}");
            var list = new List<ModelPart>(parts.GetArrayLength());
            int i = 0;
            foreach (var p in parts.EnumerateArray())
            {
                string at = $"$.parts[{i}]";
                if (p.ValueKind != JsonValueKind.Object) throw new FormatException($"{path}: {at}: expected an object, found {Describe(p)}");
                // Names must match in case. TryParse also accepts numeric text, even for a value
                // the enum lacks, so IsDefined is needed to turn that away.
                if (!p.TryGetProperty("shape", out var shapeEl) || shapeEl.ValueKind != JsonValueKind.String
                    || !Enum.TryParse<PrimitiveShape>(shapeEl.GetString(), ignoreCase: false, out var shape) || !Enum.IsDefined(shape))
                    throw new FormatException($"{path}: {at}.shape: expected one of {string.Join(", ", Enum.GetNames<PrimitiveShape>())}, found {(p.TryGetProperty("shape", out var s) ? Describe(s) : "nothing")}");
                // A name or useMaterialColor of the wrong type quietly takes its default, while a
                // malformed vector or colour throws. An unnamed third part is called "Part2",
                // since i counts from zero.
                list.Add(new ModelPart(
                    p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"Part{i}",
                    shape,
                    ReadVector(path, p, "position", at, Vector3.Zero),
                    MathUtil.FromEuler(ReadVector(path, p, "rotation", at, Vector3.Zero)),
                    ReadVector(path, p, "scale", at, Vector3.One),
                    ReadColor(path, p, "color", at, Color.White),
                    ReadColor(path, p, "emission", at, Color.Black),
                    p.TryGetProperty("useMaterialColor", out var u) && u.ValueKind == JsonValueKind.True));
                i++;
            }
            return new CompositeModel(path, list);
        }
    }

    private static Vector3 ReadVector(string path, JsonElement part, string field, string at, Vector3 fallback)
    {
        // Only an absent field gets the fallback; one written as null is present and ends in the
        // exception below.
        if (!part.TryGetProperty(field, out var el)) return fallback;
        if (el.ValueKind == JsonValueKind.Array && el.GetArrayLength() == 3)
        {
            var v = new float[3];
            int k = 0;
            foreach (var x in el.EnumerateArray())
            {
                // Stopping early leaves k below 3, so [1, "a", 3] ends with k at 1 and falls
                // through to the throw. The length check above keeps k within the array.
                if (x.ValueKind != JsonValueKind.Number) break;
                v[k++] = x.GetSingle();
            }
            if (k == 3) return new Vector3(v[0], v[1], v[2]);
        }
        throw new FormatException($"{path}: {at}.{field}: expected three numbers, found {Describe(el)}");
    }

    private static Color ReadColor(string path, JsonElement part, string field, string at, Color fallback)
    {
        if (!part.TryGetProperty(field, out var el)) return fallback;
        // A string that does not parse as a colour throws too, rather than taking the fallback.
        if (el.ValueKind == JsonValueKind.String && Color.TryParseHex(el.GetString()!, out var c)) return c;
        throw new FormatException($"{path}: {at}.{field}: expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(el)}");
    }

    /// <summary>
    /// Words a found value for error messages. Objects and lists are summarised to keep the message
    /// short; numbers, true, false and null appear as written in the document.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        _ => e.GetRawText(),
    };
}
