/*
 * Checks the vertices, normals and triangle order that PrimitiveGeometry produces. The size table
 * is run at each level of detail, and the grid versions of box and plane are compared with the
 * plain shapes they stand in for. The direction of a triangle comes from the cross product of two
 * of its edges, taken in index order, so swapping two indices fails these tests even when the
 * positions are right.
 */
using Wisp.Engine.Rendering;

namespace Wisp.Desktop.Tests.Rendering;

public class PrimitiveGeometryTests
{
    /// <summary>
    /// Capsule and cylinder are 2 tall where box, sphere and cone are 1. The plane is 10 by 10 with
    /// no height, and the quad is flat in z.
    /// </summary>
    public static TheoryData<PrimitiveShape, float, float, float, float, float, float> Sizes => new()
    {
        // shape, min x, max x, min y, max y, min z, max z: as the shapes promise.
        { PrimitiveShape.Box, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f },
        { PrimitiveShape.Sphere, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f },
        { PrimitiveShape.Capsule, -0.5f, 0.5f, -1f, 1f, -0.5f, 0.5f },
        { PrimitiveShape.Cylinder, -0.5f, 0.5f, -1f, 1f, -0.5f, 0.5f },
        { PrimitiveShape.Cone, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f },
        { PrimitiveShape.Plane, -5f, 5f, 0f, 0f, -5f, 5f },
        { PrimitiveShape.Quad, -0.5f, 0.5f, -0.5f, 0.5f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_shape_has_its_promised_size_at_every_detail(PrimitiveShape shape, float x0, float x1, float y0, float y1, float z0, float z1)
    {
        // Runs over the whole numbers from Low to Normal, so Low must stay the smaller one and
        // each number between them a valid detail.
        for (int detail = PrimitiveGeometry.Low; detail <= PrimitiveGeometry.Normal; detail++)
        {
            var mesh = PrimitiveGeometry.Build(shape, detail);
            // Both start at the opposite extreme so that the first vertex replaces them.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            float farthest = 0f;
            foreach (var p in mesh.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                farthest = MathF.Max(farthest, p.Length());
            }
            // Round shapes may fall short between their slices by as much as a slice's sag.
            float sag = 0.5f * (1f - MathF.Cos(MathF.PI / PrimitiveGeometry.Resolution(detail).Slices)) + 1e-3f;
            // With 8 slices, for example, the allowance is 0.5 × (1 − cos 22.5°) + 0.001, about
            // 0.039. Flat-sided shapes get the same allowance.
            Assert.Equal(new Vector3(x0, y0, z0), min, new VectorTolerance(sag));
            Assert.Equal(new Vector3(x1, y1, z1), max, new VectorTolerance(sag));
            // The radius takes no detail, so one value must hold for all levels. It may be larger
            // than needed but not smaller: a box corner lies 0.866 from the centre, a plane corner
            // 7.07.
            Assert.True(PrimitiveGeometry.BoundingRadius(shape) >= farthest - 1e-3f, $"{shape}: bounding radius too small");
        }
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 1, 8)]
    [InlineData(32, 2, 16)]
    public void A_box_cut_into_a_grid_is_the_same_box_with_cells_as_asked(int nx, int ny, int nz)
    {
        var grid = PrimitiveGeometry.GridBox(nx, ny, nz);
        var plain = PrimitiveGeometry.Build(PrimitiveShape.Box);

        // Each of the six faces has its own grid of vertices, as vertices on a shared edge need
        // different normals. For 4, 1, 8 that is 2 × (10 + 18 + 45) = 146.
        Assert.Equal(2 * ((nx + 1) * (ny + 1) + (ny + 1) * (nz + 1) + (nz + 1) * (nx + 1)), grid.VertexCount);
        // Two opposite faces with two triangles per cell, hence the 4. For 4, 1, 8 that is 4 × (4
        // + 8 + 32) = 176.
        Assert.Equal(4 * (nx * ny + ny * nz + nz * nx), grid.TriangleCount);
        for (int t = 0; t < grid.TriangleCount; t++)
        {
            var (a, b, c) = (grid.Positions[grid.Indices[3 * t]], grid.Positions[grid.Indices[3 * t + 1]], grid.Positions[grid.Indices[3 * t + 2]]);
            var n = grid.Normals[grid.Indices[3 * t]];
            var face = Vector3.Cross(b - a, c - a);
            // Only the sign counts. Zero fails too, so this also catches triangles without area.
            Assert.True(Vector3.Dot(face, n) > 0f, $"triangle {t} disagrees with its normal {n}");
            // Every vertex lies on the face its normal names, inside the unit box.
            foreach (var p in new[] { a, b, c })
            {
                // The distance from the centre along the normal is 0.5 on each face of the unit
                // box.
                Assert.Equal(0.5f, Vector3.Dot(p, n), 5);
                Assert.All(new[] { p.X, p.Y, p.Z }, v => Assert.InRange(v, -0.5f, 0.5f));
            }
        }
        // The same corners and texture corners as the plain box, so it looks the same.
        for (int i = 0; i < plain.VertexCount; i++)
            Assert.True(Enumerable.Range(0, grid.VertexCount).Any(j => grid.Positions[j] == plain.Positions[i] && grid.Normals[j] == plain.Normals[i] && grid.Uvs[j] == plain.Uvs[i]),
                $"the plain box's corner {plain.Positions[i]} facing {plain.Normals[i]} with texture {plain.Uvs[i]} is missing");
    }

    [Fact]
    public void A_plane_cut_into_a_grid_keeps_the_plane_s_size_corners_and_facing()
    {
        var grid = PrimitiveGeometry.GridPlane(4, 16);
        var plain = PrimitiveGeometry.Build(PrimitiveShape.Plane);

        // Four cells need five vertices across and sixteen need seventeen along. The plane has one
        // side only, so there is no factor for a back face.
        Assert.Equal(5 * 17, grid.VertexCount);
        Assert.Equal(2 * 4 * 16, grid.TriangleCount);
        Assert.All(grid.Normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int t = 0; t < grid.TriangleCount; t++)
        {
            var (a, b, c) = (grid.Positions[grid.Indices[3 * t]], grid.Positions[grid.Indices[3 * t + 1]], grid.Positions[grid.Indices[3 * t + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {t} faces down");
        }
        // Normals are left out of this match because they were all checked against up above.
        for (int i = 0; i < plain.VertexCount; i++)
            Assert.True(Enumerable.Range(0, grid.VertexCount).Any(j => grid.Positions[j] == plain.Positions[i] && grid.Uvs[j] == plain.Uvs[i]),
                $"the plain plane's corner {plain.Positions[i]} with texture {plain.Uvs[i]} is missing");
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void Closed_shapes_wind_every_triangle_outwards_with_matching_normals(PrimitiveShape shape)
    {
        var mesh = PrimitiveGeometry.Build(shape);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // Comes first because a triangle without area would make the products below zero and
            // be reported as facing the wrong way.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: triangle {t} has no area");
            // Convex shapes centred on the origin: outwards is away from the centre.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{shape}: triangle {t} faces inwards");
            // On round shapes the vertex normals lean away from the flat triangle, so the test
            // asks only that they point to the same side, and looks at the first corner alone.
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[3 * t]]) > 0f, $"{shape}: triangle {t} disagrees with its normals");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0f, -1f)]
    public void Flat_shapes_face_their_way(PrimitiveShape shape, float x, float y, float z)
    {
        var mesh = PrimitiveGeometry.Build(shape);
        var (a, b, c) = (mesh.Positions[mesh.Indices[0]], mesh.Positions[mesh.Indices[1]], mesh.Positions[mesh.Indices[2]]);
        // Normalizing takes out the triangle's size and leaves its direction. Only the first
        // triangle is looked at.
        Assert.Equal(new Vector3(x, y, z), Vector3.Normalize(Vector3.Cross(b - a, c - a)), new VectorTolerance(1e-4f));
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void Round_shapes_are_coarser_at_low_detail(PrimitiveShape shape)
    {
        // The rows name only shapes with curved sides, whose triangle count depends on the number
        // of slices.
        int low = PrimitiveGeometry.Build(shape, PrimitiveGeometry.Low).TriangleCount;
        int normal = PrimitiveGeometry.Build(shape, PrimitiveGeometry.Normal).TriangleCount;
        Assert.True(low < normal, $"{shape}: {low} triangles at low detail against {normal}");
    }
}
