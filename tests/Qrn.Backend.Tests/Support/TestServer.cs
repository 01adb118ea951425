using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Documents;
using Qrn.Server.Hosting;
using ServerPath = Qrn.Server.Documents.DocumentPath;

namespace Qrn.Backend.Tests.Support;

/// <summary>
/// The real local server on a free loopback port with a fresh data folder. Documents are written behind
/// the client's back through the server's own store, so they are committed and announced like any write.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly TempFolder _data;
    private readonly TimeProvider? _clock;
    private LocalServer _server;

    private TestServer(TempFolder data, TimeProvider? clock, LocalServer server)
    {
        _data = data;
        _clock = clock;
        _server = server;
        Address = server.Address;
    }

    public Uri Address { get; }

    public IServiceProvider Services => _server.Services;

    public static async Task<TestServer> StartAsync(TimeProvider? clock = null)
    {
        var data = new TempFolder();
        var server = await LocalServer.StartAsync(Options("http://127.0.0.1:0", data.Path, clock));
        return new TestServer(data, clock, server);
    }

    /// <summary>Stops the server and starts it again on the same port and data folder.</summary>
    public async Task RestartAsync()
    {
        await StopAsync();
        await StartAgainAsync();
    }

    public Task StopAsync() => _server.StopAsync();

    public async Task StartAgainAsync() =>
        _server = await LocalServer.StartAsync(Options(Address.GetLeftPart(UriPartial.Authority), _data.Path, _clock));

    public Task WriteAsync(string path, IReadOnlyDictionary<string, object?> data) =>
        Store.WriteAsync(tx => { tx.Set(ServerPath.Document(path), data); });

    public Task DeleteAsync(string path) =>
        Store.WriteAsync(tx => { tx.Delete(ServerPath.Document(path)); });

    private DocumentStore Store => _server.Services.GetRequiredService<DocumentStore>();

    private static LocalServerOptions Options(string address, string dataFolder, TimeProvider? clock) => new()
    {
        Address = address,
        DataFolder = dataFolder,
        TimeProvider = clock,
    };

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _data.Dispose();
    }
}
