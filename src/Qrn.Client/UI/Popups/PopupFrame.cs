using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Popups;

/// <summary>The shared build of a centred popup: a modal layer whose dimmer covers everything below and catches
/// stray taps, a canvas group to fade, and a rounded body with a title and a message.</summary>
internal sealed record PopupFrame(CanvasGroup CanvasGroup, RectTransform Body, Label Title, Label Message)
{
    public static PopupFrame Build(GameObject root, Vector2 bodySize)
    {
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        root.AddComponent<ModalLayer>().Color = UiKit.Backdrop;
        var body = UiKit.Panel(root, "Body", UiKit.Center, Vector2.Zero, bodySize, UiKit.PanelColor, 18f);
        UiKit.Edge(body, UiKit.PanelEdge);
        var bodyObject = body.GameObject;
        // Room for a title of two lines ("Are you sure you want to\nsurrender?"), which shrinks a little to fit.
        var title = UiKit.Text(bodyObject, "Title", "", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(bodySize.X - 40, 76), 32f,
            color: UiKit.Accent);
        title.AutoSize = true;
        title.FontSizeMin = 22f;
        title.FontSizeMax = 32f;
        var message = UiKit.Text(bodyObject, "Message", "", UiKit.Center, new Vector2(0, 10), new Vector2(bodySize.X - 60, bodySize.Y - 190), 24f);
        return new PopupFrame(group, body.RectTransform, title, message);
    }
}
