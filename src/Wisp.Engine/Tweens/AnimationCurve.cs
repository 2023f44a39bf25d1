namespace Wisp.Engine.Tweens;

/// <summary>
/// A keyframed curve, the one curve type for every tunable curve: cubic Hermite between keys,
/// held at the first and last values outside them. Documents fill <see cref="keys"/> directly.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys, in time order (sorted on first use if a document gives them out of order).</summary>
    public Keyframe[] keys = Array.Empty<Keyframe>();

    // The key array last checked for order: documents replace the whole array, so a new reference means a new check.
    private Keyframe[]? _checked;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys ?? throw new ArgumentNullException(nameof(keys));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1) with flat ends; (0,0)-(1,1) gives 3t² − 2t³.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Number of keys.</summary>
    public int length => keys.Length;

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k is null || k.Length == 0) return 0f;
        if (!ReferenceEquals(k, _checked)) EnsureSorted(k);
        if (k.Length == 1 || time <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;

        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(k[lo], k[lo + 1], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // An infinite tangent is a step: hold the left value until the next key.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private void EnsureSorted(Keyframe[] k)
    {
        // Insertion sort: stable, in place, and key lists are short.
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].time > key.time)
            {
                k[j + 1] = k[j];
                j--;
            }
            k[j + 1] = key;
        }
        _checked = k;
    }
}
