using System.Globalization;
using System.Net;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>
/// Random and mutated commands from both players between the moves of scripted matches. Anything refused leaves
/// the log as it was; anything accepted is a command the rules call legal for the sender; every scripted move is
/// accepted. QRN_MATCH_FUZZ_ROUNDS sets the number of attempts between two moves (3 by default).
/// </summary>
public sealed class MakeChoiceFuzzTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private static int AttemptsPerMove =>
        int.TryParse(Environment.GetEnvironmentVariable("QRN_MATCH_FUZZ_ROUNDS"), CultureInfo.InvariantCulture, out var n) ? n : 3;

    private static readonly HttpStatusCode[] Refusals =
        [HttpStatusCode.BadRequest, HttpStatusCode.Conflict, HttpStatusCode.UnprocessableEntity];

    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    public async Task Fuzzed_commands_are_refused_unless_legal_and_never_break_the_match(long mapId, int seed)
    {
        var random = new Random(seed);
        var match = await MatchDriver.StartAsync(server, mapId, general1: 6 + seed % 3, general2: 6 + (seed + 1) % 3);
        var actions = 0;
        var turn = 0;
        for (var step = 0; step < 400; step++)
        {
            var state = match.Replay();
            if (state.IsGameOver) break;
            for (var attempt = 0; attempt < AttemptsPerMove; attempt++)
            {
                await FuzzOnceAsync(match, random, state);
                state = match.Replay();
                if (state.IsGameOver) return;
            }

            if (state.CurrentTurnNumber != turn) (turn, actions) = (state.CurrentTurnNumber, 0);
            var scripted = MatchBot.Choose(state, actions++);
            var before = match.Log;
            GameHttp.AssertOk(await match.SendAsync(match.SideOf(state.IsPlayer1Turn), scripted));
            Assert.Equal([.. before, scripted], match.Log);
        }
    }

    private static async Task FuzzOnceAsync(MatchDriver match, Random random, GameState state)
    {
        var text = MoveCorpus.Next(random, state);
        var senderIsPlayer1 = random.Next(3) == 0 ? !state.IsPlayer1Turn : state.IsPlayer1Turn;
        // A player's own surrender would end the match; the fuzz sends it under the other player's name.
        if (text == "sg:1" || text == "sg:0") senderIsPlayer1 = text == "sg:0";
        var before = match.Log;
        var reply = await match.SendAsync(match.SideOf(senderIsPlayer1), text);
        if (reply.Status == HttpStatusCode.OK)
        {
            Assert.Equal([.. before, text], match.Log);
            var action = GameStateAction.Deserialize(text);
            Assert.True(action.IsTurnRequired ? senderIsPlayer1 == state.IsPlayer1Turn : action is SurrenderGameAction s && s.Player1Surrendered == senderIsPlayer1, text);
            if (action.IsTurnRequired) Assert.True(state.AddActionToState(action).ValidationError.Length == 0, text);
        }
        else
        {
            Assert.True(Refusals.Contains(reply.Status), $"{(int)reply.Status} for \"{text}\": {reply.Text}");
            Assert.Equal(before, match.Log);
        }
    }
}
