/*
 * Tracks a dialog from opening to closed and offers a shared scale-and-fade animation. The open
 * and close hooks only record the state and run callbacks; none starts an animation or the next
 * stage, so the caller must play the animation between OnOpen and OnOpenComplete, and likewise for
 * closing. CloseAndDestroy is the way in for the dialog's own buttons and hands the work to the
 * manager when it knows the dialog.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Dialogs;

/// <summary>
/// Base of every popup and most screens: a four-state life cycle driven by <see cref="UIManager"/>, overridable
/// open and close animations, and three guarded callbacks.
/// </summary>
public abstract class DialogBase : Component
{
    public enum DialogState
    {
        Opening = 0,
        Open = 5,
        Closing = 10,
        Closed = 15,
    }

    private DialogState _state = DialogState.Closed;
    /// <summary>
    /// Tells a dialog that has finished closing from one never opened, since both are in the Closed
    /// state.
    /// </summary>
    private bool _hasOpened;

    /// <summary>Inner content that <see cref="Show"/> and <see cref="Hide"/> toggle (optional).</summary>
    public GameObject? dialogContainer { get; set; }

    public DialogState State => _state;

    public Action? OnCloseCallback { get; set; }
    public Action? OnCloseCompleteCallback { get; set; }
    public Action? OnOpenCompleteCallback { get; set; }

    /// <summary>Dialogs that no other dialog may cover (the lost-connection popup).</summary>
    public virtual bool StaysOnTop => false;

    protected override void Awake()
    {
        if (dialogContainer.IsAlive())
            dialogContainer!.SetActive(false);
    }

    public virtual void OnOpen()
    {
        _hasOpened = true;
        _state = DialogState.Opening;
    }

    public virtual void OnOpenComplete()
    {
        // Only Opening may become Open, so a close begun during the opening animation is not
        // undone when that animation ends. The callback runs either way.
        if (_state == DialogState.Opening)
            _state = DialogState.Open;
        Guarded(OnOpenCompleteCallback, nameof(OnOpenCompleteCallback));
    }

    public virtual void OnClose()
    {
        // The state changes before the callback, so the callback already sees Closing and a second
        // CloseAndDestroy from inside it returns at once.
        _state = DialogState.Closing;
        Guarded(OnCloseCallback, nameof(OnCloseCallback));
    }

    public virtual void OnCloseComplete()
    {
        if (_state == DialogState.Closing)
            _state = DialogState.Closed;
        Guarded(OnCloseCompleteCallback, nameof(OnCloseCompleteCallback));
    }

    public virtual Task PlayOpenAnimation() => Task.CompletedTask;

    public virtual Task PlayCloseAnimation() => Task.CompletedTask;

    public virtual void Show()
    {
        if (dialogContainer.IsAlive())
            dialogContainer!.SetActive(true);
    }

    public void Hide()
    {
        if (dialogContainer.IsAlive())
            dialogContainer!.SetActive(false);
    }

    /// <summary>What close buttons and popups call to dismiss themselves. A dialog that never went through the
    /// manager (placed in a scene, or a stray copy) is destroyed directly.</summary>
    public void CloseAndDestroy()
    {
        // Repeated calls do nothing once closing has begun. Closed counts as finished only after
        // an opening, because a fresh dialog also starts as Closed and must still be removable.
        if (_state == DialogState.Closing || (_hasOpened && _state == DialogState.Closed) || IsDestroyed)
            return;
        var manager = UIManager.Instance;
        if (manager is null || !manager.IsLiveDialog(this))
        {
            GameObject.Destroy();
            return;
        }
        manager.CloseDialog(this, null);
    }

    public static Task SimpleScaleOpen(RectTransform? body, CanvasGroup? fadeTarget) => SimpleScale(body, fadeTarget, 1f);

    public static Task SimpleScaleClose(RectTransform? body, CanvasGroup? fadeTarget) => SimpleScale(body, fadeTarget, 0f);

    public const float ScaleDuration = 0.25f;

    private static Task SimpleScale(RectTransform? body, CanvasGroup? fadeTarget, float to)
    {
        // Either target may be missing; the engine comes from whichever is alive, and with neither
        // the task is already complete.
        var engine = body.IsAlive() ? body!.Engine : fadeTarget.IsAlive() ? fadeTarget!.Engine : null;
        if (engine is null)
            return Task.CompletedTask;
        // The start is the opposite end: opening runs from 0 to 1, closing from 1 to 0.
        var from = 1f - to;
        var sequence = engine.Tweens.Sequence();
        if (body.IsAlive())
        {
            var bodyObject = body!.GameObject;
            // Stops tweens still running on the object, which would otherwise compete with the new
            // one over the scale.
            bodyObject.KillTweens();
            bodyObject.LocalScale = new Vector2(from);
            sequence.Insert(0f, bodyObject.ScaleTo(to, ScaleDuration));
        }
        if (fadeTarget.IsAlive())
        {
            var group = fadeTarget!;
            group.KillTweens();
            group.Alpha = from;
            // Inserted at time 0 like the scaling, so both run together and the sequence lasts
            // 0.25 seconds, not 0.5.
            sequence.Insert(0f, group.FadeTo(to, ScaleDuration).SetEase(Ease.Linear));
        }
        return sequence.WaitForCompletion();
    }

    /// <summary>
    /// Logs an exception from a callback instead of passing it on, so a failing callback cannot
    /// break off the caller's open or close sequence.
    /// </summary>
    private void Guarded(Action? callback, string which)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{GetType().Name}.{which} failed: {e}");
        }
    }
}
