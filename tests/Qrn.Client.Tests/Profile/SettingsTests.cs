/*
 * Checks the settings panel, the support links and the account deletion logic without a scene,
 * using recording views and fake services. The panel tests write to a real settings store in a
 * temporary folder, so a second store opened on that folder plays the part of a restarted client.
 * The deletion tests compare the exact order of view events, including what happens when a press
 * comes while a request is still running.
 */
using Qrn.Client.Profile;
using Qrn.Client.Profile.Settings;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Offerwall;
using Qrn.Client.Services.Push;
using Qrn.Client.Tests.Account;
using Qrn.Engine.Core;
using Qrn.Engine.Storage;
using Qrn.TestSupport;

namespace Qrn.Client.Tests.Profile;

public sealed class SettingsPanelTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly FakeAccountServices _account = new();
    private readonly RecordingSettingsView _view = new();
    private readonly RecordingLinkOpener _opener = new();
    private readonly SupportLinks _links = new("mailto:help@example.com", "https://example.com/terms");
    private readonly StoredSettings _settings;
    /// <summary>
    /// Counts how often the panel asked for the system's push permission, through the callback
    /// handed to it in Panel().
    /// </summary>
    private int _pushAsked;

    public SettingsPanelTests() => _settings = StoredSettings.InDirectory(_folder.Path, _log);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Panels made here share one store and one view, so a test that makes a second panel still
    /// reads its results from the same place.
    /// </summary>
    private SettingsPanel Panel(ILinkOpener? opener = null) =>
        new(new FakeProfileServices(_account), _settings, _view, opener ?? _opener, _links, () => _pushAsked++, _log);

    /// <summary>
    /// Most switches store 1 for on and 0 for off, but the partner offers use the offerwall's own
    /// values, 5 for on and 10 for off. A change to either pair would misread what players have
    /// already stored.
    /// </summary>
    [Theory]
    [InlineData(SettingsSwitch.PushNotifications, true, PushNotifications.KeyAllowPushNotifications, 1)]
    [InlineData(SettingsSwitch.PushNotifications, false, PushNotifications.KeyAllowPushNotifications, 0)]
    [InlineData(SettingsSwitch.EmailNotifications, false, SettingsPreferences.KeyAllowEmailNotifications, 0)]
    [InlineData(SettingsSwitch.EmailNotifications, true, SettingsPreferences.KeyAllowEmailNotifications, 1)]
    [InlineData(SettingsSwitch.ReceiveMessages, false, SettingsPreferences.KeyAllowReceiveMessages, 0)]
    [InlineData(SettingsSwitch.PartnerOffers, true, OfferwallHandler.ConsentSettingKey, 5)]
    [InlineData(SettingsSwitch.PartnerOffers, false, OfferwallHandler.ConsentSettingKey, 10)]
    public void A_switch_is_stored_under_its_key_at_once_and_reads_the_same_after_a_restart(SettingsSwitch setting, bool on, string key, int stored)
    {
        var panel = Panel();
        panel.Toggle(setting, on);

        Assert.Equal(stored, _settings.GetInt(key));
        // Toggle has to save by itself; a value held only in memory would be lost if the client
        // ended abruptly.
        Assert.False(_settings.HasUnsavedChanges);
        Assert.Equal(on, _view.Switches[setting]);
        // Only turning push on asks for permission, so one row of the table expects 1 and the
        // other six expect 0.
        Assert.Equal(setting == SettingsSwitch.PushNotifications && on ? 1 : 0, _pushAsked);

        var restarted = StoredSettings.InDirectory(_folder.Path, _log);
        Assert.Equal(stored, restarted.GetInt(key));
        var view = new RecordingSettingsView();
        // Opening the panel is what reads the stored values and shows them, so the new view proves
        // the round trip through the disk.
        new SettingsPanel(new FakeProfileServices(_account), restarted, view, _opener, _links, () => { }, _log).OpenPanel(SettingsTab.Communication);
        Assert.Equal(on, view.Switches[setting]);
    }

    [Fact]
    public void A_refused_notification_permission_turns_the_push_switch_off_for_good()
    {
        var panel = Panel();
        panel.Toggle(SettingsSwitch.PushNotifications, true);
        panel.OnPushPermissionRefused();
        Assert.False(_view.Switches[SettingsSwitch.PushNotifications]);
        Assert.Equal([SettingsPanel.PushRefused], _view.Toasts);
        // Read through a new store, so the refusal must have reached the disk; the default of -1
        // rules out a value that is merely missing.
        Assert.Equal(0, StoredSettings.InDirectory(_folder.Path, _log).GetInt(PushNotifications.KeyAllowPushNotifications, -1));
    }

    /// <summary>
    /// The whole dictionary is compared, so opening the panel must also have shown all four
    /// switches and not just the ones with a stored value.
    /// </summary>
    [Fact]
    public void Unset_switches_show_push_and_offers_off_and_the_messages_on()
    {
        Panel().OpenPanel(SettingsTab.Communication);
        Assert.Equal(SettingsTab.Communication, _view.Tab);
        Assert.Equal(new Dictionary<SettingsSwitch, bool>
        {
            [SettingsSwitch.PushNotifications] = false,
            [SettingsSwitch.EmailNotifications] = true,
            [SettingsSwitch.ReceiveMessages] = true,
            [SettingsSwitch.PartnerOffers] = false,
        }, _view.Switches);
    }

    [Fact]
    public async Task The_password_reset_goes_to_the_account_signed_in_at_the_press()
    {
        var panel = Panel();
        // With nobody signed in, the player gets the general failure message, the log gets the
        // precise reason, and no request is sent.
        await panel.UpdatePassword();
        Assert.Equal([AuthManager.ResetFailedMessage], _view.Toasts);
        Assert.True(_log.Contains(LogLevel.Error, SettingsPanel.NoUserForPassword));
        Assert.Empty(_account.Calls);

        // Signed in after the panel was made: the reset follows the account of now.
        _account.IsLoggedIn = true;
        _account.Email = "ann@example.com";
        await panel.UpdatePassword();
        // The same panel is used after the address changes, so an address remembered from the
        // first press would show up as a repeated "ann".
        _account.Email = "bob@example.com";
        await panel.UpdatePassword();
        Assert.Equal(["reset ann@example.com", "reset bob@example.com"], _account.Calls);
    }

    [Fact]
    public void Only_the_two_configured_addresses_open_and_a_refusal_is_shown()
    {
        var panel = Panel();
        panel.OpenSupportEmailLink();
        panel.Legal();
        Assert.Equal(["mailto:help@example.com", "https://example.com/terms"], _opener.Opened);
        Assert.Empty(_view.Messages);

        // The text returned by the opener is passed on to the view as a message; null, as in the
        // first part, means that the link opened and nothing is shown.
        Panel(new RecordingLinkOpener("No opener.")).Legal();
        Assert.Equal(["No opener."], _view.Messages);
    }

    [Fact]
    public void Without_xdg_open_the_player_is_told_where_to_go_instead_of_a_crash()
    {
        var opener = new DesktopLinkOpener(_ => null);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, DesktopLinkOpener.NoOpener, "write to help@example.com"),
            opener.Open("mailto:help@example.com"));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, DesktopLinkOpener.OpenFailed, "visit https://example.com/terms"),
            new DesktopLinkOpener(_ => "/nonexistent/xdg-open").Open("https://example.com/terms"));
    }

    /// <summary>
    /// A value counts only if it has the right scheme for its place: mailto for the support address
    /// and https for the terms. The last row shows both limits, since a secure page is refused as a
    /// mail address and a plain http page is refused as terms. Anything refused falls back to the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(null, null, SupportLinks.DefaultSupportEmail, SupportLinks.DefaultTermsOfUse)]
    [InlineData("mailto:care@example.org", "https://example.org/tos", "mailto:care@example.org", "https://example.org/tos")]
    [InlineData("file:///etc/passwd", "javascript:alert(1)", SupportLinks.DefaultSupportEmail, SupportLinks.DefaultTermsOfUse)]
    [InlineData("https://example.org/mail", "http://example.org/tos", SupportLinks.DefaultSupportEmail, SupportLinks.DefaultTermsOfUse)]
    public void The_addresses_are_settings_and_only_a_mail_link_and_a_secure_page_replace_them(string? mail, string? terms, string expectedMail, string expectedTerms)
    {
        // Names other than the two known variables get null, so reading under a wrong name would
        // yield the defaults and fail the second row.
        var links = SupportLinks.Read(name => name == SupportLinks.SupportEmailVariable ? mail : name == SupportLinks.TermsOfUseVariable ? terms : null);
        Assert.Equal((expectedMail, expectedTerms), (links.SupportEmail, links.TermsOfUse));
    }
}

