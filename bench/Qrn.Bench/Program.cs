using BenchmarkDotNet.Running;

// Pick benchmarks on the command line, e.g. `dotnet run -c Release --project bench/Qrn.Bench -- --filter '*Replay*'`.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
