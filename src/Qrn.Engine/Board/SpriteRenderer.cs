using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;

namespace Qrn.Engine.Board;

/// <summary>A sprite in the world, centred on its object, <see cref="Size"/> world units large, tinted by
/// <see cref="Color"/> (which replaces the tint whole, alpha included).</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public ISprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Where the object's origin sits inside the sprite (0,0 bottom-left; 0.5,0.5 centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
    {
        if (Sprite is null || Color.A == 0)
            return;
        renderer.PushTransform(DrawMatrix(worldToWindow, FlipX, FlipY));
        var area = new RectF(-Pivot.X * Size.X, -(1f - Pivot.Y) * Size.Y, Size.X, Size.Y);
        Sprite.Draw(renderer, area, Color);
        renderer.PopTransform();
    }
}

/// <summary>Sets its object's sprite from the sprite library by category and label, whenever either changes.</summary>
public sealed class SpriteResolver : Objects.Component
{
    private string _category = "";
    private string _label = "";

    public string Category { get => _category; set { _category = value; Resolve(); } }
    public string Label { get => _label; set { _label = value; Resolve(); } }

    public void Set(string category, string label)
    {
        _category = category;
        _label = label;
        Resolve();
    }

    protected override void Awake() => Resolve();

    private void Resolve()
    {
        if (GameObject is null || _category.Length == 0 || _label.Length == 0)
            return;
        var sprite = Engine.Sprites.Get(_category, _label);
        var renderer = GameObject.GetComponent<SpriteRenderer>();
        if (renderer is not null)
            renderer.Sprite = sprite;
        var image = GameObject.GetComponent<Ui.Image>();
        if (image is not null)
            image.Sprite = sprite;
    }
}
