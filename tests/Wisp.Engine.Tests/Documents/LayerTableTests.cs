/*
 * Checks that layers.json yields layer names, bit masks and a collision matrix that reads the same
 * both ways, and that a bad ignoreCollisions entry is reported by its JSON path. Both tests build
 * the file text with one helper and vary the ignore list.
 */
using Wisp.Engine.Documents;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

public class LayerTableTests
{
    private static string Layers(string ignore) =>
        "{ \"layers\": [\"Default\", \"UI\", \"Wall\", \"Pickup\"" + string.Concat(Enumerable.Repeat(", \"\"", 28)) + "], \"ignoreCollisions\": " + ignore + " }";

    [Fact]
    public void Names_masks_and_the_collision_matrix_come_from_the_layer_file()
    {
        using var content = new TempContent(("layers.json", Layers("[[\"UI\", \"*\"], [\"Pickup\", \"Pickup\"]]")));
        Assert.Equal((1, 2, -1), (Wisp.Engine.Documents.Layers.NameToLayer("UI"), Wisp.Engine.Documents.Layers.NameToLayer("Wall"), Wisp.Engine.Documents.Layers.NameToLayer("Nope")));
        Assert.Equal("Wall", Wisp.Engine.Documents.Layers.LayerToName(2));
        Assert.Equal(0b110, Wisp.Engine.Documents.Layers.GetMask("UI", "Wall", "Nope"));
        var t = Wisp.Engine.Documents.Layers.Table;
        Assert.False(t.Collide(1, 0));
        Assert.False(t.Collide(0, 1));
        Assert.False(t.Collide(1, 1));
        Assert.False(t.Collide(3, 3));
        Assert.True(t.Collide(3, 2));
        Assert.True(t.Collide(0, 0));
        // Pickup ignores UI through the "*" pair and itself through its own pair, so bits 1 and 3
        // are clear. Bits 0 and 2 stay set, and ~0xF keeps the 28 unnamed layers colliding.
        Assert.Equal(0b0101 | ~0xF, t.CollisionMask(3));
    }

    /// <summary>
    /// The path stops at the pair when its length is wrong and goes on to the element when a name
    /// is bad. "*" is valid as the second name but not as the first.
    /// </summary>
    [Theory]
    [InlineData("[[\"UI\", \"Nope\"]]", "$.ignoreCollisions[0][1]")]
    [InlineData("[[\"UI\"]]", "$.ignoreCollisions[0]")]
    [InlineData("[[\"*\", \"UI\"]]", "$.ignoreCollisions[0][0]")]
    public void A_broken_layer_file_names_the_bad_entry(string ignore, string path)
    {
        using var content = new TempContent(("layers.json", Layers(ignore)));
        var e = Assert.Throws<DocumentException>(() => LayerTable.Load(content.Host.Runtime.Content));
        Assert.Equal(("layers.json", path), (e.File, e.JsonPath));
    }
}
