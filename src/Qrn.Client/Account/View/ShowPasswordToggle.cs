/*
 * Adds a small toggle inside a password field that switches the field between masked and plain
 * text. Build creates the toggle and two overlapping captions, stores them on the component and
 * calls Wire, which sets the starting state and subscribes to changes. Each change then reaches
 * OnToggleValueChanged, which alters the field's content type and fades one caption in while the
 * other fades out.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Account.View;

/// <summary>Shows a password field's text in plain while on; the "SHOW" and "HIDE" captions cross-fade.</summary>
public sealed class ShowPasswordToggle : Component
{
    public const float FadeSeconds = 0.15f;
    public const string ShowCaption = "SHOW";
    public const string HideCaption = "HIDE";

    public TextField? _passwordInputField { get; set; }
    public Toggle? _showPasswordToggle { get; set; }
    public CanvasGroup? _groupOn { get; set; }
    public CanvasGroup? _groupOff { get; set; }

    /// <summary>A toggle at the right end inside a password field.</summary>
    public static ShowPasswordToggle Build(TextField field)
    {
        // The toggle is 12 lower than the field, so a field 60 high gets one of 48 with 6 free
        // above and below.
        var size = new Vector2(76, field.RectTransform.SizeDelta.Y - 12);
        // The offset places the centre: -76 / 2 - 6 = -44 puts the right edge 6 inside the field.
        var box = UiKit.Panel(field.GameObject, "Show Password", new Vector2(1f, 0.5f), new Vector2(-size.X / 2 - 6, 0), size, UiKit.SecondaryButton, 8f);
        var toggle = box.GameObject.AddComponent<Toggle>();
        // The captions name what the next click does, so the group shown while the toggle is on
        // reads HIDE.
        var on = Caption(box.GameObject, "On", HideCaption, size);
        var off = Caption(box.GameObject, "Off", ShowCaption, size);
        var component = box.GameObject.AddComponent<ShowPasswordToggle>();
        component._passwordInputField = field;
        component._showPasswordToggle = toggle;
        component._groupOn = on;
        component._groupOff = off;
        // Has to follow the assignments above, since Wire returns without subscribing when the
        // toggle is null.
        component.Wire();
        return component;
    }

    private static CanvasGroup Caption(GameObject parent, string name, string text, Vector2 size)
    {
        var label = UiKit.Text(parent, name, text, UiKit.Center, Vector2.Zero, size, 16f);
        var group = label.GameObject.AddComponent<CanvasGroup>();
        // The captions cover the toggle, so they must let clicks through to it.
        group.BlocksRaycasts = false;
        return group;
    }

    public bool IsOn => _showPasswordToggle?.IsOn ?? false;

    private void Wire()
    {
        if (_showPasswordToggle is null)
            return;
        // The state and both alphas are set directly before the handler is added, so the toggle
        // starts masked without a fade.
        _showPasswordToggle.SetIsOnWithoutNotify(false);
        if (_groupOn is not null)
            _groupOn.Alpha = 0f;
        if (_groupOff is not null)
            _groupOff.Alpha = 1f;
        _showPasswordToggle.ValueChanged.Add(OnToggleValueChanged);
    }

    public void OnToggleValueChanged(bool isOn)
    {
        // A field that is null or destroyed is skipped, and the captions still change.
        if (_passwordInputField.IsAlive())
        {
            var field = _passwordInputField!;
            field.ContentType = isOn ? ContentType.Standard : ContentType.Password;
            // Redraw the same text in the new form.
            field.SetTextWithoutNotify(field.Text);
        }
        Fade(_groupOn, isOn ? 1f : 0f);
        Fade(_groupOff, isOn ? 0f : 1f);
    }

    private static void Fade(CanvasGroup? group, float to)
    {
        if (group is null || !group.IsAlive())
            return;
        // Stops a fade still running from a click less than 0.15 seconds ago, which would
        // otherwise pull the alpha the other way.
        group.KillTweens();
        group.FadeTo(to, FadeSeconds);
    }
}
