using Wisp.Engine.Core;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>Spins the node about its own axes by a per-frame amount that ramps smoothly towards <see cref="RotateOffset"/>, after <see cref="m_delay"/>.</summary>
public class RotateObject : Component
{
    public Vector3 RotateOffset;
    public Vector3 RotateMulti;
    public float m_delay;
    public float m_Time;

    public override void Awake() => m_Time = Time.Now;

    public override void Update()
    {
        if (Time.Now < m_Time + m_delay) return;
        RotateMulti = Vector3.Lerp(RotateMulti, RotateOffset, MathUtil.Clamp01(Time.DeltaTime));
        Node.Rotate(RotateMulti);
    }
}
