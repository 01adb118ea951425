using BenchmarkDotNet.Running;
using Qrn.Bench.Load;

namespace Qrn.Bench;

public static class BenchMain
{
    // Pick benchmarks on the command line, e.g. `dotnet run -c Release --project bench/Qrn.Bench -- --filter '*Replay*'`;
    // the load tool is `-- load moves|fanout ...` (see LoadSettings).
    public static async Task<int> Main(string[] args)
    {
        switch (args)
        {
            case ["load", .. var rest]:
                return await LoadCommand.RunAsync(rest);
            case [TrivialServer.Command, var port]:
                await TrivialServer.RunAsync(int.Parse(port, System.Globalization.CultureInfo.InvariantCulture));
                return 0;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
                return 0;
        }
    }
}
