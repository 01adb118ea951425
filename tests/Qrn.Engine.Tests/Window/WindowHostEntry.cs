using System.Reflection;
using System.Runtime.CompilerServices;
using Qrn.Engine.Raylib;

namespace Qrn.Engine.Tests.Window;

/// <summary>
/// Lets this test assembly double as the window tests' child process: started as a program with
/// <see cref="Variable"/> set, it runs that window job and exits with its code. Loaded by the test runner, it
/// does nothing. The job runs on a thread of its own, not inside the initializer: while a module initializer runs,
/// every other thread that touches this assembly's code waits for it (the loopback site of a test scene would).
/// The generated entry point is empty, and the job's thread keeps the process alive until it exits.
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
        var host = new Thread(() => Environment.Exit(WindowHostCommand.Run(job.Split('\t'), Console.Out, Console.Error, TestScenes.Register)))
        {
            IsBackground = false,
            Name = "Window job",
        };
        host.Start();
    }
}
