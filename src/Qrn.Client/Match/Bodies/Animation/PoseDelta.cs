using System.Numerics;

namespace Qrn.Client.Match.Bodies.Animation;

/// <summary>How far a pose moves a figure from its rest: whole-figure offset, lean (degrees, positive leans back
/// for a figure facing right), stretch (positive taller), fade and colour washes (0..1), and the turns and
/// offsets of the roles' parts. Poses of a cross-fade are added by weight.</summary>
public struct PoseDelta
{
    public Vector2 Offset;
    public float Tilt;
    public float Stretch;
    public float Fade;
    public float Flash;
    public float Glow;
    public float Mind;
    public float WeaponTurn;
    public Vector2 OffhandOffset;
    public Vector2 HeadOffset;
    public Vector2 FloatOffset;
    public float FloatGrow;
    public float TentacleTurn;

    public void Add(in PoseDelta other, float weight)
    {
        Offset += other.Offset * weight;
        Tilt += other.Tilt * weight;
        Stretch += other.Stretch * weight;
        Fade += other.Fade * weight;
        Flash += other.Flash * weight;
        Glow += other.Glow * weight;
        Mind += other.Mind * weight;
        WeaponTurn += other.WeaponTurn * weight;
        OffhandOffset += other.OffhandOffset * weight;
        HeadOffset += other.HeadOffset * weight;
        FloatOffset += other.FloatOffset * weight;
        FloatGrow += other.FloatGrow * weight;
        TentacleTurn += other.TentacleTurn * weight;
    }
}
