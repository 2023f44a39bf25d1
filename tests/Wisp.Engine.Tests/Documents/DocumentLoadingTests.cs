/*
 * Checks how document text becomes live nodes: the order of Awake, inactive nodes, the conversion
 * of field values, event wiring and the lookup of component types. Each test makes a TempContent,
 * whose host supplies the scene and the journal, loads inline JSON into that scene, and then reads
 * the nodes back or compares journal lines. DocProbe and DocDoor write those lines from Awake and
 * from their listener methods. The journal keeps growing during a test, so a test that looks at
 * later calls either clears it first or expects the earlier lines as well.
 */
using System.Numerics;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

public class DocumentLoadingTests
{
    /// <summary>
    /// Nodes are made and references set before the first Awake runs. If nodes awoke while the tree
    /// was still being built, A could not yet hold a reference to E.
    /// </summary>
    [Fact]
    public void Awake_runs_after_every_node_exists_in_document_order_depth_first()
    {
        using var content = new TempContent();
        // A's peer is E, the last node: it exists (and is wired) when A awakes, but has not awoken yet.
        var roots = content.Load("""
        {
          // comments and trailing commas are fine
          "nodes": [
            { "name": "A", "components": [ { "type": "DocProbe", "peer": { "ref": "E", "component": "DocProbe" } } ],
              "children": [
                { "name": "B", "components": [ { "type": "DocProbe" }, { "type": "DocDoor" } ],
                  "children": [ { "name": "C", "components": [ { "type": "DocProbe", "peer": { "ref": "A" } } ] } ] },
                { "name": "D", "components": [ { "type": "DocProbe" } ] },
              ] },
            { "name": "E", "components": [ { "type": "DocProbe" } ] },
          ],
        }
        """);
        // A parent comes before its children, and the components of one node go in their listed
        // order: B logs its probe, then its door, then its child C, and only then does A's second
        // child D follow.
        Assert.Equal(new[] { "Awake A", "Awake B", "Awake door B", "Awake C", "Awake D", "Awake E" }, content.Journal);
        Assert.Equal(2, roots.Count);
        // The scene starts empty, so its roots are exactly the nodes just loaded, in the same
        // order.
        Assert.Equal(roots, content.Scene.Roots);
        var a = roots[0].GetComponent<DocProbe>()!;
        Assert.Same(roots[1].GetComponent<DocProbe>(), a.peer);
        // DocProbe.Awake records whether its peer had already awoken. A refers forward to E, so
        // the flag is false; C refers back to A, so it is true. C's reference names no component:
        // the DocProbe type of the field settles which one is meant.
        Assert.False(a.peerAwokeFirst);
        Assert.True(roots[0].Find("B/C")!.GetComponent<DocProbe>()!.peerAwokeFirst);
    }

    [Fact]
    public void Inactive_nodes_and_their_children_awake_only_when_activated()
    {
        using var content = new TempContent();
        var roots = content.Load("""
        { "nodes": [ { "name": "Root", "components": [ { "type": "DocProbe" } ], "children": [
            { "name": "Off", "active": false, "components": [ { "type": "DocProbe" } ],
              "children": [ { "name": "Inner", "components": [ { "type": "DocProbe" } ] } ] },
            { "name": "Disabled", "components": [ { "type": "DocProbe", "enabled": false } ] } ] } ] }
        """);
        // Off is inactive, so neither it nor Inner logs, though Inner is not marked inactive
        // itself. Disabled does log: a component with enabled set to false still gets its Awake.
        Assert.Equal(new[] { "Awake Root", "Awake Disabled" }, content.Journal);
        var off = roots[0].Find("Off")!;
        Assert.False(off.ActiveSelf);
        Assert.False(off.ActiveInHierarchy);
        Assert.False(roots[0].Find("Off/Inner")!.ActiveInHierarchy);
        Assert.False(roots[0].Find("Disabled")!.GetComponent<DocProbe>()!.Enabled);

        // The Awakes held back run inside SetActive, parent first, since the journal is read right
        // after with no host step between. Root and Disabled do not awake a second time.
        off.SetActive(true);
        Assert.Equal(new[] { "Awake Root", "Awake Disabled", "Awake Off", "Awake Inner" }, content.Journal);
    }

