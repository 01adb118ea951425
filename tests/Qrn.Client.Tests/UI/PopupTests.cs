/*
 * Tests the popups, the toast and the sliding panel on a ShellLoop, which xUnit rebuilds for each
 * test along with the test class. A test opens or builds its object, acts on it through
 * _loop.Main, then moves the loop on with Frame, Seconds or Until and reads state, alpha, anchors
 * or sounds. PopupTests starts the managers first because its dialogs go through the shared
 * UIManager.Instance. ToastAndSlideTests starts none: it loads a scene for the toast and builds
 * the panels by hand.
 */
using System.Numerics;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Core;
using Qrn.Engine.Ui;
using static Qrn.Client.UI.Dialogs.DialogBase;

namespace Qrn.Client.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// UIManager.Instance is static and a second loop running at the same time could replace it.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class PopupTests
{
    private readonly ShellLoop _loop = new();

    /// <summary>
    /// Must run before Open, which dereferences UIManager.Instance.
    /// </summary>
    public PopupTests() => _loop.StartManagers();

    private T Open<T>() where T : DialogBase => _loop.Main(() => UIManager.Instance!.OpenDialog<T>())!;

    /// <summary>
    /// The null row shows that a missing title reads back as an empty string, just as an empty one
    /// does.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Oops", "Oops")]
    public void A_message_popup_hides_an_empty_title_and_always_sets_its_message(string? title, string shownTitle)
    {
        var popup = Open<MessagePopup>();
        // The message comes before the title in Initialize, whatever the texts say. This first
        // call fills both, so anything the second call failed to overwrite would show up in the
        // asserts.
        popup.Initialize("Hidden title first", "Earlier", "OK", null);
        popup.Initialize("", title!, "Continue", null);

        Assert.Equal(shownTitle, popup.Title);
        Assert.Equal("", popup.Message);
        Assert.Equal("Continue", popup.ButtonText);
    }

    [Fact]
    public void A_reused_confirmation_shows_a_label_hidden_earlier_once_it_has_text_again()
    {
        var popup = Open<ConfirmationPopup>();
        // Starts with both labels empty, so the second Initialize on the same popup has to bring
        // them back.
        popup.Initialize("", "", "Yes", "No", null);
        Assert.Equal("", popup.Message);
        Assert.Equal("", popup.Title);

        popup.Initialize("Leave the match?", "Leave", "Yes", "No", null);
        Assert.Equal("Leave the match?", popup.Message);
        Assert.Equal("Leave", popup.Title);
    }

