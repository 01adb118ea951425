/*
 * Plays one result's tree by recursion: Animate starts at the root, and ProcessVisualStateChanges
 * plays a node through the handler, then does the same for its children, so the task from Animate
 * covers the whole tree. ChildDelay chooses for each node whether the children overlap its
 * animation or wait for it. The token goes down unchanged and is checked before a node or its
 * children start, so after a cancel nothing further begins.
 */
using Qrn.Engine.Threading;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Playback;

/// <summary>
/// Walks a result's tree of visual changes. Siblings play together. A hit, heal, death or mind control starts its
/// children once its blow lands (the impact delay) while its own animation goes on; every other node finishes
/// before its children start.
/// </summary>
public sealed class VisualTreePlayer(IVisualNodeHandler handler, FrameWaits waits) : IResultAnimator
{
    public Task Animate(PushActionResult result, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(result);
        return ProcessVisualStateChanges(result.RootVisualChangeAction, result.NewGameState, token);
    }

    public async Task ProcessVisualStateChanges(VisualChangeAction node, GameState shown, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }

        // Looked up before the handler runs, so a unit or type without a delay fails the node
        // before any of its own effect is seen.
        TimeSpan? delay = ChildDelay(node, shown);
        Task own = handler.Play(node, shown, token);
        if (delay is { } wait)
        {
            // The node ends when both its animation and its subtree have ended. An Archer's
            // attack, for example, starts its children at 0.83 s while the attack itself plays on.
            await Task.WhenAll(own, ChildrenAfter(wait, node, shown, token));
            return;
        }

        await own;
        if (!token.IsCancellationRequested)
        {
            await Children(node, shown, token);
        }
    }

    private async Task ChildrenAfter(TimeSpan delay, VisualChangeAction node, GameState shown, CancellationToken token)
    {
        if (delay > TimeSpan.Zero)
        {
            try
            {
                await waits.Delay(delay, cancellation: token);
            }
            catch (OperationCanceledException)
            {
                // A cancel during the wait ends this branch quietly; the children are not started.
                return;
            }
        }

        if (!token.IsCancellationRequested)
        {
            await Children(node, shown, token);
        }
    }

    private Task Children(VisualChangeAction node, GameState shown, CancellationToken token) =>
        Task.WhenAll(node.ChildChanges.Select(child => ProcessVisualStateChanges(child, shown, token)).ToList());

    /// <summary>
    /// Null and zero differ: null makes the children wait for the node's own task, while zero
    /// starts them right beside it.
    /// </summary>
    private static TimeSpan? ChildDelay(VisualChangeAction node, GameState shown) => node switch
    {
        AttackEntityVisualChangeAction attack => ImpactDelays.For(TypeOf(shown, attack.AttackingCharacterId)),
        EntityAttackedVisualChangeAction => TimeSpan.Zero,
        HealEntityVisualChangeAction heal => ImpactDelays.For(TypeOf(shown, heal.HealingEntityId)),
        EntityDieVisualChangeAction die => ImpactDelays.For(die.EntityType),
        ThrallConvertEntityVisualChangeAction => ImpactDelays.For(EntityType.Thrall),
        _ => null,
    };

    private static EntityType TypeOf(GameState shown, int entityId) =>
        shown.Entities.FirstOrDefault(e => e.EntityId == entityId)?.Type
        ?? throw new KeyNotFoundException("No unit " + entityId + " in the shown state");
}
