/*
 * Checks three possessed creatures against small scenes of blocks and platforms built from the
 * layer numbers of the rig. Block and Platform make the obstacles, ColorOf reads a platform's
 * highlight, and each test sets its creature up before the first frame, then feeds the stick and
 * taps. A tap takes two frames, one for the finger going down and one for its lifting, and actions
 * on release start in the second. The waits that follow are chosen to fall before, during or after
 * the effect being checked.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>The mammoth's push and smash, the wolf's platform jumps and the venus plant's bite.</summary>
public class CreatureTests
{
    /// <summary>
    /// The collider is a unit cube on the block layer, so a block at z 2 has its near face at 1.5;
    /// the mammoth finds it through a mask holding that layer.
    /// </summary>
    private static MovableCubeBehaviour Block(Vector3 at)
    {
        var node = new Node("Ice") { LocalPosition = at, Layer = ControllableRig.BlockLayer };
        node.AddComponent<BoxCollider>().size = Vector3.One;
        return node.AddComponent<MovableCubeBehaviour>();
    }

    [Theory]
    [InlineData(2f, 3.8f)]
    [InlineData(3.5f, 3.5f)]
    public void The_mammoth_release_pushes_the_block_ahead_when_it_is_within_reach(float blockZ, float expectedZ)
    {
        using var rig = new ControllableRig();
        // A block at 2 is pushed by 1.8 to 3.8, while one at 3.5 is out of reach and stays. The
        // attack and the haptic come in both cases, so they do not depend on a hit.
        var block = Block(new Vector3(0, 1, blockZ));
        var mammoth = rig.Add<ControllableMammoth>(Vector3.Zero, m =>
        {
            m.hasActionOnRelease = true;
            m.mask = 1 << ControllableRig.BlockLayer;
        });
        rig.Tap();
        Assert.True(mammoth.selfAnimator!.IsTriggerSet("Attack"));
        Assert.Equal(1, rig.Haptic(HapticKind.LightImpact));
        rig.StepSeconds(0.1f);
        // The push is delayed: 0.1 s after the tap the block has not moved yet, and after a
        // further 0.6 s it has arrived.
        Assert.Equal(blockZ, block.Position.Z, 4);
        rig.StepSeconds(0.6f);
        Assert.Equal(expectedZ, block.Position.Z, 3);
    }

    [Fact]
    public void Running_into_a_block_smashes_it_into_ice()
    {
        using var rig = new ControllableRig();
        var shards = new Node("Shards") { LocalPosition = new Vector3(0, 0, -40), Rotation = MathUtil.FromEuler(0, 45, 0) };
        shards.AddComponent<MeshRenderer>();
        var block = Block(new Vector3(0, 0.5f, 1.5f));
        var mammoth = rig.Add<ControllableMammoth>(Vector3.Zero, m =>
        {
            var body = m.GetComponent<Rigidbody>()!;
            // This smash comes from physical contact rather than from a release, so the mammoth
            // needs a body that collides and a collider of its own. Rotation is frozen so that the
            // impact cannot tip it over.
            body.isKinematic = false;
            body.freezeRotation = true;
            m.Node.AddComponent<BoxCollider>().size = Vector3.One;
            m.moveSpeed = 0.05f;
            m.iceExplosion = shards;
        });
        rig.Joystick(0f, 1f);
        Assert.True(rig.Host.StepUntil(() => !block.Node.ActiveSelf, 100));
        var copies = rig.Host.Runtime.Scenes.FindAll<MeshRenderer>();
        copies.Remove(shards.GetComponent<MeshRenderer>()!);
        var ice = Assert.Single(copies);
        ControllableRig.Near(block.Position, ice.Node.Position);
        // The copy takes the block's position but keeps the template's rotation of 45 degrees.
        Assert.Equal(45f, ControllableRig.Yaw(ice.Node), 2);
        Assert.Equal(1, rig.Haptic(HapticKind.LightImpact));
        // The boxes touch when the mammoth is near z 0.5, as each reaches half a unit from its
        // centre; staying below 1 shows it did not run through the block.
        Assert.True(mammoth.Node.Position.Z < 1f);
    }

    private static Node Platform(string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at, Layer = ControllableRig.PlatformLayer };
        node.AddComponent<BoxCollider>().size = new Vector3(1.5f, 0.2f, 1.5f);
        node.AddComponent<MeshRenderer>();
        return node;
    }

    private static Color ColorOf(Node platform) => platform.GetComponent<MeshRenderer>()!.material.color;

    [Fact]
    public void The_wolf_highlights_the_platform_it_points_at_jumps_onto_it_and_rides_it_but_never_goes_back()
    {
        using var rig = new ControllableRig();
        var red = new Color(1, 0, 0, 1);
        var first = Platform("First", new Vector3(0, 0, 3));
        var second = Platform("Second", new Vector3(0, 0, 6));
        var side = Platform("Side", new Vector3(3, 0, 0));
        var start = new Node("Start");
        var wolf = rig.Add<ControllableWolf>(Vector3.Zero, w =>
        {
            // The wolf begins under a parent of its own, so the test can tell a tap that does
            // nothing, which keeps it, from a jump, which detaches it.
            w.Node.SetParent(start);
            w.hasActionOnRelease = true;
            w.platformsMask = 1 << ControllableRig.PlatformLayer;
            w.selectingPlatformColor = red;
            w.moveSpeed = 1f;
            w.rotationSpeed = 10f;
        });

        // Released with nothing selected: nothing happens.
        rig.Tap();
        Assert.Equal(0, rig.Haptic(HapticKind.LightImpact));
        Assert.Same(start, wolf.Node.Parent);

        rig.Joystick(1f, 0f);
        rig.Step(10);
        Assert.Same(side, wolf.lastSelectedPlatform);
        Assert.Equal(red, ColorOf(side));
        // It only turns.
        ControllableRig.Near(Vector3.Zero, wolf.Node.Position);

        rig.Joystick(0f, 1f);
        rig.Step(10);
        // First and Second lie on the same line ahead, and the nearer one is chosen. Side loses
        // its highlight as the selection moves on.
        Assert.Same(first, wolf.lastSelectedPlatform);
        Assert.Equal(red, ColorOf(first));
        Assert.Equal(Color.White, ColorOf(side));

        // Centring the stick keeps the selection, so the release can still use it.
        rig.Joystick(0f, 0f);
        rig.Tap();
        Assert.Equal(1, rig.Haptic(HapticKind.LightImpact));
        Assert.True(wolf.selfAnimator!.IsTriggerSet("Jump"));
        Assert.Null(wolf.Node.Parent);
        Assert.Null(wolf.lastSelectedPlatform);
        // The platform is recorded as passed at take-off, not on landing, and the selection and
        // its colour are cleared in the same frame.
        Assert.Equal(new[] { first }, wolf.passedPlatforms);
        Assert.Equal(Color.White, ColorOf(first));
        rig.StepSeconds(0.4f);
        // Halfway through, the wolf is more than a unit up, so the jump is an arc; after about
        // 0.82 s it has landed and become the platform's child.
        Assert.True(wolf.Node.Position.Y > 1f);
        rig.StepSeconds(0.42f);
        Assert.Same(first, wolf.Node.Parent);
        ControllableRig.Near(first.Position, wolf.Node.Position);

        // Riding: the platform carries it.
        first.Position += new Vector3(0.5f, 0, 0);
        rig.Step();
        ControllableRig.Near(first.Position, wolf.Node.Position);

        rig.Joystick(0f, 1f);
        // One step is enough, since the wolf already faces this way. It stands at x 0.5 after the
        // ride, and Second reaches from -0.75 to 0.75, so it is still straight ahead.
        rig.Step();
        Assert.Same(second, wolf.lastSelectedPlatform);
        rig.Joystick(0f, 0f);
        rig.Tap();
        rig.StepSeconds(0.82f);
        Assert.Same(second, wolf.Node.Parent);

        // Back toward the platform it came from: selected, but not lit and not jumped to.
        rig.Joystick(-0.1f, -1f);
        // This is almost a half turn, so it gets 20 frames where the quarter turns above had 10.
        rig.Step(20);
        Assert.Same(first, wolf.lastSelectedPlatform);
        Assert.Equal(Color.White, ColorOf(first));
        rig.Joystick(0f, 0f);
        // Counted just before the tap, so an unchanged total proves that the refused jump gave no
        // haptic.
        int haptics = rig.Haptic(HapticKind.LightImpact);
        rig.Tap();
        rig.StepSeconds(0.82f);
        Assert.Equal(haptics, rig.Haptic(HapticKind.LightImpact));
        Assert.Same(second, wolf.Node.Parent);
        Assert.Equal(2, wolf.passedPlatforms.Count);
    }

    [Fact]
    public void The_venus_plant_obeys_the_stick_unpossessed_and_bites_for_a_fifth_of_a_second_on_release()
    {
        using var rig = new ControllableRig();
        var mouth = new Node("Mouth");
        mouth.SetActive(false);
        var plant = rig.Add<VenusPlantController>(Vector3.Zero, v =>
        {
            v.hasActionOnRelease = true;
            v.eaterObject = mouth;
            v.moveSpeed = 0.1f;
            var voice = v.Node.AddComponent<AudioSource>();
            voice.playOnAwake = false;
            voice.clipName = "scared";
        }, controlled: null);
        // With controlled null the rig never calls ControlEntity, so the plant must have taken
        // control by itself in its first frame.
        Assert.True(plant.isBeingControlled);
        Assert.Same(plant.GetComponent<AudioSource>(), plant.aSource);
        rig.Joystick(0f, 1f);
        rig.Step();
        ControllableRig.Near(new Vector3(0, 0, 0.1f), plant.Node.Position);

        rig.Tap();
        Assert.True(plant.selfAnimator!.IsTriggerSet("Attack"));
        // The mouth opens shortly after the release, not with it: closed right after the tap, open
        // 0.1 s later and closed again by 0.3 s.
        Assert.False(mouth.ActiveSelf);
        rig.StepSeconds(0.1f);
        Assert.True(mouth.ActiveSelf);
        // The source does not play on awake, so the single logged play is the bite, at a raised
        // pitch within the given range.
        var bite = Assert.Single(rig.Host.Runtime.Service<AudioMixer>().PlayLog, r => r.SourceName == plant.Name);
        Assert.InRange(bite.Pitch, 1.4f, 1.8f);
        rig.StepSeconds(0.2f);
        Assert.False(mouth.ActiveSelf);
    }
}
