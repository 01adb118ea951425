namespace Qrn.Shared.Rules;

// A command changes only a few units and rarely a lookup, and every state of a match is kept in its history, so
// the state a command is applied to shares its unchanged units and lookups with the state before it. Whatever the
// command changes is copied first; the state it started from is never touched. States handed out to callers are
// full copies (Clone), so a caller can never reach a shared unit.
public sealed partial class GameState
{
    // Set on states made by applying a command: their units may be shared with the state before.
    private bool _sharesUnits;

    // While a command is applied: the units of the state it started from. Any other unit on this state's board
    // was copied or made for it, so is its own to change.
    private Entity[]? _unitsBefore;

    private bool _ownsUnitArray = true;
    private bool _ownsSpawnFlags = true;
    private bool _ownsBonusOwners = true;

    /// <summary>
    /// The state a command is applied to: like <see cref="Clone"/>, but sharing what the command does not change.
    /// From now on this state shares its unit array and lookups too, so a later change to it copies them first.
    /// </summary>
    private GameState CopyForNextCommand()
    {
        _ownsUnitArray = false;
        _ownsSpawnFlags = false;
        _ownsBonusOwners = false;
        return new GameState(InitialState, null, _entities, _spawnTileHasSpawned, _animoTileOwners, null)
        {
            CurrentTurnNumber = CurrentTurnNumber,
            CurrentActionId = CurrentActionId,
            Player1Energy = Player1Energy,
            Player2Energy = Player2Energy,
            _spawnCommandsApplied = _spawnCommandsApplied,
            _sharesUnits = true,
            _unitsBefore = _entities,
            _ownsUnitArray = false,
            _ownsSpawnFlags = false,
            _ownsBonusOwners = false,
        };
    }

    /// <summary>Ends the application of a command: the units of the state before are no longer needed.</summary>
    private void Complete() => _unitsBefore = null;

    /// <summary>The unit as this state's own, copied first when it is still shared. Use the result for every change.</summary>
    internal Entity ForChange(Entity entity)
    {
        if (!_sharesUnits || IsOwnUnit(entity))
        {
            return entity;
        }

        int index = Array.IndexOf(_entities, entity);
        if (index < 0)
        {
            throw new InvalidOperationException("The unit is not on this state's board.");
        }

        return OwnUnitAt(index);
    }

    /// <summary>The unit at that index as this state's own, copied first when it is still shared.</summary>
    private Entity OwnUnitAt(int index)
    {
        Entity entity = _entities[index];
        if (!_sharesUnits || IsOwnUnit(entity))
        {
            return entity;
        }

        if (!_ownsUnitArray)
        {
            _entities = (Entity[])_entities.Clone();
            _ownsUnitArray = true;
        }

        Entity own = entity.Clone();
        _entities[index] = own;
        return own;
    }

    private bool IsOwnUnit(Entity entity)
    {
        if (_unitsBefore is null)
        {
            return false;
        }

        foreach (Entity before in _unitsBefore)
        {
            if (ReferenceEquals(before, entity))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first unit with that id as this state's own, ready to change; or null.</summary>
    internal Entity? FindEntityForChange(int entityId) => FindEntity(entityId) is { } entity ? ForChange(entity) : null;

    private void AddOwnUnit(Entity entity)
    {
        var grown = new Entity[_entities.Length + 1];
        _entities.CopyTo(grown, 0);
        grown[^1] = entity;
        _entities = grown;
        _ownsUnitArray = true;
    }

    private TileValues<bool> OwnSpawnFlags()
    {
        if (!_ownsSpawnFlags)
        {
            _spawnTileHasSpawned = _spawnTileHasSpawned.Copy();
            _ownsSpawnFlags = true;
        }

        return _spawnTileHasSpawned;
    }

    private TileValues<OwningForce> OwnBonusOwners()
    {
        if (!_ownsBonusOwners)
        {
            _animoTileOwners = _animoTileOwners.Copy();
            _ownsBonusOwners = true;
        }

        return _animoTileOwners;
    }
}
