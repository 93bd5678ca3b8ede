using BenchmarkDotNet.Running;

namespace Tavrel.Benchmarks;

/// <summary>Runs the benchmark suites (BenchmarkDotNet's switcher picks them by name).</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main(string[] args)
    {
        // "compose --quick": a short side-by-side run of the skin-atlas compose with its ratios.
        if (args.Length >= 2 && args[0] == "compose" && args[1] == "--quick")
        {
            ComposeQuick.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
