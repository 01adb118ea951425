/*
 * Extracts the bearer token from a request and has AuthService verify it, with null standing for a
 * missing or malformed header.
 */
using Microsoft.AspNetCore.Http;
using Qrn.Server.Auth;

namespace Qrn.Server.Http;

/// <summary>The caller behind "Authorization: Bearer &lt;ID token&gt;", checked on every request.</summary>
public static class Bearer
{
    public static string? Token(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        // A repeated header is refused like a missing one, so no choice between two tokens arises.
        if (header.Count != 1) return null;
        var text = header[0];
        const string scheme = "Bearer ";
        if (text is null || text.Length <= scheme.Length || !text.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = text[scheme.Length..];
        return token.Length > 0 && !token.Any(char.IsWhiteSpace) ? token : null;
    }

    public static AuthenticatedUser? TryUser(HttpContext context, AuthService auth) => auth.Verify(Token(context.Request));
}
