/*
 * Plays visual effects through VFXManager and TileBasedVFXLibrary and checks when they stop
 * emitting, when they are destroyed and what stays tracked. Each test builds its own EffectsLoop,
 * starts effects on it, advances its clock with Frame, Run or RunUntil, and compares clock
 * readings with the expected delay after the stop. Looping effects are tracked by a string id and
 * last until that id is cleaned, while one-shots remove themselves. Cleaning has two phases:
 * emission stops and the id is forgotten at once, then a task that is polled over the following
 * seconds destroys the systems.
 */
using System.Numerics;
using Qrn.Client.Match.Effects;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Effects;

public class VFXManagerTests
{
    /// <summary>
    /// With the mapping in TileLibrary, tile (2, 3) lies at world (8, 13.5) and tile (3, 3) at (12,
    /// 13.5), which are the numbers the position checks below expect.
    /// </summary>
    private static readonly Position OldTile = new(2, 3);
    private static readonly Position NewTile = new(3, 3);

    /// <summary>Within the frame after the due time (clock ticks may land a hair early).</summary>
    private static void AssertAbout(double expectedSeconds, double actualSeconds) =>
        Assert.InRange(actualSeconds, expectedSeconds - 0.001, expectedSeconds + 2 * EffectsLoop.FrameSeconds);

    /// <summary>
    /// Gives each test a fresh loop and a library that can place effects, because TileToWorld
    /// stands in for the board. The two axes use different scales, so swapped coordinates would
    /// show: (2, 3) must become (8, 13.5) and not (12, 9).
    /// </summary>
    private static (EffectsLoop Loop, TileBasedVFXLibrary Library) TileLibrary()
    {
        var loop = new EffectsLoop();
        var library = loop.CreateObject("Tile effects").AddComponent<TileBasedVFXLibrary>();
        library.TileToWorld = p => new Vector2(p.x * 4f, p.y * 4.5f);
        loop.Frame();
        return (loop, library);
    }

    [Fact]
    public void Clearing_a_move_stops_both_salt_tiles_at_once_and_destroys_them_one_after_the_other_after_their_particles_died()
    {
        var (loop, library) = TileLibrary();
        var id = TileBasedVFXLibrary.SaltMovementId(7);
        library.PlaySelectedSaltTile(id, OldTile);
        library.PlaySelectedSaltTile(id, NewTile);
        // Copied to an array before the clean-up, because the id is no longer tracked once
        // cleaning starts and the systems could not be looked up by it afterwards. The order is
        // the order of playing: old tile first, new tile second.
        var tiles = library.vFXManager.LoopingEffectsOf(id).ToArray();
        Assert.Equal("SaltMovement_7", id);
        Assert.Equal(new Vector2(8f, 13.5f), tiles[0].GameObject.WorldPosition);
        Assert.Equal(new Vector2(12f, 13.5f), tiles[1].GameObject.WorldPosition);
        loop.Run(1);

        // Read before the clean-up starts, so the delays measured below count from the moment of
        // the stop.
        var stoppedAt = loop.Now;
        var clean = loop.Start(() => library.ClearLoopingTileEffect(id));
        // No frame has run since Start, so emission must end, and the id must be dropped, in the
        // part of the clean-up that runs before its first wait.
        Assert.All(tiles, t => Assert.False(EffectsLoop.AnyEmitting(t)));
        Assert.Empty(library.vFXManager.TrackedIds);

        // The tile played last goes first, at the count two seconds after the stop. The other is
        // still there then and follows at the next count, at three seconds, although its particles
        // stopped at the same time.
        var lastGone = loop.RunUntil(() => tiles[1].IsDestroyed, 10) - stoppedAt;
        Assert.False(tiles[0].IsDestroyed);
        var firstGone = loop.RunUntil(() => tiles[0].IsDestroyed, 10) - stoppedAt;
        Assert.True(clean.IsCompletedSuccessfully);
        AssertAbout(2.0, lastGone);
        AssertAbout(3.0, firstGone);
    }

