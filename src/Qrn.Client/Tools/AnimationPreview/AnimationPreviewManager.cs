/*
 * Keeps a body and an AnimationEntity for each preview slot and plays animations on them by id.
 * Spawn clears the slot and CreateEntityBody fills it; PlayAnimation then maps an id to body and
 * sound calls, and Attack comes back through React to animate the other side. Slot numbers run
 * from 0 to 3 for opponents, with AnimationEntity.PlayerSlot (-1) for the player. Most animations
 * are started without waiting, through Forget, which logs their failures.
 */
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Effects;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tools.AnimationPreview;

/// <summary>
/// The preview's slots: one player slot and four opponent slots on spawn points, each with at most one body, and
/// the animations played on them. An attack makes the other side react after the attacker's impact delay, as in a
/// match. A hidden spawn point switches its slot off.
/// </summary>
public sealed class AnimationPreviewManager : Component
{
    public const int OpponentCount = 4;

    /// <summary>The animation ids, as the animation lists offer them.</summary>
    public static readonly IReadOnlyList<string> AnimationNames =
    [
        "Attack", "Death", "Heal", "Idle", "Plant", "Spawn", "Take Damage", "Unplant", "Receive Heal", "Receive Mind Control",
    ];

    /// <summary>
    /// These ids are positions in AnimationNames, so the list and the constants must change
    /// together: "Take Damage" is entry 6 and TakeDamageId is 6.
    /// </summary>
    public const int AttackId = 0;
    public const int DieId = 1;
    public const int HealId = 2;
    public const int IdleId = 3;
    public const int PlantId = 4;
    public const int SpawnId = 5;
    public const int TakeDamageId = 6;
    public const int UnplantId = 7;
    public const int ReceiveHealId = 8;
    public const int ReceiveMindControlId = 9;

    public EntityBodyLibrary? entityBodyLibrary { get; private set; }
    public GameObject?[] opponentSpawnPoints { get; private set; } = new GameObject?[OpponentCount];
    public GameObject? playerSpawnPoint { get; private set; }
    public TileBasedVFXLibrary? tileBasedVFXLibrary { get; private set; }

    public GameObject? playerObject { get; private set; }
    public EntityBody? playerEntityBody { get; private set; }
    public AnimationEntity? playerAnimEntity { get; private set; }
    /// <summary>
    /// The three opponent arrays run in parallel, indexed by slot. An entry can be null in all of
    /// them when the slot is empty, so readers check before use.
    /// </summary>
    public GameObject?[] opponentObjects { get; } = new GameObject?[OpponentCount];
    public EntityBody?[] opponentEntityBodies { get; } = new EntityBody?[OpponentCount];
    public AnimationEntity?[] opponentAnimEntities { get; } = new AnimationEntity?[OpponentCount];

    /// <summary>
    /// Looked up at each use, so the preview still runs, without sound, when there is no audio
    /// manager.
    /// </summary>
    private static AudioManager? Audio => AudioManager.Instance;

    /// <summary>What the scene sets: the body library, the spawn points and the tile effects.</summary>
    public void Configure(EntityBodyLibrary library, GameObject playerPoint, IReadOnlyList<GameObject> opponentPoints, TileBasedVFXLibrary? tileEffects)
    {
        // Checked before anything is assigned, so a wrong count leaves the earlier setup
        // untouched. Loops elsewhere index the points up to OpponentCount and rely on this length.
        if (opponentPoints.Count != OpponentCount)
            throw new ArgumentException($"The preview needs {OpponentCount} opponent spawn points.", nameof(opponentPoints));
        entityBodyLibrary = library;
        playerSpawnPoint = playerPoint;
        opponentSpawnPoints = [.. opponentPoints];
        tileBasedVFXLibrary = tileEffects;
    }

    public void SpawnPlayer(EntityType type, FactionType faction) => Spawn(AnimationEntity.PlayerSlot, type, faction);

