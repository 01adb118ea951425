/*
 * Lets the player pick a faction, a general and a map, then starts a match with them. Build lays
 * out the three viewers, which hold the selection themselves; Choice reads it from them on demand.
 * InitializeForTournament and SetMatchStartedCallback add optional data that must be in place
 * before the confirm button is pressed. Confirming gathers all of this, closes the dialog and
 * hands over to SetupScreens.
 */
using System.Numerics;
using Qrn.Client.Lobby.Choosers;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Match.Bodies;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Lobby.View;

/// <summary>
/// Faction, general and map before a match. Opened as it is for a skirmish; the bracket pins the map and names
/// the round with <see cref="InitializeForTournament"/>.
/// </summary>
public sealed class MatchSettingsDialog : FramedPopup
{
    private static readonly Vector2 BodySize = new(900, 560);

    /// <summary>
    /// Null means a skirmish; only InitializeForTournament sets it.
    /// </summary>
    private TournamentRoundEntry? _round;
    private Action? _onMatchStarted;

    public FactionSelectionViewer? factionSelectionViewer { get; private set; }
    public GeneralSelectionViewer? generalSelectionViewer { get; private set; }
    public MapSelectionViewer? mapSelectionViewer { get; private set; }

    /// <summary>
    /// Needs all three viewers, so it can be read only after Build has assigned them.
    /// </summary>
    public MatchChoice Choice => new(mapSelectionViewer!.MapID, factionSelectionViewer!.Faction, generalSelectionViewer!.General);

    internal static MatchSettingsDialog Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, BodySize);
        frame.Title.Text = "New Battle";
        frame.Message.GameObject.SetActive(false);
        var dialog = root.AddComponent<MatchSettingsDialog>();
        dialog.UseFrame(frame);
        var body = frame.Body.GameObject;
        var library = EntityBodyLibrary.Create(root.Engine);
        // One viewer's width plus 40 units of space; the faction sits one gap to the left of the
        // general and the map one gap to the right.
        float gap = SelectionViewer.Size.X + 40;
        var row = new Vector2(0, 20);
        dialog.factionSelectionViewer = FactionSelectionViewer.Build(body, row - new Vector2(gap, 0), SelectionLists.FactionList(library));
        dialog.generalSelectionViewer = GeneralSelectionViewer.Build(body, row, SelectionLists.GeneralList(library));
        dialog.mapSelectionViewer = MapSelectionViewer.Build(body, row + new Vector2(gap, 0), SelectionLists.MapList());
        var (confirm, _) = UiKit.Button(body, "Confirm", "FIGHT", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(260, 64), UiKit.PlayerOne, 30f);
        confirm.Clicked.Add(dialog.ConfirmSelection);
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        close.GameObject.AddComponent<CloseButton>();
        return dialog;
    }

    /// <summary>
    /// The map goes straight into the viewer, where Choice later reads it back.
    /// </summary>
    public MatchSettingsDialog InitializeForTournament(int mapId, string tournamentId, string ticketEntryId, long round)
    {
        _round = new TournamentRoundEntry(tournamentId, ticketEntryId, round);
        mapSelectionViewer?.SetMapID(mapId);
        return this;
    }

    public void SetMatchStartedCallback(Action? callback) => _onMatchStarted = callback;

    public void ConfirmSelection() => _ = ConfirmSelectionAsync();

    private Task ConfirmSelectionAsync()
    {
        // Everything the start needs is copied out of the dialog, Engine included, before
        // CloseAndDestroy, because the match setup goes on after the dialog is gone.
        var choice = Choice;
        var round = _round;
        var onStarted = _onMatchStarted;
        var screens = new SetupScreens(Engine);
        CloseAndDestroy();
        return screens.StartAsync(choice, round, onStarted);
    }
}
