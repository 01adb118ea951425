using System.Numerics;
using Qrn.Engine.Input;

namespace Qrn.Client.Match.Input;

/// <summary>
/// Tells a tap from a drag for the first touch: a touch that moved at least <see cref="DragThreshold"/> pixels
/// from where it was pressed is a drag, and one that was pressed over the UI belongs to the UI. Only a touch that
/// is neither, when it ends, is a tap on the board.
/// </summary>
public sealed class TapRecognizer
{
    public float DragThreshold { get; set; } = PointerInput.DefaultDragThreshold;

    public bool CurrentTouchStartedOverUI { get; private set; }

    public bool CurrentTouchIsDrag { get; private set; }

    /// <returns>True when this frame's touch ended as a tap on the board.</returns>
    public bool Feed(in Touch touch, Func<Vector2, bool> isTouchOverUI)
    {
        ArgumentNullException.ThrowIfNull(isTouchOverUI);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                CurrentTouchStartedOverUI = isTouchOverUI(touch.Position);
                CurrentTouchIsDrag = false;
                return false;
            case TouchPhase.Moved:
                NoteMovement(touch);
                return false;
            case TouchPhase.Ended:
                // A release can come with movement of its own in the same frame.
                NoteMovement(touch);
                return !CurrentTouchIsDrag && !CurrentTouchStartedOverUI;
            default:
                return false;
        }
    }

    private void NoteMovement(in Touch touch)
    {
        if (!CurrentTouchIsDrag && Vector2.DistanceSquared(touch.StartPosition, touch.Position) >= DragThreshold * DragThreshold)
        {
            CurrentTouchIsDrag = true;
        }
    }
}
