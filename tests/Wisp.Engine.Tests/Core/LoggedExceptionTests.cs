/*
 * Drives a HeadlessHost with code that throws and checks where the host surfaces what the runtime
 * logged: from Step when a hook throws during a frame, from Dispose when a listener throws between
 * frames. ExpectLoggedException lets matching exceptions pass.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Core;

/// <summary>The headless host fails a run on an exception the runtime caught and logged, unless the run expects it.</summary>
public class LoggedExceptionTests
{
    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("update broke");
    }

    [Fact]
    public void An_unexpected_exception_in_a_hook_fails_the_step_that_logged_it()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        new Node("Broken").AddComponent<Thrower>();

        var e = Assert.Throws<LoggedExceptionsException>(() => host.Step());
        Assert.Contains("update broke", e.Message);
        // Reported once: the next step fails only on what it logs itself.
        host.ExpectLoggedException("update broke");
        host.Step();
    }

    [Fact]
    public void An_exception_logged_outside_a_step_fails_the_run_when_the_host_is_disposed()
    {
        // There is no using here, because Dispose is itself the call that has to throw inside
        // Assert.Throws.
        var host = new HeadlessHost();
        host.NewScene();
        var e = new GameEvent { Owner = "door" };
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.Invoke();

        var thrown = Assert.Throws<LoggedExceptionsException>(host.Dispose);
        Assert.Contains("listener broke", thrown.Message);
        // The first Dispose has reported the failure, so a second one must be quiet.
        host.Dispose();
    }

    [Fact]
    public void An_expected_exception_and_an_error_line_without_one_pass()
    {
        using var host = new HeadlessHost();
        host.ExpectLoggedException("update broke");
        host.NewScene();
        new Node("Broken").AddComponent<Thrower>();
        // This line carries no exception, so ExceptionCount stays at 3, one for each Update that
        // throws during Step(3).
        host.Runtime.Log.Error("a level could not be loaded");
        host.Step(3);
        Assert.Equal(3, host.Runtime.Log.ExceptionCount);
    }
}
