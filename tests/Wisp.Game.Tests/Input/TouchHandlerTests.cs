using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Input;

public class TouchHandlerTests
{
    private static float[] Values() => new[]
    {
        TouchHandler.turnAngleDelta, TouchHandler.turnAngle, TouchHandler.pinchDistanceDelta,
        TouchHandler.pinchDistance, TouchHandler.sweepDistanceDelta,
    };

    /// <summary>Fingers go down at their first points, then all move to their second points on one frame.</summary>
    private static void Touch(HeadlessHost host, params (Vector2 From, Vector2 To)[] fingers)
    {
        host.NewScene();
        for (int i = 0; i < fingers.Length; i++) host.TouchDown(fingers[i].From, i);
        host.Step();
        for (int i = 0; i < fingers.Length; i++) host.TouchMove(fingers[i].To, i);
        host.Step();
        TouchHandler.Calculate();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Anything_but_two_fingers_leaves_every_value_at_zero(int count)
    {
        using var host = new HeadlessHost();
        // Left over from an earlier frame: the calculation must clear it.
        TouchHandler.pinchDistance = 5f;
        var fingers = Enumerable.Range(0, count)
            .Select(i => (new Vector2(100 + 100 * i, 100), new Vector2(80 + 150 * i, 130 + 10 * i))).ToArray();
        Touch(host, fingers);

        Assert.All(Values(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Two_still_fingers_give_nothing()
    {
        using var host = new HeadlessHost();
        Touch(host, (new Vector2(100, 100), new Vector2(100, 100)), (new Vector2(300, 100), new Vector2(300, 100)));
        Assert.All(Values(), v => Assert.Equal(0f, v));
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, float[]> TwoFingerCases()
    {
        var c = new Vector2(200, 200);
        static Vector2 At(Vector2 c, float deg, float r) => c + r * new Vector2(MathF.Cos(deg * MathUtil.Deg2Rad), MathF.Sin(deg * MathUtil.Deg2Rad));
        const float ratio = MathF.PI / 2f;
        return new()
        {
            // Spread apart along x: a pinch, no turn, no sweep.
            { new(100, 100), new(90, 100), new(200, 100), new(210, 100), new[] { 0f, 0f, 20f, 120f, 0f } },
            // One finger turns 10 degrees about the other: a turn, no pinch.
            { c, c, At(c, 0, 100), At(c, 10, 100), new[] { 10f * ratio, 10f, 0f, 0f, 0f } },
            // Across +x: from 350 to 10 degrees is a turn of 20, not -340.
            { c, c, At(c, 350, 100), At(c, 10, 100), new[] { 20f * ratio, 10f, 0f, 0f, 0f } },
            // Clockwise: 90 down to 60.
            { c, c, At(c, 90, 100), At(c, 60, 100), new[] { -30f * ratio, 60f, 0f, 0f, 0f } },
            // Both fingers up: a sweep of their average movement (and a slight turn and spread).
            { new(100, 100), new(100, 110), new(300, 100), new(300, 120), new[] { 2.8624f * ratio, 2.8624f, 0.2498f, 200.2498f, 15f } },
            { new(100, 300), new(100, 280), new(300, 300), new(300, 280), new[] { 0f, 0f, 0f, 0f, -20f } },
            // One up, one down: a turn, and no sweep.
            { new(100, 100), new(100, 110), new(300, 100), new(300, 90), new[] { -5.7106f * ratio, 354.2894f, 0.9975f, 200.9975f, 0f } },
        };
    }

    [Theory]
    [MemberData(nameof(TwoFingerCases))]
    public void Two_moving_fingers_give_pinch_turn_and_sweep(Vector2 from0, Vector2 to0, Vector2 from1, Vector2 to1, float[] expected)
    {
        using var host = new HeadlessHost();
        Touch(host, (from0, to0), (from1, to1));

        var actual = Values();
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - actual[i]) < 2e-3f, $"value {i} of {string.Join(", ", actual)}: expected {expected[i]}, got {actual[i]}");
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, -1f, 315f)]
    [InlineData(-1f, 1f, 135f)]
    public void Angle_is_counter_clockwise_from_plus_x(float x, float y, float degrees)
    {
        var p = new Vector2(50, 50);
        Assert.Equal(degrees, TouchHandler.Angle(p, p + new Vector2(x, y)), 3);
    }
}
