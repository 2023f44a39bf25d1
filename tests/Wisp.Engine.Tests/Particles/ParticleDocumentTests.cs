/*
 * Loads a level from JSON and checks that layer masks, trigger volumes and event listeners of a
 * particle system are wired by name, then that a copy of the system keeps them. The drops report
 * to a ParticleEar, whose list of heard events is compared after each run. TempContent supplies
 * the layer file and the host that steps the scene.
 */
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Tests.Documents.Fixtures;

namespace Wisp.Engine.Tests.Particles;

public class ParticleDocumentTests
{
    [Fact]
    public void A_level_document_wires_the_layers_volumes_and_reports_of_a_system_and_copies_keep_them()
    {
        // Builds 32 layer entries: Default is 0, Water is 4, and 27 empty names fill the rest.
        var layers = "{ \"layers\": [\"Default\", \"\", \"\", \"\", \"Water\"" + string.Concat(Enumerable.Repeat(", \"\"", 27)) + "] }";
        using var content = new TempContent(("layers.json", layers));
        // The order of nodes matters, as the test picks the ear by index 3 and the drip by 4.
        // Drops start at y 3, cross the zone between 2 and 1, pass the glass between 0.5 and 0
        // because Water is not in collidesWith, and stop on the floor at 0.
        var roots = content.Load("""
        { "nodes": [
          { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 40] } ] },
          { "name": "Glass", "layer": "Water", "position": [0, 0.25, 0], "components": [ { "type": "BoxCollider", "size": [40, 0.5, 40] } ] },
          { "name": "Zone", "position": [0, 1.5, 0], "components": [ { "type": "BoxCollider", "size": [2, 1, 2], "isTrigger": true } ] },
          { "name": "Ear", "components": [ { "type": "ParticleEar" } ] },
          { "name": "Drip", "position": [0, 3, 0], "components": [ { "type": "ParticleSystem",
              "loop": false, "duration": 0.1, "rateOverTime": 0, "bursts": [ { "Time": 0, "Count": 4 } ],
              "shape": "Box", "shapeBoxSize": [0, 0, 0], "startSpeed": 0, "startLifetime": 10, "gravityModifier": 1,
              "collision": true, "collidesWith": ["Default"], "bounce": 0,
              "onParticleCollision": { "listeners": [ { "target": "Ear", "component": "ParticleEar", "method": "Hit" } ] },
              "trigger": true, "triggerColliders": [ { "ref": "Zone", "component": "BoxCollider" } ],
              "onParticleTriggerEnter": { "listeners": [ { "target": "Ear", "component": "ParticleEar", "method": "Entered" } ] },
              "onParticleTriggerExit": { "listeners": [ { "target": "Ear", "component": "ParticleEar", "method": "Left" } ] } } ] } ] }
        """);
        var ear = roots[3].GetComponent<ParticleEar>()!;
        content.Host.Step(90);
        // Four drops repeat each message; Distinct keeps the first of each, which leaves the order
        // of events.
        Assert.Equal(new[] { "Entered Zone", "Left Zone", "Hit Floor" }, ear.Heard.Distinct());

        // A copy's listeners and volumes stay with the scene's own ear and zone.
        roots[4].GetComponent<ParticleSystem>()!.Clear();
        // Emptied, like the first system just before, so that what is heard next comes from the
        // copy.
        ear.Heard.Clear();
        var copy = Objects.Instantiate(roots[4]);
        copy.GetComponent<ParticleSystem>()!.Play();
        content.Host.Step(90);
        Assert.Equal(new[] { "Entered Zone", "Left Zone", "Hit Floor" }, ear.Heard.Distinct());
    }
}
