/*
 * Drives the start screens, single splash panels and curved text on a headless engine whose clock
 * moves when a test runs frames. Each test gets a new ShellLoop, which resets the static managers,
 * so the class joins the collection that keeps such tests from running in parallel. A test loads
 * or builds its objects, runs a frame, notes the loop time where timing matters, then steps to a
 * moment inside or after a fade and reads alpha or state. Times and mid-fade alphas carry
 * tolerances because the clock moves in steps of 1/60 second.
 */
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Shell.Startup;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Audio;
using Qrn.Engine.Board;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tests.Shell.Startup;

[Collection(ShellCollection.Name)]
public sealed class StartScreenTests
{
    private readonly ShellLoop _loop = new();

    [Fact]
    public void The_start_screens_follow_their_timeline_and_hand_over_to_the_main_menu()
    {
        _loop.Engine.Scenes.Load(SceneSwitcher.startScreen, LoadSceneMode.Single);
        _loop.Frame();
        // Taken after the frame that loads the scene, so the offsets below count from the loaded
        // start screen.
        var start = _loop.Time;
        var manager = _loop.Engine.World.FindFirst<SplashScreenManager>()!;
        var logo = manager.companyLogo!.splash!;
        var keyArt = manager.keyArt!.splash!;
        double? menuLoadedAt = null;
        // Notes the time for an additive menu load only. A single load would leave menuLoadedAt
        // null and fail the later read of its value.
        _loop.Engine.Scenes.SceneLoaded += (scene, mode) =>
        {
            if (scene.Name == SceneSwitcher.mainMenu && mode == LoadSceneMode.Additive)
                menuLoadedAt = _loop.Time - start;
        };

        // Half alpha at 0.25 s fits a linear half-second fade in; half alpha again at 2.75 s puts
        // the fade out at about 2.5 to 3.0 s.
        _loop.Until(start + 0.25);
        Assert.Equal(0.5f, logo.Alpha, 0.06f);
        _loop.Until(start + 1.5);
        Assert.Equal(1f, logo.Alpha);
        _loop.Until(start + 2.75);
        Assert.Equal(0.5f, logo.Alpha, 0.06f);
        // The key art starts once the logo is off: 0.1 s into a half-second fade from 3.0 s gives
        // alpha 0.2.
        _loop.Until(start + 3.1);
        Assert.False(logo.GameObject.ActiveSelf);
        Assert.Equal(0.2f, keyArt.Alpha, 0.06f);
        Assert.Null(menuLoadedAt);

        // The menu arrives at 3.5 s, when the key art has reached full alpha, and for now both
        // scenes are loaded.
        _loop.Until(start + 3.6);
        Assert.Equal(3.5, menuLoadedAt!.Value, 0.05);
        Assert.Equal(1f, keyArt.Alpha);
        Assert.NotNull(_loop.Engine.Scenes.GetLoadedScene(SceneSwitcher.startScreen));
        Assert.Contains(_loop.Audio.Calls, c => c.Kind == AudioCallKind.StartMusic && c.Name == AudioManager.MUSIC_MAIN_MENU);

        // Counted from the menu load, the art holds for 1 s and then fades for 0.5 s, so 1.25 s is
        // the middle of that fade and 1.6 s is just past its end.
        _loop.Until(start + menuLoadedAt.Value + 1.25);
        Assert.Equal(0.5f, keyArt.Alpha, 0.06f);
        _loop.Until(start + menuLoadedAt.Value + 1.6);
        Assert.True(manager.Sequence.IsCompletedSuccessfully);
        Assert.Null(_loop.Engine.Scenes.GetLoadedScene(SceneSwitcher.startScreen));
        Assert.Equal(SceneSwitcher.mainMenu, _loop.Engine.Scenes.ActiveScene?.Name);
        // Unloading the start scene must not take the persistent managers with it.
        Assert.False(UIManager.Instance!.IsDestroyed);
        Assert.False(AudioManager.Instance!.IsDestroyed);
    }