public sealed class AccountDeletionTests
{
    private sealed class RecordingDeleteView : IDeleteAccountView
    {
        public List<string> Events { get; } = [];
        public void SetBusy(bool busy) => Events.Add(busy ? "busy" : "idle");
        public void ShowFailure(string message) => Events.Add("failure " + message);
        public void CloseAndShowNotice() => Events.Add("notice");
    }

    /// <summary>
    /// A null reply and a thrown exception end in the same message, so the player is never told
    /// that a request was filed when it was not.
    /// </summary>
    [Theory]
    [InlineData(true, "ok", false, "notice")]
    [InlineData(false, "ok", false, "notice")]      // an anonymous player sends the empty text
    [InlineData(true, null, false, "failure " + AccountDeletion.Failed)]
    [InlineData(true, "ok", true, "failure " + AccountDeletion.Failed)]
    public async Task Only_a_recorded_request_is_reported_as_filed(bool loggedIn, string? reply, bool throws, string outcome)
    {
        var account = new FakeAccountServices { IsLoggedIn = loggedIn, Email = loggedIn ? "ann@example.com" : null };
        var services = new FakeProfileServices(account) { DeletionReply = reply, DeletionFailure = throws ? new HttpRequestException("down") : null };
        var view = new RecordingDeleteView();
        await new AccountDeletion(services, view, new EngineLog()).OnClick_DeleteAccount();

        Assert.Equal([loggedIn ? "delete \"ann@example.com\"" : "delete \"\""], services.Calls);
        // The view is set idle before the outcome is shown, in failure as in success, so the
        // button works again when the player reads the message.
        Assert.Equal(["busy", "idle", outcome], view.Events);
    }

