/*
 * Fades a notice in, keeps it up for StaySeconds and then closes it. OnOpenComplete starts the
 * wait, and _pendingClose holds its token source, which a reopening, a close or destruction
 * cancels. Both animations go through Fade before the base animation runs.
 */
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.EndPopups;

/// <summary>The short notice that a spawn costs more Animo than the side has: fades in, stays, closes itself.</summary>
public sealed class AnimoWarningPopup : DialogBase
{
    public const float FadeSeconds = 0.3f;
    public const float StaySeconds = 2f;

    private CancellationTokenSource? _pendingClose;

    public CanvasGroup? animoWarningCanvasGroup { get; set; }

    public override async Task PlayOpenAnimation()
    {
        await Fade(0f, 1f);
        await base.PlayOpenAnimation();
    }

    public override void OnOpenComplete()
    {
        base.OnOpenComplete();
        // One pending close at a time: opening the live notice again starts the stay afresh.
        CancelPendingClose();
        _pendingClose = new CancellationTokenSource();
        _ = CloseAfterStay(_pendingClose.Token);
    }

    public override void OnClose()
    {
        CancelPendingClose();
        base.OnClose();
    }

    public override async Task PlayCloseAnimation()
    {
        // Null keeps the current alpha, so a close at alpha 0.4 fades from 0.4 instead of jumping
        // to full.
        await Fade(null, 0f);
        await base.PlayCloseAnimation();
    }

    protected override void OnDestroy() => CancelPendingClose();

    private async Task CloseAfterStay(CancellationToken token)
    {
        try
        {
            await Engine.Waits.DelaySeconds(StaySeconds, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!IsDestroyed)
            CloseAndDestroy();
    }

    private void CancelPendingClose()
    {
        _pendingClose?.Cancel();
        _pendingClose?.Dispose();
        // Clearing the field lets OnClose and OnDestroy both call this; cancelling a disposed
        // source would throw.
        _pendingClose = null;
    }

    private Task Fade(float? from, float to)
    {
        // Without a live group the fade counts as finished, so opening and closing still go on.
        if (!animoWarningCanvasGroup.IsAlive())
            return Task.CompletedTask;
        var group = animoWarningCanvasGroup!;
        // An earlier fade must not keep writing alpha against the new one.
        group.KillTweens();
        if (from is { } start)
            group.Alpha = start;
        return group.FadeTo(to, FadeSeconds).SetEase(Ease.Linear).WaitForCompletion();
    }
}
