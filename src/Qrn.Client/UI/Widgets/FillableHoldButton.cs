using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>
/// The fill-border look of a hold button: the border fills and warms up while the button is held, empties and
/// fades when it is let go, and pops once when the hold completes. <see cref="BindTo"/> wires it to the events of
/// an <see cref="ExtendedButtonEvents"/>.
/// </summary>
public sealed class FillableHoldButton : Component
{
    public const float PressedScale = 0.92f;

    private bool _enabledOnce;

    public RectTransform? menuButton { get; set; }
    public Image? fillBorder { get; set; }
    public float tweenTime { get; set; } = 0.25f;
    public Color fillStartColor { get; set; } = Color.White;
    public Color fillEndColor { get; set; } = Color.White;

    protected override void OnEnable()
    {
        if (_enabledOnce)
            return;
        _enabledOnce = true;
        if (fillBorder.IsAlive())
            fillBorder!.Color = fillStartColor;
    }

    /// <summary>Press: shrink a little and fill; release: grow back and empty; completed hold: pop the border.</summary>
    public void BindTo(ExtendedButtonEvents events)
    {
        // The fill starts with the press, so it is full exactly when a hold of one second completes.
        events.onButtonDown.Add(() =>
        {
            TweenScaleButton(PressedScale);
            FillBorder();
        });
        events.onButtonUp.Add(() =>
        {
            UnfillBorder();
            TweenScaleButton(1f);
        });
        events.onButtonHoldEnd.Add(() => TweenScaleAndHideBorder(1f));
    }

    public void FillBorder()
    {
        if (fillBorder is not { IsDestroyed: false } border)
            return;
        border.KillTweens();
        border.ColorTo(fillEndColor, 1f);
        border.FillTo(1f, 1f);
    }

    public void UnfillBorder()
    {
        if (fillBorder is not { IsDestroyed: false } border)
            return;
        border.KillTweens();
        border.ColorTo(fillStartColor.WithAlpha(0f), 1.5f);
        border.FillTo(0f, 1f);
    }

    public void TweenScaleButton(float scale)
    {
        if (menuButton.IsAlive())
            menuButton!.GameObject.ScaleTo(scale, tweenTime);
    }

    /// <summary>In steps of half <see cref="tweenTime"/>: a pause, the border to 1.5 x scale and back to 1, the
    /// button back to 1, the border faded out.</summary>
    public void TweenScaleAndHideBorder(float scale)
    {
        if (fillBorder is not { IsDestroyed: false } image || !menuButton.IsAlive())
            return;
        var step = tweenTime / 2f;
        var border = image.GameObject;
        var sequence = Engine.Tweens.Sequence();
        sequence.AppendInterval(step);
        sequence.Append(border.ScaleTo(new Vector2(1.5f * scale), step));
        sequence.Append(border.ScaleTo(Vector2.One, step));
        sequence.Append(menuButton!.GameObject.ScaleTo(Vector2.One, step));
        sequence.Append(image.ColorTo(fillStartColor.WithAlpha(0f), step));
        sequence.SetTarget(this);
    }
}
