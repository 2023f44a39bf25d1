/*
 * Maps progress to shaped progress with one stateless formula per ease. Every named ease gives 0
 * at 0 and 1 at 1, up to rounding, and the in-out ones pass 0.5 halfway, so an edited formula must
 * keep those points or motion will jump. Progress is not clamped here.
 */
namespace Wisp.Engine.Tweens;

/// <summary>Evaluates the named eases: progress 0..1 in, shaped progress out (back eases overshoot).</summary>
public static class Easing
{
    /// <summary>Overshoot of the back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The value of an ease at progress <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                {
                    // Mirrors the first half: t = 0.75 gives u = 0.5 and 0.875, matching 0.125 at
                    // t = 0.25.
                    float u = -2f * t + 2f;
                    return 1f - u * u * 0.5f;
                }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                {
                    float u = -2f * t + 2f;
                    return 1f - u * u * u * 0.5f;
                }
            case Ease.InBack:
                // The square term outweighs the cube early on, so the result dips below zero:
                // about -0.088 at t = 0.5.
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case Ease.InOutBack:
                {
                    const float c = BackOvershoot * 1.525f;
                    if (t < 0.5f)
                    {
                        float u = 2f * t;
                        return u * u * ((c + 1f) * u - c) * 0.5f;
                    }
                    // Runs from -1 to 0, so the result passes 1 before settling: about 1.1 at t =
                    // 0.75.
                    float w = 2f * t - 2f;
                    return (w * w * ((c + 1f) * w + c) + 2f) * 0.5f;
                }
            // An undefined enum value runs as linear instead of throwing.
            default: return t;
        }
    }
}
