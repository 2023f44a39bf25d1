using Wisp.Engine.Core;
using Wisp.Engine.Physics;
using Wisp.Engine.Tweens;
using Wisp.Game.Core;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>An ice block a possessed mammoth pushes one step at a time, or smashes.</summary>
public class MovableCubeBehaviour : Component
{
    public Rigidbody? selfBody;
    public LayerMask mask;
    public bool isBonus;

    public override void Awake() => selfBody = GetComponent<Rigidbody>();

    /// <summary>Moves the block one step away from <paramref name="origin"/>, along the dominant horizontal axis, when nothing in <see cref="mask"/> blocks it.</summary>
    public void Push(Vector3 origin)
    {
        var away = Position - origin;
        var direction = MathF.Abs(away.X) > MathF.Abs(away.Z)
            ? new Vector3(MathF.Sign(away.X), 0f, 0f)
            : new Vector3(0f, 0f, MathF.Sign(away.Z));
        if (direction == Vector3.Zero) return;
        if (Physics.SphereCast(Position + Vector3.UnitY * 0.5f, 0.65f, direction, out _, 0.5f, mask)) return;
        Node.TweenMove(Position + direction * 1.8f, 0.5f);
    }

    /// <summary>The block breaks; a bonus block scatters pickable coins.</summary>
    public void Explode()
    {
        if (!isBonus) return;
        var fx = GameManager.get.fxManager;
        if (Alive(fx)) fx.MakeCoinsPickableExplosion(Position + Vector3.UnitY);
    }
}
