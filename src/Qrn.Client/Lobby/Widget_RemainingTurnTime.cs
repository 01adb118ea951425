using System.Globalization;
using Qrn.Shared.Records;
using TurnSettings = Qrn.Shared.Rules.Settings;

namespace Qrn.Client.Lobby;

/// <summary>
/// The time left in a match's turn, counted down from the last move. Hours are shown in total, so a full
/// day reads 24:00 rather than wrapping to 00:00; time past the deadline reads 00:00.
/// </summary>
public sealed class Widget_RemainingTurnTime(TimeProvider clock, string labelPrefix = "", string labelSuffix = "")
{
    private DateTime? _turnDeadline;

    public string Text { get; private set; } = string.Empty;

    public bool IsCounting => _turnDeadline is not null;

    public static TimeSpan TurnTime(TournamentSpeed speed) =>
        speed == TournamentSpeed.Normal ? TurnSettings.TURN_TIME_NORMAL : TurnSettings.TURN_TIME_FAST;

    public static string Format(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero)
        {
            remaining = TimeSpan.Zero;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{(long)remaining.TotalHours:00}:{remaining.Minutes:00}");
    }

    public void Initialize(long turnStartUnixMs, TournamentSpeed matchSpeed)
    {
        RefreshTimerText();
        _turnDeadline = DocumentConverter.ToUtcDate(turnStartUnixMs) + TurnTime(matchSpeed);
        RefreshTimerText();
    }

    /// <summary>Called every frame by the row that shows it.</summary>
    public void RefreshTimerText()
    {
        if (_turnDeadline is not { } deadline)
        {
            return;
        }

        Text = labelPrefix + Format(deadline - clock.GetUtcNow().UtcDateTime) + labelSuffix;
    }

    /// <summary>Stops the countdown and shows a fixed text.</summary>
    public void SetTextDirectly(string text)
    {
        _turnDeadline = null;
        Text = text;
    }
}
