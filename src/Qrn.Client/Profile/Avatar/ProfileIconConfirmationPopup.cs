/*
 * Shows a fixed notice that goes away without the player's help. Build keeps the frame's two
 * labels, OnOpen fills them before the base class opens the popup, and OnOpenComplete starts the
 * wait that ends in CloseAndDestroy.
 */
using System.Numerics;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Avatar;

/// <summary>The short notice after a saved avatar; it closes itself 2 s after it has opened.</summary>
public sealed class ProfileIconConfirmationPopup : FramedPopup
{
    public const string Message = "Profile icon updated.";
    public const float ShownSeconds = 2f;

    private Label? _titleLabel;
    private Label? _messageLabel;

    public string MessageText => _messageLabel?.Text ?? "";

    internal static ProfileIconConfirmationPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(520, 200));
        frame.Message.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 80));
        var popup = root.AddComponent<ProfileIconConfirmationPopup>();
        popup.UseFrame(frame);
        popup._titleLabel = frame.Title;
        popup._messageLabel = frame.Message;
        return popup;
    }

    /// <summary>An empty title hides the title label; the continue action is not used.</summary>
    public void Initialize(string message, string title, Action? continueAction)
    {
        ShowTexts(_titleLabel, title, _messageLabel, message);
    }

    public override void OnOpen()
    {
        Initialize(Message, "", null);
        base.OnOpen();
    }

    public override void OnOpenComplete()
    {
        base.OnOpenComplete();
        // The task is discarded, so nothing waits for it; the shown time counts from the end of
        // the opening, not from its start.
        _ = CloseLater();
    }

    private async Task CloseLater()
    {
        await Engine.Waits.DelaySeconds(ShownSeconds);
        // The popup can be destroyed by another path during the wait, and then there is nothing
        // left to close.
        if (this.IsAlive())
            CloseAndDestroy();
    }
}
