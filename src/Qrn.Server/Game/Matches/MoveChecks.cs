/*
 * Turns the text a client sends into a command and decides whether that command may be accepted in
 * the current state of its match. Parse comes first because it needs only the text; CheckAgainst
 * then takes the parsed action, the side of the caller and the latest state, which must be the
 * state the command would be applied to. A refusal is thrown as a GameRefusal, so a plain return
 * means no objection. CheckAgainst settles surrender and turn order before it looks at units, and
 * hands heals and tentacle spawns to their own helpers. The class keeps no state between calls.
 */
using Qrn.Server.Game.Common;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Server.Game.Matches;

/// <summary>
/// The checks a player's command must pass before it may enter a match log. Clients execute every logged command
/// for the side whose turn it is, and no command names its sender, so these checks are the only guard: whatever
/// the server appends, both clients apply. The rules' own legality test comes last (<see cref="MatchLog"/>).
/// </summary>
public static class MoveChecks
{
    /// <summary>
    /// Counted in characters; Parse's refusal message spells the number out, so the two must change
    /// together.
    /// </summary>
    public const int MaxTextLength = 64;

    /// <summary>
    /// Types accepted as the acting unit of an attack. Octo, Thrall and Base are absent, so an
    /// attack in their name is refused; a new attacking type has to be added here.
    /// </summary>
    private static readonly EntityType[] AttackingTypes =
        [EntityType.Scout, EntityType.Soldier, EntityType.Archer, EntityType.Knight, EntityType.Healer, EntityType.Wizard, EntityType.OctoTentacle];

    /// <summary>
    /// Types both sides may spawn whatever their general is. Another type passes only when it
    /// equals the caller's own general.
    /// </summary>
    private static readonly EntityType[] RosterTypes =
        [EntityType.Scout, EntityType.Soldier, EntityType.Archer, EntityType.Knight, EntityType.Healer];

    /// <summary>The command of a text the client would send: printable ASCII, canonical, and never a forfeit.</summary>
    public static GameStateAction Parse(string text)
    {
        // The length is tested first, so the scan covers at most 64 characters. Space to tilde
        // excludes tabs, line breaks and letters outside ASCII. The text must not be null.
        if (text.Length is 0 or > MaxTextLength || text.Any(c => c is < ' ' or > '~'))
        {
            throw GameRefusal.BadRequest("\"ActionSerialized\" must be 1 to 64 printable ASCII characters.");
        }

        GameStateAction action;
        // Only the listed exception kinds count as bad input and become a refusal; another kind
        // passes through to the caller as an unexpected error.
        try
        {
            action = GameStateAction.Deserialize(text);
        }
        catch (Exception error) when (error is KeyNotFoundException or IndexOutOfRangeException or FormatException or ArgumentException or OverflowException)
        {
            throw GameRefusal.BadRequest("The command text is malformed.");
        }

        // One spelling per command, so every client's log comparison and replay read it alike.
        if (!string.Equals(action.Serialize(), text, StringComparison.Ordinal))
        {
            throw GameRefusal.BadRequest("The command text is not in its canonical form.");
        }
        // Tested on the parsed action, not on the text, so the check does not depend on how a
        // forfeit is spelled.
        if (action is ForfeitAction)
        {
            throw GameRefusal.BadRequest("Forfeits are written by the server alone.");
        }
        return action;
    }

    /// <summary>The checks against the latest state, for the caller playing side 1 or side 2.</summary>
    public static void CheckAgainst(GameStateAction action, bool callerIsPlayer1, GameState latest, MatchData match)
    {
        // Handled before the turn test and then returned, so a player can surrender during the
        // opponent's turn.
        if (action is SurrenderGameAction surrender)
        {
            if (string.IsNullOrEmpty(match.Player2Id)) throw GameRefusal.Conflict("The match has no opponent yet.");
            // The action itself names the side that gives up. A caller on side 2 who sends
            // Player1Surrendered as true is refused here.
            if (surrender.Player1Surrendered != callerIsPlayer1) throw GameRefusal.Unacceptable("A player may surrender only for themselves.");
            return;
        }

        if (!latest.IsMyTurn(callerIsPlayer1)) throw GameRefusal.Conflict("It is not your turn.");
        // This action carries its own side flag, filled in by the client, so it has to agree with
        // the side the caller really plays.
        if (action is OctoSpawnTentacleAction { } spawn && spawn.IAmPlayer1 != callerIsPlayer1)
        {
            throw GameRefusal.Unacceptable("A tentacle must belong to the side that spawns it.");
        }

        // There is no default case: an action type not listed has passed once the turn test has. A
        // new action with limits on its unit needs its own case.
        switch (action)
        {
            case MoveCharacterAction move:
                var mover = OwnUnit(latest, move.CharacterId, callerIsPlayer1);
                if (mover.Type is EntityType.OctoTentacle or EntityType.Base) throw WrongType();
                // The type pattern is grouped before the &&, so both types are refused only while
                // planted; an unplanted Wizard or Octo passes.
                if (mover.Type is EntityType.Wizard or EntityType.Octo && mover.IsPlanted) throw GameRefusal.Unacceptable("A planted unit cannot move.");
                break;
            case AttackEntityAction attack:
                // Only the attacker is examined here, not the target.
                if (!AttackingTypes.Contains(OwnUnit(latest, attack.AttackingCharacterId, callerIsPlayer1).Type)) throw WrongType();
                break;
            case HealEntityAction heal:
                CheckHeal(heal, callerIsPlayer1, latest);
                break;
            case SpawnEntityAction spawnUnit:
                // With a Wizard as general, side 1 may spawn the five roster types and a Wizard,
                // but not an Octo.
                var general = (EntityType)(callerIsPlayer1 ? match.Player1General : match.Player2General);
                if (!RosterTypes.Contains(spawnUnit.Type) && spawnUnit.Type != general) throw WrongType();
                break;
            case WizardPlantAction plant:
                var wizard = OwnUnit(latest, plant.CharacterId, callerIsPlayer1);
                if (wizard.Type != EntityType.Wizard) throw WrongType();
                if (wizard.HasAttackedThisTurn) throw GameRefusal.Unacceptable("The Wizard has already attacked this turn.");
                break;
            case OctoPlantAction plant:
                var octo = OwnUnit(latest, plant.UnitId, callerIsPlayer1);
                if (octo.Type != EntityType.Octo) throw WrongType();
                // Planting is limited to once a turn for the Octo, and an attack in the same turn
                // rules it out too; the Wizard case above tests only the attack.
                if (octo.HasPlantedThisTurn || octo.HasAttackedThisTurn) throw GameRefusal.Unacceptable("The Octo has already acted this turn.");
                break;
            case OctoSpawnTentacleAction tentacle:
                CheckTentacleSpawn(tentacle, callerIsPlayer1, latest);
                break;
            case ThrallMindControlAction control:
                if (OwnUnit(latest, control.UnitId, callerIsPlayer1).Type != EntityType.Thrall) throw WrongType();
                // The pattern matches only an existing unit of type Base, so an id that finds no
                // unit is not refused by this line.
                if (FirstWithId(latest, control.ControlledEnemyUnitId) is { Type: EntityType.Base }) throw GameRefusal.Unacceptable("A base cannot be taken over.");
                break;
            case EntityDestroySelfAction destroy:
                var dying = OwnUnit(latest, destroy.DyingEntityId, callerIsPlayer1);
                if (dying.Type != EntityType.OctoTentacle) throw WrongType();
                if (dying.HasAttackedThisTurn) throw GameRefusal.Unacceptable("The tentacle has already attacked this turn.");
                break;
        }
    }

