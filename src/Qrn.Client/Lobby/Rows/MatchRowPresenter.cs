using System.Globalization;
using Qrn.Client.Services.Utilities;
using Qrn.Shared.Records;

namespace Qrn.Client.Lobby.Rows;

/// <summary>Turns a row's records into what it shows: turn state, action button, pool count and prize.</summary>
public static class MatchRowPresenter
{
    public const string YourTurn = "YOUR TURN";
    public const string Waiting = "WAITING";
    public const string YouWon = "YOU WON";
    public const string YouLost = "YOU LOST";
    public const string View = "VIEW";
    public const string Invite = "INVITE";
    public const string Start = "START";

    /// <summary>Shown in place of the opponent's name while a new skirmish waits to be paired.</summary>
    public const string NoOpponentYet = "Finding opponent...";

    public static string? OpponentOf(MatchData match, string? me) => match.Player1Id == me ? match.Player2Id : match.Player1Id;

    /// <summary>Player names come from other players: shown as plain text by the label.</summary>
    public static string OpponentLabel(UserPublicData opponent) => "vs. " + opponent.Username;

    /// <summary>A running match shows whose turn it is; a finished one shows its result and a button to view it.</summary>
    public static void ApplyTurn(MatchRowLook look, MatchData match, string? me)
    {
        if (string.IsNullOrWhiteSpace(match.WinningPlayerId))
        {
            look.ButtonColumn = false;
            look.NotificationIcon = MatchRowRules.IsPlayerTurn(match, me);
            look.TurnText = look.NotificationIcon ? YourTurn : Waiting;
        }
        else
        {
            look.TurnText = match.WinningPlayerId == me ? YouWon : YouLost;
            look.NotificationIcon = true;
            look.ButtonColumn = true;
            look.ButtonLabel = View;
        }
    }

    public static MatchRowLook Skirmish(MatchData match, string? me)
    {
        ArgumentNullException.ThrowIfNull(match);
        var look = new MatchRowLook();
        ApplyTurn(look, match, me);
        return look;
    }

    /// <summary>Whether I have a finished or running match in this entry whose outcome I have not viewed.</summary>
    public static bool HasPendingMatchResult(MatchData? match, string? me) =>
        match is not null
        && ((match.Player1Id == me && !match.Player1ViewedOutcome) || (match.Player2Id == me && !match.Player2ViewedOutcome));

    /// <summary>
    /// The match a tournament row shows: none while the entry waits for its next round and the last result is
    /// already seen, so the row shows the coming round instead.
    /// </summary>
    public static MatchData? ShownMatch(MatchRow row, string? me) =>
        row.Ticket?.Status == TournamentEntryStatus.WaitingForNextRound && !HasPendingMatchResult(row.Match, me) ? null : row.Match;

    public static MatchRowLook Tournament(MatchRow row, string? me)
    {
        ArgumentNullException.ThrowIfNull(row);
        var tournament = row.Tournament ?? throw new ArgumentException("A tournament row has its tournament.", nameof(row));
        var match = ShownMatch(row, me);
        var look = new MatchRowLook();
        if (match is not null)
        {
            ApplyTurn(look, match, me);
        }

        bool full = tournament.IsPoolFull();
        if (tournament.FixedPoolSize && !full)
        {
            look.PlayerCount = string.Create(
                CultureInfo.InvariantCulture, $"{tournament.FixedPoolParticipants?.Count ?? 0}/{tournament.PoolSize}");
            look.PlayerColumn = true;
            if (tournament.HostId == me)
            {
                look.ButtonColumn = true;
                look.ButtonLabel = Invite;
            }
            else
            {
                look.ButtonColumn = false;
                look.FixedTimeText = "-";
            }
        }
        else if (match is null && row.Ticket?.Status == TournamentEntryStatus.WaitingForNextRound)
        {
            look.TurnText = "Starting";
            look.PlayerName = "Next Round...";
            look.ButtonColumn = true;
            look.ButtonLabel = Start;
        }

        look.PrizePool = CurrencyGlobalization.GetCurrentInfo(tournament.GetTotalPrizeAmount(CurrencyType.Cash, TextWriter.Null));
        look.FrameGlow = tournament.InviteOnly;
        return look;
    }

    /// <summary>The host of a fixed pool still filling invites players; every other press opens the entry.</summary>
    public static bool OpensInvite(Tournament tournament, string? me) =>
        tournament.HostId == me && tournament.IsWaitingForPlayers();
}
