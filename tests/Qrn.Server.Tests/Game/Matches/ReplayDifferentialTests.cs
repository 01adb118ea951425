using System.Globalization;
using System.Net;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>
/// Random logs of offered commands, legal and illegal, sent by either player on every map. The server's verdict
/// on each must match the shared rules' legality in a full replay of the stored log, and the state it holds after
/// each accepted command must equal that replay's. QRN_MATCH_DIFFERENTIAL_COMMANDS sets the number of commands
/// sent in all (10,000 by default, about half a minute).
/// </summary>
public sealed class ReplayDifferentialTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const int CommandsPerMatch = 150;

    private static int TotalCommands =>
        int.TryParse(Environment.GetEnvironmentVariable("QRN_MATCH_DIFFERENTIAL_COMMANDS"), CultureInfo.InvariantCulture, out var n) ? n : 10_000;

    [Theory]
    [InlineData(0, 101)]
    [InlineData(1, 202)]
    [InlineData(2, 303)]
    public async Task The_servers_verdicts_and_held_states_equal_a_replay_of_the_stored_log(long mapId, int seed)
    {
        var random = new Random(seed);
        var sent = 0;
        var accepted = 0;
        // The same two players throughout: sign-ups from one address are rate-limited.
        var (one, two) = (await server.NewAccountAsync(), await server.NewAccountAsync());
        while (sent < TotalCommands / 3)
        {
            var match = await MatchDriver.StartAsync(server, one, two, mapId, general1: 6 + random.Next(3), general2: 6 + random.Next(3));
            for (var i = 0; i < CommandsPerMatch && sent < TotalCommands / 3; i++, sent++)
            {
                var state = match.Replay();
                if (state.IsGameOver) break;
                var offers = MatchBot.Offers(state).ToList();
                var roll = random.Next(100);
                var text = roll < 12 ? "et:" : roll < 30 ? MoveCorpus.Next(random, state) : offers[random.Next(offers.Count - 1)];
                var senderIsPlayer1 = random.Next(6) == 0 ? !state.IsPlayer1Turn : state.IsPlayer1Turn;
                if (text is "sg:0" or "sg:1") senderIsPlayer1 = text == "sg:0";

                var before = match.Log;
                var reply = await match.SendAsync(match.SideOf(senderIsPlayer1), text);
                var offered = offers.Contains(text) && senderIsPlayer1 == state.IsPlayer1Turn;
                var rulesLegal = RulesLegal(state, text);
                if (reply.Status == HttpStatusCode.OK)
                {
                    accepted++;
                    Assert.True(rulesLegal && senderIsPlayer1 == state.IsPlayer1Turn, $"accepted \"{text}\"");
                    Assert.Equal([.. before, text], match.Log);
                    var replayed = match.Replay();
                    Assert.Equal((long)replayed.CurrentTurnNumber, match.Document["CurrentTurnNumber"]);
                    Assert.Equal(replayed.CurrentMatchData.WinningPlayerId ?? "", match.Document["WinningPlayerId"]);
                    if (!replayed.IsGameOver)
                    {
                        var held = match.Held ?? throw new InvalidOperationException("No state held after an accepted command.");
                        Assert.Equal(before.Count + 1, held.CommandCount);
                        Assert.Equal(StateFingerprint.Of(replayed), StateFingerprint.Of(held.Latest));
                    }
                }
                else
                {
                    Assert.True(reply.Status != HttpStatusCode.InternalServerError, reply.Text);
                    Assert.False(offered && rulesLegal, $"refused the offered legal \"{text}\": {reply.Text}");
                    Assert.Equal(before, match.Log);
                }
            }
            if (!match.Replay().IsGameOver) await match.SendAsync(match.Player1, "sg:1");
        }
        // Enough accepted moves to walk the matches far from their start.
        Assert.InRange(accepted, sent / 5, sent);
    }

    private static bool RulesLegal(GameState state, string text)
    {
        try
        {
            return state.AddActionToState(GameStateAction.Deserialize(text)).ValidationError.Length == 0;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