    /// <summary>
    /// The healer is named by id but the patient by position, so the patient is looked up on the
    /// board before side, type and range can be judged.
    /// </summary>
    private static void CheckHeal(HealEntityAction heal, bool callerIsPlayer1, GameState latest)
    {
        var healer = OwnUnit(latest, heal.HealingCharacterId, callerIsPlayer1);
        if (healer.Type != EntityType.Healer) throw WrongType();
        var patient = latest.Entities.FirstOrDefault(e => e.Position == heal.HealedPosition);
        // Both units come from the same entity list, so reference equality is enough to detect a
        // healer healing itself. The null test must stay first, as the others read the patient.
        if (patient is null || patient.IsPlayer1 != callerIsPlayer1 || patient.Type == EntityType.Base || ReferenceEquals(patient, healer))
        {
            throw GameRefusal.Unacceptable("Only another of your own units can be healed.");
        }
        if (!latest.Map.GetTilesInRadius(healer.Position, healer.GetAttackRange()).Contains(heal.HealedPosition))
        {
            throw GameRefusal.Unacceptable("The unit is out of the healer's range.");
        }
    }

    private static void CheckTentacleSpawn(OctoSpawnTentacleAction tentacle, bool callerIsPlayer1, GameState latest)
    {
        var parent = OwnUnit(latest, tentacle.ParentEntityId, callerIsPlayer1);
        // The parent decides the reach: a planted Octo uses its attack range, a tentacle its
        // action range. An unplanted Octo falls to the last arm and is refused.
        var range = parent switch
        {
            { Type: EntityType.Octo, IsPlanted: true } => parent.GetAttackRange(),
            { Type: EntityType.OctoTentacle } => parent.GetActionRange(),
            _ => throw WrongType(),
        };
        if (tentacle.EntityType != EntityType.OctoTentacle) throw GameRefusal.Unacceptable("Only tentacles can be spawned this way.");
        // A position off the board has no entry in Tiles, so it is refused before the tile type is
        // read.
        if (!latest.Map.Tiles.TryGetValue(tentacle.Position, out var tile) || tile.Type is TileType.Obstacle or TileType.Hole)
        {
            throw GameRefusal.Unacceptable("A tentacle needs an open tile of the board.");
        }
        if (!latest.Map.GetTilesInRadius(parent.Position, range).Contains(tentacle.Position))
        {
            throw GameRefusal.Unacceptable("The tile is out of range.");
        }
        if (latest.Entities.Any(e => e.OccupiesTile(tentacle.Position))) throw GameRefusal.Unacceptable("The tile is taken.");
    }

    // The rules' own lookup: the first unit with that id.
    private static Entity? FirstWithId(GameState state, int id) => state.Entities.FirstOrDefault(e => e.EntityId == id);

    /// <summary>
    /// An unknown id and an enemy unit get the same refusal. Because it throws, callers can use the
    /// result without a null test.
    /// </summary>
    private static Entity OwnUnit(GameState state, int id, bool callerIsPlayer1) =>
        FirstWithId(state, id) is { } unit && unit.IsPlayer1 == callerIsPlayer1
            ? unit
            : throw GameRefusal.Unacceptable("The acting unit is not one of yours.");

    /// <summary>
    /// Returns the refusal instead of throwing it, so callers write the throw themselves and can
    /// use it inside a switch expression.
    /// </summary>
    private static GameRefusal WrongType() => GameRefusal.Unacceptable("That unit cannot do this.");
}
