/*
 * Checks small level pieces by running them frame by frame in a headless scene and comparing what
 * they did with hand-worked times and poses. The panel test drives a HeadlessHost itself at 60
 * frames a second and scripts its taps, while the others use a HazardScene, whose frames last 0.02
 * s. Each test builds its nodes, wires the component's fields, triggers it and then steps past the
 * expected end before asserting. The order matters, since time passes only while the scene is
 * being stepped.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Tweens;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Tests.Economy;
using Wisp.Game.Tests.Hazards;

namespace Wisp.Game.Tests.Triggers;

public class LevelPieceTests
{
    /// <summary>
    /// Tap times are turned into frame numbers with this length, so it has to match the host's
    /// FrameTime.
    /// </summary>
    private const float Frame = 1f / 60f;

    // When a tap comes (or none), and when the panel closes, both from its first frame.
    [Theory]
    [InlineData(1.0f, 2.75f)]
    [InlineData(2.0f, 2.0f)]
    [InlineData(-1f, 2.75f)]
    [InlineData(1.6f, 1.6f)]
    public void A_self_closing_panel_ignores_early_taps_and_closes_by_itself(float tapAt, float closesAt)
    {
        using var host = new HeadlessHost { FrameTime = Frame };
        host.NewScene();
        var panel = new Node("Panel").AddComponent<AutoDeactivateOnClick>();
        float? closed = null;
        // NaN until the first frame has run: a panel that closed during that frame would record
        // NaN, which fails the range check below.
        float first = float.NaN;
        panel.OnDeactivate.AddListener(() => closed = host.Runtime.Time.Time - first);
        host.Step();
        first = host.Runtime.Time.Time;
        if (tapAt >= 0f)
        {
            // The next frame is already one frame after the first, hence the minus one. A tap at
            // 1.0 s is 60 frames after the first, so 59 after the next.
            host.Script.Tap(host.NextFrame + (int)MathF.Round(tapAt / Frame) - 1, new Vector2(100f, 100f));
        }

        // Four seconds goes well past 2.75 s, the latest expected close.
        host.StepSeconds(4f);

        Assert.NotNull(closed);
        // The close may come up to two frames late, about 0.033 s, but only a rounding error
        // early. The cases put the end of the ignored period between 1.0 s, where a tap has no
        // effect, and 1.6 s, where it closes the panel at once.
        Assert.InRange(closed!.Value, closesAt - 1e-3f, closesAt + 2f * Frame);
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void A_spawner_spawns_once_an_interval_from_its_start_above_itself()
    {
        using var scene = new HazardScene();
        // The quarter turn lets the rotation check below tell a copied rotation from a default
        // one.
        var template = LevelRig.Template<Effects.EffectMarker>("Crate", rotationEuler: new[] { 0f, 90f, 0f }).Node;
        var spawner = new Node("Spawner") { LocalPosition = new Vector3(2f, 0f, 3f) }.AddComponent<SpawnerByTime>();
        spawner.objectTemplate = template;
        // Nothing may spawn before StartInstancing is called, however many frames pass.
        scene.Step(5);
        Assert.Equal(0, scene.Copies("Crate"));

        var times = new List<int>();
        spawner.StartInstancing();
        // 160 frames are 3.2 s: room for the third copy, at frame 150 to 153, but not for a fourth
        // near 200.
        for (int frame = 1; frame <= 160; frame++)
        {
            int before = scene.Copies("Crate");
            scene.Step();
            if (scene.Copies("Crate") > before) times.Add(frame);
        }

        // One second is 50 frames of 0.02 s; a copy may come a frame late as the clock restarts.
        Assert.Equal(3, times.Count);
        // The allowed lateness grows by a frame per copy: frames 50 to 51, then 100 to 102, then
        // 150 to 153.
        for (int i = 0; i < 3; i++) Assert.InRange(times[i], 50 * (i + 1), 50 * (i + 1) + i + 1);
        foreach (var copy in scene.CopiesOf("Crate"))
        {
            // Copies appear one unit above the spawner, which stands at (2, 0, 3), and have no
            // parent.
            HazardScene.Near(new Vector3(2f, 1f, 3f), copy.Position);
            Assert.Null(copy.Parent);
            Assert.True(Quaternion.Dot(template.Rotation, copy.Rotation) > 0.9999f);
        }
    }

    [Fact]
    public void A_debug_instancer_copies_its_piece()
    {
        using var scene = new HazardScene();
        var instancer = new Node("Debug").AddComponent<DebugInstancer>();
        // With no piece set yet this call must pass quietly; only the second one makes a copy, so
        // the count ends at 1.
        instancer.DebugInstance();
        instancer.levelDebug = LevelRig.Template<Effects.EffectMarker>("DebugLevel").Node;
        instancer.DebugInstance();
        Assert.Equal(1, scene.Copies("DebugLevel"));
    }

    [Fact]
    public void Going_to_the_owner_takes_the_placeholders_parent_and_local_pose()
    {
        using var scene = new HazardScene();
        // The holder is both moved and turned, so local and world poses differ and a mix-up of the
        // two would show.
        var holder = new Node("Hand") { LocalPosition = new Vector3(1f, 2f, 0f), LocalRotation = MathUtil.FromEuler(new Vector3(0f, 90f, 0f)) };
        var placeholder = new Node("Grip", holder) { LocalPosition = new Vector3(0f, 0.5f, 1f), LocalRotation = MathUtil.FromEuler(new Vector3(0f, 0f, 30f)) };
        var thing = new Node("Cup") { LocalPosition = new Vector3(-3f, 0f, 0f) }.AddComponent<GoToOwner>();
        thing.targetCopy = placeholder;

        thing.GoTo();
        // The parent changes within the GoTo call itself while the world position stays put; the
        // travel to the placeholder happens over the following frames.
        Assert.Same(holder, thing.Node.Parent);
        HazardScene.Near(new Vector3(-3f, 0f, 0f), thing.Node.Position, 1e-3f);
        scene.StepSeconds(0.4f);

        HazardScene.Near(placeholder.LocalPosition, thing.Node.LocalPosition);
        HazardScene.Near(placeholder.Position, thing.Node.Position);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(placeholder.Rotation, thing.Node.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_thrown_extinguisher_lands_on_its_target_turned_as_asked()
    {
        using var scene = new HazardScene();
        var target = new Node("Fire") { LocalPosition = new Vector3(4f, 0f, 2f) };
        var extinguisher = new Node("Extinguisher").AddComponent<ExtinguisherBehaviour>();
        extinguisher.target = target;
        extinguisher.finalRotation = new Vector3(0f, 0f, 90f);
        float highest = 0f;

        extinguisher.FreeExtinguisher();
        for (int i = 0; i < 30; i++)
        {
            scene.Step();
            // Both ends of the throw are at height 0, so the arc shows only in between. Height is
            // sampled once a frame and can miss the exact peak, which is why a range is checked.
            highest = MathF.Max(highest, extinguisher.Node.Position.Y);
        }

        HazardScene.Near(target.Position, extinguisher.Node.Position);
        Assert.InRange(highest, 0.4f, 0.51f);
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEuler(new Vector3(0f, 0f, 90f)), extinguisher.Node.Rotation)) > 0.9999f);
    }

    [Fact]
    public void An_extinguisher_plays_its_own_animation_when_activated()
    {
        using var scene = new HazardScene();
        var node = new Node("Extinguisher");
        var extinguisher = node.AddComponent<ExtinguisherBehaviour>();
        // No animation is on the node yet, so this call must do nothing and not throw. The next
        // call comes with the animation in place, and 0.3 s covers its 0.2 s duration.
        extinguisher.Activate();
        var animation = node.AddComponentInstance(new TweenAnimation { offset = new Vector3(0f, 1f, 0f), duration = 0.2f });
        extinguisher.Activate();
        scene.StepSeconds(0.3f);
        HazardScene.Near(new Vector3(0f, 1f, 0f), node.Position);
        Assert.NotNull(animation);
    }
}
