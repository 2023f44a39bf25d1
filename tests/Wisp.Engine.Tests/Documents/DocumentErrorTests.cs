/*
 * Checks that a broken document fails with one DocumentException saying where the fault is, what
 * was expected and what was found, and that it leaves nothing behind. Broken is a table of such
 * documents, with Wire building the ones about event listeners, and a single theory loads each row
 * and compares the parts of the exception. The other tests cover what a row cannot show: the scene
 * and Journal after a late failure, templates that contain themselves or have two top nodes, and
 * Resources, where Require throws but Load returns null.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

/// <summary>
/// The rows of Broken pin down rules that a change to the loader could easily lose. An unknown key
/// is an error in the document, a node, a component, a record or a listener, so a slip such as
/// "postion" is not ignored. Enum values go by name, so "1" is refused for DocMood. A reference
/// must match exactly one node, so two nodes called 'A' make it an error. The path goes down to the
/// wrong part, such as size[1] for a bad y, and is a bare $ when the text is not JSON or its top
/// level is not an object.
/// </summary>
public class DocumentErrorTests
{
    // Each case: a small broken document, then the JSON path, a piece of "expected" and a piece of "found".
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "{ \"nodes\": [ { \"name\": \"A\",, } ] }", "$", "well-formed JSON", "line 1" },
        { "{ \"nodes\": [\n { \"name\": \"A\\ud800\" } ] }", "$", "whole characters", "half a surrogate pair at line 2, position 14" },
        { "{ \"nodes\": [ { \"tag\": \"\\udc00\" } ] }", "$", "whole characters", "line 1, position 24" },
        { "{\n  \"nodes\": [\n    { \"name\": }\n  ]\n}", "$", "well-formed JSON", "line 3" },
        { "[1, 2]", "$", "an object with \"nodes\"", "an array of 2 items" },
        { "{ \"node\": [] }", "$.node", "\"nodes\"", "\"node\"" },
        { "{ \"nodes\": [ { \"name\": \"A\", \"postion\": [0, 0, 0] } ] }", "$.nodes[0].postion", "a node key", "\"postion\"" },
        { "{ \"nodes\": [ { \"name\": 5 } ] }", "$.nodes[0].name", "a string", "the number 5" },
        { "{ \"nodes\": [ { \"layer\": \"Walls\" } ] }", "$.nodes[0].layer", "a layer name (Default", "the string \"Walls\"" },
        { "{ \"nodes\": [ { \"position\": [1, 2] } ] }", "$.nodes[0].position", "[x, y, z]", "an array of 2 items" },
        { "{ \"nodes\": [ {}, { \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "$.nodes[1].components[0].type", "a component class", "'NoSuchThing', which names no component class" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocAbstract\" } ] } ] }", "$.nodes[0].components[0].type", "can be created", "abstract" },
        { "{ \"nodes\": [ { \"components\": [ { \"speed\": 2 } ] } ] }", "$.nodes[0].components[0].type", "class name", "nothing" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"sped\": 2 } ] } ] }", "$.nodes[0].components[0].sped", "a field of DocProbe (speed, count", "\"sped\"" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"notData\": 2 } ] } ] }", "$.nodes[0].components[0].notData", "a field of DocProbe", "\"notData\"" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"speed\": \"fast\" } ] } ] }", "$.nodes[0].components[0].speed", "a number", "the string \"fast\"" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"count\": 2.5 } ] } ] }", "$.nodes[0].components[0].count", "a whole number", "the number 2.5" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"mood\": \"Happy\" } ] } ] }", "$.nodes[0].components[0].mood", "a name of DocMood (Calm, Scared, Angry)", "the string \"Happy\"" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"mood\": \"1\" } ] } ] }", "$.nodes[0].components[0].mood", "a name of DocMood", "the string \"1\"" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"tint\": \"#12345\" } ] } ] }", "$.nodes[0].components[0].tint", "a colour", "the string \"#12345\"" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"handle\": {} } ] } ] }", "$.nodes[0].components[0].handle", "a field documents can set", "DocHandle" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"record\": { \"nme\": \"x\" } } ] } ] }", "$.nodes[0].components[0].record.nme", "a field of DocRecord (name, delay, where, keys)", "\"nme\"" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"DocProbe\", \"numbers\": [1, \"two\"] } ] } ] }", "$.nodes[0].components[0].numbers[1]", "a whole number", "the string \"two\"" },
        { "{ \"nodes\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"DocProbe\", \"target\": { \"ref\": \"A/Missing\" } } ] } ] }", "$.nodes[0].components[0].target.ref", "the path of a node in this document", "no node 'Missing' under 'A'" },
        { "{ \"nodes\": [ { \"name\": \"A\" }, { \"name\": \"A\" }, { \"components\": [ { \"type\": \"DocProbe\", \"target\": { \"ref\": \"A\" } } ] } ] }", "$.nodes[2].components[0].target.ref", "a node in this document", "several nodes called 'A'" },
        { "{ \"nodes\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"DocProbe\", \"door\": { \"ref\": \"A\" } } ] } ] }", "$.nodes[0].components[0].door", "a DocDoor on 'A'", "'A' with DocProbe" },
        { "{ \"nodes\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"DocProbe\", \"target\": \"A\" } ] } ] }", "$.nodes[0].components[0].target", "a node reference", "the string \"A\"" },
        { "{ \"nodes\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"DocProbe\", \"spawn\": { \"template\": \"Templates/Nope\" } } ] } ] }", "$.nodes[0].components[0].spawn.template", "a template that loads", "no such file" },
        { "{ \"nodes\": [ { \"template\": \"Templates/Nope\" } ] }", "$.nodes[0].template", "a template that loads", "content/Templates/Nope.json" },
        { Wire("{ \"target\": \"Nobody\", \"method\": \"Fire\" }"), "$.nodes[0].components[0].onFire.listeners[0].target", "a node in this document", "no node 'Nobody'" },
        { Wire("{ \"target\": \"A\", \"component\": \"DocDoor\", \"method\": \"Open\" }"), "$.nodes[0].components[0].onFire.listeners[0].component", "a component on 'A'", "no DocDoor there" },
        { Wire("{ \"target\": \"A\", \"component\": \"DocProbe\", \"method\": \"Explode\" }"), "$.nodes[0].components[0].onFire.listeners[0].method", "a public method DocProbe.Explode taking nothing", "no public method 'Explode' on DocProbe" },
        { Wire("{ \"target\": \"A\", \"component\": \"DocProbe\", \"method\": \"Take\", \"arg\": \"many\" }"), "$.nodes[0].components[0].onFire.listeners[0].method", "DocProbe.Take taking the string or enum name \"many\"", "only Take(Int32)" },
        { Wire("{ \"target\": \"A\", \"component\": \"DocProbe\", \"method\": \"Take\" }"), "$.nodes[0].components[0].onFire.listeners[0].method", "taking nothing", "only Take(Int32)" },
        { Wire("{ \"target\": \"A\", \"component\": \"DocProbe\" }"), "$.nodes[0].components[0].onFire.listeners[0].method", "the name of the method", "nothing" },
        { Wire("{ \"target\": \"A\", \"method\": \"Fire\", \"args\": 1 }"), "$.nodes[0].components[0].onFire.listeners[0].args", "\"arg\"", "\"args\"" },
        // What the physics cannot bear: shapes of no size, places and sizes beyond the world, crowds of components.
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"SphereCollider\", \"radius\": 0 } ] } ] }", "$.nodes[0].components[0].radius", "a value from 0.0001 to 20000", "0" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"BoxCollider\", \"size\": [1, -2, 1] } ] } ] }", "$.nodes[0].components[0].size[1]", "a value from 0.0001", "-2" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"BoxCollider\", \"size\": [1, 1, 1e9] } ] } ] }", "$.nodes[0].components[0].size[2]", "to 20000", "1000000000" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"CapsuleCollider\", \"height\": -1 } ] } ] }", "$.nodes[0].components[0].height", "a value from 0.0001", "-1" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"CircleCollider2D\", \"radius\": -0.5 } ] } ] }", "$.nodes[0].components[0].radius", "a value from 0.0001", "-0.5" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"BoxCollider2D\", \"size\": [0, 1] } ] } ] }", "$.nodes[0].components[0].size[0]", "a value from 0.0001", "0" },
        { "{ \"nodes\": [ { \"components\": [ { \"type\": \"SphereCollider\", \"center\": [0, 3e4, 0] } ] } ] }", "$.nodes[0].components[0].center[1]", "a value from -10000 to 10000", "30000" },
        { "{ \"nodes\": [ { \"position\": [1e30, 0, 0] } ] }", "$.nodes[0].position[0]", "a value from -10000 to 10000", "E+30" },
        { "{ \"nodes\": [ { \"scale\": 1e6 } ] }", "$.nodes[0].scale[0]", "a value from -10000 to 10000", "1000000" },
        { "{ \"nodes\": [ { \"components\": [ " + string.Join(", ", Enumerable.Repeat("{ \"type\": \"BoxCollider\" }", 257)) + " ] } ] }", "$.nodes[0].components", "at most 256 components on a node", "257" },
    };

    /// <summary>
    /// Puts one listener into onFire of the only component on the only node, so each expected path
    /// in these rows begins with $.nodes[0].components[0].onFire.listeners[0]. Node A has a
    /// DocProbe and nothing else, which is why the row asking for a DocDoor fails at "component".
    /// </summary>
    private static string Wire(string listener) =>
        "{ \"nodes\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"DocProbe\", \"onFire\": { \"listeners\": [ " + listener + " ] } } ] } ] }";

    /// <summary>
    /// Positions count from 1 and point at the backslash of the lone escape. In the last case the
    /// quote is 1, the sound escape takes 2 to 7 and the space is 8, so the lone half is at 9.
    /// Backslashes must be read in pairs: after two of them the "u" is a plain letter, while with
    /// three the third begins an escape, at 4. Null means that nothing was found. The text need not
    /// be complete JSON, as one case ends right after the half.
    /// </summary>
    [Theory]
    [InlineData("\"\\ud83d\\ude00\"", null)]         // a whole pair
    [InlineData("\"\\\\ud800\"", null)]               // an escaped backslash, then plain letters
    [InlineData("\"\\\\\\ud800\"", 4)]              // an escaped backslash, then a lone half
    [InlineData("\"\\ud83d\\u0041\"", 2)]            // a high half before something else
    [InlineData("\"\\ud83d", 2)]                      // a high half at the very end
    [InlineData("\"\\u00e9 \\uDFFF\"", 9)]           // a low half alone
    public void Half_a_surrogate_pair_is_found_where_it_is(string json, int? position) =>
        Assert.Equal(position, DocumentJson.FindLoneSurrogate(json)?.Position);

    /// <summary>
    /// When adding a row, note how limits are reported. A vector is checked axis by axis and the
    /// path names the axis, and a single number given for scale is checked in the same way, so 1e6
    /// is reported at scale[0]. The number in "found" is the parsed value and not the source text:
    /// 3e4 appears as 30000. The long row has 257 components, one more than a node may have, and
    /// its path names the whole list and not the last item.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_document_fails_with_one_message_naming_file_path_expected_and_found(string json, string path, string expected, string found)
    {
        using var content = new TempContent();
        // The name passed here is the one that the exception and its message must carry.
        var e = Assert.Throws<DocumentException>(() => content.Load(json, "Levels/Broken.json"));
        Assert.Equal("Levels/Broken.json", e.File);
        Assert.Equal(path, e.JsonPath);
        // The path must match exactly, but expected and found need only contain the row's text, so
        // a row can quote just the telling piece of a long message.
        Assert.Contains(expected, e.Expected);
        Assert.Contains(found, e.Found);
        Assert.StartsWith($"Levels/Broken.json: {path}: expected ", e.Message);
        // The message must stay on one line even for rows whose document spans several.
        Assert.DoesNotContain('\n', e.Message);
        // Many rows fail after some nodes could already have been built, and none of those may
        // stay in the scene.
        Assert.Empty(content.Scene.Roots);
    }

    [Fact]
    public void A_document_failing_late_leaves_nothing_in_the_scene_and_runs_no_awake()
    {
        using var content = new TempContent();
        // This node was there before the load, so it shows that cleaning up removes only what the
        // failed document made.
        var keep = new Node("AlreadyThere");
        // Every node is built before the dangling reference in the last one is found.
        const string json = """
        { "nodes": [
            { "name": "A", "components": [ { "type": "DocProbe" } ], "children": [ { "name": "B", "components": [ { "type": "DocProbe" } ] } ] },
            { "name": "C", "components": [ { "type": "DocProbe", "target": { "ref": "Gone" } } ] }
        ] }
        """;
        Assert.Throws<DocumentException>(() => content.Load(json));
        Assert.Equal(new[] { keep }, content.Scene.Roots);
        // A and B have nothing wrong with them, so an empty Journal shows that Awake waits until
        // the references of the whole document are resolved.
        Assert.Empty(content.Journal);

        // The runtime is not left half way through a build: a later document awakes normally.
        content.Load("""{ "nodes": [ { "name": "D", "components": [ { "type": "DocProbe" } ] } ] }""");
        Assert.Equal(new[] { "Awake D" }, content.Journal);
        // Stepping on shows that frames still run after the failure; an exception logged by a
        // leftover component would make Step throw.
        content.Host.Step(3);
    }

    [Fact]
    public void A_template_that_contains_itself_is_an_error_not_a_hang()
    {
        // The only child of L is an instance of the same template, so expanding it would never
        // end. The path expected below is that of the first inner use, so the loop has to be
        // caught there and not after several rounds.
        using var content = new TempContent(("Templates/Loop.json", """{ "nodes": [ { "name": "L", "children": [ { "template": "Templates/Loop" } ] } ] }"""));
        var e = Assert.Throws<DocumentException>(() => Resources.Require("Templates/Loop"));
        Assert.Equal("Templates/Loop.json", e.File);
        Assert.Equal("$.nodes[0].children[0].template", e.JsonPath);
        Assert.Contains("does not contain an instance of itself", e.Expected);
    }

    [Fact]
    public void A_template_needs_exactly_one_top_node()
    {
        // Several top nodes are fine in a document loaded as a scene or level; it is use as a
        // template that demands a single one.
        using var content = new TempContent(("Templates/Two.json", """{ "nodes": [ { "name": "A" }, { "name": "B" } ] }"""));
        var e = Assert.Throws<DocumentException>(() => Resources.Require("Templates/Two"));
        Assert.Equal("$.nodes", e.JsonPath);
        Assert.Contains("exactly one top node", e.Expected);
    }

    [Fact]
    public void Missing_and_broken_resources_read_as_null_and_the_broken_one_is_logged()
    {
        using var content = new TempContent(("Templates/Bad.json", """{ "nodes": [ { "components": [ { "type": "DocProbe", "speed": true } ] } ] }"""));
        // Load gives null for the missing and the broken template alike, so a caller who needs the
        // cause must look in the log or use TryLoad, which hands the reason back as text.
        Assert.Null(Resources.Load("Templates/Missing"));
        Assert.Null(Resources.Load("Templates/Bad"));
        // The logged line has the same file, path, expected and found form as the exception's
        // message.
        Assert.True(content.Host.Runtime.Log.Contains("Templates/Bad.json: $.nodes[0].components[0].speed: expected a number, found true."));
        Assert.False(Resources.TryLoad("Templates/Missing", out _, out var why));
        Assert.Contains("no such file", why);
    }
}
