using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Board;

/// <summary>
/// An orthographic camera over the world (y up), centred on its object's position and showing
/// 2 x <see cref="OrthographicSize"/> world units of height across the window. Cameras draw in ascending
/// <see cref="Depth"/>, each the world renderers on the layers of its <see cref="CullingMask"/>.
/// </summary>
public sealed class BoardCamera : Component
{
    private float _size = 5f;

    public float OrthographicSize
    {
        get => _size;
        set => _size = Math.Clamp(value, MinSize, MaxSize);
    }

    public float MinSize { get; set; } = 1f;
    public float MaxSize { get; set; } = 50f;
    public float Depth { get; set; }

    /// <summary>Bit per layer; all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    public Color? Background { get; set; }

    private Vector2 WindowSize => new(Engine.Screen.Width, Engine.Screen.Height);

    public float PixelsPerUnit => WindowSize.Y / (2f * _size);

    public Matrix3x2 WorldToWindow
    {
        get
        {
            var ppu = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-GameObject.WorldPosition)
                * Matrix3x2.CreateScale(ppu, -ppu)
                * Matrix3x2.CreateTranslation(WindowSize / 2f);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, WorldToWindow);

    public Vector2 ScreenToWorld(Vector2 window)
    {
        Matrix3x2.Invert(WorldToWindow, out var inverse);
        return Vector2.Transform(window, inverse);
    }

    /// <summary>Moves the view so the world follows a pointer that moved by <paramref name="windowDelta"/> pixels.</summary>
    public void Pan(Vector2 windowDelta)
    {
        var ppu = PixelsPerUnit;
        GameObject.WorldPosition -= new Vector2(windowDelta.X / ppu, -windowDelta.Y / ppu);
    }

    /// <summary>Zooms by <paramref name="factor"/> (above 1 closer) keeping the world point under
    /// <paramref name="windowPoint"/> in place.</summary>
    public void ZoomAt(float factor, Vector2 windowPoint)
    {
        if (!(factor > 0f))
            return;
        var before = ScreenToWorld(windowPoint);
        OrthographicSize = _size / factor;
        var after = ScreenToWorld(windowPoint);
        GameObject.WorldPosition += before - after;
    }

    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    protected override void OnEnable() => Engine.WorldDrawing.Add(this);

    protected override void OnDisable() => Engine.WorldDrawing.Remove(this);
}
