/*
 * Fades a panel through its CanvasGroup and times the steps with the engine's waits. The tweens
 * are started and not awaited; a delay of the same length stands in for their end, so the two fade
 * constants must be kept equal. The derived class adds a label fade after the panel's, which also
 * lengthens TemporarilyShow, since that goes through the virtual Show.
 */
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Shell.Startup;

/// <summary>A start-screen panel that fades in and out on frame time.</summary>
public class SplashScreen : Component
{
    public const float FadeSeconds = 0.5f;
    public const int FadeMilliseconds = 500;

    public CanvasGroup? splash { get; set; }

    // The engine's waits resume on the main thread; a panel destroyed meanwhile only stops its own steps.
    protected CancellationToken GoneToken => IsDestroyed ? new CancellationToken(canceled: true) : CancellationToken.None;
    public BoardCamera? camera { get; set; }

    public virtual async Task Show(Action? action)
    {
        if (splash.IsAlive())
        {
            var group = splash!;
            group.GameObject.SetActive(true);
            // A fade still running would fight the new one over Alpha, so it is stopped before the
            // start value is set.
            group.KillTweens();
            group.Alpha = 0f;
            _ = group.FadeTo(1f, FadeSeconds).SetEase(Ease.Linear);
        }
        await Engine.Waits.DelayMilliseconds(FadeMilliseconds, GoneToken);
        // The action runs once the panel is fully visible, and also when there is no panel, so
        // callers can hang the next step on it.
        action?.Invoke();
    }

    public virtual async Task Hide()
    {
        if (splash.IsAlive())
        {
            var group = splash!;
            group.KillTweens();
            _ = group.FadeTo(0f, FadeSeconds).SetEase(Ease.Linear);
        }
        await Engine.Waits.DelayMilliseconds(FadeMilliseconds, GoneToken);
        // The panel may have been destroyed during the wait, so it is checked again. Alpha is then
        // forced to 0 in case the tween had not quite finished.
        if (splash.IsAlive())
        {
            var hidden = splash!;
            hidden.KillTweens();
            hidden.Alpha = 0f;
            hidden.GameObject.SetActive(false);
        }
        if (camera.IsAlive())
            camera!.Depth = -10;
    }

    /// <summary>
    /// The duration counts just the hold: a plain panel with 2000 takes 500 + 2000 + 500 = 3000 ms,
    /// and the action runs at 2500, before the fade-out.
    /// </summary>
    public virtual async Task TemporarilyShow(int durationMiliseconds, Action? action)
    {
        await Show(null);
        await Engine.Waits.DelayMilliseconds(durationMiliseconds, GoneToken);
        action?.Invoke();
        await Hide();
    }
}

/// <summary>A start-screen panel with a text line that fades in after the panel.</summary>
public sealed class SplashScreenDynamicText : SplashScreen
{
    public const float LabelFadeSeconds = 1f;

    public Label? dynamicLabel { get; set; }

    public override async Task Show(Action? action)
    {
        // The base invokes the action before the label starts to fade, so the action does not wait
        // for the text.
        await base.Show(action);
        await ShowLabel();
    }

    public void SetText(string t)
    {
        if (dynamicLabel is not null)
            dynamicLabel.Text = t ?? "";
    }

    public async Task ShowLabel()
    {
        if (dynamicLabel.IsAlive())
        {
            dynamicLabel!.Alpha = 0f;
            _ = dynamicLabel.FadeTo(1f, LabelFadeSeconds).SetEase(Ease.Linear);
        }
        await Engine.Waits.DelayMilliseconds(1000, GoneToken);
    }
}
