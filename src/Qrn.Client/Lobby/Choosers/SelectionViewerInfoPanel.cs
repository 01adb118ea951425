/*
 * Builds the lore popup once with empty labels and fills it later through SetInfo, which a chooser
 * calls after opening the dialog. The popup keeps no link to the chooser: it shows just the
 * picture and texts it was handed.
 */
using System.Numerics;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>The lore of a chooser's entry over the setup dialog: its picture, name, title and story. Closing it
/// returns to the dialog underneath.</summary>
public sealed class SelectionViewerInfoPanel : FramedPopup
{
    private static readonly Vector2 BodySize = new(640, 420);
    private static readonly Vector2 PictureSize = new(200, 200);


    public Image? focusedImage { get; private set; }
    public Label? nameLabel { get; private set; }
    public Label? titleLabel { get; private set; }
    public Label? loreDescriptionLabel { get; private set; }

    internal static SelectionViewerInfoPanel Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, BodySize);
        // The frame's own title and message give way to the panel's labels, which sit beside and
        // below the picture.
        frame.Title.GameObject.SetActive(false);
        frame.Message.GameObject.SetActive(false);
        var panel = root.AddComponent<SelectionViewerInfoPanel>();
        panel.UseFrame(frame);
        var body = frame.Body.GameObject;
        var picture = body.CreateRect("Focused Image", new Vector2(0f, 1f), new Vector2(40 + PictureSize.X / 2, -40 - PictureSize.Y / 2), PictureSize);
        panel.focusedImage = picture.Add<Image>();
        panel.focusedImage.RaycastTarget = false;
        float textX = 40 + PictureSize.X + 30;
        // The text column starts at 270 and is 640 - 270 - 70 = 300 wide, so it ends at 570, short
        // of the close button, whose left edge is at 580.
        float textWidth = BodySize.X - textX - 70;
        var textAnchor = new Vector2(0f, 1f);
        panel.nameLabel = UiKit.Text(body, "Name", "", textAnchor, new Vector2(textX + textWidth / 2, -70), new Vector2(textWidth, 48), 34f, TextAlignment.Left);
        panel.titleLabel = UiKit.Text(body, "Title", "", textAnchor, new Vector2(textX + textWidth / 2, -116), new Vector2(textWidth, 36), 22f, TextAlignment.Left,
            UiKit.Accent);
        // Anchored to the bottom, the lore spans 15 to 175 above the body's lower edge; the
        // picture ends at 180, so a taller box would run into it.
        panel.loreDescriptionLabel = UiKit.Text(body, "Lore", "", new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(BodySize.X - 80, 160), 20f,
            TextAlignment.TopLeft);
        // Lore and names are shown literally, with any markup characters in them left as text.
        foreach (var label in (ReadOnlySpan<Label>)[panel.nameLabel, panel.titleLabel, panel.loreDescriptionLabel])
            label.RichTextEnabled = false;
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-36, -36), new Vector2(48, 48), UiKit.SecondaryButton, 24f);
        close.GameObject.AddComponent<CloseButton>();
        return panel;
    }

    public string NameText => nameLabel?.Text ?? "";
    public string TitleText => titleLabel?.Text ?? "";
    public string LoreText => loreDescriptionLabel?.Text ?? "";

    public void SetInfo(ISprite? image, string name, string title, string lore)
    {
        if (focusedImage is not null)
        {
            focusedImage.Sprite = image;
            // An entry without a picture hides the image object, and a later call with one shows
            // it again.
            focusedImage.GameObject.SetActive(image is not null);
        }

        if (nameLabel is not null)
            nameLabel.Text = name;
        if (titleLabel is not null)
            titleLabel.Text = title;
        if (loreDescriptionLabel is not null)
            loreDescriptionLabel.Text = lore;
    }
}
