/*
 * Builds unit and base bodies through a shared test bench and checks what the spawner made of
 * them: position, sprites, colours, facing, and the lookup by entity id. A test makes an entity,
 * hands it to the bench's Create, and reads the returned body or the spawner's own child objects.
 * Sprite categories such as "Orc_Knight_Red" carry faction, unit type and side in one string, so
 * comparing them covers all three at once. Side factions, where a test needs them, must be set on
 * the spawner before the bodies are created.
 */
using System.Numerics;
using Qrn.Client.Match.Bodies;
using Qrn.Client.Match.Effects;
using Qrn.Engine.Board;
using Qrn.Engine.Core;
using Qrn.Engine.Particles;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Bodies.BodyBench;

namespace Qrn.Client.Tests.Match.Bodies;

public sealed class EntityBodySpawnerTests
{
    private readonly BodyBench _bench = new();

    [Fact]
    public void A_body_stands_on_its_tile_with_its_hit_points_and_is_found_by_id()
    {
        var body = _bench.Create(Unit(EntityType.Knight, id: 12, x: 2, y: -1));

        // A tile step is 10 world units on both axes, so tile (2, -1) lands at (20, -10).
        Assert.Equal(new Vector2(20f, -10f), body.GameObject.WorldPosition);
        Assert.Equal("4", body.HealthIconText!.Text);
        Assert.Same(body, _bench.Spawner.GetEntityBody(12));
        // The health icon is looked up by child index, so adding or reordering children in the
        // body template breaks this check even when the icon itself is right.
        Assert.Equal(BodyTemplates.HealthIconName, body.GameObject.Children[1].Name);
    }

