/*
 * Relocates a unit by id and settles the ownership of a bonus tile it lands on. FindRuleViolation
 * looks at energy, the unit, the destination's occupant, the walk range and the once-per-turn
 * flag, returning the first failure. Push logs such a failure through the base call but moves the
 * unit regardless, so replaying a log reproduces the recorded position. The visual result is the
 * payment followed by one move node, with any ownership change nested inside it.
 */
namespace Qrn.Shared.Rules;

/// <summary>Moves a unit to a free tile within its move walk; stepping on a bonus tile claims or neutralises it.</summary>
public sealed class MoveCharacterAction : GameStateAction
{
    public const string Code = "mc";

    public int CharacterId { get; set; }

    public Position NewPosition { get; set; }

    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        CharacterId = CommandText.ParseInt(serializedSplits[1]);
        NewPosition = CommandText.ParsePosition(serializedSplits[2]);
    }

    public override string Serialize() =>
        CommandText.Join(Code, CommandText.Format(CharacterId), CommandText.Format(NewPosition));

    protected override string? FindRuleViolation(bool iAmPlayer1, GameState state)
    {
        if (EnergyShortfall(iAmPlayer1, state, Settings.MOVE_ENERGY_COST) is { } shortfall)
        {
            return shortfall;
        }

        Entity? unit = state.FindEntity(CharacterId);
        if (unit is null)
        {
            return "Unable to find moving unit";
        }

        if (state.FindEntityOccupying(NewPosition) is not null)
        {
            return "Position is already occupied by another unit.";
        }

        // The range is measured from the unit's present position, so this must be asked before
        // Push overwrites it.
        if (!state.Terrain.IsInMoveRange(unit.Position, unit.GetMoveRange(), iAmPlayer1, state.Entities, NewPosition))
        {
            return "Destination is outside of the move range.";
        }

        return unit.HasMovedThisTurn ? "Unit has already moved this turn." : null;
    }

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        Pay(iAmPlayer1, state, result, Settings.MOVE_ENERGY_COST);
        Entity? unit = state.FindEntityForChange(CharacterId);
        if (unit is null)
        {
            return result;
        }

        // Kept because the facing and the move node both need the starting tile after Position has
        // been replaced.
        Position oldPosition = unit.Position;
        unit.HasMovedThisTurn = true;
        unit.Position = NewPosition;
        unit.CharacterDirection = unit.CalculateCharacterDirection(oldPosition, NewPosition);
        var move = new MoveEntityVisualChangeAction(unit.EntityId, unit.Type, oldPosition, NewPosition, iAmPlayer1);

        // The lookup holds an entry for a bonus tile even when its holder is None; a destination
        // without an entry changes no ownership.
        if (state.animoTileOwnerLookup.TryGetValue(NewPosition, out OwningForce holder))
        {
            OwningForce mover = iAmPlayer1 ? OwningForce.Player1 : OwningForce.Player2;
            OwningForce enemy = iAmPlayer1 ? OwningForce.Player2 : OwningForce.Player1;
            // An enemy tile takes two arrivals to win: if Player2 holds it, Player1's first move
            // there leaves None, and a later move onto it by Player1 gives Player1. A tile already
            // held by the mover stays with the mover.
            OwningForce newHolder = holder == enemy ? OwningForce.None : mover;
            state.SetBonusTileOwner(NewPosition, newHolder);
            move.AddChange(new ChangeTileOwnerVisualChangeAction(newHolder, NewPosition));
        }

        result.RootVisualChangeAction.AddChange(move);
        return result;
    }
}
