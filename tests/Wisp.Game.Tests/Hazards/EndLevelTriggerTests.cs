/*
 * Checks what EndLevelTrigger does for different visitors: the ghost and a possessable object win
 * the level, while an animal with AnimalSimplePath is only switched off. Exit builds the trigger
 * box and Mover a kinematic body that can be driven into it. The tests let the scene settle, move
 * a visitor into the box and step until the contact is handled.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Storage;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Npc;
using Wisp.Game.Player;
using Wisp.Game.Tests.Player;

namespace Wisp.Game.Tests.Hazards;

public class EndLevelTriggerTests
{
    private static EndLevelTrigger Exit(Vector3 at)
    {
        var node = new Node("Exit") { LocalPosition = at };
        var box = node.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // One unit deep and centred on z = 3, the box spans z from 2.5 to 3.5, clear of a ghost
        // starting at z = 0.
        box.size = new Vector3(2, 2, 1);
        return node.AddComponent<EndLevelTrigger>();
    }

    private static Node Mover(string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at };
        var body = node.AddComponent<Rigidbody>();
        body.isKinematic = true;
        node.AddComponent<SphereCollider>().radius = 0.3f;
        return node;
    }

    [Fact]
    public void The_ghost_reaching_the_exit_wins_once_and_is_told_the_level_is_finished()
    {
        using var scene = new PlayerScene(ghostAt: new Vector3(0, 0.3f, 0));
        Exit(new Vector3(0, 0.3f, 3));
        scene.Step(2);
        scene.Ghost.Node.Position = new Vector3(0, 0.3f, 3);
        scene.Step(2);
        Assert.True(scene.Manager.levelEnded);
        Assert.Equal(1, Prefs.GetInt("CurrentLevelIndex"));
        // The ghost is switched off only a moment after the win, so the check waits 0.2 s.
        scene.Host.StepSeconds(0.2f);
        Assert.False(scene.Ghost.Node.ActiveSelf);
    }

    [Fact]
    public void A_possessed_object_reaching_the_exit_wins_and_an_animal_on_a_path_only_vanishes()
    {
        // The ghost is parked away from the exit so that it cannot cause the win itself.
        using var scene = new PlayerScene(ghostAt: new Vector3(5, 0.3f, 0));
        Exit(new Vector3(0, 0.3f, 3));
        var animal = Mover("Animal", new Vector3(-3, 0.3f, 3));
        animal.AddComponent<AnimalSimplePath>();
        var cart = Mover("Cart", new Vector3(3, 0.3f, 3));
        cart.AddComponent<ControllableEntity>();
        scene.Step(2);

        // The animal has to go first: once the cart has ended the level, nothing could show that
        // the animal did not.
        animal.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0, 0.3f, 3));
        scene.Step(3);
        Assert.False(animal.ActiveSelf);
        Assert.False(scene.Manager.levelEnded);

        cart.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0, 0.3f, 3));
        scene.Step(3);
        Assert.True(scene.Manager.levelEnded);
        Assert.True(scene.Ghost.Node.ActiveSelf);
    }
}
