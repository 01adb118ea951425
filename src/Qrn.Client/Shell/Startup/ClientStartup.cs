/*
 * Wires one run together and tears it down in reverse. Run builds the log, the environment and the
 * ServerBootstrap first, then the window, the engine and a ClientSession inside nested try blocks.
 * The connection scene is loaded first; it calls session.OpenAsync once the server answers and
 * then moves on to the start screen. When engine.Run returns or throws, the session is disposed
 * first, then the window, the server, the HTTP handler and finally the log file, so later steps
 * can still log.
 */
using Qrn.Client.Services.Environments;
using Qrn.Client.Shell.Scenes;
using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Engine.Raylib;
using Qrn.Engine.Scenes;
using Qrn.Engine.Storage;
using Qrn.Server.Hosting;

namespace Qrn.Client.Shell.Startup;

/// <summary>One run of the game window: opens the window, finds or starts the server (showing any problem in the
/// window), signs in through the start scene and runs frames until the window closes. Everything runs on the
/// calling thread, which owns the window.</summary>
public static class ClientStartup
{
    public const string LogFileName = "client.log";

    public static int Run(ClientOptions options)
    {
        var profileFolder = ProfileFolder.ForUser(options.Profile);
        Directory.CreateDirectory(profileFolder);
        using var logFile = new StreamWriter(Path.Combine(profileFolder, LogFileName), append: true) { AutoFlush = true };
        var log = new EngineLog(TextWriter.Synchronized(logFile));
        log.Written += entry => Console.WriteLine($"[{entry.Level}] {entry.Message}");

        var environment = new EnvironmentProd(options.Environment);
        using var http = new SocketsHttpHandler();
        var server = new ServerBootstrap(new Uri(environment.ServiceUrl), options.HostsEmbeddedServer, new HttpGameServerProbe(http),
            new LocalServerStarter(LocalServerOptions.DefaultDataFolder()), log);
        try
        {
            using var platform = RaylibPlatform.Open(new RaylibWindowOptions(Title: $"QRN ({options.Profile})"));
            var engine = new Engine.Engine(new EngineOptions { Platform = platform.Services, SettingsDirectory = profileFolder, Log = log });
            var session = new ClientSession(engine, environment, profileFolder, http, server);
            try
            {
                // The lambda reads Services only when a scene is built. It is null until OpenAsync
                // finishes, which holds here because the connection scene loads the next scene
                // only after awaiting that call.
                ClientScenes.Register(engine, scene => session.Services!.AddTo(scene));
                ServerConnectionScene.Register(engine, server, session.OpenAsync, SceneSwitcher.startScreen);
                engine.Scenes.Load(ServerConnectionScene.Name, LoadSceneMode.Single);
                engine.Run();
            }
            finally
            {
                session.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            // Stops a server only if this client hosts one; a server found already running at the
            // address is left alone.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
    }
}
