/*
 * Serves the callable-function route, which knows a single function name, and sets the two
 * first-time bits in a user's private document. A request passes the bearer check, the name check
 * and the body check in that order before the write starts, so a refused call changes nothing. The
 * write itself needs only a store and a uid, so it can also be called without a request.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Http;

namespace Qrn.Server.Functions;

/// <summary>Callable functions under /backend/v1/functions/{name}.</summary>
public static class FunctionEndpoints
{
    public const string SetHasFinishedFtue = "SetHasFinishedFTUE";

    /// <summary>Both first-time steps (bits 1 and 2 of CompletedFTUESegments).</summary>
    public const long BothFirstTimeSteps = 3;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/backend/v1/functions/{name}", async (string name, HttpContext context, AuthService auth, DocumentStore store) =>
        {
            var user = Bearer.TryUser(context, auth) ?? throw ApiException.Unauthenticated();
            if (!string.Equals(name, SetHasFinishedFtue, StringComparison.Ordinal))
            {
                throw ApiException.NotFound("There is no such function.");
            }
            var body = await RequestBody.ReadObjectAsync(context);
            // A missing data member and an explicit null both pass, and the content of an object
            // is not read.
            if (body.TryGetProperty("data", out var data) && data.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            {
                throw ApiException.InvalidArgument("The member \"data\" is not an object.");
            }
            await MarkFirstTimeStepsDoneAsync(store, user.Uid);
            return Results.Json(new { result = new { } });
        });
    }

    public static Task MarkFirstTimeStepsDoneAsync(DocumentStore store, string uid) =>
        store.WriteAsync(tx =>
        {
            var path = DocumentPath.Document("userprivatedata/" + uid);
            var current = tx.Get(path);
            if (!current.Exists)
            {
                throw new ApiException(409, "FailedPrecondition", "The user's documents do not exist yet.");
            }
            // An absent value, or one that is not a long, counts as 0. The OR keeps bits that are
            // already set: 4 becomes 7, and 3 stays 3 when the call is repeated.
            var segments = current.Field("CompletedFTUESegments") is long l ? l : 0;
            tx.Update(path, new Dictionary<string, object?> { ["CompletedFTUESegments"] = segments | BothFirstTimeSteps });
        });
}
