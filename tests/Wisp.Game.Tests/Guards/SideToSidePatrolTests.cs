/*
 * Checks a patrol that walks between two points and may send a copy of a third object across after
 * a finished leg. Crosser builds the patrol with its settings, the tests follow it by waiting for
 * followingPath to change, and Carts counts the copies among the scene's root nodes.
 */
using Wisp.Engine.Documents;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Guards;

/// <summary>A character crossing from side to side, and the third object sent across now and then.</summary>
public class SideToSidePatrolTests
{
    /// <summary>
    /// These points are relative to the patrol's origin at (0, 0, 2), so in the world the crossing
    /// runs from (0, 0, 2) to (4, 0, 2).
    /// </summary>
    private static readonly Vector3[] Crossing = { Vector3.Zero, new(4f, 0f, 0f) };

    private static SideToSidePatrol Crosser(float chance, float maxSpawns, bool combine = true, bool withObject = true) =>
        GuardScene.Patrolled<SideToSidePatrol>(new Vector3(0f, 0f, 2f), Crossing, p =>
        {
            p.startPathOnStart = true;
            p.combineWithThirdObject = combine;
            p.thirdObjectChance = chance;
            p.maxNumOfSpawns = maxSpawns;
            p.thirdObjectDuration = 1f;
            if (withObject) p.thirdObject = Template.FromJson("""{ "nodes": [ { "name": "Cart" } ] }""").Root;
        });

    private static int Carts(GuardScene scene) => scene.Host.Runtime.Scenes.ActiveScene.Roots.Count(n => n.Name == "Cart");

    /// <summary>
    /// The limit is a float compared with the number already sent: at 0.5 the first object goes
    /// because 0 is below 0.5, and the next is refused because 1 is not.
    /// </summary>
    [Theory]
    // chance, most spawns, combine flag, legs walked, objects sent
    [InlineData(1f, 2f, true, 5, 2)]
    [InlineData(1f, 0.5f, true, 3, 1)]
    [InlineData(0f, 2f, true, 4, 0)]
    [InlineData(1f, 2f, false, 4, 0)]
    public void At_most_the_set_number_of_third_objects_are_sent_each_with_its_chance_per_finished_leg(
        float chance, float maxSpawns, bool combine, int legs, int sent)
    {
        using var scene = new GuardScene();
        var patrol = Crosser(chance, maxSpawns, combine);

        for (int leg = 0; leg < legs; leg++)
        {
            // Waiting for the flag to rise and then fall spans exactly one leg, including any
            // pause beforehand while a third object crosses.
            scene.SecondsUntil(() => patrol.followingPath);
            scene.SecondsUntil(() => !patrol.followingPath);
        }

        Assert.Equal(sent, patrol.currentThirdObjectSpawns);
        Assert.Equal(sent, Carts(scene));
    }

    /// <summary>
    /// A limit of 1 gives a single cart, so the pause measured here belongs to that cart alone.
    /// </summary>
    [Fact]
    public void The_next_crossing_waits_for_the_third_object_to_arrive_and_starts_again_from_the_first_side()
    {
        using var scene = new GuardScene();
        var patrol = Crosser(chance: 1f, maxSpawns: 1f);

        scene.SecondsUntil(() => !patrol.isFirstPatrol);
        Assert.Equal(0f, patrol.currentPathPosition);
        var cart = scene.Host.FindNode("Cart")!;
        // It leaves from the first waypoint and has had one frame of its crossing.
        GuardScene.Near(new Vector3(0f, 0f, 2f), cart.Position, 0.2f);
        Assert.Equal(patrol.Node.Rotation, cart.Rotation);

        float wait = scene.SecondsUntil(() => patrol.followingPath);
        // The wait matches the thirdObjectDuration of 1 second, with a few frames of tolerance on
        // either side.
        Assert.InRange(wait, 0.98f, 1.06f);
        GuardScene.Near(new Vector3(4f, 0f, 2f), cart.Position);

        scene.Step();
        // The walker ended its leg at x = 4. An x near 0 one step later shows it was put back at
        // the first side and did not walk back.
        Assert.InRange(patrol.Node.Position.X, 0f, 0.5f);
    }

    /// <summary>
    /// The chance is 1 and the limit is not reached, so the missing object is the only reason
    /// nothing is sent. The next leg must then begin within a step, without the 1 second pause, and
    /// the counter must not rise.
    /// </summary>
    [Fact]
    public void Without_a_third_object_to_send_the_crossings_go_on()
    {
        using var scene = new GuardScene();
        var patrol = Crosser(chance: 1f, maxSpawns: 2f, withObject: false);

        scene.SecondsUntil(() => !patrol.isFirstPatrol);
        scene.Step();

        Assert.True(patrol.followingPath);
        Assert.Equal(0, patrol.currentThirdObjectSpawns);
    }
}
