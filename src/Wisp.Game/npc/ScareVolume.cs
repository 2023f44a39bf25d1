using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Physics;

namespace Wisp.Game.Npc;

/// <summary>
/// A volume that frightens every person who walks into it, once each, and raises an event from the
/// set number of frightened people on.
/// </summary>
public class ScareVolume : Component
{
    public int scaresUntillEvent;
    public GameEvent onScaresDone = new();
    public int currentScares;
    public List<Collider> cols = new();

    public override void Start() => cols = new List<Collider>();

    public override void OnTriggerEnter(Collider other)
    {
        var person = other.Node.GetComponent<AIBehaviour>();
        if (!Alive(person) || cols.Contains(other)) return;
        cols.Add(other);
        // Counted even when the person is past frightening (attacking or already running).
        person.GetScaredAndRun();
        if (scaresUntillEvent < 1) return;
        currentScares++;
        if (currentScares >= scaresUntillEvent) onScaresDone?.Invoke();
    }
}
