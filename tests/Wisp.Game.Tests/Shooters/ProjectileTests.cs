/*
 * Fires projectile copies at ghosts, people, walls, shields and a boss, lets physics steps carry
 * them into contact, and reads the outcome from the scene. Fire copies a template and gives the
 * copy its velocity; the hit effect is a named template, so its copies can be counted. Most shots
 * move at 5 units a second, so half a second covers 2.5 units, enough to reach a thing placed
 * about 2 units away. Whether a projectile was spent is read from its node's ActiveSelf.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Npc;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Shooters;

/// <summary>What projectiles do when they meet things: the shooter's shot, the black hole, the cake, the boss's bane and the shield.</summary>
public class ProjectileTests
{
    /// <summary>
    /// Sets the velocity on the copy before any step runs, so the first physics step already moves
    /// it. The template must carry a Rigidbody.
    /// </summary>
    private static T Fire<T>(T template, Vector3 at, Vector3 velocity) where T : Component
    {
        var shot = Objects.Instantiate(template, at, Quaternion.Identity);
        shot.GetComponent<Rigidbody>()!.velocity = velocity;
        return shot;
    }

    /// <summary>
    /// The ghost stands 2 units away, so a shot at 5 units a second gets to it in under 0.4 s. With
    /// a delay of 1 s the collider is still off when the 0.8 s run ends, and the shot has passed
    /// through by then.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_shot_that_reaches_the_ghost_loses_the_level_once_its_collider_is_awake(float colliderActivationDelay, bool lost)
    {
        using var scene = new HazardScene(ghostAt: new Vector3(0f, 0.3f, 2f));
        var template = ShooterRig.ProjectileTemplate<GenericProjectile>("Shot");
        template.onHitObject = ShooterRig.Effect("Spark");
        template.colliderActivationDelay = colliderActivationDelay;
        var shot = Fire(template, new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0f, 5f));

        scene.StepSeconds(0.8f);

        Assert.Equal(lost, scene.Lost);
        Assert.Equal(!lost, scene.Ghost.Node.ActiveSelf);
        Assert.Equal(lost ? 1 : 0, scene.Copies("Spark"));
        // The shot itself stays after its hit.
        Assert.True(shot.Node.ActiveSelf);
    }

    [Fact]
    public void Only_the_first_collision_counts_so_a_shot_spent_on_a_wall_spares_the_ghost()
    {
        using var scene = new HazardScene(ghostAt: new Vector3(0f, 0.3f, 3f));
        var template = ShooterRig.ProjectileTemplate<GenericProjectile>("Shot");
        template.onHitObject = ShooterRig.Effect("Spark");
        // A thin pane in front of the ghost that the shot glances off on its way up to it.
        ShooterRig.Wall(new Vector3(0f, 0.3f, 1.5f), new Vector3(2f, 2f, 0.1f));
        var shot = Fire(template, new Vector3(0f, 0.3f, 0f), new Vector3(0f, 0f, 5f));
        scene.StepSeconds(0.6f);
        Assert.True(shot.alreadyCollided);
        Assert.Equal(1, scene.Copies("Spark"));

        // Puts the spent shot behind the pane, 0.8 units short of the ghost and flying at it. In
        // 0.5 s it covers 2.5 units, so it does cross the ghost, and only the earlier collision
        // keeps the level from being lost.
        shot.Node.Position = new Vector3(0f, 0.3f, 2.2f);
        shot.rb!.velocity = new Vector3(0f, 0f, 5f);
        scene.StepSeconds(0.5f);

        Assert.False(scene.Lost);
        Assert.Equal(1, scene.Copies("Spark"));
    }

    [Fact]
    public void Explode_shows_the_hit_effect_growing_from_nothing_and_keeps_the_shot()
    {
        using var scene = new HazardScene();
        var template = ShooterRig.ProjectileTemplate<GenericProjectile>("Shot");
        template.onHitObject = ShooterRig.Effect("Spark");
        var shot = Fire(template, new Vector3(1f, 2f, 3f), Vector3.Zero);
        shot.Explode();
        var spark = Assert.Single(scene.CopiesOf("Spark"));
        HazardScene.Near(new Vector3(1f, 2f, 3f), spark.Position);
        HazardScene.Near(Vector3.Zero, spark.LocalScale);
        scene.StepSeconds(0.2f);
        HazardScene.Near(Vector3.One, spark.LocalScale);
        Assert.True(shot.Node.ActiveSelf);
        // Calling Explode directly does not mark the shot as collided; in the wall test above, a
        // real collision does.
        Assert.False(shot.alreadyCollided);
    }

    [Fact]
    public void Changing_direction_keeps_the_speed_and_disarming_twice_is_harmless()
    {
        using var scene = new HazardScene();
        // The velocity (3, 0, 4) has length 5, so turned towards negative X it must become (-5, 0,
        // 0).
        var shot = Fire(ShooterRig.ProjectileTemplate<GenericProjectile>("Shot"), Vector3.Zero, new Vector3(3f, 0f, 4f));
        shot.ChangeDirection(-Vector3.UnitX);
        HazardScene.Near(new Vector3(-5f, 0f, 0f), shot.rb!.velocity);
        shot.Disarm();
        shot.Disarm();
        Assert.False(shot.Node.ActiveSelf);
    }

    [Fact]
    public void A_shield_stops_a_shooters_shot_but_nothing_else()
    {
        using var scene = new HazardScene();
        HazardScene.Volume<Shield>("Shield", new Vector3(0f, 0f, 1.5f), new Vector3(2f, 2f, 0.5f));
        var shot = Fire(ShooterRig.ProjectileTemplate<GenericProjectile>("Shot"), Vector3.Zero, new Vector3(0f, 0f, 5f));
        // Starts half a unit to the side: two spheres of radius 0.2 then leave a gap of 0.1, so
        // the two projectiles cannot hit each other, yet both still meet the shield, which is 2
        // units wide.
        var ball = Fire(ShooterRig.ProjectileTemplate<BlackHoleProjectile>("Ball"), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 5f));
        scene.StepSeconds(0.5f);
        Assert.False(shot.Node.ActiveSelf);
        Assert.True(ball.Node.ActiveSelf);
    }

    /// <summary>
    /// Picks which kind of thing the black hole test puts in the projectile's way.
    /// </summary>
    public enum Victim { Ghost, Person, Watchman, Wall }

    /// <summary>
    /// The second value says whether the ball is used up, the third whether the level is lost. A
    /// person or a watchman uses it up, the ghost loses the level but leaves the ball active, and a
    /// wall does neither; the burst shows in all four cases.
    /// </summary>
    [Theory]
    [InlineData(Victim.Ghost, false, true)]
    [InlineData(Victim.Person, true, false)]
    [InlineData(Victim.Watchman, true, false)]
    [InlineData(Victim.Wall, false, false)]
    public void A_black_hole_acts_on_what_it_first_hits(Victim victim, bool spent, bool lost)
    {
        using var scene = new HazardScene();
        var at = new Vector3(0f, 0f, 2f);
        Node hit;
        HumanoidBehaviours? person = null;
        SimpleWatchmen? watchman = null;
        int fadeOuts = 0;
        switch (victim)
        {
            case Victim.Ghost:
                // The scene already has a ghost, so it is moved into the path, while the other
                // victims are built here.
                scene.PlaceGhost(at);
                hit = scene.Ghost.Node;
                break;
            case Victim.Person:
                hit = new Node("Person") { LocalPosition = at };
                hit.AddComponent<SphereCollider>().radius = 0.4f;
                ShooterRig.AddAnimator(hit);
                person = hit.AddComponent<HumanoidBehaviours>();
                break;
            case Victim.Watchman:
                hit = new Node("Watchman") { LocalPosition = at };
                hit.AddComponent<SphereCollider>().radius = 0.4f;
                ShooterRig.AddAnimator(hit);
                watchman = hit.AddComponent<SimpleWatchmen>();
                break;
            default:
                hit = ShooterRig.Wall(at, Vector3.One);
                break;
        }
        scene.Step();
        // Hooked up after a step and only if the counter exists. Were it null, no listener would
        // be added, fadeOuts would stay 0 and the person case would fail.
        HumanoidBehaviours.possessionEventCounter?.AddListener(() => fadeOuts++);
        var template = ShooterRig.ProjectileTemplate<BlackHoleProjectile>("Ball");
        Wisp.Game.Tests.Economy.LevelRig.Wire(template, "onHitObject", ShooterRig.Effect("Burst"));
        var ball = Fire(template, Vector3.Zero, new Vector3(0f, 0f, 5f));

        scene.StepSeconds(0.5f);

        Assert.Equal(1, scene.Copies("Burst"));
        Assert.Equal(!spent, ball.Node.ActiveSelf);
        Assert.Equal(lost, scene.Lost);
        if (victim == Victim.Ghost) Assert.False(hit.ActiveSelf);
        if (person is not null)
        {
            Assert.Equal(1, fadeOuts);
            Assert.True(hit.GetComponent<Animator>()!.IsTriggerSet("Slip"));
        }
        if (watchman is not null) Assert.Equal(1, watchman.impactPoints);
    }

    [Fact]
    public void A_cake_stops_a_humans_attack_scares_the_character_and_splashes()
    {
        using var scene = new HazardScene();
        var person = HazardScene.Character<HumanCharacter>("Guard", new Vector3(0f, 0f, 2f));
        var ai = person.Node.AddComponent<AIBehaviour>();
        scene.Step();
        // Set by hand, so that finding it false at the end shows the cake's hit cleared it.
        person.isAttacking = true;

        // The JSON names no splash field on the cake, only an inactive child with a particle
        // system. The check after instantiation therefore shows that the copy finds its splash
        // among its own children.
        var cakeTemplate = Template.FromJson("""
        { "nodes": [ { "name": "Cake", "components": [
            { "type": "Rigidbody", "useGravity": false }, { "type": "SphereCollider", "radius": 0.2 }, { "type": "CakeProjectile" } ],
          "children": [ { "name": "Splash", "active": false, "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] } ] } ] }
        """).Root.GetComponent<CakeProjectile>()!;
        var cake = Objects.Instantiate(cakeTemplate, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        Assert.Equal("Splash", cake.cakeSplash!.Node.Name);
        cake.SetDirection(Vector3.UnitZ);
        scene.Step();
        // SetDirection was given only a unit vector, so the speed of 5 comes from the cake itself.
        HazardScene.Near(new Vector3(0f, 0f, 5f), cake.selfRB!.velocity);

        scene.StepSeconds(0.5f);

        Assert.False(person.isAttacking);
        Assert.Equal(AIBehaviour.State.ScaredRun, ai.currentState);
        Assert.False(cake.Node.ActiveSelf);
        var splash = cake.cakeSplash!;
        // The splash has to leave the cake's node, because that node is switched off by the hit
        // while the splash must go on playing.
        Assert.Null(splash.Node.Parent);
        Assert.True(splash.Node.ActiveSelf);
        Assert.True(splash.IsPlaying);
    }

    /// <summary>
    /// Unlike a hit on a character, a hit on a wall does not use the cake up. The wall's near face
    /// is at z = 1.5, well within the 2.5 units flown.
    /// </summary>
    [Fact]
    public void A_cake_on_a_wall_stays_in_the_scene()
    {
        using var scene = new HazardScene();
        ShooterRig.Wall(new Vector3(0f, 0f, 2f), Vector3.One);
        var cake = Fire(ShooterRig.ProjectileTemplate<CakeProjectile>("Cake"), Vector3.Zero, new Vector3(0f, 0f, 5f));
        scene.StepSeconds(0.5f);
        Assert.True(cake.Node.ActiveSelf);
    }

    /// <summary>
    /// Stands in for the boss and notes where it was struck. The base GetHit is not called, so the
    /// boss's own reaction to a hit does not run.
    /// </summary>
    public sealed class RecordingBoss : BossRobotBehaviour
    {
        public readonly List<Vector3> hits = new();

        public override void GetHit(Vector3 point) => hits.Add(point);
    }

    [Fact]
    public void The_boss_projectile_bursts_on_the_boss_and_hurts_it_where_it_struck()
    {
        using var scene = new HazardScene();
        var boss = HazardScene.Volume<RecordingBoss>("Boss", new Vector3(0f, 0f, 2f), Vector3.One);
        var burst = HazardScene.Quiet(ShooterRig.Effect("Burst"));
        var template = ShooterRig.ProjectileTemplate<Projectile>("Bolt");
        template.onHitParticles = burst;
        var bolt = Fire(template, Vector3.Zero, new Vector3(0f, 0f, 5f));
        // Stands aside at x = 3 while the bolt flies along Z, so the bolt does not meet it and the
        // single burst belongs to the boss.
        ShooterRig.Wall(new Vector3(3f, 0f, 0f), Vector3.One);

        scene.StepSeconds(0.5f);

        var point = Assert.Single(boss.hits);
        // The boss's near face is at z = 1.5 and the bolt's radius is 0.2, so its centre is near
        // 1.3 at contact. The range takes in both the surface and the centre.
        Assert.InRange(point.Z, 1f, 1.6f);
        Assert.False(bolt.Node.ActiveSelf);
        Assert.Equal(1, scene.Copies("Burst"));
    }
}
