/*
 * Draws one board tile from three inputs that arrive separately: its type, its owner and its
 * highlight mode. SetTileSprite comes first, because it stores the type and the three owner
 * sprites that SetOwner later picks from. After that SetOwner swaps the sprite and starts or stops
 * the tile's particles, while SetTileColor changes the tint and the fog particles. Both read
 * IsFogged, which is a plain flag, so it has to be set before the call that should show it. The
 * static helpers at the end skip an empty slot, which lets a tile lack a renderer or a particle
 * system.
 */
using Qrn.Client.Match.Effects;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Engine.Sprites;
using Qrn.Engine.Tweening;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// The drawn body of one board tile: a sprite showing the tile's owner, tinted by its highlight, with fog, spawn
/// and Animo particles. Every effect slot may be empty.
/// </summary>
#pragma warning disable IDE1006 // the board's own field names
public class MapTileBody : Component
{
    public const float ColorTweenSeconds = 0.25f;
    public const int HoleSortOrder = 0;
    public const int ObstacleSortOrder = 8;

    public SpriteRenderer? tileVisual { get; set; }

    public ParticleSystem? PS_Fog_Piece { get; set; }

    public ParticleSystem? PS_Animo_Tile { get; set; }

    public ParticleSystem? PS_Spawn_Tile { get; set; }

    /// <summary>Recolour the spawn and Animo particles by side.</summary>
    public VFXParticleGradientColorSwitcher[] vfxColorSwitcher { get; set; } = [];

    /// <summary>
    /// Setting this repaints nothing by itself. The tint and fog particles follow at the next
    /// SetTileColor, and the colour of an owned bonus tile's glow at the next SetOwner.
    /// </summary>
    public bool IsFogged { get; set; }

    public OwningForce owner { get; private set; }

    public ISprite? noOwnerSprite { get; private set; }

    public ISprite? player1OwnerSprite { get; private set; }

    public ISprite? player2OwnerSprite { get; private set; }

    /// <summary>
    /// Written by both SetTileSprite and SetTileColor; SetOwner reads it to decide which particle
    /// effect belongs to the tile.
    /// </summary>
    public TileType MapTileType { get; private set; }

    /// <summary>The mode the last repaint showed.</summary>
    public TileMode ShownMode { get; private set; }

    /// <summary>The side the particle colours were last switched to.</summary>
    public OwningForce ParticleTeam { get; private set; }

    /// <summary>
    /// Stores type and sprites before calling SetOwner at the end, since SetOwner reads them to
    /// choose the picture and the effect. Called the other way round, it would show the previous
    /// sprites and run the previous type's particles.
    /// </summary>
    public void SetTileSprite(TileType tileType, OwningForce defaultOwner, ISprite? noOwner, ISprite? player1, ISprite? player2)
    {
        MapTileType = tileType;
        noOwnerSprite = noOwner;
        player1OwnerSprite = player1;
        player2OwnerSprite = player2;
        ChangeSpriteRenderImage(tileVisual, noOwner);
        // Only holes and obstacles get an order here; any other type keeps the one its renderer
        // already has.
        if (tileType == TileType.Hole)
        {
            SetSortOrder(HoleSortOrder);
        }
        else if (tileType == TileType.Obstacle)
        {
            SetSortOrder(ObstacleSortOrder);
        }

        SetOwner(defaultOwner);
    }

    /// <summary>
    /// Also replaces the stored type, so a later SetOwner plays the effect of the type given here.
    /// The mode is recorded and the fog switched before the renderer check, so both happen even on
    /// a tile with no visual.
    /// </summary>
    public void SetTileColor(TileType type, TileMode newMode, bool useTween)
    {
        MapTileType = type;
        ShownMode = newMode;
        ToggleParticleSystem(PS_Fog_Piece, IsFogged);
        if (tileVisual is null)
        {
            return;
        }

        var target = TileColors.ToColor(TileColors.For(type, newMode, IsFogged));
        if (!useTween)
        {
            // A fade still running from an earlier call would go on writing its own colours over
            // the one set here, so it is ended first.
            tileVisual.KillTweens();
            tileVisual.Color = target;
            return;
        }

        tileVisual.KillTweens();
        tileVisual.ColorTo(target, ColorTweenSeconds);
    }

