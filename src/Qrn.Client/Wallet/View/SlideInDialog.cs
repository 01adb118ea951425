/*
 * Gives wallet dialogs their opening and closing animation and the frame it acts on. BuildFrame
 * creates the backdrop, fade group, sliding sheet, title and close button; a derived Build then
 * stores the group and the sheet in the fields, which the two animation methods read. Opening
 * fades first and slides after, closing runs the reverse, and both finish with the base animation.
 */
using System.Numerics;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>
/// A full-screen wallet dialog that fades in while its panels slide in one after another, and slides them out
/// again before it fades away on closing.
/// </summary>
public abstract class SlideInDialog : DialogBase
{
    public const float FadeSeconds = 0.25f;

    /// <summary>
    /// Left null, the fade is skipped; the slides still run.
    /// </summary>
    protected CanvasGroup? _canvasGroup;
    protected List<SlideInTween> _slideInTweens = [];
    protected float _slideInInterval = 0.1f;

    /// <summary>The dimmed full-screen root, its fade group and one sliding sheet holding a centred panel.</summary>
    protected static (GameObject Panel, CanvasGroup Group, SlideInTween Sheet) BuildFrame(GameObject root, Vector2 panelSize, string title,
        out Label titleLabel)
    {
        var rootRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rootRect.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        root.AddComponent<Image>().Color = UiKit.Backdrop;
        var sheet = UiKit.Fill(root, "Sheet");
        var slide = sheet.GameObject.AddComponent<SlideInTween>();
        slide._slideDirection = SlideInTween.Direction.Up;
        var panel = UiKit.Panel(sheet.GameObject, "Panel", UiKit.Center, Vector2.Zero, panelSize, UiKit.PanelColor, 18f);
        UiKit.Edge(panel, UiKit.PanelEdge);
        titleLabel = UiKit.Text(panel.GameObject, "Title", title, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(panelSize.X - 220, 60), 36f,
            color: UiKit.Accent);
        titleLabel.AutoSize = true;
        titleLabel.FontSizeMin = 22f;
        titleLabel.FontSizeMax = 36f;
        var (close, _) = UiKit.Button(panel.GameObject, "Close", "X", new Vector2(1f, 1f), new Vector2(-42, -42), new Vector2(56, 56), UiKit.SecondaryButton, 28f);
        close.GameObject.AddComponent<CloseButton>();
        return (panel.GameObject, group, slide);
    }

    public override async Task PlayOpenAnimation()
    {
        if (_canvasGroup.IsAlive())
        {
            var group = _canvasGroup!;
            // A fade still running would keep writing Alpha, so it is stopped before the group is
            // reset to transparent.
            group.KillTweens();
            group.Alpha = 0f;
            // Not awaited: the slides are set up at the same time and wait for the fade through
            // their own delay.
            _ = group.FadeTo(1f, FadeSeconds);
        }
        // The index is counted after dead tweens are filtered out, so they leave no pause. With
        // the default interval, three panels start at 0.25, 0.35 and 0.45 seconds.
        var slides = _slideInTweens.Where(t => t.IsAlive())
            .Select((tween, i) => tween.SlideIn().SetDelay(_slideInInterval * i + FadeSeconds).WaitForCompletion());
        await Task.WhenAll(slides);
        await base.PlayOpenAnimation();
    }

    public override async Task PlayCloseAnimation()
    {
        // No fade time is added to the delays here, since the fade follows the slides: panels
        // start at 0, 0.1 and 0.2 seconds.
        var slides = _slideInTweens.Where(t => t.IsAlive())
            .Select((tween, i) => tween.SlideOut().SetDelay(_slideInInterval * i).WaitForCompletion());
        await Task.WhenAll(slides);
        // Checked only after the wait, because the group may have been destroyed while the panels
        // slid out.
        if (_canvasGroup.IsAlive())
            await _canvasGroup!.FadeTo(0f, FadeSeconds).WaitForCompletion();
        await base.PlayCloseAnimation();
    }
}
