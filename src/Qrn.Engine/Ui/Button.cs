namespace Qrn.Engine.Ui;

/// <summary>A control with click, pointer-down and pointer-up events. A click is a release over the button
/// that was pressed, unless the press became a drag of a scroll list.</summary>
public sealed class Button : Selectable
{
    public Button()
    {
        Clicked = new UiEvent(LogOrNull);
        Pressed = new UiEvent(LogOrNull);
        Released = new UiEvent(LogOrNull);
    }

    public UiEvent Clicked { get; }
    public UiEvent Pressed { get; }
    public UiEvent Released { get; }

    protected override void PointerDown(PointerEvent pointer) => Pressed.Invoke();
    protected override void PointerUp(PointerEvent pointer) => Released.Invoke();
    protected override void Click(PointerEvent pointer) => Clicked.Invoke();

    /// <summary>Clicks from code, as a press and release would (nothing when not interactable).</summary>
    public void SimulateClick()
    {
        if (IsInteractable())
            Clicked.Invoke();
    }
}
