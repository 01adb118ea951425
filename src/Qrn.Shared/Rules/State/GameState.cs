using Qrn.Shared.Records;

namespace Qrn.Shared.Rules;

/// <summary>
/// One position of a match. Applying a command copies the latest state and changes the copy, so every state
/// ever produced stays valid. The root (the first state) also holds the match record and the history of applied
/// commands; every other state reaches them through <see cref="InitialState"/>.
/// A result's state shares its unchanged units with the states before it, so its units are read-only to callers;
/// <see cref="GetLatestState"/>, the replay queries and <see cref="Clone"/> hand out copies that may be changed.
/// </summary>
public sealed partial class GameState
{
    /// <summary>The energy a side gains when its turn begins.</summary>
    public const int ENERGY_PER_TURN = 5;

    private const int Player1StartingEnergy = 5;
    private const int Player2StartingEnergy = 8;

    // Exactly the units, in order. Replaced rather than grown; shared with the state before until a unit changes.
    private Entity[] _entities;

    // Null until asked for on states made by applying a command: their queries read the terrain, which every
    // board of the match shares, and most of those states are only ever kept in the history.
    private MapCore? _map;
    private TileValues<bool> _spawnTileHasSpawned;
    private TileValues<OwningForce> _animoTileOwners;

    // Spawn and tentacle-spawn commands among the commands that led here; unit ids are numbered from it,
    // so every replay of one log numbers its units alike.
    private int _spawnCommandsApplied;

    // The root and what only it holds, one reference shared by every state of the match.
    private readonly RootRecord _match;

    private GameState(
        GameState? initialState,
        MapCore? map,
        Entity[] entities,
        TileValues<bool> spawnTileHasSpawned,
        TileValues<OwningForce> animoTileOwners,
        MatchData? matchData)
    {
        _map = map;
        _entities = entities;
        _spawnTileHasSpawned = spawnTileHasSpawned;
        _animoTileOwners = animoTileOwners;
        _match = initialState?._match ?? new RootRecord(this, matchData!, entities.Length);
    }

    /// <summary>0 at the start, +1 at every end of turn. Player 1 acts on even numbers, player 2 on odd ones.</summary>
    public int CurrentTurnNumber { get; internal set; }

    /// <summary>The number of commands applied to reach this state: the history index of the next command.</summary>
    public int CurrentActionId { get; private set; }

    /// <summary>The number of starting units.</summary>
    public int LastEntityId => _match.StartingUnits;

    /// <summary>Animo points; may fall below zero, since an unaffordable logged command still takes effect.</summary>
    public int Player1Energy { get; internal set; }

    public int Player2Energy { get; internal set; }

    /// <summary>Every unit and base: starting units first, units made later appended.</summary>
    public IReadOnlyList<Entity> Entities => _entities;

    /// <summary>The root state of the match; the root refers to itself.</summary>
    public GameState InitialState => _match.Root;

    /// <summary>This state's own board.</summary>
    public MapCore Map => _map ?? CreateOwnBoard();

    /// <summary>The terrain, for the rules' queries: any board of the match will do, none of them is made for it.</summary>
    internal MapCore Terrain => _map ?? InitialState.Map;

    /// <summary>One entry per spawn tile of either side: whether it has spawned a unit during the current turn.</summary>
    public IReadOnlyDictionary<Position, bool> spawnTileHasSpawnedLookup => _spawnTileHasSpawned;

    /// <summary>One entry per bonus tile: its current holder.</summary>
    public IReadOnlyDictionary<Position, OwningForce> animoTileOwnerLookup => _animoTileOwners;

    /// <summary>The match record, shared by every state of the match.</summary>
    public MatchData CurrentMatchData => _match.Match;

    /// <summary>One result per applied command, in log order, illegal ones included.</summary>
    public IReadOnlyList<PushActionResult> ActionHistory => _match.History;

    /// <summary>The number of applied ends of turn and forfeits.</summary>
    public int TotalCompletedTurns => _match.CompletedTurns;

    public bool IsGameOver => !string.IsNullOrEmpty(CurrentMatchData.WinningPlayerId);

    public bool IsPlayer1Turn => IsMyTurn(true);

    /// <summary>
    /// Builds the root state of a match from its starting units and board, then applies every command of the log.
    /// A text that cannot be parsed stops the load with the parser's error.
    /// </summary>
    public static GameState LoadInitialState(MatchData data, List<Entity> entities, MapCore map)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(entities);
        ArgumentNullException.ThrowIfNull(map);

        var spawnFlags = new TileValues<bool>();
        var bonusOwners = new TileValues<OwningForce>();
        var root = new GameState(null, map, entities.ToArray(), spawnFlags, bonusOwners, data)
        {
            Player1Energy = Player1StartingEnergy,
            Player2Energy = Player2StartingEnergy,
        };

        foreach (MapTile tile in map.Tiles.Values)
        {
            if (tile.Type == TileType.Spawn)
            {
                spawnFlags[tile.Position] = false;
            }
        }

        foreach (MapTile tile in map.Tiles.Values)
        {
            if (tile.Type == TileType.Bonus)
            {
                bonusOwners[tile.Position] = root.GetTileOccupant(tile.Position);
            }
        }

        if (data.Commands is { } commands)
        {
            root._match.History.Capacity = commands.Count;
            foreach (string text in commands)
            {
                root.MakeChoice(GameStateAction.Deserialize(text));
            }
        }

