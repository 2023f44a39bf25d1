namespace Wisp.Game.Tests.Content;

/// <summary>How each shipped level is solved, as a player who knows it would play it.</summary>
internal static class SolutionPlans
{
    public static IReadOnlyList<PilotStep> For(int number) => number switch
    {
        // Float: close the opening comic, then weave right of the first row, left of the second, up the
        // middle into the exit.
        1 => new PilotStep[]
        {
            new PilotStep.WaitFor("the comic's seven seconds", run => run.Host.Find<ComicManager>() is { } c && c.currentTime > c.minTime + 0.05f, MaxFrames: 600),
            new PilotStep.CloseComic(),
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
        // Scare: gather the first room's coins, then float up to the armour in the corridor's mouth and
        // possess it: it crashes apart, the guests in the corridor take fright and run off to the exit,
        // and the ghost pops out. Float over the heap and up the emptied corridor to the exit.
        4 => new PilotStep[]
        {
            new PilotStep.FloatTo(-0.6f, 8.2f),
            new PilotStep.FloatTo(-3.3f, 8.2f),
            new PilotStep.FloatTo(3.4f, 9.6f),
            new PilotStep.FloatTo(0f, 12.4f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the armour letting the ghost go", Free, MaxFrames: 120),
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
        // Trolley: pick up the coin by the gate, dive into the trolley, roll it through the gate and up the aisle into the
        // sensor before the can pyramid; once the cans have burst, push on through them between the tills into the exit.
        11 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 5.0f),
            new PilotStep.FloatTo(-1.5f, 4.5f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the trolley", Possessing),
            new PilotStep.FloatTo(-0.5f, 9.0f, Within: 0.6f),
            // The pocket's three coins: swing right, turn in through the gap, up the pocket, round at half push and back out.
            new PilotStep.FloatTo(0.7f, 11.6f, Within: 0.5f),
            new PilotStep.FloatTo(-3.2f, 13.4f, Within: 0.5f, Push: 0.6f),
            new PilotStep.FloatTo(-2.9f, 22.4f, Within: 0.4f),
            new PilotStep.FloatTo(-3.8f, 21.0f, Within: 0.6f, Push: 0.5f),
            new PilotStep.FloatTo(-3.6f, 15.0f, Within: 0.5f),
            new PilotStep.FloatTo(-0.4f, 12.6f, Within: 0.6f, Push: 0.6f),
            new PilotStep.FloatTo(0.3f, 14.4f, Within: 0.5f, Push: 0.6f),
            new PilotStep.FloatTo(0f, 16.4f, Within: 0.4f),
            new PilotStep.WaitFor("the can pyramid bursting", CansLoose),
            new PilotStep.FloatTo(0f, 23f, Within: 0.6f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Scoop: dive into the trolley and drive it through the gap, scooping up both guards standing in it. Nose into the
        // alcove for the gift box's coins, wait in the hall until the patrolling guard walks off to the left, pass behind
        // him on the right and roll through the gate into the exit.
        12 => new PilotStep[]
        {
            new PilotStep.FloatTo(1.8f, 3.2f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the trolley", Possessing),
            new PilotStep.FloatTo(0f, 7.5f, Within: 0.5f),
            new PilotStep.FloatTo(0f, 14.0f, Within: 0.5f),
            new PilotStep.WaitFor("both guards in the basket", run => run.Host.Find<TrolleyController>() is { currentTrapedGuards: 2 }, MaxFrames: 5),
            new PilotStep.FloatTo(1.2f, 16.4f, Within: 0.4f, Push: 0.6f),
            new PilotStep.FloatTo(3.2f, 16.5f, Within: 0.35f, Push: 0.5f),
            new PilotStep.WaitFor("the gift box bursting", run => run.Host.FindNode("GiftBox") is not { ActiveInHierarchy: true }, MaxFrames: 60),
            new PilotStep.FloatTo(1.6f, 15.4f, Within: 0.5f, Push: 0.5f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the patrolling guard walking off to the left", GuardWalkingLeftPast("G3", -0.5f), MaxFrames: 600),
            new PilotStep.FloatTo(2.5f, 22.5f, Within: 0.6f),
            new PilotStep.FloatTo(2.5f, 26f, Within: 0.6f),
            new PilotStep.FloatTo(0f, 30f, Within: 0.6f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Mirror: dive into the mirror (the machine wakes), roll it out through the curtain and keep its face on the machine
        // until one of its own balls flies back into it; then roll up the shop, by the coins, into the exit.
        13 => new PilotStep[]
        {
            new PilotStep.FloatTo(-3.0f, 2.5f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the mirror", Possessing),
            new PilotStep.FloatTo(-3.0f, 6.6f, Within: 0.5f),
            new PilotStep.FloatTo(-2.6f, 22.5f, Within: 4f, Push: 0.45f, Until: MachineOff),
            new PilotStep.WaitFor("the machine switched off", MachineOff, MaxFrames: 600),
            new PilotStep.FloatTo(-1.4f, 16f, Within: 0.6f),
            new PilotStep.FloatTo(-0.8f, 22.5f, Within: 0.5f),
            new PilotStep.FloatTo(-2.5f, 28f, Within: 0.5f),
            new PilotStep.FloatTo(-2.5f, 34f),
        },
        // Fireworks: float from behind the pillar to the mirror and take it, roll it to the middle of the shop and keep its
        // face on the fireworks crate until the machine's ball glances off into it; wait for the chain to clear the door,
        // then roll through the stockroom into the exit, the mirror taking the machine's balls.
        14 => new PilotStep[]
        {
            new PilotStep.FloatTo(0.8f, 3.2f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the mirror", Possessing),
            new PilotStep.FloatTo(0.5f, 11f, Within: 0.6f),
            new PilotStep.FloatTo(4.3f, 16.8f, Within: 3.2f, Push: 0.45f, Until: Gone("FireworksCrate")),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the fireworks going off", Gone("FireworksCrate"), MaxFrames: 900),
            new PilotStep.WaitFor("the chain reaching the door", Gone("C4"), MaxFrames: 120),
            new PilotStep.WaitFor("the crates clearing the door", DoorClear, MaxFrames: 240),
            new PilotStep.FloatTo(0f, 23.5f, Within: 0.6f),
            new PilotStep.FloatTo(0f, 30f, Within: 0.6f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Zombie: float to the open side of the slab and take the zombie; once it has hopped down and
        // obeys, shamble it to each sleeper's gap in turn (each fades as it comes) and through; the
        // third fade lets the ghost out beyond the last row. Float on to the exit.
        7 => new PilotStep[]
        {
            new PilotStep.FloatTo(-2.3f, 7.0f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the zombie down from its slab and obeying", ZombieObeying, MaxFrames: 240),
            new PilotStep.FloatTo(-2.9f, 11.8f),
            new PilotStep.FloatTo(-2.9f, 14.5f),
            new PilotStep.FloatTo(2.9f, 17.5f),
            new PilotStep.FloatTo(2.9f, 20.5f),
            new PilotStep.FloatTo(0f, 23.6f),
            new PilotStep.WaitFor("the zombie letting the ghost go", Free),
            new PilotStep.FloatTo(0f, 33f),
        },
        // Sleepwalk: wait in the start room's doorway until the butler has walked past the middle, slip
        // up behind his back into the bedroom, take the sleepwalker and ride him through the ward
        // until his rune throws the ghost out; float on to the exit.
        8 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 5.4f),
            new PilotStep.WaitFor("the butler walking away past the middle", ButlerWalkingPast(0.5f), MaxFrames: 900),
            new PilotStep.FloatTo(0f, 12.6f),
            new PilotStep.FloatTo(-2.0f, 14.5f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the rune throwing the ghost out of the sleepwalker", Free, MaxFrames: 600),
            new PilotStep.FloatTo(0.5f, 27f),
            new PilotStep.FloatTo(0f, 33f),
        },
        // Lantern: take the zombie off its coffin and shamble it to the dancer's table: she hops down by
        // the basket and the cat bolts, knocking both lanterns dark; the zombie's rune throws the
        // ghost out. When both are dark, float up the hall to the exit.
        9 => new PilotStep[]
        {
            new PilotStep.FloatTo(-2.5f, 6.5f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the zombie down from its coffin and obeying", ZombieObeying, MaxFrames: 240),
            new PilotStep.FloatTo(1.4f, 9.3f),
            new PilotStep.WaitFor("the rune throwing the ghost out of the zombie", Free),
            new PilotStep.WaitFor("both lanterns dark", LanternsDark, MaxFrames: 480),
            new PilotStep.FloatTo(0f, 33f),
        },
        // Wizard: take the chest (it opens and lets the ghost go by the soul candle), eat the candle,
        // slip through the butler's lane behind his back, take the wizard at his broken circle and
        // float out through his fallen gate.
        10 => new PilotStep[]
        {
            new PilotStep.FloatTo(-3.0f, 7.5f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the chest letting the ghost go", Free, MaxFrames: 240),
            new PilotStep.FloatTo(-2.2f, 7.5f),
            new PilotStep.WaitFor("the wizard's circle gone", run => run.Host.FindNode("WardCircle") is not { ActiveInHierarchy: true }),
            new PilotStep.FloatTo(0f, 9.4f),
            new PilotStep.WaitFor("the butler walking away past the middle", ButlerWalkingPast(0.5f), MaxFrames: 900),
            new PilotStep.FloatTo(0f, 16f),
            new PilotStep.FloatTo(0f, 23.9f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the wizard's change letting the ghost go", Free, MaxFrames: 240),
            new PilotStep.FloatTo(0f, 37f),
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
        // Alarm: slip through the near bollards by the left wall; when the night-watch robot stops to charge its circle away
        // from the left wall, float up along the wall to the alarm panel and possess it; tap while the ghost picture sweeps
        // through the green. The grid goes off and the robot powers down; out of the panel, open the donation box in the
        // hall, slip through the far bollards and float to the exit.
        24 => new PilotStep[]
        {
            new PilotStep.FloatTo(-1.0f, 4.0f),
            new PilotStep.FloatTo(-3.6f, 6.2f, Within: 0.1f),
            new PilotStep.WaitFor("the robot charging away from the left wall", RobotChargingRightOf(-1.2f), MaxFrames: 1800),
            new PilotStep.FloatTo(-3.6f, 8.0f, Within: 0.15f),
            new PilotStep.FloatTo(-4.0f, 10.0f),
            new PilotStep.FloatTo(-4.0f, 15.6f),
            new PilotStep.FloatTo(-3.3f, 16.6f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the sweep in the middle of the green", AlarmSweepAt(0.45f, 0.55f), MaxFrames: 240),
            new PilotStep.Tap(),
            new PilotStep.WaitFor("the panel letting the ghost out", Free, MaxFrames: 120),
            new PilotStep.FloatTo(3.0f, 17.4f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the donation box", Possessing),
            new PilotStep.WaitFor("the box's coins", CoinsBurst, MaxFrames: 120),
            new PilotStep.FloatTo(3.6f, 19.9f, Within: 0.1f),
            new PilotStep.FloatTo(3.6f, 22.5f),
            new PilotStep.FloatTo(0f, 29f),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Cannon: weave between the live coils (the globe box on the right is a coin burst on the way), float behind the spark
        // cannon and possess it: it fires its bolt, breaks and throws the ghost over the fence behind the drone, which the bolt
        // knocks out of the air. Collect the far coins and float to the exit.
        25 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 5f),
            new PilotStep.FloatTo(3.6f, 7.5f),
            new PilotStep.FloatTo(3.8f, 10.9f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the globe box", Possessing),
            new PilotStep.WaitFor("the globe box's coins", CoinsBurst, MaxFrames: 120),
            new PilotStep.FloatTo(2.6f, 12.2f),
            new PilotStep.FloatTo(0f, 13.4f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the cannon throwing the ghost over the fence", Free, MaxFrames: 180),
            new PilotStep.WaitFor("the drone knocked out", run => run.Host.FindNode("Drone") is not { ActiveInHierarchy: true }, MaxFrames: 120),
            new PilotStep.FloatTo(-3.5f, 24f),
            new PilotStep.FloatTo(3.5f, 24f),
            new PilotStep.FloatTo(0f, 32f),
        },
        // Quiz: pass the security desk (its monitor shows the seal's scarab), float to the exhibit screen and possess it; when
        // the scroll opens, tap the scarab. The mummy lunges and smashes the sentry in the tomb's doorway into coins, and the
        // screen lets the ghost out; float up the hall, through the coins, into the tomb.
        26 => new PilotStep[]
        {
            new PilotStep.FloatTo(0.4f, 5f),
            new PilotStep.FloatTo(1.0f, 8.5f),
            new PilotStep.FloatTo(3.2f, 11.0f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the quiz scroll open", run => run.Host.FindNode("QuizScroll") is { ActiveInHierarchy: true }, MaxFrames: 180),
            new PilotStep.Tap(QuizButtonX.Scarab, QuizButtonY),
            new PilotStep.WaitFor("the screen letting the ghost out", Free, MaxFrames: 240),
            new PilotStep.WaitFor("the sentry smashed", run => run.Host.FindNode("Sentry") is not { ActiveInHierarchy: true }, MaxFrames: 120),
            new PilotStep.FloatTo(-2f, 18f),
            new PilotStep.FloatTo(2f, 24f),
            new PilotStep.FloatTo(0f, 31.5f),
            new PilotStep.FloatTo(0f, 35.5f),
        },
        // Arcade: wait below the near bot's loop until it swings to the wall side, float up the middle and wait between the
        // kiosks until the far bot swings away, then on to the flight cabinet and possess it. Fly the course, tapping
        // whenever the little plane sinks below the next gap; the hall comes back, the shutter rolls up and the ghost is out.
        // Possess the kiddie ride and drive it over the rope, through the coins, into the exit.
        27 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 7.0f),
            new PilotStep.WaitFor("the near bot swinging to the wall", BotAt("BotNear", x => x < -2.3f, z => z > 12f), MaxFrames: 600),
            new PilotStep.FloatTo(0f, 12.0f, Within: 0.2f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the far bot swinging to the wall", BotAt("BotFar", x => x > 2.3f, z => z < 15f), MaxFrames: 600),
            new PilotStep.FloatTo(0f, 20.3f),
            new PilotStep.FloatTo(3.6f, 20.3f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the flight course on screen", run => CoursePlane(run) is not null, MaxFrames: 120),
            new PilotStep.Fly("the flight course", PlaneBelowNextGap, run => CoursePlane(run)?.GetComponent<CircleCollider2D>() is { Enabled: false }),
            new PilotStep.WaitFor("the cabinet letting the ghost out", Free, MaxFrames: 180),
            new PilotStep.FloatTo(-2f, 25.7f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the kiddie ride", Possessing),
            new PilotStep.FloatTo(-1f, 31f, Within: 0.5f),
            new PilotStep.FloatTo(0f, 33.5f),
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

    /// <summary>True while the level's night-watch robot grows its danger circle right of the given x.</summary>
    public static Func<LevelRun, bool> RobotChargingRightOf(float x) =>
        run => run.Host.FindNode("N")?.GetComponent<RobotCharacter>() is { attackZoneSprite.Enabled: true } robot && robot.Position.X > x;

    /// <summary>True while the alarm game runs and its sweep is between the given seconds of its loop.</summary>
    public static Func<LevelRun, bool> AlarmSweepAt(float from, float to) =>
        run => run.Host.Find<AlarmMinigame>() is { isPlaying: true } alarm && alarm.SweepLoopTime > from && alarm.SweepLoopTime < to;

    /// <summary>Screen x of the quiz scroll's three sign buttons (level 26), 1080 × 1920 screen.</summary>
    public static class QuizButtonX
    {
        public const float Eye = 280f;
        public const float Scarab = 540f;
        public const float Ankh = 800f;
    }

    /// <summary>Screen y of the quiz scroll's sign buttons (the screen's origin is its bottom left).</summary>
    public const float QuizButtonY = 1060f;

    /// <summary>True while the named bot stands where both tests on its position hold.</summary>
    private static Func<LevelRun, bool> BotAt(string bot, Func<float, bool> x, Func<float, bool> z) =>
        run => run.Host.FindNode(bot) is { } node && x(node.Position.X) && z(node.Position.Z);

    /// <summary>The plane of the screen game's running attempt, if one runs (level 27).</summary>
    public static Node? CoursePlane(LevelRun run) =>
        run.Host.Find<MinigameController>()?.currentMinIGameContent is { ActiveSelf: true } board ? board.Find("Plane") : null;

    /// <summary>Level 27's course: the track's x of each pillar pair and the middle of its gap, as the board lays them out.</summary>
    private static readonly (float X, float GapY)[] CourseGaps = { (3f, 0.5f), (7.5f, -0.5f), (12f, 0.8f), (16.5f, -0.8f), (21f, 0.3f) };

    /// <summary>True while the course's plane falls (or floats) below the middle of the next gap.</summary>
    public static bool PlaneBelowNextGap(LevelRun run)
    {
        var plane = CoursePlane(run);
        if (plane is null) return false;
        var body = plane.GetComponent<Rigidbody2D>()!;
        float trackX = plane.Parent!.Find("Track")!.LocalPosition.X;
        float target = 0f;
        foreach (var (x, gapY) in CourseGaps)
        {
            if (trackX + x > plane.LocalPosition.X - 0.7f)
            {
                target = gapY;
                break;
            }
        }
        return body.velocity.Y <= 0f && plane.LocalPosition.Y < target - 0.3f;
    }

    /// <summary>True once a burst of pickable coins lies in the level.</summary>
    private static bool CoinsBurst(LevelRun run) => run.Host.Runtime.Scenes.FindAll<RigidBodyCoin>().Count > 0;

    /// <summary>True once none of the named people is still in the level.</summary>
    private static Func<LevelRun, bool> Cleared(params string[] people) =>
        run => people.All(name => run.Host.FindNode(name) is not { ActiveInHierarchy: true });

    /// <summary>True while the watchman walks its beat towards +x and is past the given x.</summary>
    private static Func<LevelRun, bool> GuardWalkingRightPast(float x) =>
        run => run.Host.Find<SimpleWatchmen>()?.GetComponent<CharacterPatrolController>() is { followingPath: true, invertedPath: false } patrol
            && patrol.Node.Position.X > x && patrol.Node.Position.X < x + 1.5f;

    /// <summary>True while the named patrolling guard walks back towards −x and is past the given x.</summary>
    private static Func<LevelRun, bool> GuardWalkingLeftPast(string guard, float x) =>
        run => run.Host.FindNode(guard)?.GetComponent<CharacterPatrolController>() is { followingPath: true, invertedPath: true } patrol
            && patrol.Node.Position.X < x;

    /// <summary>True while the side-to-side walker crosses and is past the given x.</summary>
    public static Func<LevelRun, bool> ButlerWalkingPast(float x) =>
        run => run.Host.Find<SideToSidePatrol>() is { followingPath: true } patrol && patrol.Node.Position.X > x;

    /// <summary>True once neither lantern's flame is lit.</summary>
    public static bool LanternsDark(LevelRun run) =>
        run.Host.FindNode("LanternA") is { } a && run.Host.FindNode("LanternB") is { } b
        && !a.Children.First(c => c.Name == "Flame").ActiveSelf && !b.Children.First(c => c.Name == "Flame").ActiveSelf
        && run.Host.FindNode("BlackCat") is not { ActiveSelf: true, Position.Z: < 22f };

    private static bool ZombieObeying(LevelRun run) =>
        run.Host.Find<ZombieCharacter>() is { isPossessed: true, isStandingUp: false };

    private static bool Possessing(LevelRun run) => run.Ghost.isPossessing;

    /// <summary>True once the named node is no longer in the level (blown up, burst, switched off).</summary>
    private static Func<LevelRun, bool> Gone(string name) => run => run.Host.FindNode(name) is not { ActiveInHierarchy: true };

    /// <summary>True once no stockroom crate is left in the doorway of level 14 and all have come down.</summary>
    private static bool DoorClear(LevelRun run)
    {
        foreach (var name in new[] { "CrateA", "CrateB", "CrateC", "CrateD", "CrateE", "CrateF" })
        {
            var crate = run.Host.FindNode(name);
            if (crate is null) continue;
            var p = crate.Position;
            if (MathF.Abs(p.X) < 1.9f && p.Z is > 25.5f and < 27.1f) return false;
            if (crate.GetComponent<Rigidbody>() is { isKinematic: false } body && body.velocity.Length() > 0.3f) return false;
        }
        return true;
    }

    /// <summary>True once the ball machine was hit by one of its own balls: its lamp is dark.</summary>
    private static bool MachineOff(LevelRun run) => run.Host.FindNode("BallMachine")?.Find("MachineLamp") is { ActiveSelf: false };

    /// <summary>True once the can pyramid's pieces are loose.</summary>
    private static bool CansLoose(LevelRun run) => run.Host.Find<CustomExploder>() is { } cans && cans.pieces.TrueForAll(p => !p.isKinematic);

    private static bool Free(LevelRun run) => !run.Ghost.isPossessing && run.Ghost.Node.ActiveSelf;

    private static BaseCharacter? Driven(LevelRun run) => run.Ghost.currentPossesedEntity?.GetComponent<BaseCharacter>();
}
