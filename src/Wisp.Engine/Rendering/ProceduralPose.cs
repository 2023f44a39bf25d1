/*
 * Turns a pose kind and a clip fraction into a set of limb, head, tail and root offsets and
 * angles, using nothing but sine waves and easing curves. The single-kind Sample first derives a
 * few shared waves from the time, then one switch case combines them into a new frame. Small
 * helpers fill in the paired arms and legs, and since some overwrite what others wrote, the order
 * of calls within a case matters. The blending Sample calls the first one for one or two kinds and
 * mixes the results. No state is kept between calls, so equal arguments describe the same pose.
 */
using Wisp.Engine.Animation;

namespace Wisp.Engine.Rendering;

/// <summary>
/// Simple, readable body motion for each <see cref="PoseKind"/>: a bob, a lean, swinging limbs.
/// Looping poses repeat once per clip (<paramref name="t"/> is the fraction of the loop); one-shot
/// poses (fall, die, jump, hit, attack, slip) play out as <paramref name="t"/> goes from 0 to 1.
/// Limb turns: about x a limb swings forward (negative) or back (positive); about z the left arm
/// rises with negative angles and the right with positive ones. Nothing here changes game state.
/// </summary>
public static class ProceduralPose
{
    /// <summary>
    /// One full turn in radians. Looping cases use only whole multiples of t * Tau, so every wave
    /// is back at its starting value when t reaches 1 and the loop closes without a jump.
    /// </summary>
    private const float Tau = MathF.Tau;

