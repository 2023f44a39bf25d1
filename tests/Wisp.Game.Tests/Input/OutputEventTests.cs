/*
 * Checks that OutputEvent calls its listeners in registration order, duplicates included, and that
 * one RemoveListener call drops both registrations of the same method on the same object.
 */
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Input;

public class OutputEventTests
{
    private sealed class Listener
    {
        public readonly List<string> Log;
        public readonly string Name;
        public Listener(List<string> log, string name) { Log = log; Name = name; }
        public void OnMove(Vector2 v) => Log.Add($"{Name} {v.X}");
    }

    [Fact]
    public void Listeners_run_in_order_and_removing_one_drops_each_of_its_registrations()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        var b = new Listener(log, "b");
        var e = new OutputEvent();
        e.AddListener(a.OnMove);
        e.AddListener(b.OnMove);
        e.AddListener(a.OnMove);

        e.Invoke(new Vector2(1, 0));
        Assert.Equal(new[] { "a 1", "b 1", "a 1" }, log);

        log.Clear();
        // This a.OnMove is a new delegate, matched by equal target and method; b differs in target
        // and stays.
        e.RemoveListener(a.OnMove);
        e.Invoke(new Vector2(2, 0));
        Assert.Equal(new[] { "b 2" }, log);
    }
}
