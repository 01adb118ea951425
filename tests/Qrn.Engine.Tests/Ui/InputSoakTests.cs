/*
 * Soak-tests pointer input by running a seeded random loop over a changing set of UI buttons. A
 * local function creates each button and hooks its events to a shared tally, which goes up on
 * press and down on release. Most actions only alter a button; the pointer branch also runs a
 * frame, so several changes can pile up before the engine sees them. Faults are collected in a
 * list and asserted after the loop.
 */
using Qrn.Engine.Objects;
using System.Numerics;
using Qrn.Engine.Core;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Ui;

/// <summary>
/// Random presses, drags and releases over buttons that are hidden, disabled, moved and destroyed meanwhile:
/// nothing may fail, every press of a live button ends in one release, and clicks only follow presses.
/// Short by default; QRN_SOAK_STEPS sets a longer run.
/// </summary>
public class InputSoakTests
{
    [Fact]
    public void Random_pointer_traffic_over_changing_buttons_keeps_presses_and_releases_paired()
    {
        var steps = int.TryParse(Environment.GetEnvironmentVariable("QRN_SOAK_STEPS"), out var n) ? n : 400;
        // The fixed default seed makes a run repeatable. Adding, removing or reordering any call
        // to random changes the whole sequence for a given seed.
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("QRN_SOAK_SEED"), out var seed) ? seed : 99);
        var ui = new UiFixture();
        var balance = new Dictionary<Button, int>();
        var faults = new List<string>();
        var buttons = new List<Button>();
        var serial = 0;

        Button Add()
        {
            var at = new Vector2(random.Next(100, 1180), random.Next(100, 620));
            var button = ui.Button($"b{serial++}", at, new Vector2(random.Next(40, 300), random.Next(40, 200)));
            balance[button] = 0;
            button.Pressed.Add(() => balance[button]++);
            button.Released.Add(() => { if (--balance[button] < 0) faults.Add($"{button.Name} released twice"); });
            // A click must find the tally back at zero, so this demands that Released is raised
            // before Clicked.
            button.Clicked.Add(() => { if (balance[button] != 0) faults.Add($"{button.Name} clicked while held"); });
            buttons.Add(button);
            return button;
        }

        for (var i = 0; i < 8; i++)
            Add();
        var down = false;
        for (var step = 0; step < steps; step++)
        {
            buttons.RemoveAll(b => !b.IsAlive());
            var pick = buttons.Count > 0 ? buttons[random.Next(buttons.Count)] : Add();
            // Values 5 to 7 reach the default branch, so three steps in eight move the pointer and
            // run a frame.
            switch (random.Next(8))
            {
                case 0: pick.GameObject.SetActive(!pick.GameObject.ActiveSelf); break;
                case 1: pick.Interactable = !pick.Interactable; break;
                case 2: pick.RectTransform.AnchoredPosition += new Vector2(random.Next(-50, 50), random.Next(-50, 50)); break;
                case 3: if (random.Next(3) == 0) pick.GameObject.DestroyImmediate(); else pick.GameObject.Destroy(); break;
                case 4: Add(); break;
                default:
                    ui.Test.Input.PointerPosition = new Vector2(random.Next(0, 1280), random.Next(0, 720));
                    if (random.Next(3) == 0)
                        ui.Test.Input.IsPointerDown = down = !down;
                    ui.Test.Frame();
                    break;
            }
        }
        // Lets go of a button still held when the loop ends; without this its tally would stay at
        // 1 and fail below.
        ui.Test.Input.IsPointerDown = false;
        ui.Test.Frames(2);

        Assert.Empty(faults);
        Assert.DoesNotContain(ui.Engine.Log.Entries, e => e.Level == LogLevel.Error);
        foreach (var (button, held) in balance)
        {
            // A button destroyed while held may never report its release, so its tally is not
            // checked.
            if (button.IsAlive())
                Assert.Equal(0, held);
        }
    }
}
