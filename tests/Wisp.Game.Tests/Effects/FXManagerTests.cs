/*
 * Checks that the effects manager turns its template fields into effects in the scene: copied at a
 * point, attached to a target, or replayed on an existing node. Each test builds a level rig,
 * assigns the templates it needs, calls the manager and then inspects the scene's root nodes or
 * the target's children by name, because a copy carries its template's name. Stepping the rig's
 * host lets bursts, sounds and scale animations run out, which decides whether a later call reuses
 * a copy or makes a new one. The manager also does some bookkeeping, such as counting coins, that
 * must work even when no template is set.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;
using Wisp.Game.Effects;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.Effects;

public class FXManagerTests
{
    /// <summary>
    /// The same quarter turn as TurnedRotation, in the form the template builder takes. The two
    /// must be changed together, or the rotation check compares against the wrong angle.
    /// </summary>
    private static readonly float[] Turned = { 0f, 90f, 0f };
    private static Quaternion TurnedRotation => MathUtil.FromEuler(new Vector3(0f, 90f, 0f));

    public static TheoryData<string, string, bool> Copies => new()
    {
        // operation, template field, keeps the template's rotation
        { nameof(FXManager.MakeExplosion), "fireExplosion", true },
        { nameof(FXManager.MakeBrokenExplosion), "brokenExplosion", true },
        { nameof(FXManager.MakeLittleExplosion), "littleExplosion", true },
        { nameof(FXManager.MakeLittleExplosionNoFire), "littleExplosionWithoutFire", true },
        { nameof(FXManager.MakeGlitterBlueExplosion), "glitterBlueExplosion", true },
        { nameof(FXManager.MakeFrozenEffect), "frozenEffect", true },
        { nameof(FXManager.MakeCoinsPickableExplosion), "pickableCoinsExplosion", true },
        { nameof(FXManager.MakePowerupPickupEffect), "powerupPickup", true },
        { nameof(FXManager.MakeCoinPickupEffect), "coinPickup", true },
        { nameof(FXManager.MakeElectricProjectile), "electricProjectile", true },
        { nameof(FXManager.MakeRandomRobotSound), "robotSounds", false },
        { nameof(FXManager.MakeSlipSound), "slipSound", false },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void An_effect_at_a_point_is_a_new_copy_of_its_template_there(string operation, string field, bool templateRotation)
    {
        using var rig = new LevelRig();
        // A template field holds either a bare node or a component. A bare node has no component
        // type to build from, so it is made with EffectMarker and its node is taken.
        var type = typeof(FXManager).GetField(field)!.FieldType;
        object template = type == typeof(Node) ? LevelRig.Template<EffectMarker>("FX " + field, rotationEuler: Turned).Node : MakeTemplate(type, "FX " + field);
        LevelRig.Wire(rig.Fx, field, template);
        var templateNode = template as Node ?? ((Component)template).Node;
        var at = new Vector3(3f, 1f, -2f);

        var result = typeof(FXManager).GetMethod(operation, new[] { typeof(Vector3) })!.Invoke(rig.Fx, new object[] { at });
        // Called again at once, one unit further along x, while the first copy has had no time to
        // finish, so it must yield a second copy instead of moving the first.
        typeof(FXManager).GetMethod(operation, new[] { typeof(Vector3) })!.Invoke(rig.Fx, new object[] { at + Vector3.UnitX });

        var copies = rig.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name == "FX " + field).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.NotSame(templateNode, c));
        Assert.Equal(at, copies[0].Position);
        Assert.Equal(at + Vector3.UnitX, copies[1].Position);
        // The templates of the two sound rows are turned as well, but their copies are expected
        // upright.
        var expected = templateRotation ? TurnedRotation : Quaternion.Identity;
        // For unit quaternions a dot product near 1 means the same rotation. A copy left upright
        // where a quarter turn is due would score only about 0.707.
        Assert.True(Quaternion.Dot(expected, copies[0].Rotation) > 0.9999f, $"rotation {copies[0].Rotation}");
        // Applies just to the operations that return a node; for the others the result is null or
        // of another type and the check is skipped.
        if (result is Node returned) Assert.Same(copies[0], returned);
        // The template itself stays where it was.
        Assert.Equal(Vector3.Zero, templateNode.Position);
    }

    /// <summary>
    /// Reads a template from the content folder, so the test sees its real durations and child
    /// nodes. A missing file throws here, while a missing component yields null and fails later in
    /// the test.
    /// </summary>
    private static T Shipped<T>(string name) where T : Component =>
        Template.FromJson(File.ReadAllText(Path.Combine(Content.ShippedLevels.ContentRoot, "Templates", "FX", name + ".json"))).Root.GetComponent<T>()!;

    [Fact]
    public void A_finished_burst_or_sound_plays_again_where_asked_instead_of_being_copied_anew()
    {
        using var rig = new LevelRig();
        rig.Fx.coinPickup = Shipped<ParticleSystem>("CoinPickup");
        rig.Fx.slipSound = Shipped<AudioSource>("SlipSound");
        // Searches the scene again on each call, so the counts before and after the replay are
        // both current.
        List<Node> Copies(string name) => rig.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name == name).ToList();

        rig.Fx.MakeCoinPickupEffect(new Vector3(1f, 0f, 0f));
        rig.Fx.MakeCoinPickupEffect(new Vector3(2f, 0f, 0f)); // while the first still sparkles: a second copy
        rig.Fx.MakeSlipSound(new Vector3(1f, 0f, 0f));
        Assert.Equal(2, Copies("CoinPickup").Count);
        var sparkle = Copies("CoinPickup")[0];
        var slip = Copies("SlipSound")[0];
        Assert.True(sparkle.GetComponent<ParticleSystem>()!.IsAlive);

        // Three seconds outlast both effects. The burst's node has then switched itself off, while
        // for the sound the test asks only that it has stopped playing.
        rig.Host.StepSeconds(3f);
        Assert.False(sparkle.ActiveSelf);
        Assert.False(slip.GetComponent<AudioSource>()!.IsPlaying);

        rig.Fx.MakeCoinPickupEffect(new Vector3(5f, 0f, 1f));
        rig.Fx.MakeSlipSound(new Vector3(5f, 0f, 1f));
        rig.Host.Step();

        // Still two copies, of which one was woken and moved; the other stays asleep, which is why
        // exactly one active node is expected below.
        Assert.Equal(2, Copies("CoinPickup").Count);
        Assert.Single(Copies("SlipSound"));
        var replayed = Copies("CoinPickup").Single(n => n.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 1f), replayed.Position);
        Assert.True(replayed.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.True(replayed.GetComponent<AudioSource>()!.IsPlaying);
        // Its gold pop swells again from its start size, not left at the size its last play ended on.
        var pop = replayed.Find("Pop")!;
        Assert.True(pop.GetComponent<TweenAnimation>()!.IsPlaying);
        Assert.InRange(pop.LocalScale.X, 0.3f, 0.6f);
        Assert.Equal(new Vector3(5f, 0f, 1f), slip.Position);
        Assert.True(slip.GetComponent<AudioSource>()!.IsPlaying);
    }

    private static object MakeTemplate(Type type, string name)
    {
        // The component type is known only at run time, so the generic builder is closed over it
        // by reflection. Invoke does not fill in optional parameters by itself, so all three
        // arguments are passed.
        var method = typeof(LevelRig).GetMethod(nameof(LevelRig.Template))!.MakeGenericMethod(type);
        return method.Invoke(null, new object?[] { name, "", Turned })!;
    }

    [Fact]
    public void Every_coin_from_an_object_counts_also_several_in_one_frame()
    {
        using var rig = new LevelRig();
        rig.Fx.coinFromObjectEffect = LevelRig.Template<ParticleSystem>("CoinBurst");
        rig.Currencies.coinsThisLevel = 2;
        rig.Currencies.currentCoins = 40;

        // Five calls without a step between them: a count that was kept per frame would lose four
        // of these coins.
        for (int i = 0; i < 5; i++) rig.Fx.MakeCoinFromObject(new Vector3(i, 0f, 0f));
        rig.Host.Step();
        rig.Fx.MakeCoinFromObject(Vector3.Zero);

        // Starting from 2, the five coins in one frame and the one after the step make 8, with six
        // bursts to match. The saved total of 40 is not touched by coins won in the level.
        Assert.Equal(8, rig.Currencies.coinsThisLevel);
        Assert.Equal(6, rig.Host.Runtime.Scenes.ActiveScene.Roots.Count(n => n.Name == "CoinBurst"));
        Assert.Equal(40, rig.Currencies.currentCoins);
    }

    [Fact]
    public void Without_templates_every_effect_is_skipped_and_the_coin_still_counts()
    {
        using var rig = new LevelRig();
        var fx = rig.Fx;
        var somewhere = new Node("Somewhere");
        // Counted after the helper node is created, so any further root would have to come from an
        // effect.
        int roots = rig.Host.Runtime.Scenes.ActiveScene.Roots.Count;

        fx.MakeCoinFromObject(Vector3.One);
        fx.DoUnpossesionEffect(somewhere);
        fx.MakeExplosion(Vector3.One);
        fx.MakeCoinsPickableExplosion(Vector3.One);
        Assert.Null(fx.MakeElectricProjectile(Vector3.One));
        fx.MakeOverpowerEffect(somewhere, null);
        fx.MakeExclamationEffect(somewhere);
        fx.MakeCharacterScaredSound();
        fx.MakeCharacterNoticeSound();
        fx.MakeRandomRobotSound(Vector3.One);
        fx.MakeSlipSound(Vector3.One);

        // The coin is counted although its burst has no template, so the bookkeeping must not
        // depend on the effect being there.
        Assert.Equal(1, rig.Currencies.coinsThisLevel);
        Assert.Equal(roots, rig.Host.Runtime.Scenes.ActiveScene.Roots.Count);
        Assert.Equal(0, somewhere.ChildCount);
    }

    [Fact]
    public void Two_releases_replay_the_one_shared_burst_at_the_second_character()
    {
        using var rig = new LevelRig();
        // This is a live node in the scene and not a template: the manager moves and replays it,
        // and so the number of roots must not change.
        var burst = new Node("Release").AddComponent<ParticleSystem>();
        burst.playOnAwake = false;
        rig.Fx.unpossessionParticles = burst;
        var first = new Node("First") { Position = new Vector3(1f, 0f, 1f) };
        var second = new Node("Second") { Position = new Vector3(-4f, 0f, 6f) };
        second.Forward = Vector3.UnitX;
        int rootsBefore = rig.Host.Runtime.Scenes.ActiveScene.Roots.Count;

        rig.Fx.DoUnpossesionEffect(first);
        rig.Host.Step();
        rig.Fx.DoUnpossesionEffect(second);

        // The burst is placed one unit above the second character's position.
        Assert.Equal(new Vector3(-4f, 1f, 6f), burst.Node.Position);
        // The second character faces +x and the burst must face -x, so it points against the
        // character's forward direction.
        Assert.True(Vector3.Distance(-Vector3.UnitX, burst.Node.Forward) < 1e-4f, $"forward {burst.Node.Forward}");
        Assert.True(burst.IsPlaying);
        Assert.Equal(rootsBefore, rig.Host.Runtime.Scenes.ActiveScene.Roots.Count);
    }

    /// <summary>
    /// The rows trace the animation: growing at 0.25 s, full size from 0.5 s to at least 0.84 s,
    /// shrinking at 1.1 s and gone by 1.35 s.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.01f, 0.99f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.84f, 1f, 1f)]
    [InlineData(1.1f, 0.01f, 0.99f)]
    [InlineData(1.35f, 0f, 0f)]
    [InlineData(2f, 0f, 0f)]
    public void An_exclamation_mark_grows_holds_and_shrinks_away_over_its_holder(float seconds, float minScale, float maxScale)
    {
        using var rig = new LevelRig();
        var holder = MarkedPerson(rig);

        rig.Fx.MakeExclamationEffect(holder);
        var copy = holder.Find("Exclamation")!;
        // The holder stands at height 0, so the mark hangs 3.5 above it.
        Assert.Equal(new Vector3(2f, 3.5f, 5f), copy.Position);
        // The scale must be zero right after the call, before any step, or the mark would flash at
        // full size for a frame.
        Assert.Equal(Vector3.Zero, copy.LocalScale);

        rig.Host.StepSeconds(seconds);
        // Dividing by the template's scale of 2 turns the size into a fraction from 0 to 1, which
        // also proves that the mark grows to its template's size and not to 1.
        float s = copy.LocalScale.X / 2f;
        Assert.InRange(s, minScale - 1e-4f, maxScale + 1e-4f);

        // A child of its holder, it goes where the holder goes.
        holder.Position += new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(3f, 3.5f, 5f), copy.Position);
    }

    /// <summary>A person at (2, 0, 5), with an exclamation mark of scale 2 as the effects manager's template.</summary>
    private static Node MarkedPerson(LevelRig rig)
    {
        var mark = LevelRig.Template<EffectMarker>("Exclamation").Node;
        mark.LocalScale = new Vector3(2f);
        rig.Fx.exclamationEffect = mark;
        return new Node("Person") { Position = new Vector3(2f, 0f, 5f) };
    }

    [Theory]
    [InlineData(2f)]   // after the last one shrank away
    [InlineData(0.6f)] // while the last one still shows
    public void A_holder_that_exclaims_again_reuses_its_mark_and_grows_it_again_from_nothing(float secondsBetween)
    {
        using var rig = new LevelRig();
        var holder = MarkedPerson(rig);

        rig.Fx.MakeExclamationEffect(holder);
        rig.Host.StepSeconds(secondsBetween);
        // The holder moves between the two calls, so the reused mark has to end up above the new
        // place.
        holder.Position = new Vector3(-1f, 0f, 0f);
        rig.Fx.MakeExclamationEffect(holder);

        // The second call must find the mark already under the holder; a fresh copy would make two
        // children of that name.
        var copy = Assert.Single(holder.Children, n => n.Name == "Exclamation");
        Assert.Equal(Vector3.Zero, copy.LocalScale);
        Assert.Equal(new Vector3(-1f, 3.5f, 0f), copy.Position);
        // At 0.6 s a restarted animation is in its hold at full size. In the 0.6 s case an
        // animation left running from the first call would be at 1.2 s by now and shrinking.
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(2f, copy.LocalScale.X, 3);
    }

    [Fact]
    public void Each_scared_shout_gets_its_own_pitch_within_a_fifth_of_normal()
    {
        // A fixed seed makes the pitches the same on each run, so the test cannot fail by chance.
        using var rig = new LevelRig(seed: 7);
        var shout = LevelRig.Template<AudioSource>("Scared", "\"playOnAwake\": false");
        shout.Node.Position = new Vector3(0f, 2f, 0f);
        rig.Fx.characterScared = shout;

        for (int i = 0; i < 8; i++) rig.Fx.MakeCharacterScaredSound();

        var pitches = rig.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name == "Scared")
            .Select(n => n.GetComponent<AudioSource>()!.pitch).ToList();
        // Eight shouts in one frame give eight copies, as none has finished and could be reused.
        Assert.Equal(8, pitches.Count);
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        // Allows one coincidence among the eight, but fails if the pitch were drawn once and
        // shared.
        Assert.True(pitches.Distinct().Count() >= 7, string.Join(", ", pitches));
        Assert.All(rig.Host.Runtime.Scenes.ActiveScene.Roots.Where(n => n.Name == "Scared"), n => Assert.Equal(new Vector3(0f, 2f, 0f), n.Position));
    }

    [Fact]
    public void The_overpower_glow_sits_on_its_target_and_travels_with_it()
    {
        using var rig = new LevelRig();
        rig.Fx.overpowerEffect = LevelRig.Template<SkinnedMeshVFXSetter>("Overpower");
        var ghost = new Node("Ghost") { Position = new Vector3(1f, 0.3f, 2f) };

        rig.Fx.MakeOverpowerEffect(ghost, null);

        // Found under the ghost, so the glow is parented to it and follows its movement without
        // further calls.
        var glow = ghost.Find("Overpower")!;
        Assert.Equal(ghost.Position, glow.Position);
        Assert.NotNull(glow.GetComponent<SkinnedMeshVFXSetter>());
    }

    [Fact]
    public void Morph_particles_stream_off_the_renderer_for_the_given_time_and_rate()
    {
        using var rig = new LevelRig();
        var template = LevelRig.Template<ParticleSystem>("Morph", "\"playOnAwake\": false");
        // The template's own offset has to survive the copying: the body at (4, 0, 0) plus this
        // half unit gives the (4, 0.5, 0) expected below.
        template.Node.LocalPosition = new Vector3(0f, 0.5f, 0f);
        rig.Fx.morphingParticles = template;
        var body = new Node("Golem") { Position = new Vector3(4f, 0f, 0f) };
        var mesh = new Node("Mesh", body).AddComponent<MeshRenderer>();

        rig.Fx.MakeMorphParticles(mesh, 1.5f, 40f);

        var copy = body.Find("Morph")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(new Vector3(4f, 0.5f, 0f), copy.Node.Position);
        Assert.Equal(1.5f, copy.duration);
        Assert.Equal(40f, copy.rateOverTime);
        Assert.Equal(ParticleShape.MeshSurface, copy.shape);
        // The template has playOnAwake off, so the manager must start the copy itself, after the
        // duration and rate are set.
        Assert.True(copy.IsPlaying);
        // The rate belongs to the copy alone; writing it to the template would change later morphs
        // as well.
        Assert.NotEqual(40f, template.rateOverTime);
    }
}
