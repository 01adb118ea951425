using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;

namespace Qrn.Client.Match.Effects;

/// <summary>
/// Creates and plays particle effects, and keeps looping ones by a tracking id until they are cleaned up. One-shots
/// are not tracked: their templates remove them once their particles are gone (and under an anchor they also go with
/// the anchor's object). Every play operation does nothing without a template.
/// </summary>
public sealed class VFXManager
{
    /// <summary>Wall-clock wait after a stop and between two counts of living particles.</summary>
    public const int CleanUpPollMilliseconds = 1000;

    /// <summary>Counts after which a system whose particles never die is destroyed anyway.</summary>
    public const int MaxAliveChecks = 30;

    private readonly Engine.Engine _engine;
    private readonly Dictionary<string, List<ParticleSystem>> activeLoopingVFX = new(StringComparer.Ordinal);

    public VFXManager(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>The ids with looping effects still running (not yet being cleaned up).</summary>
    public IReadOnlyCollection<string> TrackedIds => activeLoopingVFX.Keys;

    /// <summary>The looping systems running under an id; empty when none.</summary>
    public IReadOnlyList<ParticleSystem> LoopingEffectsOf(string trackingID) =>
        activeLoopingVFX.TryGetValue(trackingID, out var list) ? list : [];

    /// <summary>Creates the effect as a child of <paramref name="anchor"/>, at the template's local offset, and plays it.</summary>
    public ParticleSystem? PlayOneShot(Template<ParticleSystem>? effect, GameObject? anchor)
    {
        if (effect is null || !anchor.IsAlive())
            return null;
        var system = effect.Instantiate(_engine, anchor);
        system.Play();
        return system;
    }

    /// <summary>Creates the effect at a world position, unrotated, and plays it.</summary>
    public ParticleSystem? PlayOneShot(Template<ParticleSystem>? effect, Vector2 worldPosition)
    {
        if (effect is null)
            return null;
        var system = effect.InstantiateAt(_engine, worldPosition);
        system.GameObject.LocalRotation = 0f;
        system.Play();
        return system;
    }

    /// <summary>Creates a looping effect at a world position, plays it and tracks it under the id (a second effect
    /// under an id already tracked joins its list).</summary>
    public ParticleSystem? PlayLoopingEffect(string trackingID, Template<ParticleSystem>? effect, Vector2 location)
    {
        ArgumentNullException.ThrowIfNull(trackingID);
        var system = PlayOneShot(effect, location);
        if (system is not null)
            AddToLoopingVFX(trackingID, system);
        return system;
    }

    private void AddToLoopingVFX(string trackingID, ParticleSystem system)
    {
        if (!activeLoopingVFX.TryGetValue(trackingID, out var list))
        {
            list = new List<ParticleSystem>();
            activeLoopingVFX[trackingID] = list;
        }
        list.Add(system);
    }

    /// <summary>
    /// Stops every effect of the id at once and destroys each after its living particles have died. Callers need not
    /// await it. The id is free again at once: an effect started under it meanwhile begins a new list, which this
    /// clean-up leaves alone.
    /// </summary>
    public Task CleanLoopingEffect(string trackingID)
    {
        ArgumentNullException.ThrowIfNull(trackingID);
        return activeLoopingVFX.Remove(trackingID, out var list) ? CleanDetached(trackingID, list) : Task.CompletedTask;
    }

    /// <summary>Cleans every tracked id.</summary>
    public Task CleanAllLoopingEffects() => Task.WhenAll(activeLoopingVFX.Keys.ToList().Select(CleanLoopingEffect));

    /// <summary>Plays or stops a system; nothing when it is missing.</summary>
    public static void ToggleParticelSystem(ParticleSystem? system, bool isPlaying)
    {
        if (system is not { IsDestroyed: false })
            return;
        if (isPlaying)
            system.Play();
        else
            system.Stop();
    }

    private async Task CleanDetached(string trackingID, List<ParticleSystem> systems)
    {
        try
        {
            for (var i = systems.Count - 1; i >= 0; i--)
            {
                if (!systems[i].IsDestroyed)
                    systems[i].Stop();
            }
            await _engine.Waits.WallClockDelayMilliseconds(CleanUpPollMilliseconds);
            for (var i = systems.Count - 1; i >= 0; i--)
            {
                if (!systems[i].IsDestroyed)
                    await AutoCleanUp(systems[i]);
            }
        }
        catch (Exception e)
        {
            _engine.Log.Error($"[VFXManager] Cleaning the looping effects of '{trackingID}' failed: {e}");
        }
    }

    /// <summary>Counts the living particles of the system and everything under it once a second and destroys it at
    /// the first count of none, or after <see cref="MaxAliveChecks"/> counts.</summary>
    private async Task AutoCleanUp(ParticleSystem system)
    {
        var gathered = new List<ParticleSystem>();
        system.GameObject.GetComponentsInChildren(gathered, includeInactive: true);
        gathered.Remove(system);
        gathered.Add(system);
        for (var check = 1; ; check++)
        {
            await _engine.Waits.WallClockDelayMilliseconds(CleanUpPollMilliseconds);
            if (system.IsDestroyed)
                return;
            if (AliveParticles(gathered) > 0)
            {
                if (check < MaxAliveChecks)
                    continue;
                _engine.Log.Warning($"[VFXManager] '{system.Name}' still had particles after {MaxAliveChecks} checks; destroyed anyway.");
            }
            system.GameObject.Destroy();
            gathered.Clear();
            return;
        }
    }

    private static int AliveParticles(List<ParticleSystem> gathered)
    {
        var alive = 0;
        for (var i = gathered.Count - 1; i >= 0; i--)
        {
            if (!gathered[i].IsDestroyed)
                alive += gathered[i].ParticleCount;
        }
        return alive;
    }
}
