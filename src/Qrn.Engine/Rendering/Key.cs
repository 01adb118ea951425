namespace Qrn.Engine.Rendering;

/// <summary>The keys the engine reacts to (text editing, dialogs, shortcuts).</summary>
public enum Key
{
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    A,
    C,
    V,
    X,
}
