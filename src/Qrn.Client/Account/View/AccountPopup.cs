using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;

namespace Qrn.Client.Account.View;

/// <summary>What the account popups share: the account dialogs they work through, and the close a frame later
/// for a player who already has an account.</summary>
public abstract class AccountPopup : FramedPopup
{
    /// <summary>The run's account dialogs; null (logged, and the popup closes) when they are not set up.</summary>
    protected AccountDialogs? Dialogs()
    {
        if (AccountScreens.Dialogs is AccountDialogs dialogs)
            return dialogs;
        Engine.Log.Error($"The account dialogs are not set up; closing {GetType().Name}.");
        CloseAtEndOfFrame();
        return null;
    }

    protected void CloseAtEndOfFrame() => _ = CloseNextFrame();

    private async Task CloseNextFrame()
    {
        await Engine.Waits.NextFrame();
        if (this.IsAlive())
            CloseAndDestroy();
    }
}
