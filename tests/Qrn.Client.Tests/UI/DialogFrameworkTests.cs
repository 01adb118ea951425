/*
 * Follows dialogs through the UIManager from Opening to Open and from Closing to Closed, where
 * each step completes in a later frame and, if the dialog has an animation, after it. The
 * constructor loads the persistent managers, so UIManager.Instance is set before a test body runs.
 * Tests open, close and click through the loop's Main helper and then run frames to let the dialog
 * move on. Failed requests and throwing callbacks must show as error lines, not as exceptions that
 * reach the caller. The ShellPopups tests check the loading and lost-connection popups built on
 * the same manager.
 */
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;
using static Qrn.Client.UI.Dialogs.DialogBase;

namespace Qrn.Client.Tests.UI;

[Collection(ShellCollection.Name)]
public sealed class DialogFrameworkTests
{
    private readonly ShellLoop _loop = new();

    public DialogFrameworkTests()
    {
        // The failing dialog needs both a template here and a place in the type list below before
        // the manager can open it. UnlistedDialog gets neither.
        _loop.Engine.Templates.Register(root => root.AddComponent<FailingAnimationDialog>());
        // StartManagers registers "Managers" only if the name is still free, so registering it
        // first makes it load this version with the extra dialog.
        _loop.Engine.Scenes.Register("Managers", scene => ClientScenes.AddManagers(scene, [typeof(FailingAnimationDialog)]));
        _loop.StartManagers();
    }

    private UIManager Manager => UIManager.Instance!;

    [Fact]
    public void An_opened_dialog_completes_its_opening_in_a_later_frame_after_its_animation()
    {
        var completions = new List<string>();
        var popup = _loop.Main(() => Manager.OpenDialog<MessagePopup>(() => completions.Add("caller")))!;
        // Can be set after OpenDialog has returned, because completion comes in a later frame.
        popup.OnOpenCompleteCallback = () => completions.Add("dialog");
        popup.Initialize("m", "t", "OK", null);

        Assert.Equal(DialogState.Opening, popup.State);
        Assert.Empty(completions);
        // The animation is still running at 0.2 s and over by 0.3 s. The dialog's own callback
        // then comes before the one given by the caller.
        _loop.Seconds(0.2);
        Assert.Equal(DialogState.Opening, popup.State);
        _loop.Seconds(0.1);
        Assert.Equal(DialogState.Open, popup.State);
        Assert.Equal(["dialog", "caller"], completions);
    }

    [Fact]
    public void A_dialog_without_an_animation_still_completes_only_in_the_next_frame()
    {
        var loading = _loop.Main(() => Manager.OpenDialog<LoadingPopup>())!;
        Assert.Equal(DialogState.Opening, loading.State);
        _loop.Frame();
        Assert.Equal(DialogState.Open, loading.State);

        Assert.True(_loop.Main(() => Manager.CloseDialog<LoadingPopup>()));
        Assert.Equal(DialogState.Closing, loading.State);
        // Closing has begun, but the object lives until the next frame, even with no animation to
        // wait for.
        Assert.False(loading.IsDestroyed);
        _loop.Frame();
        Assert.Equal(DialogState.Closed, loading.State);
        Assert.True(loading.IsDestroyed);
    }

