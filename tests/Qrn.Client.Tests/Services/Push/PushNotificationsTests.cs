/*
 * Drives the PushNotifications component on a manual-clock game loop with an in-memory messaging
 * service, and checks what it shows, logs and registers. The constructor builds the component's
 * services from lambdas over _user and _shownMatch, so a test steers the component by setting
 * those fields and reads the outcome from _sent and _shown. Delivered messages and published login
 * events are given frames to take effect before the results are checked.
 */
using Qrn.Backend.Push;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Push;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Core;
using Qrn.Engine.Device;

namespace Qrn.Client.Tests.Services.Push;

[Collection(ShellCollection.Name)]
public sealed class PushNotificationsTests
{
    private const string Token = "qrnpush.secret-device-token";

    private readonly GameLoop _loop = new();
    private readonly InMemoryPushMessaging _messaging;
    private readonly List<(string? User, string Token)> _sent = [];
    private readonly List<PushNotice> _shown = [];
    private string? _user;
    private string? _shownMatch;
    private readonly PushNotifications _push;

    public PushNotificationsTests()
    {
        // The instance is static and outlives a test, so one left by an earlier test is cleared
        // before a new component is made.
        PushNotifications.Instance = null;
        _messaging = new InMemoryPushMessaging(_loop.Engine.MainThread, Token);
        // The lambdas read the fields when they are called, so a user set later in a test still
        // counts. Each send is stored with the user of that moment.
        var services = new PushServices(_messaging, token =>
        {
            _sent.Add((_user, token));
            return Task.FromResult<string?>("ok");
        }, () => _user, () => _shownMatch, new RecordingPresenter(_shown));
        _services = services;
        _push = _loop.CreateObject("PushNotifications").AddComponent(new PushNotifications(services));
        // Gives the new component its first frame while _user is still null, so nobody is signed
        // in yet.
        _loop.Frame();
    }

    private readonly PushServices _services;

    private sealed class RecordingPresenter(List<PushNotice> shown) : IPushPresenter
    {
        public void Show(PushNotice notice) => shown.Add(notice);
    }

    /// <summary>
    /// Searches the whole world by the name of the button's game object and returns null when there
    /// is none, which is how a test proves that no prompt is open.
    /// </summary>
    private Engine.Ui.Button? PromptButton(string caption)
    {
        var buttons = new List<Engine.Ui.Button>();
        _loop.Engine.World.FindAll(buttons);
        return buttons.FirstOrDefault(b => b.GameObject.Name == caption);
    }

    private static PushMessage Turn(string matchId, string secretValue = "") => new("m-1", "qrn-local-server",
        new PushNotification("Your turn", "It is your turn to play."),
        [new("kind", "turn"), new("matchId", matchId), new("tournamentId", secretValue)]);

    [Theory]
    [InlineData(null, true)]        // main menu: the player is told
    [InlineData("other-match", true)]
    [InlineData("match-7", false)]  // the match screen shows that match already
    public void A_message_is_shown_unless_the_match_screen_shows_its_match(string? shownMatch, bool shown)
    {
        _shownMatch = shownMatch;
        _messaging.Deliver(Turn("match-7"));
        _loop.Frame();

        // The notice text is the title and body joined by a colon. The log line is expected in all
        // three cases, so a hidden message still counts as received.
        Assert.Equal(shown ? ["Your turn: It is your turn to play."] : [], _shown.Select(n => n.Text));
        Assert.True(_loop.Logged(LogLevel.Info, "Received a new message from: qrn-local-server"));
    }

    [Fact]
    public void Message_data_is_never_logged_and_data_only_or_null_messages_show_nothing()
    {
        _messaging.Deliver(Turn("match-7", secretValue: "private-value-42"));
        _messaging.Deliver(new PushMessage("m-2", "qrn-local-server", null, []));
        _loop.Frame();
        _push.OnMessageReceived(null);

        // Only the first message carries a notification and no match screen is set, so three
        // messages give one notice.
        Assert.Single(_shown);
        // Keys may be logged but values may not: "matchId" has to appear in the log while its
        // value "match-7" must not.
        Assert.DoesNotContain(_loop.Log.Entries, e => e.Message.Contains("private-value-42") || e.Message.Contains("match-7"));
        Assert.True(_loop.Logged(LogLevel.Info, "Key: matchId"));
        Assert.True(_loop.Logged(LogLevel.Error, "Received a null message"));
    }

    [Fact]
    public void The_end_of_the_start_up_sign_in_registers_the_token_once_notifications_were_allowed()
    {
        _user = "anon-1";
        _loop.Events.Publish(new PlayerLoginEvent());
        _loop.Frames(3);
        Assert.Empty(_sent);   // never allowed

        _loop.Engine.Settings.SetInt(PushNotifications.KeyAllowPushNotifications, 1);
        _loop.Events.Publish(new PlayerLoginEvent());
        _loop.Frames(3);
        // Two login events but one entry: the event published before permission was given is not
        // made up for later.
        Assert.Equal([("anon-1", Token)], _sent);
    }

    [Fact]
    public void A_remembered_user_signed_in_before_the_manager_existed_is_registered_when_it_starts()
    {
        // Removes the constructor's component so that the one made below is the first to see the
        // signed-in user. No login event is published here, so the registration has to come from
        // the component's own start.
        _push.GameObject.Destroy();
        _loop.Frame();
        PushNotifications.Instance = null;
        (_user, _shownMatch) = ("remembered", null);
        _loop.Engine.Settings.SetInt(PushNotifications.KeyAllowPushNotifications, 1);

        _loop.CreateObject("PushNotifications").AddComponent(new PushNotifications(_services));
        _loop.Frames(3);

        Assert.Equal([("remembered", Token)], _sent);
    }

    [Theory]
    [InlineData(0, 1)]   // Allow in the permission prompt: the token is registered
    [InlineData(1, 0)]   // Don't allow
    [InlineData(2, 0)]   // Don't ask again
    public void Initializing_asks_for_the_permission_and_registers_only_when_it_is_granted(int button, int sends)
    {
        _user = "ann";
        _loop.Engine.Settings.SetInt(PushNotifications.KeyAllowPushNotifications, 1);
        _loop.Start(_push.InitializePushMessaging);
        var caption = new[] { WindowPermissionPrompt.AllowCaption, WindowPermissionPrompt.DenyCaption, WindowPermissionPrompt.DontAskCaption }[button];
        // No frame runs between the start and this click, so the prompt has to be open by the time
        // the started call returns.
        PromptButton(caption)!.SimulateClick();
        _loop.Frames(3);

        Assert.Equal(sends, _sent.Count);
        // The setting was already 1 before the prompt, so a refusal must leave IsAllowed false in
        // spite of it.
        Assert.Equal(sends == 1, _push.IsAllowed);
        // Granted for the run: asking again registers without a second prompt.
        if (sends == 1)
        {
            _loop.Start(_push.InitializePushMessaging);
            Assert.Null(PromptButton(WindowPermissionPrompt.AllowCaption));
        }
    }
}
