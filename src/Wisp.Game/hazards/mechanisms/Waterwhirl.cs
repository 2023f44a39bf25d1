using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;
using Wisp.Game.Player;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A whirlpool: the first boat to sail into it is dragged under, spinning, and the level is lost.</summary>
public class Waterwhirl : Component
{
    public bool activated;

    /// <summary>Seconds the boat takes to go under (the level is lost then), and to spin.</summary>
    public const float SinkTime = 1.25f;
    public const float SpinTime = 1.4f;

    /// <summary>How far the boat turns about the vertical axis on its way down.</summary>
    public const float SpinDegrees = -580f;

    private readonly Action _onSwallowed;

    public Waterwhirl() => _onSwallowed = OnSwallowed;

    public override void OnTriggerEnter(Collider other)
    {
        if (activated) return;
        var boat = other.Node.GetComponent<ControllableBoat>();
        if (!Alive(boat)) return;
        activated = true;
        if (Alive(boat.selfBody)) boat.selfBody.isKinematic = true;
        // The outlines would draw the boat's highlight through the water as it goes under.
        var cameras = GameManager.get.cameraManager;
        var outline = Alive(cameras) ? cameras.Node.GetComponent<OutlineEffect>() : null;
        if (Alive(outline)) outline.Enabled = false;
        var node = boat.Node;
        node.TweenMove(Position - Vector3.UnitY, SinkTime).SetEase(Ease.InOutSine).OnComplete(_onSwallowed);
        node.TweenRotate(new Vector3(0f, SpinDegrees, 0f), SpinTime, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear);
    }

    private void OnSwallowed() => GameManager.get.EndLevel(false);
}
