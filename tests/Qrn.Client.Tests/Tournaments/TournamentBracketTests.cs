/*
 * Checks the tournament bracket from the raw history up to the dialog. BracketHistory splits a
 * flat list of duels into rounds, BracketPlan turns the rounds into titles, winners and markers,
 * and TournamentBracketManager loads the records, shows the plan and decides what the battle
 * button does. The first two are tested as plain functions. The manager runs against a recording
 * view and records that Store must put in place before Open is called.
 */
using Qrn.Client.Tournaments.Bracket;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Tournaments;

public sealed class TournamentBracketTests
{
    /// <summary>
    /// Calls keeps the order of the steps whose sequence matters, while the plan, the button and
    /// the names are kept as last shown.
    /// </summary>
    private sealed class RecordingView : IBracketView
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Round and duel both count from 0, unlike the labels on screen.
        /// </summary>
        public Dictionary<(int, int), (string, string)> Names { get; } = [];
        public BracketPlan? Plan { get; private set; }
        public BattleButtonState? Button { get; private set; }
        public bool Closed { get; private set; }

        public void HideBracket() => Calls.Add("hide");
        public void ShowHeader(string title, string prizePool, string poolState) => Calls.Add($"header {title} {prizePool}{poolState}");
        public void ShowBattleButton(BattleButtonState state) => Button = state;
        public void ShowBracket(BracketPlan plan) => Plan = plan;
        public void ShowDuelNames(int round, int duel, string player1, string player2) => Names[(round, duel)] = (player1, player2);
        public void SnapToLocation(int round, int duel) => Calls.Add($"snap {round} {duel}");
        /// <summary>
        /// The fade finishes at once, so opening the bracket does not wait for an animation.
        /// </summary>
        public Task FadeIn()
        {
            Calls.Add("fade in");
            return Task.CompletedTask;
        }

