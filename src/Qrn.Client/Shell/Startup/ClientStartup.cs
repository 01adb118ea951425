/*
 * Runs the client from the profile folder to shutdown, as nested lifetimes: log file and HTTP
 * handler outermost, then the server, the window, the backend, and innermost the crash reporting
 * and shell services. Each layer uses the ones outside it, so they are released in the reverse
 * order. Asynchronous steps are waited for with blocking calls to stay on the window's thread.
 */
using Qrn.Backend;
using Qrn.Client.Services.Environments;
using Qrn.Client.Shell.Scenes;
using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Engine.Raylib;
using Qrn.Engine.Scenes;
using Qrn.Engine.Storage;
using Qrn.Server.Hosting;

namespace Qrn.Client.Shell.Startup;

/// <summary>One run of the game window: finds or starts the server, signs in through the start scene and runs
/// frames until the window closes. Everything runs on the calling thread, which owns the window.</summary>
public static class ClientStartup
{
    public const string LogFileName = "client.log";

    public static int Run(ClientOptions options)
    {
        var profileFolder = ProfileFolder.ForUser(options.Profile);
        Directory.CreateDirectory(profileFolder);
        using var logFile = new StreamWriter(Path.Combine(profileFolder, LogFileName), append: true) { AutoFlush = true };
        var log = new EngineLog(TextWriter.Synchronized(logFile));
        // Entries go to the console as well as to the file, which is opened for appending and so
        // keeps earlier runs.
        log.Written += entry => Console.WriteLine($"[{entry.Level}] {entry.Message}");

        var environment = new EnvironmentProd(options.Environment);
        var address = new Uri(environment.ServiceUrl);
        using var http = new SocketsHttpHandler();
        // No synchronization context exists yet, so waiting here cannot deadlock; the window's thread stays ours.
        var server = ServerBootstrap.EnsureServerAsync(address, LocalServerOptions.DefaultDataFolder(), http, log).GetAwaiter().GetResult();
        try
        {
            using var platform = RaylibPlatform.Open(new RaylibWindowOptions(Title: $"QRN ({options.Profile})"));
            var engine = new Engine.Engine(new EngineOptions { Platform = platform.Services, SettingsDirectory = profileFolder, Log = log });
            // The engine has to exist before this step, because the backend is given its
            // main-thread context for callbacks.
            var backend = BackendClient.StartAsync(new BackendOptions
            {
                BaseAddress = address,
                ProfileFolder = profileFolder,
                CallbackContext = engine.MainThread,
            }).GetAwaiter().GetResult();
            try
            {
                using var crashes = new CrashReporting(engine, backend.Crashes);
                using var services = new ShellServices(backend, environment, profileFolder, http);
                // The scenes must be registered before the start scene can be loaded by name;
                // AddTo is handed over as a callback.
                ClientScenes.Register(engine, services.AddTo);
                engine.Scenes.Load(SceneSwitcher.startScreen, LoadSceneMode.Single);
                engine.Run();
                // Reports still need the backend, so they get up to three seconds before it is
                // disposed below. A timeout just returns false and shutdown goes on.
                crashes.Pending.Wait(TimeSpan.FromSeconds(3));
            }
            finally
            {
                backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            // Null means this run started no server, so one that was already answering is left
            // running.
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
    }
}
