/*
 * Pins the nearest-rank percentile of FrameStats, where the result is one of the measured values
 * and not a blend of two, and the zeros it gives when nothing was measured.
 */
using Wisp.Desktop;

namespace Wisp.Desktop.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(new double[] { 5 }, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 4)]
    [InlineData(new double[] { 16, 17, 16, 40, 16, 16, 17, 16, 16, 16 }, 40)]
    public void The_99th_percentile_is_the_nearest_rank(double[] values, double expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(values, 0.99));
    }

    /// <summary>
    /// The second row is unsorted: ordered it is 1, 2, 3, 4, and rank 0.5 × 4 = 2 picks 2, not 2.5.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2)]
    [InlineData(new double[] { 16, 17, 16, 40, 16 }, 16)]
    public void The_median_is_the_nearest_rank(double[] values, double expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(values, 0.5));
    }

    [Fact]
    public void A_hundred_frames_with_one_spike_report_the_frame_below_it()
    {
        // Of 200 values the rank is 0.99 × 200 = 198. Sorted, 197 values of 16 come first, so the
        // 198th is 80, the smallest spike.
        var values = new double[200];
        Array.Fill(values, 16.0);
        values[7] = 100;
        values[8] = 90;
        values[9] = 80;
        Assert.Equal(80, FrameStats.Percentile(values, 0.99));
    }

    [Fact]
    public void No_frames_report_zero()
    {
        Assert.Equal(0, FrameStats.Percentile([], 0.99));
        Assert.Equal(0, new FrameStats().BytesPerFrame);
    }
}
