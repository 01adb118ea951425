/*
 * Answers the engine's input queries by asking Raylib at the moment of the call. Raylib refreshes
 * its input state when a presented frame ends, so answers change from frame to frame. The only
 * state kept here is half of a surrogate pair, because Raylib reports whole code points while the
 * engine reads UTF-16 characters.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Qrn.Engine.Raylib;

/// <summary><see cref="IInputSource"/> over Raylib: the mouse stands for touch, positions are in canvas pixels.</summary>
public sealed class RaylibInput : IInputSource
{
    private readonly RaylibWindow _window;
    /// <summary>
    /// The second half of a pair whose first half was already returned; '\0' means none is waiting.
    /// </summary>
    private char _pendingLowSurrogate;

    public RaylibInput(RaylibWindow window) => _window = window;

    /// <summary>
    /// Undoes the letterbox scaling, using the window's size at the time of the call.
    /// </summary>
    public Vector2 PointerPosition => _window.Fit.WindowToCanvas(Rl.GetMousePosition());

    public bool IsPointerDown => Rl.IsMouseButtonDown(MouseButton.Left);

    public float WheelDelta => Rl.GetMouseWheelMove();

    /// <summary>
    /// Returns one character per call, so callers repeat it until it returns false. The waiting
    /// half must go out before the queue is read again, or another character would split the pair.
    /// </summary>
    public bool TryReadChar(out char character)
    {
        if (_pendingLowSurrogate != '\0')
        {
            character = _pendingLowSurrogate;
            _pendingLowSurrogate = '\0';
            return true;
        }
        var codePoint = Rl.GetCharPressed();
        if (codePoint <= 0)
        {
            character = '\0';
            return false;
        }
        // U+1F600, for example, returns D83D now and DE00 on the next call.
        if (codePoint > 0xFFFF)
        {
            var pair = char.ConvertFromUtf32(codePoint);
            _pendingLowSurrogate = pair[1];
            character = pair[0];
            return true;
        }
        character = (char)codePoint;
        return true;
    }

    public bool IsKeyDown(Key key) => Rl.IsKeyDown(ToRaylib(key));

    /// <summary>
    /// Also true for the operating system's key repeats, so a held Backspace keeps deleting.
    /// </summary>
    public bool IsKeyPressed(Key key)
    {
        var k = ToRaylib(key);
        return Rl.IsKeyPressed(k) || Rl.IsKeyPressedRepeat(k);
    }

    public string GetClipboardText() => Rl.GetClipboardText_() ?? "";

    public void SetClipboardText(string text) => Rl.SetClipboardText(text);

    /// <summary>
    /// Keys without an arm map to Null, Raylib's value for no key.
    /// </summary>
    internal static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.A => KeyboardKey.A,
        Key.C => KeyboardKey.C,
        Key.V => KeyboardKey.V,
        Key.X => KeyboardKey.X,
        _ => KeyboardKey.Null,
    };
}
