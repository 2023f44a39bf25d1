/*
 * Checks the easing functions and the keyframed curves as plain functions of time, with no host,
 * scene or node. The named eases are compared with tabled values and at both ends. The curve tests
 * build an AnimationCurve from keys and sample it inside, on and outside those keys. Results are
 * mostly compared to five decimals, as the sums run in float.
 */
using System.Numerics;
using Wisp.Engine.Tweens;

namespace Wisp.Engine.Tests.TweenTests;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.InSine, 0.0761205f, 0.2928932f, 0.6173166f)]
    [InlineData(Ease.OutSine, 0.3826834f, 0.7071068f, 0.9238795f)]
    [InlineData(Ease.InOutSine, 0.1464466f, 0.5f, 0.8535534f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f)]
    [InlineData(Ease.InBack, -0.0641366f, -0.0876975f, 0.1825903f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f, 1.0641366f)]
    [InlineData(Ease.InOutBack, -0.0996818f, 0.5f, 1.0996818f)]
    public void Eases_have_their_standard_values(Ease ease, float atQuarter, float atHalf, float atThreeQuarters)
    {
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 5);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(atThreeQuarters, Easing.Evaluate(ease, 0.75f), 5);
    }

    /// <summary>
    /// Lists the enum's values at run time, so a newly added ease gets the end point test without
    /// an edit here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 1f)]
    public void Two_flat_keys_make_a_smooth_step(float t, float expected)
    {
        // Both slopes are 0, so the curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 =
        // 0.15625. Times outside the keys hold the nearest key's value, as -3 and 4 show.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0.5f, 1.0f)]
    [InlineData(1f, 1.25f)]
    [InlineData(2f, 1f)]
    [InlineData(5f, 1f)]
    public void Tangents_shape_the_curve_between_keys(float t, float expected)
    {
        // Leaving the first key at slope 3 overshoots before settling on the second key.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(2, 1, 0, 0));
        // Slopes are per unit of time, so they scale with the segment's length of 2. At t = 0.5, a
        // quarter of the way, the value part gives 0.15625 and the slope part 0.140625 × 2 × 3 =
        // 0.84375, together 1.
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Keys_from_a_document_out_of_order_are_sorted_and_each_segment_is_found()
    {
        var curve = new AnimationCurve { keys = new[] { new Keyframe(2, 0), new Keyframe(0, 0), new Keyframe(1, 1) } };
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        Assert.Equal(0.5f, curve.Evaluate(1.5f), 5);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
    }

    [Fact]
    public void An_empty_or_single_key_curve_is_flat()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        // The time asked for lies before the only key, and its value still holds.
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1, 4)).Evaluate(0.3f));
    }

    [Fact]
    public void A_straight_line_curve_is_linear()
    {
        var line = AnimationCurve.Linear(0, 2, 1, 4);
        // The midpoint alone would not tell a line from a smooth step, which also gives 3 there;
        // at 0.25 a smooth step would give 2.3125.
        Assert.Equal(3f, line.Evaluate(0.5f), 5);
        Assert.Equal(2.5f, line.Evaluate(0.25f), 5);
    }
}
