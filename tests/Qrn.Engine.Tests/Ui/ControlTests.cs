/*
 * Checks text fields, toggles, sliders and buttons by feeding them pointer and keyboard input and
 * reading back state, events and visuals. Each test puts its control at the canvas centre through
 * UiFixture, queues input on Test.Input and runs a frame, since controls react only when a frame
 * is processed. Field() builds the text field with its label and placeholder for the tests that
 * type. Handlers write into lists, so the tests can check the order and number of events as well
 * as the final state.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Middle of the fixture's default 1280 × 720 canvas; the tests aim their presses at it.
    /// </summary>
    private static readonly Vector2 Center = new(640, 360);

    /// <summary>
    /// Builds a text field wired to a label and a placeholder, which are children of its rect. A
    /// limit of 0 means no limit.
    /// </summary>
    private static (UiFixture Ui, TextField Field, Label Shown, Qrn.Engine.Objects.GameObject Placeholder) Field(ContentType type = ContentType.Standard, int limit = 0)
    {
        var ui = new UiFixture();
        var rect = ui.Rect("Field", Center, new Vector2(300, 60));
        rect.Add<Image>();
        var field = rect.Add<TextField>();
        var shown = rect.GameObject.CreateRect("Text").Add<Label>();
        var placeholder = rect.GameObject.CreateRect("Placeholder");
        placeholder.Add<Label>().Text = "Enter text...";
        field.TextLabel = shown;
        field.Placeholder = placeholder.GameObject;
        field.ContentType = type;
        field.CharacterLimit = limit;
        // Puts the field in a known empty state without raising ValueChanged, after the type and
        // limit are set.
        field.SetTextWithoutNotify("");
        return (ui, field, shown, placeholder.GameObject);
    }

    [Fact]
    public void A_press_focuses_a_field_which_then_takes_typing_and_editing_keys()
    {
        var (ui, field, shown, placeholder) = Field();
        var changes = new List<string>();
        field.ValueChanged.Add(changes.Add);
        Assert.True(placeholder.ActiveSelf);

        ui.Tap(Center);
        Assert.True(field.IsFocused);
        Assert.Equal(KeyboardStatus.Visible, field.KeyboardStatus);
        // Each key gets its own frame, so the edits are applied in this order: "helo", caret left
        // before the "o", "l" inserted to give "hello", caret to the end, last letter removed.
        ui.Test.Input.Type("helo");
        ui.Test.Frame();
        ui.Test.Input.Press(Qrn.Engine.Rendering.Key.Left);
        ui.Test.Frame();
        ui.Test.Input.Type("l");
        ui.Test.Frame();
        ui.Test.Input.Press(Qrn.Engine.Rendering.Key.End);
        ui.Test.Frame();
        ui.Test.Input.Press(Qrn.Engine.Rendering.Key.Backspace);
        ui.Test.Frame();

        Assert.Equal("hell", field.Text);
        Assert.Equal("hell", shown.Text);
        Assert.False(placeholder.ActiveSelf);
        // Four characters typed in one frame raise one change, and moving the caret raises none.
        Assert.Equal(new[] { "helo", "hello", "hell" }, changes);
    }

    /// <summary>
    /// A minus sign counts only at the front and a decimal point only once, so "-12a.5-3" becomes
    /// "-1253" and "1.2.3x" becomes "1.23". In the last case \t is a tab character, which even the
    /// standard type drops.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a.5-3", "-1253")]
    [InlineData(ContentType.DecimalNumber, 0, "1.2.3x", "1.23")]
    [InlineData(ContentType.Alphanumeric, 0, "ab 1_2!", "ab12")]
    [InlineData(ContentType.Email, 0, "a b@c.d", "ab@c.d")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.Standard, 0, "tab\there", "tabhere")]
    public void Typed_characters_are_filtered_by_content_type_and_limit(ContentType type, int limit, string typed, string expected)
    {
        var (ui, field, _, _) = Field(type, limit);
        // Focus() stands in for a press here, since only the filtering matters.
        field.Focus();
        ui.Test.Input.Type(typed);
        ui.Test.Frame();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void A_non_interactable_field_takes_neither_focus_nor_typing()
    {
        var (ui, field, _, _) = Field();
        field.Interactable = false;
        // The tap hits the field's image, yet the field must stay unfocused, so the typed text has
        // nowhere to go.
        ui.Tap(Center);
        ui.Test.Input.Type("abc");
        ui.Test.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void A_password_is_masked_and_cannot_be_copied()
    {
        var (ui, field, shown, _) = Field(ContentType.Password);
        field.Focus();
        ui.Test.Input.Type("secret");
        // Typing and the copy shortcut arrive in the same frame. Text keeps the real characters,
        // while the label gets one asterisk for each of the six.
        ui.Test.Input.Hold(Qrn.Engine.Rendering.Key.LeftControl, true);
        ui.Test.Input.Press(Qrn.Engine.Rendering.Key.C);
        ui.Test.Frame();
        Assert.Equal("secret", field.Text);
        Assert.Equal("******", shown.Text);
        Assert.Equal("", ui.Test.Input.GetClipboardText());
    }

    [Fact]
    public void Paste_inserts_filtered_clipboard_text()
    {
        var (ui, field, _, _) = Field(ContentType.IntegerNumber);
        field.Focus();
        // Pasted text passes the same filter as typed text: the integer type drops the space and
        // keeps the digits.
        ui.Test.Input.SetClipboardText("12 34");
        ui.Test.Input.Hold(Qrn.Engine.Rendering.Key.LeftControl, true);
        ui.Test.Input.Press(Qrn.Engine.Rendering.Key.V);
        ui.Test.Frame();
        Assert.Equal("1234", field.Text);
    }

    /// <summary>
    /// All three ways raise EndEdit once with the text typed so far, even Escape, which does not
    /// bring the old text back. Only Enter also raises Submitted.
    /// </summary>
    [Theory]
    [InlineData("enter", KeyboardStatus.Done, true)]
    [InlineData("escape", KeyboardStatus.Canceled, false)]
    [InlineData("press elsewhere", KeyboardStatus.LostFocus, false)]
    public void Editing_ends_by_enter_escape_or_a_press_elsewhere(string how, KeyboardStatus status, bool submitted)
    {
        var (ui, field, _, _) = Field();
        var ends = new List<string>();
        var submits = new List<string>();
        field.EndEdit.Add(ends.Add);
        field.Submitted.Add(submits.Add);
        ui.Tap(Center);
        ui.Test.Input.Type("abc");
        ui.Test.Frame();
        switch (how)
        {
            case "enter":
                ui.Test.Input.Press(Qrn.Engine.Rendering.Key.Enter);
                ui.Test.Frame();
                break;
            case "escape":
                ui.Test.Input.Press(Qrn.Engine.Rendering.Key.Escape);
                ui.Test.Frame();
                break;
            default:
                // The field covers x 490 to 790 and y 330 to 390, so this point is well outside
                // it.
                ui.Tap(new Vector2(50, 50));
                break;
        }
        Assert.False(field.IsFocused);
        Assert.Equal(status, field.KeyboardStatus);
        Assert.Equal(new[] { "abc" }, ends);
        Assert.Equal(submitted ? new[] { "abc" } : Array.Empty<string>(), submits);
    }

    [Fact]
    public void A_focused_field_shows_a_blinking_caret_after_the_character_at_the_caret()
    {
        var (ui, field, shown, _) = Field();
        shown.FontSize = 20f;
        field.Focus();
        ui.Test.Input.Type("abcd");
        ui.Test.Frame();
        // One step left from the end of "abcd" leaves the caret after the third character.
        ui.Test.Input.Press(Qrn.Engine.Rendering.Key.Left);
        ui.Test.Frame();
        // The caret is an object of its own under the text label, shown and hidden through its
        // active state.
        var caret = shown.GameObject.FindChild("Caret")!;
        var rect = caret.GetComponent<RectTransform>()!;
        var visibleFrames = 0;
        for (var i = 0; i < 60; i++)
        {
            ui.Test.Frame();
            visibleFrames += caret.ActiveSelf ? 1 : 0;
            if (caret.ActiveSelf)
                Assert.Equal(30f, rect.AnchoredPosition.X, 3); // three glyphs of 10 units
        }
        // 60 frames are one second. The wide range asks for about half on and half off without
        // fixing where in its cycle the blink begins.
        Assert.InRange(visibleFrames, 20, 40);
        field.Blur();
        ui.Test.Frame();
        Assert.False(caret.ActiveSelf);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var ui = new UiFixture();
        var rect = ui.Rect("Toggle", Center, new Vector2(50, 50));
        rect.Add<Image>();
        var toggle = rect.Add<Toggle>();
        var mark = rect.GameObject.CreateRect("Check");
        toggle.Checkmark = mark.GameObject;
        // Starts from a known off state before the handler is added, so that values holds only
        // what the taps cause.
        toggle.SetIsOnWithoutNotify(false);
        var values = new List<bool>();
        toggle.ValueChanged.Add(values.Add);
        ui.Tap(Center);
        Assert.True(toggle.IsOn);
        Assert.True(mark.GameObject.ActiveSelf);
        ui.Tap(Center);
        Assert.False(mark.GameObject.ActiveSelf);
        Assert.Equal(new[] { true, false }, values);
    }

    /// <summary>
    /// The value is the share of the width times 10, rounded to a whole number: 90 / 300 gives 3,
    /// and 299 / 300 gives 9.97, which becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(150f, 5f)]
    [InlineData(90f, 3f)]
    [InlineData(299f, 10f)]
    public void A_slider_takes_its_value_from_the_press_position(float fromLeft, float expected)
    {
        var ui = new UiFixture();
        var rect = ui.Rect("Slider", Center, new Vector2(300, 40));
        rect.Add<Image>();
        var slider = rect.Add<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var fill = rect.GameObject.CreateRect("Fill");
        slider.Fill = fill;
        // The slider is 300 wide around x 640, so its left edge is at 490.
        ui.Press(new Vector2(490 + fromLeft, 360));
        ui.Release();
        Assert.Equal(expected, slider.Value);
        // The fill follows the rounded value, not the raw press position.
        Assert.Equal(expected / 10f, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void A_pressed_button_tints_its_graphic_and_a_disabled_one_greys_it()
    {
        var ui = new UiFixture();
        var button = ui.Button("B", Center, new Vector2(100, 100));
        var image = button.GetComponent<Image>()!;
        ui.Press(Center);
        Assert.Equal(button.PressedTint, image.StateTint);
        ui.Release();
        Assert.Equal(button.NormalTint, image.StateTint);
        button.Interactable = false;
        // The tint follows the control's state once a frame has run, with no pointer input needed.
        ui.Test.Frame();
        Assert.Equal(button.DisabledTint, image.StateTint);
    }

    /// <summary>
    /// A button switched off in mid-press still gets its up, so down and up stay paired; a
    /// destroyed one gets nothing more. Neither gets a click.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "B.down", "B.up" })]
    [InlineData(true, new[] { "B.down" })]
    public void A_pressed_button_switched_off_releases_but_a_destroyed_one_just_lets_go(bool destroy, string[] expected)
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        var button = ui.Button("B", Center, new Vector2(100, 100), journal);
        ui.Press(Center);
        if (destroy)
            button.GameObject.Destroy();
        else
            button.GameObject.SetActive(false);
        // Lets the engine meet the changed button while the pointer is still down.
        ui.Test.Frame();
        ui.Release();
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Button_handlers_can_be_removed_and_a_failing_one_does_not_stop_the_rest()
    {
        var ui = new UiFixture();
        var button = ui.Button("B", Center, new Vector2(100, 100));
        var calls = new List<string>();
        // Kept in a variable because Remove needs the same delegate that was added.
        Action first = () => calls.Add("first");
        button.Clicked.Add(first);
        button.Clicked.Add(() => throw new InvalidOperationException("handler broke"));
        button.Clicked.Add(() => calls.Add("last"));
        button.Clicked.Remove(first);
        ui.Tap(Center);
        // The throwing handler runs between the others; its exception is logged and the next
        // handler still gets its call.
        Assert.Equal(new[] { "last" }, calls);
        Assert.True(ui.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "handler broke"));
    }
}
