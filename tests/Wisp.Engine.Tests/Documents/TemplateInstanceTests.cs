/*
 * Checks templates, which are documents that other documents can place as nodes or hold in fields.
 * Placing one under "nodes" makes a separate copy with overrides applied, while naming one in a
 * component field refers to the shared template itself. The tests tell the two apart by object
 * identity, and use content.Journal to see which components woke and in what order.
 */
using System.Numerics;
using Wisp.Engine.Documents;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

public class TemplateInstanceTests
{
    /// <summary>
    /// The inner reference uses the template's own root name, "Coin/Sprite". It must still resolve
    /// in an instance that is renamed, as "Big" is below.
    /// </summary>
    private const string Coin = """
    { "nodes": [ { "name": "Coin", "tag": "Coin", "components": [ { "type": "DocProbe", "count": 1, "speed": 3, "target": { "ref": "Coin/Sprite" } } ],
      "children": [ { "name": "Sprite", "components": [ { "type": "DocDoor" } ] } ] } ] }
    """;

    [Fact]
    public void Template_instances_in_a_document_get_their_own_copies_and_overrides()
    {
        using var content = new TempContent(("Templates/Coin.json", Coin));
        var roots = content.Load("""
        { "nodes": [
          { "template": "Templates/Coin" },
          { "template": "Templates/Coin", "name": "Big", "position": [0, 0, 4], "scale": 2,
            "components": [ { "type": "DocProbe", "count": 5 }, { "type": "DocDoor", "isOpen": true } ],
            "children": [ { "name": "Extra" } ] },
          { "name": "Watcher", "components": [ { "type": "DocProbe", "target": { "ref": "Big/Sprite" }, "peer": { "ref": "Big" } } ] } ] }
        """);
        var plain = roots[0];
        var big = roots[1];
        Assert.Equal(("Coin", "Coin", 1), (plain.Name, plain.Tag, plain.GetComponent<DocProbe>()!.count));
        // Overrides merge by component type: count becomes 5 while speed, which the instance
        // leaves out, keeps the template's 3. The tag is kept in the same way.
        Assert.Equal(("Big", "Coin", 5, 3f), (big.Name, big.Tag, big.GetComponent<DocProbe>()!.count, big.GetComponent<DocProbe>()!.speed));
        Assert.Equal(new Vector3(0, 0, 4), big.LocalPosition);
        Assert.Equal(new Vector3(2), big.LocalScale);
        // The template's root has no DocDoor, so this override adds one. The door on Sprite is a
        // different component.
        Assert.True(big.GetComponent<DocDoor>()!.isOpen);
        Assert.Equal(new[] { "Sprite", "Extra" }, big.Children.Select(c => c.Name));

        // The template's inner reference points into each instance.
        Assert.Same(plain.Find("Sprite"), plain.GetComponent<DocProbe>()!.target);
        Assert.Same(big.Find("Sprite"), big.GetComponent<DocProbe>()!.target);
        // The outer document reaches into an instance by path.
        var watcher = roots[2].GetComponent<DocProbe>()!;
        Assert.Same(big.Find("Sprite"), watcher.target);
        Assert.Same(big.GetComponent<DocProbe>(), watcher.peer);

        // Instances wake in document order, parents before children, and the added door on Big
        // follows the probe from the template. Two "Awake door Sprite" entries for two instances
        // show that the template's own nodes do not wake.
        Assert.Equal(new[] { "Awake Coin", "Awake door Sprite", "Awake Big", "Awake door Big", "Awake door Sprite", "Awake Watcher" }, content.Journal);
    }

    [Fact]
    public void A_template_is_read_once_and_may_refer_to_itself_in_a_field()
    {
        using var content = new TempContent(("Templates/Spawner.json", """{ "nodes": [ { "name": "Spawner", "components": [ { "type": "DocProbe", "spawn": { "template": "Templates/Spawner" } } ] } ] }"""));
        var t = Resources.Require("Templates/Spawner");
        // A leading slash and the .json ending do not matter: both spellings lead to the same
        // cached template.
        Assert.Same(t, Resources.Load("/Templates/Spawner.json"));
        // The template's field leads back to the template object that holds it, so loading has to
        // end without reading the file again for the inner reference.
        Assert.Same(t, t.Root.GetComponent<DocProbe>()!.spawn);
        var copy = t.Instantiate();
        Assert.Same(t, copy.GetComponent<DocProbe>()!.spawn);
        Assert.Equal("Templates/Spawner", t.Path);
    }

    [Fact]
    public void A_component_or_node_field_can_hold_a_template_and_copying_it_gives_a_live_copy()
    {
        using var content = new TempContent(("Templates/Coin.json", Coin));
        var roots = content.Load("""
        { "nodes": [ { "name": "Chest", "components": [ { "type": "DocProbe",
            "peer": { "template": "Templates/Coin" }, "target": { "template": "Templates/Coin" } } ] } ] }
        """);
        var chest = roots[0].GetComponent<DocProbe>()!;
        var template = Resources.Require("Templates/Coin");
        // The field's type decides what it gets from the template: the root's DocProbe for peer,
        // the root node for target.
        Assert.Same(template.Root.GetComponent<DocProbe>(), chest.peer);
        Assert.Same(template.Root, chest.target);

        // Copying a component copies its whole node with the children, which is why Sprite can be
        // found under the new coin and the inner reference points there.
        var coin = Objects.Instantiate(chest.peer!, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(coin.awoken);
        Assert.Same(coin.Node.Find("Sprite"), coin.target);

        // A copy of the chest shares the template; it does not copy it.
        var chestCopy = Objects.Instantiate(chest);
        Assert.Same(chest.peer, chestCopy.peer);
    }
}
