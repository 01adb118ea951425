/*
 * Registers two scenes under fixed names and builds each from code when its builder is run. The
 * widgets scene lays everything out first and leaves the input to a small script component, which
 * starts the typewriters, presses the hold button and fills in the code once the scene is running.
 * The safe-area scene needs no script: it overrides the screen's safe area before adding the
 * fitters, which read it as they are created or enabled.
 */
using System.Numerics;
using Qrn.Client.Shell.Scenes;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>Snapshot scenes of the input and layout widgets: a hold in progress, typewriter texts, the spinner
/// and a code entry; and the three safe-area fitters on a display with a simulated notch.</summary>
public static class WidgetsPreview
{
    public const string Widgets = "Preview Widgets";
    public const string SafeAreas = "Preview Safe Area";
    /// <summary>
    /// At the default 35 steps a second these 38 characters, tags included, take about 1.1 seconds,
    /// so a snapshot at 0.8 seconds catches the typing midway.
    /// </summary>
    public const string TypedText = "The <b>Octo</b> strikes from the deep.";
    /// <summary>
    /// The "&lt;" is never closed, so the typer shows "Heal when HP " and holds back "&lt; 5!"
    /// until the end of the text, then adds it in one go.
    /// </summary>
    public const string UnmatchedText = "Heal when HP < 5!";
    /// <summary>
    /// Its length also sets the slot count and character limit of the code field, so the text
    /// always fits exactly.
    /// </summary>
    public const string Code = "QRN4TEAM";

    /// <summary>The simulated notch: window pixels cut from the left, bottom, right and top.</summary>
    public static readonly Vector4 Notch = new(90, 40, 30, 20);

    public static void Register(Engine.Engine engine)
    {
        engine.Scenes.Register(Widgets, BuildWidgets);
        engine.Scenes.Register(SafeAreas, BuildSafeAreas);
    }

    private static void BuildWidgets(Scene scene)
    {
        ClientScenes.AddManagers(scene);
        var canvas = scene.CreateCanvas("Widgets").GameObject;
        UiKit.Fill(canvas, "Backdrop").Add<Image>().Color = new Color(18, 22, 30);
        UiKit.Text(canvas, "Title", "Input and layout widgets", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(900, 60), 40f, color: UiKit.Accent);

        var events = HoldButton(canvas);
        Caption(canvas, "Hold button (held for 0.8 s)", new Vector2(-330, 250));

        var typing = UiKit.Text(canvas, "Typing", "", UiKit.Center, new Vector2(230, 140), new Vector2(620, 50), 30f, TextAlignment.Left);
        var typer = typing.GameObject.AddComponent(new TextTyper());
        var typed = UiKit.Text(canvas, "Typed", "", UiKit.Center, new Vector2(230, 60), new Vector2(620, 50), 30f, TextAlignment.Left);
        var fast = typed.GameObject.AddComponent(new TextTyper { textSpeed = 400f });
        Caption(canvas, "Typewriter: typing, and finished with a lone \"<\"", new Vector2(230, 250));

        var spinner = UiKit.Panel(canvas, "Spinner", UiKit.Center, new Vector2(-330, -160), new Vector2(90, 90), UiKit.Accent, 10f);
        // An off-centre mark, turning with its parent, makes the spinner's angle readable in a
        // still picture.
        UiKit.Panel(spinner.GameObject, "Notch", new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(20, 20), UiKit.PanelColor, 10f);
        spinner.GameObject.AddComponent(new ContinousRotate { rpm = -40f });
        Caption(canvas, "Spinner", new Vector2(-330, -80));

        var code = WideSpaceCharacterInputField.Build(canvas, "Code", UiKit.Center, new Vector2(230, -160), new Vector2(620, 96), Code.Length);
        Caption(canvas, "Code entry", new Vector2(230, -80));

        scene.CreateObject("Preview").AddComponent(new Script(async engine =>
        {
            typer.TypeInText(TypedText);
            fast.TypeInText(UnmatchedText);
            // No matching release follows, so the button stays held while the snapshot is taken.
            events.OnPointerDown(default);
            // The code field spends its first 500 ms measuring a test string and then clears
            // itself. Text entered earlier would be wiped, so the script waits 600 ms, 100 more
            // than the field needs.
            await engine.Waits.DelayMilliseconds(WideSpaceCharacterInputField.SettleMilliseconds + 100);
            code.inputField!.Text = Code;
        }));
    }

