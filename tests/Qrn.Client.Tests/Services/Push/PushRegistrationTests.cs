using Qrn.Backend.Push;
using Qrn.Client.Services.Push;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Services.Push;

public sealed class PushRegistrationTests
{
    private const string Token = "qrnpush.secret-device-token";

    private readonly GameLoop _loop = new();
    private readonly InMemoryPushMessaging _messaging;
    private readonly List<(string? User, string Token)> _sent = [];
    private string? _user;
    private bool _allowed = true;
    private string? _reply = "ok";

    public PushRegistrationTests() => _messaging = new InMemoryPushMessaging(_loop.Engine.MainThread, Token);

    private PushRegistration Registration() => new(_messaging, token =>
    {
        _sent.Add((_user, token));
        return Task.FromResult(_reply);
    }, () => _user, () => _allowed, _loop.Log);

    [Theory]
    [InlineData(true, "ann", 1)]    // allowed and signed in: one registration for that user
    [InlineData(false, "ann", 0)]   // not allowed: nothing is fetched or sent
    [InlineData(true, null, 0)]     // the start-up sign-in has not finished: nothing is sent yet
    [InlineData(false, null, 0)]
    public void A_token_is_registered_only_when_allowed_and_for_the_signed_in_user(bool allowed, string? user, int sends)
    {
        (_allowed, _user) = (allowed, user);
        var registration = Registration();

        _loop.RunToEnd(_loop.Start(registration.RequestDeviceToken));

        Assert.Equal(sends, _sent.Count);
        Assert.All(_sent, s => Assert.Equal((user, Token), s));
        Assert.DoesNotContain(_loop.Log.Entries, e => e.Message.Contains(Token));
    }

    [Fact]
    public void A_token_fetched_before_the_sign_in_finished_is_sent_when_it_has_and_each_change_of_user_sends_again()
    {
        var registration = Registration();
        _messaging.TokenReceived += registration.OnTokenReceived;

        // The service hands out the token while nobody is signed in yet: nothing goes out with a bare bearer.
        _loop.RunToEnd(_loop.Start(registration.RequestDeviceToken));
        _loop.Frames(2);
        Assert.Empty(_sent);

        _user = "anon-1";                          // the start-up sign-in ends
        _loop.RunToEnd(_loop.Start(registration.RequestDeviceToken));
        _loop.RunToEnd(_loop.Start(registration.RequestDeviceToken));   // the login event and sign-in both ask
        Assert.Equal([("anon-1", Token)], _sent);

        _user = "ann";                             // e-mail sign-in
        _loop.RunToEnd(_loop.Start(registration.RequestDeviceToken));
        _user = "anon-2";                          // logout, then a new anonymous user
        _loop.RunToEnd(_loop.Start(registration.RequestDeviceToken));
        Assert.Equal([("anon-1", Token), ("ann", Token), ("anon-2", Token)], _sent);
        Assert.DoesNotContain(_loop.Log.Entries, e => e.Message.Contains(Token));
    }

    [Fact]
    public void A_refused_registration_is_logged_once_and_tried_again_at_the_next_trigger()
    {
        _user = "ann";
        _reply = null;
        var registration = Registration();

        _loop.RunToEnd(_loop.Start(registration.RequestDeviceToken));
        Assert.Single(_loop.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The device token request failed"));

        _reply = "ok";
        _loop.RunToEnd(_loop.Start(registration.RequestDeviceToken));
        Assert.Equal(2, _sent.Count);
    }
}
