/*
 * Animates one node of a command's visual tree at a time on the match board. Play switches on the
 * node's runtime type: instant changes are made at once and return a finished task, while the rest
 * go to an async method whose task lasts as long as its animation. Those methods mostly look the
 * unit up in the shown state and its body in the spawner, both by entity id, and skip what they
 * can't find. Fog on the map's tiles decides which sounds and effects are held back. The handler
 * keeps no progress of its own between nodes; what it changes lives in the view, the bodies and
 * the HUD.
 */
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Effects;
using Qrn.Client.Match.Playback;
using Qrn.Client.Shell.Audio;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;
using Qrn.Engine.Threading;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.View;

/// <summary>
/// Plays one node of a command's tree on the board: sounds, body animations, tile effects and the HUD. The task
/// ends when the node's own animation has; the tree walker decides when its children start.
/// </summary>
public sealed class BoardNodeHandler(GameManager controller, MatchSceneView view, FrameWaits waits, EngineLog log) : IVisualNodeHandler
{
    /// <summary>
    /// Spent only when at least one end of the move is out of the fog, to let the tile glow show
    /// before the unit stirs.
    /// </summary>
    public static readonly TimeSpan MoveLeadIn = TimeSpan.FromMilliseconds(500);
    /// <summary>
    /// Half of BadgeFadeSeconds: the move goes on after 250 ms, while the 500 ms fade of the health
    /// badge is still running.
    /// </summary>
    public static readonly TimeSpan BadgeFadeWait = TimeSpan.FromMilliseconds(250);
    /// <summary>
    /// Chosen over PreMoveWait by the fog on the destination alone; the tile being left doesn't
    /// count.
    /// </summary>
    public static readonly TimeSpan FoggedPreMoveWait = TimeSpan.FromMilliseconds(750);
    public static readonly TimeSpan PreMoveWait = TimeSpan.FromMilliseconds(250);
    /// <summary>
    /// A floor, not a fixed length: a death animation of 200 ms is held to 500 ms, one of 800 ms
    /// takes its 800 ms.
    /// </summary>
    public static readonly TimeSpan MinimumDeath = TimeSpan.FromMilliseconds(500);
    public const float BadgeFadeSeconds = 0.5f;

    /// <summary>
    /// Null when no audio manager exists, so every call goes through ?. and the board then plays
    /// silently.
    /// </summary>
    private static AudioManager? Audio => AudioManager.Instance;

    private EntityBodySpawner Bodies => view.Bodies;

    /// <summary>
    /// The state passed as shown must already hold the units the node speaks of: a spawn, for
    /// instance, finds its new unit there. The token reaches only the cases that wait on timers or
    /// must not act after a cancelled animation.
    /// </summary>
    public Task Play(VisualChangeAction node, GameState shown, CancellationToken token)
    {
        log.Info("ProcessVisualChangeActions: " + node.ActionType);
        switch (node)
        {
            // The indicator shows this player's energy only, so a change on the other side
            // finishes without touching the HUD.
            case AnimoChangeVisualChangeAction animo:
                if (animo.Player1 == controller.iAmPlayer1)
                    view.Hud.EnergyIndicator.ProcessAnimoChange(animo);
                return Task.CompletedTask;
            case AttackEntityVisualChangeAction attack:
                return ProcessAttackEntities(attack, shown);
            case EntityAttackedVisualChangeAction hit:
                return ProcessBeAttacked(hit, shown);
            case HealEntityVisualChangeAction heal:
                return ProcessHeal(heal, shown);
            case BeHealedVisualChangeAction healed:
                return ProcessBeHealed(healed, shown);
            case MoveEntityVisualChangeAction move:
                return ProcessMoveEntities(move, shown, token);
            // Only the number on the badge changes here; the hit and heal nodes set their own new
            // value along with their animation.
            case HPChangeVisualChangeAction hp:
                log.Info("Processing HP change...");
                Bodies.GetEntityBody(hp.EntityId)?.UpdateEntityHealthText(hp.HPAmount);
                return Task.CompletedTask;
            case EntityDieVisualChangeAction die:
                return ProcessDie(die, token);
            case SpawnVisualChangeAction spawn:
                return ProcessEntitySpawned(spawn, shown);
            case EndTurnVisualChangeAction endTurn:
                ProcessEndTurn(endTurn);
                return Task.CompletedTask;
            case DeclareWinnerVisualChangeAction winner:
                // The end popup waits for the rest of the result (the base falling) to play out on the board.
                log.Info("Processing declare winner...");
                view.Hud.EndTurnButton.SetIsMyTurn(false);
                view.ShowMatchOver(controller.OpponentUsername, winner.Player1 == controller.iAmPlayer1);
                return Task.CompletedTask;
            case ChangeTileOwnerVisualChangeAction owner:
                log.Info("Processing change owner...");
                view.Map.GetMapTileBody(owner.Position)?.SetOwner(owner.NewOwner);
                return Task.CompletedTask;
            case PlantVisualChangeAction plant:
                return ProcessPlant(plant, shown, planted: true);
            // Repacked as a plant node so that one method serves both directions; the planted flag
            // picks the sound and the animation.
            case UnplantVisualChangeAction unplant:
                return ProcessPlant(new PlantVisualChangeAction(unplant.EntityId, unplant.Position, unplant.Player1), shown, planted: false);
            case ThrallConvertEntityVisualChangeAction convert:
                return ProcessThrallConvertEntity(convert, shown, token);
            default:
                // The root of a tree is a plain node; anything else unknown is logged and counts as done.
                if (node.GetType() != typeof(VisualChangeAction))
                    log.Warning("Unhandled action type: " + node.ActionType);
                return Task.CompletedTask;
        }
    }