    /// <summary>
    /// The first call runs up to its await on the held reply and returns, which leaves the deletion
    /// busy when the second call is made.
    /// </summary>
    [Fact]
    public async Task A_second_press_while_the_request_runs_sends_nothing()
    {
        var held = new TaskCompletionSource<string?>();
        var services = new HeldDeletion(held.Task);
        var view = new RecordingDeleteView();
        var deletion = new AccountDeletion(services, view, new EngineLog());
        var first = deletion.OnClick_DeleteAccount();
        // This await can finish only because the second press sends nothing; a second request
        // would wait for the held reply, which is set on the next line, and the test would hang.
        await deletion.OnClick_DeleteAccount();
        held.SetResult("ok");
        await first;
        Assert.Equal(1, services.Requests);
        Assert.Equal(["busy", "idle", "notice"], view.Events);
    }

    /// <summary>
    /// Hands the same unfinished task to every request and counts them, so the test decides when
    /// the reply comes.
    /// </summary>
    private sealed class HeldDeletion(Task<string?> reply) : IProfileServices
    {
        public int Requests { get; private set; }
        public Qrn.Client.Account.IAccountServices Account { get; } = new FakeAccountServices();
        public string? UserId => "me";
        public Task<string?> SetSelectedAvatarId(int avatarId) => Task.FromResult<string?>("ok");
        public Task<string?> GetAvatarIdFromUser(string? userId) => Task.FromResult<string?>("0");

        public Task<string?> AddDeleteAccountRequest(string? email)
        {
            Requests++;
            return reply;
        }
    }
}
