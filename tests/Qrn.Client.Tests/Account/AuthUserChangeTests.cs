/*
 * Runs AuthManager on an in-memory auth client and checks when UserChanged fires and what a
 * failing subscriber does to a logout. The manager is built inside _loop.Start, and its
 * Initialization is run to the end before a test acts. Sign-up, logout and sign-in then go through
 * the loop, and _changes collects the user ids seen by the handler.
 */
using Qrn.Backend.Auth;
using Qrn.Client.Services.Auth;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Account;

/// <summary>The signal the account corner and the lobby follow: one change per new current user.</summary>
public sealed class AuthUserChangeTests
{
    private const string Password = "correct-horse-battery";

    private readonly GameLoop _loop = new();
    private readonly InMemoryAuthClient _auth;
    private readonly List<string?> _changes = [];

    public AuthUserChangeTests() => _auth = new InMemoryAuthClient(_loop.Engine.MainThread);

    [Fact]
    public void Sign_up_logout_and_sign_in_each_announce_the_new_user_once()
    {
        AuthManager? manager = null;
        manager = _loop.Start(() =>
        {
            var made = new AuthManager(_auth, new TokenProvider(_auth), new RecordingUserBinding(), new CountingPush(), _loop.Events,
                new RecordingToast(), new RecordingEmailSentDialog(), _loop.Log);
            // The id is read inside the handler, so the list also proves that UserId is already
            // the new one when the event fires.
            made.UserChanged += () => _changes.Add(made.UserId);
            return made;
        });
        _loop.RunToEnd(manager.Initialization);
        var anonymous = manager.UserId;
        Assert.Null(manager.Email);

        Assert.Equal(AuthErrorCodes.Success, _loop.Run(() => manager.DoEmailSignup("ann@example.com", Password)));
        Assert.Equal("ann@example.com", manager.Email);
        _loop.RunToEnd(_loop.Start(manager.DoLogout));
        var fresh = manager.UserId;
        Assert.Null(manager.Email);
        // A refused sign-up must leave no entry in _changes. The sign-in after it signals success
        // with null, not with a Success code.
        Assert.Equal(AuthErrorCodes.EmailAlreadyInUse, _loop.Run(() => manager.DoEmailSignup("ann@example.com", Password)));
        Assert.Null(_loop.Run(() => manager.DoEmailSignin("ann@example.com", Password)));

        // The start-up user (here found at once, inside the constructor) is read by screens when they start.
        Assert.Equal([anonymous, fresh, anonymous], _changes);
        // Signing up keeps the anonymous id, which is why the first and third entries are equal.
        // Logging out brings a different user, and signing in returns to the first.
        Assert.NotEqual(anonymous, fresh);
    }

    [Fact]
    public void A_screen_that_fails_to_follow_does_not_fail_the_logout()
    {
        var manager = _loop.Start(() => new AuthManager(_auth, new TokenProvider(_auth), new RecordingUserBinding(), new CountingPush(), _loop.Events,
            new RecordingToast(), new RecordingEmailSentDialog(), _loop.Log));
        _loop.RunToEnd(manager.Initialization);
        // The handler throws while the logout is announcing the change. The logout task must still
        // succeed, and the exception must end up in the log.
        manager.UserChanged += () => throw new InvalidOperationException("broken screen");
        var task = _loop.Start(manager.DoLogout);
        _loop.RunToEnd(task);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(_loop.Logged(Qrn.Engine.Core.LogLevel.Error, "broken screen"));
    }
}
