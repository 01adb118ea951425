using System.Numerics;

namespace Qrn.Client.Match.Board;

/// <summary>An axis-aligned box in world units by its centre and half size, relative to its owner's position.</summary>
public readonly record struct IconBounds(Vector2 Center, Vector2 Extents)
{
    public Vector2 Min => Center - Extents;

    public Vector2 Max => Center + Extents;

    public bool Contains(Vector2 point) =>
        MathF.Abs(point.X - Center.X) <= Extents.X && MathF.Abs(point.Y - Center.Y) <= Extents.Y;
}
