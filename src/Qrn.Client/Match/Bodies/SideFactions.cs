using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>
/// The faction each side chose for the match. The rules make every unit Versai; the board and the HUD draw and
/// name a side's units in the faction its player chose instead. Only the drawing follows it: the rules and the
/// command log are untouched.
/// </summary>
public sealed record SideFactions(FactionType Player1, FactionType Player2)
{
    public static SideFactions From(MatchData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return new SideFactions(Known(record.Player1Faction), Known(record.Player2Faction));
    }

    /// <summary>The faction a unit is drawn in: its side's choice, or the unit's own when the side chose none.</summary>
    public FactionType For(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        return For(entity.IsPlayer1, entity.Faction);
    }

    /// <summary>The faction of a side's unit whose own faction is <paramref name="own"/>.</summary>
    public FactionType For(bool isPlayer1, FactionType own)
    {
        var chosen = isPlayer1 ? Player1 : Player2;
        return chosen == FactionType.None ? own : chosen;
    }

    private static FactionType Known(long value) =>
        value is >= int.MinValue and <= int.MaxValue && Enum.IsDefined((FactionType)(int)value) ? (FactionType)(int)value : FactionType.None;
}
