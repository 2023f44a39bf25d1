using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Npc;

/// <summary>A path holder left on some characters: it frees its route from the character and does nothing else.</summary>
public class Character : Component
{
    public SmoothPath? selfPath;
    public BaseCharacter? selfCharacter;
    public float currentPathPosition;
    public float currentSpeed;
    public float topSpeed = 6f;
    public float currentVelocity;
    public float accelerationDamp = 0.5f;
    public float decelerationDamp = 0.3f;

    public override void Awake()
    {
        DetachPath();
        selfCharacter = GetComponent<BaseCharacter>();
    }

    // The route stays fixed in the world where it was laid out, however the character moves.
    private void DetachPath()
    {
        var original = GetComponent<SmoothPath>();
        if (Alive(original)) selfPath = original.DetachToWorld();
    }
}
