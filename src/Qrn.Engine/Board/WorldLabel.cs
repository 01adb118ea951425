using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Board;

/// <summary>A line of text in the world (coordinate labels, health badges), centred on its object.</summary>
public sealed class WorldLabel : WorldRenderer
{
    public string Text { get; set; } = "";

    /// <summary>Height of the text in world units.</summary>
    public float FontSize { get; set; } = 0.3f;

    public int FontId { get; set; } = FontIds.Regular;
    public Color Color { get; set; } = Color.White;

    protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
    {
        if (Text.Length == 0 || Color.A == 0)
            return;
        var size = fonts.MeasureText(Text, FontId, FontSize);
        renderer.PushTransform(DrawMatrix(worldToWindow));
        renderer.DrawText(Text, new Vector2(-size.X / 2f, -size.Y / 2f), 0f, FontId, FontSize, Color);
        renderer.PopTransform();
    }
}
