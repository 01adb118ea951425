/*
 * Drives the effects of a preview scene from cells registered through Add and AddShadow. Start
 * launches the looping presets, so those cells and the figure must be registered before it runs.
 * Update then replays the remaining presets and reverses the shadow fade on one shared timer.
 */
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Effects.Preview;

/// <summary>Plays the preview's effects: loops once, one-shots again and again, and the shadow fading in and out.</summary>
internal sealed class EffectsPreview : Component
{
    public const float ReplaySeconds = 1.6f;

    private readonly List<(EffectPreset Preset, OwningForce Side, GameObject Cell)> _cells = new();
    private VFXAnimationEventHandler? _shadowFigure;
    private VFXManager? _manager;
    /// <summary>
    /// Starts at zero, so the first round plays without waiting out an interval.
    /// </summary>
    private double _nextReplay;
    private bool _shadowIn;

    public void Add(EffectPreset preset, OwningForce side, GameObject cell) => _cells.Add((preset, side, cell));

    public void AddShadow(VFXAnimationEventHandler figure) => _shadowFigure = figure;

    protected override void Start()
    {
        _manager = new VFXManager(Engine);
        foreach (var (preset, side, cell) in _cells)
        {
            if (!ParticlePresets.IsLooping(preset))
                continue;
            // The preset's name serves as tracking id, so two cells with the same looping preset
            // would share one.
            var system = _manager.PlayLoopingEffect(preset.ToString(), ParticlePresets.Template(preset), cell.WorldPosition);
            if (system is not null)
                VFXParticleGradientColorSwitcher.ApplyToTree(system.GameObject, side);
        }
        // 1.28 of every 1.6 seconds, leaving 0.32 before the opposite fade starts.
        if (_shadowFigure is not null)
            _shadowFigure.shadowFadeDuration = ReplaySeconds * 0.8f;
    }

    protected override void Update()
    {
        if (Engine.Time.Time < _nextReplay || _manager is null)
            return;
        // Counted from the current time, so a long frame delays later rounds instead of bunching
        // them.
        _nextReplay = Engine.Time.Time + ReplaySeconds;
        foreach (var (preset, side, cell) in _cells)
        {
            if (ParticlePresets.IsLooping(preset))
                continue;
            var system = _manager.PlayOneShot(ParticlePresets.Template(preset), cell.WorldPosition);
            if (system is not null)
                VFXParticleGradientColorSwitcher.ApplyToTree(system.GameObject, side);
        }
        // Flipped before use: the first round fades in, the second out.
        _shadowIn = !_shadowIn;
        if (_shadowIn)
            _shadowFigure?.FadeInCharacterShadow();
        else
            _shadowFigure?.FadeOutCharacterShadow();
    }
}
