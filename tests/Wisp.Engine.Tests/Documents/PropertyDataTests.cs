/*
 * Checks that component settings given in JSON reach the live components and survive being written
 * out again. The tests load a document through TempContent, read the values back from the
 * components, then pass the nodes through Document.Write and Document.LoadJsonInto to compare the
 * result. One test also sends the node through Objects.Instantiate, and another checks that a
 * value of the wrong type stops the load.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Tests.Documents.Fixtures;
using Wisp.Engine.Vision;

namespace Wisp.Engine.Tests.Documents;

/// <summary>Physics settings are properties (their setters rebuild shapes and bodies); documents and copies must carry them.</summary>
public class PropertyDataTests
{
    private const string Crate = """
    { "nodes": [ { "name": "Crate",
        "components": [
          { "type": "Rigidbody", "mass": 3.5, "useGravity": false, "isKinematic": true, "drag": 0.5, "constraints": "FreezeRotation" },
          { "type": "BoxCollider", "center": [0, 0.5, 0], "size": [2, 1, 3], "isTrigger": true },
          { "type": "CapsuleCollider", "radius": 0.25, "height": 1.8, "direction": "Z" } ] } ] }
    """;

    [Fact]
    public void A_document_sets_physics_settings_and_a_copy_and_the_writer_keep_them()
    {
        using var content = new TempContent();
        var crate = content.Load(Crate)[0];
        var copy = Objects.Instantiate(crate);
        // The written text is loaded into the same scene as the first crate, so a setting the
        // writer dropped would show up here as a default value.
        var written = Document.LoadJsonInto(content.Scene, Document.Write(crate), "written.json")[0];

        foreach (var node in new[] { crate, copy, written })
        {
            var body = node.GetComponent<Rigidbody>()!;
            // The expected values are spelled out rather than compared between nodes, so a setting
            // lost in all three would still fail.
            Assert.Equal((3.5f, false, true, 0.5f, RigidbodyConstraints.FreezeRotation),
                (body.mass, body.useGravity, body.isKinematic, body.drag, body.constraints));
            var box = node.GetComponent<BoxCollider>()!;
            Assert.Equal((new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3), true), (box.center, box.size, box.isTrigger));
            var capsule = node.GetComponent<CapsuleCollider>()!;
            Assert.Equal((0.25f, 1.8f, CapsuleDirection.Z), (capsule.radius, capsule.height, capsule.direction));
        }
    }

    [Fact]
    public void A_wrong_value_for_a_property_is_a_load_error_naming_it()
    {
        using var content = new TempContent();
        var e = Assert.Throws<DocumentException>(() => content.Load("""{ "nodes": [ { "name": "B", "components": [ { "type": "Rigidbody", "mass": "heavy" } ] } ] }"""));
        Assert.Contains("mass", e.Message);
    }

    [Fact]
    public void Layer_masks_and_path_waypoints_are_written_as_level_data()
    {
        // Builds 32 slots with names at 0, 8 and 9 only. The gaps make the mask depend on a
        // layer's index in the file, not on its rank among the named ones.
        var names = string.Join(", ", Enumerable.Range(0, 32).Select(i => i switch { 0 => "\"Default\"", 8 => "\"Wall\"", 9 => "\"Ground\"", _ => "\"\"" }));
        using var content = new TempContent(("layers.json", $$"""{ "layers": [{{names}}] }"""));
        var nodes = content.Load("""
        { "nodes": [
          { "name": "Cone", "components": [ { "type": "VisionCone", "targetMask": ["Wall", "Ground"], "obstacleMask": 5 } ] },
          { "name": "Path", "components": [ { "type": "SmoothPath", "Waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 8], "roll": 15 } ] } ] } ] }
        """);
        var cone = nodes[0].GetComponent<VisionCone>()!;
        // A mask may be a list of layer names, here 256 + 512 = 768, or a plain number taken as
        // the bits themselves, as obstacleMask shows with 5.
        Assert.Equal((1 << 8) | (1 << 9), (int)cone.targetMask);
        Assert.Equal(5, (int)cone.obstacleMask);
        var path = nodes[1].GetComponent<SmoothPath>()!;
        Assert.Equal(new PathWaypoint(new Vector3(0, 0, 8), 15f), path.Waypoints[1]);
        var again = Document.LoadJsonInto(content.Scene, Document.Write(nodes), "written.json");
        Assert.Equal((int)cone.targetMask, (int)again[0].GetComponent<VisionCone>()!.targetMask);
        Assert.Equal(path.Waypoints[1], again[1].GetComponent<SmoothPath>()!.Waypoints[1]);
    }
}
