/*
 * Checks what a unit's body does once it exists: its animations and how long they last, the fading
 * health badge, planting, fog visibility, gliding between tiles, facing, and the salted state.
 * Play methods return tasks that finish as game time moves on, so a test starts one through the
 * bench's loop, then either runs it to its end or advances a set number of seconds and samples the
 * state in between. Durations are measured on the loop's clock, not in real time.
 */
using System.Numerics;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Bodies.Animation;
using Qrn.Client.Match.Effects;
using Qrn.Client.Match.Playback;
using Qrn.Engine.Animation;
using Qrn.Engine.Board;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Bodies.BodyBench;

namespace Qrn.Client.Tests.Match.Bodies;

public sealed class EntityBodyTests
{
    private readonly BodyBench _bench = new();

    private static float Alpha(EntityBody body) => body.HealthIconSprite!.Color.Af;

    private static float TextAlpha(EntityBody body) => body.HealthIconText!.Color.Af;

    [Fact]
    public void A_spawned_body_shows_no_badge_until_its_spawn_fades_it_in_over_two_seconds()
    {
        var body = _bench.Create(Unit(EntityType.Scout), useSpawnAnimation: true);
        // Half a second passes without PlaySpawnAnimation being called, which shows that the badge
        // waits for that call and does not fade in by itself.
        _bench.Loop.Seconds(0.5);
        Assert.Equal(0f, Alpha(body));
        Assert.Equal(0f, TextAlpha(body));

        _bench.Loop.Start(() => body.PlaySpawnAnimation());
        _bench.Loop.Seconds(1);
        // One second into the two second fade the alpha must be partway. The wide range allows for
        // the shape of the easing; a further 1.1 seconds then takes the fade past its end.
        Assert.InRange(Alpha(body), 0.3f, 0.95f);

        _bench.Loop.Seconds(1.1);
        Assert.Equal(1f, Alpha(body));
        Assert.Equal(1f, TextAlpha(body));
    }

    [Fact]
    public void A_body_built_for_the_board_shows_its_badge_at_once() =>
        Assert.Equal(1f, Alpha(_bench.Create(Unit(EntityType.Scout), useSpawnAnimation: false)));

    /// <summary>
    /// The attack length depends on the unit type, being that type's impact delay plus a common
    /// recovery time, while taking damage and dying have fixed lengths.
    /// </summary>
    public static TheoryData<EntityType, string, float> ClipLengths => new()
    {
        { EntityType.Knight, UnitAnimatorControllers.Attack, ImpactDelays.animationImpactDelays["Knight"] + UnitAnimatorControllers.RecoveryAfterBlow },
        { EntityType.Scout, UnitAnimatorControllers.Attack, ImpactDelays.animationImpactDelays["Scout"] + UnitAnimatorControllers.RecoveryAfterBlow },
        { EntityType.Soldier, UnitAnimatorControllers.TakeDamage, UnitAnimatorControllers.TakeDamageLength },
        { EntityType.Wizard, UnitAnimatorControllers.Death, UnitAnimatorControllers.DeathLength },
    };

    [Theory]
    [MemberData(nameof(ClipLengths))]
    public void A_play_ends_when_its_clip_has_played_after_the_cross_fade(EntityType type, string state, float clip)
    {
        var body = _bench.Create(Unit(type));
        var start = _bench.Loop.Time;

        var play = _bench.Loop.Start(() => body.PlayAnimation(state, false));
        _bench.Loop.RunToEnd(play);

        // The play lasts for the cross fade plus the clip. The window allows 0.01 seconds early
        // for rounding and 0.05 late, because the end can only be noticed on a frame.
        Assert.InRange(_bench.Loop.Time - start, EntityBody.CrossFadeWait + clip - 0.01, EntityBody.CrossFadeWait + clip + 0.05);
        Assert.Equal(state, body.animator!.CurrentState.Name);
    }

    /// <summary>
    /// Both ways of having no usable length are covered: Dance is not in the controller at all, and
    /// Empty is there with a length of 0. Either waits one second after the cross fade, so that
    /// playback goes on.
    /// </summary>
    [Theory]
    [InlineData("Dance")]
    [InlineData("Empty")]
    public void A_state_without_a_clip_waits_one_second_and_warns_once(string state)
    {
        var body = _bench.Create(Unit(EntityType.Scout));
        var controller = new AnimatorController();
        controller.AddState(UnitAnimatorControllers.Idle, 2f, loop: true);
        controller.AddState("Empty", 0f);
        body.animator!.Controller = controller;
        var start = _bench.Loop.Time;

        var play = _bench.Loop.Start(() => body.PlayAnimation(state, false));
        _bench.Loop.RunToEnd(play);

        Assert.InRange(_bench.Loop.Time - start, EntityBody.CrossFadeWait + 0.99, EntityBody.CrossFadeWait + 1.05);
        Assert.Equal(1, _bench.Warnings($"Failed to get duration for animation {state}. Waiting 1 second as a default"));
    }

