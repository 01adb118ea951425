using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>Creates the bodies of the match scene from the library, keeps one per unit id and destroys them.</summary>
public sealed class EntityBodySpawner : Component
{
    /// <summary>The base sprites a base body starts with: [0] player 1's, [1] player 2's.</summary>
    public sealed class BaseVariation(FactionType playerFaction, IReadOnlyList<ISprite> iconVariations)
    {
        public FactionType PlayerFaction { get; } = playerFaction;
        public IReadOnlyList<ISprite> IconVariations { get; } = iconVariations;
    }

    private readonly Dictionary<int, EntityBody> _entityBodyLookup = new();
    private EntityBodyLibrary? _entityBodyLibrary;
    private IReadOnlyList<BaseVariation> _baseVariations = [];
    private IBoardPositions? _gameMap;

    public IReadOnlyDictionary<int, EntityBody> Bodies => _entityBodyLookup;

    /// <summary>The factions the sides chose; bodies are drawn in them (each unit's own faction without them).</summary>
    public SideFactions? Factions { get; set; }

    private FactionType DrawnFaction(Entity entity) => Factions?.For(entity) ?? entity.Faction;

    /// <summary>What the scene sets: the library, the base sprites and the board that places bodies on tiles.</summary>
    public void Configure(EntityBodyLibrary library, IReadOnlyList<BaseVariation> baseVariations, IBoardPositions gameMap)
    {
        _entityBodyLibrary = library;
        _baseVariations = baseVariations;
        _gameMap = gameMap;
    }

    /// <exception cref="KeyNotFoundException">No art for the unit's type and faction.</exception>
    /// <exception cref="InvalidOperationException">The id has a body already, or the spawner is not configured.</exception>
    public EntityBody CreateEntityBody(Entity entity, bool useSpawnAnimation)
    {
        if (_entityBodyLibrary is null || _gameMap is null)
            throw new InvalidOperationException("The body spawner has no library or board.");
        var faction = BodyCategories.BodyFaction(DrawnFaction(entity));
        var entry = _entityBodyLibrary.GetPrefabEntry(entity.Type, faction)
            ?? throw new KeyNotFoundException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "No body prefab defined for {0} and faction {1}", entity.Type, faction));
        // Refused before anything is built, so a second body for one id is never left on the board untracked.
        if (_entityBodyLookup.TryGetValue(entity.EntityId, out var existing) && existing.IsAlive())
            throw new InvalidOperationException("An entity body already exists for entity id " + entity.EntityId);

        var root = entity.Type == EntityType.Base ? _entityBodyLibrary.BaseBodyRootPrefab : _entityBodyLibrary.CharacterBodyRootPrefab;
        var position = _gameMap.GetWorldPositionFromMapTile(entity.Position);
        var body = Engine.World.Batch(() =>
        {
            var created = root.Instantiate(Engine, GameObject);
            try
            {
                created.FactionOf = DrawnFaction;
                created.GameObject.WorldPosition = position;
                created.GameObject.LocalRotation = 0f;
                created.UpdateEntityHealthText(entity.Hp);
                entry.Prototype.Instantiate(Engine, created.AvatarHolder);
                created.Initialize(entity, _baseVariations, faction, useSpawnAnimation);
                created.SetTeamGradients(entity.IsPlayer1);
                return created;
            }
            catch
            {
                created.GameObject.DestroyImmediate();
                throw;
            }
        });
        body.GameObject.Name = $"{entity.Type} {entity.EntityId}";
        _entityBodyLookup[entity.EntityId] = body;
        return body;
    }

    public EntityBody? GetEntityBody(int entityId)
    {
        if (_entityBodyLookup.TryGetValue(entityId, out var body) && body.IsAlive())
            return body;
        Engine.Log.Error("Entity body not found for entity id " + entityId);
        return null;
    }

    public void DestroyEntityBody(int entityId)
    {
        if (!_entityBodyLookup.Remove(entityId, out var body))
            return;
        if (body.IsAlive())
            body.GameObject.Destroy();
    }

    public void DestroyAllEntities()
    {
        foreach (var body in _entityBodyLookup.Values)
        {
            if (body.IsAlive())
                body.GameObject.Destroy();
        }
        _entityBodyLookup.Clear();
    }
}
