using System.Diagnostics;

namespace Wisp.Desktop;

/// <summary>
/// Frame times and bytes allocated per frame, measured on the running program. The first frames
/// (start-up, first loads) are left out so the figures describe the steady state.
/// </summary>
public sealed class FrameStats
{
    public const int WarmUpFrames = 30;

    private readonly List<double> _frameMs = new(1 << 16);
    private long _allocated;
    private int _measured;
    private long _lastAlloc;
    private long _lastTicks;
    private int _seen;

    /// <summary>Marks the end of a frame; call once per frame from the frame loop.</summary>
    public void EndFrame()
    {
        long now = Timestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        _seen++;
        if (_seen > WarmUpFrames && _lastTicks != 0)
        {
            // The list has room for long runs; past that it stops growing rather than allocate.
            if (_frameMs.Count < _frameMs.Capacity) _frameMs.Add((now - _lastTicks) * 1000.0 / TicksPerSecond);
            _allocated += alloc - _lastAlloc;
            _measured++;
        }
        _lastTicks = now;
        _lastAlloc = alloc;
        LastFrameMs = _frameMs.Count > 0 ? _frameMs[^1] : 0;
    }

#pragma warning disable RS0030 // --stats reports how long real frames take: the one place the wall clock is the point
    private static long Timestamp() => Stopwatch.GetTimestamp();

    private static readonly long TicksPerSecond = Stopwatch.Frequency;
#pragma warning restore RS0030

    /// <summary>A wall-clock reading for <see cref="Milliseconds"/>: what --stats reports of loads and warm-ups.</summary>
    public static long Now() => Timestamp();

    /// <summary>Milliseconds in a span of <see cref="Now"/> readings.</summary>
    public static double Milliseconds(long ticks) => ticks * 1000.0 / TicksPerSecond;

    public double LastFrameMs { get; private set; }

    public int MeasuredFrames => _measured;

    public double MeanMs
    {
        get
        {
            if (_frameMs.Count == 0) return 0;
            double sum = 0;
            foreach (var f in _frameMs) sum += f;
            return sum / _frameMs.Count;
        }
    }

    /// <summary>Frames per second over the measured frames: their count over their total time.</summary>
    public double Fps => MeanMs > 0 ? 1000 / MeanMs : 0;

    /// <summary>The median frame time in milliseconds (nearest rank).</summary>
    public double P50Ms => Percentile(_frameMs, 0.50);

    /// <summary>The 99th-percentile frame time in milliseconds (nearest rank).</summary>
    public double P99Ms => Percentile(_frameMs, 0.99);

    public double BytesPerFrame => _measured == 0 ? 0 : (double)_allocated / _measured;

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = new double[values.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = values[i];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>One line for the console at exit.</summary>
    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frames {_measured}: {Fps:0.0} fps, mean {MeanMs:0.00} ms, p50 {P50Ms:0.00} ms, p99 {P99Ms:0.00} ms, {BytesPerFrame:0} bytes allocated per frame");
}
