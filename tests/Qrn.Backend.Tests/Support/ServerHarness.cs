/*
 * Bundles a running server, a signed-in client, a main thread and a profile folder for tests
 * against the real backend. StartAsync creates them in order of need and signs in before it calls
 * the constructor. Writes and deletes go straight to the server, so the client learns of them only
 * through its own reads and listeners.
 */
using Qrn.Backend.Database;

namespace Qrn.Backend.Tests.Support;

/// <summary>The real server and a real library client, signed in anonymously.</summary>
public sealed class ServerHarness : IStoreHarness
{
    private readonly TempFolder _profile;

    private ServerHarness(TestServer server, BackendClient client, TempFolder profile, MainThread mainThread)
    {
        Server = server;
        Client = client;
        _profile = profile;
        MainThread = mainThread;
        // Needs a signed-in client. It is read once and keeps naming the first user after a later
        // sign-in.
        Me = client.Auth.CurrentUser!.Uid;
    }

    public TestServer Server { get; }

    public BackendClient Client { get; }

    public MainThread MainThread { get; }

    public IDocumentDatabase Database => Client.Database;

    public string Me { get; }

    public string ProfileFolder => _profile.Path;

    public static async Task<ServerHarness> StartAsync()
    {
        var server = await TestServer.StartAsync();
        var mainThread = new MainThread();
        var profile = new TempFolder();
        var client = await TestClient.StartAsync(server.Address, profile.Path, mainThread);
        await client.Auth.SignInAnonymouslyAsync();
        return new ServerHarness(server, client, profile, mainThread);
    }

    public Task WriteAsync(DocumentPath path, IReadOnlyDictionary<string, object?> data) => Server.WriteAsync(path.Text, data);

    public Task DeleteAsync(DocumentPath path) => Server.DeleteAsync(path.Text);

    public async ValueTask DisposeAsync()
    {
        // The client goes first, while its server, thread and folder still exist.
        await Client.DisposeAsync();
        await Server.DisposeAsync();
        MainThread.Dispose();
        _profile.Dispose();
    }
}
