/*
 * Tests three kinds of door in a HazardScene: one that slides in height, a pair of glass panes
 * driven by a trigger volume, and one that swings when a listed collider touches it. The Glass and
 * Swing classes build the last two, with their crates parked ten units to the side. A test lets
 * the scene settle, calls the door or moves a body into its volume, then steps on until the motion
 * is done. Panes are compared by local x: (-0.5, 0.5) is closed and (0.25, -5) is open.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Mechanisms;

public class DoorTests
{
    [Theory]
    [InlineData(true, 1.7f, 1)]
    [InlineData(false, 1.4f, 0)]
    public void A_sliding_door_moves_to_its_height_and_sounds_only_when_opening(bool open, float height, int sounds)
    {
        using var scene = new HazardScene();
        // 1.55 is midway between closed at 1.4 and open at 1.7, so either call has 0.15 to travel.
        var door = new Node("Door") { LocalPosition = new Vector3(1f, 1.55f, 2f) }.AddComponent<DoorBehaviour>();
        MechanismScene.Sound(door.Node);
        scene.Step();

        if (open) door.OpenDoor(); else door.CloseDoor();
        scene.StepSeconds(0.36f);
        // After 0.36 s the door must still be on its way, which rules out a jump to the end; 0.4 s
        // later it has arrived.
        Assert.NotEqual(height, door.Node.LocalPosition.Y, 2);
        scene.StepSeconds(0.4f);

        HazardScene.Near(new Vector3(1f, height, 2f), door.Node.LocalPosition);
        Assert.Equal(sounds, scene.Plays("Door"));
    }

    [Fact]
    public void A_door_closed_while_opening_ends_closed()
    {
        using var scene = new HazardScene();
        var door = new Node("Door") { LocalPosition = new Vector3(0f, 1.4f, 0f) }.AddComponent<DoorBehaviour>();
        scene.Step();

        door.OpenDoor();
        scene.StepSeconds(0.3f);
        // The opening slide is still under way; if the close did not replace it, it could carry
        // the door on to 1.7.
        door.CloseDoor();
        scene.StepSeconds(1f);

        Assert.Equal(1.4f, door.Node.LocalPosition.Y, 3);
    }

    private sealed class Glass
    {
        public readonly GlassDoorsController Doors;
        public readonly Node One, Two;
        public readonly Rigidbody Crate;

        public Glass(bool forceClosed, bool crateOpens)
        {
            Doors = HazardScene.Volume<GlassDoorsController>("GlassDoors", new Vector3(0f, 0f, 4f), new Vector3(3f, 2f, 2f));
            One = new Node("One", Doors.Node) { LocalPosition = new Vector3(-0.5f, 0f, 0f) };
            Two = new Node("Two", Doors.Node) { LocalPosition = new Vector3(0.5f, 0f, 0f) };
            Doors.doorOne = One;
            Doors.doorTwo = Two;
            Doors.forceClosed = forceClosed;
            Crate = MechanismScene.Crate("Crate", new Vector3(-10f, 0f, 0f));
            // Without this the crate is a body the doors do not respond to, and the theory expects
            // them to stay shut.
            if (crateOpens) Doors.openingCollider = Crate.Node.GetComponent<Collider>();
        }

        /// <summary>
        /// Rounded to three decimals so that the pair can be compared exactly with the end
        /// positions.
        /// </summary>
        public (float, float) Panes => (MathF.Round(One.LocalPosition.X, 3), MathF.Round(Two.LocalPosition.X, 3));
    }

    // Who walks in (the ghost or a crate), whether the crate is the listed opener, and whether the
    // doors are frozen: where the panes are while it is inside.
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void Glass_doors_open_for_the_ghost_or_their_opener_while_it_is_inside(bool ghost, bool crateOpens, bool forceClosed, bool opens)
    {
        using var scene = new HazardScene();
        var glass = new Glass(forceClosed, crateOpens);
        scene.Step(2);

        void Put(Vector3 at) { if (ghost) scene.PlaceGhost(at); else glass.Crate.position = at; }
        // z = 4 is the centre of the volume, which spans 3 to 5; the -4 used later is well
        // outside.
        Put(new Vector3(0f, 0.3f, 4f));
        scene.StepSeconds(0.4f);
        Assert.Equal(opens ? (0.25f, -5f) : (-0.5f, 0.5f), glass.Panes);

        Put(new Vector3(0f, 0.3f, -4f));
        scene.StepSeconds(0.4f);
        Assert.Equal((-0.5f, 0.5f), glass.Panes);
    }

    [Fact]
    public void Frozen_glass_doors_stay_open_whoever_leaves_until_closed_by_hand()
    {
        using var scene = new HazardScene();
        var glass = new Glass(forceClosed: false, crateOpens: false);
        scene.Step(2);
        scene.PlaceGhost(new Vector3(0f, 0.3f, 4f));
        scene.StepSeconds(0.4f);

        // Set while the ghost is inside, the flag freezes the doors against contacts and does not
        // shut them; the direct CloseDoors call below still works.
        glass.Doors.SetClosedState(true);
        scene.PlaceGhost(new Vector3(0f, 0.3f, -4f));
        scene.StepSeconds(0.4f);
        Assert.Equal((0.25f, -5f), glass.Panes);

        glass.Doors.CloseDoors();
        scene.StepSeconds(0.4f);
        Assert.Equal((-0.5f, 0.5f), glass.Panes);
    }

    [Fact]
    public void Glass_doors_turned_round_mid_slide_end_where_last_sent()
    {
        using var scene = new HazardScene();
        var glass = new Glass(forceClosed: false, crateOpens: false);
        scene.Step(2);

        glass.Doors.OpenDoors();
        // Five frames are a tenth of a second, so the close arrives while the panes are still
        // sliding open.
        scene.Step(5);
        glass.Doors.CloseDoors();
        scene.StepSeconds(0.5f);

        Assert.Equal((-0.5f, 0.5f), glass.Panes);
    }

    private sealed class Swing
    {
        public readonly OpenWhenTouchedBy Door;
        public readonly Rigidbody Listed, Other;
        /// <summary>
        /// Reads the live count of OnDoorOpened, so it can be asked again after each visit.
        /// </summary>
        public readonly Func<int> Opened;
        public readonly ParticleSystem Dust;

        public Swing(bool activateOnce)
        {
            Door = HazardScene.Volume<OpenWhenTouchedBy>("Swing", new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f));
            Door.activateOnce = activateOnce;
            Door.targetRotation = 90f;
            Dust = HazardScene.Quiet(Door.Node);
            Listed = MechanismScene.Crate("Listed", new Vector3(-10f, 0f, 0f));
            Other = MechanismScene.Crate("Other", new Vector3(10f, 0f, 0f));
            Door.triggeringColliders.Add(Listed.Node.GetComponent<Collider>()!);
            Opened = MechanismScene.Count(Door.OnDoorOpened);
        }

        /// <summary>
        /// Three frames inside let the contact register, and three back at the start let it end, so
        /// that a second visit counts as a new contact.
        /// </summary>
        public void Visit(HazardScene scene, Rigidbody body)
        {
            var back = body.position;
            body.position = new Vector3(0f, 0f, 4f);
            scene.Step(3);
            body.position = back;
            scene.Step(3);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_swing_door_opens_on_listed_contacts_once_or_every_time(bool activateOnce, int openings)
    {
        using var scene = new HazardScene();
        var swing = new Swing(activateOnce);
        scene.Step(2);

        swing.Visit(scene, swing.Other);
        Assert.Equal(0, swing.Opened());
        Assert.False(swing.Dust.IsPlaying);

        swing.Visit(scene, swing.Listed);
        swing.Visit(scene, swing.Listed);
        scene.StepSeconds(0.3f);

        Assert.Equal(openings, swing.Opened());
        // The flag is set in both modes, so on its own it does not mean that later openings are
        // blocked.
        Assert.True(swing.Door.alreadyActivated);
        Assert.True(swing.Dust.IsPlaying);
        Assert.True(MathUtil.Angle(swing.Door.Node.LocalRotation, MathUtil.FromEuler(0f, 90f, 0f)) < 0.1f);
    }
}
