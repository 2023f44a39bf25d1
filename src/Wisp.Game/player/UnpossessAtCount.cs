using Wisp.Engine.Core;
using Wisp.Game.Npc;

namespace Wisp.Game.Player;

/// <summary>Releases the ghost from this thing after a number of level events (people fading out, watchmen stunned).</summary>
public class UnpossessAtCount : Component
{
    public int count;
    public int unpossessAtNum = 5;
    public Node? exit;
    public bool done;

    private readonly Action _increase;

    public UnpossessAtCount() => _increase = IncreaseCount;

    /// <summary>Level-wired: starts counting the humanoid and watchman events, each when it exists.</summary>
    public void SubscribeEvent()
    {
        HumanoidBehaviours.possessionEventCounter?.AddListener(_increase);
        SimpleWatchmen.possessionEventCounter?.AddListener(_increase);
    }

    // The counting events outlive the level; a counter that is gone stops listening.
    public override void OnDestroy()
    {
        HumanoidBehaviours.possessionEventCounter?.RemoveListener(_increase);
        SimpleWatchmen.possessionEventCounter?.RemoveListener(_increase);
    }

    /// <summary>Counts one event; the one that reaches <see cref="unpossessAtNum"/> releases the ghost at <see cref="exit"/>.</summary>
    public void IncreaseCount()
    {
        if (done) return;
        count++;
        if (count < unpossessAtNum) return;
        done = true;
        var possessable = GetComponent<Possessable>();
        if (Alive(possessable)) possessable.UnPossess(exit);
    }
}
