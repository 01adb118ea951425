/*
 * Exercises the animation preview, where one player body stands against four opponent slots and an
 * attack on one side sets off reactions on the other. The constructor creates the points, the
 * effects library and the manager, and configures the manager before the first frame. Tests then
 * spawn bodies by type and faction, start an animation by its id, step game time and compare
 * animator state names. The reaction tests depend on when they look, shortly before or after the
 * blow lands. The rest cover sprite categories, the planted flag, the option controls and the
 * printed form of an entity.
 */
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Bodies.Animation;
using Qrn.Client.Match.Effects;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tools.AnimationPreview;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Tools;

public sealed class AnimationPreviewTests
{
    private readonly GameLoop _loop = new();
    private readonly AnimationPreviewManager _manager;
    /// <summary>
    /// The player's point and the opponents' points are the parents of the spawned bodies, so tests
    /// can look for bodies and effects among their children.
    /// </summary>
    private readonly GameObject _player;
    private readonly GameObject[] _opponents;

    public AnimationPreviewTests()
    {
        var library = EntityBodyLibrary.Create(_loop.Engine);
        _player = _loop.CreateObject("Player Point");
        // ToArray creates the four points once; a lazy query would create new ones each time it
        // was read.
        _opponents = Enumerable.Range(0, 4).Select(i => _loop.CreateObject($"Opponent Point {i}")).ToArray();
        var effects = _loop.CreateObject("Effects").AddComponent<TileBasedVFXLibrary>();
        _manager = _loop.CreateObject("Manager").AddComponent<AnimationPreviewManager>();
        _manager.Configure(library, _player, _opponents, effects);
        _loop.Frame();
    }

    /// <summary>
    /// Fills all five places with one faction and runs a frame, so tests start from bodies that
    /// have been through one update.
    /// </summary>
    private void SpawnAll(EntityType player, EntityType opponents, FactionType faction = FactionType.Versai)
    {
        _manager.SpawnPlayer(player, faction);
        for (var slot = 0; slot < 4; slot++)
            _manager.SpawnOpponent(slot, opponents, faction);
        _loop.Frame();
    }

    /// <summary>
    /// During a transition the state being entered counts, so a reaction is seen as soon as its
    /// blend begins. The body must not be null, although the parameter type allows it.
    /// </summary>
    private static string StateOf(EntityBody? body) => body!.animator!.NextState?.Name ?? body.animator.CurrentState.Name;

    /// <summary>
    /// Lazy, so each use reads the animators as they are at that moment.
    /// </summary>
    private IEnumerable<string> OpponentStates => _manager.opponentEntityBodies.Select(StateOf);

    /// <summary>
    /// None in either place, type or faction, means no body.
    /// </summary>
    [Theory]
    [InlineData(EntityType.None, FactionType.Versai)]
    [InlineData(EntityType.Knight, FactionType.None)]
    public void Choosing_none_removes_the_players_body_or_all_four_opponents(EntityType type, FactionType faction)
    {
        SpawnAll(EntityType.Scout, EntityType.Soldier);

        _manager.SpawnPlayer(type, faction);
        // Only slot 2 is named, yet the choice must clear the whole row.
        _manager.SpawnOpponent(2, type, faction);
        _loop.Frame();

        Assert.Null(_manager.playerEntityBody);
        Assert.All(_manager.opponentEntityBodies, Assert.Null);
        // Looks at the points as well, so a body that was dropped from the manager's fields but
        // left in the scene would be found.
        Assert.All(_opponents.Append(_player), point => Assert.DoesNotContain(point.Children, c => c.GetComponent<EntityBody>() is not null));
    }

