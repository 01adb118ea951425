/*
 * Runs the admin command line when the first argument is "admin"; otherwise starts the server,
 * waits until a signal handler completes the stop task, and then shuts down.
 */
using System.Runtime.InteropServices;
using Qrn.Server.Game.Admin;
using Qrn.Server.Hosting;

namespace Qrn.Server;

/// <summary>The stand-alone server: runs until SIGINT or SIGTERM.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args is ["admin", ..]) return await AdminCommandLine.RunAsync(args[1..], Console.Out);

        var options = ServerConfiguration.FromArgs(args);
        await using var server = await LocalServer.StartAsync(options);
        Console.WriteLine($"QRN local server listening on {server.Address}");
        Console.WriteLine($"Data folder: {options.DataFolder}");

        var stop = new TaskCompletionSource();
        void RequestStop(PosixSignalContext context)
        {
            // Cancelling the signal's default action keeps the process alive so that Main can go
            // on to StopAsync. TrySetResult lets a repeated signal pass without an exception.
            context.Cancel = true;
            stop.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        await stop.Task;
        await server.StopAsync();
        return 0;
    }
}