    /// <summary>
    /// A null position, or one with no tile body, counts as not fogged, because the comparison with
    /// true fails on null. Such a unit is therefore shown and heard.
    /// </summary>
    private bool IsFogged(Position? tile) => tile is { } at && view.Map.GetMapTileBody(at)?.IsFogged == true;

    private static Entity? Find(GameState shown, int entityId) => shown.Entities.FirstOrDefault(e => e.EntityId == entityId);

    private async Task ProcessAttackEntities(AttackEntityVisualChangeAction attack, GameState shown)
    {
        log.Info("Processing attack entities...");
        // Both the unit and its body are needed: the unit gives faction, type and facing, the body
        // does the moving. If either is missing the node ends at once, so the tree can go on.
        if (Find(shown, attack.AttackingCharacterId) is not { } attacker || Bodies.GetEntityBody(attacker.EntityId) is not { } body)
            return;
        Audio?.PlayAttackSound(attacker.Faction, attacker.Type);
        body.FlipUnitAvatarHolder(attacker.CharacterDirection, true);
        await body.PlayAttackAnimation();
    }

    private async Task ProcessBeAttacked(EntityAttackedVisualChangeAction hit, GameState shown)
    {
        log.Info("Processing be attacked...");
        // Each step here needs something different: the health text only the body, the sound only
        // the unit in the shown state. One missing doesn't stop the other.
        var body = Bodies.GetEntityBody(hit.EntityId);
        body?.UpdateEntityHealthText(hit.NewHp);
        var target = Find(shown, hit.EntityId);
        if (target is not null)
            Audio?.PlayTakeDamageSound(target.Faction, target.Type);
        if (body is null)
            return;
        // A base has no flinch animation here; it swaps to the sprite for the hit points it has in
        // the shown state and the node ends without a wait.
        if (target?.Type == EntityType.Base)
        {
            body.SetBaseDamageSprite(view.BaseSprite(target.IsPlayer1, target.Faction, target.Hp));
            return;
        }

        // The node names its attacker by tile, not by id, so the attacker is whoever stands there
        // in the shown state. Nobody there means the plain damage animation.
        var attacker = shown.Entities.FirstOrDefault(e => e.Position == hit.AttackerPosition);
        if (attacker?.Type == EntityType.Wizard)
            view.Effects.PlayWizardBolt(hit.Position);
        // A wizard's hit adds a bolt on the struck tile, which isn't awaited, to the usual damage
        // animation; a thrall's hit replaces that animation with the mind control one.
        await (attacker?.Type == EntityType.Thrall ? body.PlayReceiveMindControl() : body.PlayTakeDamageAnimation());
    }

    private async Task ProcessHeal(HealEntityVisualChangeAction heal, GameState shown)
    {
        log.Info("Processing heal...");
        if (Find(shown, heal.HealingEntityId) is not { } healer || Bodies.GetEntityBody(healer.EntityId) is not { } body)
            return;
        body.FlipUnitAvatarHolder(healer.CharacterDirection, true);
        // Muted only when healer and target tile are both fogged; one visible end is enough for
        // the sound. The animation itself runs in either case.
        if (!(IsFogged(healer.Position) && IsFogged(heal.HealPoint)))
            Audio?.PlayHealSound(healer.Faction, healer.Type);
        await body.PlayHealAnimation();
    }

