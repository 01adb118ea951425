using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Tournaments;

/// <summary>Entering a tournament: the fee leaves the balance with its ledger entry, and a fresh ticket is created.</summary>
public static class TournamentEntry
{
    public const string FeeEntryName = "Tournament Entry";

    /// <summary>Charges the entry fee of <paramref name="tournament"/> to <paramref name="uid"/> and returns the new ticket id.</summary>
    public static string Enter(DocumentTransaction tx, DocumentSnapshot tournament, string uid)
    {
        var tournamentId = tournament.Id;
        var change = new LedgerChange(FeeEntryName, EvidenceType.Tournament) { EvidenceId = tournamentId };
        var salt = tournament.Whole("SaltFee");
        var crystals = tournament.Whole("SaltCrystalFee");
        // The entry currency follows the record's own rule: salt first, then crystals; cash entry is not offered.
        change = salt > 0 ? change with { SaltDelta = -salt }
            : crystals > 0 ? change with { SaltCrystalDelta = -crystals }
            : throw GameRefusal.Conflict("Entering with cash is not available.");
        try
        {
            Ledger.Apply(tx, uid, change);
        }
        catch (GameRefusal refusal) when (refusal.StatusCode == 409)
        {
            throw GameRefusal.Conflict("The balance is too low for the entry fee.");
        }

        var ticketId = GameIds.NewDocumentId();
        tx.Create(TournamentPaths.Ticket(tournamentId, ticketId), TournamentDocuments.NewTicket(tournamentId, uid, tx.NowMilliseconds));
        return ticketId;
    }

    public static DocumentSnapshot RequireTournament(DocumentTransaction tx, string tournamentId)
    {
        var tournament = tx.Get(TournamentPaths.Tournament(tournamentId));
        return tournament.Exists ? tournament : throw GameRefusal.NotFound("The tournament does not exist.");
    }
}
