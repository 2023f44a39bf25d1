using BenchmarkDotNet.Running;

namespace Wisp.Bench;

/// <summary>Runs the benchmarks chosen on the command line (--filter '*Tween*', --list flat, ...).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
