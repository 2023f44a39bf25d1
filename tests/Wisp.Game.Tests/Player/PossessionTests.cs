/*
 * Follows a possession from start to end: the search for a candidate, the lifted finger that takes
 * it, the dive, and the release that puts the ghost back on the ground. A test adds its things,
 * steps one frame, then possesses by Tap, by PossessSpecificElement or by GetPossessed. The
 * possession flags change at once, but the ghost is only hidden and parented by the dive, which a
 * test must start itself through scene.Dive. UnPossess likewise frees the flags immediately, while
 * position, collider and scale settle over the following frames, so those checks come after a
 * wait. The last tests cover losing the level.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Player;

/// <summary>The ghost's candidate search, its dive when a finger lifts, and its release onto the ground.</summary>
public class PossessionTests
{
    // Both things lie inside the search sphere (one unit above the ghost, radius one) by their colliders.
    [Theory]
    [InlineData(false, false, false, "Near")]
    [InlineData(false, false, true, "Near")]
    [InlineData(true, false, false, "Far")]
    [InlineData(true, false, true, "Far")]
    [InlineData(true, true, false, null)]
    public void The_nearest_thing_that_is_not_immune_is_chosen(bool nearImmune, bool farImmune, bool farCreatedFirst, string? expected)
    {
        // The search sphere is centred at height 1.3 with radius 1, so a 0.5 collider counts up to
        // 1.5 units from that centre. Far is sqrt(0.9² + 1²), about 1.35 away, and Near about
        // 1.17, so both are candidates.
        using var scene = new PlayerScene();
        var ghostAt = scene.Ghost.Node.Position;
        // Local functions delay the creation, so each row can choose which thing exists first; the
        // result must not depend on that order.
        Possessable Far() => scene.AddPossessable("Far", ghostAt + new Vector3(0, 0, 0.9f), setUp: p => p.inmuneToPossesion = farImmune);
        Possessable Near() => scene.AddPossessable("Near", ghostAt + new Vector3(0.6f, 0, 0), setUp: p => p.inmuneToPossesion = nearImmune);
        if (farCreatedFirst) { Far(); Near(); }
        else { Near(); Far(); }
        scene.Step();

        Assert.Equal(expected, scene.Ghost.FindNearbyElements()?.Name);
    }

    [Fact]
    public void Distance_is_measured_to_the_thing_itself_while_its_collider_decides_whether_it_is_a_candidate()
    {
        using var scene = new PlayerScene();
        // The node stands three units away; its box reaches back over the ghost.
        var node = new Node("Long") { LocalPosition = new Vector3(0, PlayerScene.GhostHeight, 3) };
        // The centre offset of -3 cancels the node's z of 3 and puts the box right on the ghost.
        node.AddComponent<BoxCollider>().center = new Vector3(0, 0, -3);
        var longOne = node.AddComponent<Possessable>();
        scene.Step();
        Assert.Same(longOne, scene.Ghost.FindNearbyElements());

        // This collider is farther from the ghost than the box, which surrounds it, but its node
        // is 0.9 units away against 3, so it wins.
        var near = scene.AddPossessable("Near", scene.Ghost.Node.Position + new Vector3(0.9f, 0, 0));
        scene.Step();
        Assert.Same(near, scene.Ghost.FindNearbyElements());
    }

    /// <summary>
    /// Tap runs the frame of the touch and the frame of the lift. The possession is complete after
    /// the lift, yet the event has not been raised; it comes on the next frame, and the ten frames
    /// after that prove it is not repeated.
    /// </summary>
    [Fact]
    public void Lifting_the_finger_dives_into_the_thing_and_its_event_follows_a_frame_later()
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Crate", new Vector3(0.5f, PlayerScene.GhostHeight, 0));
        int raised = 0;
        thing.onGetPossesed.AddListener(() => raised++);
        scene.Step();

        scene.Tap();
        Assert.True(scene.Ghost.isPossessing);
        Assert.Same(thing, scene.Ghost.currentPossesedEntity);
        Assert.True(thing.isPossessed);
        // With its collider off and its body kinematic, the ghost neither bumps into the thing nor
        // is moved by forces while it is inside.
        Assert.False(scene.Ghost.GetComponent<Collider>()!.Enabled);
        Assert.True(scene.Ghost.rb!.isKinematic);
        Assert.Equal(1, scene.Haptic(HapticKind.LightImpact));
        Assert.Equal(0, raised);

        scene.Step();
        Assert.Equal(1, raised);
        scene.Step(10);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_possessed_event_waits_for_its_delay()
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Cart", new Vector3(0.5f, PlayerScene.GhostHeight, 0), setUp: p => p.onGetPossesedCallbackDelay = 0.5f);
        int raised = 0;
        thing.onGetPossesed.AddListener(() => raised++);
        scene.Step();
        scene.Tap();
        // 0.46 s is short of the 0.5 s delay, and 0.06 s more makes 0.52 s, just past it.
        scene.StepSeconds(0.46f);
        Assert.Equal(0, raised);
        scene.StepSeconds(0.06f);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_possessed_character_walks_from_the_joystick_from_the_frame_of_the_possession()
    {
        using var scene = new PlayerScene();
        // The Possessable goes on before the HumanCharacter, which Make adds last.
        var person = Characters.Person(new Vector3(0.5f, 0, 0), before: n => n.AddComponent<Possessable>());
        scene.Step();
        scene.Tap();
        Assert.True(person.isPossessed);

        var start = person.Node.Position;
        scene.Joystick(0f, 1f);
        scene.Step(5);
        Assert.True(person.Node.Position.Z > start.Z + 0.05f);
    }

    /// <summary>
    /// Apart from the row with nothing in reach, the crate stands at 0.5 units, where a tap
    /// normally succeeds, so the named condition alone prevents the possession. At 3 units the
    /// collider is outside the search sphere.
    /// </summary>
    [Theory]
    [InlineData("absorbed")]
    [InlineData("targeted")]
    [InlineData("nothing in reach")]
    [InlineData("on the interface")]
    public void A_lifted_finger_possesses_nothing_when_the_ghost_cannot_or_nothing_is_near(string why)
    {
        using var scene = new PlayerScene();
        var at = why == "nothing in reach" ? new Vector3(3f, PlayerScene.GhostHeight, 0) : new Vector3(0.5f, PlayerScene.GhostHeight, 0);
        var thing = scene.AddPossessable("Crate", at);
        scene.Ghost.isBeingAbsorbed = why == "absorbed";
        scene.Ghost.isTargetedForAbsorb = why == "targeted";
        // Answers true for any position, so the tap counts as one on the interface wherever it
        // lands.
        if (why == "on the interface") scene.Host.Runtime.Input.IsOverInteractable = _ => true;
        scene.Step();
        scene.Tap();

        Assert.False(scene.Ghost.isPossessing);
        Assert.False(thing.isPossessed);
        Assert.Equal(0, scene.Haptic(HapticKind.LightImpact));
    }

    [Fact]
    public void The_dive_hides_the_ghost_inside_the_thing_which_it_then_travels_with()
    {
        using var scene = new PlayerScene();
        // The crate stands higher than the ghost and is turned to +x, so the checks can tell which
        // values come from the thing (x, z and facing) and which the ghost keeps (its height).
        var thing = scene.AddPossessable("Crate", new Vector3(0.5f, 0.6f, 0.5f));
        thing.Node.Forward = Vector3.UnitX;
        var dive = NewDive();
        scene.Step();
        scene.Tap();
        scene.Dive(thing, dive);

        var ghost = scene.Ghost.Node;
        Assert.Same(thing.Node, ghost.Parent);
        Assert.False(ghost.ActiveSelf);
        Assert.Equal(Vector3.Zero, ghost.LocalScale);
        // Over the thing, at the ghost's own height (its collider may have nudged it slightly).
        PlayerScene.Near(new Vector3(0.5f, PlayerScene.GhostHeight, 0.5f), ghost.Position, 0.01f);
        PlayerScene.Near(Vector3.UnitX, ghost.Forward);
        PlayerScene.Near(thing.Position + new Vector3(0, 0.5f, 0), dive.Node.Position);
        // Playing is proof that the dive started the glow, since NewDive switches playOnAwake off.
        Assert.True(dive.modelGlowParticles!.IsPlaying);
        Assert.Equal(0.2f, dive.modelGlowParticles.startSize);
    }

    // The ghost starts at 0.3; the thing stands higher and faces +x.
    [Theory]
    [InlineData(true, 3f, 4f, 90f)]
    [InlineData(false, 2.5f, 2f, 90f)]
    public void Released_the_ghost_lands_at_its_own_height_on_the_destination_or_half_a_unit_ahead(bool withDestination, float x, float z, float yaw)
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Crate", new Vector3(2f, 1.5f, 1.7f));
        var dive = NewDive();
        scene.Step();
        // The crate is too far away for a tap; this call possesses it without the search.
        scene.Ghost.PossessSpecificElement(thing);
        scene.Dive(thing, dive);
        // Moved and turned after the dive, so the landing must use the pose at the release.
        // Without a destination that is (2, 2) plus half a unit along +x, giving x 2.5 and z 2.
        thing.Node.Position = new Vector3(2f, 1.5f, 2f);
        thing.Node.Forward = Vector3.UnitX;
        var ghostRotation = scene.Ghost.Node.Rotation;

        Node? destination = null;
        if (withDestination)
        {
            // The height of 5 must be ignored: the ghost lands at x 3 and z 4 but at its own 0.3.
            destination = new Node("Exit") { LocalPosition = new Vector3(3f, 5f, 4f) };
            destination.EulerAngles = new Vector3(0, yaw, 0);
        }
        else
        {
            // The ghost faces the way of the thing it dove into.
            Assert.Equal(yaw, MathUtil.ToEuler(ghostRotation).Y, 1);
        }
        int released = 0;
        thing.onGetUnPossesed.AddListener(() => released++);
        thing.UnPossess(destination);

        var ghost = scene.Ghost.Node;
        Assert.False(scene.Ghost.isPossessing);
        Assert.Null(ghost.Parent);
        Assert.True(ghost.ActiveSelf);
        Assert.False(scene.Ghost.rb!.isKinematic);
        Assert.Equal(1, released);
        // The collider stays off until the ghost has landed, although the body is no longer
        // kinematic. It is back on after 0.12 s; the scale is checked only after a further 0.3 s.
        Assert.False(scene.Ghost.GetComponent<Collider>()!.Enabled);

        scene.StepSeconds(0.12f);
        PlayerScene.Near(new Vector3(x, PlayerScene.GhostHeight, z), ghost.Position);
        Assert.Equal(yaw, ghost.EulerAngles.Y, 1);
        Assert.True(scene.Ghost.GetComponent<Collider>()!.Enabled);
        scene.StepSeconds(0.3f);
        PlayerScene.Near(Vector3.One, ghost.LocalScale);
        Assert.Null(scene.Ghost.currentPossesedEntity);
    }

    [Fact]
    public void A_ghost_released_onto_a_destination_while_the_stick_is_held_stays_there_and_walks_on_from_it()
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Crate", new Vector3(0.5f, PlayerScene.GhostHeight, 0));
        var dive = NewDive();
        scene.Step();
        scene.Ghost.PossessSpecificElement(thing);
        scene.Dive(thing, dive);
        var destination = new Node("Spot") { LocalPosition = new Vector3(0f, 0f, 4f) };

        // The stick is pushed before the release, so the ghost has a move waiting the moment it is
        // free.
        scene.Joystick(0f, 1f);
        thing.UnPossess(destination);
        scene.StepSeconds(0.12f);
        // The wider tolerance leaves room for a first bit of walking with the held stick.
        PlayerScene.Near(new Vector3(0f, PlayerScene.GhostHeight, 4f), scene.Ghost.Node.Position, 0.05f);

        // Once landed the stick walks it on from the destination, not from where it was possessed.
        scene.StepSeconds(0.3f);
        var at = scene.Ghost.Node.Position;
        // The possession took place near z 0, so a walk resumed from there would fall far below 4.
        Assert.InRange(at.Z, 4f, 5f);
        // Node and body must agree, otherwise the next physics step could pull the ghost away from
        // its landing place.
        PlayerScene.Near(at, scene.Ghost.rb!.position, 0.05f);
    }

    [Fact]
    public void A_release_asked_twice_or_of_a_free_thing_acts_once()
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Crate", new Vector3(0.5f, PlayerScene.GhostHeight, 0));
        int released = 0;
        thing.onGetUnPossesed.AddListener(() => released++);
        scene.Step();
        // The thing is still free here, so the call must raise nothing.
        thing.UnPossess(null);
        Assert.Equal(0, released);

        scene.Tap();
        scene.Dive(thing, NewDive());
        // The tap has already counted a light impact, so the release is measured against this
        // number.
        int lightBefore = scene.Haptic(HapticKind.LightImpact);
        thing.UnPossess(null);
        thing.UnPossess(null);
        // A third request, this time through the ghost, must find nothing left to release.
        scene.Ghost.UnpossesCurrentObject();
        Assert.Equal(1, released);
        Assert.Equal(lightBefore + 1, scene.Haptic(HapticKind.LightImpact));
    }

    [Fact]
    public void Free_again_the_ghost_possesses_on_the_next_lifted_finger()
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Crate", new Vector3(0.5f, PlayerScene.GhostHeight, 0));
        scene.Step();
        scene.Tap();
        scene.Dive(thing, NewDive());
        thing.UnPossess(null);
        // Half a second covers both the landing and the return to full size. The ghost then stands
        // half a unit from the crate, close enough for the next tap.
        scene.StepSeconds(0.5f);

        scene.Tap();
        Assert.True(thing.isPossessed);
        Assert.True(scene.Ghost.isPossessing);
    }

    [Fact]
    public void A_level_wired_possession_takes_the_ghost_in_after_its_delay_whatever_the_distance()
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Boat", new Vector3(8f, 0, 8f));
        scene.Step();
        // The overload with a number waits that many seconds and then takes the ghost in, even
        // from more than 11 units away. 0.96 s is too early and 1.02 s is past the delay.
        thing.GetPossessed(1f);
        scene.StepSeconds(0.96f);
        Assert.False(thing.isPossessed);
        scene.StepSeconds(0.06f);
        Assert.True(thing.isPossessed);
        Assert.Same(thing, scene.Ghost.currentPossesedEntity);
    }

    [Fact]
    public void A_possession_while_the_ghost_is_being_absorbed_leaves_the_thing_free()
    {
        using var scene = new PlayerScene();
        var thing = scene.AddPossessable("Crate", new Vector3(0.5f, PlayerScene.GhostHeight, 0));
        scene.Step();
        scene.Ghost.isBeingAbsorbed = true;
        // Called directly, without a finger, so the refusal has to come from the possession itself
        // and not from the touch handling.
        thing.GetPossessed(scene.Ghost);
        Assert.False(thing.isPossessed);
    }

    [Fact]
    public void Killed_the_ghost_loses_the_level_and_the_level_ends_once()
    {
        using var scene = new PlayerScene();
        scene.Step();
        int index = scene.Manager.currentLevelIndex;
        // Switches the dotted line on, so that finding it off after the kill means something.
        scene.Ghost.MakePossesionDotline(Vector3.One);

        scene.Ghost.GetKilled();
        Assert.True(scene.Manager.levelEnded);
        Assert.False(scene.Ghost.GetComponent<Collider>()!.Enabled);
        Assert.False(scene.Ghost.possessionDotLine!.Enabled);
        Assert.Equal(1, scene.Haptic(HapticKind.MediumImpact));

        // A second kill gives its own medium impact, but neither it nor a late win may end the
        // level again: the heavy impact stays at one and the level index does not move.
        scene.Ghost.GetKilled();
        scene.Manager.EndLevel(true);
        Assert.Equal(index, scene.Manager.currentLevelIndex);
        Assert.Equal(2, scene.Haptic(HapticKind.MediumImpact));
        Assert.Equal(1, scene.Haptic(HapticKind.HeavyImpact));
    }

    [Fact]
    public void An_absorbed_ghost_loses_the_level_once_though_absorption_lasts_several_frames()
    {
        using var scene = new PlayerScene();
        scene.Ghost.gameOverIfAbsorbed = true;
        scene.Step();
        scene.Ghost.isBeingAbsorbed = true;
        scene.Ghost.MakePossesionDotline(Vector3.One);
        scene.Step();
        Assert.True(scene.Manager.levelEnded);
        // The flag is cleared when the level is lost. Since isBeingAbsorbed stays true for the
        // next five frames, the cleared flag is what marks the loss as already handled.
        Assert.False(scene.Ghost.gameOverIfAbsorbed);
        Assert.False(scene.Ghost.possessionDotLine!.Enabled);
        scene.Step(5);
        Assert.False(scene.Ghost.gameOverIfAbsorbed);
        Assert.Equal(1, scene.Haptic(HapticKind.HeavyImpact));
    }

    /// <summary>
    /// A dive that stays silent and dark until it is started, because neither the sound nor the
    /// glow plays on awake.
    /// </summary>
    private static GhostToParticles NewDive()
    {
        var node = new Node("GhostToParticles");
        node.AddComponent<AudioSource>().playOnAwake = false;
        var dive = node.AddComponent<GhostToParticles>();
        var glow = new Node("Glow", node).AddComponent<ParticleSystem>();
        glow.playOnAwake = false;
        dive.modelGlowParticles = glow;
        return dive;
    }
}
