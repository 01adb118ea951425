using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Admin;
using Qrn.Server.Auth;
using Qrn.Server.Crashes;
using Qrn.Server.Documents;
using Qrn.Server.Listeners;
using Qrn.Server.Push;
using Qrn.Server.Storage;

namespace Qrn.Server.Hosting;

/// <summary>The local server, runnable on its own (Program) or inside another process (the client, tests).</summary>
public sealed class LocalServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private LocalServer(WebApplication app, Uri address, string dataFolder)
    {
        _app = app;
        Address = address;
        AdminKeyPath = Path.Combine(dataFolder, AdminKey.FileName);
    }

    /// <summary>The address actually bound (with the real port when 0 was asked for).</summary>
    public Uri Address { get; }

    /// <summary>The file holding the key of the /admin/v1 commands.</summary>
    public string AdminKeyPath { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>The document store: the one write path of the server's own code.</summary>
    public DocumentStore Documents => _app.Services.GetRequiredService<DocumentStore>();

    public static async Task<LocalServer> StartAsync(LocalServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var app = ServerApp.Build(options);
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
            .FirstOrDefault() ?? options.Address;
        var address = new Uri(bound);
        app.Services.GetRequiredService<ServerAddress>().Set(address);
        return new LocalServer(app, address, options.DataFolder);
    }

    /// <summary>Creates or replaces a document, committed and announced like every write.</summary>
    public Task WriteDocumentAsync(string path, IReadOnlyDictionary<string, object?> data) =>
        Documents.WriteAsync(tx => { tx.Set(DocumentPath.Document(path), data); });

    public Task DeleteDocumentAsync(string path) =>
        Documents.WriteAsync(tx => { tx.Delete(DocumentPath.Document(path)); });

    /// <summary>Sends a push message to every device token of the user; returns how many sockets got it.</summary>
    public int SendPushToUser(string uid, string? title, string? body, IReadOnlyDictionary<string, string>? data = null) =>
        _app.Services.GetRequiredService<PushSender>().SendToUser(uid, title, body, data ?? new Dictionary<string, string>());

    public IReadOnlyList<StoredCrashReport> ReadCrashReports(int count = 100) =>
        _app.Services.GetRequiredService<CrashReports>().Latest(count);

    public IReadOnlyList<OutboxMail> ReadOutbox(string? recipient = null) =>
        _app.Services.GetRequiredService<Outbox>().Read(recipient);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _app.Services.GetRequiredService<ListenerHub>().CloseAllAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
