using System.Globalization;
using Qrn.Client.Match.Bodies.Animation;
using Qrn.Client.Match.Effects;
using Qrn.Engine.Animation;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Sprites;
using Qrn.Engine.Tweening;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>
/// The on-board figure of one unit or base. It knows nothing of the rules: the match controller tells it what to
/// show, and awaits its Play operations, which end when the named animator state has played.
/// </summary>
public sealed class EntityBody : Component
{
    public const float FlipDuration = 0.25f;
    public const float GlideDuration = 0.5f;
    public const Ease GlideEase = Ease.OutQuad;
    public const float SpawnBadgeFadeDuration = 2f;
    public const float CrossFadeFraction = 0.1f;
    public const float CrossFadeWait = 0.1f;
    public const float MissingClipWait = 1f;
    public const float SaltedSpeed = 2f;

    /// <summary>How far (metres) a falling base shakes at first, and at which part of its fall it turns to ruin.</summary>
    public const float CollapseShake = 0.45f;
    public const float CollapseRuinAt = 0.3f;
    public const float CollapseBadgeFadeSeconds = 0.3f;

    private Animator? _animator;
    private SpriteRenderer? _healthIconSprite;
    private WorldLabel? _healthIconText;
    private SpriteRenderer? _baseIcon;
    private readonly List<SpriteResolver> _resolvers = new();

    /// <summary>The faction a unit is drawn in (its side's choice); the unit's own faction when not set.</summary>
    public Func<Entity, FactionType>? FactionOf { get; set; }

    /// <summary>Editor-visible in the original art; nothing reads it.</summary>
    public int faceDirection { get; set; }

    /// <summary>The child holding the art (or the base sprite); its horizontal scale gives the facing.</summary>
    public GameObject? AvatarHolder { get; private set; }

    /// <summary>The child showing the health badge: a sprite and a number.</summary>
    public GameObject? healthIcon { get; private set; }

    public Animator? animator => _animator.IsAlive() ? _animator : _animator = AvatarHolder?.GetComponentInChildren<Animator>(includeInactive: true);

    public SpriteRenderer? HealthIconSprite =>
        _healthIconSprite.IsAlive() ? _healthIconSprite : _healthIconSprite = healthIcon?.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    public WorldLabel? HealthIconText =>
        _healthIconText.IsAlive() ? _healthIconText : _healthIconText = healthIcon?.GetComponentInChildren<WorldLabel>(includeInactive: true);

    public SpriteRenderer? BaseIconSprite =>
        _baseIcon.IsAlive() ? _baseIcon : _baseIcon = AvatarHolder?.FindChild(BodyTemplates.BaseIconName)?.GetComponent<SpriteRenderer>();

    internal void Attach(GameObject avatarHolder, GameObject? badge)
    {
        AvatarHolder = avatarHolder;
        healthIcon = badge;
    }

    public void Initialize(Entity entity, IReadOnlyList<EntityBodySpawner.BaseVariation> baseVariations, FactionType faction, bool useSpawnAnimation)
    {
        if (entity.Type == EntityType.Base)
        {
            var variation = baseVariations.FirstOrDefault(v => v.PlayerFaction == faction);
            if (variation is null)
            {
                Engine.Log.Error($"No base variation found for faction {faction}; the base keeps its template sprite.");
                return;
            }
            SetBaseVariation(variation, entity.IsPlayer1);
            return;
        }
        SetHealthIconVisibility(!useSpawnAnimation, false, 0f);
        FlipUnitAvatarHolder(entity.CharacterDirection, false);
        SetUnitColor(entity);
    }

    /// <summary>Plays a state and ends when it has played (its first clip's length), or at once without an animator.</summary>
    public async Task PlayAnimation(string animationName, bool isImmediate)
    {
        var anim = animator;
        if (anim is null)
            return;
        ResetAllAnimationTriggers();
        float? length;
        if (isImmediate)
        {
            anim.Play(animationName);
            length = ClipLength(anim, animationName, anim.CurrentState);
        }
        else
        {
            anim.CrossFadeNormalized(animationName, CrossFadeFraction);
            await Engine.Waits.DelaySeconds(CrossFadeWait);
            length = ClipLength(anim, animationName, anim.NextState ?? anim.CurrentState);
        }
        if (length is { } seconds)
        {
            await Engine.Waits.DelaySeconds(seconds);
            return;
        }
        Engine.Log.Warning("Failed to get duration for animation " + animationName + ". Waiting 1 second as a default");
        await Engine.Waits.DelaySeconds(MissingClipWait);
    }

