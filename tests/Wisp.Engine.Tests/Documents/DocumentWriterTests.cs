/*
 * Checks that Document.Write turns nodes into text that loads back to the same state, leaves
 * defaults out, and throws where a value has no form in the format. The round trip loads Rich,
 * writes it, loads the result into the same scene and writes again, then compares text, fields,
 * references and listener calls. The other tests build nodes in code and look at the text or at
 * the exception's JsonPath. Each test makes its content first, since the probes log through the
 * current runtime.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

public class DocumentWriterTests
{
    /// <summary>
    /// Two children share the name Coin, so a reference to the second needs the form Hub/Coin[1].
    /// Other carries two DocProbes, so "index": 1 picks the one labelled "second". Both cases fail
    /// if the writer drops the index.
    /// </summary>
    private const string Rich = """
    { "nodes": [
      { "name": "Hub", "tag": "Player", "layer": "Wall", "position": [1.5, -2, 3], "rotation": [10, 45.5, -30], "scale": [1, 2, 1],
        "components": [ { "type": "DocProbe", "enabled": false,
          "speed": 0.1, "count": 7, "label": "ünï \"q\"", "flag": true, "mood": "Scared", "aim": [1, 2], "extra": [1, 2, 3, 4],
          "turn": [0, 0, 90], "tint": [0.3, 0.2, 0.1, 0.5], "mask": 6, "secret": 4,
          "target": { "ref": "Hub/Coin[1]" }, "peer": { "ref": "Other", "component": "DocProbe", "index": 1 }, "door": { "ref": "Other" },
          "spawn": { "template": "Templates/Coin" }, "nodes": [ { "ref": "Other" }, null ], "numbers": [1, 2],
          "record": { "name": "n", "delay": 2, "where": { "ref": "Hub" }, "keys": [0.5] }, "point": { "x": 1, "y": 2 },
          "records": [ { "name": "a" } ],
          "onFire": { "listeners": [ { "target": "Other", "component": "DocDoor", "method": "Open" },
                                     { "target": "Hub", "component": "DocProbe", "method": "Take", "arg": 3 },
                                     { "target": "Hub", "component": "DocProbe", "method": "Feel", "arg": "Angry" },
                                     { "target": "Hub", "component": "DocProbe", "method": "Point", "arg": { "ref": "Other" } },
                                     { "target": "Other", "method": "SetActive", "arg": true } ] },
          "onCount": { "listeners": [ { "target": "Other", "component": "DocProbe", "index": 1, "method": "Take" } ] } } ],
        "children": [ { "name": "Coin" }, { "name": "Coin", "active": false } ] },
      { "name": "Other", "components": [ { "type": "DocProbe" }, { "type": "DocDoor" }, { "type": "DocProbe", "label": "second" } ] } ] }
    """;

    /// <summary>
    /// Wall stands at place 9 of the layer list, so Hub's layer name loads as 9. The Coin template
    /// must exist for the spawn reference in Rich to resolve.
    /// </summary>
    private static TempContent NewContent() => new(
        ("layers.json", """{ "layers": ["Default", "", "", "", "", "", "", "", "", "Wall", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", ""] }"""),
        ("Templates/Coin.json", """{ "nodes": [ { "name": "Coin" } ] }"""));

    [Fact]
    public void A_written_scene_loads_back_equal_and_writes_the_same_text_again()
    {
        using var content = NewContent();
        var first = content.Load(Rich);
        var text = Document.Write(first);

        // The first copy stays in the scene, so there are now two roots named Hub and two named
        // Other. The Assert.Same checks below show that references resolve within the newly loaded
        // nodes and not to the earlier ones.
        var second = Document.LoadJsonInto(content.Scene, text, "written.json");
        // Equal text on the second pass shows that writing is stable: rotations and floats such as
        // 0.1 do not drift with each save.
        Assert.Equal(text, Document.Write(second));

        var a = first[0];
        var b = second[0];
        Assert.Equal((a.Name, a.Tag, a.Layer, a.LocalPosition, a.LocalScale), (b.Name, b.Tag, b.Layer, b.LocalPosition, b.LocalScale));
        // The rotation is compared by the angle between the two, with a small tolerance, because
        // going through text and angles need not give the same quaternion bit for bit.
        Assert.True(MathUtil.Angle(a.LocalRotation, b.LocalRotation) < 0.01f);
        Assert.False(b.Children[1].ActiveSelf);
        var p = b.GetComponent<DocProbe>()!;
        var q = a.GetComponent<DocProbe>()!;
        Assert.Equal((q.Enabled, q.speed, q.count, q.label, q.flag, q.mood, q.aim, q.extra, q.tint, q.mask, q.Secret),
                     (p.Enabled, p.speed, p.count, p.label, p.flag, p.mood, p.aim, p.extra, p.tint, p.mask, p.Secret));
        Assert.Same(b.Children[1], p.target);
        Assert.Equal("second", p.peer!.label);
        Assert.Same(second[1].GetComponent<DocDoor>(), p.door);
        Assert.Same(q.spawn, p.spawn);
        Assert.Equal(new Node?[] { second[1], null }, p.nodes);
        Assert.Same(b, p.record.where);
        Assert.Equal(new List<float> { 0.5f }, p.record.keys);
        Assert.Equal((1f, 2f), (p.point.x, p.point.y));

        content.Journal.Clear();
        p.onFire.Invoke();
        p.onCount.Invoke(9);
        // The fifth onFire listener, SetActive, logs nothing, so four lines come from onFire. The
        // last comes from onCount, whose listener has no arg and so receives the 9.
        Assert.Equal(new[] { "Other.Open", "Hub.Take 3", "Hub.Feel Angry", "Hub.Point Other", "Other.Take 9" }, content.Journal);
    }

    [Fact]
    public void Defaults_are_left_out_and_small_values_stay_on_one_line()
    {
        using var content = NewContent();
        var node = new Node("Plain");
        // The probe's own initial speed is 1, so 2 must be written, while count still has its
        // initial 0 and is left out.
        node.AddComponent<DocProbe>().speed = 2;
        var text = Document.Write(node);
        Assert.Contains("\"speed\": 2", text);
        Assert.DoesNotContain("\"count\"", text);
        Assert.DoesNotContain("\"onFire\"", text);
        Assert.DoesNotContain("\"position\"", text);

        node.LocalPosition = new Vector3(1, 2, 3);
        Assert.Contains("\"position\": [1, 2, 3]", Document.Write(node));
    }

    /// <summary>
    /// Each case sets one field to something a document cannot express, and path is where the
    /// writer must report it, counted by node and component index in the written tree.
    /// </summary>
    [Theory]
    [InlineData("outside node")]
    [InlineData("outside listener")]
    [InlineData("template from text")]
    public void What_the_format_cannot_say_fails_to_write_instead_of_being_dropped(string fault)
    {
        using var content = NewContent();
        var outside = new Node("Outside");
        var node = new Node("Saved");
        var probe = node.AddComponent<DocProbe>();
        string path;
        switch (fault)
        {
            case "outside node":
                // The target is a live node but lies outside the tree being written, so there is
                // no reference path to give it.
                probe.target = outside;
                path = "$.nodes[0].components[0].target";
                break;
            case "outside listener":
                // The event is borrowed from another template, so its listener's target, T, is not
                // in the written tree. The error points at the target inside the listener, not
                // just at the event.
                probe.onFire = Template.FromJson("""{ "nodes": [ { "name": "T", "components": [ { "type": "DocProbe", "onFire": { "listeners": [ { "target": "T", "method": "SetActive", "arg": true } ] } } ] } ] }""")
                    .Root.GetComponent<DocProbe>()!.onFire;
                path = "$.nodes[0].components[0].onFire.listeners[0].target";
                break;
            default:
                // A template made from text has no content path that "template" could name. This
                // branch also takes any string without a case of its own.
                probe.spawn = Template.FromJson("""{ "nodes": [ { "name": "T" } ] }""");
                path = "$.nodes[0].components[0].spawn";
                break;
        }
        var e = Assert.Throws<DocumentException>(() => Document.Write(node));
        Assert.Equal(path, e.JsonPath);
    }
}
