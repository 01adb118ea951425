/*
 * Loads one player's view of a tournament and leads them from it into matches. InitializeAsync
 * reads the tournament, then the ticket beneath it, then the ticket's last match, and keeps them
 * in properties that the later steps and the button handler rely on. From these it sets the
 * button's look, lays out the bracket, fills in names, scrolls, fades in and may go on to match
 * setup. A press is decided by BattleActionNow from the kept state and carried out by
 * OnBattleButtonClicked through the screens. Without both a tournament and a ticket, a press does
 * nothing.
 */
using System.Globalization;
using Qrn.Backend;
using Qrn.Backend.Database;
using Qrn.Client.Services.Utilities;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Bracket;

/// <summary>What the battle button does when pressed.</summary>
public enum BattleAction
{
    None,
    /// <summary>
    /// Also covers a decided match: one whose result this player has yet to view, or the last match
    /// of a finished entry, opened as a replay.
    /// </summary>
    ResumeMatch,
    InvitePlayers,
    StartRound,
}

/// <summary>
/// One player's tournament: reads the tournament, the entry ticket and its latest match, lays out the bracket from
/// the ticket's history, and decides the battle button. A ticket waiting for its next round with nothing left to
/// view, in an open pool or a full one, opens match setup by itself. A finished entry never starts a round.
/// </summary>
public sealed class TournamentBracketManager(TournamentServices services, IBracketView view, ITournamentScreens screens)
{
    public const string TitleFormat = "{0} PLAYER TOURNAMENT";
    public const string ViewReplay = "View Replay";
    public const string ToBattle = "TO BATTLE!";
    public const string InvitePlayers = "INVITE PLAYERS";
    public const string WaitingForPlayers = "WAITING FOR\r\nPLAYERS...";
    public const string InviteMessage = "Share your 8-digit code to invite people\r\nto participate in your tournament";
    public const string UnknownPlayer = "?";

    /// <summary>The largest bracket a tournament may have (2048 players).</summary>
    public const long MaxRounds = 11;

    public const float SnapDelaySeconds = 0.25f;

    public string TournamentId { get; private set; } = "";
    public string TicketId { get; private set; } = "";
    public Tournament? Tournament { get; private set; }
    public TournamentEntryTicket? Ticket { get; private set; }
    public MatchData? LatestMatch { get; private set; }
    public bool HasPendingMatchResult { get; private set; }
    public BracketPlan? Plan { get; private set; }
    public BattleButtonState? Button { get; private set; }

    /// <summary>Set when the bracket opened match setup by itself.</summary>
    public bool StartedRoundByItself { get; private set; }

    private string? Me => services.Player.UserId;

    /// <summary>Loads and shows the bracket; false (and the dialog closed) when the tournament or the ticket cannot be read.</summary>
    public async Task<bool> InitializeAsync(string tournamentId, string entryTicketId)
    {
        TournamentId = tournamentId ?? "";
        TicketId = entryTicketId ?? "";
        view.HideBracket();
        var tournamentPath = DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, TournamentId);
        Tournament = await Read<Tournament>(tournamentPath);
        // Read gives null for a missing tournament. The range check also rejects a round count
        // that BracketPlan.Build would throw on, and keeps the later cast to int exact.
        if (Tournament is null || Tournament.Rounds is < 1 or > MaxRounds)
        {
            services.Log.Error("Could not show the bracket of tournament at path " + tournamentPath.Text);
            view.Close();
            return false;
        }

        var ticketPath = tournamentPath.Collection(Settings.COLLECTIONS_ENTRY_TICKETS).Document(TicketId);
        Ticket = await Read<TournamentEntryTicket>(ticketPath);
        if (Ticket is null)
        {
            services.Log.Error("Could not find ticket at path " + ticketPath.Text);
            view.Close();
            return false;
        }

        // Cleared first so that a second call cannot keep the match of an earlier ticket. The last
        // id is taken as the latest match; if it cannot be read, the bracket is still shown
        // without it.
        LatestMatch = null;
        if (Ticket.MatchIds is { Count: > 0 } matchIds)
            LatestMatch = await Read<MatchData>(tournamentPath.Collection(Settings.COLLECTIONS_MATCH_DATA).Document(matchIds[^1]));

        int rounds = (int)Tournament.Rounds;
        SetupBattleButton();
        // Each round halves the field, so 3 rounds give 1 << 3 = "8 PLAYER TOURNAMENT".
        view.ShowHeader(string.Format(CultureInfo.InvariantCulture, TitleFormat, 1L << rounds), PrizePoolText(Tournament), PoolStateText(Tournament));

