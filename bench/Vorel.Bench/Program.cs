using BenchmarkDotNet.Running;

namespace Vorel.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Vorel.Bench -- --filter '*'; whole processes: -- startup | simulate | memory | hitch | results | screens
/// (see <see cref="ProcessBench"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["bare-window", var frames]) return BareWindow.Run(int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture));
        if (args is ["startup" or "simulate" or "memory" or "hitch" or "results" or "screens", ..]) return ProcessBench.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
