using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Shell.Startup;

/// <summary>Bends a label's line onto an arc of radius <see cref="arcRadius"/>: characters further from the
/// label's pivot sink further.</summary>
public sealed class CurveText : Component, IGlyphModifier
{
    public Label? textToCurve { get; set; }
    public float arcRadius { get; set; } = 600f;

    protected override void OnEnable()
    {
        textToCurve ??= GetComponent<Label>();
        textToCurve?.ForceLayout();
    }

    public void ModifyGlyphs(Label label, Span<GlyphPlacement> glyphs)
    {
        // A radius of zero or less has no arc (and would give NaN positions).
        if (arcRadius <= 0f)
            return;
        var rect = label.RectTransform;
        var originX = rect.Size.X * rect.Pivot.X;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref var glyph = ref glyphs[i];
            if (!glyph.IsVisible)
                continue;
            var x = glyph.Position.X + glyph.Advance / 2f - originX;
            var d = (1f - MathF.Cos(x / arcRadius)) * arcRadius;
            glyph.Position.Y += d;
        }
    }
}
