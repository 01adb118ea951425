using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;

namespace Qrn.Engine.Ui;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or, without one, a plain or rounded rectangle) stretched over its rect, tinted by its colour.
/// <see cref="FillAmount"/> shows only part of it: from the left or bottom (<see cref="FillOrigin"/> 0) or
/// the right or top (1), or as a clockwise pie from the top for a plain image.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public ISprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Corner radius of a plain image.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Above zero, a plain image draws only its outline of this thickness.</summary>
    public float OutlineThickness { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    protected override void Draw(in UiDrawContext context)
    {
        if (_fillAmount <= 0f)
            return;
        var color = DrawColor(context.Alpha);
        if (color.A == 0)
            return;
        var renderer = context.Renderer;
        var full = new RectF(0, 0, context.Size.X, context.Size.Y);
        if (Sprite is null && FillMethod == FillMethod.Radial360 && _fillAmount < 1f)
        {
            DrawPie(renderer, full, color);
            return;
        }
        var shown = _fillAmount >= 1f ? full : FillRect(full);
        var clipped = shown != full;
        if (clipped)
            renderer.PushClip(context.WindowBounds(shown));
        if (Sprite is null)
            DrawPlain(renderer, full, color);
        else
            DrawSprite(renderer, full, color);
        if (clipped)
            renderer.PopClip();
    }

    private RectF FillRect(RectF full)
    {
        if (FillMethod == FillMethod.Vertical)
        {
            var height = full.Height * _fillAmount;
            // Origin 0 fills from the bottom (drawing space is y down).
            return FillOrigin == 0 ? new RectF(0, full.Height - height, full.Width, height) : new RectF(0, 0, full.Width, height);
        }
        var width = full.Width * _fillAmount;
        return FillOrigin == 0 ? new RectF(0, 0, width, full.Height) : new RectF(full.Width - width, 0, width, full.Height);
    }

    private void DrawPlain(IRenderer renderer, RectF area, Color color)
    {
        if (OutlineThickness > 0f)
        {
            if (CornerRadius > 0f)
                renderer.OutlineRoundedRect(area, CornerRadius, OutlineThickness, color);
            else
                renderer.OutlineRect(area, OutlineThickness, color);
        }
        else if (CornerRadius > 0f)
            renderer.FillRoundedRect(area, CornerRadius, color);
        else
            renderer.FillRect(area, color);
    }

    private void DrawSprite(IRenderer renderer, RectF area, Color color)
    {
        if (!FlipX && !FlipY)
        {
            Sprite!.Draw(renderer, area, color);
            return;
        }
        var mirror = Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1, area.Center);
        renderer.PushTransform(mirror);
        Sprite!.Draw(renderer, area, color);
        renderer.PopTransform();
    }

    private void DrawPie(IRenderer renderer, RectF area, Color color)
    {
        const int Steps = 48;
        var count = (int)MathF.Ceiling(Steps * _fillAmount) + 2;
        Span<Vector2> points = stackalloc Vector2[Steps + 2];
        var center = area.Center;
        var radius = new Vector2(area.Width / 2f, area.Height / 2f);
        points[0] = center;
        for (var i = 1; i < count; i++)
        {
            var angle = _fillAmount * MathF.Tau * (i - 1) / (count - 2);
            points[i] = center + new Vector2(MathF.Sin(angle) * radius.X, -MathF.Cos(angle) * radius.Y);
        }
        renderer.FillPolygon(points[..count], color);
    }
}
