/*
 * Chooses one of three ways to run from the command line: a window job, the animation preview, or
 * the normal client. Only the normal client reads ClientOptions, and arguments that it rejects
 * print a usage line and end with code 2.
 */
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Shell.Startup;
using Qrn.Client.Tools.AnimationPreview;
using Qrn.Engine.Raylib;

namespace Qrn.Client;

public static class Program
{
    /// <summary>Window jobs that render a screen to a PNG instead of running the game.</summary>
    private static readonly string[] WindowJobs = ["snapshot", "snapshot-window", "first-frame"];

    public static int Main(string[] args)
    {
        // Only the first argument is compared, case-sensitively, and before ClientOptions sees the
        // list. The length test comes first because args[0] would throw on an empty command line.
        if (args.Length > 0 && WindowJobs.Contains(args[0]))
            return WindowHostCommand.Run(args, Console.Out, Console.Error, engine =>
            {
                ClientScenes.Register(engine);
                PreviewScenes.Register(engine);
                AnimationPreviewScene.Register(engine);
            });
        if (args.Length > 0 && args[0] == AnimationPreviewProgram.Switch)
            return AnimationPreviewProgram.Run();
        ClientOptions options;
        try
        {
            options = ClientOptions.Read(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: [--profile NAME] [--server URL] | --animation-preview | snapshot SCENE PATH FRAMES | snapshot-window SCENE PATH FRAMES WIDTH HEIGHT");
            return 2;
        }
        return ClientStartup.Run(options);
    }
}