    // A state the controller lacks has no clip, whatever the animator went on playing.
    private static float? ClipLength(Animator anim, string animationName, AnimatorStateInfo state) =>
        anim.HasState(animationName) && state.HasClip ? state.Length : null;

    public Task PlayIdleAnimation() => PlayAnimation(UnitAnimatorControllers.Idle, false);

    public Task PlaySpawnAnimation()
    {
        SetHealthIconVisibility(true, true, SpawnBadgeFadeDuration);
        return PlayAnimation(UnitAnimatorControllers.Spawn, true);
    }

    public Task PlayAttackAnimation() => PlayAnimation(UnitAnimatorControllers.Attack, false);
    public Task PlayHealAnimation() => PlayAnimation(UnitAnimatorControllers.Heal, false);
    public Task PlayTakeDamageAnimation() => PlayAnimation(UnitAnimatorControllers.TakeDamage, false);
    public Task PlayDeathAnimation() => PlayAnimation(UnitAnimatorControllers.Death, false);
    public Task PlayPlantAnimation() => PlayAnimation(UnitAnimatorControllers.Planted, false);
    public Task PlayUnplantAnimation() => PlayAnimation(UnitAnimatorControllers.Unplanted, false);
    public Task PlayReceiveMindControl() => PlayAnimation(UnitAnimatorControllers.ReceiveMindControl, false);
    public Task PlayReceiveHeal() => PlayAnimation(UnitAnimatorControllers.ReceiveHeal, false);

    public void PlaySaltMovementOn()
    {
        var anim = animator;
        if (anim is null)
            return;
        anim.Speed = SaltedSpeed;
        anim.SetTrigger(UnitAnimatorControllers.SaltedOn);
    }

    public void PlaySaltMovementOff()
    {
        var anim = animator;
        if (anim is null)
            return;
        anim.SetTrigger(UnitAnimatorControllers.SaltedOff);
        anim.Speed = 1f;
    }

    /// <summary>Turns to the unit's direction, then glides to the new tile.</summary>
    public async Task MoveToTile(IBoardPositions map, MoveEntityVisualChangeAction visualChangeAction, Entity entity)
    {
        FlipUnitAvatarHolder(entity.CharacterDirection, true);
        var target = map.GetWorldPositionFromMapTile(visualChangeAction.NewPosition);
        await GameObject.MoveWorldTo(target, GlideDuration).SetEase(GlideEase);
    }

    /// <summary>Stops a glide where it is, without finishing it; the awaited move ends.</summary>
    public void StopMovementTweens() => GameObject.KillTweens(complete: false);

    /// <summary>Turns to the unit's stored direction; where the target stands does not matter.</summary>
    public void FaceTarget(System.Numerics.Vector2 targetWorldPosition, Entity myEntity)
    {
        _ = targetWorldPosition;
        FlipUnitAvatarHolder(myEntity.CharacterDirection, true);
    }

    /// <summary>+1 faces as drawn, -1 mirrors; 0 (a unit that never had a direction) keeps the facing.</summary>
    public void FlipUnitAvatarHolder(int direction, bool useTween)
    {
        if (AvatarHolder is null || direction == 0)
            return;
        var scale = AvatarHolder.LocalScale;
        var x = MathF.Abs(scale.X) * direction;
        AvatarHolder.KillTweens();
        if (useTween)
            AvatarHolder.ScaleTo(scale with { X = x }, FlipDuration);
        else
            AvatarHolder.LocalScale = scale with { X = x };
    }

