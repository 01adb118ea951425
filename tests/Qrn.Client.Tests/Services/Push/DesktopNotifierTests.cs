/*
 * Checks that DesktopNotifier hands its texts to the notification program as separate arguments,
 * and that without such a program it writes one log entry and does nothing else.
 */
using Qrn.Client.Services.Push;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Services.Push;

public sealed class DesktopNotifierTests
{
    [Fact]
    public void The_texts_travel_as_plain_arguments_after_the_end_of_options()
    {
        // The title looks like an option and the body like shell commands; both must arrive
        // unchanged, behind the "--".
        var start = DesktopNotifier.StartInfo("/usr/bin/notify-send", "--urgency=critical", "$(rm -rf ~); `x`");

        Assert.False(start.UseShellExecute);
        Assert.Equal(["--app-name=QRN", "--", "--urgency=critical", "$(rm -rf ~); `x`"], start.ArgumentList);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/nonexistent-folder-for-qrn-tests")]
    public void Without_a_notification_service_nothing_is_shown_or_raised(string? path)
    {
        var log = new EngineLog();
        var notifier = new DesktopNotifier(log, () => path);

        notifier.Notify("Your turn", "It is your turn to play.");
        // Repeated to show that the missing service is logged once and not per notification.
        notifier.Notify("Your turn", "It is your turn to play.");

        Assert.Null(notifier.Program);
        Assert.Single(log.Entries, e => e.Message.StartsWith("No desktop notification service"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error || e.Message.Contains("your turn to play"));
    }
}
