namespace Wisp.Game.Player;

/// <summary>A possessed swarm: moves straight the way the stick points at full speed, whatever the deflection, without turning.</summary>
public class ControllableSwarm : ControllableEntity
{
    public override void FixedUpdate()
    {
        if (isBeingControlled && desiredMove.Length() > MoveThreshold)
            MoveBody(BodyPosition + Vector3.Normalize(desiredMove) * moveSpeed);
    }
}
