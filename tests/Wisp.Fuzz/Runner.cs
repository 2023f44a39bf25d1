using System.Diagnostics;

namespace Wisp.Fuzz;

/// <summary>
/// Runs the cases of each kind: case n of a kind always makes the same input from the seed, so any
/// failure is replayed with --kind and --case. A case fails when it throws anything but its
/// readers' own refusal, breaks a promise, or takes longer than the time limit.
/// </summary>
public sealed class Runner
{
    private readonly int _seed;
    private readonly string _failures;
    private readonly TextWriter _out;
    private long _caseStarted = -1;
    private string _current = "";
    private int _currentIndex;

    public Runner(int seed, string failuresFolder, TextWriter output)
    {
        _seed = seed;
        _failures = failuresFolder;
        _out = output;
    }

    /// <summary>The process's exit code when a case hangs.</summary>
    public const int HangExitCode = 3;

    /// <summary>A case slower than this fails.</summary>
    public TimeSpan CaseLimit { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>A case still running after this is taken for a hang: the run stops there.</summary>
    public TimeSpan HangLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The input of case <paramref name="index"/> of a kind.</summary>
    public (byte[] Input, FuzzSeed Seed) Make(FuzzKind kind, int index)
    {
        var rng = new Random(CaseSeed(kind.Name, index));
        var seed = kind.Seeds[rng.Next(kind.Seeds.Count)];
        var input = Mutator.Mutate(seed.Bytes, rng);
        if (kind.Repair is not null && rng.Next(2) == 0) input = kind.Repair(input);
        return (input, seed);
    }

    /// <summary>Runs cases [first, first + count) of a kind, or until the deadline; the kind's figures.</summary>
    public FuzzStats Run(FuzzKind kind, int first, int count, DateTime deadline)
    {
        var stats = new FuzzStats(kind.Name);
        if (kind.Seeds.Count == 0) return stats;
        using var watchdog = StartWatchdog();
        var clock = new Stopwatch();
        for (int i = first; i < first + count && DateTime.UtcNow < deadline; i++)
        {
            var (input, seed) = Make(kind, i);
            _current = $"{kind.Name} case {i} (from {seed.Name})";
            _currentIndex = i;
            clock.Restart();
            Interlocked.Exchange(ref _caseStarted, Stopwatch.GetTimestamp());
            string? fault = null;
            try
            {
                stats.Contained += kind.Run(input, seed);
            }
            catch (Exception e) when (kind.IsRefusal(e))
            {
                stats.Refused++;
            }
            catch (Exception e)
            {
                fault = $"{e.GetType().Name}: {e.Message}\n{Top(e)}";
            }
            clock.Stop();
            Interlocked.Exchange(ref _caseStarted, -1);
            stats.Cases++;
            stats.Slowest = Math.Max(stats.Slowest, clock.Elapsed.TotalMilliseconds);
            if (fault is null && clock.Elapsed > CaseLimit) fault = $"took {clock.Elapsed.TotalSeconds:F2} s, over the {CaseLimit.TotalSeconds:F0} s limit";
            if (fault is not null) Fail(stats, kind, i, seed, input, fault);
        }
        return stats;
    }

    private void Fail(FuzzStats stats, FuzzKind kind, int index, FuzzSeed seed, byte[] input, string fault)
    {
        stats.Failures++;
        Directory.CreateDirectory(_failures);
        var file = Path.Combine(_failures, $"{kind.Name}-{_seed}-{index}{Path.GetExtension(seed.Name)}");
        File.WriteAllBytes(file, input);
        _out.WriteLine($"FAIL {kind.Name} case {index} (from {seed.Name}): {fault}");
        _out.WriteLine($"     input kept as {file}; again with: --seed {_seed} --kind {kind.Name} --case {index}");
    }

    private static string Top(Exception e)
    {
        var lines = (e.StackTrace ?? "").Split('\n');
        return string.Join("\n", lines.Take(6)).TrimEnd();
    }

    // A case that never ends cannot be caught in its own thread: the watchdog ends the run, naming it.
    private Timer StartWatchdog() => new(_ =>
    {
        long started = Interlocked.Read(ref _caseStarted);
        if (started < 0 || Stopwatch.GetElapsedTime(started) < HangLimit) return;
        _out.WriteLine($"FAIL {_current}: still running after {HangLimit.TotalSeconds:F0} s; the run stops here (go on with --from {_currentIndex + 1}).");
        _out.Flush();
        Environment.Exit(HangExitCode);
    }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));

    private int CaseSeed(string kind, int index)
    {
        // FNV-1a over the kind's name: stable from run to run, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in kind) h = (h ^ c) * 16777619;
        return unchecked((int)(h ^ (uint)_seed * 2654435761u) + index * 7919);
    }
}
