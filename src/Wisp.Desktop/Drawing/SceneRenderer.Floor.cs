/*
 * Draws what lies on the floor, blob shadows and the fans of vision cones, and finds textures by
 * content path. ProbeShadows has to run before DrawShadows, since it stores the floor height in
 * each shadow and a shadow without one is skipped. DrawFans asks GroundProbe itself for each cone
 * in view. Both draw methods test against the frustum, add a lift to the floor height and send
 * their points through Vertex.
 */
using Raylib_cs;
using Wisp.Engine.Storage;
using EColor = Wisp.Engine.Core.Color;

namespace Wisp.Desktop.Drawing;

// What lies on the floor: blob shadows at the probed floor heights, and vision fans.
internal sealed unsafe partial class SceneRenderer
{
    // ---- Floor heights ----

    // One probe per shadow per frame, stored beside it.
    private void ProbeShadows()
    {
        var probe = GroundProbe;
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            // With no probe set the floor counts as 0, while a probe that returns null leaves the
            // shadow without a floor. The changed copy must be stored back, or the height is lost.
            _shadows[i] = s with { Ground = probe is null ? 0f : probe(s.Position) };
        }
    }

    // ---- Things on the floor ----

    // All blob shadows go out as one textured batch: one draw call however many there are.
    private void DrawShadows()
    {
        if (_shadows.Count == 0) return;
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(Quads);
        for (int i = 0; i < _shadows.Count; i++)
        {
            var (at, radius, ground) = _shadows[i];
            if (ground is not float gy) continue;
            float height = at.Y - gy;
            // The small allowance keeps the shadow of a thing that sinks slightly into the floor.
            if (height < -0.05f) continue;
            // Shadows fade and widen with height: at 2 units up alpha is 0.27 and the radius grows
            // by 16%. From 3.75 units the fade stops at a quarter of the full strength.
            float alpha = 0.45f * Math.Clamp(1f - height / 5f, 0.25f, 1f);
            float r = radius * (1f + height * 0.08f);
            // The corners of the quad lie about 1.41 r from its centre, so 1.5 r covers them and
            // no shadow is dropped with a corner still in view.
            if (!_frustum.Sees(new Vector3(at.X, gy, at.Z), r * 1.5f)) continue;
            float y = gy + ShadowLift;
            Rlgl.Color4f(0.12f, 0.08f, 0.2f, alpha);
            Rlgl.TexCoord2f(0, 0);
            Vertex(new Vector3(at.X - r, y, at.Z - r));
            Rlgl.TexCoord2f(1, 0);
            Vertex(new Vector3(at.X + r, y, at.Z - r));
            Rlgl.TexCoord2f(1, 1);
            Vertex(new Vector3(at.X + r, y, at.Z + r));
            Rlgl.TexCoord2f(0, 1);
            Vertex(new Vector3(at.X - r, y, at.Z + r));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        LastDrawCount++;
    }

    // Each cone's fan: a soft wedge under the characters, a brighter rim, red and pulsing while it sees.
    private void DrawFans(float time)
    {
        if (_cones.Count == 0) return;
        Rlgl.Begin(Triangles);
        for (int i = 0; i < _cones.Count; i++)
        {
            var cone = _cones[i];
            var eye = cone.Node.Position;
            if (!_frustum.Sees(eye, cone.viewRadius)) continue;
            // Unlike shadows, a cone gets no fan when there is no probe at all, as well as when
            // the probe finds no floor.
            if (GroundProbe?.Invoke(eye) is not float floor) continue;
            // The rim buffer is refilled for each cone, and only its first n points belong to this
            // one. Fewer than two make no triangle.
            int n = VisionFan.Build(cone, floor + FanLift, _rim);
            if (n < 2) continue;
            var c = VisionFan.ColorOf(cone);
            // While the cone sees something, the strength swings between 0.7 and 1 times its
            // normal value.
            float alpha = c.A * (cone.seesSomething ? 0.85f + 0.15f * MathF.Sin(time * 12f) : 1f);
            var centre = new Vector3(eye.X, floor + FanLift, eye.Z);
            // A full circle has no straight sides, so it gets no edge lines.
            bool full = cone.viewAngle >= 360f;
            for (int k = 0; k + 1 < n; k++)
            {
                var a = _rim[k];
                var b = _rim[k + 1];
                Rlgl.Color4f(c.R, c.G, c.B, alpha * 0.9f);
                Vertex(centre);
                Rlgl.Color4f(c.R, c.G, c.B, alpha * 0.55f);
                Vertex(a);
                Vertex(b);
                // The rim: a thin band of stronger colour just inside the edge.
                var ai = centre + (a - centre) * 0.95f;
                var bi = centre + (b - centre) * 0.95f;
                Rlgl.Color4f(c.R, c.G, c.B, MathF.Min(1f, alpha * 1.8f));
                Vertex(ai);
                Vertex(a);
                Vertex(b);
                Vertex(ai);
                Vertex(b);
                Vertex(bi);
            }
            if (!full) EdgeLine(centre, _rim[0], c, alpha);
            if (!full) EdgeLine(centre, _rim[n - 1], c, alpha);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        LastDrawCount++;
    }

    private static void EdgeLine(Vector3 from, Vector3 to, EColor c, float alpha)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var side = Vector3.Normalize(new Vector3(-d.Z, 0f, d.X)) * 0.03f;
        Rlgl.Color4f(c.R, c.G, c.B, MathF.Min(1f, alpha * 1.5f));
        Vertex(from - side);
        Vertex(to - side);
        Vertex(to + side);
        Vertex(from - side);
        Vertex(to + side);
        Vertex(from + side);
    }

    /// <summary>
    /// Gives a usable texture whatever happens: an empty path, a missing file and an unreadable one
    /// all end in the white texture.
    /// </summary>
    private Texture2D TextureOf(string path)
    {
        if (path.Length == 0) return _white;
        if (_textures.TryGetValue(path, out var t)) return t;
        t = _white;
        var file = ContentStore.FileInside(_contentRoot, path);
        if (file is null || !File.Exists(file))
            _log.Error($"Texture '{path}' is not in the content folder; drawing without it.");
        else
        {
            var loaded = Raylib.LoadTexture(file);
            if (loaded.Id == 0) _log.Error($"Texture '{path}' cannot be read; drawing without it.");
            else
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                t = loaded;
            }
        }
        // Failures are stored too, so a bad path is logged once and not tried again each frame.
        // Several paths can therefore share the white texture, which matters when the stored
        // textures are unloaded.
        _textures[path] = t;
        return t;
    }
}
