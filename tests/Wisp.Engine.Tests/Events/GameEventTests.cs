/*
 * Checks GameEvent and the PersistentCall bindings it holds. PersistentCall.Bind looks up a method
 * by name on a component and returns either a call or an error, and Invoke then runs the bound
 * calls and the code listeners. The nested Target component records each call as text, so the
 * tests can compare both the order and the arguments.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Events;

public class GameEventTests
{
    public sealed class Target : Component
    {
        public readonly List<string> Calls = new();
        public void Open() => Calls.Add("Open");
        public void SetCount(int n) => Calls.Add($"SetCount {n}");
        public void SetSpeed(float f) => Calls.Add($"SetSpeed {f}");
        public void Say(string s) => Calls.Add($"Say {s}");
        public void Move(Vector2 v) => Calls.Add($"Move {v.X},{v.Y}");
    }

    [Fact]
    public void Data_wired_and_code_listeners_run_in_order_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var host = new HeadlessHost();
        host.ExpectLoggedException("listener broke");
        host.NewScene();
        var t = new Node("t").AddComponent<Target>();
        var e = new GameEvent { Owner = "door" };
        e.AddPersistent(PersistentCall.Bind(t, "Open", false, null, null, out _)!);
        // The argument is a long but SetCount takes an int, so binding has to convert whole
        // numbers that fit.
        e.AddPersistent(PersistentCall.Bind(t, "SetCount", true, 3L, null, out _)!);
        // The throwing listener sits before the last one, so "code" in the list proves that Invoke
        // carried on after the exception.
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.AddListener(() => t.Calls.Add("code"));
        e.Invoke();
        Assert.Equal(new[] { "Open", "SetCount 3", "code" }, t.Calls);
        // The log entry must hold the exception's text and also the event's Owner, which tells a
        // reader which event failed.
        Assert.Contains(host.Runtime.Log.Entries, l => l.Message.Contains("listener broke") && l.Message.Contains("door"));
    }

    [Theory]
    [InlineData("SetSpeed", 2.5, true)]
    [InlineData("SetCount", 2.5, false)]   // a fraction is not an int
    [InlineData("Say", "hi", true)]
    [InlineData("Open", "extra", false)]  // no one-argument Open
    [InlineData("Missing", null, false)]
    public void Binding_checks_the_method_and_its_argument(string method, object? arg, bool binds)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var t = new Node("t").AddComponent<Target>();
        // A null arg means binding without an argument, so "Missing" is looked up as a
        // parameterless method. Bind gives either a call or an error, never both, in these cases.
        var call = PersistentCall.Bind(t, method, arg is not null, arg, null, out var error);
        Assert.Equal(binds, call is not null);
        Assert.Equal(binds, error is null);
    }

    [Fact]
    public void An_event_with_an_argument_passes_it_to_dynamic_listeners_and_skips_destroyed_targets()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var t = new Node("t").AddComponent<Target>();
        var gone = new Node("gone").AddComponent<Target>();
        var e = new GameEvent<Vector2>();
        // No fixed argument is bound here; typeof(Vector2) makes Bind look for a method that takes
        // the value later given to Invoke.
        e.AddPersistent(PersistentCall.Bind(t, "Move", false, null, typeof(Vector2), out _)!);
        e.AddPersistent(PersistentCall.Bind(gone, "Move", false, null, typeof(Vector2), out _)!);
        EngineObject.Destroy(gone.Node);
        // The frame runs between Destroy and Invoke, so the target is already gone when the event
        // fires.
        host.Step(1);
        e.Invoke(new Vector2(1, 2));
        Assert.Equal(new[] { "Move 1,2" }, t.Calls);
        Assert.Empty(gone.Calls);
    }
}