        var organised = BracketHistory.Split(Ticket.History).ConvertAll(r => (IReadOnlyList<TournamentHistoryItem>)r);
        // History may not hold the round in play yet. With one round in the history and
        // CurrentRound 2, the running duel is appended as index 1, the second round, so its
        // players appear in the bracket.
        if (organised.Count < Ticket.CurrentRound && LatestMatch is not null)
            organised.Add([RunningDuel(LatestMatch)]);
        Plan = BracketPlan.Build(rounds, Ticket.CurrentRound, organised, LatestMatch, Me);
        // The boxes have to exist before ShowNames writes into them, and the names are in place
        // before the bracket fades in.
        view.ShowBracket(Plan);
        await ShowNames(Plan);

        await services.Waits.DelaySeconds(SnapDelaySeconds);
        // CurrentRound counts from one and the view's rounds from zero, so round 2 scrolls to
        // index 1. The minimum keeps a count beyond the final on the final, and zero leaves the
        // view unscrolled.
        if (Ticket.CurrentRound > 0)
            view.SnapToLocation((int)Math.Min(Ticket.CurrentRound, rounds) - 1, 0);
        await view.FadeIn();

        // Needs a winner and the viewed flag of the seat this player holds: as player 2, only
        // Player2ViewedOutcome counts. A match without a winner is never pending here.
        HasPendingMatchResult = LatestMatch is { } latest && !string.IsNullOrEmpty(latest.WinningPlayerId)
            && ((latest.Player1Id == Me && !latest.Player1ViewedOutcome) || (latest.Player2Id == Me && !latest.Player2ViewedOutcome));
        // Relies on HasPendingMatchResult being settled just above: an unseen result keeps the
        // bracket open, so that the button leads to that match before a new round is set up.
        if (Ticket.Status == TournamentEntryStatus.WaitingForNextRound && !HasPendingMatchResult
            && (!Tournament.FixedPoolSize || Tournament.IsPoolFull()))
        {
            StartedRoundByItself = true;
            OpenMatchSettings();
        }

