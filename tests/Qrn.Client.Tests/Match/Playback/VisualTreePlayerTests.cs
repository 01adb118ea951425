/*
 * Checks when VisualTreePlayer starts the nodes of a result's visual tree, measured on a
 * GameLoop's own clock. KnightKillsScout makes a real attack result, the player walks its tree,
 * and TimedHandler notes the loop time of each node in place of drawing it. Handler and player
 * must share the Waits of one loop, or their times could not be compared.
 */
using Qrn.Client.Match.Playback;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Threading;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match.Playback;

public class VisualTreePlayerTests
{
    /// <summary>Records when each node starts; attacks and heals animate for the given time, the rest end at once.</summary>
    private sealed class TimedHandler(GameLoop loop, FrameWaits waits, double animationSeconds) : IVisualNodeHandler
    {
        /// <summary>
        /// A list, because one kind of node can start more than once in a tree.
        /// </summary>
        public List<(Type Kind, double Start)> Starts { get; } = [];

        public Task Play(VisualChangeAction node, GameState shown, CancellationToken token)
        {
            Starts.Add((node.GetType(), loop.Time));
            return node is AttackEntityVisualChangeAction or HealEntityVisualChangeAction
                ? waits.Delay(TimeSpan.FromSeconds(animationSeconds), cancellation: token)
                : Task.CompletedTask;
        }

        /// <summary>
        /// Takes the earliest start of the kind and throws if no such node was played.
        /// </summary>
        public double StartOf<T>() => Starts.First(s => s.Kind == typeof(T)).Start;
    }

    private static PushActionResult KnightKillsScout()
    {
        // Knight 20 belongs to player 1, who is to move, and scout 21 to player 2 on the next
        // tile, so the attack is legal.
        GameState root = Desert(Unit(EntityType.Knight, 20, 1, 0), Unit(EntityType.Scout, 21, 1, 1, false));
        PushActionResult result = root.MakeChoice(new AttackEntityAction { AttackingCharacterId = 20, StrikePoint = new Position(1, 1) });
        Assert.True(result.Legal, result.ValidationError);
        return result;
    }

    /// <summary>
    /// One attack outlasts the 1.1 s until the blow and the other ends before it; the death must
    /// come at the same moment in both.
    /// </summary>
    [Theory]
    [InlineData(3.0)]
    [InlineData(0.5)]
    public void A_death_starts_when_the_blow_lands_while_the_attack_still_plays(double attackSeconds)
    {
        var loop = new GameLoop();
        var handler = new TimedHandler(loop, loop.Engine.Waits, attackSeconds);
        var player = new VisualTreePlayer(handler, loop.Engine.Waits);
        PushActionResult result = KnightKillsScout();

        Task playing = loop.Start(() => player.Animate(result, CancellationToken.None));
        loop.RunToEnd(playing);

        // A killing blow: the death hangs off the attack, the attacker's kill refund off the death.
        double attack = handler.StartOf<AttackEntityVisualChangeAction>();
        double death = handler.StartOf<EntityDieVisualChangeAction>();
        // Last passes over any Animo change that starts before the refund.
        double refund = handler.Starts.Last(s => s.Kind == typeof(AnimoChangeVisualChangeAction)).Start;
        // Nodes can only start on a frame, hence the tolerance of one frame either way.
        Assert.InRange(death - attack, 1.1 - GameLoop.FrameSeconds, 1.1 + GameLoop.FrameSeconds);
        Assert.InRange(refund - death, 0.83 - GameLoop.FrameSeconds, 0.83 + GameLoop.FrameSeconds);
        // Playing ends only after both the attack's animation and the blow: at least 3 s in the
        // first case and 1.1 s in the second. The small margin absorbs rounding.
        Assert.True(loop.Time - attack >= Math.Max(attackSeconds, 1.1) - 1e-6);
    }

    [Fact]
    public void Cancelling_before_the_blow_lands_starts_no_consequences()
    {
        var loop = new GameLoop();
        var handler = new TimedHandler(loop, loop.Engine.Waits, 3.0);
        var player = new VisualTreePlayer(handler, loop.Engine.Waits);
        using var cts = new CancellationTokenSource();

        Task playing = loop.Start(() => player.Animate(KnightKillsScout(), cts.Token));
        // Half a second is short of the 1.1 s impact delay, so the death is still waiting when the
        // token is cancelled. The frames run afterwards give a wrongly surviving wait the chance
        // to show itself.
        loop.Seconds(0.5);
        cts.Cancel();
        loop.Frames(120);

        // True for a task that ended normally, by cancellation or by failure, so the way it ends
        // is left open.
        Assert.True(playing.IsCompleted);
        Assert.DoesNotContain(handler.Starts, s => s.Kind == typeof(EntityDieVisualChangeAction));
    }

    /// <summary>
    /// A type missing from the table is an error, not a delay of zero.
    /// </summary>
    [Theory]
    [InlineData(EntityType.None)]
    [InlineData(EntityType.Worp)]
    public void Types_without_an_animation_have_no_impact_delay(EntityType type) =>
        Assert.Throws<KeyNotFoundException>(() => ImpactDelays.For(type));
}
