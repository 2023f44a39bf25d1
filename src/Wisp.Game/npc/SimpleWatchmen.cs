using System.Collections;
using Wisp.Engine.Animation;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Sequences;
using Wisp.Engine.Tweens;
using Wisp.Engine.Vision;
using Wisp.Game.Core;

namespace Wisp.Game.Npc;

/// <summary>
/// A watchman whose vision cone ends the level the moment it sees its target (its cone's target
/// layers make only the ghost count). Black-hole hits stun it and then knock it out.
/// </summary>
public class SimpleWatchmen : Component
{
    /// <summary>Seconds between catching the ghost and the level ending as lost.</summary>
    public const float GameOverDelay = 0.5f;

    public VisionCone? selfSight;
    public Node? target;
    public ParticleSystem? attackParticles;
    public bool gameOver;

    /// <summary>Raised when a watchman is stunned; made once, so a watchman created mid-level keeps the listeners already on it.</summary>
    public static GameEvent? possessionEventCounter = new();

    public int impactPoints = 2;

    private readonly WaitSeconds _gameOverWait = Wait.Seconds(GameOverDelay);

    static SimpleWatchmen() => StaticState.Register(() => possessionEventCounter = new GameEvent());

    public override void Start()
    {
        selfSight = GetComponentInChildren<VisionCone>();
    }

    public override void Update()
    {
        if (gameOver) return;
        var sight = selfSight;
        if (!Alive(sight) || sight.visibleTargets.Count == 0) return;
        var seen = sight.visibleTargets[0];
        if (!Alive(seen)) return;
        target = seen;
        // The watchman's authored look-around must not turn it away again.
        TweenAnimation.KillAll(Node);
        Node.LookAt(seen.Position, Vector3.UnitY);
        if (Alive(attackParticles)) attackParticles.Node.SetActive(true);
        CatchTarget();
    }

    private void CatchTarget()
    {
        gameOver = true;
        Blind();
        var ghost = GameManager.get.currentMainCharacter;
        // Sucked in toward the watchman, then gone, before the level ends.
        if (Alive(ghost)) ghost.PlayLoseMoment(LoseReason.Caught, Position);
        StartSequence(EndLevelLater());
    }

    private IEnumerator EndLevelLater()
    {
        yield return _gameOverWait;
        var level = GetComponentInParent<LevelView>();
        if (Alive(level)) level.EndLevel(false);
        else GameManager.get.EndLevel(false);
    }

    /// <summary>Level-wired: blinds the watchman for good.</summary>
    public void InterrumptWatch() => Blind();

    /// <summary>A black hole hits the watchman: the first of two hits stuns it, the last knocks it out.</summary>
    public void GetHit()
    {
        int before = impactPoints;
        impactPoints--;
        var animator = GetComponentInChildren<Animator>();
        if (before == 2)
        {
            possessionEventCounter?.Invoke();
            Blind();
            if (Alive(animator)) animator.SetTrigger("GetDizzy");
        }
        if (impactPoints == 0)
        {
            Blind();
            if (Alive(animator)) animator.SetTrigger("Die");
            var collider = GetComponent<Collider>();
            if (Alive(collider)) collider.Enabled = false;
        }
    }

    // The list is emptied at once too: a cone refreshing only every few frames must not report
    // one last sighting after the watchman went blind.
    private void Blind()
    {
        var sight = selfSight;
        if (!Alive(sight)) return;
        sight.viewRadius = 0f;
        sight.visibleTargets.Clear();
    }
}
