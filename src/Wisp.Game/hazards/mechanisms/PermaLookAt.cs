using Wisp.Engine.Core;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Keeps the node facing <see cref="target"/>, world up, every frame.</summary>
public class PermaLookAt : Component
{
    public Node? target;

    public override void Update()
    {
        if (Alive(target) && target.Position != Position) Node.LookAt(target.Position, Vector3.UnitY);
    }
}
