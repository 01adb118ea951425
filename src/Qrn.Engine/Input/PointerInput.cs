using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Input;

public enum TouchPhase
{
    None,
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>The pointer seen as touch 0. Positions are window pixels, y downwards.</summary>
public readonly record struct Touch(TouchPhase Phase, Vector2 Position, Vector2 StartPosition, Vector2 Delta);

/// <summary>
/// Frame input: the mouse as touch 0 (press, drag, release), wheel, typed text and keys. It is read once per frame
/// from the backend's <see cref="IInputSource"/>. A press becomes a drag once it has moved at least
/// <see cref="DragThreshold"/> pixels from where it began.
/// </summary>
public sealed class PointerInput
{
    public const float DefaultDragThreshold = 10f;

    private readonly List<char> _typed = new(16);
    private Vector2 _previousPosition;
    private bool _wasDown;

    internal PointerInput(IInputSource source) => Source = source;

    public IInputSource Source { get; }

    public float DragThreshold { get; set; } = DefaultDragThreshold;

    public Touch Touch { get; private set; }

    /// <summary>1 while the pointer is held and in the frame it is released, else 0.</summary>
    public int TouchCount => Touch.Phase == TouchPhase.None ? 0 : 1;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool PressedThisFrame => Touch.Phase == TouchPhase.Began;
    public bool ReleasedThisFrame => Touch.Phase == TouchPhase.Ended;

    /// <summary>The current press has moved past the drag threshold (stays set until the next press).</summary>
    public bool IsDrag { get; private set; }

    /// <summary>The current (or last) press began over a UI element that takes pointer input.</summary>
    public bool PressStartedOverUi { get; internal set; }

    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    public bool IsKeyDown(Key key) => Source.IsKeyDown(key);
    public bool IsKeyPressed(Key key) => Source.IsKeyPressed(key);
    public bool IsControlDown => Source.IsKeyDown(Key.LeftControl) || Source.IsKeyDown(Key.RightControl);

    internal void Poll()
    {
        var position = Source.PointerPosition;
        var down = Source.IsPointerDown;
        var start = Touch.StartPosition;
        TouchPhase phase;
        if (down && !_wasDown)
        {
            phase = TouchPhase.Began;
            start = position;
            IsDrag = false;
            PressStartedOverUi = false;
        }
        else if (down)
        {
            phase = position != _previousPosition ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        else if (_wasDown)
        {
            phase = TouchPhase.Ended;
        }
        else
        {
            phase = TouchPhase.None;
        }
        if (down && !IsDrag && Vector2.DistanceSquared(start, position) >= DragThreshold * DragThreshold)
            IsDrag = true;
        var delta = phase is TouchPhase.Began or TouchPhase.None ? Vector2.Zero : position - _previousPosition;
        Touch = new Touch(phase, position, start, delta);
        Position = position;
        IsDown = down;
        _wasDown = down;
        _previousPosition = position;
        WheelDelta = Source.WheelDelta;
        _typed.Clear();
        while (Source.TryReadChar(out var c))
            _typed.Add(c);
    }

    internal void EndFrame()
    {
        if (Source is ScriptedInput scripted)
            scripted.EndFrame();
    }
}
