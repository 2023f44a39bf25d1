/*
 * Checks how scenes.json becomes scenes that the runtime loads by index. RegisterAll registers
 * each entry under its position in the list, and a missing or broken document shows up when its
 * scene is loaded, not at registration. The content built here has one good, one broken and one
 * missing scene, and the Journal records which DocProbe components were awakened.
 */
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.Scenes;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

public class ContentScenesTests
{
    /// <summary>
    /// In Play, "Broken" refers to a DocDoor on "Board", which has only a DocProbe, so the document
    /// is valid JSON that fails at the reference.
    /// </summary>
    private static TempContent NewContent()
    {
        var content = new TempContent(
            ("Scenes/Menu.json", """{ "nodes": [ { "name": "Menu", "components": [ { "type": "DocProbe" } ] } ] }"""),
            ("Scenes/Play.json", """{ "nodes": [ { "name": "Board", "components": [ { "type": "DocProbe" } ] }, { "name": "Broken", "components": [ { "type": "DocProbe", "door": { "ref": "Board" } } ] } ] }"""));
        content.Write("scenes.json", """{ "scenes": [ "Scenes/Menu", "Scenes/Play", "Scenes/NotWrittenYet" ] }""");
        return content;
    }

    [Fact]
    public void Listed_scenes_register_by_index_and_load_from_their_documents()
    {
        using var content = NewContent();
        var rt = content.Host.Runtime;
        // The count includes the entry whose document does not exist. Indexes start at 0, so 3 is
        // the first one not registered.
        Assert.Equal(3, ContentScenes.RegisterAll(rt));
        Assert.True(rt.Scenes.IsRegistered(2));
        Assert.False(rt.Scenes.IsRegistered(3));

        rt.Scenes.LoadSceneNow(0);
        Assert.Equal(("Menu", 0), (rt.Scenes.ActiveScene.Name, rt.Scenes.ActiveScene.Index));
        Assert.Equal("Menu", Assert.Single(rt.Scenes.ActiveScene.Roots).Name);
        Assert.Equal(new[] { "Awake Menu" }, content.Journal);
    }

    [Fact]
    public void A_broken_scene_document_is_logged_and_reported_and_the_game_keeps_running()
    {
        using var content = NewContent();
        var rt = content.Host.Runtime;
        var failures = new List<(int, string)>();
        ContentScenes.RegisterAll(rt, (index, e) => failures.Add((index, e.JsonPath)));

        var op = rt.Scenes.LoadSceneAsync(1);
        content.Host.Step();
        // The operation finishes even though the document failed; otherwise code waiting for it
        // would wait forever.
        Assert.True(op.IsDone);
        Assert.Empty(rt.Scenes.ActiveScene.Roots);
        Assert.Equal(new[] { (1, "$.nodes[1].components[0].door") }, failures);
        Assert.True(rt.Log.Contains("Scenes/Play.json: $.nodes[1].components[0].door: expected a DocDoor on 'Board'"));
        // Board is sound by itself, yet it must not awaken either, because its document failed as
        // a whole.
        Assert.Empty(content.Journal);

        rt.Scenes.LoadScene(2);
        content.Host.Step(2);
        Assert.True(rt.Log.Contains("Scenes/NotWrittenYet.json: $: expected a document at content/Scenes/NotWrittenYet.json, found no such file."));
        // After two failed loads, a good scene must still load.
        rt.Scenes.LoadScene(0);
        content.Host.Step();
        Assert.Equal("Menu", rt.Scenes.ActiveScene.Roots[0].Name);
    }

    [Theory]
    [InlineData("{ \"scenes\": \"Scenes/Menu\" }", "$.scenes", "an array of scene document paths")]
    [InlineData("{ \"scenes\": [ \"Scenes/Menu\", 3 ] }", "$.scenes[1]", "a scene document path")]
    [InlineData("{ \"scenes\": [], \"extra\": 1 }", "$.extra", "\"scenes\"")]
    public void A_broken_scene_list_is_one_clear_error(string json, string path, string expected)
    {
        using var content = NewContent();
        content.Write("scenes.json", json);
        // A bad list throws straight from RegisterAll, unlike a bad scene document, which is
        // logged while the game goes on.
        var e = Assert.Throws<DocumentException>(() => ContentScenes.RegisterAll(content.Host.Runtime));
        Assert.Equal(("scenes.json", path), (e.File, e.JsonPath));
        Assert.Contains(expected, e.Expected);
    }

    [Fact]
    public void The_shipped_scene_list_and_layer_table_read()
    {
        // This host reads the shipped content, so adding or reordering scenes there means changing
        // this list, whose order sets the scene indexes.
        using var host = new HeadlessHost();
        Assert.Equal(new[] { "Scenes/Loading", "Scenes/MainMenu", "Scenes/Gameplay" }, ContentScenes.ReadList(host.Runtime.Content));
        var layers = LayerTable.Load(host.Runtime.Content);
        Assert.Equal(0, layers.IndexOf("Default"));
        Assert.True(layers.IndexOf("MainCharacter") > 0);
        Assert.True(layers.IndexOf("Wall") > 0);
    }
}
