/*
 * Checks how board tiles look: the tint chosen from type, mode and fog, the fog particles, and the
 * sprites and particle colours that show who owns a tile. The tint table is tested directly
 * through TileColors, while the other tests take a MapTileBody from a BoardFixture board by its
 * position and read its visual back. Fog is a flag on the body that the tests set before calling
 * SetTileColor or SetOwner, because those calls are what repaint the tile. Tests of tweened
 * colours also have to advance the fixture's time.
 */
using Qrn.Client.Match.Board;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

public sealed class TileBodyTests
{
    /// <summary>
    /// The rows fix an order of precedence. Fog wins over everything, so a fogged bonus tile is
    /// plain normal; next a move, attack or heal mode hides the type; only then does the type show.
    /// CanPlant has no tint of its own, so a Bonus tile in that mode keeps TILE_COLOR_NORMAL_BONUS.
    /// </summary>
    public static TheoryData<TileType, TileMode, bool, Rgba> ColourCases => new()
    {
        { TileType.Default, TileMode.Default, false, Settings.TILE_COLOR_NORMAL },
        { TileType.Spawn, TileMode.Default, false, Settings.TILE_COLOR_NORMAL_SPAWN },
        { TileType.Bonus, TileMode.Default, false, Settings.TILE_COLOR_NORMAL_BONUS },
        { TileType.Default, TileMode.CanMoveTo, false, Settings.TILE_COLOR_MOVE },
        { TileType.Bonus, TileMode.CanAttack, false, Settings.TILE_COLOR_ATTACK },
        { TileType.Spawn, TileMode.CanHeal, false, Settings.TILE_COLOR_HEAL },
        { TileType.Bonus, TileMode.CanPlant, false, Settings.TILE_COLOR_NORMAL_BONUS },
        { TileType.Default, TileMode.CanMoveTo, true, Settings.TILE_COLOR_NORMAL },
        { TileType.Bonus, TileMode.Default, true, Settings.TILE_COLOR_NORMAL },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void TheTintFollowsTypeModeAndFog(TileType type, TileMode mode, bool fogged, Rgba expected) =>
        Assert.Equal(expected, TileColors.For(type, mode, fogged));

    [Fact]
    public void AFoggedMoveTileKeepsTheNormalColourAndShowsFog()
    {
        var fixture = new BoardFixture();
        MapTileBody body = fixture.Map.mapTileBodies[new Position(0, 0)];
        body.IsFogged = true;

        // Passing useTween: false puts the colour on at once, so it can be read without running a
        // frame.
        body.SetTileColor(TileType.Default, TileMode.CanMoveTo, useTween: false);

        Assert.Equal(TileColors.ToColor(Settings.TILE_COLOR_NORMAL), body.tileVisual!.Color);
        Assert.True(body.PS_Fog_Piece!.IsPlaying);

        body.IsFogged = false;
        // The same type and mode are painted again with only the fog flag changed, so the move
        // tint and the stopped fog particles can come from nothing else.
        body.SetTileColor(TileType.Default, TileMode.CanMoveTo, useTween: false);

        Assert.Equal(TileColors.ToColor(Settings.TILE_COLOR_MOVE), body.tileVisual.Color);
        Assert.False(body.PS_Fog_Piece.IsPlaying);
    }

    [Fact]
    public void ARepaintTweensToTheTargetColour()
    {
        var fixture = new BoardFixture();
        MapTileBody body = fixture.Map.mapTileBodies[new Position(0, 0)];

        body.SetTileColor(TileType.Default, TileMode.CanAttack, useTween: true);
        fixture.Frame();
        // After a single frame the tween must still be under way; a repaint that jumped straight
        // to the attack colour would fail here.
        Assert.NotEqual(TileColors.ToColor(Settings.TILE_COLOR_ATTACK), body.tileVisual!.Color);

        // The extra 0.05 seconds carries the clock past the end of the tween, so the exact target
        // colour can be compared.
        fixture.Seconds(MapTileBody.ColorTweenSeconds + 0.05);
        Assert.Equal(TileColors.ToColor(Settings.TILE_COLOR_ATTACK), body.tileVisual.Color);
    }

    /// <summary>Desert bonus tiles: (-3, 1) and (3, 1).</summary>
    [Theory]
    [InlineData(OwningForce.None, false, OwningForce.None)]
    [InlineData(OwningForce.Player1, false, OwningForce.Player1)]
    [InlineData(OwningForce.Player2, false, OwningForce.Player2)]
    [InlineData(OwningForce.Player2, true, OwningForce.None)]
    public void BonusParticlesShowTheOwnerOnlyWhenSeen(OwningForce owner, bool fogged, OwningForce particleTeam)
    {
        var fixture = new BoardFixture();
        MapTileBody body = fixture.Map.mapTileBodies[new Position(-3, 1)];
        body.IsFogged = fogged;

        body.SetOwner(owner);

        Assert.Equal(particleTeam, body.ParticleTeam);
        Assert.True(body.PS_Animo_Tile!.IsPlaying);
        Assert.All(body.vfxColorSwitcher, s => Assert.Same(TeamGradient(s, particleTeam), s.GetComponent<Engine.Particles.ParticleSystem>()!.Gradient));
        Assert.Same(owner switch
        {
            OwningForce.Player1 => fixture.Map.bonusTilePlayer1,
            OwningForce.Player2 => fixture.Map.bonusTilePlayer2,
            _ => fixture.Map.bonusTileDefault,
        }, body.tileVisual!.Sprite);
    }

    [Fact]
    public void SpawnTilesShowTheirPermanentOwnerAndGlow()
    {
        var fixture = new BoardFixture();

        // No owner is set here: the sprites, the particle team and the glow must already be in
        // place once the fixture has built the board.
        MapTileBody player1 = fixture.Map.mapTileBodies[new Position(-4, -1)];
        MapTileBody player2 = fixture.Map.mapTileBodies[new Position(4, -1)];

        Assert.Same(fixture.Map.spawnTilePlayer1, player1.tileVisual!.Sprite);
        Assert.Same(fixture.Map.spawnTilePlayer2, player2.tileVisual!.Sprite);
        Assert.Equal(OwningForce.Player2, player2.ParticleTeam);
        Assert.True(player1.PS_Spawn_Tile!.IsPlaying);
    }

    [Fact]
    public void EmptySlotsAreSkippedWithoutFailing()
    {
        var fixture = new BoardFixture();
        // The component is added to an empty object, so it has no visual or particle slots to
        // paint. The calls must pass over those gaps, and over null sprites and a null renderer,
        // while still recording the owner.
        var body = fixture.Engine.CreateObject("Bare Tile").AddComponent<MapTileBody>();

        body.SetTileSprite(TileType.Bonus, OwningForce.Player1, null, null, null);
        body.SetTileColor(TileType.Bonus, TileMode.CanMoveTo, useTween: true);
        MapTileBody.ToggleSpriteRenderer(null, false);

        Assert.Equal(OwningForce.Player1, body.owner);
    }

    /// <summary>
    /// Maps a side to the gradient its particles should carry: blue for Player1, red for Player2,
    /// and the default for None or any other value.
    /// </summary>
    private static Engine.Particles.ColorGradient? TeamGradient(Qrn.Client.Match.Effects.VFXParticleGradientColorSwitcher switcher, OwningForce team) => team switch
    {
        OwningForce.Player1 => switcher.blueGradient,
        OwningForce.Player2 => switcher.redGradient,
        _ => switcher.defaultGradient,
    };
}
