using Qrn.Client.Lobby.Rows;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Services.Analytics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using System.Numerics;

namespace Qrn.Client.Lobby.View;

/// <summary>
/// The lobby's two tabs and their lists. Starts the live lists when enabled and stops them when disabled;
/// without a signed-in player (a preview run) the lists stay empty.
/// </summary>
public sealed class BattleLobbyManagerUI : Component, IBattleLobbyView
{
    public GameObject skirmishContentListParent = null!;
    public GameObject tournamentContentListParent = null!;
    public Image skirmishTab = null!;
    public Image tournamentTab = null!;
    public Label emptyNote = null!;

    private BattleLobbyManager? _manager;
    private readonly Dictionary<MatchRowType, int> _rowCounts = new() { [MatchRowType.Skirmish] = 0, [MatchRowType.Tournament] = 0 };
    private MatchRowType _shown = MatchRowType.Skirmish;

    private static string? Me => App.Instance?.AuthManager?.UserId;

    protected override void OnEnable()
    {
        ShowType(MatchRowType.Skirmish);
        var app = App.Instance;
        if (app?.BackendDatabase is { } database && !string.IsNullOrEmpty(Me))
        {
            _manager = new BattleLobbyManager(database, Me, this, Engine.Log);
            _manager.Start();
        }
    }

    protected override void OnDisable()
    {
        _manager?.Dispose();
        _manager = null;
    }

    public void ShowType(MatchRowType type)
    {
        _shown = type;
        bool skirmishes = type == MatchRowType.Skirmish;
        skirmishTab.Color = skirmishes ? UiKit.ButtonColor : UiKit.SecondaryButton;
        tournamentTab.Color = skirmishes ? UiKit.SecondaryButton : UiKit.ButtonColor;
        skirmishContentListParent.SetActive(skirmishes);
        tournamentContentListParent.SetActive(!skirmishes);
        UpdateEmptyNote();
    }

    public void ShowRows(MatchRowType type, MatchRowLayout layout)
    {
        var list = type == MatchRowType.Skirmish ? skirmishContentListParent : tournamentContentListParent;
        foreach (var child in list.Children.ToArray())
        {
            child.Destroy();
        }

        int index = 0;
        foreach (var row in layout.WithAction)
        {
            Spawn(list, index++, row, type);
        }

        if (layout.HasDivider)
        {
            UiKit.Panel(list, "Divider", new Vector2(0.5f, 1f), new Vector2(0, -index * (MatchRowView.Size.Y + 10) - 2), new Vector2(1000, 3), UiKit.PanelEdge, 0f);
            index++;
        }

        foreach (var row in layout.WithoutAction)
        {
            Spawn(list, index++, row, type);
        }

        _rowCounts[type] = layout.WithAction.Count + layout.WithoutAction.Count;
        UpdateEmptyNote();
    }

    private void UpdateEmptyNote() => emptyNote.GameObject.SetActive(_rowCounts[_shown] == 0);

    private void Spawn(GameObject list, int index, MatchRow row, MatchRowType type)
    {
        var look = type == MatchRowType.Skirmish ? MatchRowPresenter.Skirmish(row.Match!, Me) : MatchRowPresenter.Tournament(row, Me);
        var view = MatchRowView.Build(list, index, row, look, OnRowPressed);
        if (type == MatchRowType.Tournament && App.Instance?.BackendDatabase is { } database)
        {
            view.MatchFollower = new TournamentMatchFollower(database, row, Me,
                updated => view.Apply(updated, MatchRowPresenter.Tournament(updated, Me)), Engine.Log);
        }

        if (MatchRowPresenter.ShownMatch(row, Me) is { } match && App.Instance?.UserManager is { } users)
        {
            _ = ShowOpponent(view, users, MatchRowPresenter.OpponentOf(match, Me));
        }
    }

    private static async Task ShowOpponent(MatchRowView view, Services.Users.UserManager users, string? opponentId)
    {
        if (await users.GetPublicDataForUser(opponentId) is { } opponent)
        {
            view.SetOpponentName(MatchRowPresenter.OpponentLabel(opponent));
        }
    }

    private void OnRowPressed(MatchRow row)
    {
        AudioManager.Instance?.PlayUIClick();
        AudioManager.Instance?.PlayUIMenuClick();
        if (row.Tournament is not null)
        {
            // The entry's bracket is where a tournament match is entered; until it exists the row only logs.
            Engine.Log.Info("Tournament entry pressed: " + row.Tournament.GetId());
            return;
        }

        var app = App.Instance;
        if (app is null || row.Match?.GetId() is not { } matchId)
        {
            return;
        }

        app.CurrentMatchId = matchId;
        app.CurrentTournamentId = null;
        app.CurrentTournamentTicketId = null;
        Engine.World.FindFirst<AnalyticsComponent>()?.Analytics.SendResumeSkirmishEvent(matchId);
        SceneSwitcher.SwitchToGameplay();
    }
}
