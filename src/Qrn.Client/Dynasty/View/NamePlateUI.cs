using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Dynasty.View;

/// <summary>One plate of the dynasty screen: a banner with a title over a count or a player's name.</summary>
public sealed class NamePlateUI : Component
{
    public static readonly Vector2 Size = new(170, 400);

    public Label titleLabel { get; private set; } = null!;
    public Image displayImage { get; private set; } = null!;
    public Label countLabel { get; private set; } = null!;

    /// <param name="caption">A fixed line under the subtitle ("members"), or none.</param>
    public static NamePlateUI Create(GameObject parent, string name, float subtitleSize, string? caption = null)
    {
        var rect = parent.CreateRect(name, new Vector2(0f, 0.5f), Vector2.Zero, Size);
        var banner = rect.Add<Image>();
        banner.CornerRadius = 16f;
        UiKit.Edge(banner, UiKit.PanelEdge, 2f);
        // A pennant notch at the foot of the banner.
        var foot = UiKit.Panel(rect.GameObject, "Foot", new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(70, 70), UiKit.Backdrop, 35f);
        foot.RaycastTarget = false;
        var title = UiKit.Text(rect.GameObject, "Title", "", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(Size.X - 16, 90), 26f);
        var count = UiKit.Text(rect.GameObject, "Count", "", UiKit.Center, new Vector2(0, -10), new Vector2(Size.X - 16, 120), subtitleSize);
        count.AutoSize = true;
        count.FontSizeMin = 16f;
        count.FontSizeMax = subtitleSize;
        count.WordWrap = true;
        if (caption is not null)
            UiKit.Text(rect.GameObject, "Caption", caption, UiKit.Center, new Vector2(0, -70), new Vector2(Size.X - 16, 30), 20f, color: UiKit.TextColor);
        // Plate texts come from documents and from players: shown as they are, never read as markup.
        title.RichTextEnabled = false;
        count.RichTextEnabled = false;
        var plate = rect.GameObject.AddComponent<NamePlateUI>();
        plate.titleLabel = title;
        plate.displayImage = banner;
        plate.countLabel = count;
        return plate;
    }

    public void SetPlate(string title, string subtitle, Color banner)
    {
        displayImage.Color = banner;
        countLabel.Text = subtitle;
        titleLabel.Text = title;
    }
}
