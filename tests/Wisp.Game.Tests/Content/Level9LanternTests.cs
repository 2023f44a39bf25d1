/*
 * Drives level 9 frame by frame and checks how it stands afterwards. A test builds its own
 * LevelRun, moves the ghost either by placing it directly or through SolutionPilot steps, then
 * advances the host until a state is reached or a frame budget runs out. Nothing is shared between
 * tests, so a test that needs the zombie first takes it through the same helper. Wins and losses
 * are read from the run's analytics events, the rest from live nodes and components.
 */
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Core;
using Wisp.Game.Effects;
using Wisp.Game.Hazards.Triggers;
using Wisp.Game.Npc;

namespace Wisp.Game.Tests.Content;

/// <summary>Level 9, the ballroom: the lanterns' discs, the dancer only the zombie frightens, and the cat that knocks the lanterns dark.</summary>
public class Level9LanternTests
{
    /// <summary>
    /// Looks among the lantern's direct children only, and throws if the lantern or its flame is
    /// missing.
    /// </summary>
    private static Node Flame(LevelRun run, string lantern) => run.Host.FindNode(lantern)!.Children.First(c => c.Name == "Flame");

    /// <summary>
    /// Node and Rigidbody get the same point, so the drawn ghost and its physics body do not
    /// disagree about where it is.
    /// </summary>
    private static void PutGhost(LevelRun run, float x, float z)
    {
        run.Ghost.Node.Position = new Vector3(x, 0.3f, z);
        run.Ghost.GetComponent<Rigidbody>()!.position = run.Ghost.Node.Position;
    }

    private static bool Lost(LevelRun run) => run.AnalyticsEvents().Any(e => e.Status == "fail");

    private static bool Completed(LevelRun run) => run.AnalyticsEvents().Any(e => e.Status == "complete");

    /// <summary>
    /// The wait needs both possession and the end of standing up, so that later steps steer a
    /// zombie that already obeys; it allows 240 frames, four seconds at 60 a second.
    /// </summary>
    private static void TakeZombie(LevelRun run) => SolutionPilot.Play(run, [
        new PilotStep.FloatTo(-2.5f, 6.5f, Within: 0.15f),
        new PilotStep.Lift(),
        new PilotStep.WaitFor("the zombie obeying", r => r.Host.Find<ZombieCharacter>() is { isPossessed: true, isStandingUp: false }, 240),
    ]);

    [Theory]
    [InlineData("LanternA", -2.2f, 18f)]
    [InlineData("LanternB", 2.2f, 21f)]
    public void Floating_into_a_lit_disc_loses_the_level(string lantern, float x, float z)
    {
        using var run = new LevelRun(9);
        // Starts 4 short of the lantern and aims 1.5 short of it: for LanternA, from z 14 to z
        // 16.5.
        PutGhost(run, x, z - 4f);
        try
        {
            SolutionPilot.Play(run, [new PilotStep.FloatTo(x, z - 1.5f)]);
        }
        catch (InvalidOperationException)
        {
            // Zapped at the disc's edge, the ghost stops there and never reaches the point.
        }
        run.Host.StepUntil(() => run.Game.levelEnded, 120);

        // Ties the loss to this lantern's own trigger, not to the other disc.
        Assert.True(run.Host.FindNode(lantern)!.GetComponentInChildren<LaserTrigger>()!.alreadyActivated);
        Assert.True(Lost(run));
        Assert.False(Completed(run));
    }

    [Fact]
    public void A_disc_that_comes_back_on_while_it_flickers_out_catches_the_ghost_inside_it()
    {
        using var run = new LevelRun(9);
        var lamp = run.Host.FindNode("LanternA")!.GetComponent<LampBehaviour>()!;
        // Order matters: the flame must be out before the ghost is placed, or an already lit disc
        // would catch it and the test would prove nothing about relighting.
        lamp.Malfunction();
        run.Host.Step(2);
        Assert.False(Flame(run, "LanternA").ActiveSelf);
        // In the dark disc between flickers: the next "on" catches it.
        PutGhost(run, -2.2f, 16.5f);
        run.Host.StepUntil(() => run.Game.levelEnded, 60);
        Assert.True(Lost(run));
    }

    [Fact]
    public void Both_lanterns_pulse_toward_red_from_the_start()
    {
        using var run = new LevelRun(9);
        // ToArray reads the intensities now. Left lazy, the query would run after the steps below
        // and compare the swollen light with itself.
        var before = new[] { "LanternA", "LanternB" }.Select(n => Flame(run, n).GetComponentInChildren<Light>()!.intensity).ToArray();
        run.Host.Step(20);
        foreach (var (name, i) in new[] { ("LanternA", 0), ("LanternB", 1) })
        {
            var flame = Flame(run, name);
            Assert.True(flame.GetComponentInChildren<Light>()!.intensity > before[i] + 0.2f, $"{name}'s light does not swell");
            Assert.True(flame.GetComponent<AudioSource>()!.IsPlaying, $"{name} does not hum");
            var glass = flame.GetComponent<MeshRenderer>()!.material.color;
            Assert.True(glass.G < 0.5f, $"{name}'s glass does not turn toward red: {glass}");
        }
    }