    [Fact]
    public void Without_an_animator_every_play_ends_at_once_and_salt_movement_does_nothing()
    {
        var root = _bench.Loop.CreateObject("Bare");
        var body = root.AddComponent<EntityBody>();
        // The null leaves the body without an animator. The tasks must then be complete when they
        // are returned, with no frame run, or code awaiting them would be held up.
        body.Attach(root.CreateChild(BodyTemplates.AvatarHolderName), null);

        Assert.True(body.PlayAttackAnimation().IsCompletedSuccessfully);
        Assert.True(body.PlaySpawnAnimation().IsCompletedSuccessfully);
        body.PlaySaltMovementOn();
        body.PlaySaltMovementOff();
    }

    /// <summary>
    /// The impact delays and the animation clips are separate data that must agree: the attack
    /// state needs its impact event at exactly the listed delay, and has to last longer than that
    /// delay so the event falls inside the clip. The delay table is keyed by type name, so each key
    /// must parse as an EntityType.
    /// </summary>
    [Fact]
    public void The_attack_lands_its_blow_at_the_playbacks_impact_delay_for_every_type()
    {
        foreach (var (name, delay) in ImpactDelays.animationImpactDelays)
        {
            var state = UnitAnimatorControllers.For(Enum.Parse<EntityType>(name)).States[UnitAnimatorControllers.Attack];
            Assert.Contains((delay, VFXAnimationEvents.OnAttackImpact), state.Events);
            Assert.True(state.Length > delay, name);
        }
    }

    [Fact]
    public void Planting_and_unplanting_keep_the_planted_flag_in_step()
    {
        var body = _bench.Create(Unit(EntityType.Wizard));
        _bench.Loop.RunToEnd(_bench.Loop.Start(body.PlayPlantAnimation));
        Assert.True(body.animator!.GetBool(PlantedAnimStateBehaviour.isPlantedBool));

        // An attack made while planted must settle back into Planted and not Idle. The 0.3 seconds
        // after it gives the animator time to finish that transition.
        _bench.Loop.RunToEnd(_bench.Loop.Start(body.PlayAttackAnimation));
        _bench.Loop.Seconds(0.3);
        Assert.Equal(UnitAnimatorControllers.Planted, body.animator.CurrentState.Name);

        _bench.Loop.RunToEnd(_bench.Loop.Start(body.PlayUnplantAnimation));
        Assert.False(body.animator.GetBool(PlantedAnimStateBehaviour.isPlantedBool));
        _bench.Loop.Seconds(0.3);
        Assert.Equal(UnitAnimatorControllers.Idle, body.animator.CurrentState.Name);
    }

