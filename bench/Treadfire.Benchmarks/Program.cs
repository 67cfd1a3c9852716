using BenchmarkDotNet.Running;

namespace Treadfire.Benchmarks;

/// Entry of the benchmark runner: <c>dotnet run -c Release --project bench/Treadfire.Benchmarks -- --filter '*'</c>.
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