    private async Task ProcessBeHealed(BeHealedVisualChangeAction healed, GameState shown)
    {
        log.Info("Processing be healed...");
        var body = Bodies.GetEntityBody(healed.HealedEntityId);
        // The number is set even under fog, so the badge is right when the unit comes into view;
        // the sound and the animation below are skipped there.
        body?.UpdateEntityHealthText(healed.NewHp);
        var unit = Find(shown, healed.HealedEntityId);
        if (body is null || unit is null || IsFogged(unit.Position))
            return;
        Audio?.PlayHealedSound(unit.Faction, unit.Type);
        await body.PlayReceiveHeal();
    }

    private async Task ProcessMoveEntities(MoveEntityVisualChangeAction move, GameState shown, CancellationToken token)
    {
        log.Info("Processing move entities.");
        if (Find(shown, move.EntityId) is not { } unit || Bodies.GetEntityBody(unit.EntityId) is not { } body)
            return;
        // Both ends are read once, before the first wait, so that all later steps agree even if
        // the map's fog changes meanwhile.
        bool oldFogged = IsFogged(move.OldPosition);
        bool newFogged = IsFogged(move.NewPosition);
        // Both tiles glow under this one id, which is built from the unit's id, so the single
        // clear at the end can end the glow on both.
        string effectId = TileBasedVFXLibrary.SaltMovementId(unit.EntityId);
        VFXAnimationEventHandler? effects = null;
        try
        {
            // The waits before the unit travels add up by case. Both ends visible, or coming out
            // of fog: 500 + 250 + 250 = 1000 ms. Going into fog: 500 + 250 + 750 = 1500 ms. Fogged
            // throughout: no sound, glow or lead-in, so 250 + 750 = 1000 ms.
            if (!(oldFogged && newFogged))
            {
                Audio?.PlayMoveSound(unit.Faction, unit.Type);
                if (!oldFogged)
                    view.Effects.PlaySelectedSaltTile(effectId, move.OldPosition);
                if (!newFogged)
                    view.Effects.PlaySelectedSaltTile(effectId, move.NewPosition);
                await waits.Delay(MoveLeadIn, cancellation: token);
            }

            body.SetHealthIconVisibility(false, true, BadgeFadeSeconds);
            await waits.Delay(BadgeFadeWait, cancellation: token);
            if (oldFogged || newFogged)
            {
                // With a fogged end the unit's animation events may not spawn effects, which could
                // give its place away. The handler is kept so the finally block can allow them
                // again; on a fully visible move it stays null and nothing needs undoing.
                effects = body.GameObject.GetComponentInChildren<VFXAnimationEventHandler>(includeInactive: true);
                effects?.SetSpawnVFXAllowed(false);
            }

            body.PlaySaltMovementOn();
            await waits.Delay(newFogged ? FoggedPreMoveWait : PreMoveWait, cancellation: token);
            await body.MoveToTile(view.Positions, move, unit);
        }
        finally
        {
            // A jump in the replay cancels the move halfway: its looping tile glow and the unit's looks still end.
            if (body.IsAlive())
                body.PlaySaltMovementOff();

            // Done even when the body is gone, since the glow belongs to the tiles. The task is
            // dropped so that the node doesn't wait for the glow to end.
            _ = view.Effects.ClearLoopingTileEffect(effectId);
            effects?.SetSpawnVFXAllowed(true);
        }
    }

    /// <summary>
    /// Side, faction, type and tile come from the node itself, so a death plays without looking the
    /// unit up in any state.
    /// </summary>
    private async Task ProcessDie(EntityDieVisualChangeAction die, CancellationToken token)
    {
        log.Info("Processing die...");
        var body = Bodies.GetEntityBody(die.EntityId);
        bool isBase = die.EntityType == EntityType.Base;
        if (isBase)
        {
            // A base stands in view whatever the fog, and the match's end is seen: it falls on the board before
            // the end popup may cover it.
            Audio?.PlayDieSound(die.Faction, die.EntityType);
            // Zero hit points asks for the sprite of a fallen base, which the collapse animation
            // is handed to end on.
            var ruin = view.BaseSprite(die.IsPlayer1, die.Faction, 0);
            view.Effects.PlayBaseCollapse(die.Position);
            if (body is not null)
                await body.PlayBaseCollapse(ruin, token);
            return;
        }

        // A death in the fog removes the body with no sound, remains or wait.
        if (IsFogged(die.Position))
        {
            Bodies.DestroyEntityBody(die.EntityId);
            return;
        }

        Audio?.PlayDieSound(die.Faction, die.EntityType);
        body?.UpdateEntityHealthText(0);
        if (body is not null)
        {
            // Waits for the longer of the two, so the body isn't removed before its animation has
            // ended.
            await Task.WhenAll(body.PlayDeathAnimation(), waits.Delay(MinimumDeath, cancellation: token));
        }

        // The death animation takes no token, so cancellation is checked again here. After a jump
        // ShowState may have built new bodies under the same ids, and destroying by id would then
        // remove the wrong one.
        token.ThrowIfCancellationRequested();
        view.Effects.PlaySaltRemains(die.Position);
        Bodies.DestroyEntityBody(die.EntityId);
    }