    [Fact]
    public void The_continue_button_calls_back_before_closing_then_plays_the_menu_click()
    {
        var popup = Open<MessagePopup>();
        // Gives the popup time to finish opening, since the callback below is expected to see the
        // state Open.
        _loop.Seconds(0.5);
        // Null and -1 are values the callback can't produce, so the asserts also fail if it never
        // runs.
        DialogState? stateAtCallback = null;
        var soundsAtCallback = -1;
        popup.Initialize("m", "t", "OK", () =>
        {
            stateAtCallback = popup.State;
            soundsAtCallback = _loop.OneShots.Count();
        });

        _loop.Main(() => popup.ContinueButton!.SimulateClick());

        // The values captured inside the callback prove the order: it ran while the popup was
        // still Open and before any sound had been played.
        Assert.Equal(DialogState.Open, stateAtCallback);
        Assert.Equal(0, soundsAtCallback);
        Assert.Equal(["uiClick", "uiCrystal"], _loop.OneShots);
        Assert.Equal(DialogState.Closing, popup.State);
        // Closing spreads over several frames, so the popup is only checked for destruction after
        // 0.3 seconds.
        _loop.Seconds(0.3);
        Assert.True(popup.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_confirmation_answers_with_the_pressed_button_and_the_plain_click(bool yes)
    {
        var popup = Open<ConfirmationPopup>();
        // Collects each answer, so a button that answered twice would fail as surely as one that
        // gave the wrong answer.
        var answers = new List<bool>();
        popup.Initialize("Sure?", "", "Yes", "No", answers.Add);
        _loop.Seconds(0.5);

        _loop.Main(() => (yes ? popup.YesButton : popup.NoButton)!.SimulateClick());

        Assert.Equal([yes], answers);
        Assert.Equal(["uiClick"], _loop.OneShots);
        Assert.Equal(DialogState.Closing, popup.State);
    }

    /// <summary>
    /// The turn is negative and whole turns drop out: 360 degrees a second for 1.25 seconds is 450
    /// degrees, which reads as -90, the same as after 0.25 seconds. At 720 a quarter second gives
    /// -180.
    /// </summary>
    [Theory]
    [InlineData(360f, 0.25, -90f)]
    [InlineData(360f, 1.25, -90f)]
    [InlineData(720f, 0.25, -180f)]
    public void The_loading_spinner_turns_at_its_speed_for_ever(float speed, double seconds, float rotation)
    {
        var popup = _loop.Main(() =>
        {
            var opened = UIManager.Instance!.OpenDialog<LoadingPopup>()!;
            // The speed is set before OnOpen and inside the same main-thread call, so no frame can
            // run between the two.
            opened.SpinSpeed = speed;
            opened.OnOpen();
            return opened;
        });
        popup.SetLoadingText("Loading...");
        var start = _loop.Time;
        _loop.Until(start + seconds);

        // A tween starts counting in the frame after it is made: allow that one frame.
        Assert.Equal(rotation, popup.Spiral!.LocalRotation, speed / 60f + 0.5f);
        Assert.Equal("Loading...", popup.Text);
    }

    [Fact]
    public void The_finding_opponent_popup_fades_out_over_a_quarter_second()
    {
        var popup = Open<FindingOpponentPopup>();
        _loop.Frame();
        _loop.Main(() => UIManager.Instance!.CloseDialog<FindingOpponentPopup>());
        var group = popup.GameObject.GetComponent<CanvasGroup>()!;
        // Taken after CloseDialog, so the times below count from the start of the fade: 0.125 of
        // 0.25 seconds leaves alpha at 0.5, and by 0.3 the popup is gone.
        var start = _loop.Time;

        _loop.Until(start + 0.125);
        Assert.Equal(0.5f, group.Alpha, 0.05f);
        _loop.Until(start + 0.3);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void A_close_button_plays_the_dismiss_sound_and_closes_its_dialog()
    {
        var popup = Open<MessagePopup>();
        // The button is created under the popup's own object, which ties the CloseButton to this
        // dialog.
        var button = popup.GameObject.CreateRect("Close").Add<Button>();
        button.GameObject.AddComponent<CloseButton>();
        _loop.Seconds(0.5);

        _loop.Main(button.SimulateClick);

        Assert.Equal(["uiDismiss"], _loop.OneShots);
        Assert.Equal(DialogState.Closing, popup.State);
        // The manager stops returning the dialog as soon as it starts closing, while the popup
        // itself is still in the state Closing.
        Assert.Null(UIManager.Instance!.GetDialog<MessagePopup>());
    }
}

[Collection(ShellCollection.Name)]
public sealed class ToastAndSlideTests
{
    private readonly ShellLoop _loop = new();

    /// <summary>
    /// The scene has to be loaded first, because the toast is then looked up in the engine's loaded
    /// objects.
    /// </summary>
    private FadeNotification Toast()
    {
        _loop.Load(Qrn.Client.Shell.SceneSwitcher.battleLobby);
        return FadeNotification.Instance(_loop.Engine)!;
    }

    /// <summary>
    /// The timeline is 0.5 seconds in, full alpha until 3.0, then 0.2 seconds out. The midpoints,
    /// 0.25 and 3.1, should both read 0.5. The second has a wider tolerance because one frame at 60
    /// a second moves the faster fade by about 0.08.
    /// </summary>
    [Fact]
    public void A_toast_fades_in_holds_and_is_gone_after_three_point_two_seconds()
    {
        var toast = Toast();
        var start = _loop.Time;
        _loop.Main(() => toast.Display("Saved"));
        var group = toast.canvasGroup!;

        _loop.Until(start + 0.25);
        Assert.Equal(0.5f, group.Alpha, 0.05f);
        _loop.Until(start + 0.5);
        Assert.Equal(1f, group.Alpha, 0.01f);
        _loop.Until(start + 2.98);
        Assert.Equal(1f, group.Alpha, 0.01f);
        Assert.True(group.GameObject.ActiveSelf);
        _loop.Until(start + 3.1);
        Assert.Equal(0.5f, group.Alpha, 0.1f);
        _loop.Until(start + 3.25);
        Assert.False(group.GameObject.ActiveSelf);
        Assert.Equal("Saved", toast.label!.Text);
        Assert.True(_loop.Logged(LogLevel.Info, "Displaying Fade Notificaton with message: Saved"));
    }

    [Fact]
    public void A_second_toast_restarts_the_fade_and_stays_until_three_seconds_after_it()
    {
        var toast = Toast();
        var start = _loop.Time;
        _loop.Main(() => toast.Display("First"));
        _loop.Until(start + 1);
        _loop.Main(() => toast.Display("Second"));
        var group = toast.canvasGroup!;

        // The first toast alone would have been gone at 3.2 seconds. Full alpha here shows that
        // the second, displayed at 1 second, dropped the old fade and holds until 4.0.
        _loop.Until(start + 3.5);
        Assert.Equal(1f, group.Alpha, 0.01f);
        _loop.Until(start + 3.98);
        Assert.Equal(1f, group.Alpha, 0.01f);
        Assert.Equal("Second", toast.label!.Text);
        _loop.Until(start + 4.25);
        Assert.False(group.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_toast_in_the_scenes_a_message_is_logged_instead()
    {
        new ShellPopups(_loop.Engine).Display("Nobody sees this");

        Assert.True(_loop.Logged(LogLevel.Warning, "Nobody sees this"));
    }

    /// <summary>
    /// x and y are the anchor offset at the start of the slide. Up gives (0, -1), so the panel
    /// starts with anchors (0, -1) to (1, 0), a full canvas height from its place. The cast value 3
    /// gives no offset, so that panel starts where it ends.
    /// </summary>
    [Theory]
    [InlineData(SlideInTween.Direction.Up, 0f, -1f)]
    [InlineData(SlideInTween.Direction.Down, 0f, 1f)]
    [InlineData(SlideInTween.Direction.Left, 1f, 0f)]
    [InlineData(SlideInTween.Direction.Right, -1f, 0f)]
    [InlineData((SlideInTween.Direction)3, 0f, 0f)]
    public void A_panel_slides_in_from_its_edge_to_its_place_and_back_out(SlideInTween.Direction direction, float x, float y)
    {
        var canvas = _loop.Engine.Scenes.Persistent.CreateCanvas("Canvas");
        var panel = canvas.GameObject.CreateRect("Panel");
        // Stretching sets the resting anchors to (0, 0) and (1, 1), which SlideIn must reach
        // again.
        panel.Stretch();
        var slide = panel.GameObject.AddComponent<SlideInTween>();
        slide._slideDirection = direction;
        _loop.Frame();
        var start = new Vector2(x, y);

        var slideIn = _loop.Main(slide.SlideIn);
        // Read before the loop is moved on, so it checks that SlideIn puts the panel at its
        // starting edge at once.
        Assert.Equal(start, panel.AnchorMin);
        Assert.Equal(start + Vector2.One, panel.AnchorMax);
        _loop.Seconds(0.3);
        Assert.True(slideIn.IsComplete);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);

        _loop.Main(slide.SlideOut);
        _loop.Seconds(0.3);
        Assert.Equal(start, panel.AnchorMin);
        Assert.Equal(start + Vector2.One, panel.AnchorMax);
    }

    [Fact]
    public void Sliding_without_a_target_logs_and_does_nothing()
    {
        // A plain object made with CreateObject has no rect for the tween to move.
        var holder = _loop.Engine.CreateObject("No rect");
        var slide = holder.AddComponent<SlideInTween>();
        _loop.Frame();

        var sequence = _loop.Main(slide.SlideIn);

        // The caller still gets a sequence, one of zero length, so it needs no null check.
        Assert.Equal(0f, sequence.Duration);
        Assert.True(_loop.Logged(LogLevel.Error, "Missing Target"));
    }
}
