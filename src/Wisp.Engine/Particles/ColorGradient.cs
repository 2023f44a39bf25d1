using Wisp.Engine.Core;

namespace Wisp.Engine.Particles;

/// <summary>Colours over 0..1 blended linearly between keys; before the first key and after the last the end colours hold.</summary>
public sealed class ColorGradient
{
    private GradientColorKey[] _keys;

    public ColorGradient(params GradientColorKey[] keys)
    {
        _keys = (GradientColorKey[])keys.Clone();
        Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<GradientColorKey> Keys => _keys;

    /// <summary>A gradient from one colour to another.</summary>
    public static ColorGradient Between(Color from, Color to) => new(new GradientColorKey(0f, from), new GradientColorKey(1f, to));

    public Color Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                return Color.LerpUnclamped(k[i - 1].Color, k[i].Color, span <= 0f ? 1f : (t - k[i - 1].Time) / span);
            }
        }
        return k[^1].Color;
    }
}
