using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Selection;

/// <summary>What the board knows at the moment of a tap or a button press.</summary>
public readonly record struct TapContext(
    GameState? Shown,
    string? UserId,
    bool IsPlayingVisualChange,
    bool HasPendingChoice,
    bool IsAtCurrentState,
    bool IsReplayOpen);

/// <summary>
/// Decides whether the player may build a command now. Besides the turn, the animation and the pending choice,
/// it refuses an old state shown in replay (the rules would apply a command built from it), a finished match and
/// any user who is neither player (a spectator only watches).
/// </summary>
public static class TapGate
{
    public static bool IsParticipant(GameState state, string? userId)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (string.IsNullOrEmpty(userId))
        {
            return false;
        }

        return string.Equals(userId, state.CurrentMatchData.Player1Id, StringComparison.Ordinal)
            || string.Equals(userId, state.CurrentMatchData.Player2Id, StringComparison.Ordinal);
    }

    public static bool AcceptsInput(in TapContext context)
    {
        GameState? shown = context.Shown;
        return shown is not null
            && IsParticipant(shown, context.UserId)
            && shown.IsMyTurn(context.UserId!)
            && !context.IsPlayingVisualChange
            && !context.HasPendingChoice
            && context.IsAtCurrentState
            && !context.IsReplayOpen
            && !shown.IsGameOver;
    }

    /// <summary>Surrender needs no turn: any player of a running match may give up, whatever is animating.</summary>
    public static bool AcceptsSurrender(in TapContext context) =>
        context.Shown is { } shown
        && IsParticipant(shown, context.UserId)
        && !context.HasPendingChoice
        && !shown.IsGameOver;
}
