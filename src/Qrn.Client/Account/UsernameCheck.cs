using Qrn.Client.Services.Utilities;
using Qrn.Engine.Core;
using Qrn.Engine.Threading;

namespace Qrn.Client.Account;

/// <summary>The offensive-name check a player waits for, shared by sign-up and the profile's name change.</summary>
public static class UsernameCheck
{
    /// <summary>The least time the wait is shown, so a fast answer does not flash the screen.</summary>
    public const float MinimumWaitSeconds = 1f;

    /// <summary>True for an offensive name, false for an acceptable one, null without an answer (a failed call
    /// included, logged without the name).</summary>
    public static async Task<bool?> IsNaughtyAsync(this IAccountServices account, string username, FrameWaits waits, EngineLog log)
    {
        try
        {
            return await account.CheckUsernameNaughty(username).WithMinimumDuration(MinimumWaitSeconds, waits);
        }
        catch (Exception e)
        {
            log.Error("The user-name check failed: " + e.Message);
            return null;
        }
    }
}
