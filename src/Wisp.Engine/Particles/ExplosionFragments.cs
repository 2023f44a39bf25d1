using Wisp.Engine.Core;

namespace Wisp.Engine.Particles;

/// <summary>
/// The flying pieces of an exploded mesh, on a node of their own so they keep flying when the broken
/// object is switched off. They fall with gravity, bounce once on the floor, then lie and slide to a
/// stop, fade out over the end of their life, and the node is destroyed.
/// </summary>
public sealed class ExplosionFragments : Component
{
    private MeshFragment[] _fragments = Array.Empty<MeshFragment>();
    private Color[] _baseColors = Array.Empty<Color>();
    private float _age;

    public float lifetime = 2f;

    /// <summary>Seconds at the end of life over which pieces fade to transparent.</summary>
    public float fadeTime = 0.75f;

    /// <summary>World height of the floor the pieces bounce on.</summary>
    public float floorY;

    /// <summary>Share of the downward speed kept by the bounce.</summary>
    public float bounciness = 0.45f;

    public float gravityModifier = 1f;

    /// <summary>The pieces, for the renderer.</summary>
    public ReadOnlySpan<MeshFragment> Fragments => _fragments;

    public float Age => _age;

    internal void Begin(MeshFragment[] fragments)
    {
        _fragments = fragments;
        _baseColors = new Color[fragments.Length];
        for (int i = 0; i < fragments.Length; i++) _baseColors[i] = fragments[i].Color;
        _age = 0f;
    }

    public override void Update() => Simulate(Runtime.Current.Time.FrameDeltaTime);

    private void Simulate(float dt)
    {
        _age += dt;
        var g = ParticleSystem.Gravity * gravityModifier;
        float fade = fadeTime <= 0f ? 1f : Math.Clamp((lifetime - _age) / fadeTime, 0f, 1f);
        var fs = _fragments;
        for (int i = 0; i < fs.Length; i++)
        {
            ref var f = ref fs[i];
            f.Velocity += g * dt;
            f.Position += f.Velocity * dt;
            float half = f.Size * 0.5f;
            if (f.Position.Y - half < floorY)
            {
                // A piece born low on the object (its bottom face on the floor) is lifted out even
                // while it still rises; only a falling one bounces or slides.
                f.Position.Y = floorY + half;
                if (f.Velocity.Y < 0f) Land(ref f, dt);
            }
            float w = f.AngularVelocity.Length();
            if (w > 1e-6f) f.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(f.AngularVelocity / w, w * dt) * f.Rotation);
            var c = _baseColors[i];
            f.Color = c with { A = c.A * fade };
        }
        if (_age >= lifetime) Destroy(Node);
    }

    private void Land(ref MeshFragment f, float dt)
    {
        if (!f.Bounced)
        {
            f.Bounced = true;
            f.Velocity = new Vector3(f.Velocity.X * 0.7f, -f.Velocity.Y * bounciness, f.Velocity.Z * 0.7f);
            f.AngularVelocity *= 0.5f;
            return;
        }
        // After the one bounce a piece lies on the floor and slides to a stop.
        float keep = MathF.Max(0f, 1f - 4f * dt);
        f.Velocity = new Vector3(f.Velocity.X * keep, 0f, f.Velocity.Z * keep);
        f.AngularVelocity *= keep;
    }
}
