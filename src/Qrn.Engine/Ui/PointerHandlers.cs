using System.Numerics;

namespace Qrn.Engine.Ui;

/// <summary>Pointer data handed to UI handlers; positions in window pixels.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>A component that reacts to presses. The nearest one at or above the hit element gets the press.</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent pointer);
    void OnPointerUp(PointerEvent pointer);

    /// <summary>Released over the element it was pressed on, without the press turning into a drag of a scroll list.</summary>
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>A component that takes drags (scroll lists, sliders). The nearest one at or above the hit element gets them.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent pointer);
    void OnDrag(PointerEvent pointer);
    void OnEndDrag(PointerEvent pointer);

    /// <summary>Whether a drag here cancels the click of a control under it.</summary>
    bool CancelsClick { get; }
}

public interface IScrollHandler
{
    void OnScroll(float wheelDelta);
}

/// <summary>A component that takes keyboard focus when pressed.</summary>
public interface IFocusable
{
    void OnFocus();
    void OnBlur();
    void OnKeyboard(Input.PointerInput input);
}
