using BenchmarkDotNet.Running;

namespace Tavrel.Benchmarks;

/// <summary>Runs the benchmark suites (BenchmarkDotNet's switcher picks them by name).</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