    public void SpawnOpponent(int slot, EntityType type, FactionType faction) => Spawn(slot, type, faction);

    public void Spawn(int slot, EntityType type, FactionType faction)
    {
        var isPlayer = slot == AnimationEntity.PlayerSlot;
        // None as type or faction means clear. For the player that empties one slot; for any
        // opponent slot it empties all four.
        if (type == EntityType.None || faction == FactionType.None)
        {
            if (isPlayer)
                DestroyPlayer();
            else
                for (var i = 0; i < OpponentCount; i++)
                    DestroyOpponent(i);
            return;
        }
        var entity = new AnimationEntity(faction, type, slot, AnimationEntity.PlayerIdFor(slot), isPlayer);
        if (isPlayer)
        {
            DestroyPlayer();
            if (playerSpawnPoint is not null)
                playerObject = CreateEntityBody(entity, playerSpawnPoint);
            return;
        }
        // The old body goes first, which keeps a slot to one body. If the library then has no art
        // for the new choice, the slot stays empty.
        DestroyOpponent(slot);
        if (opponentSpawnPoints[slot] is { } point)
            opponentObjects[slot] = CreateEntityBody(entity, point);
    }

    public void DestroyPlayer()
    {
        // The object may already have been destroyed elsewhere, so Destroy is guarded, but the
        // references are dropped in either case.
        if (playerObject.IsAlive())
            playerObject!.Destroy();
        playerObject = null;
        playerEntityBody = null;
        playerAnimEntity = null;
    }

    public void DestroyOpponent(int slot)
    {
        if (opponentObjects[slot].IsAlive())
            opponentObjects[slot]!.Destroy();
        opponentObjects[slot] = null;
        opponentEntityBodies[slot] = null;
        opponentAnimEntities[slot] = null;
    }

    /// <summary>Builds a slot's body at its spawn point; none when the library has no art for it.</summary>
    public GameObject? CreateEntityBody(AnimationEntity entity, GameObject spawnPoint)
    {
        Engine.Log.Info("Create Entity:\n" + entity.Print());
        // The lookup comes before anything is instantiated, so a missing entry leaves no
        // half-built body behind.
        var entry = entityBodyLibrary?.GetPrefabEntry(entity.Type, entity.Faction);
        if (entityBodyLibrary is null || entry is null)
            return null;
        // Bases and characters have different root templates; the art is added to the chosen one
        // further down.
        var template = entity.Type == EntityType.Base ? entityBodyLibrary.BaseBodyRootPrefab : entityBodyLibrary.CharacterBodyRootPrefab;
        var body = template.Instantiate(Engine, spawnPoint);
        var root = body.GameObject;
        root.LocalPosition = default;
        root.LocalRotation = 0f;
        var holder = body.AvatarHolder!;
        holder.LocalPosition = default;
        if (entity.EntityId == AnimationEntity.PlayerSlot)
        {
            // The body is recorded here, while the object itself is stored by Spawn from the
            // return value. Calling this method directly leaves playerObject or opponentObjects
            // unset.
            playerEntityBody = body;
            playerAnimEntity = entity;
        }
        else
        {
            opponentEntityBodies[entity.EntityId] = body;
            opponentAnimEntities[entity.EntityId] = entity;
        }
        // Opponents are mirrored to face the player. Taking the absolute value first makes the
        // result independent of the template's own sign: a width of 2 or -2 becomes 2 for the
        // player and -2 for an opponent.
        holder.LocalScale = holder.LocalScale with { X = MathF.Abs(holder.LocalScale.X) * entity.CharacterDirection };
        // The art is a child of the holder, so it inherits the mirroring set just above.
        var art = entry.Prototype.Instantiate(Engine, holder).GameObject;
        art.LocalPosition = default;
        root.LocalPosition = default;
        // This goes by position, so it depends on the order of children in both root templates.
        root.Children[1].SetActive(false);
        // A base shows its side's fortress, so the preview shows more than the ring.
        if (entity.Type == EntityType.Base)
            body.SetBaseIcon(entityBodyLibrary.GetFactionBase(entity.Faction, entity.IsPlayer1));
        // The recolouring walks the sprite parts and effects below the art, so it has to come
        // after the art is instantiated.
        entity.SetUnitColor(art);
        return root;
    }

