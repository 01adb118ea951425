/*
 * Collects weighted pose deltas during a frame and applies their sum to a figure, its parts and
 * its aura. Attach and AddPart hand over the objects to move, and until Attach is called Apply
 * does nothing. Awake gives the animator the shared controller of the unit type, whose pose
 * callbacks then call AddPose; LateUpdate takes the sum, clears it and applies it.
 */
using System.Numerics;
using Qrn.Client.Match.Bodies.Art;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Animation;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Animation;

/// <summary>
/// The movable parts of one figure. The animator's state poses add their deltas during its update; after all
/// updates the rig puts the figure and its parts at rest plus the sum, so cross-fades blend and a figure with no
/// pose stands at rest.
/// </summary>
public sealed class UnitRig(EntityType type) : Component
{
    private static readonly Color FlashColor = new(255, 90, 80);
    private static readonly Color GlowColor = new(150, 255, 150);
    private static readonly Color MindColor = new(200, 120, 255);

    private readonly List<(GameObject Part, PartSpec Spec, SpriteRenderer Renderer)> _parts = new();
    private GameObject? _figure;
    private SpriteRenderer? _aura;
    private PoseDelta _pending;

    public EntityType Type { get; } = type;

    internal void Attach(GameObject figure, SpriteRenderer aura)
    {
        _figure = figure;
        _aura = aura;
    }

    internal void AddPart(GameObject part, PartSpec spec, SpriteRenderer renderer) => _parts.Add((part, spec, renderer));

    public void AddPose(in PoseDelta pose, float weight) => _pending.Add(pose, weight);

    // The controller starts once the whole art (effects included) is awake, so its first state reaches them.
    protected override void Awake()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null && animator.Controller is null)
            animator.Controller = UnitAnimatorControllers.For(Type);
    }

    protected override void LateUpdate()
    {
        // Cleared every frame, otherwise deltas would pile up and the figure would drift away from
        // rest.
        var pose = _pending;
        _pending = default;
        Apply(pose);
    }

    private void Apply(in PoseDelta pose)
    {
        if (_figure is null)
            return;
        _figure.LocalPosition = pose.Offset;
        _figure.LocalRotation = pose.Tilt;
        // The clamp keeps both scales positive. Width gives way by half of the height change: a
        // stretch of 0.6 gives 0.7 wide by 1.6 tall, and -0.6 gives 1.3 by 0.4.
        var stretch = Math.Clamp(pose.Stretch, -0.6f, 0.6f);
        _figure.LocalScale = new Vector2(1f - stretch * 0.5f, 1f + stretch);
        var tint = Color.White;
        // The washes are mixed in sequence, so a later one covers part of an earlier one. The
        // factors keep even a full wash from hiding the art's own colours.
        tint = Color.Lerp(tint, FlashColor, Math.Clamp(pose.Flash, 0f, 1f) * 0.85f);
        tint = Color.Lerp(tint, GlowColor, Math.Clamp(pose.Glow, 0f, 1f) * 0.45f);
        tint = Color.Lerp(tint, MindColor, Math.Clamp(pose.Mind, 0f, 1f) * 0.6f);
        tint = tint.WithAlpha(1f - Math.Clamp(pose.Fade, 0f, 1f));
        foreach (var (part, spec, renderer) in _parts)
        {
            renderer.Color = tint;
            // Parts are set to their rest value plus the delta, not moved from where they are, so
            // a zero pose restores them exactly. Other roles only take the tint.
            switch (spec.Role)
            {
                case PartRole.Weapon:
                    part.LocalRotation = spec.Rotation + pose.WeaponTurn;
                    break;
                case PartRole.Tentacle:
                    part.LocalRotation = spec.Rotation + pose.TentacleTurn;
                    break;
                case PartRole.Head:
                    part.LocalPosition = spec.Position + pose.HeadOffset;
                    break;
                case PartRole.Offhand:
                    part.LocalPosition = spec.Position + pose.OffhandOffset;
                    break;
                case PartRole.Floating:
                    part.LocalPosition = spec.Position + pose.FloatOffset;
                    // Growth below -1 shrinks the part to nothing instead of mirroring it.
                    part.LocalScale = new Vector2(Math.Max(0f, 1f + pose.FloatGrow));
                    break;
            }
        }
        if (_aura is not null)
        {
            var glow = Math.Clamp(pose.Glow, 0f, 1f);
            var mind = Math.Clamp(pose.Mind, 0f, 1f);
            // The stronger of the two washes sets the aura, dimmed by the fade: glow 0.7 at fade
            // 0.2 gives 0.56, so an alpha of about 0.5. On a tie the glow colour is used.
            var strength = MathF.Max(glow, mind) * (1f - Math.Clamp(pose.Fade, 0f, 1f));
            var colour = mind > glow ? MindColor : GlowColor;
            _aura.Color = colour.WithAlpha(strength * 0.9f);
        }
    }
}