    /// <summary>
    /// Assigns the canvas group, and the camera if wanted, before the first frame, so the component
    /// does not run a frame half wired.
    /// </summary>
    private SplashScreen Panel(bool withCamera)
    {
        var root = _loop.Engine.CreateObject("Panel");
        root.AddComponent<RectTransform>();
        var splash = root.AddComponent<SplashScreen>();
        splash.splash = root.AddComponent<CanvasGroup>();
        if (withCamera)
            splash.camera = _loop.Engine.CreateObject("Camera").AddComponent<BoardCamera>();
        _loop.Frame();
        return splash;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiding_deactivates_the_panel_and_sends_only_a_present_camera_back(bool withCamera)
    {
        var splash = Panel(withCamera);
        var hidden = _loop.Main(splash.Hide);
        // 0.55 s is 33 frames, three more than a half-second fade needs.
        _loop.Seconds(0.55);

        Assert.True(hidden.IsCompletedSuccessfully);
        Assert.False(splash.GameObject.ActiveSelf);
        Assert.Equal(0f, splash.splash!.Alpha);
        if (withCamera)
            Assert.Equal(-10f, splash.camera!.Depth);
    }

    [Fact]
    public void A_temporary_show_calls_back_after_the_hold_and_before_the_fade_out()
    {
        var splash = Panel(withCamera: false);
        var start = _loop.Time;
        double? calledAt = null;
        // Outside the alpha range, so a callback that did not run cannot pass for a real reading.
        float alphaAtCall = -1;

        var shown = _loop.Main(() => splash.TemporarilyShow(1000, () =>
        {
            calledAt = _loop.Time - start;
            alphaAtCall = splash.splash!.Alpha;
        }));
        // Fade in 0.5 s, hold 1000 ms and fade out 0.5 s end at 2.0 s. The callback is due at 1.5
        // s, and full alpha at that moment shows that the fade out has not yet lowered it.
        _loop.Until(start + 2.1);

        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Equal(1.5, calledAt!.Value, 0.05);
        Assert.Equal(1f, alphaAtCall);
    }

    [Fact]
    public void A_panel_with_a_text_line_fades_the_line_in_after_the_panel()
    {
        var root = _loop.Engine.CreateObject("Titled");
        root.AddComponent<RectTransform>();
        var splash = root.AddComponent<SplashScreenDynamicText>();
        splash.splash = root.AddComponent<CanvasGroup>();
        splash.dynamicLabel = root.CreateRect("Line").Add<Label>();
        splash.SetText("Season one");
        _loop.Frame();
        var start = _loop.Time;
        var calledAt = -1.0;

        var shown = _loop.Main(() => splash.Show(() => calledAt = _loop.Time - start));
        // Just past the panel's half-second fade: the callback has run and the line is only 0.02 s
        // into its own fade. That fade takes 1 s, so the line is at half alpha at 1.0 s and done
        // by 1.5 s; the returned task covers both fades.
        _loop.Until(start + 0.52);
        Assert.Equal(0.5, calledAt, 0.05);
        Assert.Equal(0f, splash.dynamicLabel.Alpha, 0.05f);
        _loop.Until(start + 1.0);
        Assert.Equal(0.5f, splash.dynamicLabel.Alpha, 0.06f);
        Assert.False(shown.IsCompleted);
        _loop.Until(start + 1.55);
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Equal("Season one", splash.dynamicLabel.Text);
    }

    /// <summary>
    /// A huge radius is almost a straight line, so the sink stays within 0.05; a radius of 200 must
    /// sink the ends by at least 1; zero and negative radii must leave the text flat.
    /// </summary>
    [Theory]
    [InlineData(100000f, 0f, 0.05f)]
    [InlineData(200f, 1f, 1000f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-50f, 0f, 0f)]
    public void Curved_text_sinks_outer_characters_and_leaves_blanks_and_bad_radii_alone(float radius, float minSink, float maxSink)
    {
        var canvas = _loop.Engine.Scenes.Persistent.CreateCanvas("Canvas");
        var rect = canvas.GameObject.CreateRect("Line");
        rect.SizeDelta = new System.Numerics.Vector2(600, 60);
        var label = rect.Add<Label>();
        label.Alignment = TextAlignment.Center;
        label.WordWrap = false;
        label.Text = "W             W";
        // Measured before CurveText is attached and copied to an array, so later layouts cannot
        // alter the baseline.
        var flat = label.Glyphs.Select(g => g.Position.Y).ToArray();
        label.GameObject.AddComponent(new CurveText { arcRadius = radius });
        // Changes the text and restores it with the component attached, so the glyphs match the
        // baseline index for index.
        label.Text = "W             W ";
        label.Text = "W             W";
        _loop.Frame();
        var curved = label.Glyphs;

        var outer = curved[0].Position.Y - flat[0];
        Assert.InRange(outer, minSink, maxSink);
        // Centred text is symmetric, so both ends must sink by the same amount, while the blanks
        // between them keep their exact height.
        Assert.Equal(curved[0].Position.Y - flat[0], curved[^1].Position.Y - flat[^1], 0.01f);
        for (var i = 1; i < curved.Count - 1; i++)
            Assert.Equal(flat[i], curved[i].Position.Y);
        Assert.All(curved, g => Assert.False(float.IsNaN(g.Position.Y)));
    }
}
