/*
 * Immutable description of a signed-in user; a changed profile is a new instance, and a null or
 * empty uid is refused with an ArgumentException, which BackendAuthClient reports as a malformed
 * reply.
 */
namespace Qrn.Backend.Auth;

/// <summary>The signed-in user of the authentication service.</summary>
public sealed class AuthUser
{
    public AuthUser(string uid, bool isAnonymous, string? email, string? displayName)
    {
        ArgumentException.ThrowIfNullOrEmpty(uid);
        Uid = uid;
        IsAnonymous = isAnonymous;
        Email = email;
        DisplayName = displayName;
    }

    public string Uid { get; }

    public bool IsAnonymous { get; }

    public string? Email { get; }

    public string? DisplayName { get; }

    public override string ToString() => IsAnonymous ? $"{Uid} (anonymous)" : Uid;
}
