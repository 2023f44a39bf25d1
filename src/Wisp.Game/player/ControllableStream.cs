namespace Wisp.Game.Player;

/// <summary>A possessed water jet: the stick only turns it.</summary>
public class ControllableStream : ControllableEntity
{
    public override void FixedUpdate()
    {
        if (isBeingControlled && desiredMove.Length() > MoveThreshold) TurnToward(desiredMove);
    }
}
