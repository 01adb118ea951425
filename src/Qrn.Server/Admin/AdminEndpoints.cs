/*
 * Serves operator commands over HTTP to loopback callers who show that they hold the admin key. A
 * caller either sends the key in a header, or first fetches a nonce from the challenge route and
 * then sends a proof computed over its request. The group's filter settles this before a command's
 * handler runs; the handler then reads its JSON arguments through ReadArgs and answers in plain
 * text. For a caller that used a proof, the filter wraps the answer in ProvenReply, which signs
 * status and body under the same nonce. AdminKey keeps the open nonces between the two requests.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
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
        // Mapped on the outer routes, not on the group, so the filter below does not run here: the
        // caller has no nonce yet to build a proof with. That is why it makes its own loopback
        // check.
        routes.MapGet(AdminProof.ChallengePath, (HttpContext context, AdminKey key) =>
        {
            if (!IsLoopback(context)) return Results.Text(LoopbackOnly, statusCode: 403);
            var clientNonce = context.Request.Headers[AdminProof.ClientNonceHeader].ToString();
            if (clientNonce.Length is < 16 or > 256) return Results.Text("The challenge needs a client nonce.", statusCode: 400);
            // Expired nonces are dropped before the count, so null means 1024 challenges are still
            // within their one-minute life.
            var nonce = key.IssueNonce();
            if (nonce is null) return Results.Text("Too many open challenges; try again shortly.", statusCode: 429);
            // The client's nonce goes into the proof, which ties this answer to this challenge; an
            // answer recorded earlier would not match a fresh client nonce.
            return Results.Json(new { nonce, proof = AdminProof.Server(key.Value, clientNonce, nonce) });
        });

        // Loopback comes first, so a remote caller gets 403 whatever key it sends. A right key in
        // the header goes straight to the command and the reply is unsigned; without one, the
        // proof headers decide.
        var admin = routes.MapGroup("/admin/v1").AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            if (!IsLoopback(http)) return Results.Text(LoopbackOnly, statusCode: 403);
            var key = http.RequestServices.GetRequiredService<AdminKey>();
            if (key.Matches(http.Request.Headers[AdminKey.Header].ToString())) return await next(context);
            var nonce = await ProvenNonceAsync(http, key);
            if (nonce is null) return Results.Text("The admin key is missing or wrong.", statusCode: 401);
            return new ProvenReply(await next(context), key, nonce);
        });

        admin.MapPost("/crashes", async (HttpContext context, CrashReports reports) =>
        {
            var args = await ReadArgs(context);
            // The count falls back to 20 when it is absent or a number that is no Int32, such as
            // 2.5.
            var count = args.TryGetProperty("count", out var c) && c.TryGetInt32(out var n) ? n : 20;
            var text = new StringBuilder();
            foreach (var stored in reports.Latest(count))
            {
                var r = stored.Report;
                text.Append(CultureInfo.InvariantCulture,
                    $"#{stored.Id} {DateTimeOffset.FromUnixTimeMilliseconds(stored.ReceivedAt):O} uid={stored.Uid ?? "-"} fatal={r.Fatal} {AdminText.Escape(r.ExceptionType)}: {AdminText.Escape(r.Message)} ({AdminText.Escape(r.AppVersion)}, {AdminText.Escape(r.Platform)})\n");
                text.Append(AdminText.IndentedLines(r.StackTrace));
            }
            return Results.Text(text.Length == 0 ? "No crash reports.\n" : text.ToString());
        });

        admin.MapPost("/outbox", async (HttpContext context, Outbox outbox) =>
        {
            var args = await ReadArgs(context);
            // An absent or non-string address is passed on as null rather than refused.
            var address = args.TryGetProperty("address", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            var text = new StringBuilder();
            foreach (var mail in outbox.Read(address))
            {
                text.Append(CultureInfo.InvariantCulture,
                    $"To: {AdminText.Escape(mail.Recipient)}\nDate: {DateTimeOffset.FromUnixTimeMilliseconds(mail.CreatedAt):O}\nSubject: {mail.Subject}\n\n{mail.Body}\n");
            }
            return Results.Text(text.Length == 0 ? "The outbox is empty.\n" : text.ToString());
        });

        admin.MapPost("/push", async (HttpContext context, AuthService auth, PushSender push) =>
        {
            var args = await ReadArgs(context);
            var uid = auth.FindUid(args.RequiredString("user"));
            if (uid is null) return Results.Text("No such user.", statusCode: 404);
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            // Data is optional: when it is absent or not an object, the push goes out with an
            // empty dictionary.
            if (args.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
            {
                foreach (var pair in d.EnumerateObject())
                {
                    // A name given twice keeps its last value, because the indexer overwrites. A
                    // value that is not a string throws here, before the push is sent.
                    data[pair.Name] = pair.Value.ValueKind == JsonValueKind.String
                        ? pair.Value.GetString()!
                        : throw new MalformedRequestException("Push data values are texts.");
                }
            }
            var delivered = push.SendToUser(uid, args.RequiredString("title"), args.RequiredString("body"), data);
            return Results.Text(string.Create(CultureInfo.InvariantCulture, $"Delivered to {delivered} device(s).\n"));
        });

        // Named routes win over this one, so it answers only commands nobody mapped.
        admin.MapPost("/{command}", (HttpContext context, EndpointDataSource endpoints) =>
            Results.Text($"Unknown command \"{AdminText.Escape(context.Request.RouteValues["command"] as string)}\". Commands: " +
                string.Join(", ", CommandNames(endpoints)) + ".\n", statusCode: 404));

        // Commands mapped later on the returned group pass through the same filter.
        return admin;
    }

    /// <summary>The names of the mapped commands, from the routes under /admin/v1.</summary>
    public static IEnumerable<string> CommandNames(EndpointDataSource endpoints) =>
        endpoints.Endpoints.OfType<RouteEndpoint>()
            .Select(e => e.RoutePattern.RawText?.Replace("//", "/", StringComparison.Ordinal) ?? "")
            .Where(p => p.StartsWith("/admin/v1/", StringComparison.Ordinal) && !p.Contains('{') && p != AdminProof.ChallengePath)
            .Select(p => p["/admin/v1/".Length..])
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal);

    private const string LoopbackOnly = "Administrative commands are served to loopback callers only.";

    /// <summary>
    /// A connection without a remote address counts as not loopback.
    /// </summary>
    private static bool IsLoopback(HttpContext http) =>
        http.Connection.RemoteIpAddress is { } ip && System.Net.IPAddress.IsLoopback(ip);

    /// <summary>The nonce of a request that proves the key over its method, path and body; null otherwise.</summary>
    private static async Task<string?> ProvenNonceAsync(HttpContext http, AdminKey key)
    {
        var nonce = http.Request.Headers[AdminProof.NonceHeader].ToString();
        var proof = http.Request.Headers[AdminProof.ProofHeader].ToString();
        // Missing headers return before TakeNonce, so they use up no nonce. Once taken, the nonce
        // is gone even if the proof then turns out wrong, and the caller needs a new challenge.
        if (nonce.Length == 0 || proof.Length == 0 || !key.TakeNonce(nonce)) return null;
        // The proof covers the body, so it must be read here, ahead of the handler. Buffering lets
        // it be read twice; without the rewind below, ReadArgs would find an empty stream and take
        // the command as having no arguments.
        http.Request.EnableBuffering(RequestBody.MaxBytes);
        using var body = new MemoryStream();
        await http.Request.Body.CopyToAsync(body, http.RequestAborted);
        http.Request.Body.Position = 0;
        var expected = AdminProof.Request(key.Value, nonce, http.Request.Method, http.Request.PathBase + http.Request.Path, body.ToArray());
        return AdminProof.Same(proof, expected) ? nonce : null;
    }

    /// <summary>Runs the command's reply into a buffer and sends it with the server's proof of status and body.</summary>
    private sealed class ProvenReply(object? inner, AdminKey key, string nonce) : IResult
    {
        public async Task ExecuteAsync(HttpContext http)
        {
            // The proof travels in a header but depends on the finished status and body, and
            // headers cannot change once the body has begun to go out. The reply is therefore
            // collected in memory first.
            var original = http.Response.Body;
            using var buffer = new MemoryStream();
            http.Response.Body = buffer;
            try
            {
                // A handler result that is no IResult is sent as a 200 with the value as JSON.
                await (inner as IResult ?? Results.Ok(inner)).ExecuteAsync(http);
            }
            finally
            {
                // Restored even when the reply throws, so that whatever handles the error writes
                // to the real response and not to the disposed buffer.
                http.Response.Body = original;
            }
            var bytes = buffer.ToArray();
            // StatusCode is read after the inner result ran, since that is what sets it; a 404
            // from a command is signed as 404.
            http.Response.Headers[AdminProof.ReplyProofHeader] = AdminProof.Reply(key.Value, nonce, http.Response.StatusCode, bytes);
            http.Response.ContentLength = bytes.Length;
            await original.WriteAsync(bytes, http.RequestAborted);
        }
    }

    /// <summary>The command's arguments; an empty body means none.</summary>
    private static async Task<JsonElement> ReadArgs(HttpContext context)
    {
        // A declared length over the limit is refused before the body is read.
        if (context.Request.ContentLength > RequestBody.MaxBytes) throw new BadHttpRequestException("Request body too large.", 413);
        using var reader = new StreamReader(context.Request.Body);
        var text = await reader.ReadToEndAsync(context.RequestAborted);
        // Blank text is not valid JSON, so it is replaced to let commands run on their defaults.
        if (string.IsNullOrWhiteSpace(text)) text = "{}";
        try
        {
            // The document is disposed on return, so the root is cloned; an uncloned element would
            // fail at its first use in the handler.
            using var document = JsonDocument.Parse(text);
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