    [Fact]
    public void A_unit_without_a_faction_is_built_from_the_Versai_art()
    {
        // The entity is made directly instead of through Unit, so that its faction stays None; the
        // assertion below confirms that precondition before the art is checked.
        var entity = new Entity { Position = new Position(1, 1) };
        entity.SetType(EntityType.Scout);
        Assert.Equal(FactionType.None, entity.Faction);

        var body = _bench.Create(entity);

        Assert.All(_bench.Resolvers(body), r => Assert.StartsWith("Versai_Scout_", r.Category, StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_units_are_drawn_and_named_in_the_faction_their_side_chose_while_the_rules_keep_them_Versai()
    {
        // Player 2 picks Orc here, yet the initial state still gives its knight the Versai
        // faction. The choice therefore has to reach the bodies by another way, the SideFactions
        // built from this same record.
        var record = new Qrn.Shared.Records.MatchData
        {
            Player1Id = "one",
            Player2Id = "two",
            Player1Faction = (long)FactionType.Versai,
            Player2Faction = (long)FactionType.Orc,
            Commands = [],
        };
        var start = InitialStateProvider.GetInitialStateForMatch(record);
        var knight = start.Entities.First(e => !e.IsPlayer1 && e.Type == EntityType.Knight);
        var versai = start.Entities.First(e => e.IsPlayer1 && e.Type == EntityType.Knight);
        Assert.Equal(FactionType.Versai, knight.Faction);

        var factions = SideFactions.From(record);
        // Set before both Create calls, because the assertions look at the art the bodies get when
        // built, with no recolouring in between.
        _bench.Spawner.Factions = factions;
        var orcBody = _bench.Create(knight);
        var versaiBody = _bench.Create(versai);

        Assert.All(_bench.Resolvers(orcBody), r => Assert.Equal("Orc_Knight_Red", r.Category));
        Assert.All(_bench.Resolvers(versaiBody), r => Assert.Equal("Versai_Knight_Blue", r.Category));
        Assert.Equal("Orc Knight", Qrn.Client.Match.Hud.MatchHud.BannerName(factions.For(knight), "Knight"));
        // The unit itself is untouched: the rules still see a Versai knight.
        Assert.Equal(FactionType.Versai, knight.Faction);

        // The Orc side's base is the Orc one too.
        var orcBase = _bench.Create(start.Entities.First(e => !e.IsPlayer1 && e.Type == EntityType.Base));
        var orcVariation = _bench.Library.SpawnerBaseVariations().First(v => v.PlayerFaction == FactionType.Orc);
        // Index 1 of the icon variations is player 2's icon and index 0 is player 1's, the same
        // mapping that the base sprite theory further down spells out.
        Assert.Same(orcVariation.IconVariations[1], orcBase.BaseIconSprite!.Sprite);

        // A unit won over by mind control is drawn in its new side's faction.
        orcBody.SetUnitColor(new Entity(EntityType.Knight, knight.EntityId, knight.Position, isPlayer1: true));
        // The entity passed in keeps the knight's id and position but belongs to player 1. Both
        // parts of the category must change: Orc becomes Versai because that is player 1's choice,
        // and Red becomes Blue.
        Assert.All(_bench.Resolvers(orcBody), r => Assert.Equal("Versai_Knight_Blue", r.Category));
    }

    [Theory]
    [InlineData(EntityType.Soldier)]
    [InlineData(EntityType.Knight)]
    [InlineData(EntityType.Scout)]
    public void A_figure_fills_most_of_its_tile_and_its_badge_stays_clear_of_the_action_icons(EntityType type)
    {
        var body = _bench.Create(Unit(type));
        var parts = new List<SpriteRenderer>();
        body.AvatarHolder!.FindChild(BodyTemplates.FigureName)!.GetComponentsInChildren(parts, includeInactive: true);
        // The weapon is left out so that its reach cannot make a short figure pass as tall, and
        // renderers without a sprite are left out because they draw nothing.
        var figure = parts.Where(p => p.GameObject.Name != "Weapon" && p.Sprite is not null).ToList();
        // Takes a part's position as the middle of its sprite and adds half its scaled height. A
        // part at Y 1 with size 2 and world scale 3 reaches 1 + 2 * 3 / 2 = 4 at the top and 1 - 3
        // = -2 at the bottom. The highest top and lowest bottom over all parts give the figure's
        // height.
        float top = figure.Max(p => p.GameObject.WorldPosition.Y + (p.Size.Y * p.GameObject.WorldScale.Y / 2f));
        float bottom = figure.Min(p => p.GameObject.WorldPosition.Y - (p.Size.Y * p.GameObject.WorldScale.Y / 2f));
        Assert.True(top - bottom >= 0.8f * Qrn.Shared.Rules.Settings.MAP_TILE_HEIGHT_METERS, type + " stands " + (top - bottom) + " m tall");

        // The badge (relative to the tile centre, where the body stands) lies outside the icon and its two buttons.
        var badge = body.healthIcon!.LocalPosition;
        // Badge, icon and buttons are treated as circles: two of them are apart when the distance
        // between centres exceeds the sum of their radii. The positions can be compared directly
        // because both are measured from the tile centre.
        float badgeRadius = 0.7f;
        Assert.True(Vector2.Distance(badge, Qrn.Client.Match.Board.ActionIconBase.IconCentre) > Qrn.Client.Match.Board.ActionIconBase.IconRadius + badgeRadius);
        Assert.True(Vector2.Distance(badge, Qrn.Client.Match.Board.ActionIconBase.ConfirmCentre) > Qrn.Client.Match.Board.ActionIconBase.ButtonRadius + badgeRadius);
        Assert.True(Vector2.Distance(badge, Qrn.Client.Match.Board.ActionIconBase.CancelCentre) > Qrn.Client.Match.Board.ActionIconBase.ButtonRadius + badgeRadius);
    }

    [Fact]
    public void A_second_body_for_one_id_is_refused_before_anything_is_built()
    {
        var first = _bench.Create(Unit(EntityType.Soldier, id: 7));
        _bench.Loop.Frame();

        // The second unit differs in type and tile, so the shared id 7 is the one thing it can be
        // refused for.
        var error = Assert.Throws<InvalidOperationException>(() => _bench.Create(Unit(EntityType.Archer, id: 7, x: 3)));
        _bench.Loop.Frame();

        Assert.Contains("7", error.Message, StringComparison.Ordinal);
        // A single child, counted a frame after the refusal, shows that the archer left no
        // half-built object under the spawner.
        Assert.Single(_bench.Spawner.GameObject.Children);
        Assert.Same(first, _bench.Spawner.GetEntityBody(7));
    }

    [Fact]
    public void A_type_without_art_throws_the_missing_prefab_error_and_builds_nothing()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => _bench.Create(Unit(EntityType.Worp, id: 3)));

        // The whole message is compared, so rewording it in the spawner breaks this test.
        Assert.Equal("No body prefab defined for Worp and faction Versai", error.Message);
        Assert.Empty(_bench.Spawner.GameObject.Children);
    }

    [Fact]
    public void Destroying_forgets_bodies_and_an_unknown_id_logs_its_error()
    {
        _bench.Create(Unit(EntityType.Scout, id: 1));
        _bench.Create(Unit(EntityType.Healer, id: 2));
        _bench.Create(Unit(EntityType.Base, id: 3));

        _bench.Spawner.DestroyEntityBody(1);
        // No body has id 99; the call passes if it does not throw, and the bodies with ids 2 and 3
        // stay for the step that clears them all.
        _bench.Spawner.DestroyEntityBody(99);
        // A lookup of a forgotten id returns null and does not throw; the error logged for id 1 is
        // checked right after it.
        Assert.Null(_bench.Spawner.GetEntityBody(1));
        Assert.True(_bench.Loop.Logged(LogLevel.Error, "Entity body not found for entity id 1"));

        _bench.Spawner.DestroyAllEntities();
        // The child objects are counted after a frame has run, which gives the engine the chance
        // to finish removing them.
        _bench.Loop.Frame();
        Assert.Empty(_bench.Spawner.Bodies);
        Assert.Empty(_bench.Spawner.GameObject.Children);
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 1, false)]
    public void A_base_shows_its_sides_sprite_mirrored_for_player1(bool isPlayer1, int icon, bool mirrored)
    {
        // Both sides use the same Versai variation: player 1 gets icon 0 flipped, player 2 gets
        // icon 1 unflipped.
        var body = _bench.Create(Unit(EntityType.Base, isPlayer1: isPlayer1));

        var variation = _bench.Library.SpawnerBaseVariations().First(v => v.PlayerFaction == FactionType.Versai);
        Assert.Same(variation.IconVariations[icon], body.BaseIconSprite!.Sprite);
        Assert.Equal(mirrored, body.BaseIconSprite.FlipX);
    }