    public void PlayPlayerAnimation(int animationId) => Forget(PlayAnimation(playerAnimEntity, playerEntityBody, animationId));

    public void PlayOpponentAnimation(int animationId)
    {
        // Empty and hidden slots need no check here, because PlayAnimation returns at once for
        // them.
        for (var slot = 0; slot < OpponentCount; slot++)
            Forget(PlayAnimation(opponentAnimEntities[slot], opponentEntityBodies[slot], animationId));
    }

    /// <summary>
    /// Reads the spawn point's own active flag. A spawn point that was never set counts as hidden.
    /// </summary>
    public bool IsSlotShown(AnimationEntity entity) =>
        (entity.EntityId == AnimationEntity.PlayerSlot ? playerSpawnPoint : opponentSpawnPoints[entity.EntityId])?.ActiveSelf == true;

    public Task PlayAnimation(AnimationEntity? entity, EntityBody? body, int animationId)
    {
        // The shared gate for animations by id: an empty slot, a destroyed body or a hidden spawn
        // point gives a completed task and no sound.
        if (entity is null || body is null || !body.IsAlive() || !IsSlotShown(entity))
            return Task.CompletedTask;
        switch (animationId)
        {
            case AttackId:
                return Attack(entity, body);
            case DieId:
                Audio?.PlayDieSound(entity.Faction, entity.Type);
                return body.PlayDeathAnimation();
            case HealId:
                return HealAnimation(entity, body);
            case IdleId:
                return body.PlayIdleAnimation();
            case PlantId:
                // The flag is remembered for SpawnAnimation, which picks a wizard's pose from it;
                // unplanting resets it.
                entity.IsPlanted = true;
                return body.PlayPlantAnimation();
            case SpawnId:
                return SpawnAnimation(entity, body);
            case TakeDamageId:
                Audio?.PlayTakeDamageSound(entity.Faction, entity.Type);
                return body.PlayTakeDamageAnimation();
            case UnplantId:
                entity.IsPlanted = false;
                return body.PlayUnplantAnimation();
            case ReceiveHealId:
                return body.PlayReceiveHeal();
            case ReceiveMindControlId:
                return body.PlayReceiveMindControl();
            default:
                Engine.Log.Warning("Unknown preview animation id " + animationId);
                return Task.CompletedTask;
        }
    }

    /// <summary>The attack plays; after the attacker's impact delay the other side reacts.</summary>
    public async Task Attack(AnimationEntity entity, EntityBody body)
    {
        Audio?.PlayAttackSound(entity.Faction, entity.Type);
        // The attack is not awaited, so the impact delay below counts from its start and the
        // reaction can begin while it still plays.
        Forget(body.PlayAttackAnimation());
        // Types missing from the delay table still play their own sound and attack; just the
        // reaction is left out.
        if (!AnimationDelays.TryGetDelay(entity.Type, out var delay))
        {
            Engine.Log.Warning("No impact delay for " + entity.Type + "; the other side does not react.");
            return;
        }
        await Engine.Waits.DelaySeconds(delay);
        if (entity.EntityId == AnimationEntity.PlayerSlot)
        {
            // The slots are read after the delay, so a body spawned during the wait reacts and a
            // cleared one is skipped.
            for (var slot = 0; slot < OpponentCount; slot++)
                React(entity.Type, opponentAnimEntities[slot], opponentEntityBodies[slot], opponentSpawnPoints[slot]);
        }
        else
        {
            React(entity.Type, playerAnimEntity, playerEntityBody, playerSpawnPoint);
        }
    }

