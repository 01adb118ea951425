using BenchmarkDotNet.Running;

namespace Qrn.Bench;

public static class BenchMain
{
    // Pick benchmarks on the command line, e.g. `dotnet run -c Release --project bench/Qrn.Bench -- --filter '*Replay*'`.
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
}
