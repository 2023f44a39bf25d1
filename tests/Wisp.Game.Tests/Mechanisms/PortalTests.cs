/*
 * Checks portals that swallow a character and paired portals that pass the ghost from one to the
 * other. Each test puts a character into a portal volume, steps through the shrinking or the
 * passage, and reads where the character is, whether it is active and how often onPortalEnter was
 * raised. Two portals form a pair only when each names the other in otherPortal.
 */
using Wisp.Engine.Core;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Mechanisms;

public class PortalTests
{
    private static readonly Vector3 PortalAt = new(0f, 0f, 4f);
    private static readonly Vector3 OtherAt = new(6f, 0f, 4f);
    private static readonly Vector3 PortalSize = new(1.5f, 2f, 1.5f);

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_plain_portal_swallows_any_character_and_tells_only_of_the_ghost(bool ghost, int entered)
    {
        using var scene = new HazardScene();
        var portal = HazardScene.Volume<PortalTeleporter>("Portal", PortalAt, PortalSize);
        portal.particleTemplate = MechanismScene.Template("Swirl");
        MechanismScene.Sound(portal.Node);
        var enters = MechanismScene.Count(portal.onPortalEnter);
        // Both characters begin outside the volume, so placing them inside later counts as an
        // entry.
        var who = ghost ? scene.Ghost.Node : MechanismScene.Walker("Walker", HazardScene.FarAway).Node;
        scene.Step(2);

        // Set off centre on purpose: ending exactly at PortalAt shows that the portal draws the
        // character in while it shrinks.
        who.Position = PortalAt + new Vector3(0.5f, 0.3f, 0f);
        scene.Step(2);
        Assert.True(who.ActiveSelf);
        scene.StepSeconds(0.2f);
        Assert.True(who.ActiveSelf);
        Assert.Equal(0, enters());

        // The swallowing ends within this last 0.1 second. The event comes with the character's
        // disappearance and not with the first touch, which is why the count was still 0 just
        // before.
        scene.StepSeconds(0.1f);
        Assert.False(who.ActiveSelf);
        Assert.Equal(entered, enters());
        HazardScene.Near(PortalAt, who.Position);
        HazardScene.Near(Vector3.Zero, who.LocalScale);
        Assert.Equal(1, scene.Plays("Portal"));
        var swirl = Assert.Single(portal.Node.Children, n => n.Name == "Swirl");
        HazardScene.Near(PortalAt, swirl.Position);

        // The swallowed character still lies at the portal's centre, and that must not set off a
        // second entry.
        scene.StepSeconds(1f);
        Assert.Equal(entered, enters());
        Assert.False(who.ActiveSelf);
    }

    [Fact]
    public void A_portal_without_sound_or_effect_still_swallows()
    {
        using var scene = new HazardScene();
        var portal = HazardScene.Volume<PortalTeleporter>("Portal", PortalAt, PortalSize);
        var enters = MechanismScene.Count(portal.onPortalEnter);
        scene.Step(2);

        scene.PlaceGhost(PortalAt);
        scene.StepSeconds(0.4f);

        Assert.False(scene.Ghost.Node.ActiveSelf);
        Assert.Equal(1, enters());
    }

    /// <summary>
    /// Links the two portals both ways, since each looks up its own partner. Only A gets a sound,
    /// so the trip back from B also covers a pair member without one.
    /// </summary>
    private static (TwoSidesPortalTeleporter A, TwoSidesPortalTeleporter B) Pair()
    {
        var a = HazardScene.Volume<TwoSidesPortalTeleporter>("PortalA", PortalAt, PortalSize);
        var b = HazardScene.Volume<TwoSidesPortalTeleporter>("PortalB", OtherAt, PortalSize);
        a.otherPortal = b;
        b.otherPortal = a;
        a.teleportSound = MechanismScene.Sound(new Node("Whoosh", a.Node));
        return (a, b);
    }

    [Fact]
    public void A_paired_portal_passes_the_ghost_on_and_the_far_one_waits_until_it_has_left()
    {
        using var scene = new HazardScene();
        var (a, b) = Pair();
        var fromA = MechanismScene.Count(a.onPortalEnter);
        var fromB = MechanismScene.Count(b.onPortalEnter);
        var ghost = scene.Ghost.Node;
        // A scale other than 1 shows that the ghost gets its own size back after the passage, not
        // a fixed unit size.
        ghost.LocalScale = new Vector3(2f);
        scene.Step(2);

        scene.PlaceGhost(PortalAt);
        scene.StepSeconds(0.3f);
        Assert.True(ghost.ActiveSelf);
        HazardScene.Near(OtherAt, ghost.Position);
        Assert.Equal(1, scene.Plays("Whoosh"));
        // The ghost is moved across first and regains its size afterwards, so its scale is read
        // 0.3 seconds later than its position.
        scene.StepSeconds(0.3f);
        HazardScene.Near(new Vector3(2f), ghost.LocalScale);

        // Standing in the far portal does not swallow it again.
        scene.StepSeconds(1f);
        Assert.True(ghost.ActiveSelf);
        HazardScene.Near(OtherAt, ghost.Position);
        Assert.Equal((1, 0), (fromA(), fromB()));

        // Out and back in: now it goes through the other way.
        scene.PlaceGhost(OtherAt + new Vector3(0f, 0f, -3f));
        // Three units back is clear of a volume that reaches 0.75 from its centre. The steps let
        // the far portal notice the exit, which is what arms it again.
        scene.Step(2);
        scene.PlaceGhost(OtherAt);
        scene.StepSeconds(0.3f);
        Assert.Equal((1, 1), (fromA(), fromB()));
        HazardScene.Near(PortalAt, ghost.Position);
        Assert.True(ghost.ActiveSelf);
    }
}
