using System.Globalization;
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Shared.Records;

namespace Qrn.Server.Game.Tournaments;

/// <summary>
/// What a tournament match's result changes: both tickets get the merged bracket history and their new status,
/// decided placements are paid, and a fixed pool closes after its final.
/// </summary>
public static class TournamentProgress
{
    public const string PrizeEntryName = "Tournament Prize";

    /// <summary>Runs in the transaction that gave the match at <paramref name="matchPath"/> its winner.</summary>
    public static void OnMatchWon(DocumentTransaction tx, DocumentPath matchPath, IReadOnlyDictionary<string, object?> match, string winnerId)
    {
        var tournamentId = TournamentPaths.TournamentOfMatch(matchPath)
            ?? throw new ArgumentException("Not a tournament match: " + matchPath.Text, nameof(matchPath));
        var tournament = tx.Get(TournamentPaths.Tournament(tournamentId));
        if (!tournament.Exists) throw new InvalidOperationException("The match's tournament is missing: " + tournamentId);

        var duel = new DocumentSnapshot(matchPath, 0, match);
        var player1 = duel.Text("Player1Id");
        var player2 = duel.Text("Player2Id");
        if (winnerId != player1 && winnerId != player2) throw new ArgumentException("The winner is not a player of the match.", nameof(winnerId));

        var ticket1 = tx.Get(TournamentPaths.Ticket(tournamentId, duel.Text("Player1TicketId")));
        var ticket2 = tx.Get(TournamentPaths.Ticket(tournamentId, duel.Text("Player2TicketId")));
        // Post-order: the first player's subtree, the second player's, then this duel.
        var merged = ticket1.Maps("History");
        merged.AddRange(ticket2.Maps("History"));
        merged.Add(new Dictionary<string, object?>
        {
            ["Player1Id"] = player1,
            ["Player1TicketId"] = duel.Text("Player1TicketId"),
            ["Player2Id"] = player2,
            ["Player2TicketId"] = duel.Text("Player2TicketId"),
            ["MatchId"] = matchPath.Id,
        });

        var round = duel.Whole("TournamentRound");
        var rounds = tournament.Whole("Rounds");
        var final = round >= rounds;
        var (winnerTicket, loserTicket) = winnerId == player1 ? (ticket1, ticket2) : (ticket2, ticket1);
        var loserId = winnerId == player1 ? player2 : player1;

        UpdateTicket(tx, winnerTicket, merged, final ? TournamentEntryStatus.WonTournament : TournamentEntryStatus.WaitingForNextRound);
        UpdateTicket(tx, loserTicket, merged, TournamentEntryStatus.LostTournament);

        if (final) PayPrize(tx, tournament, winnerId, 0);
        PayPrize(tx, tournament, loserId, rounds - round + 1);

        if (final && tournament.Whole("PoolSize") != -1)
        {
            tx.Update(tournament.Path, new Dictionary<string, object?> { ["Active"] = false });
        }
    }

    /// <summary>The prize of a placement: the first of cash, crystals and salt that has an entry there.</summary>
    public static (CurrencyType Currency, long Amount)? PrizeFor(DocumentSnapshot tournament, long placement)
    {
        foreach (var (key, currency) in new[] { ("CashPrizes", CurrencyType.Cash), ("SaltCrystalPrizes", CurrencyType.SaltCrystals), ("SaltPrizes", CurrencyType.Salt) })
        {
            var prizes = tournament.Wholes(key);
            if (placement < prizes.Count) return (currency, prizes[(int)placement]);
        }
        return null;
    }

    private static void UpdateTicket(DocumentTransaction tx, DocumentSnapshot ticket, List<object?> history, TournamentEntryStatus status)
    {
        if (!ticket.Exists) return;
        tx.Update(ticket.Path, new Dictionary<string, object?>
        {
            ["History"] = new List<object?>(history),
            ["Status"] = (long)status,
        });
    }

    private static void PayPrize(DocumentTransaction tx, DocumentSnapshot tournament, string uid, long placement)
    {
        if (PrizeFor(tournament, placement) is not { } prize || prize.Amount <= 0) return;
        var (currency, amount) = prize;
        var change = new LedgerChange(PrizeEntryName, EvidenceType.Tournament)
        {
            EvidenceId = tournament.Id,
            Notes = string.Create(CultureInfo.InvariantCulture, $"Placement {placement}"),
        };
        change = currency switch
        {
            CurrencyType.Cash => change with { DollarDelta = amount },
            CurrencyType.SaltCrystals => change with { SaltCrystalDelta = amount },
            _ => change with { SaltDelta = amount },
        };
        // A prize must never refuse the move that decided the match, not even for a player whose documents went missing.
        UserDocuments.Ensure(tx, uid);
        Ledger.Apply(tx, uid, change);
    }
}