    public void UpdateEntityHealthText(int hpAmount)
    {
        var text = HealthIconText;
        if (text is not null)
            text.Text = hpAmount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetHealthIconVisibility(bool isVisible, bool useTween, float tweenDuration)
    {
        var alpha = isVisible ? 1f : 0f;
        var sprite = HealthIconSprite;
        var text = HealthIconText;
        if (sprite is not null)
        {
            sprite.KillTweens();
            if (useTween)
                sprite.FadeTo(alpha, tweenDuration);
            else
                sprite.Color = sprite.Color.WithAlpha(alpha);
        }
        if (text is not null)
        {
            text.KillTweens();
            if (useTween)
                Engine.Tweens.To(text, () => text.Color.Af, a => text.Color = text.Color.WithAlpha(a), alpha, tweenDuration);
            else
                text.Color = text.Color.WithAlpha(alpha);
        }
    }

    /// <summary>Fog shows and hides the art and badge; a planted unit coming back into view retakes its stance,
    /// since its animator did not run while hidden.</summary>
    public void SetAvatarVisibility(bool isVisible, Entity entity)
    {
        if (AvatarHolder is null || healthIcon is null)
            return;
        var wasShown = AvatarHolder.ActiveSelf;
        AvatarHolder.SetActive(isVisible);
        if (isVisible && !wasShown && entity.IsPlanted)
            _ = PlayPlantAnimation();
        SetHealthIconVisibility(isVisible, false, 0f);
    }

    /// <summary>Recolours every sprite part for the unit's side, keeping each part's label; the art's particles
    /// follow, so a unit that changes sides changes all its colours.</summary>
    public void SetUnitColor(Entity myEntity)
    {
        if (AvatarHolder is null)
            return;
        var category = BodyCategories.For(myEntity.Type, FactionOf?.Invoke(myEntity) ?? myEntity.Faction, myEntity.IsPlayer1);
        _resolvers.Clear();
        AvatarHolder.GetComponentsInChildren(_resolvers, includeInactive: true);
        foreach (var resolver in _resolvers)
            resolver.Set(category, resolver.Label);
        _resolvers.Clear();
        SetTeamGradients(myEntity.IsPlayer1);
    }

    /// <summary>The art's particles take the side's colours (when the art carries an effect receiver).</summary>
    public void SetTeamGradients(bool isPlayer1) =>
        AvatarHolder?.GetComponentInChildren<VFXAnimationEventHandler>(includeInactive: true)?
            .SetParticleGradientTeamColor(isPlayer1 ? OwningForce.Player1 : OwningForce.Player2);

    public void SetBaseVariation(EntityBodySpawner.BaseVariation variation, bool isPlayer1)
    {
        var icons = variation.IconVariations;
        var index = isPlayer1 ? 0 : 1;
        if (icons.Count <= index)
        {
            Engine.Log.Error($"The base variation of faction {variation.PlayerFaction} has no sprite for player {(isPlayer1 ? "1" : "2")}.");
            return;
        }
        SetBaseIcon(icons[index]);
        if (isPlayer1)
            FlipBaseIcon();
    }

    public void SetBaseIcon(ISprite? sprite)
    {
        var icon = BaseIconSprite;
        if (icon is not null)
            icon.Sprite = sprite;
    }

    /// <summary>Mirrors the base sprite horizontally.</summary>
    public void FlipBaseIcon()
    {
        var icon = BaseIconSprite;
        if (icon is not null)
            icon.FlipX = !icon.FlipX;
    }

    public void SetBaseDamageSprite(ISprite? damageSprite) => SetBaseIcon(damageSprite);

    /// <summary>A destroyed base falls: it shakes under the blasts, ever less, and turns to its ruin early on.
    /// Ends after <see cref="ParticlePresets.BaseCollapseSeconds"/>, or when cancelled, with the ruin shown in place.</summary>
    public async Task PlayBaseCollapse(ISprite? ruin, CancellationToken token = default)
    {
        var holder = AvatarHolder;
        if (holder is null)
        {
            SetBaseDamageSprite(ruin);
            return;
        }
        var rest = holder.LocalPosition;
        var ruined = false;
        // A fallen base has no health left to show.
        SetHealthIconVisibility(false, true, CollapseBadgeFadeSeconds);
        try
        {
            for (var elapsed = 0f; elapsed < ParticlePresets.BaseCollapseSeconds; elapsed += Engine.Time.DeltaTime)
            {
                if (!ruined && elapsed >= ParticlePresets.BaseCollapseSeconds * CollapseRuinAt)
                {
                    SetBaseDamageSprite(ruin);
                    ruined = true;
                }
                var strength = CollapseShake * (1f - (elapsed / ParticlePresets.BaseCollapseSeconds));
                holder.LocalPosition = rest + new System.Numerics.Vector2(MathF.Sin(elapsed * 71f) * strength, MathF.Cos(elapsed * 53f) * strength * 0.5f);
                await Engine.Waits.NextFrame(token);
            }
        }
        finally
        {
            if (holder.IsAlive())
                holder.LocalPosition = rest;
            if (!ruined && !IsDestroyed)
                SetBaseDamageSprite(ruin);
        }
    }

    public void ResetAllAnimationTriggers()
    {
        var anim = animator;
        if (anim is null)
            return;
        foreach (var trigger in UnitAnimatorControllers.ResetTriggers)
        {
            if (anim.HasTrigger(trigger))
                anim.ResetTrigger(trigger);
        }
    }
}
