/*
 * Follows two permission questions, the consent dialog and the push notification prompt, from
 * opening to the value left in the engine's settings. Dialogs are opened through UIManager on a
 * headless ShellLoop, answered with SimulateClick, and given half a second to close before the
 * checks. Consent answers also go to the callback passed to Initialize, while the push prompt is
 * guarded by a stored mark that stops it from being asked twice. UIManager.Instance is static, so
 * both classes share one xUnit collection.
 */
using Qrn.Client.Profile.Consent;
using Qrn.Client.Services.Offerwall;
using Qrn.Client.Services.Push;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using static Qrn.Client.Services.Offerwall.OfferwallHandler;

namespace Qrn.Client.Tests.Profile;

[Collection(ShellCollection.Name)]
public sealed class ConsentAndPushPromptTests
{
    private readonly ShellLoop _loop = new();

    public ConsentAndPushPromptTests() => _loop.StartManagers();

    private T Open<T>() where T : DialogBase => _loop.Main(() => UIManager.Instance!.OpenDialog<T>())!;

    [Theory]
    [InlineData("allow", ConsentStatus.Allowed, 5)]
    [InlineData("deny", ConsentStatus.Denied, 10)]
    [InlineData("tracking", ConsentStatus.Unknown, null)]   // stores nothing: the question comes back at the next start
    public void Each_answer_stores_its_value_reports_it_and_closes(string press, ConsentStatus reported, int? stored)
    {
        var dialog = Open<ConsentDialog>();
        var answers = new List<ConsentStatus>();
        dialog.Initialize(press == "tracking", answers.Add);
        _loop.Seconds(0.5);
        Assert.Equal(press == "tracking", dialog.ShowsTrackingVariant);

        var button = press switch { "allow" => dialog.AllowButton, "deny" => dialog.DenyButton, _ => dialog.RequestAttButton };
        button!.SimulateClick();
        _loop.Seconds(0.5);

        Assert.Equal([reported], answers);
        // GetInt gives 0 for a missing key, so only HasKey can show that the tracking variant
        // stored nothing.
        Assert.Equal(stored is not null, _loop.Engine.Settings.HasKey(ConsentSettingKey));
        Assert.Equal(stored ?? 0, _loop.Engine.Settings.GetInt(ConsentSettingKey));
        Assert.Null(UIManager.Instance!.GetDialog<ConsentDialog>());
        Assert.Contains("uiClick", _loop.OneShots);
    }

    [Fact]
    public void Reopening_the_live_consent_dialog_answers_once()
    {
        var first = Open<ConsentDialog>();
        // Opening a dialog type that is already open returns the live instance, so one press must
        // not report twice.
        var again = Open<ConsentDialog>();
        Assert.Same(first, again);
        var answers = new List<ConsentStatus>();
        again.Initialize(false, answers.Add);
        again.AllowButton!.SimulateClick();
        // Read without advancing the clock: the callback runs within the click, before the dialog
        // has finished closing.
        Assert.Equal([ConsentStatus.Allowed], answers);
    }

    [Fact]
    public void The_push_prompt_opens_after_the_first_ended_turn_only_and_stores_the_answer()
    {
        Assert.True(_loop.Main(() => PushNotificationPermissionUI.PromptAfterEndedTurn(_loop.Engine)));
        var prompt = UIManager.Instance!.GetDialog<PushNotificationPermissionUI>();
        Assert.NotNull(prompt);
        // The mark is written when the prompt opens, not when it is answered, so it is set before
        // any button is pressed.
        Assert.Equal(1, _loop.Engine.Settings.GetInt(PushNotificationPermissionUI.KeyHasEndedFirstTurn));

        prompt!.DontAllowButton!.SimulateClick();
        _loop.Seconds(0.5);
        // Refusal is stored as 0, which is also what a missing key reads as, so the key itself is
        // checked first.
        Assert.True(_loop.Engine.Settings.HasKey(PushNotifications.KeyAllowPushNotifications));
        Assert.Equal(0, _loop.Engine.Settings.GetInt(PushNotifications.KeyAllowPushNotifications));

        // The mark from the first call is now set, so a second ended turn opens nothing and
        // returns false.
        Assert.False(_loop.Main(() => PushNotificationPermissionUI.PromptAfterEndedTurn(_loop.Engine)));
        Assert.Null(UIManager.Instance.GetDialog<PushNotificationPermissionUI>());
    }
}

[Collection(ShellCollection.Name)]
public sealed class PushPromptWithoutDialogsTests
{
    [Fact]
    public void A_question_that_could_not_open_leaves_the_first_turn_unmarked_and_is_asked_after_the_next_ended_turn()
    {
        var loop = new ShellLoop();
        // The managers are not started yet, so no dialog can open. The mark must stay unset, or
        // the player would never be asked; once they run, the next ended turn opens the prompt and
        // sets it.
        Assert.False(loop.Main(() => PushNotificationPermissionUI.PromptAfterEndedTurn(loop.Engine)));
        Assert.False(loop.Engine.Settings.HasKey(PushNotificationPermissionUI.KeyHasEndedFirstTurn));

        loop.StartManagers();
        Assert.True(loop.Main(() => PushNotificationPermissionUI.PromptAfterEndedTurn(loop.Engine)));
        Assert.NotNull(UIManager.Instance!.GetDialog<PushNotificationPermissionUI>());
        Assert.Equal(1, loop.Engine.Settings.GetInt(PushNotificationPermissionUI.KeyHasEndedFirstTurn));
    }
}
