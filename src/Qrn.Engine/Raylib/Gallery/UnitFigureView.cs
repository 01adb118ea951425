/*
 * Accumulates frame time in Update and turns it into a sine offset in Draw, where the feet
 * position and size go through the camera matrix.
 */
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib.Gallery;

/// <summary>A unit figure standing at its object's position, bobbing gently.</summary>
public sealed class UnitFigureView : WorldRenderer
{
    public const float Size = 52f;

    private float _time;

    public Color Team { get; set; } = ProceduralArt.Player1;
    public float Health { get; set; } = 1f;
    public float Phase { get; set; }

    protected override void Update() => _time += Engine.Time.DeltaTime;

    protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
    {
        var feet = Vector2.Transform(GameObject.WorldPosition, worldToWindow);
        // The offset swings between -2 and 2, passed without the camera scale, and repeats about
        // every 2.1 units of time.
        ProceduralArt.Unit(renderer, feet, Size * worldToWindow.M11, Team, Health, MathF.Sin(_time * 3f + Phase) * 2f);
    }
}
