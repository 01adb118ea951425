/*
 * Upgrades a signed-in user's request to a WebSocket and keeps the request open while the hub
 * serves it; the socket counts against the user's limit from before the upgrade until serving
 * ends.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Auth;
using Qrn.Server.Http;
using Qrn.Server.Push;

namespace Qrn.Server.Listeners;

public static class ListenEndpoint
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/backend/v1/listen", async (HttpContext context, AuthService auth, ListenerHub hub, PushDevices devices) =>
        {
            var token = Bearer.Token(context.Request);
            var user = auth.Verify(token) ?? throw ApiException.Unauthenticated();
            if (!context.WebSockets.IsWebSocketRequest) throw ApiException.InvalidArgument("This path takes a WebSocket upgrade.");
            // Counted before the upgrade, while a refusal can still be a plain 429 reply.
            if (!hub.TryOpenSocket(user.Uid))
            {
                return Results.Json(new { error = new { status = "ResourceExhausted", message = "This user has as many listener sockets open as allowed; close one first." } },
                    statusCode: StatusCodes.Status429TooManyRequests);
            }
            try
            {
                using var socket = await context.WebSockets.AcceptWebSocketAsync();
                // The token is verified again once the hub has registered the session, since a
                // sign-out before that finds no session to close.
                await hub.RunAsync(socket, user, devices.IsKnown, () => auth.Verify(token) is not null, context.RequestAborted);
            }
            finally
            {
                hub.ReleaseSocket(user.Uid);
            }
            // The upgrade has already used the response, so nothing more is written.
            return Results.Empty;
        });
    }
}