    /// <summary>
    /// The stance is retaken only on a change from hidden to shown. Being shown while already
    /// shown, or only being hidden, leaves the animator in Idle.
    /// </summary>
    public static TheoryData<string, bool[], bool> Visibility => new()
    {
        // steps of visibility after a planted wizard was built shown, whether it retakes its planted stance
        { "shown again while shown", [true], false },
        { "hidden by fog", [false], false },
        { "hidden then shown", [false, true], true },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void A_planted_unit_retakes_its_stance_only_when_it_comes_back_into_view(string _, bool[] steps, bool replanted)
    {
        var entity = Unit(EntityType.Wizard);
        // The entity is planted before its body is built, yet building does not apply the stance;
        // the first row, which ends in Idle, relies on that.
        entity.SetIsPlanted(true, EntityType.Wizard);
        var body = _bench.Create(entity);
        _bench.Loop.Frame();

        foreach (var visible in steps)
        {
            _bench.Loop.Start(() => body.SetAvatarVisibility(visible, entity));
            _bench.Loop.Seconds(0.2);
        }

        // During a cross fade the state being entered is NextState, and CurrentState is still the
        // old one, so the incoming state is preferred when there is one.
        var state = body.animator!.NextState?.Name ?? body.animator.CurrentState.Name;
        Assert.Equal(replanted ? UnitAnimatorControllers.Planted : UnitAnimatorControllers.Idle, state);
        Assert.Equal(steps[^1], body.AvatarHolder!.ActiveSelf);
        Assert.Equal(steps[^1] ? 1f : 0f, Alpha(body));
    }

    [Fact]
    public void The_glide_turns_the_unit_and_ends_on_the_tiles_world_position()
    {
        var entity = Unit(EntityType.Soldier, x: 1, y: 1);
        var body = _bench.Create(entity);
        // The direction is changed after the body was built, so the body still faces the old way
        // and the glide itself has to turn it.
        entity.CharacterDirection = -1;
        var move = new MoveEntityVisualChangeAction(entity.EntityId, entity.Type, new Position(1, 1), new Position(2, 0), true);

        var glide = _bench.Loop.Start(() => body.MoveToTile(_bench.BoardView, move, entity));
        _bench.Loop.Seconds(0.25);
        // A quarter of a second in, the glide must still be running, which rules out a jump to the
        // target. It ends on tile (2, 0), at (20, 0) on the bench's board.
        Assert.False(glide.IsCompleted);
        _bench.Loop.RunToEnd(glide);

        Assert.Equal(new Vector2(20f, 0f), body.GameObject.WorldPosition);
        Assert.Equal(-BodyTemplates.FigureScale, body.AvatarHolder!.LocalScale.X);
    }

    [Fact]
    public void A_stopped_glide_ends_its_move_where_the_body_stands()
    {
        var entity = Unit(EntityType.Scout);
        var body = _bench.Create(entity);
        var move = new MoveEntityVisualChangeAction(entity.EntityId, entity.Type, new Position(0, 0), new Position(3, 0), true);

        var glide = _bench.Loop.Start(() => body.MoveToTile(_bench.BoardView, move, entity));
        _bench.Loop.Seconds(0.2);
        // Stopping the tweens must let the waiting move finish normally, not leave it hanging or
        // cancelled. The body stays between its start at 0 and the target at 30, and the two
        // frames that follow must not move it.
        body.StopMovementTweens();
        var stoppedAt = body.GameObject.WorldPosition;
        _bench.Loop.Frames(2);

        Assert.True(glide.IsCompletedSuccessfully);
        Assert.InRange(stoppedAt.X, 1f, 29f);
        Assert.Equal(stoppedAt, body.GameObject.WorldPosition);
    }

    /// <summary>
    /// In both rows the target lies on the side opposite to the stored direction, for instance
    /// direction -1 with a target at +100, so a body that simply looked towards its target would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(-1, 100f)]
    [InlineData(1, -100f)]
    public void Facing_a_target_follows_the_stored_direction_wherever_the_target_is(int direction, float targetX)
    {
        var entity = Unit(EntityType.Archer, isPlayer1: direction > 0);
        var body = _bench.Create(entity);
        // Turning the body the wrong way first means FaceTarget has to do real work; otherwise the
        // facing from creation would already pass.
        body.FlipUnitAvatarHolder(-direction, false);

        body.FaceTarget(new Vector2(targetX, 0f), entity);
        _bench.Loop.Seconds(0.3);

        Assert.Equal(direction * BodyTemplates.FigureScale, body.AvatarHolder!.LocalScale.X);
    }

    [Fact]
    public void Salt_movement_doubles_the_animator_speed_and_returns_to_the_stance()
    {
        var body = _bench.Create(Unit(EntityType.Scout));

        body.PlaySaltMovementOn();
        _bench.Loop.Seconds(0.2);
        // The speed belongs to the animator as a whole, so switching salt off must restore it to 1
        // as well as change the state, or later animations would run too fast.
        Assert.Equal(EntityBody.SaltedSpeed, body.animator!.Speed);
        Assert.Equal(UnitAnimatorControllers.Salted, body.animator.CurrentState.Name);

        body.PlaySaltMovementOff();
        _bench.Loop.Seconds(0.2);
        Assert.Equal(1f, body.animator.Speed);
        Assert.Equal(UnitAnimatorControllers.Idle, body.animator.CurrentState.Name);
    }

    [Fact]
    public void An_attack_lunges_the_figure_forward_at_its_blow_and_brings_it_back()
    {
        var body = _bench.Create(Unit(EntityType.Knight));
        var figure = body.AvatarHolder!.FindChild(BodyTemplates.FigureName)!;
        var blow = ImpactDelays.animationImpactDelays["Knight"];

        var attack = _bench.Loop.Start(body.PlayAttackAnimation);
        // The blow lands its impact delay after the cross fade, so this is the moment when the
        // lunge should be well forward.
        _bench.Loop.Seconds(EntityBody.CrossFadeWait + blow);
        Assert.True(figure.LocalPosition.X > 0.5f, $"lunge {figure.LocalPosition.X}");

        _bench.Loop.RunToEnd(attack);
        _bench.Loop.Seconds(0.3);
        // The figure is moved within its holder, so it must return close to zero or it would stay
        // out of place on its tile.
        Assert.InRange(figure.LocalPosition.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Death_topples_the_figure_and_fades_every_part_out()
    {
        var body = _bench.Create(Unit(EntityType.Scout));
        var figure = body.AvatarHolder!.FindChild(BodyTemplates.FigureName)!;

        _bench.Loop.RunToEnd(_bench.Loop.Start(body.PlayDeathAnimation));

        // The figure must be left more than 60 degrees over at the end, and every part beneath it
        // fully transparent, so nothing remains visible on the tile.
        Assert.True(figure.LocalRotation > 60f, $"fall {figure.LocalRotation}");
        Assert.All(figure.Children.Select(c => c.GetComponent<SpriteRenderer>()!), r => Assert.Equal(0, r.Color.A));
    }

    [Fact]
    public void Hit_points_are_written_as_plain_decimal_text()
    {
        var body = _bench.Create(Unit(EntityType.Soldier));
        // A negative value is written as it stands, with no clamping to zero.
        body.UpdateEntityHealthText(-2);
        Assert.Equal("-2", body.HealthIconText!.Text);
    }
}
