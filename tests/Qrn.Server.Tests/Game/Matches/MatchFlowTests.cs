/*
 * Drives skirmishes through the server's game paths and checks the replies together with the
 * stored match document. A match test opens a game with MatchDriver, sends command texts such as
 * "sp:Scout:-4,-1" or "et:", and compares the stored log with what was sent, with a replay by the
 * shared rules, or with the state held in memory. The tests share one server, and with it the
 * matchmaking queue and the clock. A test that opens a skirmish on its own must therefore pair it
 * before it ends, or the next player to join lands in the wrong match.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Storage;
using System.Text.Json.Nodes;
using Qrn.Server.Game.Matches;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Game.Tournaments;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>
/// xUnit builds this class anew for each test but hands over the same ServerFixture, and runs the
/// tests of one class one after another. Matches and clock advances left by one test are still
/// there in the next.
/// </summary>
public sealed class MatchFlowTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Walks the typed JSON of a listener message, where a list sits under "list" and a string
    /// under "text", and keeps the log's order. It throws on a message without document data, so a
    /// caller must check for data first or know that a snapshot comes next.
    /// </summary>
    private static List<string> LogOf(JsonNode snapshot) =>
        snapshot["snapshot"]!["data"]!["Commands"]!["list"]!.AsArray().Select(c => c!["text"]!.GetValue<string>()).ToList();

    /// <summary>
    /// The loop replays the stored log before each command, so the bot decides from what the server
    /// saved and not from a local copy that could drift.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_scripted_skirmish_ends_with_a_destroyed_base_and_both_listeners_see_every_command(long mapId)
    {
        var match = await MatchDriver.StartAsync(server, mapId);
        await using var listen1 = await ListenerSocket.ConnectAsync(server.Server.Address, match.Player1.IdToken);
        await using var listen2 = await ListenerSocket.ConnectAsync(server.Server.Address, match.Player2.IdToken);
        // Both sockets listen before the first command goes out; otherwise the first snapshot
        // could already hold moves and the empty-log checks would fail.
        await listen1.ListenDocumentAsync(1, match.Path);
        await listen2.ListenDocumentAsync(1, match.Path);
        // Both listeners hold the empty log before the first move.
        Assert.Empty(LogOf((await listen1.ReceiveAsync())!));
        Assert.Empty(LogOf((await listen2.ReceiveAsync())!));

        var sent = new List<string>();
        var actions = 0;
        var turn = 0;
        // The cap stops a match that makes no progress. The winner check below then fails, because
        // neither player's id is stored.
        while (sent.Count < 1000)
        {
            var state = match.Replay();
            if (state.IsGameOver) break;
            // The counter restarts when the turn number moves. Choose picks freely for 0 to 9 and
            // answers "et:" at 10, so a turn holds at most eleven commands.
            if (state.CurrentTurnNumber != turn) (turn, actions) = (state.CurrentTurnNumber, 0);
            var text = MatchBot.Choose(state, actions++);
            GameHttp.AssertOk(await match.SendAsync(match.SideOf(state.IsPlayer1Turn), text));
            sent.Add(text);
        }

        var document = match.Document;
        var final = match.Replay();
        Assert.Equal(sent, match.Log);
        // The document holds integers as long and the comparison is between boxed values, so the
        // rules' int must be cast or equal numbers would differ.
        Assert.Equal((long)final.CurrentTurnNumber, document["CurrentTurnNumber"]);
        var winner = (string)document["WinningPlayerId"]!;
        // An id that is neither player's would also give false here, so the next line rules that
        // out before the base check relies on it.
        var loserIsPlayer1 = winner == match.Player2.Uid;
        Assert.Contains(winner, new[] { match.Player1.Uid, match.Player2.Uid });
        // All also holds when the losing side has no base left in the list, so a base removed on
        // destruction passes as well as one at zero.
        Assert.True(final.Entities.Where(e => e.Type == EntityType.Base && e.IsPlayer1 == loserIsPlayer1).All(b => b.Hp <= 0));

        foreach (var listener in new[] { listen1, listen2 })
        {
            // The leading empty list stands for the empty snapshot already received above, so the
            // first one read here must hold at least one command. Reading stops when a snapshot is
            // as long as the sent list; messages without document data are skipped.
            var seen = new List<List<string>> { new() };
            while (seen.Count == 0 || seen[^1].Count < sent.Count)
            {
                var message = await listener.ReceiveAsync() ?? throw new InvalidOperationException("closed");
                if (message["snapshot"]?["data"] is not null) seen.Add(LogOf(message));
            }
            // Every command reached every listener, in order. A socket that falls behind may get the latest log in
            // place of ones it missed, so each snapshot is a longer prefix of the log, never a reordering or a gap inside.
            for (var i = 1; i < seen.Count; i++)
            {
                Assert.True(seen[i].Count > seen[i - 1].Count, $"snapshot {i} is not longer than the one before");
                // With snapshots of 0, 1 and 3 commands, the last must equal the first three sent:
                // the second command came late but was not lost.
                Assert.Equal(sent.Take(seen[i].Count), seen[i]);
            }
            Assert.Equal(sent, seen[^1]);
        }

        // The side to move sends this, so the conflict comes from the finished match and not from
        // the turn order.
        var late = await match.SendAsync(match.SideOf(final.IsPlayer1Turn), "et:");
        Assert.Equal(HttpStatusCode.Conflict, late.Status);
        Assert.Equal(sent.Count, match.Log.Count);
    }

    /// <summary>
    /// The digit after "sg:" names the side that gives up: 1 for player 1, 0 for player 2. Player 2
    /// sends both while player 1 is to move. Naming the opponent is refused; naming itself ends the
    /// match at turn 0 with player 1 as winner.
    /// </summary>
    [Fact]
    public async Task A_surrender_counts_on_either_turn_but_only_for_oneself()
    {
        var match = await MatchDriver.StartAsync(server);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await match.SendAsync(match.Player2, "sg:1")).Status);
        GameHttp.AssertOk(await match.SendAsync(match.Player2, "sg:0"));
        Assert.Equal((match.Player1.Uid, 0L), ((string)match.Document["WinningPlayerId"]!, (long)match.Document["CurrentTurnNumber"]!));
        Assert.Equal(["sg:0"], match.Log);
        Assert.Equal(HttpStatusCode.Conflict, (await match.SendAsync(match.Player1, "sg:1")).Status);
    }

    [Fact]
    public async Task A_surrender_needs_an_opponent()
    {
        // This relies on an empty queue: with another skirmish waiting, the account would be
        // paired with it and have an opponent after all.
        var lonely = await server.NewAccountAsync();
        var id = (await server.PostGameAsync("/Match/JoinSkirmish", lonely, MatchDriver.Join(0, 1, 6))).Text;
        var reply = await server.PostGameAsync("/Match/MakeChoice", lonely, MatchDriver.Body(id, "sg:1"));
        Assert.Equal(HttpStatusCode.Conflict, reply.Status);
        // Leave no open skirmish behind for the other tests' matchmaking.
        Assert.Equal(id, (await server.PostGameAsync("/Match/JoinSkirmish", await server.NewAccountAsync(), MatchDriver.Join(0, 2, 7))).Text);
    }

    /// <summary>
    /// The status tells how far a command got. 400 is for text not in the exact accepted form:
    /// wrong case, a plus sign, a space, a trailing newline, too long, or "ff:", which the time-out
    /// writes and a player may not send. 422 is for a well-formed command that breaks a rule, and
    /// 409 for one sent out of turn. So "sp:scout" gives 400 while "sp:Base" gives 422.
    /// </summary>
    public static TheoryData<bool, string, HttpStatusCode> RefusedOnTheDesert => new()
    {
        { true, "mc:4:3,-1", HttpStatusCode.UnprocessableEntity },     // the other side's soldier
        { true, "mc:99:-5,1", HttpStatusCode.UnprocessableEntity },    // no such unit
        { true, "mc:7:-4,3", HttpStatusCode.UnprocessableEntity },     // a base never moves
        { true, "mc:3:40,40", HttpStatusCode.UnprocessableEntity },    // off the board
        { true, "sp:Base:-4,-1", HttpStatusCode.UnprocessableEntity }, // not in the roster
        { true, "sp:Thrall:-4,-1", HttpStatusCode.UnprocessableEntity }, // the other general
        { true, "sp:Scout:4,-1", HttpStatusCode.UnprocessableEntity }, // the other side's spawn tile
        { true, "sg:0", HttpStatusCode.UnprocessableEntity },          // names the other side
        { true, "os:OctoTentacle:-4,-1:0:1", HttpStatusCode.UnprocessableEntity }, // a tentacle for the other side
        { true, "os:OctoTentacle:-4,-1:1:1", HttpStatusCode.UnprocessableEntity }, // a soldier spawns no tentacles
        { true, "os:OctoTentacle:-4,-1:true:1", HttpStatusCode.BadRequest },
        { true, "hc:2:3,0", HttpStatusCode.UnprocessableEntity },      // heals an enemy
        { true, "ff:", HttpStatusCode.BadRequest },
        { true, "et", HttpStatusCode.BadRequest },
        { true, "ET:", HttpStatusCode.BadRequest },
        { true, "mc:+3:-5,1", HttpStatusCode.BadRequest },
        { true, "mc:3: -5,1", HttpStatusCode.BadRequest },
        { true, "sp:scout:-4,-1", HttpStatusCode.BadRequest },
        { true, "sp:1:-4,-1", HttpStatusCode.BadRequest },
        { true, "sg:01", HttpStatusCode.BadRequest },
        { true, "sg:TRUE", HttpStatusCode.BadRequest },
        { true, "zz:1", HttpStatusCode.BadRequest },
        { true, "", HttpStatusCode.BadRequest },
        { true, "mc:3:-5,1\n", HttpStatusCode.BadRequest },
        { true, "et:" + new string('x', 70), HttpStatusCode.BadRequest },
        { false, "et:", HttpStatusCode.Conflict },                     // not player 2's turn
        { false, "mc:4:2,-2", HttpStatusCode.Conflict },
    };

    [Theory]
    [MemberData(nameof(RefusedOnTheDesert))]
    public async Task A_refused_command_changes_nothing(bool byPlayer1, string text, HttpStatusCode expected)
    {
        // The rows depend on this set-up: "sp:Thrall" is refused because that unit belongs to the
        // other general, and the unit numbers and tiles are those of the default map.
        var match = await MatchDriver.StartAsync(server, general1: 6, general2: 7);
        // Comparing the whole document, not just the log, also catches a refusal that moves the
        // turn number or LastMoveAt.
        var before = match.Document;
        var reply = await match.SendAsync(match.SideOf(byPlayer1), text);
        Assert.True(reply.Status == expected, $"{(int)reply.Status} {reply.Text}");
        Assert.False(string.IsNullOrWhiteSpace(reply.Text));
        Assert.Equal(before, match.Document);
        // The match still takes the next legal command.
        GameHttp.AssertOk(await match.SendAsync(match.Player1, "sp:Scout:-4,-1"));
        Assert.Equal(["sp:Scout:-4,-1"], match.Log);
    }

    [Fact]
    public async Task Rule_breaks_answer_the_rules_message()
    {
        var match = await MatchDriver.StartAsync(server);
        GameHttp.AssertOk(await match.SendAsync(match.Player1, "sp:Knight:-4,-1"));
        var second = await match.SendAsync(match.Player1, "sp:Scout:-4,-1");
        Assert.Equal(HttpStatusCode.UnprocessableEntity, second.Status);
        Assert.Equal(["sp:Knight:-4,-1"], match.Log);
        // The expected text is worked out here by replaying the stored log, which holds just the
        // Knight, and applying the refused Scout with the shared rules.
        var message = match.Replay().AddActionToState(GameStateAction.Deserialize("sp:Scout:-4,-1")).ValidationError;
        // The length is part of the comparison because two empty messages would otherwise count as
        // equal.
        Assert.Equal((message, true), (second.Text, message.Length > 0));
    }

    [Fact]
    public async Task Concurrent_moves_on_one_match_are_checked_one_after_the_other()
    {
        var match = await MatchDriver.StartAsync(server);
        // Twelve equal spawns race for one tile. If two were checked against the same starting
        // state, both would pass and the log would hold two Knights; checked in turn, one is
        // stored and the other eleven meet a tile already taken.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => match.SendAsync(match.Player1, "sp:Knight:-4,-1")));
        Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal(HttpStatusCode.UnprocessableEntity, r.Status));
        Assert.Equal(["sp:Knight:-4,-1"], match.Log);
        GameHttp.AssertOk(await match.SendAsync(match.Player1, "et:"));
        // The state in memory has been through eleven refusals by now, and its fingerprint must
        // still match a fresh replay.
        Assert.Equal(StateFingerprint.Of(match.Replay()), StateFingerprint.Of(match.Held!.Value.Latest));
        // These two turn ends bring the log to four commands, one spawn and three "et:", which is
        // the count expected below.
        GameHttp.AssertOk(await match.SendAsync(match.Player2, "et:"));
        GameHttp.AssertOk(await match.SendAsync(match.Player1, "et:"));
        // A state rebuilt after a refusal replays the one stored command at most; the moves since were applied outside
        // the rules' history, so a long match holds one state and not one per move.
        Assert.Equal(4, match.Held!.Value.CommandCount);
        Assert.InRange(match.Held!.Value.Latest.ActionHistory.Count, 0, 1);
    }

    [Fact]
    public async Task Only_the_two_players_may_act_and_the_match_must_exist()
    {
        var match = await MatchDriver.StartAsync(server);
        var stranger = await server.NewAccountAsync();
        // The same spawn is legal when player 1 sends it, so the sender alone causes the refusal.
        Assert.Equal(HttpStatusCode.Forbidden, (await match.SendAsync(stranger, "sp:Scout:-4,-1")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.PostGameAsync("/Match/MakeChoice", match.Player1, MatchDriver.Body("nothing", "et:"))).Status);
        // Written by hand because MatchDriver.Body sends a null tournament. The match id is real,
        // but under a tournament it must not be found.
        var inTournament = "{\"ActionSerialized\":\"et:\",\"MatchId\":\"" + match.MatchId + "\",\"TournamentId\":\"t1\"}";
        Assert.Equal(HttpStatusCode.NotFound, (await server.PostGameAsync("/Match/MakeChoice", match.Player1, inTournament)).Status);
        // In order: an array instead of an object, a number where the command text belongs, a
        // slash that would split the document path, and a missing match id.
        foreach (var body in new[] { "[]", "{\"ActionSerialized\":5,\"MatchId\":\"m\"}", "{\"ActionSerialized\":\"et:\",\"MatchId\":\"a/b\"}", "{\"ActionSerialized\":\"et:\"}" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await server.PostGameAsync("/Match/MakeChoice", match.Player1, body)).Status);
        }
        Assert.Empty(match.Log);
    }

    [Fact]
    public async Task Matchmaking_pairs_the_oldest_open_skirmish_of_somebody_else()
    {
        var (first, second, third) = (await server.NewAccountAsync(), await server.NewAccountAsync(), await server.NewAccountAsync());
        var a = (await server.PostGameAsync("/Match/JoinSkirmish", first, MatchDriver.Join(2, 1, 8))).Text;
        // Moves the clock between opening and pairing, so the LastMoveAt check below can tell the
        // time of the join from the time of creation.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        // While it waits, asking again gives the same skirmish.
        Assert.Equal(a, (await server.PostGameAsync("/Match/JoinSkirmish", first, MatchDriver.Join(1, 1, 8))).Text);
        var joined = (await server.PostGameAsync("/Match/JoinSkirmish", second, MatchDriver.Join(0, 2, 7))).Text;
        Assert.Equal(a, joined);
        var document = server.Document("matches/" + a)!;
        // The map stays the opener's 2, neither the 1 of the repeated request nor the joiner's 0,
        // while faction and general of player 2 come from the joiner.
        Assert.Equal((2L, second.Uid, 2L, 7L, server.Clock.NowMilliseconds), (document["MapId"], document["Player2Id"], document["Player2Faction"], document["Player2General"], document["LastMoveAt"]));
        // Once paired, the first player no longer has a waiting skirmish, so asking again opens a
        // new one even though the earlier match is still running.
        var again = (await server.PostGameAsync("/Match/JoinSkirmish", first, MatchDriver.Join(1, 1, 8))).Text;
        Assert.NotEqual(a, again);
        Assert.Equal(again, (await server.PostGameAsync("/Match/JoinSkirmish", third, MatchDriver.Join(0, 2, 6))).Text);

        // Map 3, faction 0, general 5, a fractional map and a missing map are each refused.
        foreach (var body in new[] { MatchDriver.Join(3, 1, 6), MatchDriver.Join(0, 0, 6), MatchDriver.Join(0, 1, 5), "{\"mapId\": 0.5, \"faction\": 1, \"general\": 6}", "{\"faction\": 1, \"general\": 6}" })
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await server.PostGameAsync("/Match/JoinSkirmish", third, body)).Status);
        }
    }

    [Fact]
    public async Task One_player_asking_for_fifty_skirmishes_holds_one_and_captures_one_newcomer_of_ten()
    {
        var hoarder = await server.NewAccountAsync();
        var asked = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ =>
            server.PostGameAsync("/Match/JoinSkirmish", hoarder, MatchDriver.Join(0, 1, 6))));
        // Fifty simultaneous requests must all answer one id; a check and insert that were not one
        // step could open several skirmishes.
        var held = Assert.Single(asked.Select(r => r.Text).Distinct());

        var captured = 0;
        // The first newcomer joins the hoarder. The second finds nothing waiting and opens a
        // skirmish, the third joins it, and so on in pairs up to the ninth, which leaves the tenth
        // waiting.
        for (var i = 0; i < 10; i++)
        {
            var newcomer = await server.NewAccountAsync();
            var id = (await server.PostGameAsync("/Match/JoinSkirmish", newcomer, MatchDriver.Join(0, 2, 7))).Text;
            if (server.Document("matches/" + id)!["Player1Id"] as string == hoarder.Uid) captured++;
        }
        Assert.Equal(1, captured);
        Assert.Equal(hoarder.Uid, server.Document("matches/" + held)!["Player1Id"]);
        // The tenth newcomer waits; pair it, so no open skirmish is left for the other tests.
        await server.PostGameAsync("/Match/JoinSkirmish", await server.NewAccountAsync(), MatchDriver.Join(0, 2, 7));
    }

    [Theory]
    [InlineData(SkirmishQueue.OldestSql, "skirmish_queue_oldest")]
    [InlineData(SkirmishQueue.OfPlayerSql, "skirmish_queue_player")]
    public void Pairing_reads_the_waiting_skirmishes_through_their_index_not_every_match(string sql, string index)
    {
        // A covering index answers the query without reading table rows, so the cost of pairing
        // does not grow with the number of stored matches.
        var plan = QueryPlan.Of(server.Server, sql, ("$uid", "u"));
        Assert.Contains("skirmish_queue USING COVERING INDEX " + index, plan);
        Assert.DoesNotContain("documents", plan);
    }

    [Fact]
    public async Task A_new_skirmish_is_written_with_every_key()
    {
        var one = await server.NewAccountAsync();
        var id = (await server.PostGameAsync("/Match/JoinSkirmish", one, MatchDriver.Join(1, 2, 8))).Text;
        var document = server.Document("matches/" + id)!;
        var now = server.Clock.NowMilliseconds;
        // Sorting both sides by key makes the comparison independent of dictionary order, and a
        // missing or extra key fails it.
        Assert.Equal(MatchService.NewSkirmish(one.Uid, 1, 2, 8, now).OrderBy(p => p.Key), document.OrderBy(p => p.Key));
        // Pairs the skirmish, which shows that it was open and also clears the queue.
        Assert.Equal(id, (await server.PostGameAsync("/Match/JoinSkirmish", await server.NewAccountAsync(), MatchDriver.Join(0, 1, 6))).Text);
    }

    [Fact]
    public async Task Viewing_the_outcome_needs_a_finished_match_and_sets_only_the_callers_flag()
    {
        var match = await MatchDriver.StartAsync(server);
        var body = "{\"MatchId\":\"" + match.MatchId + "\",\"TournamentId\":null,\"EntryTicketId\":null}";
        Assert.Equal(HttpStatusCode.Conflict, (await server.PostGameAsync("/Match/ViewOutcome", match.Player1, body)).Status);
        GameHttp.AssertOk(await match.SendAsync(match.Player1, "sg:1"));
        Assert.Equal(HttpStatusCode.Forbidden, (await server.PostGameAsync("/Match/ViewOutcome", await server.NewAccountAsync(), body)).Status);
        // Player 2 views twice: the repeat must succeed too, and neither call may touch player 1's
        // flag.
        for (var i = 0; i < 2; i++) GameHttp.AssertOk(await server.PostGameAsync("/Match/ViewOutcome", match.Player2, body));
        Assert.Equal((false, true), ((bool)match.Document["Player1ViewedOutcome"]!, (bool)match.Document["Player2ViewedOutcome"]!));
    }

    [Fact]
    public async Task A_turn_runs_out_by_the_clock_and_a_move_in_time_resets_it()
    {
        var match = await MatchDriver.StartAsync(server);
        var service = MatchRoutes.Service(server.Server.Services);
        GameHttp.AssertOk(await match.SendAsync(match.Player1, "sp:Scout:-4,-1"));
        server.Clock.Advance(Settings.TURN_TIME_FAST - TimeSpan.FromSeconds(1));
        // Read before the scan, so that a single write during it would change the count.
        var commits = server.Server.Services.GetRequiredService<Database>().CommitCounts.Commits;
        Assert.Equal(0, await service.ScanAsync());
        // A scan with nothing near its time puts no write in the writer's queue.
        Assert.Equal(commits, server.Server.Services.GetRequiredService<Database>().CommitCounts.Commits);

        // The time since the spawn is now the fast limit less a second plus the difference of the
        // two limits, which is one second short of the normal limit.
        server.Clock.Advance(Settings.TURN_TIME_NORMAL - Settings.TURN_TIME_FAST);
        await service.ScanAsync();
        Assert.Equal(["sp:Scout:-4,-1"], match.Log);

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        // Exactly the normal limit has passed. The first scan stores "ff:" and restarts the clock
        // of the turn, so the second must add nothing.
        await service.ScanAsync();
        await service.ScanAsync();
        Assert.Equal(["sp:Scout:-4,-1", "ff:"], match.Log);
        Assert.Equal((1L, server.Clock.NowMilliseconds), ((long)match.Document["CurrentTurnNumber"]!, (long)match.Document["LastMoveAt"]!));

        // The forfeit gave player 2 a full turn from now.
        server.Clock.Advance(Settings.TURN_TIME_NORMAL - TimeSpan.FromSeconds(1));
        await service.ScanAsync();
        Assert.Equal(2, match.Log.Count);
    }

    /// <summary>
    /// The forced time-outs alternate between the sides, starting with player 1. At the fifth,
    /// player 1 has two empty turns behind it, so "sg:1" is stored in place of a third "ff:" and
    /// player 2 wins.
    /// </summary>
    [Fact]
    public async Task Three_turns_in_a_row_run_out_and_the_side_surrenders()
    {
        var match = await MatchDriver.StartAsync(server);
        for (var i = 0; i < 5; i++)
        {
            var reply = await server.AdminAsync("force-timeout", new { match = match.Path });
            Assert.True(reply.Status == HttpStatusCode.OK, reply.Text);
        }
        Assert.Equal(["ff:", "ff:", "ff:", "ff:", "sg:1"], match.Log);
        Assert.Equal(match.Player2.Uid, match.Document["WinningPlayerId"]);
        Assert.Equal(HttpStatusCode.Conflict, (await server.AdminAsync("force-timeout", new { match = match.Path })).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.AdminAsync("force-timeout", new { match = "userprivatedata/x" })).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.AdminAsync("force-timeout", new { match = "matches/none" })).Status);
    }

    /// <summary>
    /// Each row gives a log, whether player 1 is to move, and the command expected. "et:" and "ff:"
    /// both end a turn, and turns alternate from player 1. A surrender needs the last two turns of
    /// the side to move to be a bare "ff:" and nothing done in the current one. After three "ff:",
    /// player 2 has one such turn and gets "ff:"; after five it has two and gets "sg:0".
    /// </summary>
    public static TheoryData<string[], bool, string> TimeoutLogs => new()
    {
        { [], true, "ff:" },
        { ["ff:", "ff:", "ff:"], false, "ff:" },
        { ["ff:", "ff:", "ff:", "ff:"], true, "sg:1" },
        { ["ff:", "ff:", "ff:", "ff:", "ff:"], false, "sg:0" },
        { ["sp:Scout:-4,-1", "ff:", "ff:", "ff:", "ff:"], true, "ff:" },   // acted two turns before the last
        { ["ff:", "ff:", "sp:Scout:-4,-1", "ff:", "ff:"], true, "ff:" },   // acted in the last own turn
        { ["ff:", "ff:", "ff:", "ff:", "mc:3:-5,1"], true, "ff:" },         // acting now
        { ["et:", "ff:", "ff:", "ff:"], true, "ff:" },                      // ended a turn by hand
        { ["ff:", "et:", "ff:", "et:"], true, "sg:1" },                     // the other side's turns do not count
    };

    [Theory]
    [MemberData(nameof(TimeoutLogs))]
    public void The_time_out_surrenders_only_after_two_earlier_empty_turns(string[] log, bool player1ToMove, string expected) =>
        Assert.Equal(expected, MatchService.TimeoutCommand(log, player1ToMove));
}