    /// <summary>
    /// The second value is the time from the start of the attack to the hit. For the knight the
    /// opponents must be idle at 1.05 s and hurt at 1.15 s, so the reaction has to begin within
    /// that 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Knight, 1.1)]
    [InlineData(EntityType.Scout, 0.83)]
    [InlineData(EntityType.Base, 0.2)]
    public void The_opponents_react_after_the_attackers_impact_delay(EntityType attacker, double delay)
    {
        SpawnAll(attacker, EntityType.Soldier);

        _loop.Start(() => _manager.PlayPlayerAnimation(AnimationPreviewManager.AttackId));
        _loop.Seconds(delay - 0.05);
        Assert.All(OpponentStates, s => Assert.Equal(UnitAnimatorControllers.Idle, s));

        _loop.Seconds(0.1);
        Assert.All(OpponentStates, s => Assert.Equal(UnitAnimatorControllers.TakeDamage, s));
    }

    [Fact]
    public void A_wizard_attack_bolts_and_hurts_only_the_shown_opponents()
    {
        SpawnAll(EntityType.Wizard, EntityType.Archer);
        // Hidden after spawning, so slots 1 and 3 do have bodies and the attack must pass them
        // over.
        _manager.OpponentIsActive(1, false);
        _manager.OpponentIsActive(3, false);

        _loop.Start(() => _manager.PlayPlayerAnimation(AnimationPreviewManager.AttackId));
        _loop.Seconds(0.9);

        Assert.Equal(
            [UnitAnimatorControllers.TakeDamage, UnitAnimatorControllers.Idle, UnitAnimatorControllers.TakeDamage, UnitAnimatorControllers.Idle],
            OpponentStates);
        // A child without an EntityBody is counted as a bolt: one at each shown slot, 0 and 2, and
        // none at the hidden ones.
        Assert.Equal([1, 0, 1, 0], _opponents.Select(p => p.Children.Count(c => c.GetComponent<EntityBody>() is null)));
        Assert.False(_manager.IsOpponentActive(1));
    }

    /// <summary>
    /// The attacker's type picks the reaction: mind control and healing have their own states,
    /// while an octo simply does damage.
    /// </summary>
    [Theory]
    [InlineData(EntityType.Thrall, UnitAnimatorControllers.ReceiveMindControl)]
    [InlineData(EntityType.Healer, UnitAnimatorControllers.ReceiveHeal)]
    [InlineData(EntityType.Octo, UnitAnimatorControllers.TakeDamage)]
    public void An_opponents_attack_makes_the_player_react_by_the_attackers_kind(EntityType attacker, string reaction)
    {
        SpawnAll(EntityType.Soldier, attacker);

        _loop.Start(() => _manager.PlayOpponentAnimation(AnimationPreviewManager.AttackId));
        _loop.Seconds(0.9);

        Assert.Equal(reaction, StateOf(_manager.playerEntityBody));
    }

    /// <summary>
    /// A category reads faction, type, colour. The octo is filed under General even for the Orc
    /// faction, its tentacle keeps the faction, and in these cases the player side is blue and the
    /// opponent side red.
    /// </summary>
    [Theory]
    [InlineData(false, EntityType.Octo, FactionType.Orc, "General_Octo_Red")]
    [InlineData(true, EntityType.Scout, FactionType.Versai, "Versai_Scout_Blue")]
    [InlineData(true, EntityType.OctoTentacle, FactionType.Versai, "Versai_OctoTentacle_Blue")]
    public void Slot_art_takes_the_previews_category_rule(bool player, EntityType type, FactionType faction, string category)
    {
        // No frame follows the spawn, so the art must be chosen within the call itself.
        if (player)
            _manager.SpawnPlayer(type, faction);
        else
            _manager.SpawnOpponent(0, type, faction);

        var body = player ? _manager.playerEntityBody! : _manager.opponentEntityBodies[0]!;
        var resolvers = new List<SpriteResolver>();
        body.AvatarHolder!.GetComponentsInChildren(resolvers, includeInactive: true);
        // Assert.All passes on an empty list, so there must first be something to check.
        Assert.NotEmpty(resolvers);
        Assert.All(resolvers, r => Assert.Equal(category, r.Category));
        Assert.True(_loop.Logged(Engine.Core.LogLevel.Info, "Entity color set to: " + category));
        // Opponents are mirrored through a negative X scale of the same size.
        Assert.Equal(player ? BodyTemplates.FigureScale : -BodyTemplates.FigureScale, body.AvatarHolder.LocalScale.X);
        Assert.False(body.GameObject.Children[1].ActiveSelf);
    }

