using Qrn.Client.Lobby.Rows;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Lobby.View;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Lobby.MatchRowRulesTests;

namespace Qrn.Client.Tests.Lobby;

[Collection(ShellCollection.Name)]
public sealed class LobbyScreenTests : IDisposable
{
    private readonly ShellLoop _loop = new();

    public LobbyScreenTests() => _loop.StartManagers();

    public void Dispose() => MatchSettingsDialog.Service = null;

    private sealed class RefusingService : IMatchSetupService
    {
        public List<StartNextTournamentRoundBody> Rounds { get; } = [];

        public Task<string?> JoinSkirmish(string? username, int mapId, FactionType faction, EntityType general) => Task.FromResult<string?>("");

        public Task<string?> StartNextTournamentRound(StartNextTournamentRoundBody body)
        {
            Rounds.Add(body);
            return Task.FromResult<string?>(null);
        }
    }

    [Fact]
    public void The_lobby_draws_rows_with_an_action_a_divider_then_the_rest()
    {
        _loop.Load(BattleLobbyScene.Title);
        var ui = _loop.Engine.World.FindFirst<BattleLobbyManagerUI>()!;
        Assert.True(ui.emptyNote.GameObject.ActiveInHierarchy);

        _loop.Main(() => ui.ShowRows(MatchRowType.Skirmish, MatchRowRules.Arrange(
            [MatchRow.Skirmish(MatchRecord("wait", "me", "x", 1)), MatchRow.Skirmish(MatchRecord("won", "x", "me", 1, winner: "x"))], "me")));
        _loop.Frames(2);

        var names = ui.skirmishContentListParent.Children.Where(c => !c.IsDestroying).Select(c => c.Name).ToList();
        Assert.Equal(["Row won", "Divider", "Row wait"], names);
        Assert.False(ui.emptyNote.GameObject.ActiveInHierarchy);

        _loop.Main(() => ui.ShowType(MatchRowType.Tournament));
        Assert.True(ui.emptyNote.GameObject.ActiveInHierarchy);
        Assert.False(ui.skirmishContentListParent.ActiveInHierarchy);
    }

    [Fact]
    public void A_refused_tournament_round_leaves_only_the_failure_message_up()
    {
        var service = new RefusingService();
        MatchSettingsDialog.Service = service;
        var dialog = _loop.Main(() => UIManager.Instance!.OpenDialog<MatchSettingsDialog>()!);
        _loop.Main(() => dialog.InitializeForTournament((int)MapType.Lava, "t1", "e1", 2));
        Assert.Equal(new MatchChoice(2, FactionType.Versai, EntityType.Wizard), dialog.Choice);

        _loop.Main(dialog.ConfirmSelection);
        _loop.Seconds(1);

        var round = Assert.Single(service.Rounds);
        Assert.Equal(("t1", "e1", 2L, 2L), (round.TournamentId, round.EntryTicketId, round.TournamentRound, round.MapId));
        Assert.True(UIManager.Instance!.GetDialog<FindingOpponentPopup>() is null or { State: DialogBase.DialogState.Closing or DialogBase.DialogState.Closed });
        Assert.Equal(MatchSetup.FailureTitle, UIManager.Instance.GetDialog<MessagePopup>()?.Title);
    }
}
