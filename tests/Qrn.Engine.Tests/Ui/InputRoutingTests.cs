/*
 * Checks which UI element receives the pointer and how a press turns into a click, a drag or a
 * scroll. Tests place overlapping buttons through UiFixture, drive the pointer with Press, MoveTo,
 * Release and Tap, and compare a journal that the buttons write as "name.down", "name.up" and
 * "name.click". Each of those pointer steps runs one frame, so every step is seen by the engine
 * separately. Points are given in canvas units with y upwards and converted to window pixels by
 * Screen.
 */
using System.Numerics;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Ui;

public class InputRoutingTests
{
    private static readonly Vector2 Center = new(640, 360);
    /// <summary>
    /// Around Center this covers x 540 to 740 and y 310 to 410.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(200, 100);

    [Fact]
    public void A_tap_gives_down_up_and_click_to_the_topmost_button_only()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        ui.Button("Below", Center, ButtonSize, journal);
        // Shifted by 50 it still covers Center, so both buttons lie under the tap. The one created
        // later is on top.
        ui.Button("Above", Center + new Vector2(50, 0), ButtonSize, journal);
        ui.Tap(Center);
        Assert.Equal(new[] { "Above.down", "Above.up", "Above.click" }, journal);
        // Still readable after the release: it tells where the press began, not where the pointer
        // is now.
        Assert.True(ui.Engine.Input.PressStartedOverUi);
    }

    [Fact]
    public void A_dialog_canvas_with_a_higher_sort_order_is_above_a_later_scene_canvas()
    {
        // The fixture's canvas comes first but has the higher order, so sort order must win over
        // creation order.
        var ui = new UiFixture(sortOrder: 100);
        var journal = new List<string>();
        ui.Button("Dialog", Center, ButtonSize, journal);
        var sceneCanvas = ui.Engine.Scenes.DefaultScene.CreateCanvas("Scene", sortOrder: 0);
        ui.Button("Screen", Center, ButtonSize, journal, sceneCanvas.GameObject);
        ui.Tap(Center);
        Assert.Equal(new[] { "Dialog.down", "Dialog.up", "Dialog.click" }, journal);
    }

    [Fact]
    public void Releasing_off_the_button_gives_no_click()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        ui.Button("B", Center, ButtonSize, journal);
        ui.Press(Center);
        // Outside the button. It still gets its up, because the press belongs to it, but a click
        // also needs the release to be over it.
        ui.MoveTo(new Vector2(100, 100));
        ui.Release();
        Assert.Equal(new[] { "B.down", "B.up" }, journal);
    }

    /// <summary>
    /// The ways in which a cover can lie on top without taking the pointer. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Blocker
    {
        InactiveCover,
        PassThroughGroup,
        NonTargetImage,
    }

    [Theory]
    [InlineData(Blocker.InactiveCover)]
    [InlineData(Blocker.PassThroughGroup)]
    [InlineData(Blocker.NonTargetImage)]
    public void Covers_that_do_not_take_the_pointer_let_it_through(Blocker blocker)
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        ui.Button("Under", Center, ButtonSize, journal);
        // Created after the button and larger on all sides, so it would take the tap if it were a
        // pointer target.
        var cover = ui.Rect("Cover", Center, new Vector2(400, 400));
        var image = cover.Add<Image>();
        switch (blocker)
        {
            case Blocker.InactiveCover:
                cover.GameObject.SetActive(false);
                break;
            case Blocker.PassThroughGroup:
                // The image is still a raycast target here; the group above it switches that off.
                cover.Add<CanvasGroup>().BlocksRaycasts = false;
                break;
            default:
                image.RaycastTarget = false;
                break;
        }
        ui.Tap(Center);
        Assert.Contains("Under.click", journal);
    }

    [Fact]
    public void A_disabled_button_blocks_the_pointer_but_does_not_react_and_a_non_interactable_group_disables_it()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        var disabled = ui.Button("Off", Center, ButtonSize, journal);
        disabled.Interactable = false;
        ui.Tap(Center);
        Assert.Empty(journal);
        // The disabled button still takes the press, so what lies behind it is not reached.
        Assert.True(ui.Engine.Input.PressStartedOverUi);

        disabled.Interactable = true;
        // The button itself is enabled again, so only the group keeps it from reacting: both must
        // allow interaction.
        disabled.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Tap(Center);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_press_on_empty_space_is_not_over_the_ui()
    {
        var ui = new UiFixture();
        ui.Button("B", Center, ButtonSize);
        ui.Press(new Vector2(50, 50));
        Assert.False(ui.Engine.Input.PressStartedOverUi);
        // IsPointerOverUi takes window pixels, hence the conversion. It answers for any point,
        // without a press.
        Assert.False(ui.Engine.Ui.IsPointerOverUi(ui.Screen(new Vector2(50, 50))));
        Assert.True(ui.Engine.Ui.IsPointerOverUi(ui.Screen(Center)));
    }

    /// <summary>
    /// The threshold is inclusive: 9 units are not yet a drag, 10 are. The canvas is empty, so a
    /// drag needs no element under it.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    [InlineData(25f, true)]
    public void A_press_becomes_a_drag_from_the_threshold_on(float moved, bool isDrag)
    {
        var ui = new UiFixture();
        ui.Press(Center);
        ui.MoveTo(Center + new Vector2(0, moved));
        Assert.Equal(isDrag, ui.Engine.Input.IsDrag);
    }

    [Fact]
    public void The_pointer_is_touch_zero_through_a_press_move_and_release()
    {
        var ui = new UiFixture();
        var phases = new List<Qrn.Engine.Input.TouchPhase>();
        ui.Press(Center);
        phases.Add(ui.Engine.Input.Touch.Phase);
        ui.MoveTo(Center + new Vector2(5, 0));
        phases.Add(ui.Engine.Input.Touch.Phase);
        // A frame without movement turns Moved into Stationary.
        ui.Test.Frame();
        phases.Add(ui.Engine.Input.Touch.Phase);
        ui.Release();
        phases.Add(ui.Engine.Input.Touch.Phase);
        ui.Test.Frame();
        phases.Add(ui.Engine.Input.Touch.Phase);
        Assert.Equal(new[] { Qrn.Engine.Input.TouchPhase.Began, Qrn.Engine.Input.TouchPhase.Moved, Qrn.Engine.Input.TouchPhase.Stationary, Qrn.Engine.Input.TouchPhase.Ended, Qrn.Engine.Input.TouchPhase.None }, phases);
        // The start position stays at the press point through the move and the release, and is in
        // window pixels.
        Assert.Equal(ui.Screen(Center), ui.Engine.Input.Touch.StartPosition);
    }

    /// <summary>
    /// Builds a 300 × 200 viewport over ten buttons, each 50 high. The content is 500 high, which
    /// leaves 300 to scroll.
    /// </summary>
    private static (UiFixture Ui, ScrollList List, List<string> Journal) ScrollListOfButtons()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        var viewport = ui.Rect("Viewport", Center, new Vector2(300, 200));
        viewport.Add<Image>();
        var list = viewport.Add<ScrollList>();
        var content = viewport.GameObject.CreateRect("Content");
        // Anchors and pivot sit on the viewport's top edge, so the content's anchored Y is the
        // distance it has been scrolled up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var stack = content.Add<VerticalStack>();
        for (var i = 0; i < 10; i++)
        {
            // Created with no width and all at one point; the stack gives the buttons their place
            // and width.
            var item = ui.Button($"Item{i}", Vector2.Zero, new Vector2(0, 50), journal, content.GameObject);
            _ = item;
        }
        stack.Arrange();
        list.Content = content;
        return (ui, list, journal);
    }

    [Fact]
    public void Dragging_a_scroll_list_scrolls_it_and_cancels_the_click_of_the_item_under_the_press()
    {
        var (ui, list, journal) = ScrollListOfButtons();
        Assert.Equal(300f, list.ScrollRange.Y);
        ui.Press(Center);
        // Passes the drag threshold, which takes the press away from the button before the
        // release.
        ui.MoveTo(Center + new Vector2(0, 30));
        ui.MoveTo(Center + new Vector2(0, 80));
        ui.Release();
        // The whole 80 counts from the press point; the distance spent on reaching the threshold
        // is not lost.
        Assert.Equal(80f, list.Content!.AnchoredPosition.Y, 2);
        Assert.DoesNotContain(journal, e => e.EndsWith(".click", StringComparison.Ordinal));
        Assert.Contains(journal, e => e.EndsWith(".down", StringComparison.Ordinal));
    }

    [Fact]
    public void The_wheel_scrolls_within_bounds_and_items_outside_the_viewport_cannot_be_hit()
    {
        var (ui, list, journal) = ScrollListOfButtons();
        ui.Test.Input.PointerPosition = ui.Screen(Center);
        ui.Test.Input.WheelDelta = -100f;
        ui.Test.Frame();
        // A large negative delta stops at the end of the range, where VerticalPosition is 0.
        Assert.Equal(300f, list.Content!.AnchoredPosition.Y);
        Assert.Equal(0f, list.VerticalPosition, 3);
        ui.Test.Input.WheelDelta = 2f;
        ui.Test.Frame();
        // Positive wheel steps scroll back up by 40 units each: 300 − 2 × 40 = 220.
        Assert.Equal(220f, list.Content.AnchoredPosition.Y);

        // Item 0 is now scrolled out above the viewport: a tap there reaches nothing.
        ui.Tap(Center + new Vector2(0, 150));
        // The tap at y 510 is 50 above the viewport's top edge, yet within the scrolled content,
        // whose top is now at 680. The viewport must therefore limit the hit test.
        Assert.Empty(journal);
    }

    [Fact]
    public void A_handler_that_destroys_its_own_button_does_not_break_the_release()
    {
        var ui = new UiFixture();
        var button = ui.Button("Self", Center, ButtonSize);
        // The button is gone before its own press has been fully handled, so the release finds no
        // receiver and must cause no logged failure.
        button.Pressed.Add(() => button.GameObject.DestroyImmediate());
        ui.Tap(Center);
        ui.Test.Frame();
        Assert.False(ui.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "failed"));
    }
}
