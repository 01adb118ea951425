using System.Numerics;

namespace Qrn.Engine.Rendering;

/// <summary>
/// A 2D view: the world point <see cref="Target"/> appears at the window point <see cref="Offset"/>,
/// rotated by <see cref="RotationDegrees"/> and scaled by <see cref="Zoom"/>. Same meaning as the backend's 2D camera.
/// </summary>
public readonly record struct CameraView(Vector2 Offset, Vector2 Target, float RotationDegrees, float Zoom)
{
    public static readonly CameraView Identity = new(Vector2.Zero, Vector2.Zero, 0f, 1f);

    /// <summary>The world-to-window matrix of this view.</summary>
    public Matrix3x2 ToMatrix() =>
        Matrix3x2.CreateTranslation(-Target)
        * Matrix3x2.CreateRotation(RotationDegrees * MathF.PI / 180f)
        * Matrix3x2.CreateScale(Zoom)
        * Matrix3x2.CreateTranslation(Offset);

    public Vector2 WorldToWindow(Vector2 world) => Vector2.Transform(world, ToMatrix());

    public Vector2 WindowToWorld(Vector2 window)
    {
        Matrix3x2.Invert(ToMatrix(), out var inverse);
        return Vector2.Transform(window, inverse);
    }
}
