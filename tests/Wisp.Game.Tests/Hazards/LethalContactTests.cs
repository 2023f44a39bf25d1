/*
 * Puts a ghost or another body into deadly trigger volumes and against game-over walls, then
 * checks whether the level is lost, for what reason and with which effects left behind. Each test
 * builds its own HazardScene, adds its hazards through Make or HazardScene directly, and steps
 * once or more before the contact, so that the hazard is already in the world when the body
 * arrives. After the move it steps again, because the contact is seen during a step and not at the
 * moment of placing. State is read from the scene's Manager and Ghost, both owned by that scene
 * and disposed with it.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Services;
using Wisp.Game.Core;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Hazards;

public class LethalContactTests
{
    /// <summary>
    /// Volumes are centred on Inside and the ghost is put on the same point, so the overlap does
    /// not depend on the ghost's radius or on rounding at a box face.
    /// </summary>
    private static readonly Vector3 Box = new(1f, 1f, 1f);
    private static readonly Vector3 Inside = new(0f, HazardScene.GhostHeight, 3f);

    public enum Hazard { DeathRay, Trap, Laser }

    /// <summary>
    /// Laser is built by the discard arm, so a Hazard value added later needs its own arm or its
    /// rows will run against a laser.
    /// </summary>
    private static Component Make(Hazard hazard) => hazard switch
    {
        Hazard.DeathRay => HazardScene.Volume<WeaponDeathRay>("Ray", Inside, Box),
        Hazard.Trap => HazardScene.Volume<Trap>("Trap", Inside, Box),
        _ => HazardScene.Volume<LaserTrigger>("Laser", Inside, Box),
    };

    // What each volume does to the free ghost: the level is lost by all, the ghost's moment (a
    // laser's zap, a pop) still shows for a beat; a trap adds a glitter burst.
    [Theory]
    [InlineData(Hazard.DeathRay, false, 0, LoseReason.Popped)]
    [InlineData(Hazard.Trap, false, 1, LoseReason.Popped)]
    [InlineData(Hazard.Laser, true, 0, LoseReason.Zapped)]
    public void The_free_ghost_entering_a_deadly_volume_loses_the_level(Hazard hazard, bool ghostStays, int glitters, LoseReason reason)
    {
        using var scene = new HazardScene();
        Make(hazard);
        scene.Step(2);

        scene.PlaceGhost(Inside);
        scene.Step(2);

        Assert.True(scene.Lost);
        // Two steps after contact a popped ghost is already inactive, while a zapped one is still
        // active. The wait of LoseMomentTime below brings both to the same end, an inactive node.
        Assert.Equal(ghostStays, scene.Ghost.Node.ActiveSelf);
        Assert.Single(scene.CopiesOf(reason == LoseReason.Zapped ? "GhostZapped" : "GhostPopped"));
        Assert.Equal(reason, scene.Manager.loseReason);
        scene.StepSeconds(GhostCharacter.LoseMomentTime);
        Assert.False(scene.Ghost.Node.ActiveSelf);
        var bursts = scene.CopiesOf("Glitter");
        Assert.Equal(glitters, bursts.Count);
        // For the rows with no glitter this loop has nothing to check; the count above covers
        // them. In the trap row it ties the one burst to the place of contact.
        foreach (var burst in bursts) HazardScene.Near(Inside, burst.Position, 0.05f);
    }

    [Fact]
    public void A_ghost_hidden_in_a_possessed_thing_passes_through_a_death_ray()
    {
        using var scene = new HazardScene();
        HazardScene.Volume<WeaponDeathRay>("Ray", Inside, Box);
        // The flag is set before the move, so the first contact already meets a possessing ghost.
        // The rest matches the losing case, which leaves the flag as the reason the level goes on.
        scene.Ghost.isPossessing = true;
        scene.Step(2);

        scene.PlaceGhost(Inside);
        scene.Step(2);

        Assert.False(scene.Manager.levelEnded);
        Assert.True(scene.Ghost.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(Hazard.DeathRay)]
    [InlineData(Hazard.Trap)]
    [InlineData(Hazard.Laser)]
    public void Other_bodies_entering_a_deadly_volume_change_nothing(Hazard hazard)
    {
        using var scene = new HazardScene();
        Make(hazard);
        // The crate starts at x = 3, clear of the one-unit volume around x = 0, so it enters by
        // moving and is not there from the start. Being kinematic, it goes where MovePosition
        // sends it and does not fall.
        var crate = new Node("Crate") { LocalPosition = new Vector3(3f, HazardScene.GhostHeight, 3f) };
        crate.AddComponent<Rigidbody>().isKinematic = true;
        crate.AddComponent<SphereCollider>().radius = 0.3f;
        crate.AddComponent<ControllableEntity>();
        scene.Step(2);

        crate.GetComponent<Rigidbody>()!.MovePosition(Inside);
        scene.Step(3);

        Assert.False(scene.Manager.levelEnded);
        Assert.True(crate.ActiveSelf);
    }

    [Fact]
    public void Two_laser_barriers_entered_in_one_step_each_tell_once_and_the_level_is_lost_once()
    {
        using var scene = new HazardScene();
        // The shift of 0.3 to either side is less than half the box width of 1, so both volumes
        // contain x = 0 and one placement of the ghost enters them together.
        var first = HazardScene.Volume<LaserTrigger>("Laser A", Inside + new Vector3(-0.3f, 0, 0), Box);
        var second = HazardScene.Volume<LaserTrigger>("Laser B", Inside + new Vector3(0.3f, 0, 0), Box);
        int a = 0, b = 0;
        first.OnLaserEnter.AddListener(() => a++);
        second.OnLaserEnter.AddListener(() => b++);
        scene.Step(2);

        scene.PlaceGhost(Inside);
        scene.Step(2);
        // Leaving and coming back makes a second entry into both lasers. The counts must still be
        // 1 and 1, so a laser that has told its event stays quiet on re-entry.
        scene.PlaceGhost(HazardScene.FarAway);
        scene.Step(2);
        scene.PlaceGhost(Inside);
        scene.Step(2);

        Assert.Equal((1, 1), (a, b));
        Assert.True(scene.Lost);
        // The heavy impact serves as a counter of losses: Lost alone would look the same after one
        // loss or two.
        Assert.Equal(1, Haptics.Current.Count(HapticKind.HeavyImpact));
    }

    [Fact]
    public void A_laser_barrier_tells_its_event_before_the_level_is_lost()
    {
        using var scene = new HazardScene();
        var laser = HazardScene.Volume<LaserTrigger>("Laser", Inside, Box);
        // Starts as true so that a listener that is never called fails the test instead of passing
        // it by default.
        bool endedWhenTold = true;
        laser.OnLaserEnter.AddListener(() => endedWhenTold = scene.Manager.levelEnded);
        scene.Step(2);

        scene.PlaceGhost(Inside);
        scene.Step(2);

        Assert.False(endedWhenTold);
        Assert.True(scene.Lost);
    }

    [Fact]
    public void A_laser_barrier_with_no_event_still_loses_the_level()
    {
        using var scene = new HazardScene();
        // Set to null before the first step, so the laser has no event to raise at the contact and
        // must still go on to lose the level.
        HazardScene.Volume<LaserTrigger>("Laser", Inside, Box).OnLaserEnter = null!;
        scene.Step(2);

        scene.PlaceGhost(Inside);
        scene.Step(2);

        Assert.True(scene.Lost);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_solid_touch_of_a_game_over_object_loses_the_level(bool trigger, bool lost)
    {
        using var scene = new HazardScene();
        // The wall is 0.5 deep around z = 2, so its near face is at z = 1.75. At 4 units a second
        // the ghost gets there well within the one second stepped below, whether the wall is solid
        // or a trigger.
        var wall = new Node("Wall") { LocalPosition = new Vector3(0f, HazardScene.GhostHeight, 2f) };
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(3f, 1f, 0.5f);
        box.isTrigger = trigger;
        wall.AddComponent<GameOverOnTouch>();
        scene.PlaceGhost(new Vector3(0f, HazardScene.GhostHeight, 0f));
        scene.Step(2);

        scene.Ghost.rb!.velocity = new Vector3(0f, 0f, 4f);
        scene.StepSeconds(1f);

        Assert.Equal(lost, scene.Lost);
        // This holds in both rows: even when the touch loses the level, the ghost is still active
        // after that second, unlike a ghost popped by a volume.
        Assert.True(scene.Ghost.Node.ActiveSelf);
    }

    [Fact]
    public void A_game_over_object_hit_by_another_body_changes_nothing()
    {
        using var scene = new HazardScene();
        var wall = new Node("Wall") { LocalPosition = new Vector3(0f, HazardScene.GhostHeight, 2f) };
        wall.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 0.5f);
        wall.AddComponent<GameOverOnTouch>();
        var ball = new Node("Ball") { LocalPosition = new Vector3(0f, HazardScene.GhostHeight, 0f) };
        var body = ball.AddComponent<Rigidbody>();
        // Without gravity the ball flies level. Its front starts at z = 0.3 and the wall's face is
        // at 1.75, so at speed 4 it hits after about 0.36 s, inside the second stepped below.
        body.useGravity = false;
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        scene.Step(2);

        body.velocity = new Vector3(0f, 0f, 4f);
        scene.StepSeconds(1f);

        Assert.False(scene.Manager.levelEnded);
    }

    [Fact]
    public void A_ghost_zapped_by_a_laser_stops_in_the_beam_and_is_gone_before_the_lose_panel()
    {
        using var scene = new HazardScene();
        HazardScene.Volume<LaserTrigger>("Laser", Inside, Box);
        // The exit lies 3 units behind the laser on the line of flight, so a ghost that kept its
        // speed would be heading for a win after having lost.
        var exitAt = new Vector3(0f, HazardScene.GhostHeight, 6f);
        HazardScene.Volume<EndLevelTrigger>("Exit", exitAt, Box);
        scene.Step(2);

        scene.PlaceGhost(Inside);
        scene.Ghost.rb!.velocity = new Vector3(0f, 0f, 4f);
        scene.Step(2);

        Assert.True(scene.Lost);
        Assert.True(scene.Ghost.levelFinished);
        Assert.True(scene.Ghost.IsLost);
        Assert.Equal(LoseReason.Zapped, scene.Manager.loseReason);
        // It does not fly on through the beam.
        HazardScene.Near(Inside, scene.Ghost.Position, 0.2f);
        Assert.Single(scene.CopiesOf("GhostZapped"));
        scene.StepSeconds(GhostCharacter.LoseMomentTime);
        Assert.False(scene.Ghost.Node.ActiveSelf);
    }
}
