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
        float reach = context.Size.Y * 0.9f * t;
        float direction = Rises ? -1f : 1f;
        for (int i = 0; i < Sparks; i++)
        {
            float spread = (i - (Sparks - 1) / 2f) / Sparks;
            var offset = new Vector2(spread * context.Size.X * (0.4f + t), direction * reach * (0.6f + 0.4f * MathF.Abs(MathF.Cos(i * 1.7f))));
            context.Renderer.FillCircle(center + offset, 3.5f * (1f - t) + 1.5f, color);
        }

        context.Renderer.OutlineCircle(center, context.Size.Y * 0.35f * (1f + t), 3f * (1f - t) + 0.5f, color);
    }
}
