/*
 * Checks the animator: a state machine read from JSON whose parameters drive transitions and whose
 * clips call methods on the node's components. Make builds a host, a node with a Listener and an
 * Animator, and a parsed controller. Tests then set parameters or call Play, step the host in
 * frames of 0.1 s, and read the state, the time, the log or the Listener's calls. Separate
 * theories cover the errors for broken controllers and the guessing of poses from state names.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Animation;

public class AnimatorTests
{
    // Frames of 0.1 s keep clip times exact enough to reason about.
    private const float Frame = 0.1f;

    /// <summary>
    /// The comment and the trailing commas are part of the test: the parser has to accept both. Run
    /// has no pose of its own, so its pose comes from its name, while "Dance 3" sets one.
    /// </summary>
    private const string Person = """
    {
      // A small controller with every kind of parameter.
      "parameters": [
        { "name": "IsMoving", "type": "bool" },
        { "name": "MoveSpeed", "type": "float", "default": 0 },
        { "name": "RandomDance", "type": "int" },
        { "name": "GetScared", "type": "trigger" },
      ],
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "length": 1, "loop": true },
        { "name": "Walk", "length": 1, "loop": true, "events": [ { "time": 0.25, "function": "Step" }, { "time": 0.75, "function": "Side", "string": "right" } ] },
        { "name": "Run", "length": 0.5, "loop": true },
        { "name": "Scared", "length": 1, "events": [ { "time": 0, "function": "Count", "int": 7 } ] },
        { "name": "Dance 3", "length": 2, "loop": true, "pose": "dance" },
      ],
      "transitions": [
        { "from": "any", "to": "Scared", "conditions": [ { "parameter": "GetScared" } ], "duration": 0.2 },
        { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "IsMoving", "equals": true } ] },
        { "from": "Walk", "to": "Idle", "conditions": [ { "parameter": "IsMoving", "equals": false } ] },
        { "from": "Walk", "to": "Run", "conditions": [ { "parameter": "MoveSpeed", "greater": 0.5 } ] },
        { "from": "Run", "to": "Walk", "conditions": [ { "parameter": "MoveSpeed", "less": 0.5 } ] },
        { "from": "Idle", "to": "Dance 3", "conditions": [ { "parameter": "RandomDance", "equals": 3 } ] },
        { "from": "Scared", "to": "Idle", "exitTime": 1 },
      ]
    }
    """;

    /// <summary>
    /// Clip events find these methods by name and pass the argument given in the event: none for
    /// Step, a string for Side, an int for Count. A renamed method would turn its events into
    /// logged warnings.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> Calls = new();
        public void Step() => Calls.Add($"Step@{Runtime.Current.Time.FrameCount}");
        public void Side(string side) => Calls.Add("Side:" + side);
        public void Count(int n) => Calls.Add("Count:" + n);
    }

    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do through "using var _h".
    /// Setting the controller enters the default state at once, so Idle can be read before the
    /// first step.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Listener Listener) Make(string json = Person)
    {
        var host = new HeadlessHost { FrameTime = Frame };
        host.NewScene();
        var node = new Node("Guy");
        var listener = node.AddComponent<Listener>();
        var animator = node.AddComponent<Animator>();
        // Listener and animator share a node, because that is where the events look for their
        // methods.
        animator.Controller = AnimatorController.Parse(json, "Person.json");
        return (host, animator, listener);
    }

    [Fact]
    public void Bool_float_int_and_trigger_parameters_drive_transitions()
    {
        var (host, a, _) = Make();
        using var _h = host;
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetBool("IsMoving", true);
        host.Step();
        Assert.Equal("Walk", a.CurrentStateName);

        a.SetFloat("MoveSpeed", 0.9f);
        host.Step();
        Assert.Equal("Run", a.CurrentStateName);
        Assert.Equal(PoseKind.Run, a.Pose);

        a.SetFloat("MoveSpeed", 0.1f);
        // Both changes are set together, yet Run has no transition to Idle, so the way back goes
        // through Walk and takes two frames.
        a.SetBool("IsMoving", false);
        host.Step();
        Assert.Equal("Walk", a.CurrentStateName); // one transition per frame
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetInteger("RandomDance", 3);
        host.Step();
        Assert.Equal("Dance 3", a.CurrentStateName);
        Assert.Equal(PoseKind.Dance, a.Pose);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_the_state_leaves_at_its_exit_time()
    {
        var (host, a, _) = Make();
        using var _h = host;
        // The transition starts from "any", so it applies in Idle without being listed there.
        a.SetTrigger("GetScared");
        host.Step();
        Assert.Equal("Scared", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("GetScared"));
        // The blend lasts 0.2 s and has just begun, though the current state is already the new
        // one.
        Assert.True(a.IsInTransition());

        // Scared lasts one second (exit time 1), then back to Idle without re-entering.
        host.Step(9);
        Assert.Equal("Scared", a.CurrentStateName);
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it_and_can_be_reset()
    {
        // With no defaultState the first one, A, is entered. Go is used by a transition out of B
        // alone, so it cannot be consumed while the animator is in A.
        const string json = """
        { "parameters": [ { "name": "Go", "type": "trigger" } ],
          "states": [ { "name": "A" }, { "name": "B" }, { "name": "C" } ],
          "transitions": [ { "from": "B", "to": "C", "conditions": [ { "parameter": "Go" } ] } ] }
        """;
        var (host, a, _) = Make(json);
        using var _h = host;
        a.SetTrigger("Go");
        host.Step(3);
        Assert.Equal("A", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Go"));
        a.Play("B");
        host.Step();
        Assert.Equal("C", a.CurrentStateName);

        a.Play("B");
        a.SetTrigger("Go");
        a.ResetTrigger("Go");
        host.Step();
        Assert.Equal("B", a.CurrentStateName);
    }

    [Fact]
    public void Clip_events_fire_once_per_loop_with_their_arguments()
    {
        var (host, a, l) = Make();
        using var _h = host;
        // Without this the Walk to Idle transition would fire in the first step and end the clip.
        a.SetBool("IsMoving", true);
        a.Play("Walk");
        host.Step(20); // two loops of one second
        // Steps land on 0.2 and 0.3, so the event at 0.25 falls in frame 3, and again one loop of
        // ten frames later in frame 13. The event at 0.75 fires in frames 8 and 18.
        Assert.Equal(new[] { "Step@3", "Side:right", "Step@13", "Side:right" }, l.Calls);
    }

    [Fact]
    public void An_event_at_time_zero_fires_when_the_state_starts()
    {
        var (host, a, l) = Make();
        using var _h = host;
        a.SetTrigger("GetScared");
        // Five steps stay well inside the one-second clip, so a second call would mean that the
        // start event had been repeated.
        host.Step(5);
        Assert.Equal(new[] { "Count:7" }, l.Calls);
    }

    [Fact]
    public void Play_at_a_normalised_time_starts_there_and_skips_earlier_events()
    {
        var (host, a, l) = Make();
        using var _h = host;
        a.SetBool("IsMoving", true);
        // Half of a one-second clip is 0.5 s. Three steps go on to 0.8 s and pass the event at
        // 0.75, while the one at 0.25 lies behind the start and stays silent.
        a.Play("Walk", 0, 0.5f);
        Assert.Equal(0.5f, a.CurrentStateNormalizedTime, 4);
        Assert.Equal(1f, a.CurrentStateLength);
        host.Step(3);
        Assert.Equal(new[] { "Side:right" }, l.Calls);
        Assert.Equal(0.8f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_missing_event_method_is_logged_once_and_the_rest_goes_on()
    {
        const string json = """
        { "states": [ { "name": "Loop", "length": 0.5, "loop": true, "events": [ { "time": 0.1, "function": "Nobody" } ] } ] }
        """;
        var (host, a, _) = Make(json);
        using var _h = host;
        // Two seconds hold four loops of 0.5 s, so the event comes up four times but may be logged
        // just once.
        host.Step(20);
        Assert.Equal(1, host.Runtime.Log.CountOf("Nobody"));
        Assert.Equal("Loop", a.CurrentStateName);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_reported_once_and_ignored()
    {
        var (host, a, _) = Make();
        using var _h = host;
        a.SetBool("Flying", true);
        a.SetBool("Flying", true);
        // A value of the wrong kind is dropped, not converted: 1 does not turn the bool on, as the
        // GetBool check below shows.
        a.SetFloat("IsMoving", 1f); // wrong kind
        a.Play("Nowhere");
        Assert.Equal(1, host.Runtime.Log.CountOf("'Flying'"));
        Assert.Equal(1, host.Runtime.Log.CountOf("is a Bool, not a Float"));
        Assert.Equal(1, host.Runtime.Log.CountOf("'Nowhere'"));
        Assert.False(a.GetBool("IsMoving"));
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Asking_again_for_a_parameter_already_reported_builds_no_warning()
    {
        var (host, a, _) = Make();
        using var _h = host;
        // These first calls use up the one warning each problem gets, so the probe measures
        // repeats alone.
        a.SetBool("Flying", true);
        a.SetFloat("IsMoving", 1f);
        a.Play("Nowhere");

        // A game may make such a call every frame, so even building the message text and then
        // discarding it would show up here as garbage.
        long allocated = AllocationProbe.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                a.SetBool("Flying", true);
                a.SetFloat("IsMoving", 1f);
                a.Play("Nowhere");
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(1, host.Runtime.Log.CountOf("'Flying'"));
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_speed_scales_time()
    {
        var (host, a, _) = Make();
        using var _h = host;
        a.SetBool("IsMoving", true);
        a.Play("Walk");
        // Play has put the clip at 0, and the five steps while disabled must leave it there.
        a.Enabled = false;
        host.Step(5);
        Assert.Equal(0f, a.CurrentStateNormalizedTime);
        a.Enabled = true;
        a.speed = 2f;
        host.Step(2);
        // Two steps of 0.1 s at double speed make 0.4 s of a one-second clip.
        Assert.Equal(0.4f, a.CurrentStateNormalizedTime, 3);
    }

    [Fact]
    public void Controllers_load_by_resource_path_and_a_missing_one_is_logged()
    {
        var content = Directory.CreateTempSubdirectory("wisp-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "Animations"));
            File.WriteAllText(Path.Combine(content, "Animations", "Guy.json"), Person);
            using var host = new HeadlessHost(contentRoot: content);
            host.NewScene();
            var good = new Node("A").AddComponent<Animator>();
            // The path is relative to the content root and has no .json ending. Assigning it loads
            // the controller straight away, with no step needed.
            good.controller = "Animations/Guy";
            Assert.Equal("Idle", good.CurrentStateName);

            var node = new Node("B");
            var missing = node.AddComponent<Animator>();
            missing.controller = "Animations/Nobody";
            // An animator left without a controller must still take calls and steps quietly, with
            // the one log entry about the missing path and an empty state name.
            missing.SetBool("IsMoving", true);
            host.Step();
            Assert.Equal("", missing.CurrentStateName);
            Assert.Equal(1, host.Runtime.Log.CountOf("Animations/Nobody"));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// Besides wrong types and unknown names, three rules show here: a float cannot be tested with
    /// "equals", a transition needs a condition or an exit time, and an event may not lie beyond
    /// its clip, as time 2 does in a clip of length 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "$.states")]
    [InlineData("""{ "states": [ { "name": "A", "length": 0 } ] }""", "$.states[0].length")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] }""", "$.transitions[0].to")]
    [InlineData("""{ "parameters": [ { "name": "X", "type": "vector" } ], "states": [ { "name": "A" } ] }""", "$.parameters[0].type")]
    [InlineData("""{ "parameters": [ { "name": "X", "type": "float" } ], "states": [ { "name": "A" }, { "name": "B" } ], "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "X", "equals": 1 } ] } ] }""", "$.transitions[0].conditions[0]")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "B" } ], "transitions": [ { "from": "A", "to": "B" } ] }""", "$.transitions[0]")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1, "events": [ { "time": 2, "function": "F" } ] } ] }""", "$.states[0].events[0].time")]
    public void A_broken_controller_names_the_file_and_the_json_path(string json, string path)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(json, "Bad.json"));
        Assert.StartsWith($"Bad.json: {path}: expected", e.Message);
    }

    /// <summary>
    /// Matching works on parts of a name, so the outcome depends on precedence where several words
    /// fit: "Walk / Run" must give Run. A name with no known word, such as "Whatever", falls back
    /// to Idle.
    /// </summary>
    [Theory]
    [InlineData("Walk / Run", PoseKind.Run)]
    [InlineData("Sitting", PoseKind.Sit)]
    [InlineData("Sleeping", PoseKind.Sleep)]
    [InlineData("Ko", PoseKind.Sleep)]
    [InlineData("Terrifed", PoseKind.Panic)]
    [InlineData("FreeFalling", PoseKind.Fall)]
    [InlineData("StandUp", PoseKind.Idle)]
    [InlineData("Take Damage", PoseKind.Hit)]
    [InlineData("Knee", PoseKind.Kneel)]
    [InlineData("Whatever", PoseKind.Idle)]
    public void Poses_are_guessed_from_state_names(string name, PoseKind pose) => Assert.Equal(pose, PoseClassifier.Classify(name));
}
