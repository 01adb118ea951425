using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Effects;

/// <summary>
/// The match scene's effects on board tiles: the Wizard's bolt, the salt a dead unit leaves, and the looping salt
/// glow on the two tiles of a move. Tiles become world positions through <see cref="TileToWorld"/>, which the match
/// screen points at its board view; without it the tile operations do nothing.
/// </summary>
public sealed class TileBasedVFXLibrary : Component
{
    /// <summary>The tracking id of the salt glow of a unit's move.</summary>
    public const string SaltMovementIdFormat = "SaltMovement_{0}";

    private VFXManager? _vfxManager;

    public Template<ParticleSystem>? wizardBolt { get; set; } = ParticlePresets.Template(EffectPreset.WizardBolt);
    public Template<ParticleSystem>? saltRemains { get; set; } = ParticlePresets.Template(EffectPreset.SaltRemains);
    public Template<ParticleSystem>? selectSaltTile { get; set; } = ParticlePresets.Template(EffectPreset.SelectedSaltTile);
    public Template<ParticleSystem>? baseCollapse { get; set; } = ParticlePresets.Template(EffectPreset.BaseCollapse);

    public VFXManager vFXManager => _vfxManager ??= new VFXManager(Engine);

    /// <summary>The world position of a tile's centre (the board view's conversion).</summary>
    public Func<Position, Vector2>? TileToWorld { get; set; }

    public static string SaltMovementId(int entityId) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, SaltMovementIdFormat, entityId);

    /// <summary>The Wizard's attack landing on a tile.</summary>
    public void PlayWizardBolt(Position position)
    {
        if (WorldOf(position) is { } world)
            vFXManager.PlayOneShot(wizardBolt, world);
    }

    /// <summary>The Wizard's bolt under an anchor (the animation preview).</summary>
    public void PlayWizardBolt(GameObject? anchor) => vFXManager.PlayOneShot(wizardBolt, anchor);

    /// <summary>The salt a unit leaves where it died.</summary>
    public void PlaySaltRemains(Position position)
    {
        if (WorldOf(position) is { } world)
            vFXManager.PlayOneShot(saltRemains, world);
    }

    /// <summary>A destroyed base going down in blasts and smoke over its tile.</summary>
    public void PlayBaseCollapse(Position position)
    {
        if (WorldOf(position) is { } world)
            vFXManager.PlayOneShot(baseCollapse, world);
    }

    /// <summary>Starts the looping salt glow on a tile under a tracking id.</summary>
    public void PlaySelectedSaltTile(string trackingID, Position position)
    {
        if (WorldOf(position) is { } world)
            vFXManager.PlayLoopingEffect(trackingID, selectSaltTile, world);
    }

    /// <summary>Stops and cleans up every looping tile effect of the id; not awaited by callers.</summary>
    public Task ClearLoopingTileEffect(string trackingID) => vFXManager.CleanLoopingEffect(trackingID);

    private Vector2? WorldOf(Position position)
    {
        if (TileToWorld is not { } toWorld)
        {
            Engine.Log.Warning("[TileBasedVFXLibrary] No board to place a tile effect on " + position.Serialize() + ".");
            return null;
        }
        return toWorld(position);
    }
}
