using Qrn.Client.Services.Utilities;
using Qrn.Engine.Core;
using Qrn.Engine.Threading;

namespace Qrn.Client.Dynasty;

/// <summary>The popups a dynasty join drives.</summary>
public interface IDynastyJoinScreens
{
    void OpenLoading(string text);

    void CloseLoading();

    void ShowFailure(string message, string title, string button);

    /// <summary>Closes the join popup; its close callback refreshes the screen's buttons.</summary>
    void CloseJoinPopup();
}

/// <summary>
/// Sends a typed invite code to the service under a waiting popup of at least a second; a refusal says so and
/// leaves the popup open with the code in place. Only one join is in flight at a time.
/// </summary>
public sealed class DynastyJoin(Func<string, Task<string?>> joinDynasty, FrameWaits waits, IDynastyJoinScreens screens, EngineLog log)
{
    public const string LoadingText = "Joining Dynasty...";
    public const string FailureMessage = "Double check your invite code\r\nand try again";
    public const string FailureTitle = "Failed to join dynasty";
    public const string FailureButton = "Ok";
    public const float MinimumSeconds = 1f;

    public bool IsJoining { get; private set; }

    /// <summary>True when the service took the code; a code of the wrong form is never sent.</summary>
    public async Task<bool> JoinDynastyAsync(string code)
    {
        if (IsJoining || !DynastyCode.ValidInput(code))
            return false;
        IsJoining = true;
        screens.OpenLoading(LoadingText);
        string? reply;
        try
        {
            reply = await joinDynasty(DynastyCode.Normalize(code)).WithMinimumDuration(MinimumSeconds, waits);
        }
        catch (Exception e)
        {
            log.Error("Joining a dynasty failed: " + e.Message);
            reply = null;
        }
        finally
        {
            IsJoining = false;
        }

        screens.CloseLoading();
        if (string.IsNullOrEmpty(reply))
        {
            screens.ShowFailure(FailureMessage, FailureTitle, FailureButton);
            return false;
        }

        screens.CloseJoinPopup();
        return true;
    }
}