    [Fact]
    public void Opening_a_live_dialog_again_reuses_it_without_wiring_its_button_twice()
    {
        var first = _loop.Main(() => Manager.OpenDialog<MessagePopup>())!;
        _loop.Seconds(0.5);
        var again = _loop.Main(() => Manager.OpenDialog<MessagePopup>())!;
        var presses = 0;
        again.Initialize("m", "", "OK", () => presses++);

        Assert.Same(first, again);
        // The reused dialog goes through its opening again although it was already open.
        Assert.Equal(DialogState.Opening, again.State);
        _loop.Main(() => again.ContinueButton!.SimulateClick());
        // The dialog was opened twice, so a click handler added on each opening would count 2
        // here.
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Closing_and_at_once_reopening_gives_a_new_instance_while_the_old_one_animates_out()
    {
        var old = _loop.Main(() => Manager.OpenDialog<ConfirmationPopup>())!;
        _loop.Seconds(0.5);
        var closed = 0;
        Assert.True(_loop.Main(() => Manager.CloseDialog(old, () => closed++)));
        // A dialog that is closing is no longer up for reuse, so the same type gets a second
        // instance and GetDialog returns that one.
        var fresh = _loop.Main(() => Manager.OpenDialog<ConfirmationPopup>())!;

        Assert.NotSame(old, fresh);
        Assert.Same(fresh, Manager.GetDialog<ConfirmationPopup>());
        Assert.Equal(DialogState.Closing, old.State);
        _loop.Seconds(0.3);
        // The old dialog's callback and destruction must not touch its replacement.
        Assert.Equal(1, closed);
        Assert.True(old.IsDestroyed);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void Failures_are_error_lines_with_a_null_or_false_result()
    {
        // Nothing of this type has been opened, so there is nothing to close.
        Assert.False(_loop.Main(() => Manager.CloseDialog<ConfirmationPopup>()));
        Assert.True(_loop.Logged(LogLevel.Error, "No spawned dialog found with type ConfirmationPopup"));

        // A different failure from the one above: the manager does not know this type at all.
        Assert.Null(_loop.Main(() => Manager.OpenDialog<UnlistedDialog>()));
        Assert.True(_loop.Logged(LogLevel.Error, "No dialog found with type UnlistedDialog"));
    }

    [Fact]
    public void Dismissing_a_dialog_that_is_already_closing_does_nothing()
    {
        var popup = _loop.Main(() => Manager.OpenDialog<MessagePopup>())!;
        var closes = 0;
        popup.OnCloseCallback = () => closes++;
        _loop.Seconds(0.5);

        // The first call starts the closing, the second arrives while it runs, and the third comes
        // after the dialog has been destroyed. Only the first may reach the callback.
        _loop.Main(popup.CloseAndDestroy);
        _loop.Main(popup.CloseAndDestroy);
        _loop.Seconds(0.5);
        _loop.Main(popup.CloseAndDestroy);

        Assert.Equal(1, closes);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void A_dialog_closed_during_its_opening_stays_closing_and_then_closes()
    {
        var popup = _loop.Main(() => Manager.OpenDialog<MessagePopup>())!;
        _loop.Seconds(0.1);
        _loop.Main(() => Manager.CloseDialog<MessagePopup>());
        // Now 0.3 s after opening, when an undisturbed dialog would be open. The interrupted
        // opening must not set the state back to Open while the closing still runs.
        _loop.Seconds(0.2);
        Assert.Equal(DialogState.Closing, popup.State);
        _loop.Seconds(0.2);
        Assert.Equal(DialogState.Closed, popup.State);
    }

    [Fact]
    public void A_dialog_destroyed_behind_the_managers_back_is_replaced_by_a_fresh_one()
    {
        var popup = _loop.Main(() => Manager.OpenDialog<MessagePopup>())!;
        // Bypasses the manager, which gets no close call. GetDialog must then treat the destroyed
        // dialog as missing, or the next opening would hand it out again.
        popup.GameObject.DestroyImmediate();

        Assert.True(popup.IsDestroyed);
        Assert.Null(Manager.GetDialog<MessagePopup>());
        var fresh = _loop.Main(() => Manager.OpenDialog<MessagePopup>());
        Assert.NotNull(fresh);
        Assert.NotSame(popup, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void A_dialog_placed_in_a_scene_is_destroyed_directly_when_dismissed()
    {
        // The manager did not open this dialog and so has no record of it; dismissing it has to
        // work without one.
        var placed = _loop.Engine.CreateObject("Placed").AddComponent<PlacedDialog>();
        _loop.Frame();

        _loop.Main(placed.CloseAndDestroy);
        _loop.Frame();

        Assert.True(placed.IsDestroyed);
    }

    [Fact]
    public void Callback_errors_are_logged_and_the_framework_goes_on()
    {
        var popup = _loop.Main(() => Manager.OpenDialog<LoadingPopup>())!;
        // Both callbacks throw, and the dialog must still reach Closed and be destroyed, or one
        // bad callback would leave it stuck on screen.
        popup.OnOpenCompleteCallback = () => throw new InvalidOperationException("boom");
        popup.OnCloseCompleteCallback = () => throw new InvalidOperationException("bang");
        _loop.Frame();
        _loop.Main(() => Manager.CloseDialog<LoadingPopup>());
        _loop.Frame();

        Assert.Equal(DialogState.Closed, popup.State);
        Assert.True(popup.IsDestroyed);
        Assert.True(_loop.Logged(LogLevel.Error, "OnOpenCompleteCallback failed"));
        Assert.True(_loop.Logged(LogLevel.Error, "OnCloseCompleteCallback failed"));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_leaves_the_first_in_place()
    {
        var first = Manager;
        _loop.Engine.Scenes.Register("Second", ClientScenes.AddManagers);
        // Load replaces the current scene, but the first managers persist, so the second UIManager
        // meets a living instance and gives way.
        _loop.Load("Second");
        _loop.Frame();

        Assert.Same(first, UIManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.True(_loop.Logged(LogLevel.Error, "Singleton instance already exists! Destroying new instance UIManager"));
        // Counts the managers in the world, since an unchanged Instance alone would not show that
        // the extra one is gone.
        var managers = new List<UIManager>();
        _loop.Engine.World.FindAll(managers);
        Assert.Single(managers);
    }

    [Fact]
    public void The_lost_connection_popup_is_neither_overwritten_nor_closed_by_other_messages()
    {
        var popups = new ShellPopups(_loop.Engine);
        _loop.Main(() => popups.ShowNoNetworkPopup("No network.", "No Network Connection", "Try Again", () => { }));
        _loop.Seconds(0.5);
        var noNetwork = Manager.GetDialog<NoNetworkPopup>()!;

        // MessagePopup is a type of its own, so opening it does not reuse the lost-connection
        // popup and overwrite its text.
        var message = _loop.Main(() => Manager.OpenDialog<MessagePopup>())!;
        message.Initialize("Something else", "Oops", "OK", null);
        _loop.Seconds(0.5);

        Assert.Equal("No network.", noNetwork.Message);
        Assert.Equal("No Network Connection", noNetwork.Title);
        // It is still last among its siblings, although the message was opened after it.
        Assert.Equal(noNetwork.GameObject.Parent!.Children.Count - 1, noNetwork.GameObject.SiblingIndex);
        _loop.Main(() => message.ContinueButton!.SimulateClick());
        _loop.Seconds(0.5);
        Assert.True(message.IsDestroyed);
        Assert.True(popups.IsNoNetworkPopupOpen);
        Assert.Equal(DialogState.Open, noNetwork.State);
    }

    [Fact]
    public void The_services_loading_popup_opens_and_closes_through_the_manager()
    {
        var popups = new ShellPopups(_loop.Engine);
        _loop.Main(() => popups.OpenLoadingPopup("Attempting to reconnect..."));
        var loading = Manager.GetDialog<LoadingPopup>()!;
        Assert.Equal("Attempting to reconnect...", loading.Text);
        Assert.False(popups.IsNoNetworkPopupOpen);

        _loop.Main(popups.CloseLoadingPopup);
        // The second call finds no open popup and must stay quiet, whereas closing a missing
        // dialog through the manager logs an error.
        _loop.Main(popups.CloseLoadingPopup);
        _loop.Frame();

        Assert.True(loading.IsDestroyed);
        Assert.False(_loop.Logged(LogLevel.Error, "No spawned dialog found"));
    }

    [Fact]
    public void The_lost_connection_popup_no_longer_counts_as_open_once_it_starts_closing()
    {
        var popups = new ShellPopups(_loop.Engine);
        _loop.Main(() => popups.ShowNoNetworkPopup("m", "t", "Try Again", () => { }));
        Assert.True(popups.IsNoNetworkPopupOpen);

        _loop.Main(() => Manager.GetDialog<NoNetworkPopup>()!.ContinueButton!.SimulateClick());

        // No frame has run since the click, so the popup stops counting as open when it starts
        // closing, not when it is destroyed.
        Assert.False(popups.IsNoNetworkPopupOpen);
    }

    [Fact]
    public void A_failing_open_animation_still_completes_the_opening()
    {
        var dialog = _loop.Main(() => Manager.OpenDialog<FailingAnimationDialog>());
        Assert.NotNull(dialog);
        _loop.Frame();

        // One frame is enough, because the failed animation leaves nothing to wait for.
        Assert.Equal(DialogState.Open, dialog.State);
        Assert.True(_loop.Logged(LogLevel.Error, "The open animation of FailingAnimationDialog failed"));
    }

    private sealed class FailingAnimationDialog : DialogBase
    {
        /// <summary>
        /// Fails through the returned task instead of throwing from the call, so the error surfaces
        /// when the task is awaited.
        /// </summary>
        public override Task PlayOpenAnimation() => Task.FromException(new InvalidOperationException("no tween"));
    }

    private sealed class UnlistedDialog : DialogBase;

    private sealed class PlacedDialog : DialogBase;
}
