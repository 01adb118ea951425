using System.Numerics;

namespace Qrn.Engine.Rendering;

/// <summary>Raw input for the current frame, polled once per frame after <see cref="IPlatformWindow.BeginFrame"/>.</summary>
public interface IInputSource
{
    /// <summary>Pointer position in the window's screen pixels (see <see cref="IPlatformWindow.Width"/>); outside
    /// the drawable area when over letterbox bars.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Whether the primary (left) button is held.</summary>
    bool IsPointerDown { get; }

    /// <summary>Wheel movement this frame; positive away from the user.</summary>
    float WheelDelta { get; }

    /// <summary>Next character typed this frame, in order; false when none remain.</summary>
    bool TryReadChar(out char character);

    bool IsKeyDown(Key key);

    /// <summary>True on the frame the key went down and on each auto-repeat.</summary>
    bool IsKeyPressed(Key key);

    string GetClipboardText();
    void SetClipboardText(string text);
}
