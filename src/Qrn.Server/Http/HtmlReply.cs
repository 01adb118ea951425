using System.Text;
using Microsoft.AspNetCore.Http;

namespace Qrn.Server.Http;

/// <summary>The replies of the pages shown in the client's web view: never cached, no scripts, forms only to this server.</summary>
public static class HtmlReply
{
    public static IResult Page(HttpContext context, int status, string html)
    {
        SecureHeaders(context);
        return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    public static void SecureHeaders(HttpContext context)
    {
        var headers = context.Response.Headers;
        headers.CacheControl = "no-store";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        headers["Referrer-Policy"] = "no-referrer";
    }
}
