using Qrn.Backend.Auth;
using Qrn.Client.Services.Api;

namespace Qrn.Client.Services.Auth;

/// <summary>
/// The ID token of the current user. The cached token belongs to the user it was issued for: it is dropped as soon
/// as another user (or nobody) is current, so nothing can act for the previous account with it.
/// </summary>
public sealed class TokenProvider : ITokenSource
{
    private readonly IAuthClient _auth;
    private string? _token;
    private string? _tokenUid;

    public TokenProvider(IAuthClient auth)
    {
        _auth = auth ?? throw new ArgumentNullException(nameof(auth));
        _auth.CurrentUserChanged += user =>
        {
            if (user?.Uid != _tokenUid)
            {
                Clear();
            }
        };
    }

    /// <summary>The last token obtained for the user who is current now; null when there is none.</summary>
    public string? Token => _tokenUid is not null && _auth.CurrentUser?.Uid == _tokenUid ? _token : null;

    /// <summary>Signs a user in when there is none and an earlier sign-in failed; set by the sign-in code.</summary>
    public Func<Task>? SignInMissingUser { get; set; }

    /// <summary>The current user's ID token (the cached one unless it expired), or the empty text with nobody signed in.</summary>
    /// <exception cref="InvalidOperationException">The service gave no token.</exception>
    public async Task<string> RefreshTokenAsync()
    {
        if (_auth.CurrentUser is null && SignInMissingUser is not null)
        {
            await SignInMissingUser();
        }

        var user = _auth.CurrentUser;
        if (user is null)
        {
            return "";
        }

        string? token = await _auth.GetIdTokenAsync(forceRefresh: false);
        if (string.IsNullOrEmpty(token))
        {
            throw new InvalidOperationException("No ID token was obtained for the current user.");
        }

        if (_auth.CurrentUser?.Uid == user.Uid)
        {
            _token = token;
            _tokenUid = user.Uid;
        }

        return token;
    }

    public void Clear()
    {
        _token = null;
        _tokenUid = null;
    }
}
