namespace Wisp.Game.Tests.Content;

/// <summary>How each shipped level is solved, as a player who knows it would play it.</summary>
internal static class SolutionPlans
{
    public static IReadOnlyList<PilotStep> For(int number) => number switch
    {
        // Float: weave right of the first row, left of the second, up the middle into the exit.
        1 => new PilotStep[]
        {
            new PilotStep.FloatTo(3.3f, 5.6f),
            new PilotStep.FloatTo(3.3f, 8.6f),
            new PilotStep.FloatTo(-3.3f, 11.1f),
            new PilotStep.FloatTo(-3.3f, 14.2f),
            new PilotStep.FloatTo(3.3f, 16.6f),
            new PilotStep.FloatTo(3.3f, 19.8f),
            new PilotStep.FloatTo(-3.3f, 22.1f),
            new PilotStep.FloatTo(-3.3f, 25.2f),
            new PilotStep.FloatTo(0f, 28.5f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Possess: weave left, then right, float up behind the cat by the fence, lift to possess it, walk it through the
        // fence onto the rune threshold (which throws the ghost out) and float on to the exit.
        2 => new PilotStep[]
        {
            new PilotStep.FloatTo(-3.3f, 6.0f),
            new PilotStep.FloatTo(-3.3f, 9.1f),
            new PilotStep.FloatTo(3.1f, 11.1f),
            new PilotStep.FloatTo(3.1f, 14.2f),
            new PilotStep.FloatTo(-2.5f, 16.7f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the cat", Possessing),
            new PilotStep.FloatTo(-2.5f, 21.6f),
            new PilotStep.WaitFor("the release of the cat", Free),
            new PilotStep.FloatTo(3.3f, 24.6f),
            new PilotStep.FloatTo(3.3f, 27.8f),
            new PilotStep.FloatTo(0f, 31.5f),
            new PilotStep.FloatTo(0f, 38f),
        },
        // Door: round the table to the front of the armchair (it faces across the room), possess the reader, wait while they
        // stand up, walk them out of the chair and through the warded door onto the rune doormat
        // (which throws the ghost out), float on.
        3 => new PilotStep[]
        {
            new PilotStep.FloatTo(-3.2f, 5.0f),
            new PilotStep.FloatTo(-3.2f, 8.2f),
            new PilotStep.FloatTo(-1.4f, 11.6f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the reader standing up after the possession", run => Possessing(run) && Driven(run) is { isStandingUp: false }),
            new PilotStep.FloatTo(-1.2f, 11.8f),
            new PilotStep.FloatTo(2.0f, 15.6f),
            new PilotStep.FloatTo(2.0f, 19.4f),
            new PilotStep.WaitFor("the release of the reader", Free),
            new PilotStep.FloatTo(3.3f, 22.6f),
            new PilotStep.FloatTo(3.3f, 25.8f),
            new PilotStep.FloatTo(0f, 29.2f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Scare: float up the middle onto the rune before the corridor; the three people in it take fright and run off
        // to the exit. Pick up the coins of the first room while they go, then float up the empty corridor to the exit.
        4 => new PilotStep[]
        {
            new PilotStep.FloatTo(-0.6f, 8.2f),
            new PilotStep.FloatTo(-3.3f, 8.2f),
            new PilotStep.FloatTo(-1.0f, 11.4f),
            new PilotStep.WaitFor("the people fleeing the corridor", run => run.Host.Find<ScareVolume>() is { currentScares: 3 }),
            new PilotStep.FloatTo(3.4f, 9.6f),
            new PilotStep.FloatTo(0f, 12.6f),
            new PilotStep.WaitFor("the corridor emptying", Cleared("PersonA", "PersonB", "PersonC"), MaxFrames: 600),
            new PilotStep.FloatTo(0f, 20.5f),
            new PilotStep.FloatTo(2.2f, 25.0f),
            new PilotStep.FloatTo(-1.0f, 29.8f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Watch: collect the first room's coins, wait by the candles on the left, out of the guard's reach, until it walks
        // away to the right; slip up behind its back through the doorway on the left, before it turns, and float on.
        5 => new PilotStep[]
        {
            new PilotStep.FloatTo(0.2f, 8.4f),
            new PilotStep.FloatTo(3.3f, 9.2f),
            new PilotStep.FloatTo(-3.2f, 8.6f),
            new PilotStep.FloatTo(-2.9f, 11.8f, Within: 0.15f),
            new PilotStep.WaitFor("the guard walking away to the right", GuardWalkingRightPast(-1.2f), MaxFrames: 900),
            new PilotStep.FloatTo(-2.9f, 20.3f, Within: 0.2f),
            new PilotStep.FloatTo(-2.4f, 22.4f),
            new PilotStep.FloatTo(0.4f, 28.0f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Laser: float up to the caretaker by the armchair, possess them, walk them onto the switch plate by the right wall
        // (the laser goes off and the plate throws the ghost out), then float through where the laser was, round by the coins,
        // to the exit.
        6 => new PilotStep[]
        {
            new PilotStep.FloatTo(-0.6f, 7.8f),
            new PilotStep.FloatTo(-2.1f, 9.5f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the caretaker", Possessing),
            new PilotStep.FloatTo(0.9f, 13.4f),
            new PilotStep.FloatTo(3.2f, 15.6f),
            new PilotStep.WaitFor("the release of the caretaker", Free),
            new PilotStep.FloatTo(0.5f, 18.5f),
            new PilotStep.FloatTo(0.8f, 23.4f),
            new PilotStep.FloatTo(-1.2f, 27.8f),
            new PilotStep.FloatTo(3.3f, 28.9f),
            new PilotStep.FloatTo(0.6f, 30.6f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Sweep: float up the right side out of the torch's reach; when it swings past the middle to the left, float up
        // into the donation box in the right niche (hidden inside it, the ghost collects its burst of coins); when it swings
        // left again, push out and up past the guard's side (his cone never turns behind him), along his back to the coin by
        // the left wall and into the exit.
        21 => new PilotStep[]
        {
            new PilotStep.FloatTo(-2.6f, 7.0f),
            new PilotStep.FloatTo(3.95f, 12.5f),
            new PilotStep.FloatTo(3.95f, 16.5f, Within: 0.2f),
            new PilotStep.WaitFor("the torch swinging past the middle to the left", TorchSwinging(right: false), MaxFrames: 600),
            new PilotStep.FloatTo(3.95f, 20.4f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the donation box", Possessing),
            new PilotStep.WaitFor("the torch swinging left again", TorchSwinging(right: false), MaxFrames: 600),
            new PilotStep.FloatTo(4.0f, 25.0f),
            new PilotStep.FloatTo(-3.5f, 26.0f),
            new PilotStep.FloatTo(0f, 31f),
        },
        // Disguise: float to the guard dozing on the bench and possess him; once he is up, walk him (a light push: a full one
        // would fire his vacuum) through the glass doors, which open for his badge, round the guard behind them into the roped
        // alcove for the lockers' coins, and onto the staff mat behind the guard's back, which lets the ghost out; float on.
        22 => new PilotStep[]
        {
            new PilotStep.FloatTo(1.0f, 6.0f),
            new PilotStep.FloatTo(-2.4f, 7.0f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the dozing guard standing up after the possession", run => Possessing(run) && Driven(run) is { isStandingUp: false }),
            new PilotStep.FloatTo(0f, 12.5f, Push: 0.6f),
            new PilotStep.FloatTo(0f, 16.6f, Push: 0.6f),
            new PilotStep.FloatTo(-1.4f, 18.0f, Push: 0.6f),
            new PilotStep.FloatTo(-1.6f, 22.0f, Push: 0.6f),
            new PilotStep.FloatTo(-3.3f, 21.2f, Push: 0.6f),
            new PilotStep.FloatTo(-3.3f, 22.8f, Push: 0.6f),
            new PilotStep.FloatTo(-1.5f, 22.0f, Push: 0.6f),
            new PilotStep.FloatTo(3.0f, 20.5f, Push: 0.6f),
            new PilotStep.WaitFor("the release of the staff guard", Free),
            new PilotStep.FloatTo(0f, 25.0f),
            new PilotStep.FloatTo(0f, 29f),
        },
        // Nozzle: possess the guard dozing on the bench; once he is up, walk him (lightly) to the visitors' nook and push fully
        // at them: each is sucked into his nozzle for a coin. Walk to the middle facing the passage, wait for the watch robot
        // to come within the nozzle's reach, push fully at it: it is sucked in. Walk up the empty passage onto the staff mat,
        // which lets the ghost out, and float to the exit.
        23 => new PilotStep[]
        {
            new PilotStep.FloatTo(1.5f, 4.5f),
            new PilotStep.FloatTo(2.5f, 6.0f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the dozing guard standing up after the possession", run => Possessing(run) && Driven(run) is { isStandingUp: false }),
            new PilotStep.FloatTo(-0.6f, 12.5f, Push: 0.6f),
            new PilotStep.FloatTo(-2.2f, 12.5f),
            new PilotStep.FloatTo(-0.6f, 10.0f, Push: 0.6f),
            new PilotStep.FloatTo(-2.2f, 10.0f),
            new PilotStep.WaitFor("the visitors sucked in", Cleared("VisitorA", "VisitorB"), MaxFrames: 120),
            new PilotStep.FloatTo(-3.1f, 11.3f, Push: 0.6f),
            new PilotStep.FloatTo(-0.5f, 13.5f, Push: 0.6f),
            new PilotStep.FloatTo(0f, 14.0f, Push: 0.6f, Within: 0.2f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the watch robot coming within the nozzle's reach", run => run.Host.FindNode("R")!.Position.Z - run.Driven.Position.Z < 6.0f, MaxFrames: 600),
            new PilotStep.FloatTo(0f, 16.0f, Until: run => run.Host.FindNode("R") is not { ActiveInHierarchy: true }),
            new PilotStep.FloatTo(0f, 19.0f, Push: 0.6f),
            new PilotStep.FloatTo(0f, 26.3f, Push: 0.6f),
            new PilotStep.FloatTo(2.5f, 28.0f, Push: 0.6f),
            new PilotStep.WaitFor("the release of the guard on the mat", Free),
            new PilotStep.FloatTo(-2.0f, 29.5f),
            new PilotStep.FloatTo(0f, 31.5f),
        },
        _ => throw new ArgumentOutOfRangeException(nameof(number), $"no plan for level {number}"),
    };

    /// <summary>
    /// True once the level's sweeping torch (its "SightPivot") points past the middle of the screen to one side while
    /// swinging further that way: the fan then looks away from the other side for more than two seconds.
    /// </summary>
    public static Func<LevelRun, bool> TorchSwinging(bool right)
    {
        float last = float.NaN;
        float sign = right ? 1f : -1f;
        return run =>
        {
            float x = sign * run.Host.FindNode("SightPivot")!.Forward.X;
            bool swinging = !float.IsNaN(last) && x > last && x > 0f;
            last = x;
            return swinging;
        };
    }

    /// <summary>True once none of the named people is still in the level.</summary>
    private static Func<LevelRun, bool> Cleared(params string[] people) =>
        run => people.All(name => run.Host.FindNode(name) is not { ActiveInHierarchy: true });

    /// <summary>True while the watchman walks its beat towards +x and is past the given x.</summary>
    private static Func<LevelRun, bool> GuardWalkingRightPast(float x) =>
        run => run.Host.Find<SimpleWatchmen>()?.GetComponent<CharacterPatrolController>() is { followingPath: true, invertedPath: false } patrol
            && patrol.Node.Position.X > x && patrol.Node.Position.X < x + 1.5f;

    private static bool Possessing(LevelRun run) => run.Ghost.isPossessing;

    private static bool Free(LevelRun run) => !run.Ghost.isPossessing && run.Ghost.Node.ActiveSelf;

    private static BaseCharacter? Driven(LevelRun run) => run.Ghost.currentPossesedEntity?.GetComponent<BaseCharacter>();
}
