using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Game.Admin;
using Qrn.Server.Game.Matches;
using Qrn.Server.Game.Payments;
using Qrn.Server.Game.Tournaments;
using Qrn.Server.Game.Users;
using Qrn.Server.Hosting;
using Qrn.Server.Http;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Common;

/// <summary>
/// The game service paths at the root. Every route mapped into <see cref="GameGroup"/> runs behind the bearer
/// check (401 without a live ID token); POST routes first make sure the caller's user documents exist. Refusals
/// thrown by handlers (<see cref="GameRefusal"/>) answer their status with a text/plain reason.
/// </summary>
public static class GameRoutes
{
    /// <summary>The services of the game paths.</summary>
    public static void AddServices(IServiceCollection services, LocalServerOptions options)
    {
        // Loaded now, so a missing word file fails the start rather than the first request.
        services.AddSingleton(WordFilter.Load(options.WordListFile));
    }

    public static void Map(IEndpointRouteBuilder app, RouteGroupBuilder admin)
    {
        var services = app.ServiceProvider;
        DeletionRequests.CreateTable(services.GetRequiredService<Database>());
        SkirmishQueue.Prepare(services.GetRequiredService<Database>(), services.GetRequiredService<DocumentStore>());
        InviteCodes.CreateIndexes(services.GetRequiredService<Database>());
        if (services.GetRequiredService<LocalServerOptions>().Seed)
        {
            // Before the first request: a new player finds real tournaments. Nothing else runs yet, so waiting here is safe.
            TournamentSeed.SeedOnFirstStartAsync(services.GetRequiredService<DocumentStore>()).GetAwaiter().GetResult();
        }
        TournamentSeed.RepairPrizesAsync(services.GetRequiredService<DocumentStore>()).GetAwaiter().GetResult();

        UserRoutes.MapPing(app);
        PaymentRoutes.MapPublic(app);
        Offerwall.OfferwallRoutes.MapPublic(app);

        var game = GameGroup(app);
        UserRoutes.Map(game);
        MatchRoutes.Map(game);
        TournamentRoutes.Map(game);
        PaymentRoutes.Map(game);

        var commands = AdminGroup(admin);
        UserAdminCommands.Map(commands);
        MatchRoutes.MapAdmin(commands);
        TournamentRoutes.MapAdmin(commands);
        PaymentRoutes.MapAdmin(commands);
    }

    /// <summary>A route group whose endpoints need a signed-in caller (see <see cref="GameCaller.Of"/>).</summary>
    public static RouteGroupBuilder GameGroup(IEndpointRouteBuilder app) =>
        app.MapGroup("").AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            try
            {
                var services = http.RequestServices;
                var user = Bearer.TryUser(http, services.GetRequiredService<AuthService>()) ?? throw GameRefusal.Unauthorized();
                var caller = new GameCaller(user.Uid, user.IsAnonymous);
                caller.StoreIn(http);
                // The client starts /User/Ensure without awaiting it, so any other call may come first.
                if (HttpMethods.IsPost(http.Request.Method))
                {
                    await UserDocuments.EnsureAsync(services.GetRequiredService<DocumentStore>(), caller.Uid);
                }
                return await next(context);
            }
            catch (Exception error) when (AsRefusal(error) is { } refusal)
            {
                return GameReply.Refusal(refusal.StatusCode, refusal.Message);
            }
        });

    /// <summary>Administrative commands on the admin group; their refusals answer as text too.</summary>
    public static RouteGroupBuilder AdminGroup(RouteGroupBuilder admin) =>
        admin.MapGroup("").AddEndpointFilter(async (context, next) =>
        {
            try
            {
                return await next(context);
            }
            catch (Exception error) when (AsRefusal(error) is { } refusal)
            {
                return GameReply.Refusal(refusal.StatusCode, refusal.Message);
            }
        });

    private static GameRefusal? AsRefusal(Exception error) => error switch
    {
        GameRefusal refusal => refusal,
        MalformedRequestException malformed => GameRefusal.BadRequest(malformed.Message),
        BadHttpRequestException { StatusCode: 413 } => new GameRefusal(413, "The request body is larger than 64 KiB."),
        BadHttpRequestException => GameRefusal.BadRequest("The request is malformed."),
        _ => null,
    };
}
