/*
 * Pins down when a component's hooks run and what becomes of nodes as they are switched,
 * destroyed, moved or carried across scene loads. Most hook tests attach a Probe that writes
 * entries such as p.Update@2, the label, the hook and the frame number, into a journal that is
 * compared after some steps. NewHost supplies the host and the journal, and AddProbe sets up the
 * probe before attaching it. Hooks caused by a toggle run at once, while Start and the updates
 * wait for a frame.
 */
using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Services;

namespace Wisp.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The scene is opened here because nodes need one to live in. The caller owns the host and
    /// disposes it through a using on the discard-like name.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) NewHost()
    {
        var host = new HeadlessHost();
        host.NewScene();
        return (host, new List<string>());
    }

    private static Probe AddProbe(Node node, List<string> journal, string label = "p")
    {
        // Journal is set before AddComponent can run Awake, through a subclass-free trick:
        // the probe is created, configured, then attached.
        var p = new Probe { Journal = journal, Label = label };
        // On an active node this already runs Awake and OnEnable, so a journal set any later would
        // miss both.
        node.AddComponentInstance(p);
        return p;
    }

    [Fact]
    public void Awake_and_OnEnable_run_before_the_component_is_returned_then_Start_precedes_the_first_steps()
    {
        var (host, j) = NewHost();
        using var _ = host;
        AddProbe(new Node("n"), j);
        Assert.Equal(new[] { "p.Awake@0", "p.OnEnable@0" }, j);

        host.Step(2);
        // Frame 1 at 1/60 s runs no physics step (0.0167 < 0.02); frame 2 runs one.
        Assert.Equal(new[]
        {
            "p.Awake@0", "p.OnEnable@0",
            "p.Start@1", "p.Update@1", "p.LateUpdate@1",
            "p.FixedUpdate@2", "p.Update@2", "p.LateUpdate@2",
        }, j);
    }

    [Fact]
    public void A_component_added_during_Update_starts_on_the_next_frame()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var node = new Node("n");
        var spawner = AddProbe(node, new List<string>(), "spawner");
        // The spawner writes to a list of its own, which leaves only the late probe's entries in
        // j.
        spawner.OnUpdate = p =>
        {
            if (Runtime.Current.Time.FrameCount == 3) AddProbe(node, j, "late");
        };
        host.Step(4);
        Assert.Equal(new[] { "late.Awake@3", "late.OnEnable@3", "late.Start@4", "late.Update@4", "late.LateUpdate@4" },
            j.Where(s => !s.Contains("FixedUpdate")));
    }

    [Fact]
    public void Awake_waits_for_the_first_activation_of_an_inactive_node()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var parent = new Node("parent");
        // The child is never switched off itself; its inactive parent alone has to hold back
        // Awake.
        parent.SetActive(false);
        var child = new Node("child", parent);
        AddProbe(child, j);
        host.Step(1);
        Assert.Empty(j);

        parent.SetActive(true);
        // Stamped with frame 1, as activation runs both hooks between two steps; Start waits for
        // frame 2.
        Assert.Equal(new[] { "p.Awake@1", "p.OnEnable@1" }, j);
        host.Step(1);
        Assert.Contains("p.Start@2", j);
    }

    [Theory]
    [InlineData("node")]
    [InlineData("parent")]
    [InlineData("component")]
    public void OnEnable_and_OnDisable_pair_up_through_any_toggle(string what)
    {
        var (host, j) = NewHost();
        using var _ = host;
        var parent = new Node("parent");
        var node = new Node("n", parent);
        var p = AddProbe(node, j);
        host.Step(1);
        // No frame runs between the toggles, so each one must call its hooks immediately and none
        // may be merged.
        for (int i = 0; i < 3; i++)
        {
            switch (what)
            {
                case "node": node.SetActive(false); node.SetActive(true); break;
                case "parent": parent.SetActive(false); parent.SetActive(true); break;
                case "component": p.Enabled = false; p.Enabled = true; break;
            }
        }
        // One enable from attaching plus three from the toggles, whichever way the node was
        // switched.
        Assert.Equal(4, j.Count(s => s.StartsWith("p.OnEnable")));
        Assert.Equal(3, j.Count(s => s.StartsWith("p.OnDisable")));
        Assert.Single(j, s => s.StartsWith("p.Start"));
        Assert.Single(j, s => s.StartsWith("p.Awake"));
    }

    [Fact]
    public void A_disabled_component_gets_no_updates_and_resumes_them_when_enabled()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var p = AddProbe(new Node("n"), j);
        host.Step(1);
        p.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain(j, s => s.EndsWith("@2") || s.EndsWith("@3") || s.EndsWith("@4"));
        p.Enabled = true;
        host.Step(1);
        Assert.Contains("p.Update@5", j);
    }

    [Fact]
    public void A_destroyed_node_answers_during_the_frame_and_tests_as_gone_after_it()
    {
        var (host, j) = NewHost();
        using var _ = host;
        var node = new Node("n");
        var child = new Node("child", node);
        var p = AddProbe(child, j);
        Node? stored = node;
        bool answeredInFrame = false;
        var killer = AddProbe(new Node("killer"), new List<string>(), "k");
        // Destroys the node in the middle of frame 2 and questions it in the same call, when it
        // must still have its name and children.
        killer.OnUpdate = k =>
        {
            if (Runtime.Current.Time.FrameCount != 2) return;
            EngineObject.Destroy(node);
            answeredInFrame = stored != null && node.GetComponentInChildren<Probe>() == p && node.Name == "n";
        };
        host.Step(2);
        Assert.True(answeredInFrame);
        // The variable still holds its reference; the comparison is true because engine objects
        // compare equal to null once destroyed.
        Assert.True(stored == null);
        Assert.True(p == null);
        Assert.False(EngineObject.Alive(child));
        // The filter on "On" drops the updates of frame 2, leaving the two closing hooks in their
        // order.
        Assert.Equal(new[] { "p.OnDisable@2", "p.OnDestroy@2" }, j.Where(s => s.Contains("@2") && s.Contains("On")));
        Assert.Null(host.FindNode("n"));
        host.Step(1);
        // The probe sat on a child, so this shows that destroying a parent ends the updates below
        // it as well.
        Assert.DoesNotContain(j, s => s.EndsWith("@3"));
    }

    [Fact]
    public void Only_classes_that_override_a_hook_are_called_for_it()
    {
        var (host, _) = NewHost();
        using var __ = host;
        var plain = new Node("n").AddComponent<Plain>();
        var probe = plain.Node.AddComponent<Probe>();
        host.Step(1);
        // A slot of -1 means the component is in no call list for that hook; Plain overrides none,
        // so it costs nothing per frame.
        Assert.Equal(new[] { -1, -1, -1 }, plain.Slots);
        Assert.All(probe.Slots, s => Assert.True(s >= 0));
    }

    [Fact]
    public void A_throwing_Update_is_logged_and_the_other_components_still_run()
    {
        var (host, j) = NewHost();
        using var _ = host;
        host.ExpectLoggedException("boom");
        var node = new Node("n");
        AddProbe(node, j, "first").OnUpdate = _ => throw new InvalidOperationException("boom");
        AddProbe(node, j, "second");
        host.Step(1);
        Assert.Contains("second.Update@1", j);
        // Single also requires that the one throw is logged exactly once.
        Assert.Contains("boom", host.Runtime.Log.Entries.Single(e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void SetParent_keeps_the_world_transform_when_asked()
    {
        var (host, _) = NewHost();
        using var __ = host;
        var parent = new Node("parent") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new Node("child") { LocalPosition = new Vector3(5, 0, 0) };
        // To stay at (5, 0, 0) the child needs a new local position: the offset (4, -2, -3),
        // turned back and halved, is (1.5, -1, 2).
        child.SetParent(parent, keepWorld: true);
        AssertClose(new Vector3(5, 0, 0), child.Position);
        var other = new Node("other") { LocalPosition = new Vector3(1, 0, 0) };
        other.SetParent(parent, keepWorld: false);
        // 90 degrees about y turns +x into -z; scale 2 doubles it.
        AssertClose(new Vector3(1, 2, 1), other.Position);
    }

    /// <summary>
    /// Forward is +z at rest: a positive yaw turns it towards +x, and a negative pitch lifts it up.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var (host, _) = NewHost();
        using var __ = host;
        var n = new Node("n") { EulerAngles = new Vector3(x, y, z) };
        AssertClose(new Vector3(fx, fy, fz), n.Forward);
        var back = MathUtil.FromEuler(n.EulerAngles);
        // Rotations are compared instead of angles, because different Euler triples can stand for
        // the same turn, above all at a pitch of -90.
        Assert.True(MathUtil.Angle(back, n.Rotation) < 0.01f);
    }

    [Fact]
    public void Lookups_find_components_in_children_parents_and_the_loaded_scenes()
    {
        var (host, _) = NewHost();
        using var __ = host;
        var root = new Node("root");
        var hidden = new Node("hidden", root);
        hidden.SetActive(false);
        var deep = new Node("deep", hidden).AddComponent<Plain>();
        // By default the search passes over inactive nodes, and so does FindFirst below until the
        // node is switched on.
        Assert.Null(root.GetComponentInChildren<Plain>());
        Assert.Same(deep, root.GetComponentInChildren<Plain>(includeInactive: true));
        Assert.Null(Node.FindFirst<Plain>());
        hidden.SetActive(true);
        Assert.Same(deep, Node.FindFirst<Plain>());
        // The search upwards begins at the node itself, not at its parent.
        Assert.Same(deep, deep.Node.GetComponentInParent<Plain>());
        Assert.Same(hidden, root.Find("hidden"));
        // Each slash goes one level down, starting from the children of root.
        Assert.Same(deep.Node, root.Find("hidden/deep"));
    }

    [Fact]
    public void A_node_marked_to_survive_scene_loads_does()
    {
        var (host, j) = NewHost();
        using var _ = host;
        // The builder runs when scene 7 is loaded, so finding "fresh" proves that the load took
        // place.
        host.Runtime.Scenes.Register(7, "Seven", s => new Node("fresh"));
        var keeper = new Node("keeper");
        AddProbe(keeper, j);
        keeper.DontDestroyOnLoad();
        var goner = new Node("goner");
        host.Runtime.Scenes.LoadScene(7);
        host.Step(1);
        Assert.True(EngineObject.Alive(keeper));
        Assert.False(EngineObject.Alive(goner));
        Assert.NotNull(host.FindNode("fresh"));
        Assert.Equal(7, host.Runtime.Scenes.ActiveScene.Index);
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var (host, _) = NewHost();
        using var __ = host;
        host.Runtime.Scenes.Register(1, "Menu", s => new Node("menu"));
        host.Runtime.Scenes.SimulatedLoadSeconds = 1f;
        var op = host.Runtime.Scenes.LoadSceneAsync(1);
        // Set before any frame runs, so the load cannot finish ahead of the hold.
        op.AllowSceneActivation = false;
        host.StepSeconds(0.5f);
        Assert.InRange(op.Progress, 0.4f, 0.5f);
        // 2.5 s in all is well past the simulated second, so only the missing permission keeps
        // progress at 0.9 and the scene unbuilt.
        host.StepSeconds(2f);
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(host.FindNode("menu"));
        op.AllowSceneActivation = true;
        host.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(host.FindNode("menu"));
    }

    /// <summary>
    /// Keeps what it saw inside the hooks themselves; looking afterwards could not tell whether the
    /// children were active in time.
    /// </summary>
    private sealed class ChildFinder : Component
    {
        public Plain? FoundAtAwake;
        public bool ChildActiveAtEnable;

        public override void Awake() => FoundAtAwake = Node.GetComponentInChildren<Plain>();

        public override void OnEnable() => ChildActiveAtEnable = Node.ChildCount > 0 && Node.GetChild(0).ActiveInHierarchy;
    }

    [Fact]
    public void A_component_waking_on_activation_sees_its_children_active()
    {
        var (host, _) = NewHost();
        using var __ = host;
        var parent = new Node("parent");
        parent.SetActive(false);
        // Attached while the parent is off, so Awake waits until the child below has been added
        // too.
        var finder = parent.AddComponent<ChildFinder>();
        var plain = new Node("child", parent).AddComponent<Plain>();
        parent.SetActive(true);
        // The default lookup ignores inactive nodes, so a match means the whole branch was active
        // before the first Awake ran.
        Assert.Same(plain, finder.FoundAtAwake);
        Assert.True(finder.ChildActiveAtEnable);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Overrides no hook, which makes it both a target for lookups and the counterpart to Probe in
    /// the slot test.
    /// </summary>
    private sealed class Plain : Component
    {
    }
}
