/*
 * Plays one long scenario over real connections on the loopback address, so each step rests on the
 * state left by the one before. InitializeAsync clears the static handlers and starts the server;
 * the test then builds the first client from a ShellLoop, a BackendClient and ShellServices, and
 * uses a MatchClient as the second player. Replies arrive in real time while the game advances by
 * frames, so Pump runs frames until a condition holds. Private and DeviceTokens read the server's
 * documents directly, to check outcomes without going through the client.
 */
using Qrn.Backend;
using Qrn.Client.Profile.Consent;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Offerwall;
using Qrn.Client.Services.Offerwall.View;
using Qrn.Client.Services.Push;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Shell.Startup;
using Qrn.Client.Tests.Match.EndToEnd;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;
using Qrn.Engine.WebView;
using Qrn.Server.Documents;
using Qrn.Server.Hosting;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Services.Push;

/// <summary>
/// Against the real local server: a whole client (start scene, sign-in, main menu) that allowed notifications,
/// and a second player who ends a turn of their skirmish. The first client, on the main menu, is told; then it
/// earns crystals on the offerwall page, once although the page is sent twice, and after a logout the offerwall
/// and the device token belong to the new anonymous player.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class PushAndOfferwallOverLoopbackTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly SocketsHttpHandler _http = new();
    private readonly List<IAsyncDisposable> _owned = [];
    private LocalServer _server = null!;

    public async Task InitializeAsync()
    {
        // Both instances are static and could be left over from an earlier test; a leftover
        // offerwall handler would make the new one destroy itself.
        PushNotifications.Instance = null;
        OfferwallHandler.Instance = null;
        // Port 0 lets the system pick a free port, so the clients must take the real address from
        // _server.Address.
        _server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = Path.Combine(_folder.Path, "server") });
    }

    public async Task DisposeAsync()
    {
        // Static and set while the client runs, so it is cleared before the services behind it are
        // disposed.
        OfferwallHandler.RunServices = null;
        // Last created goes first, and the server stays up until its clients are gone.
        for (var i = _owned.Count - 1; i >= 0; i--)
            await _owned[i].DisposeAsync();
        await _server.DisposeAsync();
        _http.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// A missing document reads as an empty dictionary, so callers can poll before the server has
    /// written anything.
    /// </summary>
    private IReadOnlyDictionary<string, object?> Private(string uid) =>
        _server.Documents.Get(DocumentPath.Document("userprivatedata/" + uid)).Data ?? new Dictionary<string, object?>();

    /// <summary>
    /// The tokens are the keys of a map. A missing field, or one of another type, gives an empty
    /// list, which Pump can keep polling.
    /// </summary>
    private IReadOnlyList<string> DeviceTokens(string uid) =>
        Private(uid).TryGetValue("DeviceTokens", out var tokens) && tokens is IReadOnlyDictionary<string, object?> map ? [.. map.Keys] : [];

    /// <summary>
    /// Runs frames until the condition holds or 20 real seconds have passed, then fails with the
    /// given text. The condition is tested once more after the loop, so one met in the last frame
    /// still counts.
    /// </summary>
    private static void Pump(ShellLoop loop, Func<bool> done, string what, GameLoop? other = null)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            // Waits up to 5 milliseconds for the condition or for queued main-thread work, so that
            // frames do not race ahead of the network. A frame runs even when nothing came, since
            // timed steps need it. Without a second loop the last comparison is null > 0, which is
            // false.
            SpinWait.SpinUntil(() => done() || loop.Engine.MainThread.PendingCount > 0 || other?.Engine.MainThread.PendingCount > 0, TimeSpan.FromMilliseconds(5));
            loop.Frame();
            other?.Frame();
        }
        Assert.True(done(), what);
    }

    [Fact]
    public async Task A_client_on_the_main_menu_hears_of_its_turn_and_an_offer_credits_once()
    {
        var profile = Path.Combine(_folder.Path, "p1");
        var loop = new ShellLoop(registerScenes: false);
        // Must be set before the client signs in, because the device token is registered after
        // sign-in only when notifications are allowed.
        loop.Engine.Settings.SetInt(PushNotifications.KeyAllowPushNotifications, 1);
        // Callbacks go to the loop's main thread, whose pending count Pump watches, so they run
        // inside frames.
        var backend = await BackendClient.StartAsync(new BackendOptions { BaseAddress = _server.Address, ProfileFolder = profile, CallbackContext = loop.Engine.MainThread });
        _owned.Add(backend);
        var environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = _server.Address.GetLeftPart(UriPartial.Authority) });
        using var services = new ShellServices(backend, environment, profile, _http);
        // The loop was made without scenes, so they are registered here, together with the hook
        // that adds the services, before the first one is loaded.
        ClientScenes.Register(loop.Engine, services.AddTo);
        _ = loop.Engine.Scenes.Load(SceneSwitcher.startScreen, LoadSceneMode.Single);

        // The start-up sign-in ends, and the device token is registered for that user (notifications were allowed).
        Pump(loop, () => services.App?.AuthManager?.UserId is { } id && DeviceTokens(id).Count == 1, "The device token was not registered after the sign-in.");
        var me = services.App!.AuthManager!.UserId!;
        var token = DeviceTokens(me)[0];
        // The token may reach the server but not the log.
        Assert.DoesNotContain(loop.Log.Entries, e => e.Message.Contains(token));
        Assert.Same(services.App.AttributionReadiness, OfferwallHandler.RunServices!.Readiness);

        // The main menu makes the offerwall handler: no answer is stored, so the consent question opens; attribution is ready.
        loop.Seconds(5.5);
        Assert.Equal(SceneSwitcher.mainMenu, loop.Engine.Scenes.ActiveScene?.Name);
        var consent = UIManager.Instance!.GetDialog<ConsentDialog>();
        Assert.NotNull(consent);
        Assert.True(services.App.AttributionReadiness!.IsRaised);
        consent!.AllowButton!.SimulateClick();
        // The value 5 is the stored form of consent, the one the handler reads on its next
        // request.
        Assert.Equal(5, loop.Engine.Settings.GetInt(OfferwallHandler.ConsentSettingKey));

        // The other player makes the skirmish, this client joins it, the other ends its first turn.
        await using var other = await MatchClient.StartAsync(_server.Address, Path.Combine(_folder.Path, "p2"));
        // Uses the first client's own sign-in for its tokens, so the server takes these calls as
        // coming from the player on the main menu, whose scene is not left for a match.
        using var myApi = new ApiCommunicator(environment, _http, new TokenProvider(backend.Auth), new CountingDisconnectReporter(),
            new Qrn.Client.Services.Utilities.FrameDelays(loop.Engine.Waits), loop.Log);
        var matchId = other.Loop.RunWithRealIo(() => other.Api.JoinSkirmish("Other", (int)MapType.Desert, FactionType.Versai, EntityType.Wizard))!;
        // Asks for the same map as the other player, and so lands in the match just made; the
        // equal match ids confirm it.
        var joining = loop.Main(() => myApi.JoinSkirmish("Me", (int)MapType.Desert, FactionType.Versai, EntityType.Wizard));
        Pump(loop, () => joining.IsCompleted, "The join did not finish.");
        Assert.Equal(matchId, await joining);
        Assert.NotNull(other.Loop.RunWithRealIo(() => other.Api.MakeChoice(new MakeChoiceBody { ActionSerialized = "et:", MatchId = matchId, TournamentId = "" })));

        // One label carries the title and the body, joined by a colon. The check below also
        // requires the toast's object to be active, so a matching text in a hidden toast is not
        // enough.
        var toast = FadeNotification.Instance(loop.Engine)!;
        Pump(loop, () => toast.label!.Text == "Your turn: It is your turn to play." && toast.canvasGroup!.GameObject.ActiveSelf,
            "The turn's push was not shown on the main menu.");
        Assert.Equal(SceneSwitcher.mainMenu, loop.Engine.Scenes.ActiveScene?.Name);
        Assert.DoesNotContain(loop.Log.Entries, e => e.Message.Contains(matchId));

        // The offerwall opens from the menu's button in the web view; the survey's form is sent twice.
        var panel = OpenOfferwall(loop);
        Assert.Contains(panel.Page!.Blocks.OfType<WebParagraph>(), p => string.Concat(p.Runs.Select(r => r.Text)) == "Offers are chosen for you.");
        var survey = panel.Page.Forms.Single(f => f.Field("offer")?.Value == "survey");
        // The balance before the offer. Two submissions may raise it by 10 in total, not 20.
        var crystals = (long)Private(me)["SaltCrystals"]!;
        for (var i = 0; i < 2; i++)
        {
            // The same form object is sent both times, so the second send repeats the first. Both
            // are answered with the completion page, and the checks after the loop allow a single
            // credit.
            var sent = loop.Main(() => panel.Submit(survey));
            Pump(loop, () => sent.IsCompleted && panel.State == WebViewState.Shown, "The offer page did not answer.");
            Assert.Contains(panel.Page!.Blocks.OfType<WebParagraph>(), p => string.Concat(p.Runs.Select(r => r.Text)).StartsWith("Offer complete: 10 salt crystals"));
        }
        Assert.Equal(crystals + 10, (long)Private(me)["SaltCrystals"]!);
        var entries = _server.Documents.Run(Qrn.Server.Documents.Query.Collection(DocumentPath.Collection($"userprivatedata/{me}/usertransactions")));
        // The balance alone would not show a second entry in the transaction list, so the
        // offerwall entries are counted too.
        Assert.Single(entries, e => (long)e.Field("EvidenceType")! == (long)EvidenceType.Offerwall);
        loop.Main(() => panel.RequestClose());
        // Closing takes effect over frames, so time must pass before the dialog can be expected to
        // be gone.
        loop.Seconds(0.5);
        Assert.Null(UIManager.Instance.GetDialog<OfferwallPanel>());
        Assert.True(loop.Logged(Engine.Core.LogLevel.Info, "Placement TestPlacement dismiss."));

        // After a logout the offerwall and the device token follow the new anonymous player.
        var logout = loop.Main(() => services.App.AuthManager.DoLogout());
        // The logout task ending is not enough: the user id must have changed and the server must
        // hold a token for the new user. The order of the conditions matters, as the tokens are
        // looked up after the id is known to differ.
        Pump(loop, () => logout.IsCompleted && services.App.AuthManager.UserId != me && DeviceTokens(services.App.AuthManager.UserId!).Count == 1,
            "The token did not move to the new user.");
        // The old player must have lost the token, or their notifications would still be sent to
        // this device.
        Assert.Empty(DeviceTokens(me));
        // Gives the handler frames in which to notice the new user and bind it.
        loop.Frames(2);
        Assert.Equal(services.App.AuthManager.UserId, OfferwallHandler.Instance!.CurrentUserId);
        var again = OpenOfferwall(loop);
        Assert.Equal(200, again.Page!.StatusCode);
        Assert.Equal(3, again.Page.Forms.Count());
    }

    private static WebViewPanel OpenOfferwall(ShellLoop loop)
    {
        var buttons = new List<Button>();
        loop.Engine.World.FindAll(buttons);
        // The button is found by its object's name, which is the caption constant. Single throws
        // if it is missing or there are two.
        buttons.Single(b => b.GameObject.Name == MainMenuScene.EarnCrystalsCaption).SimulateClick();
        // The dialog and its panel may not exist in the first frames; the chain then gives null,
        // which is not equal to Shown, and Pump goes on waiting.
        Pump(loop, () => UIManager.Instance!.GetDialog<OfferwallPanel>()?.Panel?.State == WebViewState.Shown, "The offerwall page did not open.");
        return UIManager.Instance!.GetDialog<OfferwallPanel>()!.Panel!;
    }
}
