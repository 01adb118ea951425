/*
 * Loads the profile scene with fake services and works it as a player would, by clicking buttons
 * and setting toggles. The constructor prepares the static services and dialogs, starts the
 * managers and loads the scene, and Dispose clears those statics again. Actions go through the
 * loop's main thread, and a test then advances time or frames before it looks for a dialog or a
 * late result. Checks read the live screen objects, the stored settings and the calls that the
 * fakes recorded.
 */
using Qrn.Client.Account;
using Qrn.Client.Account.View;
using Qrn.Client.Profile;
using Qrn.Client.Profile.Consent;
using Qrn.Client.Profile.Settings;
using Qrn.Client.Profile.Username;
using Qrn.Client.Profile.View;
using Qrn.Client.Services.Push;
using Qrn.Client.Shell;
using Qrn.Client.Tests.Account;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tests.Profile;

/// <summary>The profile scene, its settings panel and the deletion dialogs, headless on the dialog framework.</summary>
[Collection(ShellCollection.Name)]
public sealed class ProfileScreenTests : IDisposable
{
    private readonly ShellLoop _loop = new();
    private readonly FakeAccountServices _account = new() { Username = "Ann" };
    private readonly FakeProfileServices _services;
    private readonly UserProfileUIManager _screen;

    /// <summary>
    /// The order matters: the static services and dialogs are in place before the scene loads, so
    /// its screens can find them from their first frame on. The screen object is looked up only
    /// after a frame has run.
    /// </summary>
    public ProfileScreenTests()
    {
        _services = new FakeProfileServices(_account);
        ProfileScreens.Services = _services;
        AccountScreens.Dialogs = new AccountDialogs(_account, new ShellPopups(_loop.Engine));
        _loop.StartManagers();
        _loop.Load(SceneSwitcher.userProfile);
        _loop.Frame();
        _screen = _loop.Engine.World.FindFirst<UserProfileUIManager>()!;
    }

    public void Dispose()
    {
        ProfileScreens.Services = null;
        AccountScreens.Dialogs = null;
    }

    /// <summary>
    /// Gives null when no dialog of that type is open, which the tests use to check that one has
    /// closed.
    /// </summary>
    private T? Live<T>() where T : DialogBase => UIManager.Instance!.GetDialog<T>();

    /// <summary>
    /// Used for the first opening and for opening again. The half second lets the panel come up
    /// before its field is read.
    /// </summary>
    private SettingsDialog OpenSettings()
    {
        _loop.Main(() => _screen.settingsButton.SimulateClick());
        _loop.Seconds(0.5);
        return _screen.settings!;
    }

    [Fact]
    public void The_toast_lies_below_the_profile_card()
    {
        // Both rectangles are taken in canvas coordinates, so they can be compared although the
        // two objects have different parents.
        var toast = _loop.Engine.World.FindFirst<FadeNotification>()!.GameObject.FindChild("Toast Panel")!.GetComponent<RectTransform>()!.CanvasBounds;
        var card = _screen.GameObject.FindChild("Card")!.GetComponent<RectTransform>()!.CanvasBounds;
        // Clear of the card and so of its buttons (CHANGE AVATAR sits on its lower edge).
        Assert.False(toast.Overlaps(card), $"the toast {toast} overlaps the card {card}");
    }