    private void React(EntityType attacker, AnimationEntity? target, EntityBody? body, GameObject? spawnPoint)
    {
        if (target is null || body is null)
            return;
        // The attacker's type, not the target's, decides the reaction: a healer's attack makes the
        // other side play its receive-heal animation, and types not listed cause damage.
        switch (attacker)
        {
            case EntityType.Thrall:
                Forget(PlayAnimation(target, body, ReceiveMindControlId));
                break;
            case EntityType.Wizard:
                // The bolt does not pass through PlayAnimation, so the hidden-slot check has to be
                // made here as well.
                if (spawnPoint is { ActiveSelf: true })
                    tileBasedVFXLibrary?.PlayWizardBolt(spawnPoint);
                Forget(PlayAnimation(target, body, TakeDamageId));
                break;
            case EntityType.Healer:
                Forget(PlayAnimation(target, body, ReceiveHealId));
                break;
            default:
                Forget(PlayAnimation(target, body, TakeDamageId));
                break;
        }
    }

    public void PlayTileBasedEffect(EntityType attackerType, AnimationEntity? entity)
    {
        // Just wizards have a tile effect; other attackers, empty slots and hidden slots are
        // ignored.
        if (attackerType != EntityType.Wizard || entity is null || !IsSlotShown(entity))
            return;
        var point = entity.EntityId == AnimationEntity.PlayerSlot ? playerSpawnPoint : opponentSpawnPoints[entity.EntityId];
        tileBasedVFXLibrary?.PlayWizardBolt(point);
    }

    public void PlayPlayerTileBasedEffect(EntityType attackerType) => PlayTileBasedEffect(attackerType, playerAnimEntity);

    public void PlayOpponentTileBasedEffect(EntityType attackerType)
    {
        for (var slot = 0; slot < OpponentCount; slot++)
            PlayTileBasedEffect(attackerType, opponentAnimEntities[slot]);
    }

    /// <summary>
    /// The task returned is already complete while the animation is still playing, so awaiting it
    /// does not wait for the heal to end.
    /// </summary>
    public Task HealAnimation(AnimationEntity entity, EntityBody body)
    {
        Audio?.PlayHealSound(entity.Faction, entity.Type);
        Forget(body.PlayReceiveHeal());
        Audio?.PlayHealedSound(entity.Faction, entity.Type);
        return Task.CompletedTask;
    }

    public async Task SpawnAnimation(AnimationEntity entity, EntityBody body)
    {
        Audio?.PlaySpawnSound(entity.Faction, entity.Type);
        // A wizard shows its plant or idle animation in place of a spawn one. A newly created
        // entity has IsPlanted false, so it idles until the plant animation has been chosen.
        if (entity.Type == EntityType.Wizard)
            await (entity.IsPlanted ? body.PlayPlantAnimation() : body.PlayIdleAnimation());
        else
            await body.PlaySpawnAnimation();
    }

    public void PlayerSalted(bool salted)
    {
        if (playerEntityBody is null)
            return;
        if (salted)
            playerEntityBody.PlaySaltMovementOn();
        else
            playerEntityBody.PlaySaltMovementOff();
    }

    /// <summary>
    /// Hiding toggles the spawn point and keeps the slot's body and entity, so showing it again
    /// needs no new spawn.
    /// </summary>
    public void OpponentIsActive(int slot, bool active) => opponentSpawnPoints[slot]?.SetActive(active);

    public bool IsOpponentActive(int slot) => opponentSpawnPoints[slot]?.ActiveSelf == true;

    // Animations here are fire-and-forget; a failure is logged rather than lost.
    private void Forget(Task task) => _ = Observe(task);

    /// <summary>
    /// Awaiting inside the try is what brings a failed task's exception here; a discarded task
    /// would keep it unseen.
    /// </summary>
    private async Task Observe(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception error)
        {
            Engine.Log.Error("A preview animation failed: " + error);
        }
    }
}
