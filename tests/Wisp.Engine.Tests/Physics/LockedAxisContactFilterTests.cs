using System.Numerics;
using Jitter2.LinearMath;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

public class LockedAxisContactFilterTests
{
    [Theory]
    // A wall's normal with query noise loses the noise.
    [InlineData(-3.6672245E-07f, -1.2294653E-13f, -1f, 0f, 0f, -1f)]
    [InlineData(1e-20f, 1f, 0f, 0f, 1f, 0f)]
    // A real slope, however gentle, stays as it is.
    [InlineData(0.6f, 0.8f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0.001f, 0f, 0.9999995f, 0.001f, 0f, 0.9999995f)]
    public void Noise_components_of_a_contact_normal_become_zero(float x, float y, float z, float ex, float ey, float ez)
    {
        var cleaned = LockedAxisContactFilter.Clean(new JVector(x, y, z));

        Assert.Equal(new Vector3(ex, ey, ez), (Vector3)cleaned);
    }
}