    /// <summary>
    /// Builds the button with its border and a log line of the events raised, and returns the
    /// events so that the caller can simulate the press.
    /// </summary>
    private static ExtendedButtonEvents HoldButton(GameObject canvas)
    {
        var holder = canvas.CreateRect("Hold Button", UiKit.Center, new Vector2(-330, 150), new Vector2(340, 110));
        // The border is a panel behind the button: the band around the button fills from the left.
        var border = UiKit.Fill(holder.GameObject, "Fill Border").Add<Image>();
        border.CornerRadius = 18f;
        border.FillMethod = FillMethod.Horizontal;
        border.FillAmount = 0f;
        border.RaycastTarget = false;
        // At 310 by 82 inside a holder of 340 by 110, the button leaves a band of 15 units at the
        // sides and 14 above and below, where the border shows. Only this inner panel shrinks on a
        // press; the holder and border keep their size.
        var button = UiKit.Panel(holder.GameObject, "Button", UiKit.Center, Vector2.Zero, new Vector2(310, 82), UiKit.PlayerTwo, 12f);
        UiKit.Text(button.GameObject, "Caption", "Hold to Confirm", UiKit.Center, Vector2.Zero, new Vector2(310, 82), 28f);
        var events = holder.Add<ExtendedButtonEvents>();
        // The references are set in the initialiser so that they are in place when the component
        // is first enabled, the one time it gives the border its start colour.
        var visuals = holder.GameObject.AddComponent(new FillableHoldButton
        {
            menuButton = button.RectTransform,
            fillBorder = border,
            fillStartColor = new Color(255, 255, 255, 90),
            fillEndColor = UiKit.Accent,
        });
        visuals.BindTo(events);
        var log = UiKit.Text(canvas, "Hold Log", "", UiKit.Center, new Vector2(-330, 40), new Vector2(460, 80), 20f, color: UiKit.MutedText);
        var holding = 0;
        var seen = new List<string>();
        // Holding events can repeat many times, so they are counted instead of listed. After a
        // press, a hold start and three holding events the line reads "down, hold start, holding
        // x3".
        void Show() => log.Text = string.Join(", ", seen) + (holding > 0 ? $", holding x{holding}" : "");
        events.onButtonDown.Add(() => { seen.Add("down"); Show(); });
        events.onButtonHoldStart.Add(() => { seen.Add("hold start"); Show(); });
        events.onButtonHolding.Add(() => { holding++; Show(); });
        events.onButtonHoldEnd.Add(() => { seen.Add("hold end"); Show(); });
        events.onButtonClick.Add(() => { seen.Add("click"); Show(); });
        return events;
    }

    private static void BuildSafeAreas(Scene scene)
    {
        var canvas = scene.CreateCanvas("Safe Areas").GameObject;
        var screen = canvas.Engine.Screen;
        // Must come before the fitters below, which take the safe area when they are set up and do
        // not watch it for changes. In a 1280 by 720 window the result starts at (90, 40) and
        // measures 1160 by 660.
        screen.SafeAreaOverride = new RectF(Notch.X, Notch.Y, screen.Width - Notch.X - Notch.Z, screen.Height - Notch.Y - Notch.W);
        UiKit.Fill(canvas, "Backdrop").Add<Image>().Color = new Color(40, 16, 16);

        var fitted = UiKit.Fill(canvas, "Safe Area");
        // This one fits by anchors and the container below by offsets; the green frame should
        // therefore run along the edge of the blue area, with the dark red backdrop left visible
        // in the cut margins.
        fitted.GameObject.AddComponent<SafeArea>();
        fitted.Add<Image>().Color = new Color(24, 40, 70);

        var inset = UiKit.Fill(canvas, "Inset Container");
        inset.GameObject.AddComponent<RenderSafeAreaContainer>();
        var insetEdge = UiKit.Fill(inset.GameObject, "Edge").Add<Image>();
        insetEdge.Color = new Color(80, 220, 120);
        insetEdge.OutlineThickness = 6f;
        UiKit.Text(inset.GameObject, "Label", "Inside the safe area (anchors and offsets)", UiKit.Center, new Vector2(0, 40), new Vector2(900, 50), 30f);

        var ignoring = UiKit.Fill(inset.GameObject, "Ignoring Child");
        // Has to sit inside the inset container, whose offsets it cancels: at a canvas scale of 1
        // the parent's (90, 40) and (-30, -20) become (-90, -40) and (30, 20) here. Directly under
        // the canvas it would overshoot the screen.
        ignoring.GameObject.AddComponent<IgnoreRenderSafeArea>();
        var ignoringEdge = UiKit.Fill(ignoring.GameObject, "Edge").Add<Image>();
        ignoringEdge.Color = new Color(240, 190, 60);
        ignoringEdge.OutlineThickness = 3f;
        UiKit.Text(inset.GameObject, "Ignore Label", "The gold frame ignores the inset and reaches the screen's edges", UiKit.Center, new Vector2(0, -20),
            new Vector2(1000, 40), 22f, color: UiKit.MutedText);
    }

    private static void Caption(GameObject canvas, string text, Vector2 position) =>
        UiKit.Text(canvas, "Caption " + text, text, UiKit.Center, position, new Vector2(560, 36), 22f, color: UiKit.MutedText);

    /// <summary>
    /// Runs a delegate once from Start, after the builder has finished wiring the scene. The task
    /// is not awaited, so Start returns at the delegate's first wait and the frames go on
    /// meanwhile.
    /// </summary>
    private sealed class Script(Func<Engine.Engine, Task> run) : Component
    {
        protected override void Start() => _ = run(Engine);
    }
}
