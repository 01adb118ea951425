/*
 * Maps HTTP requests onto the tournament operations. Map registers the player routes, which check
 * the input and the caller, run one operation inside DocumentStore.WriteAsync and reply with its
 * result. MapAdmin registers the commands that seed, create and switch tournaments. Push messages
 * are sent only after the write has returned, so a refused operation notifies nobody. The rules of
 * play stay in TournamentJoining and TournamentRounds; only the shape and range of the input are
 * checked here.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using System.Text.Json;
using Qrn.Server.Documents;
using Qrn.Server.Game.Admin;
using Qrn.Server.Game.Common;
using Qrn.Server.Game.Matches;
using Qrn.Server.Push;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Tournaments;

/// <summary>The tournament paths of the game service and the tournament administrative commands.</summary>
public static class TournamentRoutes
{
    public static void Map(RouteGroupBuilder game)
    {
        game.MapPost("/Tournament/JoinUnlimitedPoolTournament/{tournamentId?}", async (HttpContext context) =>
        {
            await GameRequest.IgnoreBodyAsync(context);
            // The account is checked before the transaction starts, so a caller without the
            // required account causes no charge and no ticket.
            var caller = GameCaller.Of(context).RequireEmailAccount();
            var tournamentId = GameRequest.PathId(context, 2);
            var ticketId = await Store(context).WriteAsync(tx => TournamentJoining.JoinOpenPool(tx, tournamentId, caller.Uid));
            return GameReply.Id(ticketId);
        });

        game.MapPost("/Tournament/JoinPrivateTournament/{code?}", async (HttpContext context) =>
        {
            await GameRequest.IgnoreBodyAsync(context);
            var caller = GameCaller.Of(context).RequireEmailAccount();
            var code = GameRequest.PathValue(context, 2);
            var join = await Store(context).WriteAsync(tx => TournamentJoining.JoinPrivate(tx, code, caller.Uid));
            // The list is empty unless this join filled the pool. When it did, each participant is
            // told, including the caller who took the last place.
            foreach (var participant in join.PoolFilled)
            {
                PoolFilled(context, participant, join.Reply.TournamentId!);
            }
            return GameReply.Json(join.Reply);
        });

        game.MapPost("/Tournament/CreatePrivateTournament", async (HttpContext context) =>
        {
            var body = await GameRequest.ReadObjectAsync(context);
            var poolSize = body.RequiredInt64("PoolSize");
            var fee = body.RequiredInt64("SaltCrystalFee");
            var speed = body.RequiredInt64("Speed");
            // Checked before the cast below, because casting a number to an enum accepts undefined
            // values without an error.
            if (speed is not (0 or 1)) throw GameRefusal.BadRequest("\"Speed\" must be 0 or 1.");
            var caller = GameCaller.Of(context).RequireEmailAccount();
            // Pool size and fee are passed on unchecked by range; CreatePrivate refuses a bad fee,
            // and the Tournament constructor judges the pool.
            var settings = new CreatePrivateTournamentBody { PoolSize = poolSize, SaltCrystalFee = fee, Speed = (TournamentSpeed)speed };
            var reply = await Store(context).WriteAsync(tx => TournamentJoining.CreatePrivate(tx, settings, caller.Uid));
            return GameReply.Json(reply);
        });

        game.MapPost("/Tournament/StartNextTournamentRound", async (HttpContext context) =>
        {
            var body = await GameRequest.ReadObjectAsync(context);
            // Reading the fields only proves that they are present and of the right type; the
            // ranges are checked next, so StartNext receives values it can store as they are.
            var request = new NextRoundRequest(
                body.RequiredId("TournamentId"), body.RequiredId("EntryTicketId"),
                body.RequiredInt64("Faction"), body.RequiredInt64("General"), body.RequiredInt64("TournamentRound"));
            if (request.Faction is not (1 or 2)) throw GameRefusal.BadRequest("\"Faction\" must be 1 or 2.");
            if (request.General is not (6 or 7 or 8)) throw GameRefusal.BadRequest("\"General\" must be 6, 7 or 8.");
            // The lower bound also protects MapOfRound, where a round below 1 would give a
            // negative index.
            if (request.Round < 1) throw GameRefusal.BadRequest("\"TournamentRound\" must be 1 or more.");
            var caller = GameCaller.Of(context).RequireEmailAccount();
            var start = await Store(context).WriteAsync(tx => TournamentRounds.StartNext(tx, request, caller.Uid));
            // Null when the caller opened a new match or repeated an earlier request; only joining
            // a waiting match leaves player 1 to be told.
            if (start.OpponentToTell is { } opponent)
            {
                new MatchPush(context.RequestServices.GetRequiredService<PushSender>()).OpponentJoined(opponent, start.MatchId, request.TournamentId);
            }
            return GameReply.Id(start.MatchId);
        });
    }

    public static void MapAdmin(RouteGroupBuilder admin)
    {
        admin.MapPost("/seed", async (HttpContext context) =>
        {
            await GameRequest.IgnoreBodyAsync(context);
            // CreateMissing is passed as the transaction body itself, and the number it returns
            // goes into the reply.
            var created = await Store(context).WriteAsync(TournamentSeed.CreateMissing);
            return GameReply.Text(string.Create(CultureInfo.InvariantCulture, $"Created {created} seed tournament(s).\n"));
        });

        admin.MapPost("/create-tournament", async (HttpContext context) =>
        {
            // The arguments are fully checked before the write begins. The id is drawn at the same
            // time, so sending the command twice creates two tournaments.
            var pool = OpenPoolFrom(await AdminArgs.ReadAsync(context));
            await Store(context).WriteAsync(tx =>
                tx.Create(TournamentPaths.Tournament(pool.Id), TournamentDocuments.Tournament(TournamentSeed.OpenPoolRecord(pool, tx.NowMilliseconds))));
            return GameReply.Text($"Created tournament {pool.Id}.\n");
        });

        admin.MapPost("/set-tournament-active", async (HttpContext context) =>
        {
            var args = await AdminArgs.ReadAsync(context);
            var id = args.RequiredId("tournament");
            // The "or" belongs to the pattern, so both kinds also require the member to be
            // present. The text "true" is refused; only JSON true and false pass.
            var active = args.Member("active", out var flag) && flag.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? flag.GetBoolean()
                : throw GameRefusal.BadRequest("\"active\" must be true or false.");
            await Store(context).WriteAsync(tx =>
            {
                var tournament = TournamentEntry.RequireTournament(tx, id);
                // Changes this one key. An inactive tournament takes no new entries and starts no
                // new rounds, but TournamentProgress does not read the flag, so matches already
                // running still update tickets and pay prizes.
                tx.Update(tournament.Path, new Dictionary<string, object?> { ["Active"] = active });
            });
            return GameReply.Text($"Tournament {id} is {(active ? "active" : "inactive")}.\n");
        });
    }

    /// <summary>An open pool from the command's arguments, with the limits the bracket screens can show.</summary>
    private static TournamentSeed.OpenPool OpenPoolFrom(JsonElement args)
    {
        var name = args.RequiredString("name");
        var rounds = args.OptionalWhole("rounds") ?? throw GameRefusal.BadRequest("\"rounds\" is required.");
        // Speed is the only argument with a default; the others are refused when absent.
        var speed = args.OptionalWhole("speed") ?? 0;
        var fee = args.OptionalWhole("fee") ?? throw GameRefusal.BadRequest("\"fee\" is required.");
        var prizes = Wholes(args, "crystalPrizes");
        var maps = Wholes(args, "maps");
        if (name.Length is < 1 or > 100) throw GameRefusal.Unacceptable("The name must be 1 to 100 characters.");
        // The limit also bounds the bracket history, which doubles with each round: a winner's
        // ticket holds 2^r - 1 duels after round r, so 2047 after round 11.
        if (rounds is < 1 or > 11) throw GameRefusal.Unacceptable("Rounds must be from 1 to 11.");
        if (speed is not (0 or 1)) throw GameRefusal.Unacceptable("Speed must be 0 or 1.");
        if (fee < 1) throw GameRefusal.Unacceptable("The fee must be at least 1 salt crystal.");
        // Order matters, as TournamentProgress pays by position: 0 is the winner, 1 the losing
        // finalist and 2 each losing semi-finalist. With [20, 8, 3] those get 20, 8 and 3, and
        // earlier losers get nothing.
        if (prizes.Count is < 1 or > 3 || prizes.Any(p => p < 0)) throw GameRefusal.Unacceptable("Give one to three prizes of 0 or more.");
        // Each number must be a defined MapType. Repeats are allowed, and the list may be shorter
        // than the rounds because MapOfRound wraps around.
        if (maps.Count < 1 || maps.Any(m => !Enum.IsDefined((Qrn.Shared.Rules.MapType)m))) throw GameRefusal.Unacceptable("Maps are 0, 1 or 2.");
        return new TournamentSeed.OpenPool(GameIds.NewDocumentId(), name, rounds, (TournamentSpeed)speed, fee, [.. prizes], [.. maps]);
    }

    /// <summary>
    /// Takes only a JSON array of whole numbers, so text such as "20,8,3" is refused. An empty
    /// array passes here and is caught by the count checks in OpenPoolFrom.
    /// </summary>
    private static List<long> Wholes(JsonElement args, string name) =>
        args.Member(name, out var list) && list.ValueKind == JsonValueKind.Array
            ? [.. list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)
                ? n
                : throw GameRefusal.BadRequest($"\"{name}\" must be whole numbers."))]
            : throw GameRefusal.BadRequest($"\"{name}\" must be a list of whole numbers.");

    private static DocumentStore Store(HttpContext context) => context.RequestServices.GetRequiredService<DocumentStore>();

    /// <summary>
    /// The data entries accompany the visible text, so the receiver can tell the kind of message
    /// and which tournament it concerns.
    /// </summary>
    private static void PoolFilled(HttpContext context, string uid, string tournamentId) =>
        context.RequestServices.GetRequiredService<PushSender>().SendToUser(uid, "Tournament full", "Your tournament can begin.",
            new Dictionary<string, string>(StringComparer.Ordinal) { ["kind"] = "poolFilled", ["tournamentId"] = tournamentId });
}
