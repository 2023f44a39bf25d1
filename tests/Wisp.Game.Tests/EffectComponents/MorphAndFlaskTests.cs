/*
 * Checks two staged effects: a morph that replaces one object with a growing copy of another, and
 * a flask that is thrown, bursts and opens a portal. The morph tests share Build, which sets up
 * the scene, steps it once and hands back the pieces in a record; they then call Morph and follow
 * scale, parenting and completion over time. The flask test builds its own scene and follows the
 * sequence from the hand to the landing spot.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Game.Effects;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.EffectComponents;

public class MorphAndFlaskTests
{
    /// <summary>
    /// Completed holds the clock time of each completion event, so both the count and the moment
    /// can be checked. The caller of Build has to dispose Rig, as both morph tests do.
    /// </summary>
    private sealed record Morph(LevelRig Rig, Morpher Morpher, MeshRenderer Body, Node Holder, Node Ghost, List<float> Completed);

    /// <summary>
    /// Places the object at (1, 0, 10) in the world, through a holder at Z 10. The ghost starts
    /// either inside that object or on its own at (1, 1, 10), inactive in both cases.
    /// </summary>
    private static Morph Build(float morphTime, bool ghostInside = false)
    {
        var rig = new LevelRig();
        rig.Fx.morphingParticles = LevelRig.Template<ParticleSystem>("MorphFX", "\"playOnAwake\": false");
        var holder = new Node("Holder") { Position = new Vector3(0f, 0f, 10f) };
        var obj = new Node("Pumpkin", holder) { LocalPosition = new Vector3(1f, 0f, 0f) };
        var body = new Node("Body", obj).AddComponent<MeshRenderer>();
        var morpher = obj.AddComponent<Morpher>();
        morpher.morphTime = morphTime;
        morpher.spawnOffset = new Vector3(0f, 0.5f, 0f);
        var target = new Node("Carriage Template") { Rotation = MathUtil.FromEuler(0f, 90f, 0f), LocalScale = new Vector3(2f) };
        // The template is inactive, so the copy can be active later only if the morph switches it
        // on.
        target.SetActive(false);
        new Node("Skin", target).AddComponent<SkinnedMeshRenderer>();
        morpher.otherObject = target;
        var ghost = ghostInside ? new Node("Ghost", obj) : new Node("Ghost") { Position = new Vector3(1f, 1f, 10f) };
        ghost.SetActive(false);
        rig.Game.currentMainCharacter = ghost.AddComponent<GhostCharacter>();
        var completed = new List<float>();
        morpher.onMorphCompleted.AddListener(() => completed.Add(Runtime.Current.Time.Time));
        rig.Host.Step();
        return new Morph(rig, morpher, body, holder, ghost, completed);
    }

    /// <summary>
    /// Inactive nodes are searched too, so the result does not depend on whether the object is
    /// switched on. The name filter keeps other particle systems out of the count.
    /// </summary>
    private static List<ParticleSystem> MorphParticles(Node under) =>
        under.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Where(p => p.Node.Name == "MorphFX").ToList();

    [Fact]
    public void An_object_swells_and_fades_while_its_replacement_grows_in_and_takes_the_ghost()
    {
        var m = Build(morphTime: 1f);
        using var _ = m.Rig;
        var obj = m.Morpher.Node;
        float start = m.Rig.Host.Runtime.Time.Time;

        m.Morpher.Morph();
        Assert.Same(m.Body, m.Morpher.selfRenderer);
        var origin = Assert.Single(MorphParticles(obj));
        Assert.Equal(2.5f, origin.duration);
        Assert.Equal(100f, origin.rateOverTime);
        Assert.True(origin.IsPlaying);

        // The copy is absent at 0.45 s and present at 0.55 s, which places its creation around the
        // middle of the one-second morph.
        m.Rig.Host.StepSeconds(0.45f);
        Assert.Null(m.Holder.Find("Carriage Template"));
        Assert.InRange(obj.LocalScale.X, 1.05f, 2.95f);

        m.Rig.Host.StepSeconds(0.1f);
        var copy = m.Holder.Find("Carriage Template")!;
        Assert.True(copy.ActiveSelf);
        // The object's world position (1, 0, 10) plus the spawn offset (0, 0.5, 0).
        Assert.Equal(new Vector3(1f, 0.5f, 10f), copy.Position);
        // A dot product near 1 means nearly equal rotations, so the copy has kept the template's
        // quarter turn.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(0f, 90f, 0f), copy.Rotation) > 0.9999f);
        Assert.InRange(copy.LocalScale.X, 0f, 1f);
        var target = Assert.Single(MorphParticles(copy));
        Assert.Equal(1.5f, target.duration);
        Assert.Equal(200f, target.rateOverTime);
        Assert.Same(copy, m.Ghost.Parent);

        m.Rig.Host.StepSeconds(0.5f);
        Assert.False(obj.ActiveSelf);
        // The old object ends at three times its size, inactive and fully transparent, while the
        // copy reaches the template's own scale of 2.
        Assert.Equal(3f, obj.LocalScale.X, 3);
        Assert.Equal(2f, copy.LocalScale.X, 3);
        Assert.Equal(0f, m.Body.material.GetColor("_BaseColor").A, 3);
        var done = Assert.Single(m.Completed);
        Assert.InRange(done - start, 0.99f, 1.05f);

        // Grown in, the copy holds the ghost where it was, at its own size, and carries it along.
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 10f), m.Ghost.Position) < 1e-3f, $"ghost at {m.Ghost.Position}");
        // The parent is scaled by 2, so a world scale of 1 shows that the ghost was not enlarged
        // by joining it.
        Assert.Equal(1f, m.Ghost.LossyScale.X, 3);
        copy.Position += Vector3.UnitX;
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 10f), m.Ghost.Position) < 1e-3f);

        m.Rig.Host.StepSeconds(1f);
        Assert.Single(m.Completed);
    }

    [Fact]
    public void A_morph_with_no_time_still_makes_the_replacement_and_moves_the_ghost()
    {
        // Here the ghost begins under the object that gets switched off, so it must be moved to
        // the copy or it would be hidden along with its old parent.
        var m = Build(morphTime: 0f, ghostInside: true);
        using var _ = m.Rig;
        m.Morpher.Morph();
        // Two frames are enough when the morph has no duration: the copy is already full size and
        // completion has fired once.
        m.Rig.Host.Step(2);

        var copy = m.Holder.Find("Carriage Template")!;
        Assert.Same(copy, m.Ghost.Parent);
        Assert.Equal(new Vector3(2f), copy.LocalScale);
        Assert.False(m.Morpher.Node.ActiveSelf);
        Assert.Single(m.Completed);
    }

    [Fact]
    public void A_thrown_flask_arcs_to_its_spot_bursts_facing_away_from_the_portal_and_opens_it()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var hand = new Node("Hand") { Position = new Vector3(0f, 1f, 0f) };
        var flask = new Node("Flask", hand) { LocalPosition = new Vector3(0f, 0.5f, 0f) };
        var mesh = flask.AddComponent<MeshRenderer>();
        var animator = flask.AddComponent<FlaskAnimator>();
        animator.destiny = new Node("Spot") { Position = new Vector3(0f, 0f, 6f) };
        // Builds a particle system at a world position and deactivates its node, so that being
        // active and playing later is the animator's doing.
        ParticleSystem Hidden(string name, Node parent, Vector3 at)
        {
            var n = new Node(name, parent) { Position = at };
            var p = n.AddComponent<ParticleSystem>();
            p.playOnAwake = false;
            n.SetActive(false);
            return p;
        }
        animator.particles = Hidden("Splash", animator.destiny, new Vector3(0f, 0.2f, 6f));
        animator.portal = Hidden("Portal", host.Runtime.Scenes.ActiveScene.Roots[0], new Vector3(4f, 0f, 6f));
        animator.originParticles = new Node("Bubbles", flask).AddComponent<ParticleSystem>();
        host.Step();

        animator.StartSequence();
        // The flask leaves the hand but stays where it was in the world: hand height 1 plus local
        // height 0.5 gives 1.5.
        Assert.Null(flask.Parent);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), flask.Position);

        // By 0.8 s the flask has burst while the portal is still closed; by 0.9 s the portal is
        // open.
        host.StepSeconds(0.8f);
        Assert.False(mesh.Enabled);
        var splash = animator.particles.Node;
        Assert.True(splash.ActiveSelf && animator.particles.IsPlaying);
        // Turned about world up, it faces away from the portal across the ground.
        static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
        // The portal lies 4 along X from the splash, so the flat direction to it is (1, 0) and the
        // splash must face about (-1, 0). Dropping Y keeps the 0.2 height difference out of the
        // comparison.
        var toPortal = Flat(animator.portal.Node.Position - splash.Position);
        Assert.True(Vector2.Dot(Flat(splash.Forward), toPortal) < -0.999f, $"splash faces {splash.Forward}, portal lies {toPortal}");
        Assert.False(animator.originParticles.Node.ActiveSelf);
        Assert.False(animator.portal.Node.ActiveSelf);

        host.StepSeconds(0.1f);
        Assert.True(animator.portal.Node.ActiveSelf && animator.portal.IsPlaying);

        host.StepSeconds(0.5f);
        // The flask node, though its mesh is hidden, rests at the spot and not where the splash
        // is.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 6f), flask.Position) < 1e-3f, $"flask at {flask.Position}");
    }
}