    [Fact]
    public void Node_properties_and_every_kind_of_field_value_are_read()
    {
        // A layer's number is its place in this array: Water is 4, MainCharacter 8 and Wall 9. The
        // empty names hold places, so removing one shifts the numbers expected below.
        using var content = new TempContent(("layers.json", """{ "layers": ["Default", "", "", "", "Water", "", "", "", "MainCharacter", "Wall", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", ""] }"""),
            ("Templates/Coin.json", """{ "nodes": [ { "name": "Coin" } ] }"""));
        var roots = content.Load("""
        { "nodes": [ { "name": "P", "tag": "Player", "layer": "MainCharacter", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
            "components": [ { "type": "DocProbe",
              "speed": 2.5, "count": -7, "label": "hi \"there\"", "flag": true, "mood": "Angry",
              "aim": [1, -1], "offset": [0.5, 0, -0.5], "extra": [1, 2, 3, 4], "turn": [90, 0, 0],
              "tint": "#FF000080", "mask": ["Water", "Wall"],
              "target": { "ref": "P/Child" }, "door": { "ref": "P/Child" }, "spawn": { "template": "Templates/Coin" },
              "nodes": [ { "ref": "P" }, null, { "ref": "P/Child" } ], "numbers": [3, 1, 2],
              "record": { "name": "r", "delay": 0.25, "where": { "ref": "P/Child" }, "keys": [0, 1] },
              "point": { "x": 4, "y": 5 },
              "records": [ { "name": "a" }, { "name": "b", "delay": 1 } ],
              "secret": 9,
              "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] },
              "plain": { "startLevel": 4, "worldName": "Evil" },
            } ],
            "children": [ { "name": "Child", "layer": 4, "components": [ { "type": "DocDoor", "isOpen": true } ] } ] } ] }
        """);
        var p = roots[0];
        // A layer can be given by name or by number: "MainCharacter" becomes 8 here, while the
        // child's 4 is taken as it stands.
        Assert.Equal(("Player", 8), (p.Tag, p.Layer));
        Assert.Equal(new Vector3(1, 2, 3), p.LocalPosition);
        Assert.Equal(90f, p.LocalEulerAngles.Y, 3);
        // A single number for scale applies to the three axes, so 2 gives (2, 2, 2).
        Assert.Equal(new Vector3(2), p.LocalScale);
        var child = p.Find("Child")!;
        Assert.Equal(4, child.Layer);

        var d = p.GetComponent<DocProbe>()!;
        Assert.Equal((2.5f, -7, "hi \"there\"", true, DocMood.Angry), (d.speed, d.count, d.label, d.flag, d.mood));
        Assert.Equal((new Vector2(1, -1), new Vector3(0.5f, 0, -0.5f), new Vector4(1, 2, 3, 4)), (d.aim, d.offset, d.extra));
        // The document gives turn as three angles in degrees but the field is a Quaternion;
        // converting back can round, hence the comparison to three decimals.
        Assert.Equal(90f, MathUtil.ToEuler(d.turn).X, 3);
        // The last pair of hex digits is alpha: 80 is 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), d.tint);
        // A list of layer names sets one bit for each named layer: Water (4) and Wall (9) give 16
        // + 512 = 528.
        Assert.Equal((1 << 4) | (1 << 9), d.mask);
        Assert.Same(child, d.target);
        // target and door hold the same reference text, P/Child; the field's type decides whether
        // it yields the node or the DocDoor on it.
        Assert.Same(child.GetComponent<DocDoor>(), d.door);
        Assert.True(d.door!.isOpen);
        // The field gets the very instance that Resources hands out for that path, so the template
        // is shared rather than loaded again.
        Assert.Same(Resources.Require("Templates/Coin"), d.spawn);
        // A null entry keeps its place in the list instead of being skipped.
        Assert.Equal(new Node?[] { p, null, child }, d.nodes);
        Assert.Equal(new[] { 3, 1, 2 }, d.numbers);
        Assert.Equal(("r", 0.25f, child), (d.record.name, d.record.delay, d.record.where));
        Assert.Equal(new List<float> { 0, 1 }, d.record.keys);
        Assert.Equal((4f, 5f), (d.point.x, d.point.y));
        Assert.Equal(new[] { "a", "b" }, d.records.Select(r => r.name));
        // secret is private and is read because of its [Data] attribute; 9 replaces its initial 2.
        Assert.Equal(9f, d.Secret);
        Assert.Equal(0.5f, d.curve.Evaluate(0.5f), 4);
        Assert.Equal((4, "Evil"), (d.plain.startLevel, d.plain.worldName));
    }

