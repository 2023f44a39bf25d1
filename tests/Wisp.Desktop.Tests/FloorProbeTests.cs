/*
 * Builds a small scene of box and capsule colliders and asks FloorProbe.Below for the floor height
 * under a series of points. Each row of Points is run against the same layout, so the expected
 * heights follow from the boxes placed in the test body.
 */
using Wisp.Desktop.Drawing;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;

namespace Wisp.Desktop.Tests;

public class FloorProbeTests
{
    /// <summary>
    /// The last value is the expected height, or null where nothing solid lies below. A point
    /// inside a collider gets the surface under that collider: at (3, 0.5, 0), within the platform,
    /// the answer is 0 and not 1.
    /// </summary>
    public static TheoryData<string, Vector3, float?> Points => new()
    {
        { "over the floor", new Vector3(0, 0.5f, 0), 0f },
        { "over the platform", new Vector3(3, 2, 0), 1f },
        { "inside the platform: its own collider", new Vector3(3, 0.5f, 0), 0f },
        { "a character's feet", new Vector3(-3, 0, 0), 0f },
        { "a character's eyes", new Vector3(-3, 1.5f, 0), 0f },
        { "under a trigger", new Vector3(5, 3, 0), 0f },
        { "beyond the floor's edge", new Vector3(30, 1, 0), null },
        { "below the floor", new Vector3(0, -2, 0), null },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_floor_is_the_nearest_solid_thing_below(string where, Vector3 at, float? floor)
    {
        using var host = new HeadlessHost();
        host.NewScene();
        // A box extends half its size from its centre: the floor's top is -0.5 + 0.5 = 0 and the
        // platform's is 0.5 + 0.5 = 1. The floor ends at x = 10, so x = 30 misses it.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Platform", new Vector3(3, 0.5f, 0), new Vector3(2, 1, 2));
        Box("Trigger", new Vector3(5, 1.5f, 0), new Vector3(2, 2, 2)).isTrigger = true;
        var character = new Node("Character") { LocalPosition = new Vector3(-3, 0, 0) };
        var capsule = character.AddComponent<CapsuleCollider>();
        // The capsule spans y 0 to 1.8, so both character points touch or lie within it.
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        Physics.SyncTransforms();

        var found = new FloorProbe().Below(at);
        if (floor is null) Assert.True(found is null, $"{where}: found a floor at {found}");
        else Assert.True(found is float y && MathF.Abs(y - floor.Value) < 1e-3f, $"{where}: expected {floor}, found {found}");
    }

    private static BoxCollider Box(string name, Vector3 at, Vector3 size)
    {
        var box = new Node(name) { LocalPosition = at }.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }
}
