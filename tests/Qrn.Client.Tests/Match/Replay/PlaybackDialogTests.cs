/*
 * Opens the replay dialog through MatchDialogs, presses its buttons and checks what the player
 * sees, hears and sets off. RecordingPlaybackController stands behind the dialog: it lists the
 * calls it gets, and only the play/pause call changes its state, so tests move the shown action
 * with ShowAction. Clicks and opening go through _popups.Main, and Loop then advances time so that
 * fades and per-frame updates can happen.
 */
using Qrn.Client.Match.EndPopups;
using Qrn.Client.Match.Replay;
using Qrn.Client.Tests.Match.EndPopups;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Core;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;
using static Qrn.Client.UI.Dialogs.DialogBase;

namespace Qrn.Client.Tests.Match.Replay;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so tests that share the
/// shell setup stay apart.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class PlaybackDialogTests
{
    private static readonly string Spawn = new SpawnEntityAction { Type = EntityType.Scout, Position = new Position(-4, -1) }.Serialize();
    private static readonly string EndTurn = new EndTurnAction().Serialize();
    private static readonly string Attack = new AttackEntityAction { AttackingCharacterId = 1000, StrikePoint = new Position(-3, -1) }.Serialize();

    private readonly MatchPopupsLoop _popups = new();
    /// <summary>
    /// The end turn in the middle splits the three commands into two turns, which is where the "of
    /// 2" in the progress texts comes from. xUnit builds a new instance for each test case, so the
    /// recorded calls and the close count start empty.
    /// </summary>
    private readonly RecordingPlaybackController _controller = new(Spawn, EndTurn, Attack);
    private int _closedCalls;

    private ShellLoop Loop => _popups.Loop;

    private PlaybackDialog Open(bool requestConfirmation, bool isMyActions = false)
    {
        var dialog = _popups.Main(() =>
            MatchDialogs.OpenPlaybackDialog(_popups.Manager, _controller, requestConfirmation, isMyActions, () => _closedCalls++))!;
        // Lets the opening fade finish, because the tests expect the dialog in its Open state with
        // full alpha.
        Loop.Seconds(0.8);
        return dialog;
    }

    /// <summary>
    /// The message depends on isMyActions alone; the last row shows that it is set even when the
    /// offer is skipped.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Show Opponent's Turn")]
    [InlineData(true, true, "Show Previous Actions")]
    [InlineData(false, false, "Show Opponent's Turn")]
    public void It_opens_on_the_offer_only_when_asked_and_only_the_shown_group_takes_taps(bool requestConfirmation, bool isMyActions, string message)
    {
        var dialog = Open(requestConfirmation, isMyActions);

        Assert.Equal(DialogState.Open, dialog.State);
        Assert.Equal(message, dialog.messageLabel!.Text);
        Assert.Equal(1f, dialog._background!.Alpha);
        Assert.Equal(requestConfirmation ? 1f : 0f, dialog._confirmationGroup!.Alpha);
        Assert.Equal(requestConfirmation ? 0f : 1f, dialog._playbackGroup!.Alpha);
        // Alpha only hides a group. Without switching BlocksRaycasts along with it, the invisible
        // group could still catch taps.
        Assert.Equal(requestConfirmation, dialog._confirmationGroup.BlocksRaycasts);
        Assert.Equal(!requestConfirmation, dialog._playbackGroup.BlocksRaycasts);
    }

    /// <summary>
    /// Columns are the button, the controller calls it causes, its sound and whether the dialog
    /// closes. Cancel jumps to the end before closing, while close asks nothing of the controller.
    /// </summary>
    public static TheoryData<string, string[], string, bool> Buttons => new()
    {
        { "confirm", ["Playback_TogglePausePlay"], "uiClick", false },
        { "cancel", ["Playback_GoToEnd"], "uiDismiss", true },
        { "play", ["Playback_TogglePausePlay"], "uiClick", false },
        { "next", ["Playback_GoToNext"], "uiClick", false },
        { "previous", ["Playback_GoToPrevious"], "uiClick", false },
        { "first", ["Playback_GoToStart"], "uiClick", false },
        { "last", ["Playback_GoToEnd"], "uiClick", false },
        { "close", [], "uiClick", true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_asks_the_controller_plays_its_sound_and_only_cancel_and_close_end_the_dialog(
        string button, string[] calls, string sound, bool closes)
    {
        // Confirm and cancel sit on the offer, so they can only be pressed if it is shown; the
        // other buttons need the playback group.
        var dialog = Open(requestConfirmation: button is "confirm" or "cancel");
        // Counted after opening, so sounds made by the opening itself are left out of the
        // comparison.
        var soundsBefore = Loop.OneShots.Count();

        _popups.Main(() => ButtonOf(dialog, button).SimulateClick());

        Assert.Equal(calls, _controller.Calls);
        Assert.Equal([sound], Loop.OneShots.Skip(soundsBefore));
        // The state changes and the callback runs at the click, but the dialog object lives on
        // until its closing fade is over.
        Assert.Equal(closes ? DialogState.Closing : DialogState.Open, dialog.State);
        Assert.Equal(closes ? 1 : 0, _closedCalls);
        Loop.Seconds(0.6);
        Assert.Equal(closes, dialog.IsDestroyed);
    }

    [Fact]
    public void Confirming_the_offer_fades_in_the_controls_and_starts_the_replay()
    {
        var dialog = Open(requestConfirmation: true);

        _popups.Main(() => dialog._confirmButton!.SimulateClick());
        Loop.Seconds(0.25);
        // Half alpha after 0.25 s puts the whole fade at about 0.5 s; the further 0.3 s passes its
        // end.
        Assert.Equal(0.5f, dialog._playbackGroup!.Alpha, 0.05f);
        Loop.Seconds(0.3);

        Assert.Equal(0f, dialog._confirmationGroup!.Alpha);
        Assert.Equal(1f, dialog._playbackGroup.Alpha);
        Assert.True(dialog._playbackGroup.BlocksRaycasts);
        Assert.False(dialog._confirmationGroup.BlocksRaycasts);
        // The controller starts paused, so the single toggle made by confirming leaves it running,
        // and the button then shows the pause picture.
        Assert.False(_controller.PlaybackIsPaused);
        Assert.Same(dialog._pauseSprite, dialog._playPauseImage!.Sprite);
    }

    [Fact]
    public void The_play_pause_picture_follows_the_controller_every_frame()
    {
        var dialog = Open(requestConfirmation: false);
        Assert.Same(dialog._playSprite, dialog._playPauseImage!.Sprite);

        // Set directly and without a click, so the picture can only change if the dialog reads the
        // controller on each frame.
        _controller.PlaybackIsPaused = false;
        Loop.Frame();
        Assert.Same(dialog._pauseSprite, dialog._playPauseImage.Sprite);

        _controller.PlaybackIsPaused = true;
        Loop.Frame();
        Assert.Same(dialog._playSprite, dialog._playPauseImage.Sprite);
    }

    [Fact]
    public void The_bar_eases_to_each_new_target_once_instead_of_restarting_every_frame()
    {
        var dialog = Open(requestConfirmation: false);
        // The controller's constructor shows the state past the last command, hence "Current" and
        // a full bar.
        Assert.Equal("Current", dialog._progressText!.Text);
        Assert.Equal(1f, dialog._progressBar!.FillAmount);

        _controller.ShowAction(0);
        Loop.Frame();
        Assert.Equal("Turn 1 of 2", dialog._progressText.Text);
        // The text changed within one frame, but the bar needs time. An ease restarted on each
        // frame would keep beginning anew and not be at 0 by now.
        Loop.Seconds(0.3);
        Assert.Equal(0f, dialog._progressBar.FillAmount, 1e-4f);

        // After two commands the spawn and the end turn are done, so one of two turns lies behind:
        // 1 / 2 = 0.5.
        _controller.ShowAction(2);
        Loop.Seconds(0.3);
        Assert.Equal("Turn 2 of 2", dialog._progressText.Text);
        Assert.Equal(0.5f, dialog._progressBar.FillAmount, 1e-4f);
    }

    [Fact]
    public void A_match_without_a_command_list_reads_as_an_empty_log()
    {
        var empty = new RecordingPlaybackController();
        // Must be cleared before the dialog opens, as the dialog reads the log from the match
        // data.
        empty.SubscribedMatchData!.Commands = null;
        var dialog = _popups.Main(() => MatchDialogs.OpenPlaybackDialog(_popups.Manager, empty, false, false, () => { }))!;

        Loop.Seconds(0.8);

        Assert.Equal(DialogState.Open, dialog.State);
        Assert.Equal("Turn 1 of 1", dialog._progressText!.Text);
        Assert.Equal(0f, dialog._progressBar!.FillAmount);
        Assert.False(Loop.Logged(LogLevel.Error, ""));
    }

    [Fact]
    public void Closing_by_the_manager_fades_everything_out_and_reports_once()
    {
        var dialog = Open(requestConfirmation: false);

        _popups.Main(() => MatchDialogs.ClosePlaybackDialog(_popups.Manager));
        // The manager stops reporting the dialog as open at once, even though it is still on
        // screen and fading.
        Assert.False(MatchDialogs.IsPlaybackDialogOpen(_popups.Manager));
        Loop.Seconds(0.125);
        // Half alpha after 0.125 s means a closing fade of about 0.25 s, twice as fast as the
        // change between the two groups.
        Assert.Equal(0.5f, dialog._background!.Alpha, 0.05f);
        Loop.Seconds(0.3);

        Assert.True(dialog.IsDestroyed);
        Assert.Equal(1, _closedCalls);
    }

    /// <summary>
    /// A name without an arm of its own falls through to the close button, so a new row in Buttons
    /// needs a new arm here too.
    /// </summary>
    private static Button ButtonOf(PlaybackDialog dialog, string name) => (name switch
    {
        "confirm" => dialog._confirmButton,
        "cancel" => dialog._cancelButton,
        "play" => dialog._playPauseButton,
        "next" => dialog._nextTurnButton,
        "previous" => dialog._prevTurnButton,
        "first" => dialog._firstTurnButton,
        "last" => dialog._lastTurnButton,
        _ => dialog._closeButton,
    })!;
}
