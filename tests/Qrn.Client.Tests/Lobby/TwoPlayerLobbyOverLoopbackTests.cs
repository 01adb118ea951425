using Qrn.Backend;
using Qrn.Client.Lobby;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Users;
using Qrn.Client.Tests.Services.Support;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using Qrn.TestSupport;

namespace Qrn.Client.Tests.Lobby;

/// <summary>
/// Two players on one local server: the first sets up a skirmish on every map through match setup, the second
/// joins them, and both lobbies list the same matches, each from its own side.
/// </summary>
public sealed class TwoPlayerLobbyOverLoopbackTests : IAsyncLifetime
{
    private readonly GameLoop _loop = new();
    private TwoPlayers<Player>? _players;

    public async Task InitializeAsync() =>
        _players = await TwoPlayers<Player>.StartAsync(_loop, (backend, environment, http) => new Player(_loop, backend, environment, http));

    public async Task DisposeAsync()
    {
        if (_players is not null) await _players.DisposeAsync();
    }

    /// <summary>One signed-in client: its service calls, its match setup and its lobby lists.</summary>
    private sealed class Player : LoopbackPlayer, IBattleLobbyView, IMatchSetupScreens
    {
        private BattleLobbyManager? _lobby;

        public Player(GameLoop loop, BackendClient backend, IEnvironment environment, HttpMessageHandler http)
            : base(loop, backend, environment, http) =>
            Setup = new MatchSetup(new ApiMatchSetupService(Api), () => null, this, loop.Log);

        public MatchSetup Setup { get; }

        public List<string> Entered { get; } = [];

        public List<string> Screens { get; } = [];

        /// <summary>
        /// Null until the lobby has reported its first list, which may be empty; the test uses this
        /// to tell "not loaded" from "no matches".
        /// </summary>
        public MatchRowLayout? Skirmishes { get; private set; }

        public void OpenLobby()
        {
            _lobby = new BattleLobbyManager(Backend.Database, Uid, this, Loop.Log);
            Loop.Start(_lobby.Start);
        }

        public void SetUpSkirmish(MatchChoice choice) =>
            Assert.True(Loop.RunWithRealIo(() => Setup.ConfirmAsync(choice, null)), string.Join(", ", Screens));

        public string Name() => Loop.RunWithRealIo(() => Users.GetPublicDataForUser(Uid))!.Username!;

        /// <summary>What a row of this player's lobby says: map, opponent label and turn state.</summary>
        public string Describe(MatchRow row)
        {
            var match = row.Match!;
            var opponent = Loop.RunWithRealIo(() => Users.GetPublicDataForUser(MatchRowPresenter.OpponentOf(match, Uid)));
            string label = opponent is null ? "" : MatchRowPresenter.OpponentLabel(opponent);
            return $"{InitialStateProvider.GetMapNameFromId((int)match.MapId)} {label} {MatchRowPresenter.Skirmish(match, Uid).TurnText}";
        }

        /// <summary>
        /// Each report replaces the whole layout. Lists of other row types are dropped, as this
        /// test sets up skirmishes only.
        /// </summary>
        void IBattleLobbyView.ShowRows(MatchRowType type, MatchRowLayout layout)
        {
            if (type == MatchRowType.Skirmish)
            {
                Skirmishes = layout;
            }
        }

        void IMatchSetupScreens.OpenFindingOpponent() => Screens.Add("finding");

        void IMatchSetupScreens.CloseFindingOpponent() => Screens.Add("closed");

        void IMatchSetupScreens.ShowFailure() => Screens.Add("failure");

        void IMatchSetupScreens.EnterMatch(string matchId, string? tournamentId, string? ticketId) => Entered.Add(matchId);

        public override void Dispose()
        {
            _lobby?.Dispose();
            base.Dispose();
        }
    }

    private static readonly MapType[] AllMaps = [MapType.Desert, MapType.Forest, MapType.Lava];

    [Fact]
    public void A_skirmish_on_each_map_is_listed_alike_in_both_lobbies_once_the_second_player_joined()
    {
        var (first, second) = (_players!.First, _players.Second);
        first.SignIn();
        second.SignIn();
        first.OpenLobby();
        _loop.RunWithRealIoUntil(() => first.Skirmishes is not null);

        // A player has one skirmish waiting at a time: each of the first player's waits until the second is paired into it.
        foreach (var map in AllMaps)
        {
            first.SetUpSkirmish(new MatchChoice((int)map, FactionType.Versai, EntityType.Wizard));
            _loop.RunWithRealIoUntil(() => first.Skirmishes!.All.Count(row => row.Match!.Player2Id == "") == 1);
            second.SetUpSkirmish(new MatchChoice((int)MapType.Desert, FactionType.Orc, EntityType.Thrall));
        }
        Assert.Equal(first.Entered, second.Entered);
        second.OpenLobby();
        _loop.RunWithRealIoUntil(() => second.Skirmishes?.All.Count() == AllMaps.Length
            && first.Skirmishes!.All.All(row => row.Match!.Player2Id == second.Uid));

        string firstName = first.Name(), secondName = second.Name();
        Assert.DoesNotContain(UserManager.UnknownUsername, new[] { firstName, secondName });
        var firstRows = first.Skirmishes!;
        var secondRows = second.Skirmishes!;
        Assert.Equal(first.Entered.Order(), firstRows.All.Select(r => r.Match!.GetId()!).Order());
        Assert.Equal(first.Entered.Order(), secondRows.All.Select(r => r.Match!.GetId()!).Order());

        // Turn 0 is player 1's: the first player has all three to play, the second waits on them.
        Assert.Equal(AllMaps.Select(m => $"{m} vs. {secondName} {MatchRowPresenter.YourTurn}").Order(), firstRows.WithAction.Select(first.Describe).Order());
        Assert.Empty(firstRows.WithoutAction);
        Assert.Empty(secondRows.WithAction);
        Assert.Equal(AllMaps.Select(m => $"{m} vs. {firstName} {MatchRowPresenter.Waiting}").Order(), secondRows.WithoutAction.Select(second.Describe).Order());
    }
}
