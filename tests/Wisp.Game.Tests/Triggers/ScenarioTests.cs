/*
 * Plays two scripted scene changes on a stepped clock and checks the state between their steps,
 * not just at the end. The first fades to black, swaps two nodes, runs an event script and fades
 * back; the second starts particles, breaks a statue and frees an animal in turn. Each StepSeconds
 * call adds to the time already passed, so changing one wait shifts every check after it.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.UI;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Player;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Triggers;

public class ScenarioTests
{
    [Fact]
    public void A_faded_switch_swaps_the_scenery_at_full_black_and_then_runs_its_script()
    {
        using var scene = new HazardScene();
        var fader = new Node("Fader");
        var image = fader.AddComponent<Image>();
        var controller = fader.AddComponent<FaderController>();
        // The picture starts fully transparent, so any opacity seen later comes from the fade.
        image.color = Color.Clear;
        var before = new Node("Before");
        var after = new Node("After");
        after.SetActive(false);
        var script = new Node("Script").AddComponent<EventSequenceController>();
        int played = 0;
        var entry = new EventAndDelay();
        entry.sequenceEvent.AddListener(() => played++);
        script.eventList.Add(entry);
        // The initializer fills the fields before the component is attached to its node.
        var swap = new Node("Switch").AddComponentInstance(new SwitchScenario { firstScenario = before, secondScenario = after, sequencer = script });

        swap.DoSwitch();
        // Waits are fractions of fadeOutTime, so the test follows a change to that value. At half
        // of it the screen is still darkening and nothing may have been swapped.
        scene.StepSeconds(controller.fadeOutTime * 0.5f);
        Assert.True(before.ActiveSelf);
        Assert.Equal(0, played);
        // Now 1.1 fade times have passed: the swap and the script are done, yet the picture is
        // still more than half opaque because the fade back has only begun.
        scene.StepSeconds(controller.fadeOutTime * 0.6f);

        Assert.False(before.ActiveSelf);
        Assert.True(after.ActiveSelf);
        Assert.Equal(1, played);
        Assert.True(image.color.A > 0.5f);
        // At 2.3 fade times in all, the fade back has finished too.
        scene.StepSeconds(controller.fadeOutTime * 1.2f);
        Assert.True(image.color.A < 0.01f);
    }

    [Fact]
    public void The_transformation_plays_its_steps_in_order_and_frees_the_animal_last()
    {
        using var scene = new HazardScene();
        var panels = HazardScene.Quiet(new Node("Panels"));
        panels.Node.SetActive(false);
        var dome = HazardScene.Quiet(new Node("Dome"));
        var lamp = new Node("Lamp");
        var light = lamp.AddComponent<Light>();
        var blinker = lamp.AddComponent<BlinkLight>();
        // Kept to show at the end that the blinker has changed the light.
        float intensity = light.intensity;
        var animal = new Node("Mammoth").AddComponentInstance(new Possessable { inmuneToPossesion = true });
        var statue = new Node("Statue");
        var piece = new Node("Piece", statue) { LocalPosition = new Vector3(0.5f, 0f, 0f) };
        piece.AddComponent<BoxCollider>().size = Vector3.One * 0.3f;
        var pieceBody = piece.AddComponent<Rigidbody>();
        // A kinematic piece stays in place; losing that flag is how the test sees that the statue
        // broke.
        pieceBody.isKinematic = true;
        var exploder = statue.AddComponent<CustomExploder>();
        exploder.pieces.Add(pieceBody);
        var changer = new Node("Changer").AddComponentInstance(new ScenarioChanger
        {
            panelsParticles = panels, domeParticles = dome, blinker = blinker, possesableAnimal = animal, fracturedObj = exploder,
        });
        scene.Step();

        changer.MakePhaseOne();
        // The checks fall at about 0.18, 0.22, 0.97, 1.07 and 1.17 s after the call. Between them,
        // in order, the panels start, the dome starts, the statue breaks and the animal becomes
        // possessable.
        scene.StepSeconds(0.18f);
        Assert.False(panels.Node.ActiveSelf);
        scene.StepSeconds(0.04f);
        Assert.True(panels.IsPlaying);
        Assert.False(dome.IsPlaying);
        scene.StepSeconds(0.75f);
        Assert.True(dome.IsPlaying);
        Assert.True(pieceBody.isKinematic);
        scene.StepSeconds(0.1f);
        Assert.False(pieceBody.isKinematic);
        // The statue is already broken here while the animal is still immune, which proves that
        // freeing it is a separate, later step.
        Assert.True(animal.inmuneToPossesion);
        scene.StepSeconds(0.1f);
        Assert.False(animal.inmuneToPossesion);
        Assert.NotEqual(intensity, light.intensity);
    }
}
