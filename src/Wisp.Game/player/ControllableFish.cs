using Wisp.Engine.Services;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Player;

/// <summary>A possessed fish: it does not steer; each touch dashes it forward along world +z.</summary>
public class ControllableFish : ControllableEntity
{
    public float dashDistance = 3.25f;
    public bool isDashing;

    /// <summary>Seconds a dash takes.</summary>
    public const float DashTime = 0.8f;

    private readonly Action _onDashDone;

    public ControllableFish() => _onDashDone = OnDashDone;

    // The fish does not steer: the joystick vector is stored and left unused.
    public override void FixedUpdate() { }

    // A touch dashes instead of a release action.
    public override void Update()
    {
        if (!isBeingControlled || isDashing || !TouchBegan()) return;
        Haptics.Current.LightImpact();
        isDashing = true;
        Node.TweenMove(Node.Position + Vector3.UnitZ * dashDistance, DashTime).SetEase(Ease.OutSine).OnComplete(_onDashDone);
    }

    private void OnDashDone() => isDashing = false;
}