    [Fact]
    public void The_profile_scene_replaces_the_placeholder_and_edits_the_name_through_enter()
    {
        Assert.Equal("Ann", _screen.usernameInput.Text);
        Assert.False(_screen.usernameInput.Interactable);

        _loop.Main(() => _screen.editUsernameButton.SimulateClick());
        Assert.True(_screen.usernameInput.Interactable);
        Assert.False(_screen.editUsernameButton.GameObject.ActiveSelf);

        // The text is put in without raising the change event, and the Enter handler is then
        // called directly, so the submit is the only thing that can cause the recorded calls.
        _loop.Main(() => _screen.usernameInput.SetTextWithoutNotify("Annabel"));
        _loop.Main(() => _screen.SubmitUsernameOnEnter(_screen.usernameInput.Text));
        _loop.Seconds(1.2);
        // The name is checked for bad words before it is saved, and each step happens once.
        Assert.Equal(["naughty Annabel", "update Annabel"], _account.Calls);
        Assert.Equal(UsernameChange.Updated, _loop.Engine.World.FindFirst<FadeNotification>()?.label?.Text);
        Assert.False(_screen.usernameInput.Interactable);
        // After a successful save the field is locked and the edit button is back, as before the
        // edit.
        Assert.True(_screen.editUsernameButton.GameObject.ActiveSelf);
        Assert.NotNull(_loop.Engine.World.FindFirst<AccountMenuPanel>());
    }

    [Fact]
    public void A_tab_shows_only_its_panel_and_a_closed_panel_opens_again_with_its_stored_switches()
    {
        var settings = OpenSettings();
        Assert.True(settings.IsShown);
        Assert.Equal([true, false, false], settings.TabPanels.Select(p => p.ActiveSelf));

        // Index 1 is the communication tab, as the check on Panel.Tab confirms; the other tests
        // here rely on the same index.
        _loop.Main(() => settings.TabButtons[1].SimulateClick());
        Assert.Equal([false, true, false], settings.TabPanels.Select(p => p.ActiveSelf));
        Assert.Equal(SettingsTab.Communication, settings.Panel!.Tab);

        _loop.Main(() => settings.ToggleOf(SettingsSwitch.ReceiveMessages).IsOn = false);
        // The default given is 1, so a 0 can only come from a stored value.
        Assert.Equal(0, _loop.Engine.Settings.GetInt(SettingsPreferences.KeyAllowReceiveMessages, 1));

        _loop.Main(() => settings.CloseDialogButton.SimulateClick());
        Assert.False(settings.IsShown);
        OpenSettings();
        Assert.True(settings.IsShown);
        Assert.False(settings.IsOn(SettingsSwitch.ReceiveMessages));
        // This switch was never touched: it shows that an unset value reads as on, and that
        // turning off its neighbour did not change it.
        Assert.True(settings.IsOn(SettingsSwitch.EmailNotifications));
    }

    [Fact]
    public void Turning_push_on_asks_the_system_and_a_refusal_turns_the_switch_off_again()
    {
        // The instance is static, so it is cleared before this test makes its own and again at the
        // end, to keep it from reaching later tests.
        PushNotifications.Instance = null;
        var push = _loop.Engine.CreateObject("PushNotifications").AddComponent(new PushNotifications(new PushServices(
            new Qrn.Backend.Push.InMemoryPushMessaging(_loop.Engine.MainThread, "device"), _ => Task.FromResult<string?>("ok"),
            () => "me", () => null, new NoPresenter())));
        var settings = OpenSettings();
        _loop.Main(() => settings.TabButtons[1].SimulateClick());
        _loop.Main(() => settings.ToggleOf(SettingsSwitch.PushNotifications).IsOn = true);
        _loop.Frames(3);
        // The wish is stored as 1 while the system's question is still open; the refusal further
        // down has to take it back to 0.
        Assert.Equal(1, _loop.Engine.Settings.GetInt(PushNotifications.KeyAllowPushNotifications));
        Assert.True(settings.IsOn(SettingsSwitch.PushNotifications));

        var buttons = new List<Button>();
        _loop.Engine.World.FindAll(buttons);
        // The system's prompt is not part of the settings panel, so its refusal button is searched
        // for by object name among all buttons in the world.
        var deny = buttons.First(b => b.GameObject.Name == Qrn.Engine.Device.WindowPermissionPrompt.DenyCaption);
        _loop.Main(deny.SimulateClick);
        _loop.Frames(3);
        Assert.False(settings.IsOn(SettingsSwitch.PushNotifications));
        Assert.Equal(0, _loop.Engine.Settings.GetInt(PushNotifications.KeyAllowPushNotifications));
        // The push component has to agree with the switch and the stored value, or the three would
        // tell the player different things.
        Assert.False(push.IsAllowed);
        PushNotifications.Instance = null;
    }