    [Fact]
    public void Events_wired_in_a_document_call_their_listeners_in_order_with_their_arguments()
    {
        using var content = new TempContent();
        var roots = content.Load("""
        { "nodes": [
          { "name": "Hub", "components": [ { "type": "DocProbe",
              "onFire": { "listeners": [
                { "target": "Door", "component": "DocDoor", "method": "Open" },
                { "target": "Hub", "component": "DocProbe", "method": "Take", "arg": 3 },
                { "target": "Hub", "component": "DocProbe", "method": "Scale", "arg": 0.5 },
                { "target": "Hub", "component": "DocProbe", "method": "Scale", "arg": 2 },
                { "target": "Hub", "component": "DocProbe", "method": "Say", "arg": "boo" },
                { "target": "Hub", "component": "DocProbe", "method": "Feel", "arg": "Scared" },
                { "target": "Hub", "component": "DocProbe", "method": "Toggle", "arg": false },
                { "target": "Hub", "component": "DocProbe", "method": "Point", "arg": { "ref": "Door" } },
                { "target": "Door", "method": "SetActive", "arg": false },
              ] },
              "onCount": { "listeners": [
                { "target": "Hub", "component": "DocProbe", "method": "Take" },
                { "target": "Hub", "component": "DocProbe", "method": "Take", "arg": 42 },
                { "target": "Hub", "component": "DocProbe", "method": "Fire" },
              ] } } ] },
          { "name": "Door", "components": [ { "type": "DocDoor" } ] } ] }
        """);
        // Loading has already logged the Awakes of Hub and Door; without this they would stand
        // before the listener calls.
        content.Journal.Clear();
        var hub = roots[0].GetComponent<DocProbe>()!;
        hub.onFire.Invoke();
        // Nine listeners give eight lines, because Node.SetActive logs nothing and is checked
        // through ActiveSelf instead. A listener without a component calls the node itself. The
        // argument is converted to the parameter's type: "Scared" becomes a DocMood, the reference
        // a Node and 2 a float.
        Assert.Equal(new[] { "Door.Open", "Hub.Take 3", "Hub.Scale 0.5", "Hub.Scale 2", "Hub.Say boo", "Hub.Feel Scared", "Hub.Toggle False", "Hub.Point Door" }, content.Journal);
        Assert.False(roots[1].ActiveSelf);

        content.Journal.Clear();
        hub.onCount.Invoke(7);
        // A listener without an arg passes on the invoked value, 7; a fixed arg, 42, takes
        // precedence over it; Fire has no parameter and is called without one.
        Assert.Equal(new[] { "Hub.Take 7", "Hub.Take 42", "Hub.Fire" }, content.Journal);
        Assert.Contains("Hub", hub.onFire.Owner);
    }

    [Fact]
    public void Component_names_are_found_across_assemblies_and_fields_can_sit_under_fields()
    {
        using var content = new TempContent();
        var roots = content.Load("""
        { "nodes": [ { "components": [
            { "type": "Wisp.Engine.Tests.Documents.Fixtures.DocProbe", "fields": { "speed": 4 } },
            { "type": "Camera" } ] } ] }
        """);
        // The type is found by its full name here and by its short name for Camera, which lives in
        // the engine. Values under "fields" land in the same fields as values written directly on
        // the component.
        Assert.Equal(4f, roots[0].GetComponent<DocProbe>()!.speed);
        Assert.NotNull(roots[0].GetComponent<Camera>());
    }
}