    [Fact]
    public void A_move_of_the_same_unit_during_a_clean_up_keeps_its_own_salt_tiles_and_clears_them_on_its_own()
    {
        var (loop, library) = TileLibrary();
        var id = TileBasedVFXLibrary.SaltMovementId(7);
        library.PlaySelectedSaltTile(id, OldTile);
        var firstMove = library.vFXManager.LoopingEffectsOf(id).Single();
        var firstClean = loop.Start(() => library.ClearLoopingTileEffect(id));

        // Half a second is well before the first count at two seconds, so the second move starts
        // while the first clean-up is still waiting.
        loop.Run(0.5);
        library.PlaySelectedSaltTile(id, NewTile);
        // Single holds because the first clean-up already dropped the id: the new tile opens a
        // fresh entry and does not join the old one.
        var secondMove = library.vFXManager.LoopingEffectsOf(id).Single();
        Assert.NotSame(firstMove, secondMove);

        loop.RunUntil(() => firstClean.IsCompleted, 10);
        // The running clean-up must work on the systems it took at its start. If it looked the id
        // up again after waiting, it would stop and destroy the second move's tile as well.
        Assert.True(firstMove.IsDestroyed);
        Assert.False(secondMove.IsDestroyed);
        Assert.True(EffectsLoop.AnyEmitting(secondMove));
        Assert.Equal(new[] { id }, library.vFXManager.TrackedIds);

        var secondClean = loop.Start(() => library.ClearLoopingTileEffect(id));
        Assert.False(EffectsLoop.AnyEmitting(secondMove));
        loop.RunUntil(() => secondClean.IsCompleted, 10);
        Assert.True(secondMove.IsDestroyed);
        Assert.Empty(library.vFXManager.TrackedIds);
    }

    /// <summary>
    /// The delay is the first count that finds no particles left. Particles living 0.5 s are gone
    /// by the count at 2 s. Those living 2.5 s are still seen at 2 s and gone at 3 s, and those
    /// living 3.5 s are seen at 2 s and 3 s and gone at 4 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.0)]
    [InlineData(2.5f, 3.0)]
    [InlineData(3.5f, 4.0)]
    public void The_first_count_comes_two_seconds_after_the_stop_and_then_one_every_second(float lifetime, double destroyedAfter)
    {
        var loop = new EffectsLoop();
        var manager = new VFXManager(loop.Engine);
        var system = manager.PlayLoopingEffect("loop", EffectsLoop.Looping(lifetime), Vector2.Zero)!;
        // Lets the system emit first, so that there are living particles to wait for at the stop.
        loop.Run(1);
        var stoppedAt = loop.Now;
        loop.Start(() => manager.CleanLoopingEffect("loop"));

        var gone = loop.RunUntil(() => system.IsDestroyed, 10) - stoppedAt;
        AssertAbout(destroyedAfter, gone);
    }

    [Fact]
    public void A_system_whose_particles_never_die_is_destroyed_after_the_last_allowed_count()
    {
        var loop = new EffectsLoop();
        var manager = new VFXManager(loop.Engine);
        // A lifetime of 10,000 seconds outlasts every count, so the limit on the number of counts
        // is what ends the wait.
        var system = manager.PlayLoopingEffect("stuck", EffectsLoop.Looping(lifetime: 10_000f), Vector2.Zero)!;
        loop.Run(0.5);
        var stoppedAt = loop.Now;
        var clean = loop.Start(() => manager.CleanLoopingEffect("stuck"));

        var gone = loop.RunUntil(() => system.IsDestroyed, 60) - stoppedAt;
        // One poll interval passes before the first counted one, hence the 1 added to
        // MaxAliveChecks. This agrees with the first count coming two intervals after the stop.
        var expected = (1 + VFXManager.MaxAliveChecks) * VFXManager.CleanUpPollMilliseconds / 1000.0;
        AssertAbout(expected, gone);
        Assert.True(clean.IsCompletedSuccessfully);
        // Giving up on living particles still completes the task normally, and the log entry is
        // the trace it leaves.
        Assert.True(loop.Engine.Log.Contains(LogLevel.Warning, "still had particles"));
    }

    [Fact]
    public void Cleaning_an_id_that_is_not_tracked_and_playing_without_a_template_do_nothing()
    {
        var loop = new EffectsLoop();
        var manager = new VFXManager(loop.Engine);
        var anchor = loop.CreateObject("Anchor");

        // The task is already complete when it is returned, since no frame runs here that could
        // finish it.
        Assert.True(manager.CleanLoopingEffect("nothing").IsCompletedSuccessfully);
        Assert.Null(manager.PlayOneShot(null, anchor));
        Assert.Null(manager.PlayOneShot(null, Vector2.One));
        // A missing template must not register the id either, or an entry without a system would
        // remain tracked.
        Assert.Null(manager.PlayLoopingEffect("id", null, Vector2.One));
        Assert.Empty(manager.TrackedIds);
        Assert.Empty(anchor.Children);
    }

