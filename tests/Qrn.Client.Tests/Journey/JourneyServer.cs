using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Game.Admin;
using Qrn.Server.Game.Tournaments;
using Qrn.Server.Hosting;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Journey;

/// <summary>What the journey's local server holds, read straight from its store, and its operator's commands.</summary>
internal sealed class JourneyServer(LocalServer server, string dataFolder)
{
    public AccountInfo? Account(string uid) => server.Services.GetRequiredService<AuthService>().Describe(uid);

    public T Record<T>(string path) where T : notnull, new()
    {
        var record = new T();
        DocumentConverter.ConvertDictToObjectHelper(Document(path).Data!, record);
        return record;
    }

    public T? RecordOrNone<T>(string path) where T : class, new() => Document(path).Data is null ? null : Record<T>(path);

    public UserPrivateData PrivateData(string uid) => Record<UserPrivateData>("userprivatedata/" + uid);

    public UserPublicData PublicData(string uid) => Record<UserPublicData>("userpublicdata/" + uid);

    public MatchData Match(string matchId) => Record<MatchData>("matches/" + matchId);

    public MatchData TournamentMatch(string tournamentId, string matchId) => Record<MatchData>(TournamentPaths.Match(tournamentId, matchId).Text);

    /// <summary>The player's skirmishes the lobby lists: no winner yet, or an outcome the player has not seen.</summary>
    public IEnumerable<string> SkirmishRows(string uid) =>
        server.Documents.Run(Query.Collection(DocumentPath.Collection("matches")))
            .Select(s =>
            {
                var m = new MatchData();
                DocumentConverter.ConvertDictToObjectHelper(s.Data!, m);
                m.SetId(s.Path.Id);
                return m;
            })
            .Where(m => (m.Player1Id == uid || m.Player2Id == uid)
                && (string.IsNullOrEmpty(m.WinningPlayerId) || (m.Player1Id == uid && !m.Player1ViewedOutcome) || (m.Player2Id == uid && !m.Player2ViewedOutcome)))
            .Select(m => m.GetId()!);

    /// <summary>The player's entry tickets whose outcome they have not seen.</summary>
    public IEnumerable<string> UnseenTickets(string uid) =>
        server.Documents.Run(Query.Group(TournamentPaths.Tickets))
            .Where(t => (string?)t.Field("UserId") == uid && t.Field("HasViewedOutcome") is false)
            .Select(t => t.Path.Id);

    /// <summary>The player's ledger, newest first.</summary>
    public List<DocumentSnapshot> Ledger(string uid) =>
        server.Documents.Run(Query.Collection(DocumentPath.Collection($"userprivatedata/{uid}/usertransactions")))
            .OrderByDescending(e => (long)e.Field("CreatedAt")!).ToList();

    /// <summary>A one-round open pool on the desert, made with the server's own admin command as its operator would.</summary>
    public string CreateOpenPool(string name, long fee, long[] prizes)
    {
        var body = new System.Text.Json.Nodes.JsonObject
        {
            ["name"] = name, ["rounds"] = 1, ["speed"] = 1, ["fee"] = fee,
            ["crystalPrizes"] = new System.Text.Json.Nodes.JsonArray([.. prizes.Select(p => System.Text.Json.Nodes.JsonValue.Create(p))]),
            ["maps"] = new System.Text.Json.Nodes.JsonArray((int)MapType.Desert),
        };
        // Off the test thread, so its awaits never wait for this thread.
        var (ok, reply) = Task.Run(() => AdminCommandLine.PostAsync(server.Address, dataFolder, "create-tournament", body)).GetAwaiter().GetResult();
        Assert.True(ok, reply);
        return System.Text.RegularExpressions.Regex.Match(reply, @"Created tournament (\S+)\.").Groups[1].Value;
    }

    private DocumentSnapshot Document(string path) => server.Documents.Get(DocumentPath.Document(path));
}
