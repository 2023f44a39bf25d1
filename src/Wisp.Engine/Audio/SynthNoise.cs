namespace Wisp.Engine.Audio;

/// <summary>A small deterministic noise source (xorshift) for synthesised sounds: values in -1..1, the same for the same seed.</summary>
public sealed class SynthNoise
{
    private uint _s;

    public SynthNoise(uint seed) => _s = seed * 2654435761u | 1u;

    /// <summary>The next noise value in -1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s / (float)uint.MaxValue * 2f - 1f;
    }
}
