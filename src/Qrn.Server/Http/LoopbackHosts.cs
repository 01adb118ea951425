using Microsoft.AspNetCore.Http;

namespace Qrn.Server.Http;

/// <summary>
/// Answers only requests whose Host names the loopback interface the server is bound to. A page in the
/// player's browser can point a name of its own at 127.0.0.1 (DNS rebinding); such a request carries that
/// name in its Host header and is refused here.
/// </summary>
public sealed class LoopbackHosts(RequestDelegate next, string boundHost)
{
    private readonly HashSet<string> _allowed = new(StringComparer.OrdinalIgnoreCase)
    {
        "localhost", "127.0.0.1", "[::1]", boundHost,
    };

    public Task InvokeAsync(HttpContext context)
    {
        var host = context.Request.Host;
        if (host.HasValue && !_allowed.Contains(host.Host.Contains(':') && !host.Host.StartsWith('[') ? "[" + host.Host + "]" : host.Host))
        {
            context.Response.StatusCode = StatusCodes.Status421MisdirectedRequest;
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync("This server answers only its loopback address.");
        }
        return next(context);
    }
}
