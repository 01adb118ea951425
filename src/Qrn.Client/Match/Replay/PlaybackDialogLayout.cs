/*
 * Lays out the replay controls under a root object supplied by the caller and returns the
 * PlaybackDialog wired to them. Build makes the band and its dimmer first, then two groups on the
 * same strip, the Watch or Skip offer and the turn controls with their progress bar, and then a
 * close button that belongs to neither. GroupRect, IconButton and Icon make the repeated pieces.
 * No click is hooked up here: the buttons, groups and sprites reach the dialog through its fields,
 * set at the end of Build.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Replay;

/// <summary>Builds the replay controls as a band along the bottom of the screen over a light dimmer: the board stays
/// in view, while the HUD below it is covered and out of reach until the band closes.</summary>
public static class PlaybackDialogLayout
{
    /// <summary>
    /// Shared by the band, both groups and the close button. The rows inside sit at fixed distances
    /// from the bottom edge, and the highest, the progress text, reaches 146 + 16 = 162, so a lower
    /// band would leave it sticking out at the top.
    /// </summary>
    private const float BandHeight = 176f;
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color BandColor = new(8, 10, 16, 230);
    private static readonly Color DimmerColor = new(8, 10, 16, 110);
    private static readonly Color BarTrack = new(20, 24, 34);
    private static readonly Color RoundButton = new(48, 58, 82);

    public static PlaybackDialog Build(GameObject root)
    {
        var sprites = root.Engine.Sprites;
        // Has to run before the first IconButton call, which looks its picture up under
        // ReplayIcons.Category.
        ReplayIcons.AddTo(sprites);
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.Stretch();

        var band = root.CreateRect("Background", Bottom, new Vector2(0, BandHeight / 2f), new Vector2(1280, BandHeight));
        // With the anchors at both bottom corners, a width delta of 0 makes the band exactly as
        // wide as its parent, so the 1280 given to CreateRect no longer counts.
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1f, 0f);
        band.SizeDelta = new Vector2(0, BandHeight);
        var bandImage = band.Add<Image>();
        bandImage.Color = BandColor;
        var background = band.Add<CanvasGroup>();
        var modal = root.AddComponent<ModalLayer>();
        modal.Color = DimmerColor;
        // The dialog gets this same CanvasGroup as _background, so the band and the dimmer hang on
        // one group.
        modal.DimmerFade = background;
        UiKit.Panel(band.GameObject, "Edge", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1280, 3), UiKit.PanelEdge, 0f).RaycastTarget = false;

        var offer = GroupRect(root, "Offer");
        var message = UiKit.Text(offer.GameObject, "Message", PlaybackDialog.OpponentTurnMessage, Bottom, new Vector2(0, 128),
            new Vector2(760, 48), 34f, color: UiKit.Accent);
        var (confirm, _) = UiKit.Button(offer.GameObject, "Confirm", "Watch", Bottom, new Vector2(-125, 54), new Vector2(220, 64));
        var (cancel, _) = UiKit.Button(offer.GameObject, "Cancel", "Skip", Bottom, new Vector2(125, 54), new Vector2(220, 64), UiKit.SecondaryButton);

        var controls = GroupRect(root, "Controls");
        var text = UiKit.Text(controls.GameObject, "Progress Text", "", Bottom, new Vector2(0, 146), new Vector2(420, 32), 24f);
        var track = UiKit.Panel(controls.GameObject, "Progress Track", Bottom, new Vector2(0, 114), new Vector2(600, 16), BarTrack, 8f);
        track.RaycastTarget = false;
        var fill = UiKit.Panel(track.GameObject, "Progress Fill", UiKit.Center, Vector2.Zero, Vector2.Zero, UiKit.Accent, 8f);
        // The fill covers the whole track and is revealed by FillAmount instead of being resized:
        // at 0.5 it shows 300 of the track's 600 units.
        fill.RectTransform.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        // Centres are 120 apart around the middle. Play is 80 wide and the others 64, which leaves
        // gaps of 48 beside Play and 56 between the outer pairs.
        var first = IconButton(controls.GameObject, "First Turn", sprites, ReplayIcons.First, -240f, 64f);
        var previous = IconButton(controls.GameObject, "Previous Turn", sprites, ReplayIcons.Previous, -120f, 64f);
        var playPause = IconButton(controls.GameObject, "Play Pause", sprites, ReplayIcons.Play, 0f, 80f);
        var next = IconButton(controls.GameObject, "Next Turn", sprites, ReplayIcons.Next, 120f, 64f);
        var last = IconButton(controls.GameObject, "Last Turn", sprites, ReplayIcons.Last, 240f, 64f);

        // Parented to the root, so neither group's CanvasGroup takes it along. Its height follows
        // BandHeight: the centre is at 176 - 44 = 132 and the top at 160, 16 below the band's
        // upper edge.
        var closeBody = UiKit.Panel(root, "Close", new Vector2(1f, 0f), new Vector2(-56, BandHeight - 44), new Vector2(56, 56), RoundButton, 28f);
        var close = closeBody.GameObject.AddComponent<Button>();
        Icon(closeBody.GameObject, sprites.Get(StarterSprites.Icons, "Cancel"), 30f);

        var dialog = root.AddComponent<PlaybackDialog>();
        // These fields are set only after AddComponent has returned, so PlaybackDialog can't read
        // them while it is being attached.
        dialog._background = background;
        dialog._closeButton = close;
        dialog._confirmationGroup = offer.Add<CanvasGroup>();
        dialog._confirmButton = confirm;
        dialog._cancelButton = cancel;
        dialog.messageLabel = message;
        dialog._playbackGroup = controls.Add<CanvasGroup>();
        dialog._playPauseButton = playPause.Button;
        dialog._nextTurnButton = next.Button;
        dialog._prevTurnButton = previous.Button;
        dialog._firstTurnButton = first.Button;
        dialog._lastTurnButton = last.Button;
        dialog._progressBar = fill;
        dialog._progressText = text;
        // Of the five turn buttons only this one hands over its icon image, together with the two
        // sprites it can show; it starts out with Play.
        dialog._playPauseImage = playPause.Icon;
        dialog._playSprite = sprites.Get(ReplayIcons.Category, ReplayIcons.Play);
        dialog._pauseSprite = sprites.Get(ReplayIcons.Category, ReplayIcons.Pause);
        return dialog;
    }

    // A full-width strip over the band; the offer and the controls share it.
    private static RectTransform GroupRect(GameObject root, string name)
    {
        // The pivot on the lower side lets a zero position seat the strip on the bottom edge, so
        // children anchored to Bottom measure their height from there.
        var rect = root.CreateRect(name);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0, BandHeight);
        return rect;
    }

    private static (Button Button, Image Icon) IconButton(GameObject parent, string name, SpriteLibrary sprites, string icon, float x, float size)
    {
        // A corner radius of half the size turns the square panel into a circle. The icon takes
        // 0.6 of it, so 38.4 units on a 64 button and 48 on Play.
        var body = UiKit.Panel(parent, name, Bottom, new Vector2(x, 58), new Vector2(size, size), RoundButton, size / 2f);
        var button = body.GameObject.AddComponent<Button>();
        return (button, Icon(body.GameObject, sprites.Get(ReplayIcons.Category, icon), size * 0.6f));
    }

    private static Image Icon(GameObject parent, ISprite sprite, float size)
    {
        var image = parent.CreateRect("Icon", UiKit.Center, Vector2.Zero, new Vector2(size, size)).Add<Image>();
        image.Sprite = sprite;
        image.Color = UiKit.TextColor;
        // The icon lies over its button, so it must let the pointer through to the panel beneath.
        image.RaycastTarget = false;
        return image;
    }
}
