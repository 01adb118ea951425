using Qrn.Client.Account;

namespace Qrn.Client.Profile;

/// <summary>What the profile and settings screens ask of sign-in, the user records and the game service.</summary>
public interface IProfileServices
{
    /// <summary>Sign-in, the player's name and the account calls the account screens also use.</summary>
    IAccountServices Account { get; }

    /// <summary>The current user's id; null while nobody is signed in.</summary>
    string? UserId { get; }

    /// <summary>The reply text; null when the avatar was not saved.</summary>
    Task<string?> SetSelectedAvatarId(int avatarId);

    /// <summary>The reply text (the avatar index); null when it could not be had.</summary>
    Task<string?> GetAvatarIdFromUser(string? userId);

    /// <summary>The reply text; null when the request was not recorded.</summary>
    Task<string?> AddDeleteAccountRequest(string? email);
}

/// <summary>Where the profile screens find their services; set by the start-up wiring (a test or preview sets its own).</summary>
public static class ProfileScreens
{
    public static IProfileServices? Services { get; set; }
}
