/*
 * Times loading a JSON document into a scene, instantiating a template parsed from the same text,
 * and writing a loaded tree back out. Setup generates the text once and shares it between the
 * template and the tree kept for writing. Load and Instantiate destroy what they create within the
 * measured call, so their times include the teardown.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Scenes;

namespace Wisp.Bench.Documents;

/// <summary>Reading, copying and writing a level-sized document: 501 nodes with three components each.</summary>
[MemoryDiagnoser]
public class DocumentLoadBench
{
    private HeadlessHost _host = null!;
    private Scene _scene = null!;
    private string _json = "";
    private Template _template = null!;
    private Node _loaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _scene = _host.NewScene("Bench");
        _json = BuildDocument(groups: 50, perGroup: 10);
        _template = Template.FromJson(_json, "bench.json");
        // Stays in the scene for the whole run as the tree that Write serialises.
        _loaded = Document.LoadJsonInto(_scene, _json, "bench.json")[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Load()
    {
        var roots = Document.LoadJsonInto(_scene, _json, "bench.json");
        // The document has a single root, so destroying the first one removes the whole load and
        // the scene doesn't grow between calls.
        _host.Runtime.DestroyNow(roots[0]);
        return roots.Count;
    }

    [Benchmark]
    public int Instantiate()
    {
        var copy = _template.Instantiate();
        _host.Runtime.DestroyNow(copy);
        return copy.ChildCount;
    }

    [Benchmark]
    public int Write() => Document.Write(_loaded).Length;

    private static string BuildDocument(int groups, int perGroup)
    {
        var sb = new StringBuilder("{ \"nodes\": [ { \"name\": \"Level\", \"children\": [\n");
        for (int g = 0; g < groups; g++)
        {
            if (g > 0) sb.Append(",\n");
            sb.Append($"{{ \"name\": \"Group{g}\", \"position\": [{g}, 0, 0], \"children\": [");
            for (int i = 0; i < perGroup; i++)
            {
                if (i > 0) sb.Append(',');
                // Wraps within the group: with ten nodes, N3 refers to N4 and N9 back to N0, so
                // every path names a node that exists.
                int next = (i + 1) % perGroup;
                // With two dollar signs only doubled braces interpolate, and single ones stay as
                // JSON. For i = 3 this writes speed 3.5 and rotation 30.
                sb.Append($$"""
                { "name": "N{{i}}", "position": [0, {{i}}, 0.5], "rotation": [0, {{i * 10}}, 0], "components": [
                  { "type": "BenchMover", "speed": {{i}}.5, "direction": [1, 0, 0], "loop": true, "label": "n{{i}}" },
                  { "type": "BenchLink", "target": { "ref": "Level/Group{{g}}/N{{next}}" }, "mover": { "ref": "Level/Group{{g}}/N{{next}}" },
                    "waypoints": [ { "ref": "Level/Group{{g}}" }, { "ref": "Level/Group{{g}}/N{{next}}" } ] },
                  { "type": "BenchSwitch", "onPressed": { "listeners": [ { "target": "Level/Group{{g}}/N{{next}}", "component": "BenchSwitch", "method": "Press" } ] } } ] }
                """);
            }
            sb.Append("] }");
        }
        sb.Append("] } ] }");
        return sb.ToString();
    }
}
