using System.Numerics;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.View;

/// <summary>One drawn lobby row: opponent, turn state, and the countdown or the action button.</summary>
public sealed class MatchRowView : Component
{
    public static readonly Vector2 Size = new(1000, 78);

    private Label _playerName = null!;
    private Label _turnText = null!;
    private Label _timeLeft = null!;
    private Label _detail = null!;
    private Image _edge = null!;
    private Image _notificationIcon = null!;
    private Button _actionButton = null!;
    private Label _buttonLabel = null!;
    private Widget_RemainingTurnTime? _turnTime;
    private Profile.Avatar.ProfileIcon _avatar = null!;
    private string _opponentName = string.Empty;

    public MatchRow Row { get; private set; } = null!;

    /// <summary>A row for a list whose stack places it; it is as wide as the list.</summary>
    public static MatchRowView Build(GameObject list, MatchRow row, MatchRowLook look, Action<MatchRow> onPressed)
    {
        var panel = UiKit.Panel(list, "Row " + (row.Ticket?.GetId() ?? row.Match?.GetId()), new Vector2(0.5f, 1f), Vector2.Zero, Size, UiKit.PanelColor);
        var edge = UiKit.Edge(panel, UiKit.PanelEdge);
        var view = panel.GameObject.AddComponent<MatchRowView>();
        view._edge = edge;
        view.Row = row;
        var left = new Vector2(0f, 0.5f);
        view._notificationIcon = UiKit.Panel(panel.GameObject, "Notification", left, new Vector2(30, 0), new Vector2(18, 18), UiKit.Accent, 9f);
        view._avatar = Profile.Avatar.ProfileIcon.Build(panel.GameObject, "Avatar", left, new Vector2(78, 0), 56f, followsSignedInPlayer: false);
        view._avatar.GameObject.SetActive(false);
        view._playerName = UiKit.Text(panel.GameObject, "Player", look.PlayerName, left, new Vector2(330, 12), new Vector2(420, 36), 28f, TextAlignment.Left);
        // Player names are other players' text: drawn as written, never read as markup.
        view._playerName.RichTextEnabled = false;
        view._detail = UiKit.Text(panel.GameObject, "Detail", "", left, new Vector2(330, -20), new Vector2(420, 26), 20f, TextAlignment.Left, UiKit.MutedText);
        // The detail line carries the tournament's name, which its host chose.
        view._detail.RichTextEnabled = false;
        view._turnText = UiKit.Text(panel.GameObject, "Turn", "", UiKit.Center, new Vector2(90, 0), new Vector2(240, 36), 26f);
        view._timeLeft = UiKit.Text(panel.GameObject, "Time Left", "", new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(180, 36), 28f, color: UiKit.Accent);
        (view._actionButton, view._buttonLabel) = UiKit.Button(panel.GameObject, "Action", look.ButtonLabel, new Vector2(1f, 0.5f), new Vector2(-110, 0),
            new Vector2(160, 54), UiKit.ButtonColor, 24f);
        view._actionButton.Clicked.Add(() => onPressed(view.Row));
        var rowButton = panel.GameObject.AddComponent<Button>();
        rowButton.Clicked.Add(() => onPressed(view.Row));
        view.Apply(row, look);
        return view;
    }

    /// <summary>A skirmish names its map; a tournament entry its name and prize.</summary>
    public static string Detail(MatchRow row, MatchRowLook look) =>
        row.Tournament is not { } tournament
            ? "Skirmish on " + InitialStateProvider.GetMapNameFromId(row.Match?.MapId is long id and >= 0 and <= int.MaxValue ? (int)id : -1)
            : (string.IsNullOrWhiteSpace(tournament.Nickname) ? "" : tournament.Nickname + "  -  ") + "Prize " + look.PrizePool;

    /// <summary>While a fixed pool fills, its player count stands where the turn state would.</summary>
    public static string Status(MatchRowLook look) => look.PlayerColumn ? "Players " + look.PlayerCount : look.TurnText;

    public Label PlayerNameLabel => _playerName;

    public Label DetailLabel => _detail;

    /// <summary>Shows a row's records anew, as when its match changes under it.</summary>
    public void Apply(MatchRow row, MatchRowLook look)
    {
        Row = row;
        _turnTime = null;
        _playerName.Text = look.PlayerName.Length > 0 || look.TurnText.Length == 0 ? look.PlayerName : _opponentName;
        _turnText.Text = Status(look);
        _detail.Text = Detail(row, look);
        _edge.Color = look.FrameGlow ? UiKit.Accent : UiKit.PanelEdge;
        _notificationIcon.GameObject.SetActive(look.NotificationIcon);
        _actionButton.GameObject.SetActive(look.ButtonColumn);
        _timeLeft.GameObject.SetActive(look.TimeColumn);
        _buttonLabel.Text = look.ButtonLabel;
        if (look.FixedTimeText is { } fixedText)
        {
            _timeLeft.Text = fixedText;
        }
        else if (Row.Match is { } match)
        {
            var widget = new Widget_RemainingTurnTime(TimeProvider.System);
            widget.Initialize(match.LastMoveAt, Row.Tournament?.Speed ?? Shared.Records.TournamentSpeed.Normal);
            _turnTime = widget;
            _timeLeft.Text = widget.Text;
        }
    }

    /// <summary>The opponent's name may arrive after the list was rebuilt; a destroyed row drops it.</summary>
    public void SetOpponentName(string text)
    {
        if (!IsDestroyed)
        {
            _opponentName = text;
            _playerName.Text = text;
        }
    }

    public Profile.Avatar.ProfileIcon Avatar => _avatar;

    /// <summary>The opponent's avatar, read from the service; hidden while there is no opponent.</summary>
    public void SetOpponentAvatar(string? opponentId)
    {
        if (IsDestroyed)
            return;
        _avatar.GameObject.SetActive(!string.IsNullOrEmpty(opponentId));
        _avatar.UserId = string.IsNullOrEmpty(opponentId) ? null : opponentId;
    }

    /// <summary>Set by the list for a tournament row; stopped with the row.</summary>
    public IDisposable? MatchFollower { get; set; }

    protected override void OnDestroy() => MatchFollower?.Dispose();

    protected override void Update()
    {
        if (_turnTime is { IsCounting: true } widget)
        {
            widget.RefreshTimerText();
            _timeLeft.Text = widget.Text;
        }
    }
}
