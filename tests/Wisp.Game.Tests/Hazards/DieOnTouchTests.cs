/*
 * Checks that DieOnTouch kills a robot only when it meets a collider from its list, and only once.
 * Rig puts a robot between listed spikes and an unlisted fence; the tests move its body onto one
 * of them, step the physics and count deaths and effects. The bonusDeath flag selects between two
 * outcomes: a character death with an explosion, or a burst of coins with the node switched off.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Game.Hazards.Triggers;

namespace Wisp.Game.Tests.Hazards;

public class DieOnTouchTests
{
    /// <summary>
    /// The robot starts at the origin. Its radius of 0.5 and the box's half size of 0.5 mean
    /// contact begins 2 units away, so at 3 units it touches neither box.
    /// </summary>
    private static readonly Vector3 Spikes = new(0f, 0f, 3f);
    private static readonly Vector3 Fence = new(0f, 0f, -3f);

    private sealed class Rig
    {
        public readonly CountingRobot Robot;
        public readonly DieOnTouch Death;
        public readonly Rigidbody Body;

        public Rig(bool bonusDeath)
        {
            var spikes = Solid("Spikes", Spikes);
            Solid("Fence", Fence);
            var node = new Node("Robot");
            Body = node.AddComponent<Rigidbody>();
            Body.isKinematic = true;
            var sphere = node.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 0.5f;
            // Only the spikes are listed. The robot component is added after this one, so it does
            // not exist yet when DieOnTouch is attached.
            Death = node.AddComponentInstance(new DieOnTouch { bonusDeath = bonusDeath, deadlyColliderList = { spikes } });
            Robot = node.AddComponent<CountingRobot>();
        }

        private static Collider Solid(string name, Vector3 at)
        {
            var node = new Node(name) { LocalPosition = at };
            var box = node.AddComponent<BoxCollider>();
            box.size = Vector3.One;
            return box;
        }
    }

    // Where the robot goes, and what is left: its death as a character, the effects made at its
    // place, and whether its node stays.
    [Theory]
    [InlineData(false, false, 0, 0, 0, true)]
    [InlineData(true, false, 1, 1, 0, true)]
    [InlineData(false, true, 0, 0, 0, true)]
    [InlineData(true, true, 0, 0, 1, false)]
    public void A_robot_dies_only_from_a_listed_collider(bool toSpikes, bool bonusDeath, int killed, int explosions, int coinBursts, bool stays)
    {
        using var scene = new HazardScene();
        var rig = new Rig(bonusDeath);
        scene.Step(2);

        var to = toSpikes ? Spikes : Fence;
        rig.Body.MovePosition(to);
        scene.Step(3);

        Assert.Equal(toSpikes, rig.Death.alreadyDead);
        // CountingRobot's GetKilled only counts, so in the ordinary death the node stays active;
        // the bonus death does not call it at all.
        Assert.Equal(killed, rig.Robot.killed);
        Assert.Equal(explosions, scene.Copies("LittleBoom"));
        Assert.Equal(coinBursts, scene.Copies("PickableCoins"));
        foreach (var effect in scene.CopiesOf("LittleBoom").Concat(scene.CopiesOf("PickableCoins")))
            HazardScene.Near(to, effect.Position, 0.05f);
        Assert.Equal(stays, rig.Robot.Node.ActiveSelf);
        Assert.False(scene.Manager.levelEnded);
    }

    [Fact]
    public void A_robot_touched_twice_by_a_listed_collider_dies_once()
    {
        using var scene = new HazardScene();
        var rig = new Rig(bonusDeath: false);
        scene.Step(2);

        rig.Body.MovePosition(Spikes);
        scene.Step(3);
        // Moving back to the origin breaks the contact, so the next move makes a fresh touch
        // rather than continuing the old one.
        rig.Body.MovePosition(Vector3.Zero);
        scene.Step(3);
        rig.Body.MovePosition(Spikes);
        scene.Step(3);

        Assert.Equal(1, rig.Robot.killed);
        Assert.Equal(1, scene.Copies("LittleBoom"));
    }
}
