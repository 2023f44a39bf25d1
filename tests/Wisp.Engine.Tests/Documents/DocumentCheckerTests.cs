/*
 * Runs DocumentChecker over a folder that mixes good and bad documents of several kinds. The
 * checker combines its own checks with the Rules a caller adds and returns a list of problems, one
 * for each bad file here. It has to build nodes for the rules without awakening components, and to
 * leave the current Runtime as it was.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Documents;

public class DocumentCheckerTests
{
    [Fact]
    public void Every_problem_in_the_folder_is_reported_once_and_no_game_code_runs()
    {
        // Level_001, Coin and en.json must pass: the trailing comma in en.json is allowed, whereas
        // fr.json lacks its closing brace.
        using var content = new TempContent(
            ("Levels/Level_001.json", """{ "nodes": [ { "name": "Level", "components": [ { "type": "DocProbe", "spawn": { "template": "Templates/Coin" } } ] } ] }"""),
            ("Levels/Level_002.json", """{ "nodes": [ { "name": "Level", "components": [ { "type": "DocProbe", "speed": "x" } ] } ] }"""),
            ("Levels/Level_003.json", """{ "nodes": [ { "name": "Level", "components": [ { "type": "DocDoor" } ] } ] }"""),
            ("Templates/Coin.json", """{ "nodes": [ { "name": "Coin" } ] }"""),
            ("Tables/en.json", """{ "hello": "Hello", }"""),
            ("Tables/fr.json", """{ "hello": "Bonjour" """),
            ("layers.json", """{ "layers": [] }"""));
        content.Write("scenes.json", """{ "scenes": [ "Levels/Level_001", "Scenes/Missing" ] }""");

        var checker = new DocumentChecker(content.Root);
        checker.Rules.Add((path, roots, problems) =>
        {
            // Level_003 loads without error and is rejected by this rule alone; Level_002 already
            // fails on its speed.
            if (path.StartsWith("Levels/", StringComparison.Ordinal) && roots[0].GetComponent<DocProbe>() is null)
                problems.Add("a level needs a DocProbe at its top node");
        });
        var problems = checker.CheckAll();

        // The order is checked too. It is ordinal, so "Tables" comes before "layers" because
        // capitals sort before small letters.
        Assert.Equal(new[] { "Levels/Level_002.json", "Levels/Level_003.json", "Tables/fr.json", "layers.json", "scenes.json" }, problems.Select(p => p.File));
        Assert.Contains("$.nodes[0].components[0].speed: expected a number", problems[0].Message);
        // The rule supplied only the text; the checker put the file name in front.
        Assert.Equal("Levels/Level_003.json: a level needs a DocProbe at its top node", problems[1].Message);
        Assert.Contains("well-formed JSON", problems[2].Message);
        Assert.Contains("$.layers: expected an array of 32 layer names", problems[3].Message);
        Assert.Contains("'Scenes/Missing'", problems[4].Message);
        Assert.Empty(content.Journal);
        // The test's own run is current again afterwards.
        Assert.Same(content.Host.Runtime, Runtime.Current);
    }
}
