/*
 * Loads a level whose rhino lane and bellows squash are written with reversed limits, and checks
 * that each is logged once and played with a usable range. The level is written into a
 * GameFixture, its scene is loaded twice, and each visit is played with a drag before the values
 * are read. The log is checked at the end, over both visits.
 */
using Wisp.Game.Core;
using Wisp.Game.Hazards.Mechanisms;

namespace Wisp.Game.Tests.Mechanisms;

/// <summary>Ranges written the wrong way round in a level: reported once with the file and field, and played with a sane range.</summary>
public class InvertedRangeTests
{
    private const string Level = """
    {
      "nodes": [{
        "name": "Level_001",
        "components": [{ "type": "LevelView", "label": "Ranges", "charStarterPlaceholder": { "ref": "Level_001/Start" } }],
        "children": [
          { "name": "Start", "position": [0, 0, -5] },
          { "name": "Rhino", "position": [3, 0, 0], "components": [
            { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
            { "type": "RhinoController", "maxX": -1 } ] },
          { "name": "Bellows", "components": [ { "type": "BlowerController", "minScale": 1, "maxScale": 0.15 } ] }
        ]
      }]
    }
    """;

    [Fact]
    public void A_rhino_lane_and_a_bellows_squash_written_inverted_are_reported_once_and_kept_sane()
    {
        using var f = new GameFixture(levels: 0);
        f.WriteFile("Levels/Level_001.json", Level);
        f.RegisterScenes(totalLevels: 1);
        var host = f.Host;
        for (int visit = 0; visit < 2; visit++)
        {
            host.Runtime.Scenes.LoadSceneNow(GameManager.GameplayScene);
            host.Step();
            host.Find<BlowerController>()!.Control();
            host.Script.Drag(host.NextFrame, new Vector2(500, 1500), new Vector2(500, 900), 10);
            host.Step(30);

            var rhino = host.Find<RhinoController>()!;
            Assert.Equal(1f, rhino.maxX);
            // The rhino is placed at x = 3, outside the lane of 1 either side, so this also shows
            // that it was brought in.
            Assert.InRange(rhino.rBody!.position.X, -1.001f, 1.001f);
            var bellows = host.Find<BlowerController>()!;
            // The two limits are swapped, while the rhino's -1 just loses its sign.
            Assert.Equal((0.15f, 1f), (bellows.minScale, bellows.maxScale));
            Assert.InRange(bellows.Node.LocalScale.Y, 0.15f, 1f);
        }

        var log = host.Runtime.Log.Entries;
        // Clamping to reversed limits can throw, as Math.Clamp does, so the log must hold no
        // exception text.
        Assert.DoesNotContain(log, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        // One entry after two loads: the second visit must not report again.
        Assert.Equal(1, host.Runtime.Log.CountOf("Levels/Level_001.json: 'Level_001/Rhino': RhinoController.maxX is -1"));
        Assert.Equal(1, host.Runtime.Log.CountOf("Levels/Level_001.json: 'Level_001/Bellows': BlowerController.minScale is 1, above maxScale 0.15"));
    }
}