        return true;
    }

    /// <summary>What a press of the battle button does now.</summary>
    public BattleAction BattleActionNow()
    {
        if (Ticket is null || Tournament is null)
            return BattleAction.None;
        // Tested before IsFinished so that a finished entry can still open its last match. While
        // the ticket waits for its next round, the last match is reopened only if its result is
        // unseen.
        if (LatestMatch is not null && (Ticket.Status != TournamentEntryStatus.WaitingForNextRound || HasPendingMatchResult))
            return BattleAction.ResumeMatch;
        if (IsFinished(Ticket))
            return BattleAction.None;
        // In a pool that is still filling only the host has something to do; the other players get
        // no action.
        if (Tournament.IsWaitingForPlayers())
            return Tournament.HostId == Me ? BattleAction.InvitePlayers : BattleAction.None;
        return BattleAction.StartRound;
    }

    public BattleAction OnBattleButtonClicked()
    {
        // The action is fixed before anything is opened, and the same value is returned. The
        // null-forgiving uses below hold because BattleActionNow gives ResumeMatch only with a
        // match and InvitePlayers only with a tournament.
        var action = BattleActionNow();
        switch (action)
        {
            case BattleAction.ResumeMatch:
                screens.EnterMatch(LatestMatch!.GetId() ?? "", TournamentId, TicketId);
                view.Close();
                break;
            case BattleAction.InvitePlayers:
                screens.ShowShareCode(Tournament.FormatInviteCode(Tournament!.InviteCode), InvitePlayers, InviteMessage, null, null);
                break;
            case BattleAction.StartRound:
                OpenMatchSettings();
                break;
        }

        return action;
    }

    /// <summary>Match setup for the next round, on the round's map; the bracket closes once the match begins.</summary>
    public void OpenMatchSettings()
    {
        // Checked here as well as in BattleActionNow, because InitializeAsync and outside callers
        // reach this method without going through the button.
        if (Tournament is null || Ticket is null || IsFinished(Ticket))
            return;
        var maps = Tournament.MapIdSequence;
        // CurrentRound is the zero-based index of the next round, whose number is CurrentRound +
        // 1. The maps repeat when there are fewer than rounds: with 2 maps and CurrentRound 3,
        // round 4 uses index 3 % 2 = 1. Without a sequence the map id is 0.
        int mapId = maps is { Count: > 0 } ? (int)maps[(int)(Ticket.CurrentRound % maps.Count)] : 0;
        screens.OpenMatchSettings(mapId, TournamentId, TicketId, Ticket.CurrentRound + 1, view.Close);
    }

    /// <summary>The prize pool in the currency the tournament pays: money for cash, a count for crystals and salt.</summary>
    public static string PrizePoolText(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var currency = tournament.GetPrizeCurrencyType();
        long total = tournament.GetTotalPrizeAmount(currency);
        // Any currency other than cash and crystals is worded as salt, so a new currency type
        // needs its own arm.
        return currency switch
        {
            CurrencyType.Cash => CurrencyGlobalization.GetCurrentInfo(total),
            CurrencyType.SaltCrystals => string.Format(CurrencyGlobalization.DisplayCulture, "{0:N0} Salt Crystals", total),
            _ => string.Format(CurrencyGlobalization.DisplayCulture, "{0:N0} Salt", total),
        };
    }

    public const string PoolFull = "Pool full";

    /// <summary>"5/8 players joined" while a fixed pool fills, "Pool full" once it is; nothing for an open pool.</summary>
    public static string PoolStateText(Tournament tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        if (tournament.IsPoolFull())
            return PoolFull;
        return tournament.IsWaitingForPlayers()
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1} players joined", tournament.FixedPoolParticipants!.Count, tournament.PoolSize)
            : "";
    }

    private static bool IsFinished(TournamentEntryTicket ticket) =>
        ticket.Status is TournamentEntryStatus.LostTournament or TournamentEntryStatus.WonTournament;

    /// <summary>
    /// Call it only after the ticket, tournament and latest match are read. The branch order
    /// matters: a finished entry gets the replay label whatever the pool's state, and its button is
    /// enabled only if a match was read. An active match passes its last move time and the
    /// tournament's speed to the timer.
    /// </summary>
    private void SetupBattleButton()
    {
        var ticket = Ticket!;
        var tournament = Tournament!;
        if (IsFinished(ticket))
            Button = new BattleButtonState(ViewReplay, LatestMatch is not null, false);
        else if (LatestMatch is { } latest && (ticket.Status == TournamentEntryStatus.HaveActiveMatch || HasPendingMatchResult))
            Button = new BattleButtonState(ToBattle, true, true, latest.LastMoveAt, tournament.Speed);
        else if (tournament.IsWaitingForPlayers())
            Button = tournament.HostId == Me ? new BattleButtonState(InvitePlayers, true, false) : new BattleButtonState(WaitingForPlayers, false, false);
        else
            Button = new BattleButtonState(ToBattle, true, false);
        view.ShowBattleButton(Button);
    }

    /// <summary>The round being played, with both of its players once the opponent has joined.</summary>
    private TournamentHistoryItem RunningDuel(MatchData latest)
    {
        // The ticket's owner takes the first seat if the match has no first player or names them
        // there; otherwise they take the second seat opposite the match's first player. The match
        // id is carried along because BracketPlan compares it with the latest match to find a
        // winner.
        bool first = string.IsNullOrEmpty(latest.Player1Id) || latest.Player1Id == Ticket!.UserId;
        return first
            ? new TournamentHistoryItem { Player1Id = Ticket!.UserId, Player1TicketId = TicketId, Player2Id = NullIfEmpty(latest.Player2Id), MatchId = latest.GetId() }
            : new TournamentHistoryItem { Player1Id = latest.Player1Id, Player2Id = Ticket!.UserId, Player2TicketId = TicketId, MatchId = latest.GetId() };
    }

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

    private async Task ShowNames(BracketPlan plan)
    {
        // A player who advances appears in several rounds. Distinct asks for each name once and
        // keeps ToDictionary from throwing on a repeated key.
        var ids = plan.Rounds.SelectMany(r => r).SelectMany(d => new[] { d.Player1Id, d.Player2Id })
            .Where(id => !string.IsNullOrEmpty(id)).Distinct(StringComparer.Ordinal).Cast<string>().ToList();
        // WhenAll returns results in the order of its tasks, which is what lets Zip pair each id
        // with its name.
        var names = await Task.WhenAll(ids.Select(NameOf));
        var lookup = ids.Zip(names).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal);
        foreach (var duel in plan.Rounds.SelectMany(r => r))
        {
            // Boxes with no player at all are left untouched; with one player known, the other
            // side shows "?".
            if (duel.HasPlayers)
                view.ShowDuelNames(duel.Round, duel.Duel, Lookup(lookup, duel.Player1Id), Lookup(lookup, duel.Player2Id));
        }
    }

    private static string Lookup(Dictionary<string, string> names, string? id) =>
        !string.IsNullOrEmpty(id) && names.TryGetValue(id, out var name) ? name : UnknownPlayer;

    private async Task<string> NameOf(string id)
    {
        // Every failure ends as "?", so one bad lookup cannot fail the WhenAll in ShowNames and
        // with it the whole bracket.
        try
        {
            return await services.PublicData(id) is { Username: { Length: > 0 } name } ? name : UnknownPlayer;
        }
        catch (Exception e)
        {
            services.Log.Error("No name for player " + id + ": " + e.Message);
            return UnknownPlayer;
        }
    }

    /// <summary>A missing or unreadable document reads as none.</summary>
    private async Task<T?> Read<T>(DocumentPath path) where T : DocumentData, new()
    {
        // An absent document gives null without a log entry, while the listed exceptions are
        // logged first. Any other exception passes through to the caller of InitializeAsync.
        try
        {
            var snapshot = await services.Database.GetAsync(path);
            return snapshot.Exists ? snapshot.ToDocumentData<T>() : null;
        }
        catch (Exception e) when (e is DocumentConversionException or BackendException or ArgumentException)
        {
            services.Log.Error("Could not read " + path.Text + ": " + e.Message);
            return null;
        }
    }
}
