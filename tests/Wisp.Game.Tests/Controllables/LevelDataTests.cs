/*
 * Instantiates a mine cart from a JSON node tree and follows it through one possession. The
 * listeners in the data call ControlEntity with true or false, so the test never calls it itself.
 * The order matters: possess, drive, hop, then release.
 */
using Wisp.Engine.Documents;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Controllables;

/// <summary>Driven objects as level data sets them up: tunables read from level data and control wired to the possession events.</summary>
public class LevelDataTests
{
    [Fact]
    public void A_cart_from_level_data_takes_control_with_the_possession_and_drops_it_with_the_release()
    {
        using var rig = new ControllableRig();
        var root = Template.FromJson("""
            { "nodes": [ { "name": "Runner", "children": [ { "name": "Cart", "components": [
              { "type": "Rigidbody", "isKinematic": true, "useGravity": false },
              { "type": "Possessable",
                "onGetPossesed": { "listeners": [ { "target": "Runner/Cart", "component": "ControllableMineCart", "method": "ControlEntity", "arg": true } ] },
                "onGetUnPossesed": { "listeners": [ { "target": "Runner/Cart", "component": "ControllableMineCart", "method": "ControlEntity", "arg": false } ] } },
              { "type": "ControllableMineCart", "railPositions": [-2, 0, 2], "constantForwardVel": 3, "jumpDuration": 0.5,
                "forwardParentRunner": { "ref": "Runner" } }
            ] } ] } ] }
            """).Instantiate();
        var cart = root.Find("Cart")!.GetComponent<ControllableMineCart>()!;
        var possessable = cart.GetComponent<Possessable>()!;
        Assert.Equal(new[] { -2f, 0f, 2f }, cart.railPositions);
        // The data sets no rail index; the cart starts on the middle of its three rails.
        Assert.Equal(1, cart.currentRailIndex);
        Assert.True(cart.canJump);
        Assert.Equal(0.5f, cart.swipeSensibility);
        rig.Step();
        Assert.False(cart.isBeingControlled);

        possessable.GetPossessed(null);
        rig.Step();
        Assert.True(cart.isBeingControlled);
        rig.StepSeconds(1f);
        // One second at constantForwardVel 3 shows on the root, because forwardParentRunner refers
        // to it.
        Assert.Equal(3f, root.Position.Z, 1);

        cart.OnSwipeRight();
        // One 0.02 s frame longer than the jumpDuration of 0.5, so the hop has ended.
        rig.StepSeconds(0.52f);
        // The local position leaves out the runner's forward travel, hence z 0.
        ControllableRig.Near(new Vector3(2, 0, 0), cart.Node.LocalPosition);

        possessable.UnPossess(null);
        Assert.False(cart.isBeingControlled);
    }
}
