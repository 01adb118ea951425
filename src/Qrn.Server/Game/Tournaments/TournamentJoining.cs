/*
 * Lets a player into an open pool or a private tournament, and lets an influencer host a private
 * one. The public operations run in a transaction passed in by the caller and refuse by throwing
 * GameRefusal. Each makes its own checks first and then calls TournamentEntry.Enter, which charges
 * the fee and creates the ticket. Open pools recognise an entered player by unfinished tickets,
 * private tournaments by the participant list on the tournament document, which CreatePrivate
 * starts with the host and JoinPrivate extends.
 */
using System.Globalization;
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Tournaments;

/// <summary>Entering open pools, joining and hosting private tournaments.</summary>
public static class TournamentJoining
{
    /// <summary>
    /// The limit is in salt crystals and is itself allowed.
    /// </summary>
    public const long MaxHostFee = 1000;

    /// <summary>A second identical create this soon is the same tap arriving twice, not a second tournament.</summary>
    public static readonly TimeSpan RepeatCreateWindow = TimeSpan.FromSeconds(30);

    public static string JoinOpenPool(DocumentTransaction tx, string tournamentId, string uid)
    {
        var tournament = TournamentEntry.RequireTournament(tx, tournamentId);
        // A PoolSize of -1 marks an open pool here. Missing fields read as 0 or false, so a
        // document without PoolSize or Active is refused.
        if (tournament.Flag("InviteOnly") || tournament.Whole("PoolSize") != -1 || !tournament.Flag("Active"))
        {
            throw GameRefusal.Conflict("The tournament takes no open entries.");
        }
        // Only tickets still waiting or in a match block a new entry; a player whose earlier
        // tickets are all finished can enter again and pays the fee again.
        var unfinished = tx.Run(Query.Collection(TournamentPaths.TicketCollection(tournamentId), new Filter.FieldEquals("UserId", uid)))
            .Any(t => t.Whole("Status") is (long)TournamentEntryStatus.WaitingForNextRound or (long)TournamentEntryStatus.HaveActiveMatch);
        if (unfinished) throw GameRefusal.Conflict("You are already entered in this tournament.");
        return TournamentEntry.Enter(tx, tournament, uid);
    }

    /// <summary>The result of a private join; <see cref="PoolFilled"/> lists who to tell when this entry filled the pool.</summary>
    public sealed record PrivateJoin(JoinPrivateTournamentResponse Reply, IReadOnlyList<string> PoolFilled);

    public static PrivateJoin JoinPrivate(DocumentTransaction tx, string code, string uid)
    {
        var normalised = NormaliseCode(code);
        var tournament = InviteCodes.Tournaments.Holders(tx, normalised)
            .FirstOrDefault(t => t.Field("InviteOnly") is true && t.Field("Active") is true) ?? throw GameRefusal.NotFound("No tournament has this invite code.");

        // Texts returns a new list, so the Add further down reaches the document only through the
        // update.
        var participants = tournament.Texts("FixedPoolParticipants");
        // Membership is tested before Filled, so a participant of a full tournament still gets
        // their ticket back, and without a second charge. If several tickets exist, the oldest is
        // chosen, with the id as tie-breaker, so that repeated calls agree.
        if (participants.Contains(uid))
        {
            // A repeated join is harmless: the caller gets the entry already held.
            var held = tx.Run(Query.Collection(TournamentPaths.TicketCollection(tournament.Id), new Filter.FieldEquals("UserId", uid)))
                .OrderBy(t => t.Whole("CreatedAt")).ThenBy(t => t.Id, StringComparer.Ordinal).FirstOrDefault()
                ?? throw GameRefusal.Conflict("Your entry in this tournament is missing.");
            // The list stays empty even if the pool is full, so a repeated join does not announce
            // the filling again.
            return new PrivateJoin(new JoinPrivateTournamentResponse { TournamentId = tournament.Id, EntryTicketId = held.Id }, []);
        }
        if (tournament.Flag("Filled")) throw GameRefusal.Conflict("The tournament is full.");

        // Entering comes before the list is extended, so a refused fee leaves the participants as
        // they were.
        var ticketId = TournamentEntry.Enter(tx, tournament, uid);
        participants.Add(uid);
        // The host is already on the list: with a PoolSize of 4, the third guest fills the pool.
        var filled = participants.Count >= tournament.Whole("PoolSize");
        tx.Update(tournament.Path, new Dictionary<string, object?>
        {
            ["FixedPoolParticipants"] = participants.Stored(),
            ["Filled"] = filled,
        });
        // When the pool fills, the list to tell includes the host and the player who has just
        // joined.
        return new PrivateJoin(
            new JoinPrivateTournamentResponse { TournamentId = tournament.Id, EntryTicketId = ticketId },
            filled ? participants : []);
    }