    [Fact]
    public void A_base_whose_faction_has_no_variation_is_built_with_an_error_instead_of_failing()
    {
        // Configuring again with an empty list takes away the base variations while the library
        // and board view stay, so the lookup for Versai must miss.
        _bench.Spawner.Configure(_bench.Library, [], _bench.BoardView);

        var body = _bench.Create(Unit(EntityType.Base, id: 4));

        // The body exists and has its sprite renderer, but the sprite in it stays null; the
        // problem shows up in the log instead of as an exception.
        Assert.Null(body.BaseIconSprite!.Sprite);
        Assert.True(_bench.Loop.Logged(LogLevel.Error, "No base variation found for faction Versai"));
    }

    [Theory]
    [InlineData(true, OwningForce.Player1)]
    [InlineData(false, OwningForce.Player2)]
    public void The_arts_particles_take_the_units_side(bool isPlayer1, OwningForce team)
    {
        var body = _bench.Create(Unit(EntityType.Soldier, isPlayer1: isPlayer1));

        // Inactive children are searched too, so the handler is found even if its object is
        // switched off.
        Assert.Equal(team, body.AvatarHolder!.GetComponentInChildren<VFXAnimationEventHandler>(includeInactive: true)!.TeamColor);
    }

    [Fact]
    public void A_unit_won_over_by_mind_control_is_recoloured_sprites_and_particles_alike()
    {
        var entity = Unit(EntityType.Scout, id: 5, isPlayer1: true);
        var body = _bench.Create(entity);

        // The same entity is changed in place and the body does not follow by itself: SetUnitColor
        // has to be called afterwards to carry the new side over to sprites and particles.
        entity.IsPlayer1 = false;
        body.SetUnitColor(entity);

        Assert.All(_bench.Resolvers(body), r => Assert.Equal("Versai_Scout_Red", r.Category));
        var handler = body.AvatarHolder!.GetComponentInChildren<VFXAnimationEventHandler>(includeInactive: true)!;
        Assert.Equal(OwningForce.Player2, handler.TeamColor);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void A_new_body_faces_its_units_direction_without_a_tween(bool isPlayer1, float facing)
    {
        var body = _bench.Create(Unit(EntityType.Healer, isPlayer1: isPlayer1));

        // Facing is the sign of the X scale, so player 2's holder has X = -FigureScale while Y
        // stays positive. The exact comparison, with no frames stepped by the test, would catch a
        // turn that is still being animated.
        Assert.Equal(facing * BodyTemplates.FigureScale, body.AvatarHolder!.LocalScale.X);
        Assert.Equal(BodyTemplates.FigureScale, body.AvatarHolder.LocalScale.Y);
    }
}