    /// <summary>The pose of a kind at a time in its clip.</summary>
    public static PoseFrame Sample(PoseKind pose, float t)
    {
        // The sine of NaN or infinity is NaN, which would spread into the angles; such a time
        // shows the start of the clip instead.
        if (!float.IsFinite(t)) t = 0f;
        // Not clamped, so a looping pose simply continues past t = 1, while the two one-shot
        // curves below clamp and hold their end value.
        float p = t * Tau;
        float s = MathF.Sin(p), s2 = MathF.Sin(2 * p), c2 = MathF.Cos(2 * p);
        float once = MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)); // 0 → 1 → 0 over a one-shot clip
        // For example t = 0.3 gives 0.5, and from t = 0.6 on the value stays 1, so a fallen body
        // stays down for the rest of the clip.
        float ease = Smooth(Math.Clamp(t / 0.6f, 0f, 1f));      // 0 → 1 over the first part of a clip, then held
        // Parts that a case leaves alone keep the values of a new frame, and a kind without a case
        // returns that frame as it is.
        var f = new PoseFrame();
        switch (pose)
        {
            case PoseKind.Idle:
                f.RootOffset.Y = 0.006f * (0.5f - 0.5f * MathF.Cos(p));
                Arms(ref f, 0f, 4f + 2f * s);
                f.Head = new Vector3(2f * s, 0f, 0f);
                f.Tail = new Vector3(0f, 0f, 6f * s);
                break;
            case PoseKind.Walk:
                Stride(ref f, s, legs: 28f, arms: 22f);
                // The body is highest when the legs pass each other (t = 0 and 0.5, height 0.02)
                // and lowest at full stride (t = 0.25, height 0), which gives two bobs per pair of
                // steps.
                f.RootOffset.Y = 0.02f * (0.5f + 0.5f * c2);
                f.RootEuler = new Vector3(4f, 0f, 2f * s);
                // Sets only the z angles, so the swing from Stride survives; Arms here would wipe
                // it out.
                Spread(ref f, 5f);
                f.Tail = new Vector3(0f, 0f, 12f * s2);
                break;
            case PoseKind.Run:
                Stride(ref f, s, legs: 50f, arms: 45f);
                f.RootOffset.Y = 0.05f * (0.5f + 0.5f * c2);
                f.RootEuler = new Vector3(12f, 0f, 3f * s);
                Spread(ref f, 12f);
                f.Tail = new Vector3(0f, 0f, 20f * s2);
                break;
            case PoseKind.Sit:
                f.LegLeft = f.LegRight = new Vector3(-82f, 0f, 0f);
                f.RootOffset.Y = -0.1f + 0.004f * s;
                f.RootEuler.X = -4f;
                Arms(ref f, -35f, 8f);
                f.Head = new Vector3(3f * s, 0f, 0f);
                break;
            case PoseKind.Sleep:
                // On its back, centred over its node, breathing slowly.
                f.RootEuler.X = -90f;
                f.RootOffset = new Vector3(0f, 0.09f + 0.006f * (0.5f - 0.5f * MathF.Cos(p)), 0.45f);
                Arms(ref f, 0f, 12f);
                f.Head = new Vector3(0f, 0f, 12f);
                break;
            case PoseKind.Dance:
                f.RootEuler = new Vector3(0f, 15f * s, 8f * s);
                f.RootOffset.Y = 0.03f * (0.5f + 0.5f * c2);
                // The wave has opposite effects on the two raised arms: at s2 = 1 the left is at
                // 160 degrees and the right at 110, so both sway to the same side.
                f.ArmLeft = new Vector3(0f, 0f, -(135f + 25f * s2));
                f.ArmRight = new Vector3(0f, 0f, 135f - 25f * s2);
                f.LegLeft = new Vector3(-12f * s, 0f, 0f);
                f.LegRight = new Vector3(12f * s, 0f, 0f);
                f.Head = new Vector3(0f, 0f, 10f * s);
                f.Tail = new Vector3(0f, 0f, 25f * s2);
                break;
            case PoseKind.Panic:
                {
                    float s4 = MathF.Sin(4 * p);
                    // Driven by s2, the legs take two full strides per loop. The arm swing is 0
                    // because both arms are set outright just below.
                    Stride(ref f, s2, legs: 40f, arms: 0f);
                    f.ArmLeft = new Vector3(-20f * s4, 0f, -(150f + 20f * s4));
                    f.ArmRight = new Vector3(20f * s4, 0f, 150f - 20f * s4);
                    f.RootOffset.Y = 0.03f * MathF.Abs(s2);
                    f.RootEuler = new Vector3(6f, 0f, 5f * s4);
                    f.Head = new Vector3(0f, 20f * s4, 0f);
                    f.Tail = new Vector3(0f, 0f, 30f * s4);
                    break;
                }
            case PoseKind.Scared:
                {
                    float shake = MathF.Sin(6 * p);
                    f.RootOffset.Y = -0.05f;
                    f.RootEuler = new Vector3(-8f, 0f, 2f * shake);
                    f.ArmLeft = new Vector3(-70f, 0f, -25f + 3f * shake);
                    f.ArmRight = new Vector3(-70f, 0f, 25f - 3f * shake);
                    f.LegLeft = new Vector3(-15f, 0f, -4f);
                    f.LegRight = new Vector3(-15f, 0f, 4f);
                    f.Head = new Vector3(12f, 0f, 0f);
                    break;
                }
            case PoseKind.Fall:
                // Topples backwards, arms flung up.
                f.RootEuler.X = -90f * ease;
                // Shares its easing with the root's turn so that the two stay in step, and ends at
                // the offset Sleep has at t = 0.
                f.RootOffset = new Vector3(0f, 0.09f * ease, 0.45f * ease);
                Arms(ref f, 0f, 40f + 110f * ease);
                f.LegLeft = new Vector3(-20f * once, 0f, 0f);
                f.LegRight = new Vector3(-10f * once, 0f, 0f);
                break;
            case PoseKind.Die:
                // Keels over to the side and lies still.
                f.RootEuler.Z = 90f * ease;
                f.RootOffset = new Vector3(0.45f * ease, 0.09f * ease, 0f);
                Arms(ref f, 0f, 10f + 30f * ease);
                break;
            case PoseKind.Slip:
                f.RootEuler.X = -75f * ease;
                // The second term adds a brief hop that is gone by the end: at t = 0.5 the height
                // is about 0.083 + 0.08, at t = 1 it is 0.09.
                f.RootOffset = new Vector3(0f, 0.09f * ease + 0.08f * once, 0.35f * ease);
                f.LegLeft = new Vector3(-40f * once, 0f, 0f);
                f.LegRight = new Vector3(-25f * once, 0f, 0f);
                Arms(ref f, -20f, 60f + 60f * ease);
                break;
            case PoseKind.Attack:
                // Everything that moves in this case follows the there-and-back curve, so the
                // strike peaks at t = 0.5 and has returned by t = 1.
                f.ArmRight = new Vector3(-95f * once, 0f, 10f);
                f.ArmLeft = new Vector3(-20f * once, 0f, -10f);
                f.RootEuler = new Vector3(10f * once, -12f * once, 0f);
                f.Head = new Vector3(5f * once, 0f, 0f);
                f.Tail = new Vector3(0f, 0f, 20f * once);
                break;
            case PoseKind.Hit:
                f.RootEuler = new Vector3(-16f * once, 0f, 4f * once);
                f.RootOffset.Z = -0.03f * once;
                Arms(ref f, -20f * once, 10f + 35f * once);
                f.Head = new Vector3(-18f * once, 0f, 0f);
                break;
            case PoseKind.Talk:
                f.Head = new Vector3(6f * s2, 8f * s, 0f);
                f.ArmRight = new Vector3(-40f - 15f * s2, 0f, 12f);
                f.ArmLeft = new Vector3(0f, 0f, -6f);
                f.RootOffset.Y = 0.004f * (0.5f - 0.5f * MathF.Cos(p));
                f.RootEuler.Y = 4f * s;
                break;
            case PoseKind.Jump:
                f.RootOffset.Y = 0.25f * once;
                Arms(ref f, -10f, 20f + 140f * once);
                f.LegLeft = new Vector3(-25f * once, 0f, 0f);
                f.LegRight = new Vector3(15f * once, 0f, 0f);
                break;
            case PoseKind.Celebrate:
                // The absolute value turns one wave into two hops per loop, touching the ground at
                // t = 0, 0.5 and 1.
                f.RootOffset.Y = 0.12f * MathF.Abs(s);
                Arms(ref f, 0f, 150f + 15f * s2);
                f.LegLeft = new Vector3(-10f * MathF.Abs(s), 0f, 0f);
                f.LegRight = new Vector3(-10f * MathF.Abs(s), 0f, 0f);
                f.Head = new Vector3(-10f, 0f, 0f);
                f.Tail = new Vector3(0f, 0f, 30f * s2);
                break;
            case PoseKind.Push:
                Stride(ref f, s, legs: 22f, arms: 0f);
                // The z signs are the reverse of those Arms uses, turning the outstretched arms
                // inwards. This must follow Stride, which resets the arms' x angle.
                f.ArmLeft = new Vector3(-80f, 0f, 8f);
                f.ArmRight = new Vector3(-80f, 0f, -8f);
                f.RootEuler.X = 18f;
                f.RootOffset.Y = 0.01f * (0.5f + 0.5f * c2);
                break;
            case PoseKind.Kneel:
                f.RootOffset.Y = -0.18f;
                f.LegLeft = new Vector3(-80f, 0f, 0f);
                f.LegRight = new Vector3(25f, 0f, 0f);
                f.RootEuler.X = 6f;
                Arms(ref f, -25f, 6f);
                break;
        }
        return f;
    }

    /// <summary>The current pose blended out of the previous one, as an animator reports them.</summary>
    public static PoseFrame Sample(PoseKind previous, PoseKind current, float t, float weight)
    {
        var now = Sample(current, t);
        // At full weight, or when the kind has not changed, the second sampling and the blend are
        // skipped.
        if (weight >= 1f || previous == current) return now;
        // Both kinds are sampled at the same t; the previous pose has no clock of its own here.
        return PoseFrame.Lerp(Sample(previous, t), now, weight);
    }

    // Legs in opposition, each arm against the leg on its side.
    private static void Stride(ref PoseFrame f, float swing, float legs, float arms)
    {
        // With swing 1 and legs 28 the left leg goes 28 degrees forward and the right 28 back; a
        // negative swing swaps them.
        f.LegLeft = new Vector3(-legs * swing, 0f, 0f);
        f.LegRight = new Vector3(legs * swing, 0f, 0f);
        // Keeps the z angle already set, so Stride and Spread may be called in either order.
        f.ArmLeft = new Vector3(arms * swing, 0f, f.ArmLeft.Z);
        f.ArmRight = new Vector3(-arms * swing, 0f, f.ArmRight.Z);
    }

    // Arms held out from the sides by an angle (raised when large), swung forward by another.
    private static void Arms(ref PoseFrame f, float forward, float outward)
    {
        // Replaces the whole rotation of both arms, including any earlier swing or spread.
        f.ArmLeft = new Vector3(forward, 0f, -outward);
        f.ArmRight = new Vector3(forward, 0f, outward);
    }

    private static void Spread(ref PoseFrame f, float outward)
    {
        f.ArmLeft.Z = -outward;
        f.ArmRight.Z = outward;
    }

    /// <summary>
    /// Smoothstep: 0, 0.5 and 1 map to themselves, and the slope is zero at both ends, so motion
    /// starts and stops gently. Expects x within 0 to 1; beyond that it runs away, for example 2
    /// gives -4.
    /// </summary>
    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
