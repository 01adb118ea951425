/*
 * Hosts a small ASP.NET Core application on a loopback port, where the endpoints added by the
 * caller's map callback give the answers; StartAsync returns it already listening, and the caller
 * disposes it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Qrn.Backend.Tests.Support;

/// <summary>A loopback HTTP peer with hand-written answers, for replies the real server never gives.</summary>
public sealed class FakePeer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private FakePeer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<FakePeer> StartAsync(Action<WebApplication> map)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so peers running side by side do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        // Comes before map so that mapped endpoints can accept websockets.
        app.UseWebSockets();
        map(app);
        await app.StartAsync();
        // The chosen port is known only after the start.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new FakePeer(app, new Uri(address));
    }

    public ValueTask DisposeAsync() => _app.DisposeAsync();
}
