using Wisp.Engine.Core;
using Wisp.Engine.Events;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A suction point one unit below the node that pulls <see cref="target"/> in a fixed step a frame once started.</summary>
public class AbsorbingMechanics : Component
{
    public Node? target;
    public float absorbSpeed = 1f;
    public GameEvent OnStartAbsorb = new();
    public GameEvent OnAbsorb = new();
    public float completeDistance = 0.5f;
    public bool isAbsorbing;

    /// <summary>Starts the pull.</summary>
    public void StartAbsorbing()
    {
        isAbsorbing = true;
        OnStartAbsorb.Invoke();
    }

    public override void Update()
    {
        if (!isAbsorbing || !Alive(target)) return;
        var point = Position - Vector3.UnitY;
        // A fixed step per frame, never past the point.
        target.Position = MathUtil.MoveTowards(target.Position, point, absorbSpeed);
        if (Vector3.Distance(target.Position, point) > completeDistance) return;
        isAbsorbing = false;
        OnAbsorb.Invoke();
    }
}