        return root;
    }

    /// <summary>
    /// An independent copy: its own units, lookups and a fresh board (every tile back to its default mode).
    /// It refers to the same root and holds no record or history of its own. Callers may change it freely.
    /// </summary>
    public GameState Clone()
    {
        var entities = new Entity[_entities.Length];
        for (int i = 0; i < entities.Length; i++)
        {
            entities[i] = _entities[i].Clone();
        }

        return new GameState(
            InitialState,
            Terrain.Clone(),
            entities,
            _spawnTileHasSpawned.Copy(),
            _animoTileOwners.Copy(),
            null)
        {
            CurrentTurnNumber = CurrentTurnNumber,
            CurrentActionId = CurrentActionId,
            Player1Energy = Player1Energy,
            Player2Energy = Player2Energy,
            _spawnCommandsApplied = _spawnCommandsApplied,
        };
    }

    public GameState GetInitialState() => InitialState;

    private MapCore CreateOwnBoard()
    {
        // Two threads reading one state's board must get the same board.
        MapCore board = InitialState.Map.Clone();
        return Interlocked.CompareExchange(ref _map, board, null) ?? board;
    }

    /// <summary>Records the second player once the match document names one.</summary>
    public void JoinPlayer2(string p2Id) => CurrentMatchData.Player2Id = p2Id;

    public bool IsMyTurn(bool iAmPlayer1) => (CurrentTurnNumber % 2 == 0) == iAmPlayer1;

    public bool IAmPlayer1(string playerId) => string.Equals(playerId, CurrentMatchData.Player1Id, StringComparison.Ordinal);

    /// <summary>An id that is not player 1's counts as player 2.</summary>
    public bool IsMyTurn(string playerId) => IsMyTurn(IAmPlayer1(playerId));

    public string? OpponentId(string playerId) =>
        IAmPlayer1(playerId) ? CurrentMatchData.Player2Id : CurrentMatchData.Player1Id;

    public int MyEnergy(bool iAmPlayer1) => iAmPlayer1 ? Player1Energy : Player2Energy;

    /// <summary>The side of the first unit standing exactly on the tile; a base's ring tiles have no occupant.</summary>
    public OwningForce GetTileOccupant(Position position)
    {
        Entity? occupant = FindEntityStandingOn(position);
        if (occupant is null)
        {
            return OwningForce.None;
        }

        return occupant.IsPlayer1 ? OwningForce.Player1 : OwningForce.Player2;
    }

    public bool HasSpawned(Position spawnerPosition) =>
        _spawnTileHasSpawned.TryGetValue(spawnerPosition, out bool hasSpawned)
            ? hasSpawned
            : throw NoSpawnerAt(spawnerPosition);

    public void MarkSpawned(Position spawnerPosition, bool hasSpawned)
    {
        if (!_spawnTileHasSpawned.ContainsKey(spawnerPosition))
        {
            throw NoSpawnerAt(spawnerPosition);
        }

        if (_spawnTileHasSpawned[spawnerPosition] != hasSpawned)
        {
            OwnSpawnFlags()[spawnerPosition] = hasSpawned;
        }
    }

    private static InvalidOperationException NoSpawnerAt(Position position) =>
        new($"No spawner at position {position.Serialize()}");

    /// <summary>The first unit with that id, or null.</summary>
    internal Entity? FindEntity(int entityId)
    {
        foreach (Entity entity in _entities)
        {
            if (entity.EntityId == entityId)
            {
                return entity;
            }
        }

        return null;
    }

    /// <summary>The first unit whose own position is the tile (a base's ring does not count), or null.</summary>
    internal Entity? FindEntityStandingOn(Position position)
    {
        foreach (Entity entity in _entities)
        {
            if (entity.Position == position)
            {
                return entity;
            }
        }

        return null;
    }

    /// <summary>The first unit that occupies the tile: its own tile, or for a base also its ring. Or null.</summary>
    internal Entity? FindEntityOccupying(Position position)
    {
        foreach (Entity entity in _entities)
        {
            if (entity.OccupiesTile(position))
            {
                return entity;
            }
        }

        return null;
    }

    internal void SetBonusTileOwner(Position position, OwningForce owner)
    {
        if (!_animoTileOwners.TryGetValue(position, out OwningForce current) || current != owner)
        {
            OwnBonusOwners()[position] = owner;
        }
    }

    internal void ClearSpawnFlags()
    {
        for (int i = 0; i < _spawnTileHasSpawned.Count; i++)
        {
            if (_spawnTileHasSpawned.ValueAt(i))
            {
                OwnSpawnFlags().SetAt(i, false);
            }
        }
    }

    internal void AddEnergy(bool player1, int amount)
    {
        if (player1)
        {
            Player1Energy += amount;
        }
        else
        {
            Player2Energy += amount;
        }
    }

    internal void ResetUnitsForNewTurn()
    {
        for (int i = 0; i < _entities.Length; i++)
        {
            Entity entity = _entities[i];
            if (entity.HasMovedThisTurn || entity.HasAttackedThisTurn || entity.HasPlantedThisTurn || entity.HasHealedThisTurn)
            {
                OwnUnitAt(i).ResetHasActionedThisTurn();
            }
        }
    }

    private sealed class RootRecord(GameState root, MatchData match, int startingUnits)
    {
        public GameState Root { get; } = root;

        public MatchData Match { get; } = match;

        public int StartingUnits { get; } = startingUnits;

        public List<PushActionResult> History { get; } = new();

        public int CompletedTurns { get; set; }
    }
}
