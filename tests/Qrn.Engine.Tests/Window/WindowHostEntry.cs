using System.Reflection;
using System.Runtime.CompilerServices;
using Qrn.Engine.Raylib;

namespace Qrn.Engine.Tests.Window;

/// <summary>
/// Lets this test assembly double as the window tests' child process: started as a program with
/// <see cref="Variable"/> set, it runs that window job and exits before the (empty) generated entry point.
/// Loaded by the test runner, it does nothing.
/// </summary>
internal static class WindowHostEntry
{
    public const string Variable = "QRN_WINDOW_HOST";

#pragma warning disable CA2255 // a module initializer is the only hook that runs before the generated Main
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenHosting()
    {
        var job = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(job) || Assembly.GetEntryAssembly() != typeof(WindowHostEntry).Assembly)
            return;
        Environment.Exit(WindowHostCommand.Run(job.Split('\t'), Console.Out, Console.Error));
    }
}
