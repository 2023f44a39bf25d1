using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Tweens;
using Wisp.Game.Player;

namespace Wisp.Game.Minigames;

/// <summary>
/// Planets that converge once the ghost has possessed them as many times as there are planets:
/// every planet flies to the controller's origin and each arrival raises <see cref="OnPlanetsConverge"/>.
/// </summary>
public class PlanetsGameController : Component
{
    public const float ConvergeTime = 2.5f;
    /// <summary>How long after the convergence starts a planet still possessed lets the ghost go.</summary>
    public const float ReleaseDelay = 2.35f;

    public int currentEnchantedPlanets;
    public List<Possessable> allPlanets = new();
    public GameEvent OnPlanetsConverge = new();

    private Action? _enchant;
    private Action? _arrived;
    private readonly List<Possessable> _found = new();

    public override void Start() => RegisterEvents();

    /// <summary>Collects the active planets under the controller and counts each of their possessions.</summary>
    public void RegisterEvents()
    {
        _enchant ??= EnchantPlanet;
        // A second call must not count possessions twice: the earlier listeners go first.
        for (int i = 0; i < allPlanets.Count; i++)
            if (Alive(allPlanets[i])) allPlanets[i].onGetPossesed.RemoveListener(_enchant);
        allPlanets.Clear();
        _found.Clear();
        Node.CollectInChildren(_found);
        for (int i = 0; i < _found.Count; i++)
        {
            allPlanets.Add(_found[i]);
            _found[i].onGetPossesed.AddListener(_enchant);
        }
        _found.Clear();
    }

    private void EnchantPlanet()
    {
        currentEnchantedPlanets++;
        if (currentEnchantedPlanets == allPlanets.Count) Converge();
    }

    private void Converge()
    {
        _arrived ??= OnPlanetsConverge.Invoke;
        for (int i = 0; i < allPlanets.Count; i++)
        {
            var planet = allPlanets[i];
            if (!Alive(planet)) continue;
            planet.Node.TweenLocalMove(Vector3.Zero, ConvergeTime).SetEase(Ease.InBack).OnComplete(_arrived);
            if (planet.isPossessed)
                Tweens.DelayedCall(ReleaseDelay, () => { if (Alive(planet) && planet.isPossessed) planet.UnPossess(null); }, planet);
        }
    }
}
