/*
 * Drives UI widgets frame by frame through a GameLoop and checks what they show, when their events
 * fire and where they are laid out. Each test attaches a component to an object, runs a frame so
 * that it is live, acts on it, then runs further frames and reads the result. Times are taken from
 * the loop's own clock, so expectations are given in frames, with a small tolerance where rounding
 * can shift a step. The typing tests also listen to a static event, which outlives a test and must
 * be released at its end.
 */
using System.Numerics;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tests.UI;

public sealed class WidgetTimingTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no clock or scene state
    /// carries over between cases.
    /// </summary>
    private readonly GameLoop _loop = new();

    private double Seconds(TimeSpan since) => (_loop.Clock.Elapsed - since).TotalSeconds;

    /// <summary>
    /// A press released before 0.5 s ends in a click; once the hold has started, the release gives
    /// no click. Holding lasts at most from 0.5 s to 1.0 s, which is 30 frames at 60 a second, so
    /// the 1.5 s press counts no more than that.
    /// </summary>
    [Theory]
    [InlineData(0.2, "down up click", 0, false)]
    [InlineData(0.7, "down hold-start up", 12, false)]       // holding from 0.5 s until the release at 0.7 s
    [InlineData(1.5, "down hold-start hold-end up", 30, true)]
    public void A_press_of_a_given_length_fires_its_events_at_their_times(double pressSeconds, string sequence, int holdingFrames, bool ended)
    {
        var button = _loop.CreateObject("Hold").AddComponent<ExtendedButtonEvents>();
        var events = new List<string>();
        var holding = new List<double>();
        var start = TimeSpan.Zero;
        // Null means that the event never came, which the checks below rely on.
        double? holdStartAt = null, holdEndAt = null;
        button.onButtonDown.Add(() => events.Add("down"));
        button.onButtonUp.Add(() => events.Add("up"));
        button.onButtonClick.Add(() => events.Add("click"));
        button.onButtonHoldStart.Add(() => { events.Add("hold-start"); holdStartAt = Seconds(start); });
        button.onButtonHolding.Add(() => holding.Add(Seconds(start)));
        button.onButtonHoldEnd.Add(() => { events.Add("hold-end"); holdEndAt = Seconds(start); });
        // The press is timed from after this frame, so the component's first frame is not counted
        // in it.
        _loop.Frame();

        start = _loop.Clock.Elapsed;
        button.OnPointerDown(default);
        Assert.True(button.isPointerDown);
        // The tiny margin keeps a rounding error in the subtraction from adding a whole frame to
        // the press.
        while (Seconds(start) < pressSeconds - 1e-9)
            _loop.Frame();
        button.OnPointerUp(default);
        // Frames after the release would reveal a late event, either in the sequence or in the
        // holding count.
        _loop.Frames(5);

        Assert.Equal(sequence, string.Join(' ', events));
        // One frame either way is allowed, because the limits of the hold may fall just before or
        // just after a frame.
        Assert.InRange(holding.Count, holdingFrames - 1, holdingFrames + 1);
        Assert.All(holding, t => Assert.InRange(t, button.holdDelay, button.holdDuration));
        if (holdStartAt is { } at)
        {
            // Hold-start and the first holding come in the first frame from 0.5 s.
            Assert.InRange(at, 0.5, 0.5 + GameLoop.FrameSeconds + 1e-9);
            Assert.Equal(at, holding[0]);
        }
        Assert.Equal(ended, holdEndAt is not null);
        if (holdEndAt is { } end)
            Assert.InRange(end, 1.0, 1.0 + GameLoop.FrameSeconds + 1e-9);
        Assert.False(button.isPointerDown || button.isHeld);
    }

    /// <summary>
    /// The steps count characters, not visible changes: "a&lt;b&gt;c&lt;/b&gt;d" takes 1 + 3 + 1 +
    /// 4 + 1 = 10 steps but shows only five texts.
    /// </summary>
    [Theory]
    // Each character, tag characters included, takes one step; a tag appears whole at its ">".
    [InlineData("a<b>c</b>d", new[] { "a", "a<b>", "a<b>c", "a<b>c</b>", "a<b>c</b>d" }, 10)]
    // A "<" never closed is text: it and what follows appear when the end is reached.
    [InlineData("HP < 5", new[] { "H", "HP", "HP ", "HP < 5" }, 6)]
    [InlineData("", new string[0], 0)]
    public void Typing_shows_the_steps_in_order_and_takes_one_step_per_character(string text, string[] shown, int steps)
    {
        const float Speed = 15f;   // four frames a step
        var label = _loop.CreateObject("Text").AddComponent<Label>();
        var typer = label.GameObject.AddComponent(new TextTyper { textSpeed = Speed });
        var completed = 0;
        void Complete() => completed++;
        // The event is static, so the handler is a named local function that can be removed again;
        // left attached, it would count completions of other tests.
        TextTyper.OnTextTypingComplete += Complete;
        try
        {
            _loop.Frame();
            var seen = new List<string>();
            var frames = 0;
            _loop.Start(() => typer.TypeInText(text));
            // The first character can appear as soon as typing starts, before any frame, so the
            // label is read once here.
            if (label.Text.Length > 0)
                seen.Add(label.Text);
            // The frame limit ends the loop if typing never completes; the completion count then
            // fails the test instead of hanging it.
            while (completed == 0 && frames < 300)
            {
                _loop.Frame();
                frames++;
                // Only changes are recorded, so the frames spent waiting inside a tag add nothing.
                if (label.Text.Length > 0 && (seen.Count == 0 || seen[^1] != label.Text))
                    seen.Add(label.Text);
            }

            Assert.Equal(shown, seen);
            Assert.Equal(1, completed);
            var framesPerStep = 60 / Speed;
            // A step takes four frames, or five when rounding delays it, with one frame spare at
            // each end: 10 steps may take 39 to 51 frames.
            Assert.InRange(frames, steps * framesPerStep - 1, steps * (framesPerStep + 1) + 1);
        }
        finally
        {
            TextTyper.OnTextTypingComplete -= Complete;
        }
    }

    [Fact]
    public void A_second_typing_restarts_from_an_empty_field_and_only_it_completes()
    {
        var label = _loop.CreateObject("Text").AddComponent<Label>();
        var typer = label.GameObject.AddComponent(new TextTyper { textSpeed = 30f });
        var completed = 0;
        void Complete() => completed++;
        TextTyper.OnTextTypingComplete += Complete;
        try
        {
            _loop.Frame();
            _loop.Start(() => typer.TypeInText("first text"));
            _loop.Frames(10);
            Assert.StartsWith("first", label.Text);
            // Starts while the first text is still being typed. The label must read "x" at once,
            // with nothing left of "first".
            _loop.Start(() => typer.TypeInText("xy"));
            Assert.Equal("x", label.Text);
            // Long enough for both texts to finish at two or so frames a character, so a first
            // typing that had kept running would raise the count to 2.
            _loop.Frames(60);

            Assert.Equal("xy", label.Text);
            Assert.Equal(1, completed);
        }
        finally
        {
            TextTyper.OnTextTypingComplete -= Complete;
        }
    }

    /// <summary>
    /// Sixty frames make one second, so the difference in rotation is the speed in degrees per
    /// second, 10 with the component's defaults.
    /// </summary>
    [Fact]
    public void The_spinner_turns_rpm_degrees_per_second_of_frame_time()
    {
        var spinner = _loop.CreateObject("Spinner").AddComponent(new ContinousRotate());
        _loop.Frame();
        var before = spinner.GameObject.LocalRotation;
        _loop.Frames(60);
        Assert.Equal(10f, spinner.GameObject.LocalRotation - before, 0.01f);
    }

    /// <summary>
    /// Two frames are well short of the half second, so the first checks see the field while it is
    /// still being measured.
    /// </summary>
    [Fact]
    public void The_code_entry_fixes_its_font_size_after_half_a_second_and_clears_on_every_later_enable()
    {
        var canvas = _loop.Engine.Scenes.DefaultScene.CreateCanvas("Canvas").GameObject;
        var entry = WideSpaceCharacterInputField.Build(canvas, "Code", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 96), 8);
        _loop.Frames(2);
        Assert.False(entry.hasInitialized);
        Assert.Equal("88888888", entry.inputField!.Text);   // the test string picks the size

        _loop.Seconds(0.5);
        Assert.True(entry.hasInitialized);
        Assert.False(entry.finalTextField!.AutoSize);
        // Both fields must end with the same fixed size, or the placeholder's characters would not
        // line up with the typed ones.
        Assert.Equal(entry.finalTextField.FontSize, entry.placeholderField!.FontSize);
        Assert.InRange(entry.finalTextField.FontSize, 16f, 64f);
        Assert.Equal("", entry.inputField.Text);
        Assert.Equal("88888888", entry.placeholderField.Text);
        Assert.Equal(-200f, entry.textArea!.OffsetMax.X);

        entry.inputField.Text = "QRN4TEAM";
        // No frame runs between the switch and the check, so the clearing has to happen during the
        // enable itself.
        entry.GameObject.SetActive(false);
        entry.GameObject.SetActive(true);
        Assert.Equal("", entry.inputField.Text);
    }

    /// <summary>
    /// Columns are the safe area, then the expected minimum and maximum anchors and offsets.
    /// Maximum offsets count back from the far edge: 90 + 1160 = 1250 gives 1250 - 1280 = -30, and
    /// 40 + 660 = 700 gives 700 - 720 = -20.
    /// </summary>
    public static TheoryData<RectF?, Vector2, Vector2, Vector2, Vector2> SafeAreas => new()
    {
        // Without a notch the safe area is the window: anchors 0 to 1, offsets 0.
        { null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero },
        { new RectF(90, 40, 1160, 660), new Vector2(90 / 1280f, 40 / 720f), new Vector2(1250 / 1280f, 700 / 720f), new Vector2(90, 40), new Vector2(-30, -20) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_safe_area_fitters_follow_the_screens_safe_area(RectF? safeArea, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        // Set before the fitters exist, so that their first frame already works with this area.
        _loop.Engine.Screen.SafeAreaOverride = safeArea;
        var canvas = _loop.Engine.Scenes.DefaultScene.CreateCanvas("Canvas").GameObject;
        var fitted = canvas.CreateRect("Fitted");
        fitted.Stretch();
        fitted.GameObject.AddComponent<SafeArea>();
        var inset = canvas.CreateRect("Inset");
        inset.Stretch();
        inset.GameObject.AddComponent<RenderSafeAreaContainer>();
        var ignoring = inset.GameObject.CreateRect("Ignoring");
        ignoring.Stretch();
        ignoring.GameObject.AddComponent<IgnoreRenderSafeArea>();
        _loop.Frame();

        Assert.Equal((anchorMin, anchorMax), (fitted.AnchorMin, fitted.AnchorMax));
        Assert.Equal((offsetMin, offsetMax), (inset.OffsetMin, inset.OffsetMax));
        // The child's offsets are its parent's negated, which cancels the inset and brings it back
        // to the full canvas.
        Assert.Equal((-offsetMin, -offsetMax), (ignoring.OffsetMin, ignoring.OffsetMax));
    }

    /// <summary>
    /// The window is 16:10 and the canvas 16:9. One common scale of 1920 / 1280 = 1.5 would give a
    /// height of 800; the expected 720 shows that each axis is mapped on its own.
    /// </summary>
    [Fact]
    public void A_letterboxed_window_maps_the_whole_window_to_the_whole_canvas()
    {
        var inCanvas = SafeAreaLayout.InCanvas(new RectF(0, 0, 1920, 1200), 1920, 1200);
        Assert.Equal(new RectF(0, 0, 1280, 720), inCanvas);
    }
}
