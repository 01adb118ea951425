/*
 * Creates a chooser's character picture once, then swaps and refits its sprite whenever another
 * entry is shown.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>The character picture inside a chooser's frame, fitted to the frame without stretching the figure.</summary>
internal static class CharacterArt
{
    private const float Fill = 0.8f;

    public static Image Create(GameObject frame)
    {
        var rect = frame.CreateRect("Character", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        var image = rect.Add<Image>();
        image.RaycastTarget = false;
        return image;
    }

    public static void Show(Image? image, ISprite? sprite)
    {
        if (image is null)
            return;
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
        // With no parent rect the box is zero, and a drawable sprite is then scaled to nothing.
        var box = image.RectTransform.ParentRect?.SizeDelta * Fill ?? Vector2.Zero;
        if (sprite is null || sprite.Size.X <= 0 || sprite.Size.Y <= 0)
            return;
        // The smaller ratio keeps both sides inside the box: a 200 by 200 frame gives 160 by 160,
        // so a 100 by 200 sprite scales by min(1.6, 0.8) to 80 by 160.
        float scale = MathF.Min(box.X / sprite.Size.X, box.Y / sprite.Size.Y);
        image.RectTransform.SizeDelta = sprite.Size * scale;
    }
}
