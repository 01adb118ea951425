using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Sprites;

/// <summary>A picture drawn from renderer primitives, with no art file behind it.</summary>
public interface ISprite
{
    /// <summary>Natural size in canvas units (UI) or hundredths of a world unit (board).</summary>
    Vector2 Size { get; }

    /// <summary>Draws into <paramref name="area"/> (drawing space: y down), multiplied by <paramref name="tint"/>.</summary>
    void Draw(IRenderer renderer, RectF area, Color tint);
}

/// <summary>A sprite whose drawing is a delegate; the delegate must not allocate.</summary>
public sealed class ProceduralSprite(string name, Vector2 size, Action<IRenderer, RectF, Color> draw) : ISprite
{
    public string Name { get; } = name;
    public Vector2 Size { get; } = size;

    public void Draw(IRenderer renderer, RectF area, Color tint) => draw(renderer, area, tint);

    public override string ToString() => Name;
}
