using System.Net;
using Qrn.Server.Documents;
using Qrn.Server.Game.Matches;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>Two real users in one skirmish, playing through the game paths.</summary>
public sealed class MatchDriver(ServerFixture server, Session player1, Session player2, string matchId)
{
    public Session Player1 { get; } = player1;

    public Session Player2 { get; } = player2;

    public string MatchId { get; } = matchId;

    public string Path => "matches/" + MatchId;

    /// <summary>Player 1 opens a skirmish and player 2 joins it, as the lobby does.</summary>
    public static async Task<MatchDriver> StartAsync(ServerFixture server, long mapId = 0, long general1 = 6, long general2 = 7) =>
        await StartAsync(server, await server.NewAccountAsync(), await server.NewAccountAsync(), mapId, general1, general2);

    /// <summary>A new match between two known players; neither may have an open skirmish.</summary>
    public static async Task<MatchDriver> StartAsync(ServerFixture server, Session one, Session two, long mapId, long general1, long general2)
    {
        var created = await server.PostGameAsync("/Match/JoinSkirmish", one, Join(mapId, 1, general1));
        Assert.True(created.Status == HttpStatusCode.OK, created.Text);
        var joined = await server.PostGameAsync("/Match/JoinSkirmish", two, Join(0, 2, general2));
        Assert.Equal(created.Text, joined.Text);
        return new MatchDriver(server, one, two, created.Text);
    }

    /// <summary>The body exactly as the client builds it.</summary>
    public static string Join(long mapId, long faction, long general) =>
        $"{{\"mapId\": {mapId}, \"faction\": {faction}, \"general\": {general}, \"username\": \"Ann\"}}";

    public Session SideOf(bool player1) => player1 ? Player1 : Player2;

    public Task<GameReplyText> SendAsync(Session who, string text) =>
        server.PostGameAsync("/Match/MakeChoice", who, Body(MatchId, text));

    public static string Body(string matchId, string text) =>
        System.Text.Json.JsonSerializer.Serialize(new { ActionSerialized = text, MatchId = matchId, TournamentId = (string?)null });

    public IReadOnlyDictionary<string, object?> Document => server.Document(Path)!;

    public List<string> Log => ((IEnumerable<object?>)Document["Commands"]!).Cast<string>().ToList();

    /// <summary>The client library's view: the stored record mapped and its log replayed from the start.</summary>
    public GameState Replay()
    {
        var data = new MatchData();
        DocumentConverter.ConvertDictToObjectHelper(Document, data);
        return MatchStates.LatestOf(InitialStateProvider.GetInitialStateForMatch(data));
    }

    /// <summary>What the server holds in memory for this match, if anything.</summary>
    public (GameState Latest, int CommandCount)? Held =>
        MatchStates.For(server.Server.Documents).Peek(DocumentPath.Document(Path));
}