        public void Close() => Closed = true;
    }

    private readonly TournamentRig _rig = new();
    private readonly RecordingView _view = new();
    private readonly TournamentBracketManager _bracket;

    public TournamentBracketTests() => _bracket = new TournamentBracketManager(_rig.Services, _view, _rig.Screens);

    /// <summary>
    /// The match id is the bare letter, which lets the expected rounds be written as letters.
    /// </summary>
    private static TournamentHistoryItem H(string name) => new() { Player1Id = name + "1", Player2Id = name + "2", MatchId = name };

    [Theory]
    [InlineData("a,b,c,d,e,f,g", "a b d e|c f|g")]
    [InlineData("a,b,c", "a b|c")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    [InlineData("a,b", "a|b")]
    [InlineData("a,b,c,d", "b|a c|d")]
    [InlineData("a,b,c,d,e", "a c|b d|e")]
    public void The_history_splits_into_rounds_without_failing_on_any_count(string history, string rounds)
    {
        // The last duel is the final, and what precedes it splits into two halves that are read
        // the same way. For a,b,c,d the final is d, the halves are a and b,c, and the second half
        // has c as its own final, which gives b, then a c, then d. Lengths that fill no whole
        // bracket thus still give rounds.
        var items = history.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(H).ToList();
        var split = BracketHistory.Split(items);
        Assert.Equal(rounds, string.Join("|", split.Select(r => string.Join(" ", r.Select(d => d.MatchId)))));
    }

    [Fact]
    public void A_null_history_has_no_rounds() => Assert.Empty(BracketHistory.Split(null));

    [Theory]
    [InlineData(3, "<size=111>Round 1</size>|<size=140>Semi Finals</size>|<size=140>FINALS</size>", "4,2,1")]
    [InlineData(2, "<size=140>Semi Finals</size>|<size=140>FINALS</size>", "2,1")]
    [InlineData(1, "<size=140>FINALS</size>", "1")]
    public void Only_each_rounds_first_duel_carries_its_title(int rounds, string titles, string duels)
    {
        // No history is passed, so the bracket's shape comes from the round count alone: 3 rounds
        // give 4, 2 and 1 duels. Titles go by the distance from the final, so a bracket of one
        // round has only "FINALS".
        var plan = BracketPlan.Build(rounds, 0, [], null, "me");
        Assert.Equal(titles, string.Join("|", plan.Rounds.Select(r => r[0].RoundTitle)));
        Assert.Equal(duels, string.Join(",", plan.Rounds.Select(r => r.Count)));
        Assert.All(plan.Rounds.SelectMany(r => r.Skip(1)), d => Assert.Equal("", d.RoundTitle));
        Assert.Equal(Enumerable.Range(1, plan.Rounds[0].Count).Select(n => $"Duel {n}:"), plan.Rounds[0].Select(d => d.DuelLabel));
    }

    [Theory]
    [InlineData(2, 3, "Complete,Current,Unknown", "2/3")]
    [InlineData(0, 3, "Unknown,Unknown,Unknown", "0/3")]
    [InlineData(3, 3, "Complete,Complete,Current", "3/3")]
    public void The_round_markers_follow_the_current_round(long current, int rounds, string markers, string flag)
    {
        // The current round counts from 1. With 2 of 3, round 1 is complete, round 2 is current
        // and round 3 unknown; 0 means that no round has begun, so no marker is set.
        var plan = BracketPlan.Build(rounds, current, [], null, null);
        Assert.Equal(markers, string.Join(",", plan.Markers));
        Assert.Equal(flag, plan.FlagRoundText);
    }

    [Fact]
    public void Winners_are_read_from_the_next_round_and_the_latest_match()
    {
        var semi1 = new TournamentHistoryItem { Player1Id = "me", Player2Id = "b", MatchId = "s1" };
        var semi2 = new TournamentHistoryItem { Player1Id = "c", Player2Id = "d", MatchId = "s2" };
        var final = new TournamentHistoryItem { Player1Id = "me", Player2Id = "d", MatchId = "f" };
        var latest = new MatchData { Player1Id = "me", Player2Id = "d", WinningPlayerId = "d" };
        // The id ties this match to the final in the history. No round follows the final, so its
        // winner can come only from here, while the semi finals are decided by who appears in the
        // final: me and d.
        latest.SetId("f");
        var plan = BracketPlan.Build(2, 2, [[semi1, semi2], [final]], latest, "me");
        Assert.Equal(("me", "d", "d"), (plan.Rounds[0][0].WinnerId, plan.Rounds[0][1].WinnerId, plan.Rounds[1][0].WinnerId));
        Assert.True(plan.Rounds[0][0].IsMine);
        Assert.False(plan.Rounds[0][1].IsMine);
    }

    /// <summary>
    /// The ids used here are the ones that Open and Ticket refer to. Without a latest match nothing
    /// is stored under "m".
    /// </summary>
    private void Store(Tournament tournament, TournamentEntryTicket ticket, MatchData? latest = null)
    {
        _rig.Put(TournamentRig.TournamentPath("t"), tournament);
        _rig.Put(TournamentRig.TicketPath("t", "ticket"), ticket);
        if (latest is not null)
            _rig.Put(TournamentRig.MatchPath("t", "m"), latest);
    }

    /// <summary>
    /// The result is false when the dialog closes instead of showing a bracket.
    /// </summary>
    private bool Open() => _rig.Loop.Run(() => _bracket.InitializeAsync("t", "ticket"));

    /// <summary>
    /// The map sequence is read by round, so round 1 is played on map 2 and round 2 on map 1. The
    /// prizes are per tier: 10 for the winner, 4 for the other finalist and 2 for each of two semi
    /// finalists, 18 in all.
    /// </summary>
    private static Tournament OpenPool(long rounds = 2) => new()
    {
        Rounds = rounds, PoolSize = -1, Active = true, MapIdSequence = [2, 1], SaltCrystalPrizes = [10, 4, 2], Speed = TournamentSpeed.Fast,
    };

    /// <summary>
    /// The participants are p0, p1 and so on, so only their number matters to these tests. No map
    /// sequence is set, and the round then starts on map 0.
    /// </summary>
    private static Tournament FixedPool(int participants, string host = "host") => new()
    {
        Rounds = 3, PoolSize = 8, Active = true, HostId = host, InviteCode = "ab12cd34", FixedPoolParticipants = [.. Enumerable.Range(0, participants).Select(i => "p" + i)],
    };

    /// <summary>
    /// "me" is player 1 here, so the viewed flag is set on that side only.
    /// </summary>
    private static MatchData Match(string winner = "", bool viewed = false, string player2 = "b") =>
        new() { Player1Id = "me", Player2Id = player2, WinningPlayerId = winner, Player1ViewedOutcome = viewed, LastMoveAt = 1000, Commands = [] };

    /// <summary>
    /// The match id is the one that Store saves the latest match under.
    /// </summary>
    private static TournamentEntryTicket Ticket(TournamentEntryStatus status, long round, bool withMatch) => new()
    {
        Status = status, CurrentRound = round, UserId = "me", MatchIds = withMatch ? ["m"] : [],
    };

    /// <summary>
    /// The last two columns are what a press would do and which setup screen opens by itself, null
    /// for none. A won match whose result was not viewed is resumed first; only after viewing does
    /// the next round start. In a fixed pool that is still filling, the host can invite while a
    /// guest gets a disabled button.
    /// </summary>
    public static TheoryData<string, Tournament, TournamentEntryTicket, MatchData?, string, bool, BattleAction, string?> ButtonCases => new()
    {
        { "won and viewed, open pool", OpenPool(), Ticket(TournamentEntryStatus.WaitingForNextRound, 1, true), Match("me", viewed: true), "TO BATTLE!", true, BattleAction.StartRound, "setup map 1 round 2" },
        { "first round of an open pool", OpenPool(), Ticket(TournamentEntryStatus.WaitingForNextRound, 0, false), null, "TO BATTLE!", true, BattleAction.StartRound, "setup map 2 round 1" },
        { "won, result not viewed", OpenPool(), Ticket(TournamentEntryStatus.WaitingForNextRound, 1, true), Match("me"), "TO BATTLE!", true, BattleAction.ResumeMatch, null },
        { "running match", OpenPool(), Ticket(TournamentEntryStatus.HaveActiveMatch, 1, true), Match(), "TO BATTLE!", true, BattleAction.ResumeMatch, null },
        { "lost", OpenPool(), Ticket(TournamentEntryStatus.LostTournament, 1, true), Match("b", viewed: true), "View Replay", true, BattleAction.ResumeMatch, null },
        { "won the final, no match left", OpenPool(), Ticket(TournamentEntryStatus.WonTournament, 2, false), null, "View Replay", false, BattleAction.None, null },
        { "host of a filling pool", FixedPool(5, host: "me"), Ticket(TournamentEntryStatus.WaitingForNextRound, 0, false), null, "INVITE PLAYERS", true, BattleAction.InvitePlayers, null },
        { "guest of a filling pool", FixedPool(5), Ticket(TournamentEntryStatus.WaitingForNextRound, 0, false), null, "WAITING FOR\r\nPLAYERS...", false, BattleAction.None, null },
        { "full fixed pool", FixedPool(8), Ticket(TournamentEntryStatus.WaitingForNextRound, 0, false), null, "TO BATTLE!", true, BattleAction.StartRound, "setup map 0 round 1" },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void The_battle_button_and_the_automatic_round_start_follow_the_ticket(string _, Tournament tournament, TournamentEntryTicket ticket, MatchData? latest,
        string label, bool interactable, BattleAction action, string? autoStart)
    {
        Store(tournament, ticket, latest);
        Assert.True(Open());

        Assert.Equal((label, interactable), (_view.Button!.Label, _view.Button.Interactable));
        // The setup screen has to appear from opening the dialog alone, as nothing has been
        // pressed yet.
        Assert.Equal(autoStart, _rig.Screens.Shown.FirstOrDefault(s => s.StartsWith("setup", StringComparison.Ordinal)));
        Assert.Equal(autoStart is not null, _bracket.StartedRoundByItself);
        Assert.Equal(action, _bracket.BattleActionNow());
    }

    [Fact]
    public void A_finished_entry_never_starts_a_round()
    {
        // The entry has lost and has no match left to replay, so both the button and a direct
        // request for the match settings must leave the setup screen closed.
        Store(OpenPool(), Ticket(TournamentEntryStatus.LostTournament, 1, false));
        Assert.True(Open());
        Assert.Equal(BattleAction.None, _bracket.OnBattleButtonClicked());
        _bracket.OpenMatchSettings();
        Assert.DoesNotContain(_rig.Screens.Shown, s => s.StartsWith("setup", StringComparison.Ordinal));
    }

    [Fact]
    public void Pressing_invite_shares_the_code_and_resuming_enters_the_latest_match()
    {
        Store(FixedPool(5, host: "me"), Ticket(TournamentEntryStatus.WaitingForNextRound, 0, false));
        Assert.True(Open());
        _bracket.OnBattleButtonClicked();
        Assert.Contains("share AB12-CD34 INVITE PLAYERS", _rig.Screens.Shown);

        // A second manager opens another ticket on the same view and rig, so the screens shown
        // earlier stay in the list and the assertions look for one entry.
        var other = new TournamentBracketManager(_rig.Services, _view, _rig.Screens);
        _rig.Put(TournamentRig.TicketPath("t", "running"), Ticket(TournamentEntryStatus.HaveActiveMatch, 1, true));
        _rig.Put(TournamentRig.MatchPath("t", "m"), Match());
        Assert.True(_rig.Loop.Run(() => other.InitializeAsync("t", "running")));
        other.OnBattleButtonClicked();
        Assert.Contains("enter m", _rig.Screens.Shown);
        Assert.True(_view.Closed);
    }

    [Fact]
    public void The_running_round_shows_both_players_once_the_opponent_joined()
    {
        var semi = new TournamentHistoryItem { Player1Id = "me", Player2Id = "b", MatchId = "s1" };
        // Round 2 is running, but the history holds only the finished semi final. The second
        // round's names therefore have to come from the latest match, and the other semi final
        // stays without names.
        var ticket = Ticket(TournamentEntryStatus.HaveActiveMatch, 2, true);
        ticket.History = [semi];
        Store(OpenPool(), ticket, Match(player2: "d"));
        Assert.True(Open());

        Assert.Equal(("name-me", "name-b"), _view.Names[(0, 0)]);
        Assert.Equal(("name-me", "name-d"), _view.Names[(1, 0)]);
        Assert.False(_view.Names.ContainsKey((0, 1)));
        // The semi final's winner follows from "me" playing in the running match, which itself is
        // still pending.
        Assert.Equal("me", _view.Plan!.Rounds[0][0].WinnerId);
        Assert.True(_view.Plan.Rounds[1][0].IsPending);
        // The bracket is hidden first and faded in last, after it has moved to the running duel,
        // so the player does not see it jump. The title's 4 players come from two rounds.
        Assert.Equal(["hide", "header 4 PLAYER TOURNAMENT 18 Salt Crystals", "snap 1 0", "fade in"], _view.Calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_missing_ticket_or_tournament_or_an_empty_bracket_closes_the_dialog(bool tournamentExists, bool ticketExists)
    {
        // When both records exist the tournament has 0 rounds, which leaves nothing to draw. In
        // the other cases one of the two records is missing.
        if (tournamentExists)
            _rig.Put(TournamentRig.TournamentPath("t"), ticketExists ? OpenPool(rounds: 0) : OpenPool());
        if (ticketExists)
            _rig.Put(TournamentRig.TicketPath("t", "ticket"), Ticket(TournamentEntryStatus.WaitingForNextRound, 0, false));

        Assert.False(Open());
        Assert.True(_view.Closed);
        Assert.Null(_view.Plan);
    }

    [Theory]
    [InlineData(5, "5/8 players joined")]
    [InlineData(8, "Pool full")]
    public void A_fixed_pool_says_how_many_places_are_taken(int participants, string state) =>
        Assert.Equal(state, TournamentBracketManager.PoolStateText(FixedPool(participants)));
}
