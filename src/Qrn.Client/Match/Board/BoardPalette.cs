/*
 * Looks up the fixed colours the board is painted with: For gives a map its set of five, and Side
 * gives an owner its colour. Neither keeps any state.
 */
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>The ground, edge and backdrop colours of each map, and the two sides' colours on the board.</summary>
public readonly record struct BoardPalette(Color Backdrop, Color BackdropDetail, Color Ground, Color GroundEdge, Color Accent)
{
    public static readonly Color Player1 = new(60, 130, 240);
    public static readonly Color Player2 = new(225, 65, 60);
    public static readonly Color Neutral = new(235, 220, 190);
    public static readonly Color Animo = new(120, 230, 255);

    /// <summary>
    /// Desert has no arm of its own and takes the last set, as does a map value not named here, so
    /// the lookup does not throw.
    /// </summary>
    public static BoardPalette For(MapType map) => map switch
    {
        MapType.Forest => new(new(46, 78, 44), new(62, 100, 56), new(104, 146, 78), new(52, 86, 44), new(160, 200, 110)),
        MapType.Lava => new(new(30, 24, 26), new(255, 110, 30), new(74, 64, 62), new(28, 22, 22), new(255, 170, 60)),
        _ => new(new(190, 152, 92), new(208, 172, 108), new(222, 198, 152), new(158, 122, 70), new(250, 228, 170)),
    };

    /// <summary>
    /// OwningForce.None falls to Neutral, which gives an unowned bonus tile its rim.
    /// </summary>
    public static Color Side(OwningForce side) => side switch
    {
        OwningForce.Player1 => Player1,
        OwningForce.Player2 => Player2,
        _ => Neutral,
    };
}
