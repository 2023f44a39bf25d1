using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.Particles;

/// <summary>A component that level data wires to a particle system's reports.</summary>
public sealed class ParticleEar : Component
{
    public readonly List<string> Heard = new();

    public void Hit(Node other) => Heard.Add("Hit " + other.Name);

    public void Entered(Collider volume) => Heard.Add("Entered " + volume.Node.Name);

    public void Left(Collider volume) => Heard.Add("Left " + volume.Node.Name);
}
