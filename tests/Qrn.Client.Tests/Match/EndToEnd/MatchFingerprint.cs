using System.Globalization;
using System.Text;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.EndToEnd;

/// <summary>A match state as text, to compare what a screen shows with what the server's log replays to.</summary>
internal static class MatchFingerprint
{
    public static string Of(GameState state)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"turn {state.CurrentTurnNumber} action {state.CurrentActionId} animo {state.Player1Energy}/{state.Player2Energy} winner {state.CurrentMatchData.WinningPlayerId}\n");
        foreach (var e in state.Entities.OrderBy(e => e.EntityId))
        {
            text.Append(CultureInfo.InvariantCulture,
                $"{e.EntityId} {e.Type} p1={e.IsPlayer1} at {e.Position.Serialize()} hp {e.Hp}/{e.MaxHp} planted={e.IsPlanted} moved={e.HasMovedThisTurn} attacked={e.HasAttackedThisTurn} healed={e.HasHealedThisTurn}\n");
        }

        return text.ToString();
    }

    /// <summary>The state a stored match record's commands replay to.</summary>
    public static string OfReplay(MatchData record) => Of(InitialStateProvider.GetInitialStateForMatch(record).GetLatestState());
}
