/*
 * Serves operator commands that list crash reports, read stored outgoing mail and send a push
 * message to one user. A filter on the route group checks the caller's address and then the key
 * before a handler runs. The handlers read their arguments through ReadArgs, which yields a JSON
 * object, pass them to the service that does the work, and format its result as plain text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Auth;
using Qrn.Server.Crashes;
using Qrn.Server.Http;
using Qrn.Server.Push;

namespace Qrn.Server.Admin;

/// <summary>
/// Administrative commands under /admin/v1: loopback callers with the admin key only. Each takes its
/// arguments as a JSON object and answers a short text. Further commands map onto the same group.
/// </summary>
public static class AdminEndpoints
{
    public static RouteGroupBuilder Map(IEndpointRouteBuilder routes)
    {
        // Being attached to the group, the filter also covers commands that a caller adds to the
        // returned builder.
        var admin = routes.MapGroup("/admin/v1").AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            // An unknown remote address is refused like a foreign one. This check precedes the
            // key, so such callers get 403 whatever key they send.
            if (http.Connection.RemoteIpAddress is not { } ip || !System.Net.IPAddress.IsLoopback(ip))
            {
                return Results.Text("Administrative commands are served to loopback callers only.", statusCode: 403);
            }
            if (!http.RequestServices.GetRequiredService<AdminKey>().Matches(http.Request.Headers[AdminKey.Header].ToString()))
            {
                return Results.Text("The admin key is missing or wrong.", statusCode: 401);
            }
            return await next(context);
        });

        admin.MapPost("/crashes", async (HttpContext context, CrashReports reports) =>
        {
            var args = await ReadArgs(context);
            // A missing count, or a number that is no 32-bit integer such as 2.5, becomes 20.
            var count = args.TryGetProperty("count", out var c) && c.TryGetInt32(out var n) ? n : 20;
            var text = new StringBuilder();
            foreach (var stored in reports.Latest(count))
            {
                var r = stored.Report;
                // Times are written in UTC whatever the server's zone or culture: 0 gives
                // 1970-01-01T00:00:00.0000000+00:00.
                text.Append(CultureInfo.InvariantCulture,
                    $"#{stored.Id} {DateTimeOffset.FromUnixTimeMilliseconds(stored.ReceivedAt):O} uid={stored.Uid ?? "-"} fatal={r.Fatal} {r.ExceptionType}: {r.Message} ({r.AppVersion}, {r.Platform})\n{r.StackTrace}\n");
            }
            return Results.Text(text.Length == 0 ? "No crash reports.\n" : text.ToString());
        });

        admin.MapPost("/outbox", async (HttpContext context, Outbox outbox) =>
        {
            var args = await ReadArgs(context);
            // An address that is absent or not a string reaches the outbox as null rather than as
            // an error.
            var address = args.TryGetProperty("address", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            var text = new StringBuilder();
            foreach (var mail in outbox.Read(address))
            {
                text.Append(CultureInfo.InvariantCulture,
                    $"To: {mail.Recipient}\nDate: {DateTimeOffset.FromUnixTimeMilliseconds(mail.CreatedAt):O}\nSubject: {mail.Subject}\n\n{mail.Body}\n");
            }
            return Results.Text(text.Length == 0 ? "The outbox is empty.\n" : text.ToString());
        });

        admin.MapPost("/push", async (HttpContext context, AuthService auth, PushSender push) =>
        {
            var args = await ReadArgs(context);
            var uid = auth.FindUid(args.RequiredString("user"));
            if (uid is null) return Results.Text("No such user.", statusCode: 404);
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            // Data is optional: anything but an object is ignored and an empty dictionary is sent.
            if (args.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
            {
                foreach (var pair in d.EnumerateObject())
                {
                    // A value such as 3 or true is refused, and since sending follows the loop,
                    // nothing has gone out by then. If a name occurs twice, the last value wins.
                    data[pair.Name] = pair.Value.ValueKind == JsonValueKind.String
                        ? pair.Value.GetString()!
                        : throw new MalformedRequestException("Push data values are texts.");
                }
            }
            var delivered = push.SendToUser(uid, args.RequiredString("title"), args.RequiredString("body"), data);
            return Results.Text(string.Create(CultureInfo.InvariantCulture, $"Delivered to {delivered} device(s).\n"));
        });

        // Returned so that the caller can map more commands behind the same filter.
        return admin;
    }

    /// <summary>The command's arguments; an empty body means none.</summary>
    private static async Task<JsonElement> ReadArgs(HttpContext context)
    {
        // A declared length over the limit is answered with 413 before any of the body is read.
        if (context.Request.ContentLength > RequestBody.MaxBytes) throw new BadHttpRequestException("Request body too large.", 413);
        using var reader = new StreamReader(context.Request.Body);
        var text = await reader.ReadToEndAsync(context.RequestAborted);
        // A blank body becomes an empty object, so handlers can look up properties without a
        // special case.
        if (string.IsNullOrWhiteSpace(text)) text = "{}";
        try
        {
            using var document = JsonDocument.Parse(text);
            // The clone is needed because the document is disposed on return, and an element still
            // tied to it could not be read. Valid JSON of another kind, such as [1], is refused.
            return document.RootElement.ValueKind == JsonValueKind.Object
                ? document.RootElement.Clone()
                : throw new MalformedRequestException("The arguments are not a JSON object.");
        }
        catch (JsonException)
        {
            throw new MalformedRequestException("The arguments are not valid JSON.");
        }
    }
}
