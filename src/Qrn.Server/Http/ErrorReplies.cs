/*
 * Middleware that wraps the rest of the pipeline and maps exceptions to HTTP replies. Handlers
 * refuse by throwing; InvokeAsync catches, picks the reply by exception type and, for malformed
 * bodies, by path, and hands over to WriteAuthError or WriteApiError. Both clear the response, set
 * the status and share WriteJson for the outer object.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Qrn.Server.Auth;

namespace Qrn.Server.Http;

/// <summary>
/// Turns refusals into their replies: sign-in operations answer {"error":{"code","name","message"}}, the
/// others {"error":{"status","message"}}. Unexpected failures answer 500 without detail.
/// </summary>
public sealed class ErrorReplies(RequestDelegate next, ILogger<ErrorReplies> logger)
{
    /// <summary>
    /// Compared by whole path segments and without regard to case: "/backend/v1/auth/x" matches,
    /// "/backend/v1/authority" does not.
    /// </summary>
    public const string AuthPrefix = "/backend/v1/auth";

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            // Once the response has started, its status can no longer change, so the filter below
            // lets the exception pass on. Cancellations pass on too.
            await next(context).ConfigureAwait(false);
        }
        catch (Exception error) when (!context.Response.HasStarted && error is not OperationCanceledException)
        {
            var isAuth = context.Request.Path.StartsWithSegments(AuthPrefix, StringComparison.OrdinalIgnoreCase);
            switch (error)
            {
                case AuthException auth:
                    await WriteAuthError(context, auth.Error, auth.Message).ConfigureAwait(false);
                    break;
                // The same exception gets the sign-in shape under AuthPrefix and the general shape
                // elsewhere, so body readers need not know which operation called them.
                case MalformedRequestException malformed when isAuth:
                    await WriteAuthError(context, AuthError.InvalidArgument, malformed.Message).ConfigureAwait(false);
                    break;
                case MalformedRequestException malformed:
                    await WriteApiError(context, ApiException.InvalidArgument(malformed.Message)).ConfigureAwait(false);
                    break;
                case ApiException api:
                    await WriteApiError(context, api).ConfigureAwait(false);
                    break;
                case BadHttpRequestException bad:
                    // The status comes from the exception, but its own text is replaced by a fixed
                    // message: 413 becomes "PayloadTooLarge", others "InvalidArgument".
                    await WriteApiError(context, new ApiException(bad.StatusCode,
                        bad.StatusCode == 413 ? "PayloadTooLarge" : "InvalidArgument",
                        bad.StatusCode == 413 ? "The request body is larger than 64 KiB." : "The request is malformed.")).ConfigureAwait(false);
                    break;
                default:
                    // The details go only to the log; the client gets a fixed plain-text line.
                    logger.LogError(error, "A request failed unexpectedly");
                    context.Response.Clear();
                    context.Response.StatusCode = 500;
                    await context.Response.WriteAsync("The server failed unexpectedly.").ConfigureAwait(false);
                    break;
            }
        }
    }

    public static Task WriteAuthError(HttpContext context, AuthError error, string message)
    {
        context.Response.Clear();
        context.Response.StatusCode = error switch
        {
            AuthError.InvalidToken => 401,
            AuthError.TooManyAttempts => 429,
            _ => 400,
        };
        return WriteJson(context, w =>
        {
            w.WriteStartObject("error");
            // The numeric value and the member name of AuthError both go to the client, so
            // renumbering or renaming a member changes the replies.
            w.WriteNumber("code", (int)error);
            w.WriteString("name", error.ToString());
            w.WriteString("message", message);
            w.WriteEndObject();
        });
    }

    public static Task WriteApiError(HttpContext context, ApiException error)
    {
        context.Response.Clear();
        context.Response.StatusCode = error.StatusCode;
        return WriteJson(context, w =>
        {
            w.WriteStartObject("error");
            w.WriteString("status", error.Status);
            w.WriteString("message", error.Message);
            w.WriteEndObject();
        });
    }

    private static async Task WriteJson(HttpContext context, Action<Utf8JsonWriter> members)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        // Disposing the writer flushes the buffered JSON to the body, after the closing brace is
        // written.
        await using var writer = new Utf8JsonWriter(context.Response.Body);
        writer.WriteStartObject();
        members(writer);
        writer.WriteEndObject();
    }
}
