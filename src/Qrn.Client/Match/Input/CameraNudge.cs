using System.Numerics;

namespace Qrn.Client.Match.Input;

/// <summary>
/// How far the camera must move, in screen terms, so an icon that reaches past the safe area comes back inside:
/// by the overlap on each side it crosses. Works on per-axis minima and maxima, so it holds whichever way the
/// screen's y runs.
/// </summary>
public static class CameraNudge
{
    public static Vector2 Target(Vector2 camera, Vector2 safeCornerA, Vector2 safeCornerB, Vector2 iconCornerA, Vector2 iconCornerB)
    {
        Vector2 safeMin = Vector2.Min(safeCornerA, safeCornerB);
        Vector2 safeMax = Vector2.Max(safeCornerA, safeCornerB);
        Vector2 iconMin = Vector2.Min(iconCornerA, iconCornerB);
        Vector2 iconMax = Vector2.Max(iconCornerA, iconCornerB);
        return new Vector2(
            Axis(camera.X, safeMin.X, safeMax.X, iconMin.X, iconMax.X),
            Axis(camera.Y, safeMin.Y, safeMax.Y, iconMin.Y, iconMax.Y));
    }

    private static float Axis(float camera, float safeMin, float safeMax, float iconMin, float iconMax)
    {
        float target = camera;
        if (safeMax <= iconMax)
        {
            target += iconMax - safeMax;
        }

        if (safeMin >= iconMin)
        {
            target -= safeMin - iconMin;
        }

        return target;
    }
}
