/*
 * Connects HTTP requests and a background timer to one shared MatchService. Player handlers read
 * and validate the body, take the uid from the caller the group filter stored, and leave the match
 * checks and writes to the service; refusals are thrown and turned into replies by that filter.
 * Mapping the player routes also registers the time-out scan, which starts with the application
 * and runs until it stops. The admin command ends turns through the same service, so requests and
 * scan share its cached match states.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Qrn.Server.Documents;
using Qrn.Server.Game.Admin;
using Qrn.Server.Game.Common;
using Qrn.Server.Hosting;
using Qrn.Server.Push;
using Qrn.Shared.Rules;

namespace Qrn.Server.Game.Matches;

/// <summary>The match paths, the admin command "force-timeout" and the background turn time-out scan.</summary>
public static class MatchRoutes
{
    /// <summary>
    /// These three lists are what a new skirmish may use; a new enum value is refused until it is
    /// added here. They hold longs so that numbers from the body compare directly.
    /// </summary>
    private static readonly long[] Maps = [(long)MapType.Desert, (long)MapType.Forest, (long)MapType.Lava];
    private static readonly long[] Factions = [(long)FactionType.Versai, (long)FactionType.Orc];
    private static readonly long[] Generals = [(long)EntityType.Wizard, (long)EntityType.Thrall, (long)EntityType.Octo];

    /// <summary>The one match service of a server, made on first use.</summary>
    public static MatchService Service(IServiceProvider services)
    {
        var store = services.GetRequiredService<DocumentStore>();
        lock (ServiceLock)
        {
            // GetValue may run its factory more than once when threads race, so the lock keeps
            // construction to a single service per store.
            return Services.GetValue(store, _ => new MatchService(store, new MatchPush(services.GetRequiredService<PushSender>())));
        }
    }

    private static readonly object ServiceLock = new();
    /// <summary>
    /// Keyed weakly by store: the same store gives the same service, and an entry does not keep a
    /// discarded store alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DocumentStore, MatchService> Services = new();

    public static void Map(RouteGroupBuilder game)
    {
        game.MapPost("/Match/JoinSkirmish", async (HttpContext context) =>
        {
            var body = await GameRequest.ReadObjectAsync(context);
            // "username" is never read: the caller is the token's user.
            var mapId = body.RequiredInt64("mapId");
            var faction = body.RequiredInt64("faction");
            var general = body.RequiredInt64("general");
            // Checked before the service is called, because JoinSkirmishAsync writes these numbers
            // into the match document without checking them.
            if (!Maps.Contains(mapId) || !Factions.Contains(faction) || !Generals.Contains(general))
            {
                throw GameRefusal.BadRequest("The map, faction or general is not one of the game's.");
            }
            var id = await Service(context.RequestServices).JoinSkirmishAsync(GameCaller.Of(context).Uid, mapId, faction, general);
            return GameReply.Id(id);
        });

        game.MapPost("/Match/MakeChoice", async (HttpContext context) =>
        {
            var body = await GameRequest.ReadObjectAsync(context);
            var text = body.RequiredString("ActionSerialized");
            // MatchPaths.Of joins both ids into a document path and relies on them being valid
            // already. Without a tournament id the path is that of a skirmish.
            var matchId = body.RequiredId("MatchId");
            var tournamentId = body.OptionalId("TournamentId");
            await Service(context.RequestServices).MakeChoiceAsync(GameCaller.Of(context).Uid, matchId, tournamentId, text);
            return GameReply.Ok();
        });

        game.MapPost("/Match/ViewOutcome", async (HttpContext context) =>
        {
            var body = await GameRequest.ReadObjectAsync(context);
            var matchId = body.RequiredId("MatchId");
            var tournamentId = body.OptionalId("TournamentId");
            // The ticket counts only together with a tournament id; ViewOutcomeAsync ignores it
            // otherwise.
            var ticketId = body.OptionalId("EntryTicketId");
            await Service(context.RequestServices).ViewOutcomeAsync(GameCaller.Of(context).Uid, matchId, tournamentId, ticketId);
            return GameReply.Ok();
        });

        // Each call of Map registers another scan loop, so call it once per application.
        StartTimeoutScan(game);
    }

    public static void MapAdmin(RouteGroupBuilder admin) =>
        admin.MapPost("/force-timeout", async (HttpContext context) =>
        {
            var args = await AdminArgs.ReadAsync(context);
            // The path must also have the shape of a match: userprivatedata/u1 has two segments
            // like matches/m1, yet is refused.
            if (!DocumentPath.TryParseDocument(args.RequiredString("match"), out var path) || !MatchPaths.IsMatch(path))
            {
                throw GameRefusal.BadRequest("Name a match as matches/{id} or tournaments/{id}/matches/{id}.");
            }
            // TimeOutAsync returns false for a missing match as well, so this check is what
            // separates "not found" from the conflict below.
            if (!context.RequestServices.GetRequiredService<DocumentStore>().Get(path).Exists) throw GameRefusal.NotFound("No such match.");
            // Forcing skips only the turn-time check; a match with a winner or without a second
            // player still gives false.
            return await Service(context.RequestServices).TimeOutAsync(path, force: true)
                ? GameReply.Text("The turn of " + path.Text + " has timed out.")
                : throw GameRefusal.Conflict("The match is over or has no opponent yet.");
        });

    // Once at start-up (a turn that ran out while the server was down ends then), then at every interval.
    private static void StartTimeoutScan(IEndpointRouteBuilder app)
    {
        var services = app.ServiceProvider;
        var lifetime = services.GetRequiredService<IHostApplicationLifetime>();
        var interval = services.GetRequiredService<LocalServerOptions>().TimeoutScanInterval;
        var logger = services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(MatchRoutes));
        // Task.Run lets the start-up callback return at once. Nobody awaits the task, so the loop
        // has to handle its own exceptions.
        lifetime.ApplicationStarted.Register(() => _ = Task.Run(async () =>
        {
            var stopping = lifetime.ApplicationStopping;
            using var timer = new PeriodicTimer(interval);
            // The next wait begins only after a scan ends, so scans of this loop never overlap;
            // ticks that pass during a long scan are merged into one.
            do
            {
                try
                {
                    await Service(services).ScanAsync();
                }
                catch (Exception error) when (!stopping.IsCancellationRequested)
                {
                    // An exception ends only the current scan; the loop lives on and scans again
                    // at the next tick.
                    logger.LogError(error, "The turn time-out scan failed");
                }
                catch (Exception) when (stopping.IsCancellationRequested)
                {
                    // Errors raised once shutdown has begun end the loop without a log entry.
                    return;
                }
            }
            while (await NextTick(timer, stopping));
        }));
    }

    private static async Task<bool> NextTick(PeriodicTimer timer, CancellationToken stopping)
    {
        try
        {
            // Cancellation at shutdown becomes false, which ends the loop normally instead of
            // faulting the unobserved task.
            return await timer.WaitForNextTickAsync(stopping);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
