/*
 * Signs a user in against a local server, writes matches and tournament entries into the server's
 * store, and checks which of them a BattleLobbyManager shows. The test class is itself the view:
 * it keeps the latest layout for each row type in _shown, and the test runs the loop until both
 * types are there. InitializeAsync has to start the loopback backend first, since the test uses
 * its server and client.
 */
using Qrn.Backend;
using Qrn.Client.Lobby;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Tests.Services.Support;
using Qrn.Server.Hosting;

namespace Qrn.Client.Tests.Lobby;

/// <summary>The lobby's live lists over the real backend client and the local server's document store.</summary>
public sealed class LobbyOverLoopbackTests : IAsyncLifetime, IBattleLobbyView
{
    private readonly GameLoop _loop = new();
    private readonly Dictionary<MatchRowType, MatchRowLayout> _shown = [];
    private LoopbackBackend? _loopback;
    private LocalServer? _server;
    private BackendClient? _backend;

    public async Task InitializeAsync()
    {
        _loopback = await LoopbackBackend.StartAsync(_loop);
        _server = _loopback.Server;
        _backend = _loopback.Backend;
    }

    public async Task DisposeAsync()
    {
        // The field is still null when starting the backend failed, and then there is nothing to
        // dispose.
        if (_loopback is not null)
        {
            await _loopback.DisposeAsync();
        }
    }

    void IBattleLobbyView.ShowRows(MatchRowType type, MatchRowLayout layout) => _shown[type] = layout;

    private static Dictionary<string, object?> Match(string player1, string player2, string winner, bool viewed1, long turn) => new()
    {
        ["Player1Id"] = player1, ["Player2Id"] = player2, ["WinningPlayerId"] = winner,
        ["Player1ViewedOutcome"] = viewed1, ["Player2ViewedOutcome"] = false, ["CurrentTurnNumber"] = turn,
    };

    [Fact]
    public async Task My_skirmishes_and_entries_come_from_the_server_store()
    {
        var user = _loop.RunWithRealIo(() => _backend!.Auth.SignInAnonymouslyAsync());
        string me = user.Uid;
        await _server!.WriteDocumentAsync("matches/a-running", Match(me, "x", "", false, 1));
        await _server.WriteDocumentAsync("matches/b-unseen", Match(me, "x", me, false, 0));
        await _server.WriteDocumentAsync("matches/c-viewed", Match(me, "x", "x", true, 0));
        await _server.WriteDocumentAsync("matches/d-others", Match("x", "y", "", false, 0));
        await _server.WriteDocumentAsync("tournaments/T1", new Dictionary<string, object?> { ["PoolSize"] = -1L, ["InviteOnly"] = false });
        await _server.WriteDocumentAsync("tournaments/T1/tournamententrytickets/mine",
            new Dictionary<string, object?> { ["TournamentId"] = "T1", ["UserId"] = me, ["HasViewedOutcome"] = false, ["MatchIds"] = new List<object?>() });
        // This ticket lies under T1 but names T9, which has no document, so its row is dropped.
        await _server.WriteDocumentAsync("tournaments/T1/tournamententrytickets/gone",
            new Dictionary<string, object?> { ["TournamentId"] = "T9", ["UserId"] = me, ["HasViewedOutcome"] = false });

        using var manager = new BattleLobbyManager(_backend!.Database, me, this, _loop.Log);
        _loop.Start(manager.Start);
        // The two lists are shown separately, so the loop runs until both have come.
        _loop.RunWithRealIoUntil(() => _shown.ContainsKey(MatchRowType.Skirmish) && _shown.ContainsKey(MatchRowType.Tournament), 300);

        var skirmishes = _shown[MatchRowType.Skirmish];
        Assert.Equal(["b-unseen"], skirmishes.WithAction.Select(r => r.Match!.GetId()));
        Assert.Equal(["a-running"], skirmishes.WithoutAction.Select(r => r.Match!.GetId()));
        Assert.Equal(["mine"], _shown[MatchRowType.Tournament].All.Select(r => r.Ticket!.GetId()));
    }
}
