/*
 * Maps the route that reads an installation id from the request body, checks it and answers with
 * the device token PushDevices issues for it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Http;

namespace Qrn.Server.Push;

public static class PushEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/backend/v1/push/token", async (HttpContext context, PushDevices devices) =>
        {
            var body = await RequestBody.ReadObjectAsync(context);
            var installationId = body.RequiredString("installationId");
            // IssueAsync throws ArgumentException for the same ids; checking first gives the
            // caller an invalid-argument API error instead.
            if (!PushDevices.IsValidInstallationId(installationId))
            {
                throw ApiException.InvalidArgument("The installation id must be 16 to 128 characters of A-Z, a-z, 0-9, '_' and '-'.");
            }
            return Results.Json(new { deviceToken = await devices.IssueAsync(installationId) });
        });
    }
}
