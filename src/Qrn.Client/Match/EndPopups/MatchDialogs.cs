using Qrn.Client.Match.Playback;
using Qrn.Client.Match.Replay;
using Qrn.Client.UI.Dialogs;
using Qrn.Shared.Records;

namespace Qrn.Client.Match.EndPopups;

/// <summary>The match screen's own dialogs: their types for the scene's dialog manager, their templates, and how
/// the match view opens each one.</summary>
public static class MatchDialogs
{
    public static readonly IReadOnlyList<Type> Types =
        [typeof(PlaybackDialog), typeof(TournamentVictoryPopup), typeof(TournamentDefeatPopup), typeof(AnimoWarningPopup)];

    /// <summary>The match dialogs a manager listing <paramref name="listed"/> does not know yet; a manager refuses a
    /// type listed twice.</summary>
    public static IReadOnlyList<Type> TypesBeyond(IReadOnlyList<Type> listed) => [.. Types.Where(type => !listed.Contains(type))];

    public static void RegisterDialogTemplates(Engine.Engine engine)
    {
        if (engine.Templates.Has<PlaybackDialog>())
            return;
        engine.Templates.Register(PlaybackDialogLayout.Build);
        engine.Templates.Register(EndPopupLayouts.BuildVictory);
        engine.Templates.Register(EndPopupLayouts.BuildDefeat);
        engine.Templates.Register(EndPopupLayouts.BuildAnimoWarning);
    }

    /// <summary>The replay controls on the controller, with the offer step when asked; <paramref name="onClosed"/>
    /// runs once when the dialog starts closing.</summary>
    public static PlaybackDialog? OpenPlaybackDialog(UIManager manager, IPlaybackController controller, bool requestConfirmation,
        bool isMyActions, Action onClosed)
    {
        var dialog = manager.OpenDialog<PlaybackDialog>();
        if (dialog is null)
            return null;
        dialog.Controller = controller;
        dialog.SwitchMessageForTurn(isMyActions);
        if (requestConfirmation)
            dialog.RequestConfirmation();
        dialog.OnCloseCallback -= onClosed;
        dialog.OnCloseCallback += onClosed;
        return dialog;
    }

    public static bool IsPlaybackDialogOpen(UIManager manager) =>
        manager.GetDialog<PlaybackDialog>() is { State: not DialogBase.DialogState.Closing and not DialogBase.DialogState.Closed };

    public static void ClosePlaybackDialog(UIManager manager)
    {
        if (IsPlaybackDialogOpen(manager))
            manager.CloseDialog<PlaybackDialog>();
    }

    /// <summary>The victory or defeat popup; both tournament records are absent for a skirmish.</summary>
    public static TournamentResultPopup? OpenEndPopup(UIManager manager, bool weWon, Tournament? tournament, TournamentEntryTicket? ticket)
    {
        TournamentResultPopup? popup = weWon ? manager.OpenDialog<TournamentVictoryPopup>() : manager.OpenDialog<TournamentDefeatPopup>();
        popup?.Initialize(tournament, ticket);
        return popup;
    }

    public static AnimoWarningPopup? ShowAnimoWarning(UIManager manager) => manager.OpenDialog<AnimoWarningPopup>();
}
