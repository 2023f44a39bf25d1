using Wisp.Engine.Storage;
using Wisp.Game.Core;

namespace Wisp.Fuzz;

/// <summary>
/// The mutation runner's command line:
/// <c>[--seed N] [--cases N | --long] [--seconds S] [--kind NAME] [--case N | --from N] [--content DIR] [--failures DIR]</c>.
/// Exit code 0 when no case failed, 1 when one did, 2 for a bad command line, 3 when a case hung
/// (the run cannot go past it; --from resumes after it).
/// </summary>
public static class Program
{
    /// <summary>Cases per kind of a long run.</summary>
    public const int LongCases = 20_000;

    public static int Main(string[] args)
    {
        // The damaged files name the game's components: the game's boot makes them known.
        GameBoot.Register();
        int seed = 1, cases = 100, first = 0;
        double seconds = double.PositiveInfinity;
        string? only = null;
        string content = ContentStore.FindDefaultRoot();
        string failures = Path.Combine(Path.GetTempPath(), "wisp-fuzz-failures");
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--seed": seed = int.Parse(Next()); break;
                    case "--cases": cases = int.Parse(Next()); break;
                    case "--long": cases = LongCases; break;
                    case "--seconds": seconds = double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                    case "--kind": only = Next(); break;
                    case "--case": first = int.Parse(Next()); cases = 1; break;
                    case "--from": first = int.Parse(Next()); break;
                    case "--content": content = Next(); break;
                    case "--failures": failures = Next(); break;
                    default: throw new ArgumentException($"unknown flag {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine($"wisp-fuzz: {e.Message}");
                Console.Error.WriteLine("usage: wisp-fuzz [--seed N] [--cases N | --long] [--seconds S] [--kind NAME] [--case N | --from N] [--content DIR] [--failures DIR]");
                return 2;
            }
        }

        using var ws = new Workspace(content);
        var kinds = Kinds.All(ws);
        if (only is not null)
        {
            kinds = kinds.FindAll(k => k.Name == only);
            if (kinds.Count == 0)
            {
                Console.Error.WriteLine($"wisp-fuzz: no kind '{only}'");
                return 2;
            }
        }
        var runner = new Runner(seed, failures, Console.Out);
        var deadline = double.IsInfinity(seconds) ? DateTime.MaxValue : DateTime.UtcNow.AddSeconds(seconds);
        var started = DateTime.UtcNow;
        Console.WriteLine($"wisp-fuzz: seed {seed}, {cases} case(s) per kind from {first}, {kinds.Count} kind(s)");
        int total = 0, failed = 0;
        foreach (var kind in kinds)
        {
            // Each kind gets its share of a time budget, so a slow kind cannot starve the others.
            var share = deadline == DateTime.MaxValue ? deadline : DateTime.UtcNow.AddSeconds(Math.Max(0, (deadline - DateTime.UtcNow).TotalSeconds) / (kinds.Count - kinds.IndexOf(kind)));
            var stats = runner.Run(kind, first, cases, share);
            Console.WriteLine(stats);
            total += stats.Cases;
            failed += stats.Failures;
        }
        Console.WriteLine($"wisp-fuzz: {total} cases, {failed} failure(s) in {(DateTime.UtcNow - started).TotalSeconds:F0} s");
        return failed == 0 ? 0 : 1;
    }
}
