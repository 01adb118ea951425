/*
 * Checks how a ModalLayer changes drawing order, pointer hits and keyboard input for the rest of
 * the screen. Most tests start from Screen(), which puts buttons below and inside a modal and logs
 * their events in a journal. Taps go through UiFixture, which runs a frame for the press and
 * another for the release, while Draw records what one drawing pass emits. The journal then tells
 * who got the pointer, and the records tell what covered what.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Rendering.Headless;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Ui;

/// <summary>A modal layer covers everything drawn below it with its dimmer and keeps the pointer and the keys to itself.</summary>
public class ModalLayerTests
{
    /// <summary>
    /// The middle of the fixture's default 1280 by 720 window, in canvas units with y pointing up.
    /// </summary>
    private static readonly Vector2 Center = new(640, 360);
    private static readonly Vector2 Corner = new(100, 60);
    private static readonly Vector2 Size = new(160, 80);
    private static readonly Color Dim = new(8, 10, 16, 170);

    /// <summary>A screen with a button in the corner, a modal with a button in the middle, and a second corner
    /// button made after the modal in the same canvas (as the match menu is made after the spawn picker).</summary>
    private static (UiFixture Ui, ModalLayer Modal, List<string> Journal) Screen()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        ui.Button("Hud", Corner, Size, journal);
        var holder = ui.Root.CreateRect("Picker");
        holder.Stretch();
        var modal = holder.Add<ModalLayer>();
        modal.Color = Dim;
        // Parented to the holder, so it belongs to the modal; "Hud" and "Menu" sit on the canvas
        // root and count as below it.
        ui.Button("Confirm", Center, Size, journal, holder.GameObject);
        ui.Button("Menu", Corner + new Vector2(0, 120), Size, journal);
        return (ui, modal, journal);
    }

    private static RecordingRenderer Draw(UiFixture ui)
    {
        // A fresh renderer for each call, so the records hold exactly one pass.
        var renderer = new RecordingRenderer();
        ui.Engine.Draw(renderer);
        return renderer;
    }

    [Fact]
    public void The_dimmer_and_the_modal_draw_after_everything_below_even_what_was_made_after_the_modal()
    {
        var (ui, _, _) = Screen();
        var records = Draw(ui).Records.Where(r => r.Kind == DrawKind.Rect || r.Kind == DrawKind.RoundedRect).ToList();

        // The position in the record list is the drawing order: a higher index is painted later
        // and so lies on top.
        int dimmer = records.FindIndex(r => r.Color == Dim);
        Assert.True(dimmer >= 0, "no dimmer drawn");
        Assert.Equal(new Vector2(1280, 720), records[dimmer].Size);
        // Three white buttons: the two corner ones before the dimmer, the modal's own after it.
        var buttons = records.Select((r, i) => (r, i)).Where(x => x.r.Color == Color.White).Select(x => x.i).ToList();
        Assert.Equal(3, buttons.Count);
        Assert.True(buttons[0] < dimmer && buttons[1] < dimmer && buttons[2] > dimmer, string.Join(",", buttons) + " dimmer " + dimmer);
    }

    [Fact]
    public void Only_the_modal_takes_the_pointer_and_a_tap_beside_it_lands_on_the_dimmer()
    {
        var (ui, modal, journal) = Screen();

        ui.Tap(Corner + new Vector2(0, 120));
        ui.Tap(Corner);
        Assert.Empty(journal);
        // The press still counts as being over the UI although no button reacted, because the
        // dimmer itself is what the pointer hit.
        Assert.True(ui.Engine.Input.PressStartedOverUi);
        Assert.Same(modal, ui.Engine.Ui.Raycast(ui.Screen(Corner)));

        ui.Tap(Center);
        Assert.Equal(new[] { "Confirm.down", "Confirm.up", "Confirm.click" }, journal);
    }

    [Fact]
    public void A_higher_canvas_stays_above_the_modal_and_the_topmost_of_two_modals_wins()
    {
        var (ui, _, journal) = Screen();
        var dialogs = ui.Engine.Scenes.DefaultScene.CreateCanvas("Dialogs", sortOrder: 100);
        var popup = dialogs.GameObject.CreateRect("Popup");
        popup.Stretch();
        popup.Add<ModalLayer>().Color = Dim;
        ui.Button("Ok", Corner, Size, journal, popup.GameObject);

        // "Confirm" in the lower modal lies under the upper one, so this tap logs nothing. The
        // corner tap reaches "Ok" and not "Hud" at the same spot.
        ui.Tap(Center);
        ui.Tap(Corner);
        Assert.Equal(new[] { "Ok.down", "Ok.up", "Ok.click" }, journal);
        // One dimmer only: the lower modal is covered by the upper one's.
        Assert.Single(Draw(ui).Records, r => r.Color == Dim);
    }

    public enum Closed
    {
        Inactive,
        PassThroughGroup,
        Destroyed,
    }

    [Theory]
    [InlineData(Closed.Inactive)]
    [InlineData(Closed.PassThroughGroup)]
    [InlineData(Closed.Destroyed)]
    public void A_modal_that_is_not_up_leaves_the_screen_as_it_was(Closed how)
    {
        var (ui, modal, journal) = Screen();
        switch (how)
        {
            case Closed.Inactive:
                modal.GameObject.SetActive(false);
                break;
            case Closed.PassThroughGroup:
                // The object stays active here; only its group stops blocking the pointer, and
                // that alone must count as not being up.
                modal.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Closed.Destroyed:
                modal.GameObject.Destroy();
                // A frame runs after Destroy so that the removal has taken effect before the tap.
                ui.Test.Frame();
                break;
        }

        ui.Tap(Corner);
        Assert.Equal(new[] { "Hud.down", "Hud.up", "Hud.click" }, journal);
        Assert.Null(ui.Engine.Ui.TopModal);
        Assert.DoesNotContain(Draw(ui).Records, r => r.Color == Dim && r.Size == new Vector2(1280, 720));
    }

    [Fact]
    public void The_dimmer_fades_with_the_group_it_follows()
    {
        var (ui, modal, _) = Screen();
        var fade = modal.GameObject.CreateChild("Background").AddComponent<CanvasGroup>();
        modal.DimmerFade = fade;
        fade.Alpha = 0.5f;

        var dimmer = Draw(ui).Records.Single(r => r.Size == new Vector2(1280, 720));
        // Dim has alpha 170, and half of that is 85; the range allows one step either way for
        // rounding.
        Assert.InRange(dimmer.Color.A, 84, 86);
    }

    [Fact]
    public void A_field_below_the_modal_types_nothing_while_it_is_up_and_types_again_after()
    {
        var ui = new UiFixture();
        var rect = ui.Rect("Field", Corner, new Vector2(200, 60));
        rect.Add<Image>();
        var field = rect.Add<TextField>();
        field.TextLabel = rect.GameObject.CreateRect("Text").Add<Label>();
        ui.Tap(Corner);
        // Focus is confirmed first, so that the empty text later is due to the modal and not to a
        // missed tap.
        Assert.True(field.IsFocused);

        var cover = ui.Root.CreateRect("Loading");
        cover.Stretch();
        cover.Add<ModalLayer>();
        ui.Test.Input.Type("ab");
        ui.Test.Frame();
        Assert.Equal("", field.Text);

        cover.GameObject.SetActive(false);
        ui.Test.Input.Type("cd");
        ui.Test.Frame();
        // The field types again without another tap, and "ab" was dropped rather than held back,
        // or the text would be "abcd".
        Assert.Equal("cd", field.Text);
    }
}