    [Fact]
    public void Every_type_and_faction_finds_its_sprites_under_the_previews_rule_on_both_sides()
    {
        // Tries each type, None included, with each listed faction on both sides. A missing sprite
        // shows up as a log line, so one look at the log at the end judges the whole sweep.
        foreach (var faction in EntityBodyLibrary.Factions)
        {
            foreach (var type in Enum.GetValues<EntityType>())
            {
                _manager.SpawnPlayer(type, faction);
                _manager.SpawnOpponent(0, type, faction);
            }
        }

        Assert.DoesNotContain(_loop.Log.Entries, e => e.Message.StartsWith("No sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void Planting_and_unplanting_set_the_slots_flag_the_spawn_then_follows()
    {
        SpawnAll(EntityType.Wizard, EntityType.Soldier);

        _loop.Start(() => _manager.PlayPlayerAnimation(AnimationPreviewManager.PlantId));
        // The flag is already set when the animation has only just been started.
        Assert.True(_manager.playerAnimEntity!.IsPlanted);
        _loop.Seconds(1);
        // Spawning while the flag is set must lead to the planted state, which is how the flag
        // shows in the animation.
        _loop.Start(() => _manager.PlayPlayerAnimation(AnimationPreviewManager.SpawnId));
        _loop.Seconds(0.2);
        Assert.Equal(UnitAnimatorControllers.Planted, StateOf(_manager.playerEntityBody));

        _loop.Start(() => _manager.PlayPlayerAnimation(AnimationPreviewManager.UnplantId));
        Assert.False(_manager.playerAnimEntity.IsPlanted);
    }

    [Fact]
    public void The_controls_list_enum_names_in_value_order_and_a_pick_respawns_every_opponent()
    {
        var canvas = _loop.CreateObject("Canvas");
        canvas.AddComponent<Engine.Ui.RectTransform>();
        var ui = canvas.AddComponent<AnimationPreviewUI>();
        ui.previewManager = _manager;
        ui.playerDropdown_faction = OptionCycler.Create(canvas, "Faction", default, default, 200f);
        ui.playerDropdown_unitType = OptionCycler.Create(canvas, "Unit", default, default, 200f);
        ui.opponentDropdown_faction = OptionCycler.Create(canvas, "Faction", default, default, 200f);
        ui.opponentDropdown_unitType = OptionCycler.Create(canvas, "Unit", default, default, 200f);
        // One opponent is hidden before the picks, to show that a respawn reaches it too.
        _manager.OpponentIsActive(2, false);
        _loop.Frame();

        Assert.Equal(Enum.GetNames<EntityType>(), ui.playerDropdown_unitType.Options);
        // The names stand in value order, so an option's index equals its enum value. That is what
        // lets the picks below pass a cast enum to SetValue.
        Assert.Equal(["None", "Versai", "Orc"], ui.opponentDropdown_faction.Options);

        ui.opponentDropdown_faction.SetValue((int)FactionType.Orc);
        ui.opponentDropdown_unitType.SetValue((int)EntityType.Healer);
        ui.playerDropdown_faction.SetValue((int)FactionType.Versai);
        ui.playerDropdown_unitType.SetValue((int)EntityType.Archer);

        // No frame has run since the picks, so the respawn must happen inside SetValue.
        Assert.All(_manager.opponentAnimEntities, e => Assert.Equal((FactionType.Orc, EntityType.Healer), (e!.Faction, e.Type)));
        Assert.Equal(EntityType.Archer, _manager.playerAnimEntity!.Type);
    }

    /// <summary>
    /// Three lines without a final line break; the slot and the player id that are passed in do not
    /// appear.
    /// </summary>
    [Fact]
    public void An_entity_prints_its_faction_type_and_side() =>
        Assert.Equal("Faction: Orc\nType: Knight\nIsPlayer1: False",
            new AnimationEntity(FactionType.Orc, EntityType.Knight, 2, AnimationEntity.PlayerIdFor(2), false).Print());
}