    private sealed class NoPresenter : IPushPresenter
    {
        public void Show(PushNotice notice)
        {
        }
    }

    /// <summary>
    /// The switch is never clicked here: it moves because the answer in the consent dialog changes
    /// the value behind it.
    /// </summary>
    [Fact]
    public void The_consent_question_opened_from_settings_moves_the_offers_switch()
    {
        var settings = OpenSettings();
        _loop.Main(() => settings.TabButtons[1].SimulateClick());
        _loop.Main(() => settings.ConsentButton.SimulateClick());
        _loop.Seconds(0.5);
        var consent = Live<ConsentDialog>()!;
        Assert.False(consent.ShowsTrackingVariant);
        _loop.Main(() => consent.AllowButton!.SimulateClick());
        _loop.Seconds(0.5);
        Assert.True(settings.IsOn(SettingsSwitch.PartnerOffers));
    }

    [Fact]
    public void A_failed_deletion_keeps_the_warning_open_and_a_recorded_one_shows_the_notice()
    {
        // A signed-in account with an address is needed so that the recorded requests carry that
        // address and not the empty text.
        _account.IsLoggedIn = true;
        _account.Email = "ann@example.com";
        var settings = OpenSettings();
        _loop.Main(() => settings.DeleteAccountButton.SimulateClick());
        _loop.Seconds(0.5);
        var warning = Live<DeleteAccountDialogUI>()!;
        Assert.Equal(DeleteAccountDialogUI.Title, warning.TitleText);
        Assert.Equal(DeleteAccountDialogUI.Message, warning.MessageText);

        // A null reply means that the request was not recorded.
        _services.DeletionReply = null;
        _loop.Main(() => warning.DeleteAccountButton!.SimulateClick());
        _loop.Seconds(0.5);
        // The same object must still be there, not a new dialog of the same type, so the player
        // can try again from where they were.
        Assert.Same(warning, Live<DeleteAccountDialogUI>());
        Assert.Equal(AccountDeletion.Failed, Live<MessagePopup>()?.Message);
        Assert.Null(Live<DeleteAccountSuccessfulDialogUI>());

        _services.DeletionReply = "ok";
        _loop.Main(() => warning.DeleteAccountButton!.SimulateClick());
        _loop.Seconds(0.5);
        // The failed attempt counts as a call too, so two equal entries show that the second press
        // did send a new request.
        Assert.Equal(["delete \"ann@example.com\"", "delete \"ann@example.com\""], _services.Calls.Where(c => c.StartsWith("delete", StringComparison.Ordinal)));
        Assert.Null(Live<DeleteAccountDialogUI>());
        var notice = Live<DeleteAccountSuccessfulDialogUI>()!;
        Assert.Equal(DeleteAccountSuccessfulDialogUI.Message, notice.MessageText);
        _loop.Main(() => notice.ConfirmButton!.SimulateClick());
        _loop.Seconds(0.5);
        Assert.Null(Live<DeleteAccountSuccessfulDialogUI>());
        // Confirming the notice only closes it; filing a request does not sign the player out.
        Assert.True(_account.IsLoggedIn);
    }

    [Fact]
    public void Cancel_closes_the_warning_without_a_request()
    {
        var settings = OpenSettings();
        _loop.Main(() => settings.DeleteAccountButton.SimulateClick());
        _loop.Seconds(0.5);
        _loop.Main(() => Live<DeleteAccountDialogUI>()!.CancelButton!.SimulateClick());
        _loop.Seconds(0.5);
        Assert.Null(Live<DeleteAccountDialogUI>());
        Assert.DoesNotContain(_services.Calls, c => c.StartsWith("delete", StringComparison.Ordinal));
        // Closing by the cancel button plays the dismiss sound.
        Assert.Contains("uiDismiss", _loop.OneShots);
    }
}
