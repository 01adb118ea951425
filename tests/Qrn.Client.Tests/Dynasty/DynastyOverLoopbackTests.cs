/*
 * Exercises the join from typed code to stored documents, with client and server talking over real
 * sockets while game time is simulated. Both players share one game loop, so a test has to keep
 * pumping frames until a condition holds; nothing arrives by merely waiting. A test signs the
 * players in first, opens their screens if it needs them, joins, and then compares the views or a
 * textual snapshot of the server's documents.
 */
using Qrn.Backend;
using Qrn.Client.Dynasty;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Users;
using Qrn.Client.Tests.Services.Support;
using Qrn.Server.Hosting;
using Qrn.TestSupport;
using ServerPath = Qrn.Server.Documents.DocumentPath;

namespace Qrn.Client.Tests.Dynasty;

/// <summary>
/// Two players on one local server with the real user records, dynasty managers and join: the second joins the
/// first's dynasty by code and the first's screen counts the new member live; bad codes change nothing.
/// </summary>
public sealed class DynastyOverLoopbackTests : IAsyncLifetime
{
    private readonly GameLoop _loop = new();
    /// <summary>
    /// Null until InitializeAsync has run. xUnit calls that before each test on a new instance, so
    /// tests do not share a server.
    /// </summary>
    private TwoPlayers<Player>? _players;

    private LocalServer Server => _players!.Server;

    public async Task InitializeAsync() =>
        _players = await TwoPlayers<Player>.StartAsync(_loop, (backend, environment, http) => new Player(_loop, backend, environment, http));

    public async Task DisposeAsync()
    {
        // Still null when the start failed, and disposal must not hide that failure.
        if (_players is not null) await _players.DisposeAsync();
    }

    /// <summary>One signed-in client with its user records, its dynasty screen's manager and its join.</summary>
    private sealed class Player : LoopbackPlayer, IDynastyJoinScreens
    {
        private DynastyManager? _screen;

        public Player(GameLoop loop, BackendClient backend, IEnvironment environment, HttpMessageHandler http)
            : base(loop, backend, environment, http) =>
            Join = new DynastyJoin(Api.JoinDynasty, loop.Engine.Waits, this, loop.Log);

        public DynastyJoin Join { get; }

        public RecordingDynastyView View { get; } = new();

        public List<string> Popups { get; } = [];

        /// <summary>
        /// Valid only after SignIn, which waits for the record that holds the code.
        /// </summary>
        public string Code => Users.UserPublicData!.Code!;

        public string Name => Users.UserPublicData!.Username!;

        public override void SignIn()
        {
            // The base sign-in comes first because SetUser needs the Uid. The wait then ends once
            // the record has come back with an eight-character code, which the tests rely on.
            base.SignIn();
            Loop.Start(() => Users.SetUser(Uid));
            Loop.RunWithRealIoUntil(() => Users.UserPublicData?.Code is { Length: 8 }, 300);
        }

        public void OpenDynastyScreen()
        {
            // The id and the record are passed as functions, so the manager sees the record that
            // is current when it asks.
            var player = new DynastyPlayer(() => Uid, () => Users.UserPublicData, Users.GetPublicDataForUser);
            _screen = new DynastyManager(Backend.Database, player, Loop.Events, View, Loop.Log);
            Loop.Start(_screen.Start);
        }

        /// <summary>The join waits a second of game time as well as on the socket, so frames keep coming.</summary>
        public bool JoinWith(string code)
        {
            // Leaves only this join's popups in the list for the assertions that follow.
            Popups.Clear();
            var joining = Loop.Start(() => Join.JoinDynastyAsync(code));
            // Measured in real time, so a lost reply fails the test rather than hanging it.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!joining.IsCompleted && DateTime.UtcNow < deadline)
            {
                // Gives the socket up to 5 ms to post work to the main thread. A frame runs either
                // way, because game time has to advance for the join's minimum wait to end.
                SpinWait.SpinUntil(() => joining.IsCompleted || Loop.Engine.MainThread.PendingCount > 0, TimeSpan.FromMilliseconds(5));
                Loop.Frame();
            }
            Assert.True(joining.IsCompleted, "The join did not finish.");
            return joining.Result;
        }

        void IDynastyJoinScreens.OpenLoading(string text) => Popups.Add("loading");

        void IDynastyJoinScreens.CloseLoading() => Popups.Add("loaded");

        /// <summary>
        /// Only the title is kept, which is enough to tell a refusal from the other steps.
        /// </summary>
        void IDynastyJoinScreens.ShowFailure(string message, string title, string button) => Popups.Add(title);