    /// <summary>
    /// The owner is recorded even without a renderer, but then neither sprite nor particles change.
    /// With one, a spawn tile going from Player1 to None gets the neutral sprite and its spawn
    /// particles stop, while a bonus tile would keep glowing.
    /// </summary>
    public void SetOwner(OwningForce newOwner)
    {
        owner = newOwner;
        if (tileVisual is null)
        {
            return;
        }

        switch (newOwner)
        {
            case OwningForce.Player1:
                ChangeSpriteRenderImage(tileVisual, player1OwnerSprite);
                PlayAssortedEffectBasedOnTile(MapTileType, newOwner);
                break;
            case OwningForce.Player2:
                ChangeSpriteRenderImage(tileVisual, player2OwnerSprite);
                PlayAssortedEffectBasedOnTile(MapTileType, newOwner);
                break;
            // Any value other than the two players counts as unowned.
            default:
                ChangeSpriteRenderImage(tileVisual, noOwnerSprite);
                StopAssortedEffectBasedOnTile(MapTileType);
                break;
        }
    }

    /// <summary>
    /// SetTileSprite goes through this method for holes and obstacles, so an override sees those
    /// orders too.
    /// </summary>
    public virtual void SetSortOrder(int order) => ChangeSpriteRenderSortOrder(tileVisual, order);

    public void PlayAssortedEffectBasedOnTile(TileType type, OwningForce team)
    {
        switch (type)
        {
            case TileType.Spawn:
                SwitchParticlesTeamColor(vfxColorSwitcher, team);
                ToggleParticleSystem(PS_Spawn_Tile, true);
                break;
            case TileType.Bonus:
                // What the fog hides shows no side: a fogged bonus tile glows neutral.
                SwitchParticlesTeamColor(vfxColorSwitcher, IsFogged ? OwningForce.None : team);
                ToggleParticleSystem(PS_Animo_Tile, true);
                break;
        }
    }

    public void StopAssortedEffectBasedOnTile(TileType type)
    {
        switch (type)
        {
            case TileType.Spawn:
                ToggleParticleSystem(PS_Spawn_Tile, false);
                break;
            case TileType.Bonus:
                // An unowned bonus tile keeps glowing, in the neutral colour.
                SwitchParticlesTeamColor(vfxColorSwitcher, OwningForce.None);
                ToggleParticleSystem(PS_Animo_Tile, true);
                break;
        }
    }

    /// <summary>
    /// ParticleTeam is updated even when the array is empty or no switcher is alive, so it tells
    /// the last side asked for, not that a particle was recoloured.
    /// </summary>
    public void SwitchParticlesTeamColor(VFXParticleGradientColorSwitcher[] switchers, OwningForce team)
    {
        ParticleTeam = team;
        for (int i = switchers.Length - 1; i >= 0; i--)
        {
            if (switchers[i].IsAlive())
            {
                switchers[i].ApplyGradient(team);
            }
        }
    }

    /// <summary>
    /// The recolouring goes to this tile's own switchers whichever system is passed in; an empty
    /// system is then skipped, but the colour change stays.
    /// </summary>
    public void PlayTeamColorParticleSystem(ParticleSystem? system, OwningForce team)
    {
        SwitchParticlesTeamColor(vfxColorSwitcher, team);
        ToggleParticleSystem(system, true);
    }

    public static void ChangeSpriteRenderSortOrder(SpriteRenderer? renderer, int order)
    {
        if (renderer is not null)
        {
            renderer.SortingOrder = order;
        }
    }

    /// <summary>
    /// Only a missing renderer is skipped. A null sprite is still assigned and replaces the picture
    /// shown before.
    /// </summary>
    public static void ChangeSpriteRenderImage(SpriteRenderer? renderer, ISprite? sprite)
    {
        if (renderer is not null)
        {
            renderer.Sprite = sprite;
        }
    }

    /// <summary>A missing renderer is skipped like every other slot: a template without one must not break the board.</summary>
    public static void ToggleSpriteRenderer(SpriteRenderer? renderer, bool isEnabled)
    {
        if (renderer is not null)
        {
            renderer.Enabled = isEnabled;
        }
    }

    /// <summary>Plays or stops a system; playing one that already plays leaves it running undisturbed.</summary>
    public static void ToggleParticleSystem(ParticleSystem? system, bool play)
    {
        if (system is null)
        {
            return;
        }

        if (play && !system.IsPlaying)
        {
            system.Play();
        }
        else if (!play && system.IsPlaying)
        {
            system.Stop();
        }
    }
}
#pragma warning restore IDE1006
