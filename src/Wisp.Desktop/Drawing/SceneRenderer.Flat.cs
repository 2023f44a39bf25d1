/*
 * Draws sprites, lines and particles as triangles and quads sent to Rlgl point by point, worked
 * out anew on each call. Each draw method walks its own list, returns at once when that is empty,
 * and otherwise adds one to LastDrawCount however many items it drew. Points are brought to world
 * space first and then pass through Vertex, which turns them into Raylib's axes; the floor drawing
 * relies on that helper too. Particles are textured, so their batch is flushed before and after.
 */
using Raylib_cs;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Drawing;

// Flat things: sprites, lines and particles.
internal sealed unsafe partial class SceneRenderer
{
    // ---- Flat things: sprites and lines ----

    private void DrawSprites()
    {
        if (_sprites.Count == 0) return;
        // Sorts the list in place. The triangles go out in list order, so this decides which of
        // two overlapping sprites is drawn later.
        _sprites.Sort(SpriteOrder);
        Rlgl.Begin(Triangles);
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            var m = s.Node.LocalToWorld;
            var c = s.color;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            // A sprite lies in its node's local xz plane: size.Y runs along z, and lift is the
            // local height.
            float hx = s.size.X * 0.5f, hz = s.size.Y * 0.5f, y = s.lift;
            switch (s.shape)
            {
                case SpriteShape.Square:
                    Tri(m, new(-hx, y, -hz), new(hx, y, -hz), new(hx, y, hz));
                    Tri(m, new(-hx, y, -hz), new(hx, y, hz), new(-hx, y, hz));
                    break;
                case SpriteShape.Circle:
                case SpriteShape.Ring:
                    const int segments = 48;
                    // The inner radius as a share of the outer one: a ringWidth of 0.2 leaves a
                    // hole of 0.8. A width of 1 or more gives 0, which is drawn as a full disc.
                    float inner = s.shape == SpriteShape.Ring ? Math.Clamp(1f - s.ringWidth, 0f, 1f) : 0f;
                    for (int k = 0; k < segments; k++)
                    {
                        float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
                        var o0 = new Vector3(MathF.Cos(a0) * hx, y, MathF.Sin(a0) * hz);
                        var o1 = new Vector3(MathF.Cos(a1) * hx, y, MathF.Sin(a1) * hz);
                        if (inner <= 0f) Tri(m, new(0, y, 0), o0, o1);
                        else
                        {
                            var i0 = new Vector3(o0.X * inner, y, o0.Z * inner);
                            var i1 = new Vector3(o1.X * inner, y, o1.Z * inner);
                            Tri(m, i0, o0, o1);
                            Tri(m, i0, o1, i1);
                        }
                    }
                    break;
            }
        }
        Rlgl.End();
        LastDrawCount++;
    }

    private static void Tri(in Matrix4x4 m, Vector3 a, Vector3 b, Vector3 c)
    {
        Vertex(Vector3.Transform(a, m));
        Vertex(Vector3.Transform(b, m));
        Vertex(Vector3.Transform(c, m));
    }

    /// <summary>
    /// Negating z mirrors the scene, so the winding of a triangle reverses on the way to Rlgl.
    /// World points must come through here exactly once.
    /// </summary>
    private static void Vertex(Vector3 world) => Rlgl.Vertex3f(world.X, world.Y, -world.Z);

    private void DrawLines(Node camera)
    {
        if (_lines.Count == 0) return;
        Rlgl.Begin(Triangles);
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var c = line.color;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            float half = line.width * 0.5f;
            // The least dash length keeps the dotted loop below advancing; with dash and gap both
            // zero it would never end.
            float dash = MathF.Max(line.dashLength, 0.01f), gap = MathF.Max(line.gapLength, 0f);
            // Kept across the segments of a line, so the dashes run on around corners instead of
            // starting again at each point.
            float phase = 0f; // distance into the current dash-and-gap period
            for (int k = 0; k + 1 < line.positions.Count; k++)
            {
                var a = line.WorldPoint(k);
                var b = line.WorldPoint(k + 1);
                float len = Vector3.Distance(a, b);
                // Points that nearly coincide have no usable direction, and dividing by their
                // distance would spoil the ribbon.
                if (len < 1e-5f) continue;
                var dir = (b - a) / len;
                // At right angles to both the segment and the view from its middle, so the flat
                // ribbon turns its face to the camera.
                var side = Vector3.Cross(dir, camera.Position - (a + b) * 0.5f);
                // A segment pointing straight at the camera gives a cross product near zero, which
                // cannot be normalised, so the x axis stands in.
                side = side.LengthSquared() < 1e-10f ? Vector3.UnitX * half : Vector3.Normalize(side) * half;
                if (!line.dotted)
                {
                    Ribbon(a, b, side);
                    continue;
                }
                // With dash 2, gap 1 and a segment 5 long, this draws 0 to 2, skips to 3 and draws
                // 3 to 5. Phase is then 2, so the next segment opens with the gap.
                float t = 0f;
                while (t < len)
                {
                    if (phase < dash)
                    {
                        float run = MathF.Min(dash - phase, len - t);
                        Ribbon(a + dir * t, a + dir * (t + run), side);
                        t += run;
                        phase += run;
                    }
                    else
                    {
                        float run = MathF.Min(dash + gap - phase, len - t);
                        t += run;
                        phase += run;
                        // The small tolerance catches sums that rounding leaves just short of a
                        // full period.
                        if (phase >= dash + gap - 1e-6f) phase = 0f;
                    }
                }
            }
        }
        Rlgl.End();
        LastDrawCount++;
    }

    // Particles are soft round billboards facing the camera, one batch for all.
    private void DrawParticles(Node camera)
    {
        if (_particles.Count == 0) return;
        var right = camera.Right;
        var up = camera.Up;
        // Sends out what is already queued before the texture changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(Quads);
        for (int i = 0; i < _particles.Count; i++)
        {
            var ps = _particles[i];
            // Local particles are moved by the node's matrix and sized by its x scale alone; the
            // others are already in world space and ignore the node.
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            var toWorld = ps.Node.LocalToWorld;
            float scale = local ? MathF.Abs(ps.Node.LossyScale.X) : 1f;
            var list = ps.Particles;
            for (int k = 0; k < list.Length; k++)
            {
                ref readonly var p = ref list[k];
                var at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float h = p.Size * scale * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.Color4f(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                Rlgl.TexCoord2f(0, 1);
                Vertex(at - r - u);
                Rlgl.TexCoord2f(1, 1);
                Vertex(at + r - u);
                Rlgl.TexCoord2f(1, 0);
                Vertex(at + r + u);
                Rlgl.TexCoord2f(0, 0);
                Vertex(at - r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        LastDrawCount++;
    }

    /// <summary>
    /// Two triangles sharing the diagonal from a - side to b + side. Side is half the width, so the
    /// strip is twice as wide as its length.
    /// </summary>
    private static void Ribbon(Vector3 a, Vector3 b, Vector3 side)
    {
        Vertex(a - side);
        Vertex(b - side);
        Vertex(b + side);
        Vertex(a - side);
        Vertex(b + side);
        Vertex(a + side);
    }
}
