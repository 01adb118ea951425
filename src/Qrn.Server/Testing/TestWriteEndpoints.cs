/*
 * Maps a route that applies a list of document operations through DocumentStore. Each request
 * passes the loopback check, then ReadOps turns the whole body into typed operations, and only
 * then does the write begin, so a malformed entry anywhere in the list means that nothing is
 * written.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Documents;
using Qrn.Server.Http;

namespace Qrn.Server.Testing;

/// <summary>
/// A document write route for crash-recovery trials of the stand-alone server. Mapped only with
/// Qrn:EnableTestWrites=true and answering loopback callers only. Body:
/// {"ops":[{"op":"create"|"set"|"update"|"delete","path":"…","data":{"Key":value,…}},…]}, applied in one transaction.
/// </summary>
public static class TestWriteEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/test/v1/write", async (HttpContext context, DocumentStore store) =>
        {
            // A connection without a remote address is refused as well. The check stands before
            // the body is read, so a refused caller's input is not parsed.
            if (context.Connection.RemoteIpAddress is not { } ip || !System.Net.IPAddress.IsLoopback(ip))
            {
                throw ApiException.PermissionDenied("Test writes are served to loopback callers only.");
            }
            var body = await RequestBody.ReadObjectAsync(context);
            var ops = ReadOps(body);
            try
            {
                await store.WriteAsync(tx =>
                {
                    foreach (var (op, path, data) in ops)
                    {
                        // No default case is needed because ReadOps rejects every other name. It
                        // also fills data for each operation except delete, which is what the
                        // null-forgiving operators rely on.
                        switch (op)
                        {
                            case "create": tx.Create(path, data!); break;
                            case "set": tx.Set(path, data!); break;
                            case "update": tx.Update(path, data!); break;
                            case "delete": tx.Delete(path); break;
                        }
                    }
                });
            }
            catch (DocumentConflictException conflict)
            {
                // A conflict raised by the write reaches the caller as status 409 with the
                // conflict's own message.
                throw new ApiException(409, "FailedPrecondition", conflict.Message);
            }
            return Results.Json(new { });
        });
    }

    /// <summary>
    /// Keeps the operations in request order, which is the order they are applied in, so a later
    /// one may build on an earlier one. An empty list is accepted and yields no operations.
    /// </summary>
    private static List<(string Op, DocumentPath Path, Dictionary<string, object?>? Data)> ReadOps(JsonElement body)
    {
        if (!body.TryGetProperty("ops", out var ops) || ops.ValueKind != JsonValueKind.Array)
        {
            throw new MalformedRequestException("The member \"ops\" is missing or not a list.");
        }
        var result = new List<(string, DocumentPath, Dictionary<string, object?>?)>();
        foreach (var item in ops.EnumerateArray())
        {
            var op = item.RequiredString("op");
            if (!DocumentPath.TryParseDocument(item.RequiredString("path"), out var path))
            {
                throw new MalformedRequestException("A path is not a document path.");
            }
            Dictionary<string, object?>? data = null;
            // A delete needs no data; if the item has some, it is ignored and data stays null.
            if (op != "delete")
            {
                // The name is tested first, so an unknown operation is rejected whether or not it
                // has data.
                if (op is not ("create" or "set" or "update") || !item.TryGetProperty("data", out var d))
                {
                    throw new MalformedRequestException("An operation is unknown or has no data.");
                }
                try
                {
                    data = TaggedJson.ReadMap(d);
                }
                catch (FormatException malformed)
                {
                    // Turns the parser's FormatException into the same exception type as the other
                    // body errors, so callers of ReadOps see one kind of failure for bad data.
                    throw new MalformedRequestException("The data is malformed: " + malformed.Message + ".");
                }
            }
            result.Add((op, path, data));
        }
        return result;
    }
}