        void IDynastyJoinScreens.CloseJoinPopup() => Popups.Add("closed");

        public override void Dispose()
        {
            // The manager listens on the base player's backend, so it is stopped before the base
            // is disposed.
            _screen?.Dispose();
            base.Dispose();
        }
    }

    /// <summary>
    /// Fields are sorted by name, so two snapshots compare equal as text whatever order the server
    /// returns them in.
    /// </summary>
    private string Stored(string path) =>
        Server.Documents.Get(ServerPath.Document(path)).Data is { } data
            ? string.Join(";", data.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + Show(p.Value)))
            : "missing";

    /// <summary>
    /// A string is a sequence of char, not of object, so it falls through to ToString and is not
    /// shown as a list.
    /// </summary>
    private static string Show(object? value) => value is IEnumerable<object?> list ? "[" + string.Join(",", list) + "]" : value?.ToString() ?? "null";

    /// <summary>
    /// Covers both dynasties and both public records, so a change on either side of a refused join
    /// shows up.
    /// </summary>
    private string ServerState() => string.Join(" | ",
        Stored("dynasties/" + _players!.First.Uid), Stored("dynasties/" + _players.Second.Uid), Stored("userpublicdata/" + _players.Second.Uid), Stored("userpublicdata/" + _players.First.Uid));

    [Fact]
    public void A_second_player_joins_by_code_and_the_first_players_screen_counts_them_live()
    {
        var (first, second) = (_players!.First, _players.Second);
        first.SignIn();
        second.SignIn();
        first.OpenDynastyScreen();
        second.OpenDynastyScreen();
        // Both screens must show their own dynasty first; otherwise the later count would not
        // prove a live update.
        _loop.RunWithRealIoUntil(() => first.View.Generations.Count == 1 && second.View.Generations.Count == 1, 300);
        Assert.Equal(["Leader=1"], first.View.Generations);
        Assert.Equal(("My Dynasty", false), (first.View.Name, first.View.IsInDynasty));

        // Typed in lower case; the service keys codes in upper case.
        Assert.True(second.JoinWith(first.Code.ToLowerInvariant()));
        Assert.Equal(["loading", "loaded", "closed"], second.Popups);

        // The reply to the join and the snapshots travel separately, so the views are awaited
        // after the join has already succeeded.
        _loop.RunWithRealIoUntil(() => first.View.Generations.Count == 2 && second.View.IsInDynasty == true
            && second.View.Lineage.SequenceEqual(["Lineage 1=" + first.Name]), 300);
        Assert.Equal(["Leader=1", "1 Generation=1"], first.View.Generations);
        Assert.Equal(["Leader=1", "1 Generation=1"], second.View.Generations);
        Assert.Equal(first.Uid, second.Users.UserPublicData!.DynastyId);
        Assert.Equal(1, second.Users.UserPublicData.DynastyTier);
        // Gaining a member does not put the leader into another dynasty.
        Assert.False(first.View.IsInDynasty);
    }

    [Fact]
    public void Bad_codes_get_the_refusal_and_change_nothing_on_the_server()
    {
        var (first, second) = (_players!.First, _players.Second);
        first.SignIn();
        second.SignIn();
        var before = ServerState();

        // These have the right form and reach the server: the player's own code in both casings,
        // and a code that belongs to neither player.
        foreach (var code in new[] { second.Code, "ZZZZ2222", second.Code.ToLowerInvariant() })
        {
            Assert.False(second.JoinWith(code));
            Assert.Equal(["loading", "loaded", DynastyJoin.FailureTitle], second.Popups);
        }

        // These fail the form check: seven characters, a space in the middle, and eight characters
        // with a non-ASCII one. No popup opens.
        foreach (var code in new[] { first.Code[..7], first.Code[..4] + " " + first.Code[4..], first.Code[..7] + "é" })
        {
            Assert.False(second.JoinWith(code));
            Assert.Empty(second.Popups);
        }

        Assert.Equal(before, ServerState());

        // Once in, the same code a second time is refused and counts nobody twice.
        Assert.True(second.JoinWith(first.Code));
        var joined = ServerState();
        Assert.False(second.JoinWith(first.Code));
        Assert.Equal(["loading", "loaded", DynastyJoin.FailureTitle], second.Popups);
        Assert.Equal(joined, ServerState());
        // One leader in tier 0 and one member in tier 1; the refused second join left the count at
        // 1.
        Assert.Contains("TierCounts=[1,1]", Stored("dynasties/" + first.Uid));
    }
}
