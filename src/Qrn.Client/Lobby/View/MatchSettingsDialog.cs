using System.Numerics;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Services.Analytics;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.View;

/// <summary>
/// Faction, general and map before a match. Opened as it is for a skirmish; the bracket pins the map and names
/// the round with <see cref="InitializeForTournament"/>.
/// </summary>
public sealed class MatchSettingsDialog : DialogBase, IMatchSetupScreens
{
    public static readonly IReadOnlyList<FactionType> Factions = [FactionType.Versai, FactionType.Orc];
    public static readonly IReadOnlyList<EntityType> Generals = [EntityType.Wizard, EntityType.Thrall, EntityType.Octo];
    public static readonly IReadOnlyList<MapType> Maps = [MapType.Desert, MapType.Forest, MapType.Lava];

    private readonly Chooser[] _choosers = new Chooser[3];
    private RectTransform? _popupBody;
    private CanvasGroup? _canvasGroup;
    private TournamentRoundEntry? _round;
    private Action? _onMatchStarted;

    /// <summary>The service calls; set by whoever holds the service client. Without it a confirm reports the failure.</summary>
    public static IMatchSetupService? Service { get; set; }

    private sealed record Chooser(SelectionIndex Index, Label Name, Button Left, Button Right, Func<int, string> NameOf);

    public MatchChoice Choice => new((int)Maps[_choosers[2].Index.Index], Factions[_choosers[0].Index.Index], Generals[_choosers[1].Index.Index]);

    public static string GeneralName(EntityType general) => general switch
    {
        EntityType.Wizard => "Elspar",
        EntityType.Thrall => "Blix",
        EntityType.Octo => "Rynn-Ceph",
        _ => general.ToString(),
    };

    internal static MatchSettingsDialog Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(720, 480));
        frame.Title.Text = "New Battle";
        frame.Message.GameObject.SetActive(false);
        var dialog = root.AddComponent<MatchSettingsDialog>();
        dialog._popupBody = frame.Body;
        dialog._canvasGroup = frame.CanvasGroup;
        var body = frame.Body.GameObject;
        dialog._choosers[0] = BuildChooser(body, "Faction", 0, Factions.Count, i => Factions[i].ToString());
        dialog._choosers[1] = BuildChooser(body, "General", 1, Generals.Count, i => GeneralName(Generals[i]));
        dialog._choosers[2] = BuildChooser(body, "Map", 2, Maps.Count, i => Maps[i].ToString());
        var (confirm, _) = UiKit.Button(body, "Confirm", "FIGHT", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(260, 64), UiKit.PlayerOne, 30f);
        confirm.Clicked.Add(dialog.ConfirmSelection);
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        close.Clicked.Add(dialog.CloseAndDestroy);
        foreach (var chooser in dialog._choosers)
        {
            chooser.Left.Clicked.Add(() => dialog.Step(chooser, -1));
            chooser.Right.Clicked.Add(() => dialog.Step(chooser, 1));
            dialog.Refresh(chooser);
        }

        return dialog;
    }

    private static Chooser BuildChooser(GameObject body, string caption, int row, int count, Func<int, string> nameOf)
    {
        float y = 110 - row * 90;
        UiKit.Text(body, caption + " Caption", caption, UiKit.Center, new Vector2(-230, y), new Vector2(160, 40), 24f, TextAlignment.Left, UiKit.MutedText);
        var name = UiKit.Text(body, caption + " Name", "", UiKit.Center, new Vector2(60, y), new Vector2(260, 44), 30f);
        var (left, _) = UiKit.Button(body, caption + " Left", "<", UiKit.Center, new Vector2(-110, y), new Vector2(56, 56), UiKit.SecondaryButton, 30f);
        var (right, _) = UiKit.Button(body, caption + " Right", ">", UiKit.Center, new Vector2(230, y), new Vector2(56, 56), UiKit.SecondaryButton, 30f);
        return new Chooser(new SelectionIndex(count), name, left, right, nameOf);
    }

    private void Step(Chooser chooser, int by)
    {
        AudioManager.Instance?.PlayUIMenuClick();
        if (by < 0)
        {
            chooser.Index.Left();
        }
        else
        {
            chooser.Index.Right();
        }

        Refresh(chooser);
    }

    private void Refresh(Chooser chooser)
    {
        chooser.Name.Text = chooser.NameOf(chooser.Index.Index);
        chooser.Left.GameObject.SetActive(chooser.Index.ArrowsVisible);
        chooser.Right.GameObject.SetActive(chooser.Index.ArrowsVisible);
    }

    public MatchSettingsDialog InitializeForTournament(int mapId, string tournamentId, string ticketEntryId, long round)
    {
        _round = new TournamentRoundEntry(tournamentId, ticketEntryId, round);
        var map = _choosers[2];
        map.Index.Fix(Maps.ToList().IndexOf((MapType)mapId));
        Refresh(map);
        return this;
    }

    public void SetMatchStartedCallback(Action? callback) => _onMatchStarted = callback;

    public void ConfirmSelection() => _ = ConfirmSelectionAsync();

    private async Task ConfirmSelectionAsync()
    {
        var choice = Choice;
        var round = _round;
        var onStarted = _onMatchStarted;
        var log = Engine.Log;
        var analytics = Engine.World.FindFirst<AnalyticsComponent>()?.Analytics;
        CloseAndDestroy();
        if (Service is not { } service)
        {
            log.Error("Match setup has no service to call");
            ShowFailure();
            return;
        }

        var setup = new MatchSetup(service, () => App.Instance?.UserManager?.UserPublicData?.Username, this, log);
        setup.Started += (name, id) =>
        {
            if (name == "start_skirmish")
            {
                analytics?.SendStartSkirmishEvent(id);
            }
            else
            {
                analytics?.SendStartTournamentEvent(id);
            }
        };
        await setup.ConfirmAsync(choice, round, onStarted);
    }

    public void OpenFindingOpponent() => UIManager.Instance?.OpenDialog<FindingOpponentPopup>();

    public void CloseFindingOpponent() => UIManager.Instance?.CloseDialog<FindingOpponentPopup>();

    public void ShowFailure() =>
        UIManager.Instance?.OpenDialog<MessagePopup>()?.Initialize("", MatchSetup.FailureTitle, MatchSetup.FailureButton, null);

    public void EnterMatch(string matchId, string? tournamentId, string? ticketId)
    {
        if (App.Instance is { } app)
        {
            app.CurrentMatchId = matchId;
            app.CurrentTournamentId = tournamentId;
            app.CurrentTournamentTicketId = ticketId;
        }

        SceneSwitcher.SwitchToGameplay();
    }

    public override async Task PlayOpenAnimation()
    {
        await SimpleScaleOpen(_popupBody, _canvasGroup);
        await base.PlayOpenAnimation();
    }

    public override async Task PlayCloseAnimation()
    {
        await SimpleScaleClose(_popupBody, _canvasGroup);
        await base.PlayCloseAnimation();
    }
}
