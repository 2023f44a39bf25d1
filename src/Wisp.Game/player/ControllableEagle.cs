namespace Wisp.Game.Player;

/// <summary>A possessed bird: flies along world +z on its own while the stick's up and down raise and lower it within a band.</summary>
public class ControllableEagle : ControllableEntity
{
    public float forwardSpeed = 1f;
    public float upDownSensibility = 1f;

    /// <summary>The lowest height the eagle flies at.</summary>
    public const float MinHeight = -5.5f;

    /// <summary>The highest height the eagle flies at.</summary>
    public const float MaxHeight = -3.9f;

    /// <summary>Only the stick's vertical part counts: it becomes the climb.</summary>
    public override void GetInput(Vector2 input) => desiredMove = new Vector3(0f, input.Y, 0f);

    public override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        // Its flight animation is off until it is taken.
        if (Alive(selfAnimator) && !selfAnimator.Enabled) selfAnimator.Enabled = true;
        var position = BodyPosition;
        var next = position + Vector3.UnitZ * forwardSpeed;
        next.Y = Math.Clamp(position.Y + desiredMove.Y * upDownSensibility, MinHeight, MaxHeight);
        MoveBody(next);
    }
}
