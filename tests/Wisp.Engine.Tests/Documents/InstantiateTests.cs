/*
 * Checks what copying a template, a live node or a component carries over. References to nodes
 * inside the copied tree must move to the copies, references outside must stay, and lists and data
 * objects must be duplicated. Most tests load the Enemy template through Resources, instantiate
 * it, and compare the copy with template.Root; the others build live nodes in code. DocJournal
 * shows which Awakes and listeners ran, and it is cleared wherever only later calls matter.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

public class InstantiateTests
{
    // Root's fields point inside the template (to Child), Child's event calls back into the template.
    private const string Enemy = """
    { "nodes": [ { "name": "Enemy", "position": [1, 0, 0], "components": [ { "type": "DocProbe",
        "label": "enemy", "target": { "ref": "Enemy/Eye" }, "door": { "ref": "Enemy/Eye" },
        "nodes": [ { "ref": "Enemy" }, { "ref": "Enemy/Eye" } ],
        "record": { "name": "r", "where": { "ref": "Enemy/Eye" }, "keys": [1, 2] },
        "curve": { "keys": [ { "time": 0, "value": 2 } ] },
        "onFire": { "listeners": [ { "target": "Enemy/Eye", "component": "DocDoor", "method": "Open" },
                                   { "target": "Enemy", "component": "DocProbe", "method": "Point", "arg": { "ref": "Enemy/Eye" } } ] },
        "onCount": { "listeners": [ { "target": "Enemy", "component": "DocProbe", "method": "Take" } ] } } ],
      "children": [ { "name": "Eye", "position": [0, 1, 0], "components": [ { "type": "DocDoor" } ] },
                    { "name": "Sleeping", "active": false, "components": [ { "type": "DocProbe" } ] } ] } ] }
    """;

    [Fact]
    public void References_inside_the_copy_point_to_the_copies_and_outside_ones_stay()
    {
        using var content = new TempContent(("Templates/Enemy.json", Enemy));
        var outside = new Node("Outside");
        var template = Resources.Require("Templates/Enemy");
        // Set in code because the peer is a node outside the template. It is the one reference
        // that the copy must share with the original.
        template.Root.GetComponent<DocProbe>()!.peer = outside.AddComponent<DocProbe>();
        content.Journal.Clear();

        var copy = template.Instantiate(new Vector3(5, 0, 5), Quaternion.Identity);
        var probe = copy.GetComponent<DocProbe>()!;
        var eye = copy.Find("Eye")!;

        // These four are the references that Enemy declares into itself, as a node, a component,
        // list entries and a field of a nested record. Each must now lead to the copy.
        Assert.Same(eye, probe.target);
        Assert.Same(eye.GetComponent<DocDoor>(), probe.door);
        Assert.Equal(new Node?[] { copy, eye }, probe.nodes);
        Assert.Same(eye, probe.record.where);
        Assert.Same(outside.GetComponent<DocProbe>(), probe.peer);

        // Lists and data objects are the copy's own.
        var original = template.Root.GetComponent<DocProbe>()!;
        Assert.NotSame(original.record, probe.record);
        Assert.NotSame(original.curve, probe.curve);
        Assert.NotSame(original.curve.keys, probe.curve.keys);
        // The curve has a single key with value 2, so it gives 2 at 0.3 as well.
        Assert.Equal(2f, probe.curve.Evaluate(0.3f));
        // Changing the copy's lists must leave the template's at two entries each; a shared list
        // would show up in every later copy.
        probe.record.keys.Add(3);
        probe.nodes.Clear();
        Assert.Equal(new List<float> { 1, 2 }, original.record.keys);
        Assert.Equal(2, original.nodes.Count);

        // Persistent listeners now call the copy's components.
        content.Journal.Clear();
        probe.onFire.Invoke();
        // The copy's door opens and the template's stays shut, which shows that the listener's
        // target was moved and not merely its name kept.
        Assert.True(eye.GetComponent<DocDoor>()!.isOpen);
        Assert.False(template.Root.Find("Eye")!.GetComponent<DocDoor>()!.isOpen);
        Assert.Equal(new[] { "Eye.Open", "Enemy.Point Eye" }, content.Journal);
        // The fixed argument of a listener is a reference too: the second call's Enemy/Eye must be
        // the copied Eye.
        Assert.Same(eye, ((Node)probe.onFire.PersistentCalls[1].Argument!));
        content.Journal.Clear();
        probe.onCount.Invoke(4);
        Assert.Equal(new[] { "Enemy.Take 4" }, content.Journal);
    }

    [Fact]
    public void Awake_of_the_active_copies_runs_before_instantiate_returns_and_the_template_never_awakes()
    {
        using var content = new TempContent(("Templates/Enemy.json", Enemy));
        var template = Resources.Require("Templates/Enemy");
        // Loading a template runs no Awake and places it in no scene; only its copies come alive.
        Assert.Empty(content.Journal);
        Assert.False(template.Root.GetComponent<DocProbe>()!.awoken);
        Assert.Null(template.Root.Scene);

        var copy = template.Instantiate();
        // Read straight after Instantiate with no host step, so the Awakes ran inside the call.
        // Sleeping is missing because it is inactive; it logs once it is activated below.
        Assert.Equal(new[] { "Awake Enemy", "Awake door Eye" }, content.Journal);
        Assert.Contains(copy, content.Scene.Roots);
        Assert.False(copy.Find("Sleeping")!.ActiveSelf);
        copy.Find("Sleeping")!.SetActive(true);
        Assert.Equal("Awake Sleeping", content.Journal[^1]);
        Assert.False(template.Root.GetComponent<DocProbe>()!.awoken);
    }

    [Fact]
    public void Placement_overloads_and_copying_a_component_or_a_live_node()
    {
        using var content = new TempContent(("Templates/Enemy.json", Enemy));
        var template = Resources.Require("Templates/Enemy");
        var parent = new Node("Parent") { LocalPosition = new Vector3(10, 0, 0) };

        var atOwn = template.Instantiate();
        // Without a placement the copy keeps the template root's own position, (1, 0, 0).
        Assert.Equal(new Vector3(1, 0, 0), atOwn.Position);

        var local = template.Instantiate(parent);
        Assert.Same(parent, local.Parent);
        // With only a parent, the template's position counts as local: 10 + 1 = 11 on X.
        Assert.Equal(new Vector3(11, 0, 0), local.Position);

        var placed = template.Instantiate(new Vector3(0, 0, 7), MathUtil.FromEuler(0, 90, 0), parent);
        Assert.Same(parent, placed.Parent);
        // With a position and a parent, the position is in world space: the result is (0, 0, 7),
        // not shifted by the parent's 10.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 7), placed.Position) < 1e-5f);
        // Eye sits at (0, 1, 0) under the root, and a turn about Y leaves that offset alone, so
        // Eye is at (0, 1, 7). Adding (1, -1, 0) gives the expected (1, 0, 7).
        Assert.True(Vector3.Distance(new Vector3(1, 0, 7), placed.Find("Eye")!.Position + new Vector3(1, -1, 0)) < 1e-4f);

        // A component argument gives back the matching component on the copy, of a live tree too.
        var door = atOwn.Find("Eye")!.GetComponent<DocDoor>()!;
        door.isOpen = true;
        // Copying a component copies its whole node. The copy has no parent, although the original
        // Eye sits under atOwn, and it takes the live isOpen value and not the template's.
        var doorCopy = Objects.Instantiate(door);
        Assert.NotSame(door, doorCopy);
        Assert.True(doorCopy.isOpen);
        Assert.Equal("Eye", doorCopy.Node.Name);
        Assert.Null(doorCopy.Node.Parent);

        // Copying a node whose component refers to its own parent: the parent is outside the copy.
        var probeCopy = Objects.Instantiate(atOwn.GetComponent<DocProbe>()!, parent, worldPositionStays: true);
        // worldPositionStays keeps the world position at (1, 0, 0) under a parent at X 10, where a
        // local reading would give 11.
        Assert.Equal(atOwn.Position, probeCopy.Node.Position);
        Assert.Same(probeCopy.Node.Find("Eye"), probeCopy.target);
    }

    [Fact]
    public void A_copy_carries_data_fields_and_the_enabled_flag_but_not_other_state()
    {
        using var content = new TempContent();
        var node = new Node("Live");
        var probe = node.AddComponent<DocProbe>();
        // Each line below sets state that differs from DocProbe's initial value, so the copy shows
        // which kinds are carried.
        probe.speed = 8;
        probe.Secret = 5;
        probe.NotData = 99;
        probe.handle = new DocHandle { id = 1 };
        probe.Enabled = false;
        // A listener added in code is not a persistent one, so the copy's event must not have it.
        probe.onFire.AddListener(() => DocJournal.Add("code listener"));

        var copy = Objects.Instantiate(probe);
        // speed (8), Secret (5) and the enabled flag are carried over; NotData is back at its
        // initial 3 and not 99.
        Assert.Equal((8f, 5f, 3f, false), (copy.speed, copy.Secret, copy.NotData, copy.Enabled));
        Assert.Null(copy.handle);
        // Clears what was logged before, so an empty journal after Invoke means that no listener
        // ran.
        content.Journal.Clear();
        copy.onFire.Invoke();
        Assert.Empty(content.Journal);
    }

    [Fact]
    public void A_destroyed_original_cannot_be_copied()
    {
        using var content = new TempContent();
        var node = new Node("Gone");
        EngineObject.Destroy(node);
        // The host takes a step between Destroy and the copy attempt, so the test covers a node
        // whose destruction has had a step to complete.
        content.Host.Step();
        Assert.Throws<ArgumentException>(() => Objects.Instantiate(node));
    }
}
