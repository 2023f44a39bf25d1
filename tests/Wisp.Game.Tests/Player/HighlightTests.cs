/*
 * Checks how a possessable thing's outline and the ghost's dotted line follow distance, immunity
 * and possession. Tests of distance and immunity build the ghost without a body and only step
 * frames, as the highlight is updated by the frame loop. Colour tests tap to possess a thing
 * within reach, then wait 0.4 s before reading the outline, because the change runs over time.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Player;

/// <summary>The outline that fades in as the ghost approaches, its possessed colour, and the dotted line.</summary>
public class HighlightTests
{
    /// <summary>
    /// Alpha rises linearly from 0 at five units to 1 at three: at four units it is (5 - 4) / 2 =
    /// 0.5. At exactly five the outline is already enabled but still fully transparent.
    /// </summary>
    [Theory]
    [InlineData(6f, false, 0f, false)]
    [InlineData(5f, true, 0f, false)]
    [InlineData(4f, true, 0.5f, false)]
    [InlineData(3f, true, 1f, false)]
    [InlineData(2f, true, 1f, true)]
    public void The_outline_fades_in_with_the_distance_and_the_dotted_line_reaches_close_things(float distance, bool outlined, float alpha, bool line)
    {
        using var scene = new PlayerScene(ghostBody: false);
        var thing = scene.AddPossessable("Vase", new Vector3(distance, PlayerScene.GhostHeight, 0));
        scene.Step(2);

        var outline = thing.outlineable!;
        Assert.Equal(outlined, outline.Enabled);
        if (outlined) Assert.Equal(alpha, outline.outlineColor.A, 4);
        var dotted = scene.Ghost.possessionDotLine!;
        Assert.Equal(line, dotted.Enabled);
        if (line)
        {
            // The line runs from one unit above the ghost's node to the thing's own position.
            PlayerScene.Near(scene.Ghost.Node.Position + Vector3.UnitY, dotted.GetPosition(0));
            PlayerScene.Near(thing.Position, dotted.GetPosition(1));
        }
    }

    /// <summary>
    /// At one unit a vulnerable thing would be fully outlined, so only the immunity keeps it dark.
    /// Both starting values are tried because the data may leave the outline switched on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_immune_thing_never_shows_an_outline(bool outlineEnabledInData)
    {
        using var scene = new PlayerScene(ghostBody: false);
        var node = new Node("Statue") { LocalPosition = new Vector3(1f, PlayerScene.GhostHeight, 0) };
        node.AddComponent<Outline>().Enabled = outlineEnabledInData;
        node.AddComponent<Possessable>().inmuneToPossesion = true;
        var thing = node.GetComponent<Possessable>()!;
        // Checked after each frame, so an outline that flashes for a single frame also fails.
        for (int i = 0; i < 3; i++)
        {
            scene.Step();
            Assert.False(thing.outlineable!.Enabled);
        }

        thing.SetPossesionVulnerable();
        scene.Step();
        Assert.True(thing.outlineable!.Enabled);
        // Becoming immune hides the outline within the call, with no frame in between, whereas
        // becoming vulnerable is checked after a frame.
        thing.SetInmunneToPoessesion();
        Assert.False(thing.outlineable.Enabled);
    }

    [Fact]
    public void A_possessed_thing_takes_the_ghost_colour_and_turns_yellow_again_when_released()
    {
        using var scene = new PlayerScene();
        var blue = new Color(0.1f, 0.4f, 1f, 1f);
        scene.Ghost.possessedObjColor = blue;
        var thing = scene.AddPossessable("Lamp", new Vector3(0.5f, PlayerScene.GhostHeight, 0));
        scene.Step();
        scene.Tap();
        scene.StepSeconds(0.4f);
        var outline = thing.outlineable!;
        Assert.True(thing.alreadyTurnedBlue);
        Assert.Equal(blue.R, outline.outlineColor.R, 3);
        Assert.Equal(blue.B, outline.outlineColor.B, 3);
        Assert.Equal(0.5f, outline.blurShift, 3);
        Assert.Equal(0.5f, outline.dilateShift, 3);

        thing.UnPossess(null);
        scene.StepSeconds(0.4f);
        Assert.False(thing.alreadyTurnedBlue);
        Assert.Equal(1f, outline.outlineColor.R, 3);
        // Full red with green at 235 / 255, about 0.92, is the yellow of a free thing.
        Assert.Equal(235f / 255f, outline.outlineColor.G, 3);
        Assert.Equal(1f, outline.blurShift, 3);
        Assert.Equal(1f, outline.dilateShift, 3);
    }

    /// <summary>
    /// The release itself makes the thing immune, so the outline goes off and the search skips it.
    /// The colour is not turned back, unlike in the test above.
    /// </summary>
    [Fact]
    public void A_thing_possessable_once_keeps_the_ghost_colour_and_loses_its_outline_after_the_release()
    {
        using var scene = new PlayerScene();
        var blue = new Color(0.1f, 0.4f, 1f, 1f);
        scene.Ghost.possessedObjColor = blue;
        var thing = scene.AddPossessable("Lamp", new Vector3(0.5f, PlayerScene.GhostHeight, 0), setUp: p => p.onlyPossessableOnce = true);
        scene.Step();
        scene.Tap();
        scene.StepSeconds(0.4f);

        thing.UnPossess(null);
        Assert.True(thing.IsInmune());
        scene.Step();
        Assert.False(thing.outlineable!.Enabled);
        Assert.True(thing.alreadyTurnedBlue);
        Assert.Equal(blue.B, thing.outlineable.outlineColor.B, 3);
        Assert.Null(scene.Ghost.FindNearbyElements());
    }

    /// <summary>
    /// One unit is closer than the two units at which an outlined thing gets its line, so the
    /// missing outline is what keeps the line off.
    /// </summary>
    [Fact]
    public void A_thing_without_an_outline_drives_no_dotted_line()
    {
        using var scene = new PlayerScene(ghostBody: false);
        scene.AddPossessable("Rock", new Vector3(1f, PlayerScene.GhostHeight, 0), outline: false);
        scene.Step(2);
        Assert.False(scene.Ghost.possessionDotLine!.Enabled);
    }
}
