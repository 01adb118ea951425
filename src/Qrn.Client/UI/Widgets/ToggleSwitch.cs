/*
 * Builds a switch from stacked panels in which nothing slides: the grey track holds the off knob,
 * and a full-size "On" panel with its own knob is drawn over both. That whole panel is the
 * toggle's checkmark, so showing it hides the off state.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>The client's on/off switch: a grey track with the knob on the left while off, blue with the knob on
/// the right while on.</summary>
public static class ToggleSwitch
{
    public static readonly Vector2 Size = new(96, 48);

    public static Toggle Build(GameObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var track = UiKit.Panel(parent, name, anchor, position, Size, UiKit.SecondaryButton, Size.Y / 2);
        // Ten units less than the track's height leaves a rim of 5: a 38-unit knob centred 24 from
        // the edge spans 5 to 43.
        var knobSize = new Vector2(Size.Y - 10, Size.Y - 10);
        var offKnob = UiKit.Panel(track.GameObject, "Off Knob", new Vector2(0f, 0.5f), new Vector2(Size.Y / 2, 0), knobSize, UiKit.MutedText, knobSize.X / 2);
        offKnob.RaycastTarget = false;
        var on = UiKit.Panel(track.GameObject, "On", UiKit.Center, Vector2.Zero, Size, UiKit.PlayerOne, Size.Y / 2);
        on.RaycastTarget = false;
        var onKnob = UiKit.Panel(on.GameObject, "On Knob", new Vector2(1f, 0.5f), new Vector2(-Size.Y / 2, 0), knobSize, UiKit.TextColor, knobSize.X / 2);
        onKnob.RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = on.GameObject;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }
}
