using BenchmarkDotNet.Running;

namespace Kalvost.Bench;

/// <summary>Entry point: `dotnet run -c Release --project bench/Kalvost.Bench -- --filter '*'`.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
