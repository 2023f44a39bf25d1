/*
 * Checks how the planets controller counts possessions and when it pulls its planets together. The
 * Rig puts planets under one root, adds the controller last and steps once; the tests then invoke
 * onGetPossesed by hand, with no ghost in the scene, and step past the 2.5 s the planets take to
 * arrive.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Minigames;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Minigames;

/// <summary>Planets under their controller converge on its origin once possessions reach the number of planets.</summary>
public class PlanetsGameTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3);
        public readonly PlanetsGameController Game;
        public readonly List<Possessable> Planets = new();
        public int Converged;

        public Rig(int planets, bool withInactive = false)
        {
            Host.NewScene();
            var root = new Node("Planets") { LocalPosition = new Vector3(10, 0, 0) };
            for (int i = 0; i < planets; i++)
            {
                // Each planet starts at z = 4 under the root, so a local z of 0 later shows that
                // it reached the root's origin.
                var node = new Node("Planet" + i, root) { LocalPosition = new Vector3(3 * i - 3, 0, 4) };
                Planets.Add(node.AddComponent<Possessable>());
            }
            if (withInactive)
            {
                // Switched off before the controller is added; it must not count, or three
                // possessions would fall short of four planets.
                var off = new Node("Off", root);
                off.AddComponent<Possessable>();
                off.SetActive(false);
            }
            Game = root.AddComponent<PlanetsGameController>();
            Game.OnPlanetsConverge.AddListener(() => Converged++);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, true)]
    [InlineData(new[] { 1, 1, 1 }, true)]  // the same planet thrice
    [InlineData(new[] { 0, 1 }, false)]
    public void Possessions_as_many_as_planets_make_them_converge(int[] possessed, bool converge)
    {
        using var rig = new Rig(3, withInactive: true);
        Assert.Equal(3, rig.Game.allPlanets.Count);
        foreach (int i in possessed) rig.Planets[i].onGetPossesed.Invoke();
        Assert.Equal(possessed.Length, rig.Game.currentEnchantedPlanets);
        // Stops just before the arrival at 2.5 s, then just after it.
        rig.Host.StepSeconds(2.45f);
        Assert.Equal(0, rig.Converged);
        rig.Host.StepSeconds(0.1f);
        // The event is raised once for each planet that arrives, so three planets give 3.
        Assert.Equal(converge ? 3 : 0, rig.Converged);
        foreach (var planet in rig.Planets)
            Assert.Equal(converge ? 0f : 4f, planet.Node.LocalPosition.Z, 1e-3f);
    }

    [Fact]
    public void A_planet_still_possessed_lets_the_ghost_go_before_the_planets_arrive()
    {
        using var rig = new Rig(2);
        // Set by hand because the invoked event only informs the listeners.
        rig.Planets[0].isPossessed = true;
        rig.Planets[0].onGetPossesed.Invoke();
        rig.Planets[1].onGetPossesed.Invoke();
        // The release falls between 2.3 s and 2.4 s, ahead of the arrival.
        rig.Host.StepSeconds(2.3f);
        Assert.True(rig.Planets[0].isPossessed);
        rig.Host.StepSeconds(0.1f);
        Assert.False(rig.Planets[0].isPossessed);

        // Later possessions count on but converge nothing again.
        rig.Host.StepSeconds(0.5f);
        rig.Planets[1].onGetPossesed.Invoke();
        rig.Planets[1].onGetPossesed.Invoke();
        rig.Host.StepSeconds(3f);
        // Still one arrival for each of the two planets, although the possessions now number four.
        Assert.Equal(2, rig.Converged);
    }

    [Fact]
    public void Registering_again_does_not_count_a_possession_twice()
    {
        using var rig = new Rig(2);
        // The controller has already registered by itself; a second listener on the same planet
        // would make one possession count as 2.
        rig.Game.RegisterEvents();
        rig.Planets[0].onGetPossesed.Invoke();
        Assert.Equal(1, rig.Game.currentEnchantedPlanets);
        Assert.Equal(2, rig.Game.allPlanets.Count);
    }
}