    [Fact]
    public void Clean_all_stops_every_tracked_id()
    {
        var loop = new EffectsLoop();
        var manager = new VFXManager(loop.Engine);
        var a = manager.PlayLoopingEffect("a", EffectsLoop.Looping(0.3f), Vector2.Zero)!;
        var b = manager.PlayLoopingEffect("b", EffectsLoop.Looping(0.3f), Vector2.One)!;
        loop.Run(0.5);

        // Both ids are cleaned by one task, and by the time it completes both systems have to be
        // gone, not merely stopped.
        var clean = loop.Start(manager.CleanAllLoopingEffects);
        loop.RunUntil(() => clean.IsCompleted, 10);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Empty(manager.TrackedIds);
    }

    /// <summary>
    /// Takes the presets from the enum and leaves out the looping ones, so a new one-shot preset is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<EffectPreset> OneShotPresets() =>
        new(Enum.GetValues<EffectPreset>().Where(p => !ParticlePresets.IsLooping(p)));

    [Theory]
    [MemberData(nameof(OneShotPresets))]
    public void A_one_shot_removes_itself_once_its_particles_are_gone_at_a_position_and_under_an_anchor(EffectPreset preset)
    {
        var loop = new EffectsLoop();
        var manager = new VFXManager(loop.Engine);
        var anchor = loop.CreateObject("Anchor");
        anchor.LocalPosition = new Vector2(5f, 1f);

        var atPosition = manager.PlayOneShot(ParticlePresets.Template(preset), new Vector2(-3f, 2f))!;
        var underAnchor = manager.PlayOneShot(ParticlePresets.Template(preset), anchor)!;
        Assert.Equal(new Vector2(-3f, 2f), atPosition.GameObject.WorldPosition);
        Assert.Same(anchor, underAnchor.GameObject.Parent);
        // One frame lets the particles appear, which shows that the effects really played before
        // their removal is awaited.
        loop.Frame();
        Assert.True(atPosition.IsAlive(withChildren: true));
        Assert.True(underAnchor.IsAlive(withChildren: true));

        loop.RunUntil(() => atPosition.IsDestroyed && underAnchor.IsDestroyed, 5);
        // Removing the effect takes its own object away but must leave the parent it was attached
        // to.
        Assert.True(anchor.IsAlive());
    }

    [Theory]
    [InlineData(EffectPreset.SelectedSaltTile)]
    [InlineData(EffectPreset.LoopingStay)]
    public void A_looping_effect_goes_on_until_it_is_cleaned_up(EffectPreset preset)
    {
        var loop = new EffectsLoop();
        var manager = new VFXManager(loop.Engine);
        var system = manager.PlayLoopingEffect("id", ParticlePresets.Template(preset), Vector2.Zero)!;
        // Six seconds is longer than the five that the one-shots above get to disappear, so a
        // looping preset that ended by itself would be noticed.
        loop.Run(6);
        Assert.False(system.IsDestroyed);
        Assert.True(system.IsEmitting);
        Assert.True(system.ParticleCount > 0);
    }

    [Fact]
    public void Tile_effects_without_a_board_do_nothing_and_say_so()
    {
        var loop = new EffectsLoop();
        // TileToWorld is left unset, which is how the library knows no board. Both kinds of call
        // then return without playing anything, and the warning names the tile as "2,3".
        var library = loop.CreateObject("Tile effects").AddComponent<TileBasedVFXLibrary>();
        loop.Frame();
        library.PlayWizardBolt(OldTile);
        library.PlaySelectedSaltTile("SaltMovement_1", OldTile);
        Assert.Empty(library.vFXManager.TrackedIds);
        Assert.True(loop.Engine.Log.Contains(LogLevel.Warning, "No board to place a tile effect on 2,3"));
    }

    [Fact]
    public void The_wizard_bolt_and_the_salt_remains_land_on_their_tiles()
    {
        var (loop, library) = TileLibrary();
        library.PlayWizardBolt(OldTile);
        library.PlaySaltRemains(NewTile);
        loop.Frame();
        // Tile effects are looked up among the scene's root objects by name, "VFX " followed by
        // the effect, so renaming or re-parenting them breaks this lookup.
        var roots = loop.Engine.Scenes.DefaultScene.RootObjects;
        Assert.Contains(roots, o => o.Name == "VFX WizardBolt" && o.WorldPosition == new Vector2(8f, 13.5f));
        Assert.Contains(roots, o => o.Name == "VFX SaltRemains" && o.WorldPosition == new Vector2(12f, 13.5f));
    }
}
