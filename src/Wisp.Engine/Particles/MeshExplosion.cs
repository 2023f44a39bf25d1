using Wisp.Engine.Core;

namespace Wisp.Engine.Particles;

/// <summary>
/// Breaks its node's mesh into flying fragments. <see cref="Explode"/> creates a separate node with
/// <see cref="ExplosionFragments"/>, so the caller may switch the broken object off at once. Pieces
/// start on the mesh surface (or in the node's box when there is no mesh), take the mesh's colour,
/// and fly out from its centre.
/// </summary>
public sealed class MeshExplosion : Component
{
    public int fragmentCount = 16;

    /// <summary>Edge length of a piece; 0 sizes pieces from the object's scale.</summary>
    public float fragmentSize;

    /// <summary>Outward speed in units per second.</summary>
    public float explosionSpeed = 4f;

    /// <summary>Extra upward speed in units per second.</summary>
    public float upwardSpeed = 3f;

    /// <summary>Largest rotation speed in degrees per second.</summary>
    public float maxAngularSpeed = 540f;

    public float lifetime = 2f;
    public float fadeTime = 0.75f;
    public float bounciness = 0.45f;

    /// <summary>World height of the floor; NaN takes the bottom of the object.</summary>
    public float floorY = float.NaN;

    /// <summary>Colour when the node has no mesh with a colour.</summary>
    public Color color = new(0.8f, 0.8f, 0.8f);

    /// <summary>The fragments of the last explosion, or null.</summary>
    public ExplosionFragments? LastExplosion { get; private set; }

    /// <summary>Throws the pieces now and returns them.</summary>
    public ExplosionFragments Explode()
    {
        // The pieces only fly and fade; they touch nothing.
        var random = Runtime.Current.EffectsRandom;
        var node = Node;
        var source = node.GetComponent<IMeshSurfaceSource>();
        var surface = source?.Surface;
        var baseColor = source is not null ? source.SurfaceColor : color;
        var scale = node.LossyScale;
        var centre = node.Position;
        var world = node.LocalToWorld;
        var box = surface is null ? MeshSurface.Box(Vector3.One) : null;
        var (bmin, bmax) = surface?.Bounds ?? (new Vector3(-0.5f), new Vector3(0.5f));

        int n = Math.Max(1, fragmentCount);
        float size = fragmentSize > 0f ? fragmentSize : MathF.Max(0.05f, MathF.Cbrt(MathF.Abs(scale.X * scale.Y * scale.Z) / n) * 0.9f);
        float bottom = Vector3.Transform(new Vector3(0f, bmin.Y, 0f), world).Y;
        if (surface is not null) centre = Vector3.Transform((bmin + bmax) * 0.5f, world);

        var fragments = new MeshFragment[n];
        for (int i = 0; i < n; i++)
        {
            var (p, _) = (surface ?? box!).Sample(random);
            var wp = Vector3.Transform(p, world);
            var outward = wp - centre;
            outward = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : random.OnUnitSphere();
            float k = explosionSpeed * random.Range(0.6f, 1.2f);
            var axis = random.OnUnitSphere();
            fragments[i] = new MeshFragment
            {
                Position = wp,
                Rotation = node.Rotation,
                Velocity = outward * k + Vector3.UnitY * upwardSpeed * random.Range(0.5f, 1f),
                AngularVelocity = axis * (maxAngularSpeed * MathUtil.Deg2Rad * random.Range(0.3f, 1f)),
                Size = size * random.Range(0.7f, 1.1f),
                Color = baseColor,
            };
        }

        var holder = new Node(node.Name + " fragments");
        var pieces = holder.AddComponent<ExplosionFragments>();
        pieces.lifetime = lifetime;
        pieces.fadeTime = fadeTime;
        pieces.bounciness = bounciness;
        pieces.floorY = float.IsNaN(floorY) ? bottom : floorY;
        pieces.Begin(fragments);
        LastExplosion = pieces;
        return pieces;
    }
}
