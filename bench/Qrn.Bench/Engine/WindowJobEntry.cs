using System.Reflection;
using System.Runtime.CompilerServices;
using Qrn.Engine.Raylib;

namespace Qrn.Bench.Engine;

/// <summary>Lets the benchmark program double as the child process whose start-up is measured: started with
/// <see cref="Variable"/> set, it runs that window job and exits before the benchmark switcher. The job runs inside
/// the initializer, which is safe only because it uses no code of this assembly on other threads (those would
/// wait for the initializer to finish).</summary>
internal static class WindowJobEntry
{
    public const string Variable = "QRN_WINDOW_HOST";

#pragma warning disable CA2255 // a module initializer is the only hook that runs before Program's top-level code
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenHosting()
    {
        var job = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(job) || Assembly.GetEntryAssembly() != typeof(WindowJobEntry).Assembly)
            return;
        Environment.Exit(WindowHostCommand.Run(job.Split('\t'), Console.Out, Console.Error));
    }
}
