using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Input;

/// <summary>An input source that code sets by hand: the headless default, and what tests drive.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<char> _typed = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private string _clipboard = "";

    public Vector2 PointerPosition { get; set; }
    public bool IsPointerDown { get; set; }
    public float WheelDelta { get; set; }

    public void Type(string text)
    {
        foreach (var c in text)
            _typed.Enqueue(c);
    }

    /// <summary>Presses a key for the next frame only.</summary>
    public void Press(Key key) => _pressed.Add(key);

    public void Hold(Key key, bool down)
    {
        if (down)
            _down.Add(key);
        else
            _down.Remove(key);
    }

    public bool TryReadChar(out char character) => _typed.TryDequeue(out character);

    public bool IsKeyDown(Key key) => _down.Contains(key) || _pressed.Contains(key);

    public bool IsKeyPressed(Key key) => _pressed.Contains(key);

    public string GetClipboardText() => _clipboard;

    public void SetClipboardText(string text) => _clipboard = text;

    /// <summary>Clears the one-frame inputs once the engine has read them.</summary>
    internal void EndFrame()
    {
        _pressed.Clear();
        WheelDelta = 0f;
    }
}
