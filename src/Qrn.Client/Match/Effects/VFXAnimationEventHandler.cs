using Qrn.Engine.Animation;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tweening;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Effects;

/// <summary>
/// On the root of a unit's art, beside its animator: plays the art's effects when its clips fire the events of
/// <see cref="VFXAnimationEvents"/>, fades the figure's shadow, and colours every particle system of the art for
/// the unit's side. Anything missing (anchor, template, system, shadow) makes its operation do nothing.
/// </summary>
public class VFXAnimationEventHandler : Component, IAnimationEventReceiver
{
    public const float ShadowFadeInAlpha = 0.667f;
    public const float ShadowFadeOutStartAlpha = 0.6667f;

    private VFXManager? _vfxManager;
    private bool _allowSpawnVfx = true;
    private OwningForce? _teamColor;

    public VFXManager vfxManager => _vfxManager ??= new VFXManager(Engine);
    public Animator? animator { get; private set; }
    public float shadowFadeDuration { get; set; } = 1.5f;
    public SpriteRenderer? characterShadow { get; private set; }

    public GameObject? attackA { get; set; }
    public GameObject? attackB { get; set; }
    public GameObject? attackimpact { get; set; }
    public Template<ParticleSystem>? attackA_PS { get; set; }
    public Template<ParticleSystem>? attackB_PS { get; set; }
    public Template<ParticleSystem>? attackimpact_PS { get; set; }

    public GameObject? receive_MindControl_Location_VFX { get; set; }
    public Template<ParticleSystem>? receive_MindControl_PS { get; set; }
    public GameObject? receive_Heal_Location_VFX { get; set; }
    public Template<ParticleSystem>? receive_Heal_PS { get; set; }

    public ParticleSystem? nestedMeshDeathEffect { get; set; }
    public ParticleSystem? nestedMeshSpawnEffect { get; set; }
    public ParticleSystem[] loopingStayVFX { get; set; } = [];

    public bool areLoopingVFXActive { get; private set; } = true;

    public bool AllowSpawnVfx => _allowSpawnVfx;

    /// <summary>The side the art was last coloured for; effects played later take it too.</summary>
    public OwningForce? TeamColor => _teamColor;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        FindCharacterShadow();
    }

    private void FindCharacterShadow()
    {
        GameObject? shadowObject = null;
        var parent = GameObject.Parent;
        if (parent is not null)
        {
            foreach (var sibling in parent.Children)
            {
                if (sibling != GameObject && sibling.Name == ParticlePresets.CharacterShadowName)
                {
                    shadowObject = sibling;
                    break;
                }
            }
        }
        characterShadow = shadowObject?.GetComponent<SpriteRenderer>();
        if (characterShadow is null)
        {
            Engine.Log.Warning("[VFXAnimationEventHandler] 'Character Shadow' could not be found for " + GameObject.Name
                + ". Please check if this character needs a shadow.");
            return;
        }
        characterShadow.Color = Color.Black.WithAlpha(0f);
    }

    /// <summary>Dispatches a clip event by name; names this handler does not know are ignored.</summary>
    public void OnAnimationEvent(string name)
    {
        if (!IsDestroyed)
            HandleEvent(name);
    }

    /// <summary>Handles one event; subclasses add theirs and fall back to this.</summary>
    protected virtual bool HandleEvent(string name)
    {
        switch (name)
        {
            case VFXAnimationEvents.OnAttack: OnAttack(); return true;
            case VFXAnimationEvents.OnAttackImpact: OnAttackImpact(); return true;
            case VFXAnimationEvents.OnSpawn: OnSpawn(); return true;
            case VFXAnimationEvents.OnDeath: OnDeath(); return true;
            case VFXAnimationEvents.OnMindControlReceived: OnMindControlReceived(); return true;
            case VFXAnimationEvents.OnHealReceived: OnHealReceived(); return true;
            case VFXAnimationEvents.FadeOutCharacterShadow: FadeOutCharacterShadow(); return true;
            case VFXAnimationEvents.FadeInCharacterShadow: FadeInCharacterShadow(); return true;
            default: return false;
        }
    }

    public void OnAttack()
    {
        PlayOneShot(attackA_PS, attackA);
        PlayOneShot(attackB_PS, attackB);
    }

    public void OnAttackImpact() => PlayOneShot(attackimpact_PS, attackimpact);

    public void OnSpawn()
    {
        if (_allowSpawnVfx)
            VFXManager.ToggleParticelSystem(nestedMeshSpawnEffect, true);
    }

    public void OnDeath() => VFXManager.ToggleParticelSystem(nestedMeshDeathEffect, true);

    public void OnMindControlReceived() => PlayOneShot(receive_MindControl_PS, receive_MindControl_Location_VFX);

    public void OnHealReceived() => PlayOneShot(receive_Heal_PS, receive_Heal_Location_VFX);

    /// <summary>Plays a template under an anchor in the art's side colour.</summary>
    protected void PlayOneShot(Template<ParticleSystem>? effect, GameObject? anchor)
    {
        var system = vfxManager.PlayOneShot(effect, anchor);
        if (system is not null && _teamColor is { } team)
            VFXParticleGradientColorSwitcher.ApplyToTree(system.GameObject, team);
    }

    public void FadeInCharacterShadow() => FadeShadow(0f, ShadowFadeInAlpha);

    public void FadeOutCharacterShadow() => FadeShadow(ShadowFadeOutStartAlpha, 0f);

    private void FadeShadow(float from, float to)
    {
        if (characterShadow is not { IsDestroyed: false } shadow)
            return;
        shadow.KillTweens();
        shadow.Color = shadow.Color.WithAlpha(from);
        shadow.FadeTo(to, shadowFadeDuration);
    }

    /// <summary>The flag the playback clears while a unit glides from or onto a fogged tile: no spawn effect then.</summary>
    public void SetSpawnVFXAllowed(bool isAllowed) => _allowSpawnVfx = isAllowed;

    /// <summary>Colours every particle system of the art (with a colour switcher) for a side: this object and its
    /// descendants depth first, children from the last to the first.</summary>
    public void SetParticleGradientTeamColor(OwningForce owner)
    {
        _teamColor = owner;
        VFXParticleGradientColorSwitcher.ApplyToTree(GameObject, owner);
    }

    /// <summary>Stops the stay effects; nothing when they are already stopped.</summary>
    public virtual void StopLoopingVFX()
    {
        if (!areLoopingVFXActive)
            return;
        for (var i = loopingStayVFX.Length - 1; i >= 0; i--)
            VFXManager.ToggleParticelSystem(loopingStayVFX[i], false);
        areLoopingVFXActive = false;
    }

    /// <summary>Plays the stay effects; nothing when they already play.</summary>
    public virtual void PlayLoopingVFX()
    {
        if (areLoopingVFXActive)
            return;
        for (var i = loopingStayVFX.Length - 1; i >= 0; i--)
            VFXManager.ToggleParticelSystem(loopingStayVFX[i], true);
        areLoopingVFXActive = true;
    }
}
