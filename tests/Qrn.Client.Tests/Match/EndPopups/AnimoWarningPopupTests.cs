/*
 * Follows the warning notice through fade-in, stay and self-closing by moving the loop's clock to
 * set moments after it is shown. The fade takes about 0.3 seconds and the stay is two seconds, so
 * closing begins near 2.3 seconds.
 */
using Qrn.Client.Match.EndPopups;
using Qrn.Client.Tests.Shell.Support;
using static Qrn.Client.UI.Dialogs.DialogBase;

namespace Qrn.Client.Tests.Match.EndPopups;

[Collection(ShellCollection.Name)]
public sealed class AnimoWarningPopupTests
{
    private readonly MatchPopupsLoop _popups = new();

    private ShellLoop Loop => _popups.Loop;

    private AnimoWarningPopup Show() => _popups.Main(() => MatchDialogs.ShowAnimoWarning(_popups.Manager))!;

    [Fact]
    public void It_fades_in_stays_two_seconds_after_opening_and_closes_itself()
    {
        var start = Loop.Time;
        var popup = Show();

        Loop.Until(start + 0.15);
        // Halfway through the fade at 0.15 s; the tolerance of 0.07 allows for frame steps.
        Assert.Equal(0.5f, popup.animoWarningCanvasGroup!.Alpha, 0.07f);
        Loop.Until(start + 2.2);
        Assert.Equal(DialogState.Open, popup.State);
        Assert.Equal(1f, popup.animoWarningCanvasGroup.Alpha);

        Loop.Until(start + 2.45);
        Assert.Equal(DialogState.Closing, popup.State);
        Loop.Until(start + 2.8);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Opening_the_live_notice_again_starts_its_stay_afresh()
    {
        var start = Loop.Time;
        var popup = Show();
        Loop.Until(start + 1.5);

        // Showing it again returns the same popup. Its first stay would have ended near 2.3 s, but
        // the restart at 1.5 s keeps it open at 3.5 s.
        Assert.Same(popup, Show());
        Loop.Until(start + 3.5);
        Assert.Equal(DialogState.Open, popup.State);

        Loop.Until(start + 4.0);
        Assert.Equal(DialogState.Closing, popup.State);
    }

    [Fact]
    public void A_notice_closed_early_leaves_no_pending_close_behind()
    {
        var start = Loop.Time;
        var popup = Show();
        Loop.Until(start + 0.5);
        _popups.Main(() => _popups.Manager.CloseDialog<AnimoWarningPopup>());
        Loop.Until(start + 1.0);
        Assert.True(popup.IsDestroyed);

        // A wait left behind could later close a notice that was opened anew.
        Assert.Equal(0, Loop.Engine.Waits.PendingCount);
    }
}
