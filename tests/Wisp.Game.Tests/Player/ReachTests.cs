using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Player;

/// <summary>
/// Reach made visible: the dotted line and the outline change the moment a lift would possess, and a
/// lift out of reach wobbles the ghost with a soft sound instead of doing nothing.
/// </summary>
public class ReachTests
{
    // The search sphere (radius 1, one unit up) meets a 0.5 collider at the ghost's height within about 1.1 units.
    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(1.6f, false)]
    [InlineData(2.3f, false)]
    public void The_line_and_outline_swell_exactly_while_a_lift_would_possess(float distance, bool reach)
    {
        using var scene = new PlayerScene(ghostBody: false);
        var line = scene.Ghost.possessionDotLine!;
        line.dotted = true;
        float lineWidth = line.width, outlineWidth;
        var thing = scene.AddPossessable("Vase", new Vector3(distance, PlayerScene.GhostHeight, 0));
        outlineWidth = thing.outlineable!.width;
        scene.Step(2);

        Assert.Equal(reach, scene.Ghost.InReach == thing);
        Assert.True(line.Enabled);
        Assert.Equal(reach, !line.dotted);
        Assert.Equal(reach ? lineWidth * GhostCharacter.ReachLineWidening : lineWidth, line.width, 4);
        if (reach) Assert.True(thing.outlineable.width > outlineWidth * 1.5f, $"the outline stayed {thing.outlineable.width} wide in reach");
        else Assert.Equal(outlineWidth, thing.outlineable.width, 4);

        // Walking out of reach puts the line and the outline back.
        thing.Position = new Vector3(2.3f, PlayerScene.GhostHeight, 0);
        scene.Step(2);
        Assert.Equal(lineWidth, line.width, 4);
        Assert.True(line.dotted);
        Assert.Equal(outlineWidth, thing.outlineable.width, 4);
    }

    [Theory]
    [InlineData(0.8f, true, false)]   // in reach: possessed, no cue
    [InlineData(1.6f, false, true)]   // the line shows but it is out of reach: the cue
    [InlineData(4f, false, false)]    // nothing aimed at: a lift is just a lift
    public void A_lift_out_of_reach_wobbles_the_ghost_with_a_soft_sound(float distance, bool possessed, bool cue)
    {
        using var scene = new PlayerScene(ghostBody: false);
        var model = new Node("Model", scene.Ghost.Node);
        var sound = new Node("Miss", scene.Ghost.Node).AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.clipName = "miss";
        scene.Ghost.missSound = sound;
        scene.AddPossessable("Vase", new Vector3(distance, PlayerScene.GhostHeight, 0));
        scene.Step(2);

        scene.Tap();
        scene.Step(3);

        Assert.Equal(possessed, scene.Ghost.isPossessing);
        Assert.Equal(cue, sound.IsPlaying);
        Assert.Equal(cue, model.LocalPosition != Vector3.Zero);
        scene.StepSeconds(0.5f);
        PlayerScene.Near(Vector3.Zero, model.LocalPosition, 1e-3f);
    }
}
