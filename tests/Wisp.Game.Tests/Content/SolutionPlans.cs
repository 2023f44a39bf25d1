using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Vision;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Explosions;
using Wisp.Game.Hazards.Mechanisms;
using Wisp.Game.Hazards.Projectiles;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Minigames;
using Wisp.Game.Npc;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Content;

/// <summary>How each shipped level is solved, as a player who knows it would play it.</summary>
internal static class SolutionPlans
{
    /// <summary>The steps of a level's solution up to and including the wait whose description contains the text.</summary>
    public static List<PilotStep> Until(int number, string wait)
    {
        var plan = For(number).ToList();
        int index = plan.FindIndex(s => s is PilotStep.WaitFor w && w.What.Contains(wait, StringComparison.Ordinal));
        Assert.True(index >= 0, $"level {number}'s solution has no wait for {wait}");
        return plan.Take(index + 1).ToList();
    }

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
            // Only the nose into the alcove, and back out turning up the hall, where there is room: deep in the alcove a
            // turn scrapes its counters, and how it comes out would hang on how the physics steps fell.
            new PilotStep.FloatTo(3.2f, 16.5f, Within: 0.35f, Push: 0.5f, Until: Gone("GiftBox")),
            new PilotStep.WaitFor("the gift box bursting", Gone("GiftBox"), MaxFrames: 60),
            new PilotStep.FloatTo(1.8f, 18.2f, Within: 0.5f, Push: 0.6f),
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
        // Gumball: float round the tables to the gumball machine and take it; its gumballs roll down the chute and trip
        // both guards, and the first slip shakes the ghost out. Float up past the fallen guards to the exit.
        15 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 5f),
            new PilotStep.FloatTo(1f, 13f),
            new PilotStep.FloatTo(1.8f, 15.7f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the machine", Possessing),
            new PilotStep.WaitFor("the release from the machine", Free, MaxFrames: 240),
            new PilotStep.WaitFor("both guards slipping", Slipped("G1", "G2"), MaxFrames: 240),
            new PilotStep.FloatTo(-1.3f, 23.5f),
            new PilotStep.FloatTo(-1.3f, 28f),
            new PilotStep.FloatTo(0f, 36f),
        },
        // Frost: dive into the extinguisher (it flies onto the latch and the sneeze guard drops), float behind the counter
        // and take the freezer's nozzle; turn its jet across the corridor mouth until the guard walks into it and freezes;
        // when the tank runs dry, float round the freezer and up past the frozen guard to the exit.
        16 => new PilotStep[]
        {
            new PilotStep.FloatTo(1f, 6f),
            new PilotStep.FloatTo(3.7f, 5.2f),
            new PilotStep.FloatTo(3.75f, 6.0f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the extinguisher", Possessing),
            new PilotStep.WaitFor("the release from the extinguisher", Free, MaxFrames: 120),
            new PilotStep.WaitFor("the sneeze guard dropping", Gone("SneezeGuard"), MaxFrames: 180),
            new PilotStep.FloatTo(-1.0f, 10.4f),
            new PilotStep.FloatTo(-2.4f, 10.6f),
            new PilotStep.FloatTo(-2.5f, 12.6f),
            new PilotStep.FloatTo(-3.2f, 13.1f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the nozzle", Possessing),
            new PilotStep.FloatTo(0.3f, 19.4f, Push: 0.6f, Until: run => Frozen(run) || !run.Ghost.isPossessing),
            new PilotStep.WaitFor("the guard frozen", Frozen, MaxFrames: 420),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the tank running dry", Free, MaxFrames: 420),
            new PilotStep.FloatTo(-2.1f, 14.8f),
            new PilotStep.FloatTo(-2.1f, 10.6f),
            new PilotStep.FloatTo(0.6f, 13.0f),
            new PilotStep.FloatTo(0.9f, 18.5f),
            new PilotStep.FloatTo(0.9f, 22f),
            new PilotStep.FloatTo(-0.9f, 24f),
            new PilotStep.FloatTo(0f, 30f),
            new PilotStep.FloatTo(0f, 36f),
        },
        // Prize: pick up the coins by the crate and behind the tester, take the mallet, tap once the sign takes taps while the puck is high on the scale: the bell rings, the
        // crate bursts and the ghost is set down under the balloon. Tap to take the balloon; it drifts over the counter
        // to the star, which pops it and drops the ghost near the exit.
        17 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 4f),
            // First the coins: one by the crate, two in the nook behind the tester.
            new PilotStep.FloatTo(-1f, 9f),
            new PilotStep.FloatTo(-4.1f, 11f),
            new PilotStep.FloatTo(-4.1f, 4.6f),
            new PilotStep.FloatTo(-1.1f, 4.8f, Within: 0.15f),
            new PilotStep.Lift(ThenWaitFrames: 0),
            new PilotStep.WaitFor("the possession of the mallet", Possessing),
            new PilotStep.WaitFor("the puck high while the sign takes taps", PuckHighAndSignReady, MaxFrames: 400),
            new PilotStep.Tap(),
            new PilotStep.WaitFor("the ghost set down under the balloon", Landed, MaxFrames: 120),
            new PilotStep.Tap(),
            new PilotStep.WaitFor("the possession of the balloon", Possessing),
            new PilotStep.WaitFor("the star popping the balloon", Free, MaxFrames: 900),
            new PilotStep.FloatTo(0f, 34f),
        },
        // Bees: take the hive (it bursts and lets the ghost go beside the swarm), take the swarm and dart over the ball pit
        // through its coins; fly into each guard from behind so he runs off, then through the garden doors, whose sensor
        // shakes the ghost out (the corner's coins on the way), and float on to the exit.
        18 => new PilotStep[]
        {
            new PilotStep.FloatTo(-1f, 6f),
            new PilotStep.FloatTo(1.8f, 5.0f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the hive", Possessing),
            new PilotStep.WaitFor("the hive bursting", Landed, MaxFrames: 150),
            new PilotStep.Tap(),
            new PilotStep.WaitFor("the possession of the swarm", Possessing),
            new PilotStep.FloatTo(-2f, 10f),
            new PilotStep.FloatTo(0f, 12f),
            new PilotStep.FloatTo(2f, 13f),
            new PilotStep.FloatTo(0f, 14.5f),
            new PilotStep.FloatTo(-3.0f, 16.5f),
            new PilotStep.FloatTo(-3.0f, 19.5f, Until: Gone("G1")),
            new PilotStep.FloatTo(0.2f, 21.2f),
            new PilotStep.FloatTo(3.2f, 21.5f, Until: Gone("G2")),
            new PilotStep.FloatTo(-0.5f, 23f),
            new PilotStep.FloatTo(-0.5f, 25.5f, Until: Gone("G3")),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the guards gone", run => Gone("G1")(run) && Gone("G2")(run) && Gone("G3")(run), MaxFrames: 600),
            // The corner's coins behind where the second guard stood.
            new PilotStep.FloatTo(4.0f, 25.5f),
            new PilotStep.FloatTo(4.0f, 28.2f),
            new PilotStep.FloatTo(0f, 30f, Until: Free),
            new PilotStep.WaitFor("the doors shaking the ghost out", Landed, MaxFrames: 120),
            new PilotStep.FloatTo(0f, 36f),
        },
        // Boats: take the bumper boat over the fence, let the current carry it and nudge it left round the fourth statue,
        // ram the lifeguard's island head-on, slide round it into the landing gap (its mat throws the ghost onto the jetty)
        // and float by the jetty's coins to the exit.
        19 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 4f),
            new PilotStep.FloatTo(0f, 5.15f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the boat", Possessing),
            new PilotStep.FloatTo(0f, 15f, Within: 0.8f),
            new PilotStep.FloatTo(-1.0f, 18.5f, Within: 0.8f),
            new PilotStep.FloatTo(-0.6f, 21.5f, Within: 0.8f),
            new PilotStep.FloatTo(0f, 24.5f, Until: LifeguardDown),
            new PilotStep.FloatTo(-1.0f, 26.5f, Within: 0.8f),
            new PilotStep.FloatTo(0f, 30f, Until: Free),
            new PilotStep.WaitFor("the landing throwing the ghost out", Landed, MaxFrames: 120),
            new PilotStep.FloatTo(-3.6f, 31.6f),
            new PilotStep.FloatTo(3.6f, 31.6f),
            new PilotStep.FloatTo(0f, 35f),
        },
        // Eagle: pick up the two coins on the right, take the birdseed trolley (two coins along the barrier) and push it onto the feeder plate, which throws the ghost
        // out and calls the eagle down to the perch. Take the eagle from beside the perch: climb over the alarm beams, dive
        // under the banner once no balloon is near, and climb into the cracked pane, which shatters onto the exit.
        20 => new PilotStep[]
        {
            new PilotStep.FloatTo(3.6f, 1.6f),
            new PilotStep.FloatTo(3.6f, 5.0f),
            new PilotStep.FloatTo(-2.8f, 1.6f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the trolley", Possessing),
            new PilotStep.FloatTo(-2.9f, 7.6f, Within: 0.5f),
            new PilotStep.FloatTo(-1.2f, 8.6f, Within: 0.5f),
            new PilotStep.FloatTo(2.0f, 7.2f, Within: 0.2f, Until: run => !run.Ghost.isPossessing),
            new PilotStep.WaitFor("the feeder plate throwing the ghost out", Landed, MaxFrames: 120),
            new PilotStep.WaitFor("the eagle on the perch", EagleOnPerch, MaxFrames: 120),
            new PilotStep.FloatTo(3.3f, 8.2f, Within: 0.15f),
            // Taken once the last balloon has drifted halfway to the beams, the eagle passes the stall before the next one
            // comes out and never catches the one ahead before the tinsel pops it.
            new PilotStep.Still(),
            new PilotStep.WaitFor("a balloon halfway to the beams", BalloonHalfwayToBeams, MaxFrames: 200),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the eagle", Possessing),
            new PilotStep.Climb(ControllableEagle.MaxHeight, Until: run => run.Driven.Position.Z > 17.2f && ClearToDive(run)),
            new PilotStep.Climb(ControllableEagle.MinHeight, Until: run => run.Driven.Position.Z > 24.6f),
            new PilotStep.Climb(ControllableEagle.MaxHeight, Until: _ => false),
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
        // Dive: float to the pond and lift over it; as the jet, spray the small lantern by the start until the niche
        // opens, then the lantern by the shrine wall until the slab sinks and the ghost comes up; float down into the
        // niche for its coins, then up through the doorway to the exit.
        31 => new PilotStep[]
        {
            new PilotStep.FloatTo(-1.2f, 7.5f),
            new PilotStep.FloatTo(-2.2f, 10f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the jet rising out of the pond", JetControlled, MaxFrames: 120),
            new PilotStep.FloatTo(-3.0f, 6.6f, Within: 0f, Until: Filled("SmallGauge")),
            new PilotStep.FloatTo(2.6f, 16.2f, Within: 0f, Until: Filled("Gauge")),
            new PilotStep.WaitFor("the ghost back out of the pond", run => Free(run) && run.Ghost.Position.Y > 0.25f, MaxFrames: 120),
            new PilotStep.FloatTo(-2.0f, 4.5f),
            new PilotStep.FloatTo(-4.15f, 4.5f),
            new PilotStep.FloatTo(-1.6f, 4.5f),
            new PilotStep.FloatTo(-0.4f, 13f),
            new PilotStep.FloatTo(0f, 16f, Within: 0.15f),
            new PilotStep.FloatTo(0f, 22f),
            new PilotStep.FloatTo(0f, 28f),
        },
        // Leap: collect the bank coins on the right and the left, float over the little koi in its pen and take it; one tap dashes it
        // through the pen's coins into the reeds, which throw the ghost out. Float over the big koi and take it; four taps
        // dash it up the channel through its coins onto the weir's lip, and it leaps over into the exit. (A tap is a
        // finger put down and lifted at once.)
        32 => new PilotStep[]
        {
            new PilotStep.FloatTo(3.4f, 4.5f),
            new PilotStep.FloatTo(-3.9f, 2.0f),
            new PilotStep.FloatTo(-2.5f, 3.6f),
            new PilotStep.FloatTo(-2.5f, 4.4f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the little koi", Possessing),
            new PilotStep.FloatTo(0f, 0f, Within: 99f),
            new PilotStep.Lift(ThenWaitFrames: 10),
            new PilotStep.WaitFor("the reeds throwing the ghost out", Free, MaxFrames: 120),
            new PilotStep.FloatTo(-3.9f, 9.4f),
            new PilotStep.FloatTo(1.5f, 8.4f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the koi", Possessing),
            new PilotStep.FloatTo(0f, 0f, Within: 99f),
            new PilotStep.Lift(ThenWaitFrames: 70),
            new PilotStep.FloatTo(0f, 0f, Within: 99f),
            new PilotStep.Lift(ThenWaitFrames: 70),
            new PilotStep.FloatTo(0f, 0f, Within: 99f),
            new PilotStep.Lift(ThenWaitFrames: 70),
            new PilotStep.FloatTo(0f, 0f, Within: 99f),
            new PilotStep.Lift(ThenWaitFrames: 70),
        },
        // Updraft: snatch the two coins at the edge of the gale (it blows the ghost back each time), float up the left
        // side to the bellows and take them; pump with downward drags until
        // the brazier roars blue and the horn turns to the terrace (the bellows let the ghost go); float round the horn into
        // the strip before the cliff, where the turned wind carries the ghost over; take the terrace nook's coins and float
        // into the exit.
        33 => new PilotStep[]
        {
            new PilotStep.FloatTo(0.3f, 13f, Until: _ => WindTunnel.isMoving),
            new PilotStep.WaitFor("the gale blowing the ghost back", _ => !WindTunnel.isMoving),
            new PilotStep.FloatTo(1.5f, 12.6f, Until: _ => WindTunnel.isMoving),
            new PilotStep.WaitFor("the gale blowing the ghost back", _ => !WindTunnel.isMoving),
            new PilotStep.FloatTo(-3.0f, 5.5f),
            new PilotStep.FloatTo(-3.2f, 9.1f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the bellows", Possessing),
            new PilotStep.Pump(run => run.Host.Find<BlowerController>() is { currentNormalizedPower: >= 1f }),
            new PilotStep.WaitFor("the bellows letting the ghost go", Free, MaxFrames: 120),
            new PilotStep.FloatTo(-2.5f, 14.5f),
            new PilotStep.FloatTo(-1.2f, 18.3f),
            new PilotStep.FloatTo(1.0f, 18.3f, Until: run => run.Ghost.Position.Z > 20f),
            new PilotStep.WaitFor("the wind setting the ghost down on the terrace", run => !WindTunnel.isMoving, MaxFrames: 120),
            new PilotStep.FloatTo(3.7f, 26.2f),
            new PilotStep.FloatTo(3.7f, 28.8f),
            new PilotStep.FloatTo(0f, 31f),
        },
        // Current: collect the bank's coins, float back into the spirit well, which drops the ghost into the moored boat.
        // Hold it against the rail until it stops, then let the current take it between the rocks through their coins, then
        // right up the line of coins over the buoy (the drain pulls the log jam under), down the cleared right channel
        // through its coins, and drift to the middle of the dock.
        35 => new PilotStep[]
        {
            new PilotStep.FloatTo(-1.2f, 7.1f),
            new PilotStep.FloatTo(-4.0f, 7.1f),
            new PilotStep.FloatTo(-3.0f, 1.0f, Within: 0.1f, Until: run => !run.Ghost.Node.ActiveSelf),
            new PilotStep.WaitFor("the well dropping the ghost into the boat", Sailing, MaxFrames: 120),
            // Pushed against the bank's rail the current cannot move it: it sets off from the same place however the frames fell.
            new PilotStep.FloatTo(-3f, 7f, Within: 0f, Until: run => run.Driven.Position.X < 0.25f),
            Pause("the boat pinned against the rail", 40),
            new PilotStep.Still(),
            Sail(0.4f, 13.7f),
            Sail(3.4f, 21f),
            Sail(2.65f, 32f),
            Sail(0.2f, 41f),
        },
        // Wolf: take the bank's coins and the wolf; leap to the first stone, up-left to the second, then the safe way round
        // the cracked stone with its coins to the stone before the weir. When a paddle of the wheel comes round low in front,
        // leap onto it and ride it under the axle; leap off to the pillar on the far side, then on to the pad in the exit.
        36 => (PilotStep[])
        [
            new PilotStep.FloatTo(-2.5f, 5.5f),
            new PilotStep.FloatTo(2.5f, 5.5f),
            new PilotStep.FloatTo(0f, 6.3f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the wolf", run => run.Host.Find<ControllableWolf>() is { isBeingControlled: true }),
            .. Leap("StoneA", 0f, 10.8f),
            .. Leap("StoneB", -2.2f, 13.4f),
            .. Leap("StoneB2", -3.5f, 16.6f),
            .. Leap("StoneD2", -2.5f, 19.8f),
            .. Leap("StoneD", 0f, 19.6f),
            new PilotStep.WaitFor("a paddle coming round low in front of the wheel", PaddleLowInFront, MaxFrames: 300),
            .. Leap("Paddle", 0f, 22f),
            new PilotStep.WaitFor("the paddle carrying the wolf under the axle", run => run.Driven.Position.Z > 23.6f, MaxFrames: 300),
            .. Leap("Pillar", 0f, 27.5f),
            .. Leap("StoneF", 1.8f, 30.5f),
            .. Leap("Pad", 0.3f, 33.5f),
        ],
        // Peas: take the path's coins, come up to the seed from the south-west pushing away from the snapper (it looks
        // away) and lift to take the seed. Roll it through the ward over the eastern coins into the glowing bed, and leave the
        // stick at rest while the pea plant grows, then turn it to the middle pilgrim, the left one and the right one in
        // turn. Released behind the plant, wait for the last peas to land, then float up the pier to the exit.
        37 => new PilotStep[]
        {
            new PilotStep.FloatTo(-1.5f, 5f),
            new PilotStep.FloatTo(0.8f, 4f),
            new PilotStep.FloatTo(2.5f, 5.55f, Within: 0.15f),
            new PilotStep.WaitFor("the snapper looking away", run => run.Host.FindNode("Snapper")!.Forward.Z > 0.5f, MaxFrames: 60),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the seed", run => run.Host.FindNode("Seed")?.GetComponent<ControllableEntity>() is { isBeingControlled: true }),
            new PilotStep.FloatTo(3.4f, 12f),
            new PilotStep.FloatTo(3.4f, 13.6f),
            new PilotStep.FloatTo(2.0f, 15.2f),
            new PilotStep.FloatTo(-3f, 15f, Within: 0f, Until: run => run.Host.Find<ParticleTrigger>() is { alreadyActivated: true }),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the pea plant growing", run => run.Host.Find<ControllablePeaPlant>() is { isBeingControlled: true }, MaxFrames: 120),
            new PilotStep.FloatTo(0f, 22.2f, Within: 0f, Until: Gone("PilgrimB")),
            new PilotStep.FloatTo(-1f, 22f, Within: 0f, Until: Gone("PilgrimA")),
            new PilotStep.FloatTo(1f, 22f, Within: 0f, Until: Gone("PilgrimC")),
            new PilotStep.WaitFor("the plant letting the ghost go", Free, MaxFrames: 60),
            Pause("the last peas flying past", 90),
            new PilotStep.FloatTo(-1.2f, 13.5f),
            new PilotStep.FloatTo(-1.0f, 19.5f),
            new PilotStep.FloatTo(-1.2f, 24.2f),
            new PilotStep.FloatTo(-1.2f, 27.2f),
            new PilotStep.FloatTo(0f, 32f),
        },
        // Roll: float up behind the spirit stone and take it; drag it up through the ward and the causeway's coins, bowling
        // the pilgrims into the reeds, and on, slower, into the first totem: the totems fall one onto the next, the last
        // onto the plate, the gate sinks and the ghost comes out beside them. Float to the yard's right corner coin and
        // through the gate to the exit.
        38 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 5.0f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the stone", Possessing),
            new PilotStep.Roll(0f, 8.5f, Speed: 1.5f),
            new PilotStep.Roll(0f, 15.5f, Speed: 1.2f),
            new PilotStep.Roll(0f, 20.5f, Speed: 2f),
            new PilotStep.Roll(0f, 23f, Within: 0f, Speed: 1.5f, Until: _ => TotemFalling(_, "T1")),
            // The finger off at once and a long rest after the release: a replay whose totems fall a little sooner or
            // later still finds the ghost out, at rest where it came out, before it floats on.
            new PilotStep.Lift(ThenWaitFrames: 0),
            new PilotStep.WaitFor("the totems falling onto the plate and the ghost coming out", Free, MaxFrames: 300),
            new PilotStep.Lift(ThenWaitFrames: 240),
            new PilotStep.FloatTo(3.6f, 32.2f),
            new PilotStep.FloatTo(0f, 33f, Within: 0.2f),
            new PilotStep.FloatTo(0f, 37.5f),
        },
        // Crows: take the start court's coins and float into the spirit well: it drops the ghost into the scarecrow. Hold a
        // touch a little ahead of the left crow as the vane turns it, until a puff stuns it, then the right one; the
        // scarecrow lets the ghost out behind its plinth. Collect the blind field's coins, those behind the vane, and exit.
        39 => new PilotStep[]
        {
            new PilotStep.FloatTo(2.8f, 4.2f),
            new PilotStep.FloatTo(-1.8f, 5.0f),
            new PilotStep.FloatTo(-3.4f, 6.5f, Within: 0.1f, Until: Possessing),
            new PilotStep.WaitFor("the well dropping the ghost into the scarecrow", Possessing, MaxFrames: 120),
            new PilotStep.WaitFor("the camera coming up to the scarecrow, the crows in view", CrowsInView, MaxFrames: 120),
            new PilotStep.HoldAt("the left crow stunned", CrowLead("CrowLeft"), CrowStunned("CrowLeft")),
            new PilotStep.HoldAt("the right crow stunned", CrowLead("CrowRight"), CrowStunned("CrowRight")),
            new PilotStep.WaitFor("the scarecrow letting the ghost out", Free, MaxFrames: 120),
            new PilotStep.FloatTo(-2.6f, 11.0f),
            new PilotStep.FloatTo(-2.6f, 15.5f),
            new PilotStep.FloatTo(3.2f, 17.6f),
            new PilotStep.FloatTo(2.6f, 23.5f),
            new PilotStep.FloatTo(1.4f, 26.5f),
            new PilotStep.FloatTo(-1.4f, 26.5f),
            new PilotStep.FloatTo(0f, 33.5f),
        },
        // Drums: take the path's and the pool's coins, dive into the shrine pool and spray up to the right: the first drops
        // on the ward fire put it out and the ghost comes up. Float onto the terrace's coins and the step before the drums
        // and take them; beat each drum as it lights, about a second in. The flask leaps to the sanctum wall and opens the
        // portal; float into it, out of its twin in the sanctum, round the alcove's coins to the exit.
        40 => DrumsPlan(),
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
        // Snap: take the path coins and the bait coin in the snapper's wedge without lifting, press against its stalk from
        // behind while pushing toward the fisherman until its head faces him, and lift: the bite startles him into the
        // pond. Float round the snapper through the gate, by the pond's coin, left along the hedge, through the back gap to the exit.
        34 => new PilotStep[]
        {
            new PilotStep.FloatTo(0.6f, 6f),
            new PilotStep.FloatTo(-3.6f, 10.5f),
            new PilotStep.FloatTo(1.2f, 13.6f),
            new PilotStep.FloatTo(0.4f, 14.0f, Within: 0.15f),
            new PilotStep.FloatTo(2.5f, 16f, Within: 0f, Until: SnapperFacing("Fisherman")),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the fisherman leaping into the pond", run => run.Host.FindNode("Fisherman") is { Position.Z: > 18.4f }, MaxFrames: 120),
            new PilotStep.FloatTo(1.1f, 13.9f),
            new PilotStep.FloatTo(2.5f, 14.9f),
            new PilotStep.FloatTo(2.5f, 17.4f, Within: 0.2f),
            new PilotStep.FloatTo(4.0f, 20.0f),
            new PilotStep.FloatTo(0f, 18.6f),
            new PilotStep.FloatTo(-2.5f, 19.6f, Within: 0.2f),
            new PilotStep.FloatTo(-2.5f, 22.8f),
            new PilotStep.FloatTo(-2.2f, 25.4f),
            new PilotStep.FloatTo(-2f, 29f),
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
        // Crossfire: float to the knight's armour in its alcove and possess it; walk him over the rope (the cannons wake and
        // their balls clang off him), by the coins and into the armour stand's alcove for its three, then round the front
        // cannon into the gateway behind it and stand still: the rear cannon's ball hits the front cannon, which lifts the
        // portcullis. Walk through onto the staff mat, which lets the ghost out, and float to the exit.
        28 => new PilotStep[]
        {
            new PilotStep.FloatTo(-2.9f, 4.0f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the knight", Possessing),
            new PilotStep.FloatTo(-2.1f, 4.2f),
            new PilotStep.FloatTo(-2.5f, 9.0f),
            new PilotStep.FloatTo(-2.5f, 13.0f),
            new PilotStep.FloatTo(2.5f, 17.0f),
            new PilotStep.FloatTo(2.1f, 20.0f),
            new PilotStep.FloatTo(3.8f, 20.0f),
            new PilotStep.FloatTo(3.8f, 19.5f, Within: 0.15f),
            new PilotStep.FloatTo(3.8f, 20.5f, Within: 0.15f),
            new PilotStep.FloatTo(2.0f, 20.3f),
            new PilotStep.FloatTo(1.5f, 24.8f),
            new PilotStep.FloatTo(0f, 25.0f, Within: 0.15f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the portcullis rising", run => run.Host.FindNode("Portcullis") is { LocalPosition.Y: > 3f }, MaxFrames: 600),
            new PilotStep.FloatTo(0f, 28.5f),
            new PilotStep.WaitFor("the release of the knight on the mat", Free),
            new PilotStep.FloatTo(0f, 31.5f),
        },
        // Plasma: float in zigzag, turning aside each time a fresh red ring starts to grow on the way ahead, to the guard
        // dozing on the left bench, coming at him from the side, and possess him. Once he is up, walk him (lightly) to the
        // visitors and push fully at each: a coin each. Walk up the middle and push fully at the curator in the arch: he
        // is sucked into the nozzle. Walk into the arch onto the staff mat, which lets the ghost out, and float to the exit.
        29 => Plasma(),
        // Vault: float in, turning aside from the ring of the curator's first lob, to the gong on the left rim and possess it.
        // Swipe A up, B down, C up twice, then D left and up: the row is clear, the seal's burst blinds the curator, the
        // vault door rises and the gong lets the ghost out. Float up the left rim, behind the pit and through the door.
        30 => Vault(),
        // Thaw: watch the arrival until the ghost steps out of the machine, float up behind the thawed mammoth and take it,
        // walk it through the middle of the ice wall, round into the gold-flecked block for its coins, by the coin on the
        // left and into the exit.
        41 => new PilotStep[]
        {
            new PilotStep.WaitFor("the ghost stepping out of the time machine", run => run.Ghost.Node.ActiveSelf && run.Host.Runtime.Time.FrameCount > 230, MaxFrames: 300),
            new PilotStep.FloatTo(0f, 6.1f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the mammoth", Possessing),
            new PilotStep.FloatTo(0f, 19.5f, Within: 0.6f),
            new PilotStep.FloatTo(3.6f, 22.5f, Within: 0.6f, Until: Gone("BonusBlock")),
            new PilotStep.FloatTo(-2.5f, 24.5f, Within: 0.6f),
            new PilotStep.FloatTo(0f, 26.5f, Within: 0.5f),
            new PilotStep.FloatTo(0f, 31f),
        },
        // Push: take the mammoth, walk it round below rune block A and stop a tusk's length short of it; stamp twice (a step
        // up between) to slide A onto the rune plate, which sinks the slab; walk through the door into the exit.
        42 => new PilotStep[]
        {
            new PilotStep.FloatTo(-2.5f, 4.3f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the mammoth", Possessing),
            new PilotStep.FloatTo(2.7f, 8.6f, Within: 0.5f),
            new PilotStep.FloatTo(2.7f, 10.8f, Within: 0.3f),
            new PilotStep.Still(),
            new PilotStep.Lift(ThenWaitFrames: 50),
            new PilotStep.FloatTo(2.7f, 12.6f, Within: 0.3f),
            new PilotStep.Still(),
            new PilotStep.Lift(ThenWaitFrames: 50),
            new PilotStep.WaitFor("the slab sinking", Gone("Slab"), MaxFrames: 60),
            new PilotStep.FloatTo(0.9f, 19.6f, Within: 0.5f),
            new PilotStep.FloatTo(0f, 26.5f, Within: 0.5f),
            new PilotStep.FloatTo(0f, 31f),
        },
        // Turrets: take the mammoth, smash through the middle of the ice wall and walk onto the warm spring, which throws
        // the ghost out into the ridge's notch and wakes the turrets; float into the first bubble, and dash on to the
        // next one right after each shot, then into the exit.
        43 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 3.2f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the mammoth", Possessing),
            new PilotStep.FloatTo(0f, 20f, Within: 0.3f, Until: Free),
            new PilotStep.WaitFor("the spring throwing the ghost out", Free),
            new PilotStep.FloatTo(0f, 24f, Within: 0.3f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("turret B's first shot", Shots("TurretB", 1), MaxFrames: 300),
            new PilotStep.FloatTo(0f, 28.5f, Within: 0.3f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("turret B's second shot", Shots("TurretB", 2), MaxFrames: 300),
            new PilotStep.FloatTo(0f, 32.5f, Within: 0.3f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("turret A's third shot", Shots("TurretA", 3), MaxFrames: 300),
            new PilotStep.FloatTo(0f, 36f),
        },
        // Charge: take the two coins beside the pen, float in behind the rhino and wait for the first scout to set off from
        // the left bank; take the rhino then (the pen gate drops): it charges up the field by itself while the stick steers
        // it into the first scout as it crosses, then over the lane coins past the other two at the banks; it dives into
        // the snowdrift, the ghost tumbles out on the bank and floats into the exit.
        44 => new PilotStep[]
        {
            new PilotStep.FloatTo(-3.2f, 6.5f),
            new PilotStep.FloatTo(3.2f, 6.5f),
            new PilotStep.FloatTo(1.6f, 2.6f),
            new PilotStep.FloatTo(0f, 3.0f, Within: 0.15f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the first scout setting off from the left bank", ScoutSettingOff("Scout1"), MaxFrames: 600),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the rhino", Possessing),
            new PilotStep.Ram("Scout1", 13f),
            new PilotStep.FloatTo(2f, 17f, Until: DrivenPast(15.5f)),
            new PilotStep.FloatTo(-2f, 23f, Until: DrivenPast(21.3f)),
            new PilotStep.FloatTo(2f, 29f, Until: DrivenPast(27f)),
            new PilotStep.FloatTo(0f, 33f, Within: 0.3f, Until: Free),
            new PilotStep.WaitFor("the snowdrift throwing the ghost out", Free),
            new PilotStep.FloatTo(0f, 36f),
        },
        // Rails: take the two coins either side of the cart before the gate, float round behind the cart and board it (a
        // fade, the gate opens, the view drops behind the cart); flick right before the middle timber, flick left twice just
        // past the left timber (over the coins beside the broken rails), and right once before the last timber; roll into
        // the exit.
        45 =>
        [
            .. BoardTheCartPastTheStartCoins(),
            new PilotStep.WaitFor("the cart nearing the middle timber", DrivenPast(10.5f), MaxFrames: 600),
            new PilotStep.Flick(240f),
            new PilotStep.WaitFor("the cart clearing the left timber", DrivenPast(22.4f), MaxFrames: 600),
            new PilotStep.Flick(-240f),
            new PilotStep.WaitFor("the hop ending", CartReady, MaxFrames: 60),
            new PilotStep.Flick(-240f),
            new PilotStep.WaitFor("the cart nearing the last timber", DrivenPast(30.5f), MaxFrames: 600),
            new PilotStep.Flick(240f),
            new PilotStep.WaitFor("the cart rolling into the exit", run => run.Won, MaxFrames: 600),
        ],
        // Flowers: take the golem from behind; as each hunter and then the chief comes near, hold a finger on him until
        // the lasers burn him (into flowers, the chief into the coin tree the golem then walks through); at the gate, hold
        // on each detector bot until its sparks break it; the gate opens and the golem walks into the exit.
        46 => new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 3.2f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the golem", Possessing),
            new PilotStep.WaitFor("the first hunter coming near", Near("H1", 6f), MaxFrames: 600),
            new PilotStep.Hold("H1", Spent("H1")),
            new PilotStep.WaitFor("the second hunter coming near", Near("H2", 6f), MaxFrames: 600),
            new PilotStep.Hold("H2", Spent("H2")),
            new PilotStep.WaitFor("the chief coming near", Near("Chief", 5f), MaxFrames: 600),
            new PilotStep.Hold("Chief", Spent("Chief")),
            new PilotStep.WaitFor("the golem nearing the bots", DrivenPast(24f), MaxFrames: 900),
            new PilotStep.Hold("Bot1", Spent("Bot1"), Height: 0.5f),
            new PilotStep.Hold("Bot2", Spent("Bot2"), Height: 0.5f),
            new PilotStep.Hold("Bot3", Spent("Bot3"), Height: 0.5f),
            new PilotStep.WaitFor("the golem walking into the exit", run => run.Won, MaxFrames: 900),
        },
        // Orrery: take the two coins on the way into the railing's niche; turn the orrery with a sideways drag until a
        // planet faces the niche and lift to dive into it (it lights and pops the ghost back out), four times round; once
        // they converge, float in to the time capsule and take it; fly the time tunnel between the cogs (tapping while
        // below the next gap); from the arrival pad in the future, float into the exit.
        47 => new PilotStep[]
        {
            new PilotStep.FloatTo(-1.5f, 4f),
            new PilotStep.FloatTo(1.5f, 5.5f),
            new PilotStep.FloatTo(0f, 7.4f),
            new PilotStep.FloatTo(0f, 8.05f, Within: 0.2f),
            new PilotStep.Still(),
            new PilotStep.Turn(PlanetAtNiche),
            new PilotStep.Lift(ThenWaitFrames: 60),
            new PilotStep.Turn(PlanetAtNiche),
            new PilotStep.Lift(ThenWaitFrames: 60),
            new PilotStep.Turn(PlanetAtNiche),
            new PilotStep.Lift(ThenWaitFrames: 60),
            new PilotStep.Turn(PlanetAtNiche),
            new PilotStep.Lift(ThenWaitFrames: 60),
            new PilotStep.WaitFor("the planets converging", run => run.Host.FindNode("Capsule") is { ActiveInHierarchy: true }, MaxFrames: 300),
            new PilotStep.FloatTo(0f, 10f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the time tunnel on screen", run => Flier(run, "Capsule") is not null, MaxFrames: 180),
            new PilotStep.Fly("the time tunnel", CapsuleBelowNextGap, run => Flier(run, "Capsule")?.GetComponent<CircleCollider2D>() is { Enabled: false }),
            new PilotStep.WaitFor("the landing on the arrival pad", Landed, MaxFrames: 240),
            new PilotStep.FloatTo(0f, 28f),
        },
        // Plasma: pick up the coins either side of the cart, board it; each guard lobs at the point the cart is heading for,
        // so flick to another rail while its ring grows: right before the first ring, back to the middle once past the fallen timber, right again for the
        // broken rails and back to the middle into the exit.
        48 =>
        [
            .. BoardTheCartPastTheStartCoins(),
            new PilotStep.WaitFor("the cart nearing the first ring", DrivenPast(15f), MaxFrames: 600),
            new PilotStep.Flick(240f),
            new PilotStep.WaitFor("the cart clearing the fallen timber", DrivenPast(27.6f), MaxFrames: 600),
            new PilotStep.Flick(-240f),
            new PilotStep.WaitFor("the cart nearing the broken rails", DrivenPast(32.5f), MaxFrames: 600),
            new PilotStep.Flick(240f),
            new PilotStep.WaitFor("the cart past the broken rails", DrivenPast(38.2f), MaxFrames: 600),
            new PilotStep.Flick(-240f),
            new PilotStep.WaitFor("the cart rolling into the exit", run => run.Won, MaxFrames: 600),
        ],
        // Cake: step into the hall, which wakes the balcony guard, and duck behind the first pillar; after each black hole
        // hop on along the left wall, behind the third pillar and into the friendly robot's alcove, and possess it: it
        // throws its cake at the henchman in the arch, who runs off, and sets the ghost down behind the last pillar. Let
        // the next black hole burst there, then dash through the arch into the exit.
        49 => new PilotStep[]
        {
            new PilotStep.FloatTo(-3.3f, 9.7f, Within: 0.2f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the balcony guard's first shot", GuardFired("BalconyGuard"), MaxFrames: 300),
            new PilotStep.FloatTo(-3.85f, 11.2f, Within: 0.3f),
            new PilotStep.FloatTo(-3.6f, 17.4f, Within: 0.2f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the balcony guard's next shot", GuardFired("BalconyGuard"), MaxFrames: 300),
            new PilotStep.FloatTo(-3.85f, 19.2f, Within: 0.3f),
            new PilotStep.FloatTo(-3.7f, 22.5f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the friendly robot setting the ghost down", Free, MaxFrames: 180),
            new PilotStep.WaitFor("the henchman gone", Gone("Henchman"), MaxFrames: 300),
            new PilotStep.FloatTo(-3.4f, 24.2f, Within: 0.3f),
            new PilotStep.Still(),
            new PilotStep.WaitFor("the balcony guard's next shot", GuardFired("BalconyGuard"), MaxFrames: 300),
            new PilotStep.FloatTo(-0.2f, 30.5f, Within: 0.4f),
            new PilotStep.FloatTo(0f, 36f),
        },
        // Boss: float straight to the first friendly robot and dive in before the boss's first ray; each robot throws its
        // cake at the boss and sets the ghost down behind the next pillar, a short hop from the next robot, so the ghost is
        // inside a robot whenever the stunned boss fires again. The fourth hit brings the boss down; when the door behind
        // the dais opens, float round the dais into the exit.
        50 =>
        [
            .. DiveIntoFriendlyRobot("first", -4.1f, 10f),
            .. DiveIntoFriendlyRobot("second", 4.1f, 16f),
            .. DiveIntoFriendlyRobot("third", -4.1f, 22f),
            .. DiveIntoFriendlyRobot("fourth", 4.1f, 28f),
            new PilotStep.WaitFor("the door behind the dais opening", Gone("ExitDoor"), MaxFrames: 240),
            new PilotStep.FloatTo(4.4f, 39.9f, Within: 0.4f),
            new PilotStep.FloatTo(0f, 40f, Within: 0.4f),
            new PilotStep.FloatTo(0f, 43f),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(number), $"no plan for level {number}"),
    };

    private static PilotStep[] Plasma()
    {
        var rings = new RingWatch();
        return new PilotStep[]
        {
            new PilotStep.FloatTo(0f, 8.2f),
            new PilotStep.FloatTo(1.8f, 9.5f, Until: rings.Fresh),
            new PilotStep.FloatTo(-2.2f, 12.2f, Until: rings.Fresh),
            new PilotStep.FloatTo(-1.3f, 16.0f),
            new PilotStep.FloatTo(-2.6f, 16.0f, Within: 0.15f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the dozing guard standing up after the possession", run => Possessing(run) && Driven(run) is { isStandingUp: false }),
            new PilotStep.FloatTo(0.6f, 20.0f, Push: 0.6f),
            new PilotStep.FloatTo(2.0f, 20.0f),
            new PilotStep.FloatTo(0.6f, 23.0f, Push: 0.6f),
            new PilotStep.FloatTo(2.0f, 23.0f),
            new PilotStep.WaitFor("the visitors sucked in", Cleared("VisitorA", "VisitorB"), MaxFrames: 120),
            new PilotStep.FloatTo(0f, 26.5f, Push: 0.6f, Within: 0.2f),
            new PilotStep.FloatTo(0f, 29.0f, Until: Gone("Curator")),
            new PilotStep.WaitFor("the curator sucked in", Gone("Curator"), MaxFrames: 120),
            new PilotStep.FloatTo(0f, 34.5f, Push: 0.6f),
            new PilotStep.WaitFor("the release of the guard on the mat", Free),
            new PilotStep.FloatTo(0f, 37f),
        };
    }

    private static PilotStep[] Vault()
    {
        var rings = new RingWatch();
        return new PilotStep[]
        {
            new PilotStep.FloatTo(-2.5f, 7.5f, Until: rings.Fresh),
            new PilotStep.FloatTo(-4.9f, 9.0f),
            new PilotStep.FloatTo(-4.9f, 12.95f, Within: 0.15f),
            new PilotStep.Lift(ThenWaitFrames: 75),
            new PilotStep.WaitFor("the statue puzzle starting", run => run.Host.Find<TerracotaMinigame>() is { isPlaying: true }, MaxFrames: 60),
            new PilotStep.Swipe("A", 0f, SwipeLength),
            new PilotStep.Swipe("B", 0f, -SwipeLength),
            new PilotStep.Swipe("C", 0f, SwipeLength),
            new PilotStep.Swipe("C", 0f, SwipeLength),
            new PilotStep.Swipe("D", -SwipeLength, 0f),
            new PilotStep.Swipe("D", 0f, SwipeLength),
            new PilotStep.WaitFor("the gong letting the ghost out", Free, MaxFrames: 240),
            new PilotStep.FloatTo(-4.9f, 21.0f),
            new PilotStep.FloatTo(-4.8f, 26.3f),
            new PilotStep.FloatTo(0f, 30.0f),
            new PilotStep.FloatTo(0f, 34.5f),
        };
    }

    /// <summary>How far a swipe of the statue puzzle drags (screen points, past its 50-point threshold).</summary>
    public const float SwipeLength = 120f;

    /// <summary>
    /// Watches a level's plasma lobs: <see cref="Fresh"/> holds once for each landing ring, while it has just started to
    /// grow, so a step can end the moment a new ring appears.
    /// </summary>
    internal sealed class RingWatch
    {
        private readonly HashSet<Node> _seen = new();

        public bool Fresh(LevelRun run)
        {
            foreach (var ring in Rings(run))
                if (ring.LocalScale.X < 0.5f && _seen.Add(ring)) return true;
            return false;
        }
    }

    /// <summary>The plasma landing rings in the level now.</summary>
    public static List<Node> Rings(LevelRun run)
    {
        var rings = new List<Node>();
        foreach (var root in run.Host.Runtime.Scenes.ActiveScene!.Roots)
            if (root.ActiveSelf && root.Name.StartsWith("PlasmaMarker", StringComparison.Ordinal)) rings.Add(root);
        return rings;
    }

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

    /// <summary>The mine's start (levels 45 and 48): the coins either side of the cart before the gate, then round behind the cart to board it.</summary>
    private static PilotStep[] BoardTheCartPastTheStartCoins() =>
    [
        new PilotStep.FloatTo(-3.4f, 6.9f),
        new PilotStep.FloatTo(3.4f, 6.9f),
        new PilotStep.FloatTo(1.6f, 3.2f),
        new PilotStep.FloatTo(0f, 3.6f, Within: 0.15f),
        new PilotStep.Lift(),
        new PilotStep.WaitFor("the boarding of the cart", Possessing),
    ];

    /// <summary>Floats up beside a friendly robot and dives in; it throws its cake and sets the ghost down (four steps).</summary>
    private static PilotStep[] DiveIntoFriendlyRobot(string which, float x, float z) =>
    [
        new PilotStep.FloatTo(x, z, Within: 0.15f),
        new PilotStep.Lift(ThenWaitFrames: 5),
        new PilotStep.WaitFor($"the possession of the {which} robot", Possessing, MaxFrames: 30),
        new PilotStep.WaitFor($"the {which} robot setting the ghost down", Landed, MaxFrames: 120),
    ];

    /// <summary>
    /// True on the frame the named guard's launcher stops charging, which is the frame it fires: a shot has just left,
    /// so a dash now has the whole next charge to itself.
    /// </summary>
    public static Func<LevelRun, bool> GuardFired(string guard)
    {
        bool charging = false;
        return run =>
        {
            var glow = run.Host.FindNode(guard)?.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            bool now = glow is { IsPlaying: true };
            bool fired = charging && !now;
            charging = now;
            return fired;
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
    public static Node? CoursePlane(LevelRun run) => Flier(run, "Plane");

    /// <summary>The named flier of the screen game's running attempt, if one runs.</summary>
    public static Node? Flier(LevelRun run, string name) =>
        run.Host.Find<MinigameController>()?.currentMinIGameContent is { ActiveSelf: true } board ? board.Find(name) : null;

    /// <summary>Level 27's course: the track's x of each pillar pair and the middle of its gap, as the board lays them out.</summary>
    private static readonly (float X, float GapY)[] CourseGaps = { (3f, 0.5f), (7.5f, -0.5f), (12f, 0.8f), (16.5f, -0.8f), (21f, 0.3f) };

    /// <summary>Level 47's time tunnel: the track's x of each cog pair (and of the high coin line) and the middle of its gap.</summary>
    private static readonly (float X, float GapY)[] TunnelGaps = { (3f, 0.5f), (7.5f, -0.85f), (10.6f, 1.65f), (13f, 1.45f), (17.5f, -0.85f), (22f, 0.2f) };

    /// <summary>True while the course's plane falls (or floats) below the middle of the next gap.</summary>
    public static bool PlaneBelowNextGap(LevelRun run) => FlierBelowNextGap(run, "Plane", CourseGaps, 0.7f);

    /// <summary>True while the tunnel's capsule falls (or floats) below the middle of the next gap.</summary>
    /// <remarks>The tunnel's biggest cog reaches 1.7 from its centre: the capsule aims at a gap until it is past that and its own size.</remarks>
    public static bool CapsuleBelowNextGap(LevelRun run) => FlierBelowNextGap(run, "Capsule", TunnelGaps, 2f);

    /// <summary>True while the flier falls below the middle of the gap it has not yet got <paramref name="clear"/> past.</summary>
    private static bool FlierBelowNextGap(LevelRun run, string name, (float X, float GapY)[] gaps, float clear)
    {
        var flier = Flier(run, name);
        if (flier is null) return false;
        var body = flier.GetComponent<Rigidbody2D>()!;
        float trackX = flier.Parent!.Find("Track")!.LocalPosition.X;
        float target = 0f;
        foreach (var (x, gapY) in gaps)
        {
            if (trackX + x > flier.LocalPosition.X - clear)
            {
                target = gapY;
                break;
            }
        }
        return body.velocity.Y <= 0f && flier.LocalPosition.Y < target - 0.3f;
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

    /// <summary>True once the snapper's head is turned (within a few degrees) toward the named node.</summary>
    private static Func<LevelRun, bool> SnapperFacing(string name) => run =>
    {
        var snapper = run.Host.FindNode("Snapper")!;
        var to = run.Host.FindNode(name)!.Position - snapper.Position;
        to.Y = 0f;
        return Vector3.Dot(snapper.Forward, Vector3.Normalize(to)) > 0.996f;
    };

    /// <summary>
    /// Turns the possessed wolf toward a floor point until it points at a stone whose name starts with the given one, lifts
    /// to leap there, and waits for it to land on it.
    /// </summary>
    public static PilotStep[] Leap(string stone, float x, float z) =>
    [
        new PilotStep.FloatTo(x, z, Within: 0f, Until: run => run.Host.Find<ControllableWolf>()?.lastSelectedPlatform?.Name.StartsWith(stone, StringComparison.Ordinal) == true),
        // A few more frames of pointing: a replay whose frames fall a physics step later still has the stone picked out.
        Pause($"the wolf still pointing at {stone}", 6),
        new PilotStep.Lift(ThenWaitFrames: 0),
        new PilotStep.WaitFor($"the wolf landing on {stone}", run => run.Host.Find<ControllableWolf>()?.Node.Parent?.Name.StartsWith(stone, StringComparison.Ordinal) == true, MaxFrames: 90),
    ];

    /// <summary>
    /// True while one of the water wheel's paddles comes down low in front of its axle, about 40 degrees before the bottom
    /// (level 36): a leap then lands on it near the bottom, where it moves least, so the wolf rides close to its tray.
    /// </summary>
    public static bool PaddleLowInFront(LevelRun run)
    {
        var wheel = run.Host.FindNode("Wheel");
        if (wheel is null) return false;
        foreach (var paddle in wheel.Children)
            if (paddle.Name.StartsWith("Paddle", StringComparison.Ordinal) && paddle.Position is { Z: > 21.95f and < 22.25f, Y: < 0.6f }) return true;
        return false;
    }

    /// <summary>Waits the given frames, the finger where it is.</summary>
    public static PilotStep.WaitFor Pause(string what, int frames)
    {
        int until = -1;
        return new PilotStep.WaitFor(what, run =>
        {
            int now = run.Host.Runtime.Time.FrameCount;
            if (until < 0) until = now + frames;
            return now >= until;
        }, MaxFrames: frames + 5);
    }

    /// <summary>Steers a possessed boat toward the world x until the current has carried it past the world z.</summary>
    public static PilotStep Sail(float x, float untilZ) =>
        new PilotStep.FloatTo(x, untilZ + 8f, Within: 0f, Until: run => run.Driven.Position.Z > untilZ);

    /// <summary>True once the ghost is in the level's boat and the boat takes the stick.</summary>
    public static bool Sailing(LevelRun run) => run.Ghost.isPossessing && run.Host.Find<ControllableBoat>() is { isBeingControlled: true };
    /// <summary>Seconds a dark puff takes from the scarecrow's hand to a perched crow.</summary>
    private const float PuffFlight = 4.0f / 9f;

    /// <summary>
    /// Where the named crow will be when a puff thrown now reaches it: its position carried on along its last frame's
    /// step (the vane turns it slowly, so a straight line is near enough).
    /// </summary>
    public static Func<LevelRun, Vector3> CrowLead(string name)
    {
        Vector3? last = null;
        return run =>
        {
            var crow = run.Host.FindNode(name)!;
            var at = crow.Position + new Vector3(0f, 0.25f, 0f);
            var step = last is { } before ? at - before : Vector3.Zero;
            last = at;
            return at + step * (PuffFlight * 60f);
        };
    }

    /// <summary>True while both crows show on the screen, clear of its edges.</summary>
    public static bool CrowsInView(LevelRun run)
    {
        foreach (var name in new[] { "CrowLeft", "CrowRight" })
        {
            var p = SolutionPilot.ScreenPointOf(run.Host.FindNode(name)!.Position);
            if (p.X is < 60f or > 1020f || p.Y is < 60f or > 1860f) return false;
        }
        return true;
    }

    /// <summary>True once a puff has stunned the named crow.</summary>
    public static Func<LevelRun, bool> CrowStunned(string name) =>
        run => run.Host.FindNode(name)?.GetComponent<SimpleWatchmen>() is { impactPoints: < 2 };

    /// <summary>Level 40's plan up to the possession of the drums (its first steps).</summary>
    public const int DrumsPossessedAfter = 12;

    private static PilotStep[] DrumsPlan()
    {
        var plan = new List<PilotStep>
        {
            new PilotStep.FloatTo(-1.4f, 5.0f),
            new PilotStep.FloatTo(-4.1f, 7.2f),
            new PilotStep.FloatTo(-2.8f, 9.0f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the spray rising out of the pool", SprayControlled, MaxFrames: 120),
            new PilotStep.FloatTo(2.5f, 15.5f, Within: 0f, Until: FireOut),
            new PilotStep.WaitFor("the ghost back out of the pool", run => Free(run) && run.Ghost.Position.Y > 0.25f, MaxFrames: 120),
            new PilotStep.FloatTo(-1.2f, 10.6f),
            new PilotStep.FloatTo(0.2f, 12.6f),
            new PilotStep.FloatTo(2.5f, 13.9f, Within: 0.12f),
            new PilotStep.Lift(),
            new PilotStep.WaitFor("the possession of the drums", Possessing),
        };
        for (int beat = 0; beat < 6; beat++)
        {
            plan.Add(new PilotStep.WaitFor($"drum {beat + 1} of the rhythm ripe", DrumRipe(beat, 1.0f), MaxFrames: 600));
            plan.Add(new PilotStep.TapAt(LitDrumTop(beat)));
        }
        plan.AddRange(new PilotStep[]
        {
            new PilotStep.WaitFor("the drums letting the ghost out", Free, MaxFrames: 180),
            new PilotStep.WaitFor("the flask opening the portal", run => run.Host.FindNode("PortalA") is { ActiveSelf: true }, MaxFrames: 180),
            new PilotStep.FloatTo(-0.2f, 13.4f),
            new PilotStep.FloatTo(0f, 23.5f, Within: 0.05f, Until: run => run.Ghost.Position.Z > 26f),
            new PilotStep.WaitFor("the ghost out of the sanctum's portal", run => run.Ghost.Node.ActiveSelf && run.Ghost.Position.Z > 28f, MaxFrames: 120),
            new PilotStep.FloatTo(-0.3f, 32.4f),
            new PilotStep.FloatTo(-3.9f, 32.4f),
            new PilotStep.FloatTo(-3.9f, 34.8f),
            new PilotStep.FloatTo(0f, 37f),
        });
        return plan.ToArray();
    }

    /// <summary>True once level 40's pool spray takes the stick.</summary>
    public static bool SprayControlled(LevelRun run) =>
        run.Host.FindNode("SprayPivot")?.GetComponent<ControllableStream>() is { isBeingControlled: true };

    /// <summary>True once level 40's ward fire is out.</summary>
    public static bool FireOut(LevelRun run) => run.Host.FindNode("FireRing") is not { ActiveInHierarchy: true };

    /// <summary>
    /// True while the drum at the given place in the rhythm is lit, the rhythm is at it, and it has been lit
    /// <paramref name="seconds"/> (judged by its ring: a normal ring grows to full in 1.4 s).
    /// </summary>
    public static Func<LevelRun, bool> DrumRipe(int beat, float seconds) => run =>
    {
        var drums = run.Host.Find<DrumsMinigame>();
        if (drums is null || drums.partIndex != beat || drums.gameOver) return false;
        var drum = drums.drumSequence[beat];
        var ring = drum.innerMarker;
        return drum.IsArmed && ring is { ActiveSelf: true } && ring.LocalScale.X >= drum.initialScale.X * (seconds / DrumTrigger.NormalGrowTime);
    };

    /// <summary>The top of the drum at the given place in the rhythm, where a tap lands on it.</summary>
    public static Func<LevelRun, Vector3> LitDrumTop(int beat) =>
        run => run.Host.Find<DrumsMinigame>()!.drumSequence[beat].Position + new Vector3(0f, 0.9f, 0f);

    /// <summary>True once the named totem has been handed to physics: it is falling.</summary>
    public static bool TotemFalling(LevelRun run, string name) => run.Host.FindNode(name)?.GetComponent<Rigidbody>() is { isKinematic: false };

    /// <summary>True once the water jet of the level's pond takes the stick.</summary>
    private static bool JetControlled(LevelRun run) => run.Host.Find<ControllableStream>() is { isBeingControlled: true };

    /// <summary>True once the named gauge lantern is full.</summary>
    private static Func<LevelRun, bool> Filled(string name) =>
        run => run.Host.FindNode(name)?.GetComponent<MechanismActivator>() is { filled: true };

    /// <summary>True once level 20's eagle sits on the perch, within the ghost's reach.</summary>
    private static bool EagleOnPerch(LevelRun run) =>
        run.Host.FindNode("Eagle") is { } eagle && run.Host.FindNode("Spot") is { } spot && Vector3.Distance(eagle.Position, spot.Position) < 0.05f;

    /// <summary>True while one of level 20's balloons is halfway from the stall to the beams.</summary>
    private static bool BalloonHalfwayToBeams(LevelRun run)
    {
        foreach (var balloon in run.Host.Runtime.Scenes.FindAll<BalloonPick_PROTO>())
            if (balloon.Node.Position.Z is > 13.9f and < 14.3f) return true;
        return false;
    }

    /// <summary>
    /// True while no balloon of level 20 is close enough to the eagle's height lane for a dive through the balloons' height:
    /// none just behind it (it draws away from those) and none within two units ahead (it closes on those).
    /// </summary>
    internal static bool ClearToDive(LevelRun run)
    {
        float z = run.Driven.Position.Z;
        foreach (var balloon in run.Host.Runtime.Scenes.FindAll<BalloonPick_PROTO>())
        {
            if (!balloon.Node.ActiveInHierarchy) continue;
            float ahead = balloon.Node.Position.Z - z;
            if (ahead is > -1.2f and < 2.4f) return false;
        }
        return true;
    }

    private static bool Possessing(LevelRun run) => run.Ghost.isPossessing;

    /// <summary>True once the driven thing is further up the level than <paramref name="z"/> (a charging beast never stops to arrive).</summary>
    internal static Func<LevelRun, bool> DrivenPast(float z) => run => run.Driven.Position.Z >= z;

    /// <summary>True while the named yo-yo scout has just left the left end of its beat, walking right (the flag flips as a leg starts).</summary>
    private static Func<LevelRun, bool> ScoutSettingOff(string name) =>
        run => run.Host.FindNode(name)?.GetComponent<RobotCharacter>() is { movingToEndPoint: false } scout && scout.Position.X is > -3.45f and < -3.0f;

    /// <summary>True while the level's mine cart is between hops and takes a flick.</summary>
    private static bool CartReady(LevelRun run) => run.Host.Find<ControllableMineCart>() is { canJump: true };

    /// <summary>True while the named node is within <paramref name="distance"/> of the driven thing, along the floor.</summary>
    private static Func<LevelRun, bool> Near(string name, float distance) => run =>
    {
        var node = run.Host.FindNode(name);
        if (node is null) return false;
        var d = node.Position - run.Driven.Position;
        return new Vector2(d.X, d.Z).Length() <= distance;
    };

    /// <summary>True once the named person or bot is out of play: burned or broken (its collider off), or gone.</summary>
    internal static Func<LevelRun, bool> Spent(string name) =>
        run => run.Host.FindNode(name) is not { ActiveInHierarchy: true } node || node.GetComponent<Collider>() is { Enabled: false };

    /// <summary>True while one of level 47's planets, not yet lit, faces the railing's niche (straight below the orrery's centre on the screen).</summary>
    internal static bool PlanetAtNiche(LevelRun run)
    {
        var ring = run.Host.FindNode("OrreryRing");
        if (ring is null) return false;
        foreach (var planet in ring.GetComponentsInChildren<Possessable>())
        {
            var d = planet.Position - ring.Position;
            if (d.Z < -2f && MathF.Abs(d.X) < 0.1f && !planet.inmuneToPossesion && Lit(planet) is false) return true;
        }
        return false;
    }

    /// <summary>Whether a planet has been lit (its colour is no longer the stone grey it starts with).</summary>
    internal static bool Lit(Possessable planet) =>
        planet.GetComponent<SkinnedMeshRenderer>() is { } skin && skin.material.color != new Color(0x8E / 255f, 0x87 / 255f, 0x7C / 255f, 1f);

    /// <summary>True once the named character has been killed (flung by a horn, shot, netted).</summary>
    internal static Func<LevelRun, bool> Killed(string name) =>
        run => run.Host.FindNode(name)?.GetComponent<AIBehaviour>() is { currentState: AIBehaviour.State.Killed };

    /// <summary>True once level 19's lifeguard has been knocked over: his fan is blind.</summary>
    private static bool LifeguardDown(LevelRun run) => run.Host.FindNode("LG")?.GetComponentInChildren<VisionCone>() is { viewRadius: 0f };

    /// <summary>True once the ghost is out and has landed: its collider is back on.</summary>
    private static bool Landed(LevelRun run) => Free(run) && run.Ghost.GetComponent<Collider>() is { Enabled: true };

    /// <summary>True while level 17's puck is in the top tenth of its scale and the "TAP!" sign takes taps.</summary>
    private static bool PuckHighAndSignReady(LevelRun run) =>
        run.Host.Find<AutoDeactivateOnClick>() is { mintimePassed: true }
        && run.Host.FindNode("Puck") is { ActiveInHierarchy: true } puck && puck.LocalPosition.X > 300f;

    /// <summary>True once level 16's guard is frozen: out of his patrol, his animator stopped.</summary>
    private static bool Frozen(LevelRun run) =>
        run.Host.FindNode("G") is { } guard && guard.GetComponent<Animator>() is { Enabled: false } && guard.GetComponent<CharacterPatrolController>() is { followingPath: false };

    /// <summary>True once every named guard has slipped (and so watches no more).</summary>
    private static Func<LevelRun, bool> Slipped(params string[] guards) =>
        run => guards.All(g => run.Host.FindNode(g)?.GetComponent<AIBehaviour>() is { invulnerableToSlip: true });

    /// <summary>True once the named shooter has fired at least this many shots.</summary>
    public static Func<LevelRun, bool> Shots(string shooter, int count) =>
        run => run.Host.FindNode(shooter)?.GetComponent<GenericShooterBehaviour>() is { } s && s.currentNShots >= count;

    /// <summary>True once the named node is no longer in the level (blown up, burst, switched off).</summary>
    internal static Func<LevelRun, bool> Gone(string name) => run => run.Host.FindNode(name) is not { ActiveInHierarchy: true };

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

    internal static bool Free(LevelRun run) => !run.Ghost.isPossessing && run.Ghost.Node.ActiveSelf;

    private static BaseCharacter? Driven(LevelRun run) => run.Ghost.currentPossesedEntity?.GetComponent<BaseCharacter>();
}
