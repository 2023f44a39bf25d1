/*
 * Checks what three trigger volumes do to whoever enters them: one freezes people, one swallows
 * the ghost for a coin, one kills characters. Each test builds its own HazardScene, puts a volume
 * at Zone, and steps while everyone is still outside. Only then does it move a character or the
 * ghost in and step again, so the effects asserted come from the entry itself.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Triggers;

public class ContactEffectTests
{
    private static readonly Vector3 Zone = new(0f, 0f, 4f);

    /// <summary>
    /// Places the character at the origin, outside Zone, and assigns its body to rb by hand. The
    /// body is kinematic, so it stays put until a test moves it.
    /// </summary>
    private static T Walker<T>(string name) where T : BaseCharacter, new()
    {
        var character = HazardScene.Character<T>(name, Vector3.Zero);
        var body = character.Node.AddComponent<Rigidbody>();
        body.isKinematic = true;
        character.rb = body;
        return character;
    }

    [Fact]
    public void A_frosted_person_freezes_in_place()
    {
        using var scene = new HazardScene();
        scene.Fx.frozenEffect = LevelRig.Template<ParticleSystem>("Frost");
        HazardScene.Volume<Froster>("Frost zone", Zone, Vector3.One * 2f);
        var person = Walker<HumanCharacter>("Person");
        var animator = person.Node.AddComponent<Animator>();
        person.animator = animator;
        var patrol = person.Node.AddComponent<CharacterPatrolController>();
        // Path following, attacking and a non-kinematic body are set beforehand, so the asserts
        // below prove a change and not a default.
        patrol.followingPath = true;
        person.isAttacking = true;
        person.rb!.isKinematic = false;
        scene.Step(2);

        person.Node.Position = Zone;
        scene.Step(2);

        Assert.False(person.isAttacking);
        Assert.True(person.rb.isKinematic);
        Assert.False(patrol.followingPath);
        Assert.False(animator.Enabled);
        Assert.Equal(1, scene.Copies("Frost"));
    }

    [Fact]
    public void A_frosted_robot_is_no_person_and_goes_on()
    {
        using var scene = new HazardScene();
        scene.Fx.frozenEffect = LevelRig.Template<ParticleSystem>("Frost");
        HazardScene.Volume<Froster>("Frost zone", Zone, Vector3.One * 2f);
        var robot = Walker<CountingRobot>("Robot");
        scene.Step(2);
        robot.rb!.MovePosition(Zone);
        scene.Step(3);
        // The missing effect copy is the evidence here; Walker already made the body kinematic, so
        // that flag could tell nothing.
        Assert.Equal(0, scene.Copies("Frost"));
    }

    [Fact]
    public void An_eater_swallows_the_ghost_and_leaves_one_coin()
    {
        using var scene = new HazardScene();
        var eater = HazardScene.Volume<EaterTrigger>("Mouth", Zone, Vector3.One * 2f);
        scene.Step(2);

        scene.PlaceGhost(Zone + Vector3.UnitY * 0.3f);
        scene.Step(3);
        // The ghost is reparented to the mouth but keeps its world position at first, and the coin
        // burst has not come yet.
        Assert.Same(eater.Node, scene.Ghost.Node.Parent);
        HazardScene.Near(Zone + Vector3.UnitY * 0.3f, scene.Ghost.Node.Position, 0.05f);
        Assert.Equal(0, scene.Copies("CoinBurst"));

        scene.StepSeconds(0.4f);
        // By now the ghost has shrunk to nothing, yet its node stays active.
        HazardScene.Near(Vector3.Zero, scene.Ghost.Node.LocalScale);
        Assert.True(scene.Ghost.Node.ActiveSelf);
        Assert.Equal(1, scene.Copies("CoinBurst"));
        HazardScene.Near(Zone, scene.CopiesOf("CoinBurst")[0].Position);
        Assert.Equal(1, scene.Currencies.coinsThisLevel);
    }

    [Fact]
    public void A_horn_kills_characters_by_charge_but_not_the_ghost()
    {
        using var scene = new HazardScene();
        HazardScene.Volume<HornController>("Horn", Zone, Vector3.One * 2f);
        var robot = Walker<CountingRobot>("Robot");
        scene.Step(2);

        scene.PlaceGhost(Zone + Vector3.UnitY * 0.3f);
        scene.Step(3);
        Assert.False(scene.Manager.levelEnded);

        robot.rb!.MovePosition(Zone);
        scene.Step(3);
        Assert.Equal(1, robot.killed);
        // Walker made this body kinematic, so these two flags show that the kill handed it over to
        // physics.
        Assert.False(robot.rb.isKinematic);
        Assert.True(robot.rb.useGravity);
    }
}
