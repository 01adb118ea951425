using System.Numerics;
using Qrn.Client.Match;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Server.Hosting;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.EndToEnd;

/// <summary>
/// Two clients with two profiles play a skirmish on the Desert against the local server on the real match screen,
/// every command made with a finger on the board and the screen's buttons; after every command (and its animation on
/// both screens) both clients hold the state the server's log replays to.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class TwoClientMatchTests : IAsyncLifetime
{
    private const int MaxCommands = 600;

    private readonly TempFolder _folder = new();
    private LocalServer? _server;
    private MatchClient? _one;
    private MatchClient? _two;

    public async Task InitializeAsync()
    {
        // The screens run without dialogs or sound here: no manager of another test's engine may be reached.
        UIManager.Instance = null;
        AudioManager.Instance = null;
        _server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = Path.Combine(_folder.Path, "server"),
        });
        _one = await MatchClient.StartAsync(_server.Address, Path.Combine(_folder.Path, "p1"));
        _two = await MatchClient.StartAsync(_server.Address, Path.Combine(_folder.Path, "p2"));
    }

    public async Task DisposeAsync()
    {
        if (_one is not null)
            await _one.DisposeAsync();
        if (_two is not null)
            await _two.DisposeAsync();
        if (_server is not null)
            await _server.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public void A_skirmish_on_the_desert_is_played_through_the_screens_to_a_destroyed_base()
    {
        MatchClient one = _one!, two = _two!;
        string matchId = one.Loop.RunWithRealIo(() => one.Api.JoinSkirmish("One", (int)MapType.Desert, FactionType.Versai, EntityType.Wizard))!;
        Assert.Equal(matchId, two.Loop.RunWithRealIo(() => two.Api.JoinSkirmish("Two", (int)MapType.Desert, FactionType.Versai, EntityType.Wizard)));

        var screens = new[] { one.Open(matchId), two.Open(matchId) };
        Pump(() => screens.All(s => s.IsLoaded && s.IsAtCurrentState), 20_000);
        Assert.True(screens[0].iAmPlayer1 ^ screens[1].iAmPlayer1);

        var bots = new Dictionary<GameManager, ScreenBot> { [screens[0]] = new(one), [screens[1]] = new(two) };
        int actionsThisTurn = 0;
        for (int sent = 0; sent < MaxCommands && !IsOver(ServerRecord(matchId)); sent++)
        {
            var mover = screens.Single(s => s.GetGameState()!.IsMyTurn(s.iAmPlayer1));
            int before = ServerCommands(matchId).Count;
            string text = bots[mover].Play(actionsThisTurn);
            actionsThisTurn = text == "et:" ? 0 : actionsThisTurn + 1;

            Pump(() => ServerCommands(matchId).Count == before + 1
                && screens.All(s => s.InitialState!.ActionHistory.Count == before + 1 && s.IsAtCurrentState), 30_000);
            Assert.Equal(text, ServerCommands(matchId)[^1]);

            string expected = MatchFingerprint.Of(ReplayServerLog(matchId));
            foreach (var screen in screens)
                Assert.Equal(expected, MatchFingerprint.Of(screen.InitialState!.GetLatestState()));
            AssertBodiesMatchTheBoard(one);
            AssertBodiesMatchTheBoard(two);
        }

        var record = ServerRecord(matchId);
        Assert.True(IsOver(record), "No base was destroyed within " + MaxCommands + " commands: " + string.Join(" ", (record.Commands ?? []).TakeLast(80)) + "\n" + MatchFingerprint.Of(ReplayServerLog(matchId)) + string.Join("\n", bots.Values.SelectMany(b => b.Trace.TakeLast(15))));
        var used = bots.Values.SelectMany(b => b.CodesUsed).ToHashSet();
        Assert.True(used.IsSupersetOf(["sp", "mc", "ae", "hc", "ws", "et"]), "Commands used: " + string.Join(" ", record.Commands!));
        Assert.Contains(record.Commands!, c => c.StartsWith("sp:Wizard", StringComparison.Ordinal));
        Assert.All(screens, s => Assert.True(s.GetGameState()!.IsGameOver));
        Assert.All(new[] { one, two }, c => Assert.False(c.View.Hud.EndTurnButton.button!.Interactable));
    }

    /// <summary>Once a command has played, every unit of the state has one body standing on its tile, and no other body is left.</summary>
    private static void AssertBodiesMatchTheBoard(MatchClient client)
    {
        var state = client.Controller!.GetGameState()!;
        var bodies = client.View.Bodies.Bodies;
        // A destroyed base keeps its body, showing its ruin; every other body belongs to a unit of the state.
        var ids = state.Entities.Select(e => e.EntityId).ToHashSet();
        var standing = bodies.Where(b => b.Value.IsAlive() && (ids.Contains(b.Key) || !b.Value.GameObject.Name.StartsWith("Base", StringComparison.Ordinal)));
        Assert.Equal(ids.Order(), standing.Select(b => b.Key).Order());
        foreach (var unit in state.Entities)
        {
            var at = bodies[unit.EntityId].GameObject.WorldPosition;
            Assert.True(Vector2.Distance(at, client.TileCentre(unit.Position)) < 0.01f, $"{unit.Type} {unit.EntityId} stands at {at}, not on {unit.Position}");
        }
    }

    /// <summary>Runs both clients' frames, waiting on real sockets, until the condition holds.</summary>
    private void Pump(Func<bool> done, int maxFrames)
    {
        var loops = new[] { _one!.Loop, _two!.Loop };
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            // A short wait for socket work between frames; animations only need frames.
            SpinWait.SpinUntil(() => done() || loops.Any(l => l.Engine.MainThread.PendingCount > 0), TimeSpan.FromMilliseconds(2));
            foreach (var loop in loops)
                loop.Frame();
        }

        Assert.True(done(), "The clients did not catch up with the server.");
    }

    private MatchData ServerRecord(string matchId)
    {
        var snapshot = _server!.Documents.Get(Qrn.Server.Documents.DocumentPath.Document("matches/" + matchId));
        var record = new MatchData();
        DocumentConverter.ConvertDictToObjectHelper(snapshot.Data!, record);
        return record;
    }

    private static bool IsOver(MatchData record) => !string.IsNullOrEmpty(record.WinningPlayerId);

    private List<string> ServerCommands(string matchId) => ServerRecord(matchId).Commands ?? [];

    private GameState ReplayServerLog(string matchId) => InitialStateProvider.GetInitialStateForMatch(ServerRecord(matchId)).GetLatestState();
}
