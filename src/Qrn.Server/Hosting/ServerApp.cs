using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Qrn.Server.Admin;
using Qrn.Server.Auth;
using Qrn.Server.Crashes;
using Qrn.Server.Documents;
using Qrn.Server.Functions;
using Qrn.Server.Game.Common;
using Qrn.Server.Http;
using Qrn.Server.Listeners;
using Qrn.Server.Push;
using Qrn.Server.Storage;
using Qrn.Server.Testing;

namespace Qrn.Server.Hosting;

/// <summary>Wires services and routes into one web application.</summary>
internal static class ServerApp
{
    public const string PushKeyFile = "push.key";

    public static WebApplication Build(LocalServerOptions options)
    {
        RequireLoopback(options.Address);
        // The key files are written before the database opens, so the folder must exist first.
        PrivateFiles.PrepareFolder(options.DataFolder);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(options.Address);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = RequestBody.MaxBytes);

        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // The framework's request-start lines carry the full URL with its query string (reset codes);
        // RequestLogging writes one line per request with the route template instead.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        // The route matcher's debug lines carry the request path, with user names and invite codes in it.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing.Matching", LogLevel.Information);
        if (options.MinimumLogLevel >= LogLevel.Information) builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (options.ConsoleLogging) builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        if (options.LoggerProvider is not null) builder.Logging.AddProvider(options.LoggerProvider);

        var services = builder.Services;
        services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        services.AddSingleton(options);
        services.AddSingleton(options.TimeProvider ?? TimeProvider.System);
        // Made by the container so that it is disposed with the app (closing this file's pooled connections).
        services.AddSingleton(_ => new Database(options.DataFolder));
        var adminKey = KeyFile.LoadOrCreate(Path.Combine(options.DataFolder, AdminKey.FileName));
        services.AddSingleton(sp => new AdminKey(adminKey, sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton(sp => new PushDevices(sp.GetRequiredService<Database>(), sp.GetRequiredService<TimeProvider>(),
            KeyFile.LoadOrCreate(Path.Combine(options.DataFolder, PushKeyFile))));
        services.AddSingleton<ServerAddress>();
        services.AddSingleton<PasswordHashing>();
        services.AddSingleton<AuthService>();
        services.AddSingleton<AnonymousSignInBudget>();
        services.AddSingleton<Outbox>();
        services.AddSingleton<DocumentStore>();
        services.AddSingleton<ListenerHub>();
        services.AddSingleton<PushSender>();
        services.AddSingleton<CrashReports>();
        GameRoutes.AddServices(services, options);
        services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(AuthEndpoints.AttemptPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.SignInAttemptsPerMinutePerAddress,
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                }));
            limiter.OnRejected = (rejected, _) => new ValueTask(ErrorReplies.WriteAuthError(rejected.HttpContext,
                AuthError.TooManyAttempts, "Too many sign-in attempts from this address; try again later."));
        });

        var app = builder.Build();
        app.UseMiddleware<LoopbackHosts>(new Uri(options.Address).Host);
        app.UseMiddleware<RequestLogging>();
        app.UseMiddleware<ErrorReplies>();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        app.UseRouting();
        app.UseRateLimiter();

        // Opened now, so a bad file fails the start; the hub observes commits from the first one on.
        app.Services.GetRequiredService<Database>();
        app.Services.GetRequiredService<ListenerHub>();

        var dataFolderId = DataFolderId.Of(options.DataFolder);
        app.MapGet("/backend/v1/status", () => Results.Json(new { status = "available", dataFolder = dataFolderId }));
        AuthEndpoints.Map(app);
        DocumentEndpoints.Map(app);
        ListenEndpoint.Map(app);
        PushEndpoints.Map(app);
        CrashEndpoints.Map(app);
        FunctionEndpoints.Map(app);
        var admin = AdminEndpoints.Map(app);
        GameRoutes.Map(app, admin);
        if (options.EnableTestWrites) TestWriteEndpoints.Map(app);
        return app;
    }

    /// <summary>Plain HTTP carries tokens in the clear, so the server listens on loopback only.</summary>
    private static void RequireLoopback(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
        {
            throw new ArgumentException($"The server address must be an absolute http:// address, not \"{address}\".");
        }
        var loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (!loopback) throw new ArgumentException($"The server listens on loopback addresses only, not on \"{uri.Host}\".");
    }
}
