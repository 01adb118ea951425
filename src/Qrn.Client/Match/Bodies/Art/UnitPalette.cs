/*
 * Holds the colours for one side and faction, plus fixed ones that the drawings use for every
 * figure. For derives the dark and light team tones from a single base colour, so changing Blue or
 * Red changes all three.
 */
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Art;

/// <summary>The colours one figure is drawn in: its side's team colour and its faction's skin and metal.</summary>
internal readonly record struct UnitPalette(Color Team, Color TeamDark, Color TeamLight, Color Skin, Color Metal, Color MetalDark, Color Leather, Color Outline)
{
    public static readonly Color Blue = new(52, 120, 230);
    public static readonly Color Red = new(220, 60, 55);
    public static readonly Color Gold = new(240, 196, 80);
    public static readonly Color Cream = new(240, 232, 210);
    public static readonly Color Wood = new(140, 96, 56);
    public static readonly Color Shade = new(20, 16, 28);

    public static UnitPalette For(FactionType faction, bool isBlue)
    {
        var team = isBlue ? Blue : Red;
        var dark = Scale(team, 0.55f);
        var light = Color.Lerp(team, Color.White, 0.45f);
        // Any faction but Orc gets the second set. The arguments are all colours, so a swapped
        // pair would still compile.
        return faction == FactionType.Orc
            ? new UnitPalette(team, dark, light, new Color(118, 160, 84), new Color(150, 140, 128), new Color(92, 84, 76), new Color(110, 74, 44), new Color(34, 28, 24))
            : new UnitPalette(team, dark, light, new Color(238, 205, 170), new Color(208, 214, 226), new Color(132, 140, 156), new Color(150, 104, 62), new Color(30, 32, 44));
    }

    /// <summary>
    /// Casting drops fractions: Blue times 0.55 gives (28, 66, 126). Keep f between 0 and 1, as the
    /// cast does not clamp.
    /// </summary>
    private static Color Scale(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
