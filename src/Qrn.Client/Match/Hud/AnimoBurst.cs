using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Match.Hud;

/// <summary>
/// A short burst of sparks over the Animo counter, drawn on the canvas: rising for a gain, falling for a spend.
/// </summary>
public sealed class AnimoBurst : Graphic
{
    public const float Duration = 0.6f;
    private const int Sparks = 10;
    private float _age = Duration;

    /// <summary>Sparks travel up (a gain) or down (a spend).</summary>
    public bool Rises { get; set; } = true;

    public bool IsPlaying => _age < Duration;

    public AnimoBurst() => RaycastTarget = false;

    public void Play() => _age = 0f;

    protected override void Update()
    {
        if (IsPlaying)
            _age = MathF.Min(Duration, _age + Engine.Time.DeltaTime);
    }

    protected override void Draw(in UiDrawContext context)
    {
        if (!IsPlaying)
            return;
        float t = _age / Duration;
        var color = DrawColor(context.Alpha).Fade(1f - t);
        var center = context.Size / 2f;
        // Sparks fly out in a ring and drift up for a gain, down for a spend; the counter sits at the screen's top
        // edge, so the ring spreads sideways rather than far up.
        float reach = context.Size.X * 0.6f * t;
        float drift = (Rises ? -1f : 1f) * context.Size.Y * 0.3f * t;
        for (int i = 0; i < Sparks; i++)
        {
            float angle = i * MathF.Tau / Sparks;
            var offset = new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.45f + drift);
            context.Renderer.FillCircle(center + offset, 5f * (1f - t) + 1.5f, color);
        }

        context.Renderer.OutlineCircle(center, context.Size.Y * 0.35f * (1f + t), 3f * (1f - t) + 0.5f, color);
    }
}
