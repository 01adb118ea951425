/*
 * Serves document lookups and queries as two POST routes. Each handler resolves the bearer user,
 * reads the JSON body, parses it into a path or query, and then combines the store with
 * AccessRules. Handlers return a JsonWriterResult holding a callback, so the JSON is written only
 * after the handler has returned.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Auth;
using Qrn.Server.Http;

namespace Qrn.Server.Documents;

/// <summary>One-shot reads and queries under /backend/v1/db; every read is checked against the verified user.</summary>
public static class DocumentEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var db = routes.MapGroup("/backend/v1/db");

        db.MapPost("/get", async (HttpContext context, AuthService auth, DocumentStore store) =>
        {
            var user = Bearer.TryUser(context, auth) ?? throw ApiException.Unauthenticated();
            var body = await RequestBody.ReadObjectAsync(context);
            // Needs an even number of segments: "matches/m1" passes, "matches" does not.
            if (!DocumentPath.TryParseDocument(body.RequiredString("path"), out var path))
            {
                throw ApiException.InvalidArgument("The path is not a document path.");
            }
            var snapshot = store.Get(path);
            // Checked after loading because some rules read the content; a missing match passes
            // and is answered with exists false and null data.
            if (!AccessRules.CanRead(user.Uid, snapshot)) throw ApiException.PermissionDenied();
            return Json(snapshot.WriteTo);
        });

        db.MapPost("/query", async (HttpContext context, AuthService auth, DocumentStore store) =>
        {
            var user = Bearer.TryUser(context, auth) ?? throw ApiException.Unauthenticated();
            var body = await RequestBody.ReadObjectAsync(context);
            var query = ReadQuery(body);
            // Refuses only a collection query on another user's ledger, such as
            // "userprivatedata/b/usertransactions" asked by a.
            if (!AccessRules.CanRunQuery(user.Uid, query)) throw ApiException.PermissionDenied();
            var documents = store.RunFor(user.Uid, query);
            return Json(w =>
            {
                w.WriteStartObject();
                w.WriteStartArray("documents");
                foreach (var document in documents) document.WriteTo(w);
                w.WriteEndArray();
                w.WriteEndObject();
            });
        });
    }

    /// <summary>
    /// The body must be a JSON object, since TryGetProperty throws on other kinds.
    /// </summary>
    public static Query ReadQuery(JsonElement body)
    {
        if (!body.TryGetProperty("query", out var element)) throw ApiException.InvalidArgument("The member \"query\" is missing.");
        try
        {
            return QueryJson.Read(element);
        }
        catch (FormatException malformed)
        {
            // Only FormatException becomes an invalid-argument error; other exceptions pass
            // through.
            throw ApiException.InvalidArgument("The query is malformed: " + malformed.Message + ".");
        }
    }

    private static IResult Json(Action<Utf8JsonWriter> write) => new JsonWriterResult(write);

    private sealed class JsonWriterResult(Action<Utf8JsonWriter> write) : IResult
    {
        public async Task ExecuteAsync(HttpContext context)
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            // Disposing the writer flushes it into the buffer, so this must end before
            // WrittenMemory is read. If the callback throws, no body bytes have been sent.
            using (var writer = new Utf8JsonWriter(buffer)) write(writer);
            await context.Response.Body.WriteAsync(buffer.WrittenMemory, context.RequestAborted);
        }
    }
}
