/*
 * Tests OfferwallHandler as a component on a simulated game loop, with a recording service in
 * place of the real offerwall. Start writes the stored consent, adds the handler and runs a frame,
 * after which start-up is complete. The fake service keeps its calls in order, and _steps collects
 * the consent dialog, the attribution start and the ready event in one list, so the tests can
 * compare sequences and not just counts. Changing _user between frames plays the part of sign-in
 * and logout.
 */
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Offerwall;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tests.Shell.Support;

namespace Qrn.Client.Tests.Services.Offerwall;

/// <summary>The offerwall service as the handler drives it: every call recorded, events raised by the test.</summary>
internal sealed class RecordingOfferwall : IOfferwallService
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Kept apart from Calls, so that binding a user does not disturb the call sequences the tests
    /// compare.
    /// </summary>
    public List<string> UserIds { get; } = [];
    public bool ReadyOnRequest { get; set; } = true;

    public event Action? ConnectSuccess;
    public event Action<int, string>? ConnectFailure;
    public event Action<OfferwallPlacement>? PlacementRequestSuccess;
    public event Action<OfferwallPlacement, string>? PlacementRequestFailure;
    public event Action<OfferwallPlacement>? PlacementContentReady;
    public event Action<OfferwallPlacement>? PlacementContentShow;
    public event Action<OfferwallPlacement>? PlacementContentDismiss;

    /// <summary>
    /// Records the key's length and not the key; the tests expect 60.
    /// </summary>
    public void Connect(string key) => Calls.Add("connect " + key.Length);
    public void SetUserId(string userId) => UserIds.Add(userId);
    public void SetUserConsent(bool consent) => Calls.Add("consent " + consent);
    public void SetUsPrivacyString(string usPrivacy) => Calls.Add("usPrivacy " + usPrivacy);

    public void RequestContent(OfferwallPlacement placement)
    {
        Calls.Add($"request {placement.Name} {placement.EntryPoint}");
        // Set before the event is raised, so a subscriber that reads it during Invoke sees the
        // final value. When it is false, no "show" call may follow.
        placement.IsContentReady = ReadyOnRequest;
        PlacementRequestSuccess?.Invoke(placement);
    }

    public void ShowContent(OfferwallPlacement placement) => Calls.Add("show " + placement.Name);

    /// <summary>
    /// Adds up the handlers on all seven events, where an event without subscribers is null and
    /// counts as 0. One handler subscribed once to each gives 7.
    /// </summary>
    public int Subscribers => (ConnectSuccess?.GetInvocationList().Length ?? 0) + (ConnectFailure?.GetInvocationList().Length ?? 0)
        + (PlacementRequestSuccess?.GetInvocationList().Length ?? 0) + (PlacementRequestFailure?.GetInvocationList().Length ?? 0)
        + (PlacementContentReady?.GetInvocationList().Length ?? 0) + (PlacementContentShow?.GetInvocationList().Length ?? 0)
        + (PlacementContentDismiss?.GetInvocationList().Length ?? 0);
}

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters here because
/// OfferwallHandler.Instance is static.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class OfferwallHandlerTests
{
    private readonly GameLoop _loop = new();
    private readonly RecordingOfferwall _service = new();
    private readonly List<string> _steps = [];
    private readonly AttributionReadiness _readiness;
    private string? _user;

    public OfferwallHandlerTests()
    {
        // The static instance outlives a test. Left set, it would make the next test's handler
        // take itself for a second one and destroy itself.
        OfferwallHandler.Instance = null;
        _readiness = new AttributionReadiness(_loop.Events);
        _loop.Events.Subscribe<AttributionReadyEvent>(_ => _steps.Add("ready"));
    }

    /// <summary>
    /// The user is passed as a function, so the handler sees each later change of _user without
    /// being built again.
    /// </summary>
    private OfferwallServices Services() => new(_service, () => new EnvironmentProd(), () => _user,
        () => _steps.Add("attribution"), _readiness, () => _steps.Add("consent dialog"), null);

    private OfferwallHandler Start(int? storedConsent)
    {
        // Null leaves the setting unwritten, as on a first launch. It has to be in place before
        // the handler starts, because start-up decides on the dialog.
        if (storedConsent is { } stored)
            _loop.Engine.Settings.SetInt(OfferwallHandler.ConsentSettingKey, stored);
        var handler = _loop.CreateObject("OfferwallHandler").AddComponent(new OfferwallHandler(Services()));
        _loop.Frame();
        return handler;
    }

    /// <summary>
    /// Just 5 and 10 count as answers, consent and refusal. A missing value, 0 or 7 opens the
    /// dialog and is treated as a refusal until answered. Consent changes one character of the
    /// privacy string, the third, from Y to N.
    /// </summary>
    [Theory]
    [InlineData(null, true, "consent False", "usPrivacy 1YYN")]  // first launch: no answer counts as an opt-out
    [InlineData(0, true, "consent False", "usPrivacy 1YYN")]
    [InlineData(7, true, "consent False", "usPrivacy 1YYN")]     // an unknown stored value is no answer
    [InlineData(10, false, "consent False", "usPrivacy 1YYN")]
    [InlineData(5, false, "consent True", "usPrivacy 1YNN")]
    public void The_stored_answer_decides_the_dialog_and_the_privacy_flags_of_every_request(int? stored, bool dialog, string consent, string privacy)
    {
        var handler = Start(stored);

        // The dialog (when needed) opens, and attribution starts and is announced in the same step, before any answer.
        Assert.Equal(dialog ? ["consent dialog", "attribution", "ready"] : ["attribution", "ready"], _steps);
        Assert.True(_readiness.IsRaised);

        handler.RequestContentForPlacement(handler.PlacementMainMenu);
        // The privacy flags are sent with the request, after connecting and before the content is
        // asked for.
        Assert.Equal(["connect 60", consent, privacy, "request TestPlacement MainMenu", "show TestPlacement"], _service.Calls);
    }

    [Fact]
    public void A_later_answer_takes_effect_on_the_next_request_and_unknown_placements_get_the_unspecified_entry_point()
    {
        var handler = Start(null);
        // Written after start-up, so the handler must read the setting again at the request
        // instead of keeping what it first found.
        _loop.Engine.Settings.SetInt(OfferwallHandler.ConsentSettingKey, 5);
        _service.ReadyOnRequest = false;

        handler.RequestContentForPlacement("Elsewhere");

        Assert.Equal(["connect 60", "consent True", "usPrivacy 1YNN", "request Elsewhere Unspecified"], _service.Calls);
    }

    [Fact]
    public void The_offerwall_is_bound_again_after_every_change_of_user_a_logout_included()
    {
        var handler = Start(5);
        Assert.Empty(_service.UserIds);          // nobody signed in yet: it waits

        foreach (var user in new[] { "anon-1", "anon-1", "ann", "ann", "anon-2" })
        {
            _user = user;                        // start-up sign-in, a repeat, e-mail sign-in, logout's anonymous user
            // Gives the handler frames in which to notice the change. Five steps lead to three
            // bindings, because a repeated user is not bound again.
            _loop.Frames(2);
        }

        Assert.Equal(["anon-1", "ann", "anon-2"], _service.UserIds);
        Assert.Equal("anon-2", handler.CurrentUserId);
    }

    [Fact]
    public void A_second_handler_destroys_itself_without_connecting_or_announcing_again()
    {
        Start(5);
        var second = _loop.CreateObject("OfferwallHandler 2").AddComponent(new OfferwallHandler(Services()));
        _loop.Frames(2);

        Assert.True(second.IsDestroyed);
        Assert.Single(_service.Calls, c => c.StartsWith("connect"));
        Assert.Equal(["attribution", "ready"], _steps);
        // One subscription for each of the seven events, all from the first handler; the second
        // leaves none behind.
        Assert.Equal(7, _service.Subscribers);
    }
}
