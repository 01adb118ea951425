namespace Qrn.Shared.Rules;

// The state changes the commands are built from.
public sealed partial class GameState
{
    private const int FirstSpawnedEntityId = 1000;

    /// <summary>
    /// The id for the next unit made in this state: 1000 plus the number of spawn and tentacle-spawn commands,
    /// legal or not, that led to this state. It depends on the log alone, so every replay numbers units alike.
    /// </summary>
    public int GetNextEntityId() => FirstSpawnedEntityId + _spawnCommandsApplied;

    /// <summary>Makes a unit with the next id and full hit points and adds it to <see cref="Entities"/>.</summary>
    public Entity SpawnEntity(EntityType type, Position position, bool iAmPlayer1)
    {
        var entity = new Entity(type, GetNextEntityId(), position, iAmPlayer1);
        AddOwnUnit(entity);
        entity.SetHp(entity.MaxHp);
        return entity;
    }

    /// <summary>
    /// Takes energy from the side whose turn it is (a negative amount gives energy back).
    /// </summary>
    public AnimoChangeVisualChangeAction ReduceMyEnergy(bool iAmPlayer1, int howMuch)
    {
        bool payer = IsPlayer1Turn;
        AddEnergy(payer, -howMuch);
        return new AnimoChangeVisualChangeAction(MyEnergy(payer), howMuch, iAmPlayer1);
    }

    /// <summary>
    /// Hurts the first unit occupying the tile when it belongs to the attacker's enemy and is not spared.
    /// A base joins the spared ids at its first hit, so one attack hurts it at most once.
    /// </summary>
    /// <returns>The attack node, or null when nobody was hurt.</returns>
    public AttackEntityVisualChangeAction? AttackEntityAtTile(Entity attacker, Position tilePos, int damage, List<int> dontHarmEntities)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        ArgumentNullException.ThrowIfNull(dontHarmEntities);
        Entity? target = FindEntityOccupying(tilePos);
        if (target is null || dontHarmEntities.Contains(target.EntityId))
        {
            return null;
        }

        if (target.Type == EntityType.Base)
        {
            dontHarmEntities.Add(target.EntityId);
        }

        return target.IsPlayer1 == attacker.IsPlayer1 ? null : CauseDamageToTarget(attacker, ForChange(target), damage);
    }

    /// <summary>
    /// Takes the damage off the target's hit points. The node's child is a death node when the target is at 0 or
    /// less (the caller removes it), else a hit node.
    /// </summary>
    public static AttackEntityVisualChangeAction CauseDamageToTarget(Entity attackingEntity, Entity attackedEntity, int damage)
    {
        ArgumentNullException.ThrowIfNull(attackingEntity);
        ArgumentNullException.ThrowIfNull(attackedEntity);
        var attack = new AttackEntityVisualChangeAction(attackedEntity.Position, attackingEntity.EntityId);
        attackedEntity.SetHp(attackedEntity.Hp - damage);
        attack.AddChange(attackedEntity.Hp <= 0
            ? DeathOf(attackedEntity)
            : new EntityAttackedVisualChangeAction(
                attackedEntity.EntityId, attackedEntity.Position, attackingEntity.Position, attackedEntity.Hp));
        return attack;
    }

    internal static EntityDieVisualChangeAction DeathOf(Entity entity) =>
        new(entity.EntityId, entity.Position, entity.Faction, entity.Type, entity.IsPlayer1);

    /// <summary>
    /// Lists a unit (when includeParent is set) and all its offspring by <see cref="Entity.ParentEntityId"/>, at
    /// every depth, adding a death node under the given node for each living descendant. A unit is listed at most
    /// once, so a unit that names itself or a descendant as its parent cannot make the walk go round for ever.
    /// </summary>
    public static List<Entity> TagEntityAndChildrenForRemoval(
        Entity parentEntity, GameState state, VisualChangeAction visualChangeAction, bool includeParent)
    {
        ArgumentNullException.ThrowIfNull(parentEntity);
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(visualChangeAction);
        var tagged = new List<Entity>();
        if (includeParent)
        {
            tagged.Add(parentEntity);
        }

        var visited = new HashSet<Entity>(ReferenceEqualityComparer.Instance) { parentEntity };
        Entity[] entities = state._entities;

        // Depth first, children in list order, on an explicit stack: a log can chain tentacles arbitrarily deep.
        var pending = new Stack<(Entity Parent, int NextIndex)>();
        pending.Push((parentEntity, 0));
        while (pending.TryPop(out (Entity Parent, int NextIndex) frame))
        {
            for (int i = frame.NextIndex; i < entities.Length; i++)
            {
                Entity child = entities[i];
                if (child.ParentEntityId != frame.Parent.EntityId || !visited.Add(child))
                {
                    continue;
                }

                if (child.Hp > 0)
                {
                    visualChangeAction.AddChange(DeathOf(child));
                }

                tagged.Add(child);
                pending.Push((frame.Parent, i + 1));
                pending.Push((child, 0));
                break;
            }
        }

        return tagged;
    }

    /// <summary>Takes each listed unit out of <see cref="Entities"/>; a unit already gone is passed over.</summary>
    public void RemoveEntities(List<Entity> entities)
    {
        ArgumentNullException.ThrowIfNull(entities);
        if (entities.Count == 0)
        {
            return;
        }

        // Each listed unit takes out its first occurrence still on the board, as removing from a list does.
        Span<bool> removed = _entities.Length <= 256 ? stackalloc bool[_entities.Length] : new bool[_entities.Length];
        removed.Clear();
        int removedCount = 0;
        foreach (Entity entity in entities)
        {
            for (int i = 0; i < _entities.Length; i++)
            {
                if (!removed[i] && ReferenceEquals(_entities[i], entity))
                {
                    removed[i] = true;
                    removedCount++;
                    break;
                }
            }
        }

        if (removedCount == 0)
        {
            return;
        }

        var remaining = new Entity[_entities.Length - removedCount];
        int next = 0;
        for (int i = 0; i < _entities.Length; i++)
        {
            if (!removed[i])
            {
                remaining[next++] = _entities[i];
            }
        }

        _entities = remaining;
        _ownsUnitArray = true;
    }
}
