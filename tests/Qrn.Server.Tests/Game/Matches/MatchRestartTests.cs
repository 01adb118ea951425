/*
 * Stops a server in the middle of a match, lets time pass, and starts a second one on the same
 * data folder to check that the match carries on. The folder and the clock belong to the test and
 * outlive each server, while StartAsync puts the running server and a matching HTTP client into
 * the one fixture that MatchDriver works with. The test starts the server itself, twice, and
 * DisposeAsync stops the last one.
 */
using System.Net;
using Qrn.Server.Hosting;
using Qrn.Server.Tests.Game.Common;
using Qrn.Server.Tests.Support;
using Qrn.Shared.Rules;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>A server stopped mid-match and started again on the same data folder.</summary>
public sealed class MatchRestartTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly ManualTimeProvider _clock = new();
    private readonly Fixture _server = new();

    private sealed class Fixture : ServerFixture
    {
        /// <summary>
        /// The property is set by reflection, which works whatever the access of its setter. The
        /// same is done for Http in StartAsync; the fixture's helpers then talk to the server that
        /// is running now.
        /// </summary>
        public void Use(LocalServer server) => typeof(ServerFixture).GetProperty(nameof(Server))!.SetValue(this, server);
    }

    /// <summary>
    /// Nothing to prepare: the test decides when each server starts.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The server stops before the folder is removed, so that it no longer uses the files in
        // it. StartAsync must have succeeded once by then.
        await _server.Server.StopAsync();
        _server.Http.Dispose();
        _folder.Dispose();
    }

    private async Task StartAsync()
    {
        // Port 0 lets the system pick a free port, so the address can differ after each start and
        // the HTTP client has to be made anew from it.
        var server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = _folder.Path,
            TimeProvider = _clock,
        });
        _server.Use(server);
        typeof(ServerFixture).GetProperty(nameof(ServerFixture.Http))!.SetValue(_server, new HttpClient { BaseAddress = server.Address });
    }

    /// <summary>
    /// Trades the refresh token for a new id token and keeps the rest of the session. Success on
    /// the second server also shows that the sign-in outlived the restart.
    /// </summary>
    private async Task<Session> RefreshAsync(Session who)
    {
        var (status, body) = await _server.PostAsync("/backend/v1/auth/refresh", new { refreshToken = who.RefreshToken });
        Assert.Equal(HttpStatusCode.OK, status);
        return who with { IdToken = body!["idToken"]!.GetValue<string>() };
    }

    [Fact]
    public async Task After_a_restart_the_log_is_replayed_and_a_turn_that_ran_out_while_down_times_out_once()
    {
        await StartAsync();
        var match = await MatchDriver.StartAsync(_server);
        GameHttp.AssertOk(await match.SendAsync(match.Player1, "sp:Knight:-4,-1"));
        GameHttp.AssertOk(await match.SendAsync(match.Player1, "et:"));
        var log = match.Log;
        await _server.Server.StopAsync();
        _server.Http.Dispose();

        // Three turn lengths pass while no server runs, yet one "ff:" is expected: the forfeit
        // sets LastMoveAt to the present, so the next turn starts with its full time.
        _clock.Advance(Settings.TURN_TIME_NORMAL * 3);
        await StartAsync();
        var restarted = new MatchDriver(_server, await RefreshAsync(match.Player1), await RefreshAsync(match.Player2), match.MatchId);
        // The start-up scan runs in the background; wait for its one forfeit.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (restarted.Log.Count == log.Count) await Task.Delay(20, timeout.Token);
        Assert.Equal([.. log, "ff:"], restarted.Log);
        Assert.Equal(_clock.NowMilliseconds, restarted.Document["LastMoveAt"]);

        // Player 1 again, on a state rebuilt from the stored log: the unit spawned before the restart moves.
        var knight = restarted.Replay().Entities.Last(e => e.Type == EntityType.Knight && e.IsPlayer1);
        // The bot's legal offers supply a move for that knight, so the test need not know which
        // tiles it can reach.
        var legal = MatchBot.LegalOffers(restarted.Replay()).First(t => t.StartsWith("mc:" + knight.EntityId + ":", StringComparison.Ordinal));
        GameHttp.AssertOk(await restarted.SendAsync(restarted.Player1, legal));
        Assert.Equal(StateFingerprint.Of(restarted.Replay()), StateFingerprint.Of(restarted.Held!.Value.Latest));
        Assert.Equal([.. log, "ff:", legal], restarted.Log);
    }
}
