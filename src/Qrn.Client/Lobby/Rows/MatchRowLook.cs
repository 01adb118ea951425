namespace Qrn.Client.Lobby.Rows;

/// <summary>What one lobby row shows; the scene copies it onto the row's widgets.</summary>
public sealed class MatchRowLook
{
    public bool NotificationIcon { get; set; }

    public string PlayerName { get; set; } = string.Empty;

    public string TurnText { get; set; } = string.Empty;

    /// <summary>The action button replaces the countdown column when shown.</summary>
    public bool ButtonColumn { get; set; }

    public string ButtonLabel { get; set; } = string.Empty;

    /// <summary>When set, the countdown column shows this text instead of counting down.</summary>
    public string? FixedTimeText { get; set; }

    /// <summary>Tournament rows: the participant count replaces the status column while a fixed pool fills.</summary>
    public bool PlayerColumn { get; set; }

    public string PlayerCount { get; set; } = string.Empty;

    public string PrizePool { get; set; } = string.Empty;

    public bool FrameGlow { get; set; }

    public bool TimeColumn => !ButtonColumn;
}
