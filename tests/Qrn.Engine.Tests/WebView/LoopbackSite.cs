/*
 * Serves HTTP on the loopback address so that tests can make real requests. The constructor finds
 * a port, starts the listener and launches Serve in the background, which hands each incoming
 * request to its own Answer call. Answer records the request, asks the routing function for a
 * reply and writes it out. The request list is shared between those calls and the test, so access
 * to it is locked. Disposing stops the listener, which also ends the Serve loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Qrn.Engine.Tests.WebView;

/// <summary>A tiny HTTP site on a free loopback port: answers from a routing function and records every request.</summary>
internal sealed class LoopbackSite : IDisposable
{
    private HttpListener _listener = new();
    private readonly Func<SiteRequest, Task<SiteResponse>> _route;
    private readonly List<SiteRequest> _requests = new();

    public LoopbackSite(Func<SiteRequest, SiteResponse> route) : this(r => Task.FromResult(route(r)))
    {
    }

    /// <summary>
    /// Tries up to six ports, because another process can take a port between FreePort releasing it
    /// and the listener binding it. The sixth failure is thrown to the caller.
    /// </summary>
    public LoopbackSite(Func<SiteRequest, Task<SiteResponse>> route)
    {
        _route = route;
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            // A listener that failed to start keeps its prefix state; start over with a fresh one.
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                BaseAddress = new Uri($"http://127.0.0.1:{port}");
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        // On the pool, so the site never waits on the creating thread's synchronization context.
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Set once the listener has started; if that never succeeds the constructor throws, so a
    /// finished object does not expose the null.
    /// </summary>
    public Uri BaseAddress { get; } = null!;

    public IReadOnlyList<SiteRequest> Requests
    {
        get
        {
            // Returns a copy, so a test can go through it while further requests are being added.
            lock (_requests)
                return _requests.ToList();
        }
    }

    public Uri Url(string pathAndQuery) => new(BaseAddress, pathAndQuery);

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (HttpListenerException)
        {
            // The managed listener can fail to release a port another test took meanwhile; nothing is left to clean.
        }
    }

    public static int FreePort()
    {
        // Port 0 asks the system to choose a free port, which is read back and then released.
        // Nothing reserves it afterwards, so callers must be ready for a failed bind.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping or closing the listener makes the pending wait throw, which is the
                // normal way out of this loop.
                return;
            }
            // Not awaited, so a route that is slow on purpose does not hold up other requests.
            _ = Answer(context);
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
        var recorded = new SiteRequest(request.HttpMethod, request.Url!.PathAndQuery, request.Headers["Cookie"],
            request.ContentType, await reader.ReadToEndAsync());
        // Recorded before the route runs, so a request is listed even if its route fails or the
        // client gives up.
        lock (_requests)
            _requests.Add(recorded);

        SiteResponse reply;
        try
        {
            reply = await _route(recorded);
        }
        catch (Exception e)
        {
            // A failing route becomes a 500 reply carrying the message, so the client gets an
            // answer instead of waiting.
            reply = new SiteResponse(500, "text/plain", e.Message);
        }
        try
        {
            var response = context.Response;
            response.StatusCode = reply.Status;
            if (reply.Location is not null)
                response.Headers["Location"] = reply.Location;
            if (reply.SetCookie is not null)
                response.Headers["Set-Cookie"] = reply.SetCookie;
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            if (reply.ContentType is not null)
                response.ContentType = reply.ContentType;
            // The length is counted in encoded bytes, not characters, and must be set before the
            // body is written.
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client went away (a test that timed out on purpose).
        }
    }
}

internal sealed record SiteRequest(string Method, string PathAndQuery, string? Cookie, string? ContentType, string Body)
{
    /// <summary>
    /// Drops the query: "/a?x=1" gives "/a", and a path without a question mark is returned whole.
    /// </summary>
    public string Path => PathAndQuery.Split('?')[0];
}

internal sealed record SiteResponse(int Status, string? ContentType, string Body, string? Location = null, string? SetCookie = null)
{
    public static SiteResponse Html(string body, int status = 200) => new(status, "text/html; charset=utf-8", body);

    public static SiteResponse Redirect(int status, string location) => new(status, null, "", location);
}
