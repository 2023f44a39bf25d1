namespace Wisp.Engine.Rendering;

/// <summary>
/// Built-in shapes, all centred on the node: a 1-unit box, a sphere of diameter 1, a capsule and a
/// cylinder 1 wide and 2 tall along y, a cone 1 wide and 1 tall pointing up, a 10 × 10 plane in x-z
/// facing +y and a 1 × 1 quad in x-y facing −z.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
}
