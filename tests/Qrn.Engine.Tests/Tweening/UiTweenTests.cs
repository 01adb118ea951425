/*
 * Checks tweens on UI properties: anchors, scale, group alpha, rotation, position, fill and
 * colour. Each test builds a UiFixture, whose canvas is 1280 × 720, starts tweens through a rect
 * or component and steps the fixture's engine. Tweens belong to what they animate, so they can be
 * killed through it and end when its object is destroyed.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Tweening;

public class UiTweenTests
{
    [Fact]
    public void A_panel_slides_in_from_below_by_tweening_both_anchors_together()
    {
        var ui = new UiFixture();
        var panel = ui.Root.CreateRect("Panel");
        // With no size of its own, the panel takes its size from the anchors alone: one full
        // canvas, placed one canvas height below.
        panel.SizeDelta = Vector2.Zero;
        panel.AnchorMin = new Vector2(0, -1);
        panel.AnchorMax = new Vector2(1, 0);
        Assert.Equal(-720f, panel.CanvasBounds.Y);
        // Both anchors move with the same ease and duration, so the panel keeps its 720 height;
        // moving one alone would stretch it.
        var slide = ui.Engine.Tweens.Sequence()
            .Append(panel.AnchorMinTo(Vector2.Zero, 0.5f).SetEase(Ease.OutQuad))
            .Join(panel.AnchorMaxTo(Vector2.One, 0.5f).SetEase(Ease.OutQuad));
        var done = slide.WaitForCompletion();
        ui.Test.Frame();
        ui.Test.RunFor(0.25f);
        Assert.Equal(-180f, panel.CanvasBounds.Y, 1); // out-quad at half time: three quarters of the way
        ui.Test.RunFor(0.25f);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(new RectF(0, 0, 1280, 720), panel.CanvasBounds);
    }

    [Fact]
    public void A_scale_and_fade_open_runs_both_from_zero_and_can_be_awaited()
    {
        var ui = new UiFixture();
        var body = ui.Rect("Body", new Vector2(640, 360), new Vector2(200, 200));
        var group = body.Add<CanvasGroup>();
        // Neither has a tween yet: killing nothing must be harmless.
        body.KillTweens();
        group.KillTweens();
        var open = ui.Engine.Tweens.Sequence()
            .Insert(0f, body.ScaleTo(1f, 0.5f).From(Vector2.Zero))
            .Insert(0f, group.FadeTo(1f, 0.5f).From(0f).SetEase(Ease.Linear));
        // Both From values apply while the sequence is being built, before any frame, so the body
        // does not flash at full size.
        Assert.Equal(Vector2.Zero, body.GameObject.LocalScale);
        Assert.Equal(0f, group.Alpha);
        var done = open.WaitForCompletion();
        ui.Test.Frame();
        ui.Test.RunFor(0.25f);
        // Only the fade is linear, so only it is checked for one half here.
        Assert.Equal(0.5f, group.Alpha, 2);
        ui.Test.RunFor(0.25f);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal((Vector2.One, 1f), (body.GameObject.LocalScale, group.Alpha));
    }

    [Fact]
    public void Killing_a_rects_tweens_stops_its_layout_scale_and_spin()
    {
        var ui = new UiFixture();
        var spiral = ui.Rect("Spiral", new Vector2(640, 360), new Vector2(50, 50));
        spiral.RotateBy(360f, 1f).SetLoops(-1).SetEase(Ease.Linear);
        spiral.AnchoredYTo(100f, 1f);
        // One call on the rect stops both its rotation and its anchored move, before a single
        // frame has run.
        Assert.Equal(2, spiral.KillTweens());
        Assert.Equal(0, ui.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void Colour_fill_and_fade_tweens_reach_their_ends_and_die_with_their_graphic()
    {
        var ui = new UiFixture();
        var image = ui.Rect("Bar", new Vector2(640, 360), new Vector2(50, 50)).Add<Image>();
        var label = ui.Rect("Text", new Vector2(640, 360), new Vector2(50, 50)).Add<Label>();
        image.FillAmount = 0f;
        image.FillTo(1f, 0.5f);
        image.ColorTo(new Color(255, 0, 0, 0), 0.5f);
        // At 2 s the fade is still running when its label is destroyed, while the 0.5 s tweens
        // finish within the 0.6 s run.
        var fade = label.FadeTo(0f, 2f);
        ui.Test.RunFor(0.6f);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(new Color(255, 0, 0, 0), image.Color);
        label.GameObject.Destroy();
        ui.Test.Frames(2);
        Assert.True(fade.IsKilled);
    }
}
