/*
 * Profiles drawing stages when WISP_PROF is 1: Start sets a reference time, each Mark charges the
 * time since the previous reading to slot i (0 to 23) and restarts the clock, Frame counts frames,
 * and Print writes each named slot's total divided by that count.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
namespace Wisp.Desktop;
internal static class Prof
{
    [DllImport("libGL.so.1")] private static extern void glFinish();
    public static readonly bool On = Environment.GetEnvironmentVariable("WISP_PROF") == "1";
    public static readonly string Skip = Environment.GetEnvironmentVariable("WISP_SKIP") ?? "";
    private static readonly double[] Sum = new double[24];
    private static readonly string[] Names = new string[24];
    private static long _t;
    private static int _frames;
    public static void Start() { if (!On) return; glFinish(); _t = Stopwatch.GetTimestamp(); }
    private static readonly bool NoFinish = Environment.GetEnvironmentVariable("WISP_NOFINISH") == "1";
    /// <summary>
    /// glFinish waits for queued GPU work, so that work is charged to this slot; with
    /// WISP_NOFINISH=1 the slot gets only the elapsed time without that wait.
    /// </summary>
    public static void Mark(int i, string name) { if (!On) return; if (!NoFinish) glFinish(); long n = Stopwatch.GetTimestamp(); Sum[i] += (n - _t) * 1000.0 / Stopwatch.Frequency; Names[i] = name; _t = n; }
    public static void Frame() { if (On) _frames++; }
    public static void Print() { if (!On) return; for (int i = 0; i < 24; i++) if (Names[i] != null) Console.WriteLine($"prof {Names[i]}: {Sum[i] / _frames:0.000} ms"); }
}
