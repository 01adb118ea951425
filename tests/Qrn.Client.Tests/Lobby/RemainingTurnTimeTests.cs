/*
 * Checks the countdown text for a turn, worked out from the time of the last move, the tournament
 * speed and a manual clock. A turn lasts 24 hours at Normal speed and 5 minutes at Fast, shown as
 * hours and minutes.
 */
using Qrn.Client.Lobby;
using Qrn.Shared.Records;
using Qrn.TestSupport;

namespace Qrn.Client.Tests.Lobby;

public sealed class RemainingTurnTimeTests
{
    private readonly ManualTimeProvider _clock = new();

    /// <summary>
    /// Ninety minutes into a 24-hour turn leaves 22:30. Seconds are cut, not rounded: 150 seconds
    /// into a fast turn leaves 2:30 minutes, shown as 00:02. An overrun stops at zero, while a last
    /// move in the future adds to the limit.
    /// </summary>
    [Theory]
    [InlineData(TournamentSpeed.Fast, 7 * 60, "[00:00]")]
    [InlineData(TournamentSpeed.Normal, 90 * 60, "[22:30]")]
    [InlineData(TournamentSpeed.Normal, 0, "[24:00]")]
    [InlineData(TournamentSpeed.Normal, -5 * 60, "[24:05]")]
    [InlineData(TournamentSpeed.Normal, 36 * 3600, "[00:00]")]
    [InlineData(TournamentSpeed.Fast, 150, "[00:02]")]
    [InlineData(TournamentSpeed.Fast, 0, "[00:05]")]
    public void Counts_down_from_the_last_move_by_speed(TournamentSpeed speed, int secondsSinceLastMove, string expected)
    {
        var widget = new Widget_RemainingTurnTime(_clock, "[", "]");

        widget.Initialize(_clock.NowMilliseconds - secondsSinceLastMove * 1000L, speed);

        Assert.Equal(expected, widget.Text);
    }

    [Fact]
    public void Follows_the_clock_until_a_fixed_text_replaces_it()
    {
        var widget = new Widget_RemainingTurnTime(_clock);
        widget.Initialize(_clock.NowMilliseconds, TournamentSpeed.Normal);

        _clock.Advance(TimeSpan.FromMinutes(61));
        widget.RefreshTimerText();
        // 24:00 less 61 minutes.
        Assert.Equal("22:59", widget.Text);

        // A fixed text ends the counting, so later refreshes must leave it alone.
        widget.SetTextDirectly("-");
        _clock.Advance(TimeSpan.FromMinutes(30));
        widget.RefreshTimerText();
        Assert.Equal("-", widget.Text);
        Assert.False(widget.IsCounting);
    }
}
