using BenchmarkDotNet.Running;

namespace Vorel.Bench;

/// <summary>dotnet run -c Release --project bench/Vorel.Bench -- --filter '*'</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