    private async Task ProcessEntitySpawned(SpawnVisualChangeAction spawn, GameState shown)
    {
        if (Find(shown, spawn.EntityId) is not { } unit)
            return;
        // The body is made before the fog is looked at, because later nodes find the unit by its
        // id even while it is hidden.
        var body = Bodies.CreateEntityBody(unit, true);
        bool fogged = IsFogged(unit.Position);
        log.Info("Is it fogged? " + fogged);
        if (fogged)
        {
            body.SetAvatarVisibility(false, unit);
            return;
        }

        // A base gets its body but no spawn sound or animation.
        if (unit.Type == EntityType.Base)
            return;
        Audio?.PlaySpawnSound(unit.Faction, unit.Type);
        await body.PlaySpawnAnimation();
    }

    /// <summary>
    /// The node's Player1 names the side whose turn begins. If it is true on player 2's screen,
    /// myTurn is false, the button is switched off and the popup is given player 1. Nothing here is
    /// awaited, so the next node may start under the popup.
    /// </summary>
    private void ProcessEndTurn(EndTurnVisualChangeAction endTurn)
    {
        log.Info("Processing end turn...");
        view.Map.HideAllIcons();
        view.Map.DeselectAllMapTiles();
        Audio?.PlayUIClick();
        bool myTurn = endTurn.Player1 == controller.iAmPlayer1;
        view.Hud.EndTurnButton.SetIsMyTurn(myTurn);
        view.Hud.PlayerTurnIndicator.ShowPlayerTurnPopup(endTurn.Player1 ? 1 : 2);
        view.Hud.OpponentTurnIndicator.SetOpponent(controller.OpponentUsername, myTurn);
        controller.SendEndTurnAnalytics();
    }

    private async Task ProcessPlant(PlantVisualChangeAction plant, GameState shown, bool planted)
    {
        log.Info(planted ? "Processing plant entity..." : "Processing unplant entity...");
        var unit = Find(shown, plant.EntityId);
        // Only the body is required. A unit missing from the shown state, or standing in fog,
        // costs the sound but not the animation.
        var body = Bodies.GetEntityBody(plant.EntityId);
        if (body is null)
            return;
        if (unit is not null && !IsFogged(unit.Position))
        {
            if (planted)
                Audio?.PlayGeneralPrepareSound(unit.Type);
            else
                Audio?.PlayGeneralUnprepareSound(unit.Type);
        }

        await (planted ? body.PlayPlantAnimation() : body.PlayUnplantAnimation());
    }

    /// <summary>
    /// The thrall strikes twice: the first attack plays out alone, the second runs together with
    /// the colour change. The converted unit is read from the shown state, whose owner decides the
    /// new colours.
    /// </summary>
    private async Task ProcessThrallConvertEntity(ThrallConvertEntityVisualChangeAction convert, GameState shown, CancellationToken token)
    {
        log.Info("Processing thrall convert entity...");
        var thrall = Bodies.GetEntityBody(convert.ThrallEntityId);
        var converted = Find(shown, convert.EntityBeingConvertedId);
        var convertedBody = Bodies.GetEntityBody(convert.EntityBeingConvertedId);
        log.Info("What team is converted entity? " + converted?.IsPlayer1);
        if (thrall is null)
            return;
        await thrall.PlayAttackAnimation();
        // The attack animation takes no token, so without this check a cancelled conversion would
        // go on to its second strike.
        token.ThrowIfCancellationRequested();
        await Task.WhenAll(thrall.PlayAttackAnimation(), Recolour());

        async Task Recolour()
        {
            // Counted from the start of the second attack, so the colours turn at the thrall's
            // moment of impact and not when its animation ends.
            await waits.Delay(ImpactDelays.For(EntityType.Thrall), cancellation: token);
            if (converted is not null && convertedBody is not null)
            {
                convertedBody.SetUnitColor(converted);

                // The converted unit's particles take its new side's colours as well.
                convertedBody.SetTeamGradients(converted.IsPlayer1);
            }
        }
    }
}
