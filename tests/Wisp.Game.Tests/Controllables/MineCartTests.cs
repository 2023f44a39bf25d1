/*
 * Drives a cart parented to a runner node and checks its hops, forward travel and two ways of
 * losing. The Cart helper wires every scene, and the swipes are called directly on the component.
 * Sideways hops show in the cart's local position, forward travel and sinking in the runner's
 * position. The timed checks count frames of 0.02 s.
 */
using Wisp.Engine.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>The mine cart: carried forward by its runner, hopping between three rails on swipes, lost on a crash or a fall.</summary>
public class MineCartTests
{
    private static readonly float[] Rails = { -1.5f, 0f, 1.5f };

    /// <summary>
    /// Parents the cart to the runner without keeping its world position, so local zero is the
    /// middle rail. The sparks start inactive, which lets a test see a crash switch them on.
    /// </summary>
    private static (ControllableMineCart Cart, Node Runner, Node Sparks) Cart(ControllableRig rig, bool controlled = true)
    {
        var runner = new Node("Runner");
        var sparks = new Node("Sparks");
        sparks.SetActive(false);
        var cart = rig.Add<ControllableMineCart>(Vector3.Zero, c =>
        {
            c.Node.SetParent(runner, keepWorld: false);
            c.railPositions = Rails;
            c.forwardParentRunner = runner;
            c.collisionParticles = sparks;
        }, controlled: controlled);
        return (cart, runner, sparks);
    }

    // Each swipe waits for the hop before it to end.
    [Theory]
    [InlineData("L", 0)]
    [InlineData("LL", 0)]
    [InlineData("LLL", 0)]
    [InlineData("R", 2)]
    [InlineData("RRR", 2)]
    [InlineData("LR", 1)]
    [InlineData("LLRRR", 2)]
    public void Swipes_hop_the_cart_between_three_rails_and_in_place_at_the_outer_ones(string swipes, int rail)
    {
        using var rig = new ControllableRig();
        var (cart, _, _) = Cart(rig);
        foreach (char swipe in swipes)
        {
            if (swipe == 'L') cart.OnSwipeLeft();
            else cart.OnSwipeRight();
            Assert.False(cart.canJump);
            rig.StepSeconds(0.1f);
            // Mid-hop it is in the air.
            Assert.True(cart.Node.LocalPosition.Y > 0.5f);
            // With the 0.1 s before it, 0.3 s have passed since the swipe, enough for the hop to
            // end and canJump to return.
            rig.StepSeconds(0.2f);
            Assert.True(cart.canJump);
        }
        // The index is held within 0 to 2: "LLRRR" goes from 1 to 0, 0, 1, 2 and 2.
        Assert.Equal(rail, cart.currentRailIndex);
        ControllableRig.Near(new Vector3(Rails[rail], 0, 0), cart.Node.LocalPosition);
    }

    [Fact]
    public void A_swipe_during_a_hop_or_of_an_uncontrolled_cart_is_ignored()
    {
        using var rig = new ControllableRig();
        var (cart, _, _) = Cart(rig, controlled: false);
        cart.OnSwipeLeft();
        Assert.Equal(1, cart.currentRailIndex);
        Assert.True(cart.canJump);

        cart.ControlEntity(true);
        cart.OnSwipeRight();
        rig.StepSeconds(0.1f);
        // Had these two counted, the right swipe would have stayed on rail 2 and the left one
        // would have gone back to 1.
        cart.OnSwipeRight();
        cart.OnSwipeLeft();
        Assert.Equal(2, cart.currentRailIndex);
        rig.StepSeconds(0.2f);
        ControllableRig.Near(new Vector3(1.5f, 0, 0), cart.Node.LocalPosition);

        // Not queued: once the hop is over, the next swipe is the first one that counts.
        cart.OnSwipeLeft();
        Assert.Equal(1, cart.currentRailIndex);
    }

    [Fact]
    public void The_runner_carries_the_cart_forward_only_while_it_is_controlled_and_ignores_the_stick()
    {
        using var rig = new ControllableRig();
        var (cart, runner, _) = Cart(rig, controlled: false);
        cart.constantForwardVel = 2f;
        rig.Joystick(1f, 0f);
        rig.StepSeconds(0.5f);
        // Neither the forward speed nor the full stick moves an uncontrolled cart's runner.
        Assert.Equal(Vector3.Zero, runner.Position);

        cart.ControlEntity(true);
        rig.StepSeconds(1f);
        ControllableRig.Near(new Vector3(0, 0, 2), runner.Position);
        // The stick is still held fully right, yet the cart keeps its rail and its heading.
        ControllableRig.Near(Vector3.Zero, cart.Node.LocalPosition);
        Assert.Equal(0f, ControllableRig.Yaw(cart.Node), 3);
    }

    [Fact]
    public void A_crash_stops_the_cart_squashes_it_and_loses_the_level_a_tenth_of_a_second_later()
    {
        using var rig = new ControllableRig();
        var (cart, runner, sparks) = Cart(rig);
        rig.Step();
        // Taken after one driven frame and compared at the end, to show that the runner stops
        // where the crash happened.
        float z = runner.Position.Z;

        cart.CartCollision();
        Assert.False(cart.isBeingControlled);
        Assert.True(sparks.ActiveSelf);
        // Four frames are 0.08 s and six are 0.12 s, so the two checks bracket the 0.1 s delay
        // without resting on the rounding of frame five.
        rig.Step(4);
        Assert.False(rig.Lost);
        rig.Step(2);
        Assert.True(rig.Lost);
        rig.StepSeconds(0.1f);
        // The squash shortens the cart along its length and leaves its width alone.
        Assert.Equal(0.75f, cart.Node.LocalScale.Z, 3);
        Assert.Equal(1f, cart.Node.LocalScale.X, 3);
        Assert.Equal(z, runner.Position.Z, 4);
    }

    [Fact]
    public void A_fall_sinks_the_rolling_cart_and_loses_the_level_a_tenth_of_a_second_later()
    {
        using var rig = new ControllableRig();
        var (cart, runner, _) = Cart(rig);
        // Unlike a crash, a fall keeps the runner moving, so the end position has both a forward
        // and a downward part.
        cart.CartFall();
        Assert.True(cart.isFalling);
        rig.Step(4);
        Assert.False(rig.Lost);
        rig.Step(2);
        Assert.True(rig.Lost);
        // Six frames of 0.02 s: forward at 1 unit and down at 2 units a second.
        ControllableRig.Near(new Vector3(0, -0.24f, 0.12f), runner.Position);
    }
}
