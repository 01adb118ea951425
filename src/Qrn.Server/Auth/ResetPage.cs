/*
 * Builds the reset pages as complete HTML strings. Form, Done and Failure each supply a body to
 * Page, which adds the frame and returns an HtmlResult that writes status, headers and text.
 */
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http;

namespace Qrn.Server.Auth;

/// <summary>The small HTML pages of the password reset. Every dynamic text is HTML-encoded.</summary>
internal static class ResetPage
{
    /// <summary>
    /// The code travels back in a hidden field, so the post carries it along with the new password.
    /// The length limits in the browser come from CredentialRules, and AuthService checks them
    /// again on the server. A null problem leaves the paragraph out.
    /// </summary>
    public static IResult Form(string code, string? problem, int status) => Page(status, "Choose a new password",
        (problem is null ? "" : $"<p class=\"problem\">{Encode(problem)}</p>") +
        $"""
        <form method="post" action="/backend/v1/auth/reset">
          <input type="hidden" name="oob" value="{Encode(code)}">
          <label>New password <input type="password" name="password" minlength="{CredentialRules.MinPasswordLength}" maxlength="{CredentialRules.MaxPasswordLength}" required autocomplete="new-password"></label>
          <button type="submit">Set password</button>
        </form>
        """);

    public static IResult Done() => Page(200, "Password changed",
        "<p>Your password has been changed. Sign in again in the game with the new password.</p>");

    public static IResult Failure() => Page(400, "This link cannot be used",
        "<p>The reset link is unknown, expired or already used. Ask the game for a new one.</p>");

    private static string Encode(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>
    /// Encodes the title but inserts the body as it is, so callers must encode any dynamic text in
    /// it first.
    /// </summary>
    private static IResult Page(int status, string title, string body) => new HtmlResult(status,
        $"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>{Encode(title)}</title></head>
        <body><h1>{Encode(title)}</h1>
        {body}
        </body></html>
        """);

    private sealed class HtmlResult(int status, string html) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            // Status and headers must be set before WriteAsync, which starts the response.
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            // The code travels in the link: keep it out of caches and out of Referer headers.
            context.Response.Headers.CacheControl = "no-store";
            context.Response.Headers["Referrer-Policy"] = "no-referrer";
            // Blocks scripts, styles and images. The form target needs its own entry because
            // form-action does not fall back to default-src.
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; form-action 'self'";
            return context.Response.WriteAsync(html, context.RequestAborted);
        }
    }
}