    /// <summary>Codes arrive upper-cased by the client, possibly in the shown form "AB12-CD34".</summary>
    public static string NormaliseCode(string code) => code.ToUpperInvariant().Replace("-", "", StringComparison.Ordinal);

    public static CreatePrivateTournamentResponse CreatePrivate(DocumentTransaction tx, CreatePrivateTournamentBody body, string uid)
    {
        var accountType = tx.Get(UserDocuments.PrivatePath(uid)).Whole("AccountType");
        // Hosting is offered only to accounts that are exactly Influencer.
        if (accountType != (long)UserAccountType.Influencer) throw GameRefusal.Forbidden("Only influencers can host tournaments.");
        // Fees of 1 and 1000 pass; 0 and 1001 are refused.
        if (body.SaltCrystalFee is < 1 or > MaxHostFee)
        {
            throw GameRefusal.Unacceptable($"The entry fee must be from 1 to {MaxHostFee} salt crystals.");
        }

        // Construction comes before the repeat check and any write, so a body that breaks the pool
        // rules is refused with nothing stored.
        var tournament = Construct(body, uid);
        var now = tx.NowMilliseconds;
        if (JustCreatedAlike(tx, body, uid, now)) throw GameRefusal.Conflict("You have just created this tournament.");
        var id = GameIds.NewDocumentId();
        tournament.InviteCode = GameIds.NewUniqueInviteCode(tx, TournamentPaths.Collection, "InviteCode");
        tournament.Nickname = tx.Get(UserDocuments.PublicPath(uid)).Text("Username") + "'s Tournament";
        // Listing the host from the start means that joining with their own code returns the
        // host's ticket and charges nothing.
        tournament.FixedPoolParticipants = [uid];
        tournament.SaltPrizes = [];
        tournament.SaltCrystalPrizes = [];
        tournament.StartDate = now;
        tournament.EndDate = 0;
        var created = tx.Create(TournamentPaths.Tournament(id), TournamentDocuments.Tournament(tournament));

        // The host pays the entry fee like any guest. Enter reads the fee from the created
        // snapshot and files the ticket under its id, so it must follow the create. A balance that
        // is too low throws only now, so the caller must let that exception end the transaction.
        var ticketId = TournamentEntry.Enter(tx, created, uid);
        return new CreatePrivateTournamentResponse { TournamentId = id, TournamentInviteCode = tournament.InviteCode, EntryTicketId = ticketId };
    }

    /// <summary>
    /// StartDate serves as the creation time, since CreatePrivate sets it to the current time. The
    /// bound is strict: a match made 29,999 ms ago blocks the request, one made 30,000 ms ago does
    /// not.
    /// </summary>
    private static bool JustCreatedAlike(DocumentTransaction tx, CreatePrivateTournamentBody body, string uid, long now) =>
        tx.Run(Query.Collection(DocumentPath.Collection(TournamentPaths.Collection), new Filter.FieldEquals("HostId", uid)))
            .Any(t => t.Whole("PoolSize") == body.PoolSize && t.Whole("Speed") == (long)body.Speed &&
                      t.Whole("SaltCrystalFee") == body.SaltCrystalFee &&
                      t.Whole("StartDate") > now - (long)RepeatCreateWindow.TotalMilliseconds);

    /// <summary>The record's own constructor decides the pool rules; its messages show money the en-US way.</summary>
    private static Tournament Construct(CreatePrivateTournamentBody body, string uid)
    {
        // The culture is ambient state that other code would see, so the finally block restores it
        // on success and failure alike. Only an ArgumentException becomes a refusal, and its
        // message is passed on as the refusal's text.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            return new Tournament(body, uid, Random.Shared);
        }
        catch (ArgumentException rejected)
        {
            throw GameRefusal.Unacceptable(rejected.Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
