using Qrn.Client.FirstRun;
using Qrn.Client.FirstRun.View;
using Qrn.Client.Shell;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Storage;
using Qrn.Engine.Ui;
using Qrn.Server.Hosting;
using Qrn.TestSupport;
using Qrn.Shared.Records;
using ServerPath = Qrn.Server.Documents.DocumentPath;

namespace Qrn.Client.Tests.FirstRun;

/// <summary>A new player on a fresh profile, through the whole start-up against the real local server.</summary>
[Collection(ShellCollection.Name)]
public sealed class FirstRunOverLoopbackTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly SocketsHttpHandler _http = new();
    private LocalServer? _server;

    private string Profile => Path.Combine(_folder.Path, "profile");

    public async Task InitializeAsync() =>
        _server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = Path.Combine(_folder.Path, "server") });

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _http.Dispose();
        _folder.Dispose();
    }

    private static FTUEMainMenuPanel? Panel => UIManager.Instance?.GetDialog<FTUEMainMenuPanel>();

    private string? Stored(string path, string key) => _server!.Documents.Get(ServerPath.Document(path)).Field(key)?.ToString();

    [Fact]
    public async Task The_panel_takes_a_new_player_into_a_first_skirmish_and_never_shows_again_on_that_profile()
    {
        string uid;
        await using (var first = await ShellRun.StartAsync(_server!, Profile, _http))
        {
            uid = first.App.AuthManager!.UserId!;
            Assert.NotNull(Panel);
            first.Loop.Frames(30);
            // The privacy question lies above the welcome panel: the player answers it first.
            var consent = UIManager.Instance!.GetDialog<Qrn.Client.Profile.Consent.ConsentDialog>();
            Assert.NotNull(consent);
            Assert.Same(consent!.GameObject, first.Loop.Engine.Ui.TopModal?.GameObject);
            first.Loop.Main(() => consent.ClickAllow());
            first.Loop.Frames(30);

            first.Loop.Main(() => Panel!.GameObject.FindChild("Battle Now")!.GetComponent<Button>()!.SimulateClick());
            await first.Until(() => first.Loop.Engine.Scenes.ActiveScene?.Name == SceneSwitcher.gamePlay);

            string matchId = first.App.CurrentMatchId!;
            Assert.Null(first.App.CurrentTournamentId);
            Assert.Null(Panel);
            Assert.Equal(uid, Stored("matches/" + matchId, "Player1Id"));
            Assert.Equal(("0", "1", "6"), (Stored("matches/" + matchId, "MapId"), Stored("matches/" + matchId, "Player1Faction"), Stored("matches/" + matchId, "Player1General")));
            // The first skirmish's step reached the server (the tournament prompt may have added its own step).
            await first.Until(() => long.TryParse(Stored("userprivatedata/" + uid, "CompletedFTUESegments"), out var done)
                && (done & (long)FTUESegment.MainScreenImmediateJoin) != 0);
        }

        Assert.Equal(1, StoredSettings.InDirectory(Profile, new Qrn.Engine.Core.EngineLog()).GetInt(FTUESteps.FTUE_MAIN_PANEL_VIEWED));

        await using var second = await ShellRun.StartAsync(_server!, Profile, _http);
        Assert.Equal(uid, second.App.AuthManager!.UserId);
        second.Loop.Frames(60);
        Assert.Null(Panel);
    }
}
