/*
 * Passes the profile screens' three requests straight to the game service client and returns its
 * replies unchanged, with no error handling of its own.
 */
using Qrn.Client.Account;
using Qrn.Client.Services.Api;

namespace Qrn.Client.Profile;

/// <summary>The profile screens' services over the run's game service client and account services.</summary>
public sealed class ProfileServices(ApiCommunicator api, IAccountServices account, Func<string?> userId) : IProfileServices
{
    public IAccountServices Account { get; } = account ?? throw new ArgumentNullException(nameof(account));

    /// <summary>
    /// Runs the delegate at each read and keeps no copy here.
    /// </summary>
    public string? UserId => userId();

    public Task<string?> SetSelectedAvatarId(int avatarId) => api.SetSelectedAvatarId(avatarId);

    public Task<string?> GetAvatarIdFromUser(string? userId) => api.GetAvatarIdFromUser(userId);

    public Task<string?> AddDeleteAccountRequest(string? email) => api.AddDeleteAccountRequest(email);
}