    [Fact]
    public void The_zombie_walks_through_disc_A_uncaught_and_collects_its_coins()
    {
        using var run = new LevelRun(9);
        TakeZombie(run);
        var coins = run.Host.Find<CurrenciesManager>()!;
        // Counted after the zombie is taken, so the three expected coins are gained on the walk
        // itself.
        int before = coins.coinsThisLevel;
        SolutionPilot.Play(run, [new PilotStep.FloatTo(-3.6f, 12f), new PilotStep.FloatTo(-3.9f, 17.0f), new PilotStep.FloatTo(-3.7f, 18.6f)]);
        run.Host.Step(30);

        Assert.False(run.Game.levelEnded);
        Assert.True(run.Ghost.isPossessing);
        foreach (var c in new[] { "CoinDiscA", "CoinDiscB", "CoinDiscC" }) Assert.Null(run.Host.FindNode(c));
        Assert.Equal(before + 3, coins.coinsThisLevel);
    }

    [Fact]
    public void The_zombie_sets_off_the_dancer_the_dancer_the_cat_and_the_cat_both_lanterns()
    {
        using var run = new LevelRun(9);
        var dancer = run.Host.FindNode("Dancer")!;
        var cat = run.Host.FindNode("BlackCat")!.GetComponent<AnimalSimplePath>()!;
        // A copy of the position, not a live view, so the hop can be measured from it later.
        var stood = dancer.Position;
        TakeZombie(run);
        // Shows that taking the zombie does not wake the cat, which leaves the dancer's landing to
        // explain its start.
        Assert.False(cat.isPathing);
        SolutionPilot.Play(run, [new PilotStep.FloatTo(1.4f, 9.3f), new PilotStep.WaitFor("the rune", r => !r.Ghost.isPossessing)]);

        // Her hop: down to the floor, 0.75 on along +z, onto the basket.
        run.Host.StepUntil(() => dancer.Position.Y < 0.01f, 150);
        Assert.InRange(dancer.Position.Y, -0.02f, 0.02f);
        Assert.InRange(dancer.Position.Z - stood.Z, 0.7f, 0.9f);
        run.Host.Step(20);
        Assert.True(cat.isPathing, "the dancer's landing did not send the cat off");

        var coins = run.Host.Find<CurrenciesManager>()!;
        // Read once the cat is under way: the single extra coin expected below must come during
        // its run or the second after it.
        int before = coins.coinsThisLevel;
        foreach (var lantern in new[] { "LanternA", "LanternB" })
        {
            run.Host.StepUntil(() => !Flame(run, lantern).ActiveSelf, 300);
            Assert.False(Flame(run, lantern).ActiveSelf, $"the cat did not knock {lantern}");
        }
        // Tells a lasting knock from a flicker: 70 frames is longer than the 60 within which the
        // malfunctioning lamp above must relight and catch the ghost.
        run.Host.Step(70);
        Assert.False(Flame(run, "LanternA").ActiveSelf);
        Assert.False(Flame(run, "LanternB").ActiveSelf);

        run.Host.StepUntil(() => !cat.Node.ActiveSelf, 300);
        Assert.False(cat.Node.ActiveSelf, "the cat did not slip out at the exit");
        run.Host.Step(60);
        Assert.Equal(before + 1, coins.coinsThisLevel);
        Assert.False(run.Game.levelEnded);
        // Three more seconds, now with the cat gone, to show that the dark does not depend on its
        // presence.
        run.Host.Step(60 * 3);
        Assert.False(Flame(run, "LanternA").ActiveSelf || Flame(run, "LanternB").ActiveSelf, "a lantern came back on");
        Assert.False(Flame(run, "LanternA").GetComponent<AudioSource>()!.IsPlaying, "a dark lantern still hums");
    }

    [Fact]
    public void The_free_ghost_at_the_table_frightens_nobody_and_the_cat_sleeps_on()
    {
        using var run = new LevelRun(9);
        var dancer = run.Host.FindNode("Dancer")!;
        var stood = dancer.Position;
        // Passes close to (1.4, 9.3), where the zombie sets the dancer off, so possession is what
        // differs between the two tests.
        SolutionPilot.Play(run, [new PilotStep.FloatTo(1.2f, 9.6f), new PilotStep.FloatTo(1.5f, 11.6f)]);
        run.Host.Step(120);

        // Exact equality, with no tolerance: two seconds on, even a slight shift of the dancer
        // fails.
        Assert.Equal(stood, dancer.Position);
        Assert.False(run.Host.FindNode("BlackCat")!.GetComponent<AnimalSimplePath>()!.isPathing);
        Assert.True(Flame(run, "LanternA").ActiveSelf);
    }
}
