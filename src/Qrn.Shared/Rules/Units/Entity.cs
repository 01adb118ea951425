namespace Qrn.Shared.Rules;

/// <summary>A unit or base on the board. Owned by exactly one match state; states copy it with <see cref="Clone"/>.</summary>
public sealed class Entity
{
    // Never changed in place, only replaced, so copies of a unit share it.
    private Position[] _occupiedBaseTiles = [];

    // A byte each, since units are copied at most commands: both are only ever set to the enums' small members.
    private byte _faction;
    private byte _generalType;

    public Entity(EntityType type, int entityId, Position position, bool isPlayer1)
    {
        Type = type;
        EntityId = entityId;
        Position = position;
        IsPlayer1 = isPlayer1;
        Faction = FactionType.Versai;
        CharacterDirection = isPlayer1 ? 1 : -1;
        DamagePoints = UnitTables.Damage(type);
        MaxHp = GetMaxHp();
        Hp = MaxHp;
    }

    public Entity()
    {
    }

    public int EntityId { get; private set; }

    /// <summary>For a tentacle, the Octo or tentacle that spawned it; 0 otherwise.</summary>
    public int ParentEntityId { get; set; }

    public EntityType Type { get; private set; }

    public Position Position { get; set; }

    public FactionType Faction
    {
        get => (FactionType)_faction;
        private set => _faction = checked((byte)value);
    }

    public GeneralType GeneralType
    {
        get => (GeneralType)_generalType;
        private set => _generalType = checked((byte)value);
    }

    public int Hp { get; private set; }

    /// <summary>The table value at creation; <see cref="GetMaxHp"/> follows a Wizard's stance instead.</summary>
    public int MaxHp { get; private set; }

    public bool IsPlayer1 { get; set; }

    public int DamagePoints { get; private set; }

    /// <summary>+1 or -1: the way the unit faces along x.</summary>
    public int CharacterDirection { get; set; }

    public bool HasMovedThisTurn { get; set; }

    public bool HasAttackedThisTurn { get; set; }

    public bool HasPlantedThisTurn { get; set; }

    public bool HasHealedThisTurn { get; set; }

    public bool IsPlanted { get; private set; }

    /// <summary>A base's ring: the six positions around it, off-board ones included. Empty for other units. Read-only.</summary>
    public IReadOnlyList<Position> OccupiedBaseTiles => _occupiedBaseTiles;

    public Entity Clone()
    {
        return new Entity
        {
            EntityId = EntityId,
            ParentEntityId = ParentEntityId,
            Type = Type,
            Position = Position,
            Faction = Faction,
            GeneralType = GeneralType,
            Hp = Hp,
            MaxHp = MaxHp,
            IsPlayer1 = IsPlayer1,
            DamagePoints = DamagePoints,
            CharacterDirection = CharacterDirection,
            HasMovedThisTurn = HasMovedThisTurn,
            HasAttackedThisTurn = HasAttackedThisTurn,
            HasPlantedThisTurn = HasPlantedThisTurn,
            HasHealedThisTurn = HasHealedThisTurn,
            IsPlanted = IsPlanted,
            _occupiedBaseTiles = _occupiedBaseTiles,
        };
    }

    public int GetMaxHp() => UnitTables.MaxHp(Type, IsPlanted);

    public int GetMoveRange() => UnitTables.MoveRange(Type);

    public int GetAttackRange() => UnitTables.AttackRange(Type);

    public int GetDamagePoints() => UnitTables.Damage(Type);

    public int GetActionRange() => UnitTables.ActionRange(Type);

    public void SetHp(int newHp) => Hp = newHp;

    public void SetInitialHp() => Hp = MaxHp;

    public void SetType(EntityType type) => Type = type;

    public void SetMaxHp(int maxHp) => MaxHp = maxHp;

    /// <summary>
    /// A Wizard gains its planted bonus on planting and loses it on unplanting (never below 1 Hp);
    /// other generals keep their hit points.
    /// </summary>
    public void SetIsPlanted(bool stanceState, EntityType generalType)
    {
        IsPlanted = stanceState;
        if (generalType != EntityType.Wizard)
        {
            return;
        }

        // The planted bonus is read from the records' copy of the constants; both copies hold 2.
        int bonus = Records.Settings.WIZARD_PLANTED_HP_BONUS;
        Hp = stanceState ? Hp + bonus : Math.Max(1, Hp - bonus);
    }

    public void SetOccupiedTiles(IEnumerable<Position> tiles) => _occupiedBaseTiles = tiles.ToArray();

    public bool OccupiesTile(Position tile)
    {
        if (Position == tile)
        {
            return true;
        }

        foreach (Position ringTile in _occupiedBaseTiles)
        {
            if (ringTile == tile)
            {
                return true;
            }
        }

        return false;
    }

    public void ResetHasActionedThisTurn()
    {
        HasMovedThisTurn = false;
        HasAttackedThisTurn = false;
        HasPlantedThisTurn = false;
        HasHealedThisTurn = false;
    }

    /// <summary>+1 towards larger x, -1 towards smaller x; a move within a column keeps the facing.</summary>
    public int CalculateCharacterDirection(Position oldPosition, Position newPosition)
    {
        if (newPosition.x > oldPosition.x)
        {
            return 1;
        }

        return newPosition.x < oldPosition.x ? -1 : CharacterDirection;
    }
}
