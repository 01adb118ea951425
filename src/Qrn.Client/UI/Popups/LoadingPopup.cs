/*
 * Holds two waiting dialogs built on PopupFrame, neither with a button, so other code has to close
 * them. LoadingPopup hides the frame's title and keeps a panel turning, while FindingOpponentPopup
 * has a fixed title and a changing text. In both, Build stores the frame's parts in fields, and
 * SetLoadingText replaces the message on the instance that OpenDialog returns.
 */
using System.Numerics;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Popups;

/// <summary>A spinner with a short text while something is awaited; its owner closes it.</summary>
public sealed class LoadingPopup : DialogBase
{
    private CanvasGroup? _canvasGroup;
    private Label? _messageLabel;
    private GameObject? _loadingSpiral;
    /// <summary>
    /// Degrees per second: 180 would give a turn of 2 seconds. OnOpen reads it, so a change during
    /// a spin counts from the next open.
    /// </summary>
    private float _spinSpeed = 360f;

    internal static LoadingPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(520, 260));
        frame.Title.GameObject.SetActive(false);
        // Moves the message to the lower edge of the body, which leaves the upper part to the
        // spiral.
        frame.Message.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(480, 60));
        var spiral = UiKit.Panel(frame.Body.GameObject, "Spiral", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(72, 72), UiKit.Accent, 8f);
        spiral.Sprite = null;
        // A child of the spiral and set near its edge, so it circles as the spiral turns.
        var dot = UiKit.Panel(spiral.GameObject, "Notch", new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(16, 16), UiKit.PanelColor, 8f);
        dot.RaycastTarget = false;
        var popup = root.AddComponent<LoadingPopup>();
        popup._canvasGroup = frame.CanvasGroup;
        popup._messageLabel = frame.Message;
        popup._loadingSpiral = spiral.GameObject;
        return popup;
    }

    public string Text => _messageLabel?.Text ?? "";
    public float SpinSpeed { get => _spinSpeed; set => _spinSpeed = value; }
    internal GameObject? Spiral => _loadingSpiral;
    internal CanvasGroup? Group => _canvasGroup;

    public void SetLoadingText(string loadingMessage)
    {
        if (_messageLabel is not null)
            _messageLabel.Text = loadingMessage ?? "";
    }

    public override void OnOpen()
    {
        // A speed of zero or less starts no rotation, which also keeps zero out of the division
        // below.
        if (_loadingSpiral.IsAlive() && _spinSpeed > 0f)
        {
            var spiral = _loadingSpiral!;
            // A reopened popup may still carry its endless loop; it is stopped and the angle reset
            // before a new one starts.
            spiral.KillTweens();
            spiral.LocalRotation = 0f;
            // Clockwise on screen, one loop of 360 degrees per 360 / speed seconds, for ever.
            spiral.RotateBy(-360f, 360f / _spinSpeed).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
        base.OnOpen();
    }
}

/// <summary>The waiting dialog while a match is created and loaded.</summary>
public sealed class FindingOpponentPopup : DialogBase
{
    private CanvasGroup? _canvasGroup;
    private Label? _loadingText;

    internal static FindingOpponentPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(560, 280));
        frame.Title.Text = "Battle";
        var popup = root.AddComponent<FindingOpponentPopup>();
        popup._canvasGroup = frame.CanvasGroup;
        popup._loadingText = frame.Message;
        return popup;
    }

    public string Text => _loadingText?.Text ?? "";

    public void SetLoadingText(string loadingText)
    {
        if (_loadingText is not null)
            _loadingText.Text = loadingText ?? "";
    }

    public override async Task PlayCloseAnimation()
    {
        // Null stands where FramedPopup passes its body, so only the canvas group is handed to the
        // closing animation.
        await SimpleScaleClose(null, _canvasGroup);
        await base.PlayCloseAnimation();
    }
}
