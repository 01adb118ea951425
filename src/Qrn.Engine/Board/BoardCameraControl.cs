using Qrn.Engine.Input;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Board;

/// <summary>Pointer control of a board camera: a drag that did not start over the UI pans, the wheel zooms
/// about the pointer. Each wheel step zooms by <see cref="WheelZoomFactor"/>.</summary>
public sealed class BoardCameraControl : Component
{
    public BoardCamera? Camera { get; set; }
    public bool AllowPan { get; set; } = true;
    public bool AllowZoom { get; set; } = true;
    public float WheelZoomFactor { get; set; } = 1.1f;

    protected override void Awake() => Camera ??= GameObject.GetComponent<BoardCamera>();

    protected override void Update()
    {
        if (!Camera.IsAlive())
            return;
        var input = Engine.Input;
        if (AllowPan && input.IsDrag && !input.PressStartedOverUi && input.Touch.Phase == TouchPhase.Moved)
            Camera!.Pan(input.Touch.Delta);
        if (AllowZoom && input.WheelDelta != 0f && !Engine.Ui.IsPointerOverUi(input.Position))
            Camera!.ZoomAt(MathF.Pow(WheelZoomFactor, input.WheelDelta), input.Position);
    }
}
