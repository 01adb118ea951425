/*
 * Maps the route that takes crash reports from clients, passing each from CrashReport.Read to
 * CrashReports.StoreAsync and answering with an empty JSON object.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Auth;
using Qrn.Server.Http;

namespace Qrn.Server.Crashes;

public static class CrashEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/backend/v1/crash", async (HttpContext context, AuthService auth, CrashReports reports) =>
        {
            // A crash can happen before sign-in: a valid token adds the uid, none is needed.
            var user = Bearer.TryUser(context, auth);
            // Reading comes before storing, so a malformed report is rejected without taking any
            // of the minute's quota.
            var report = CrashReport.Read(await RequestBody.ReadObjectAsync(context));
            if (!await reports.StoreAsync(report, user?.Uid))
            {
                throw new ApiException(429, "ResourceExhausted", $"At most {CrashReports.PerMinute} crash reports are stored per minute.");
            }
            return Results.Json(new { });
        });
    }
}
