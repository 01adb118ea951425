/*
 * Copies the engine's colour and rectangle field by field into Raylib's structs, with no change of
 * range or units, for calls into Raylib.
 */
using System.Runtime.CompilerServices;
using Qrn.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Qrn.Engine.Raylib;

internal static class RaylibConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RlColor ToRl(this Color c) => new(c.R, c.G, c.B, c.A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RlRectangle ToRl(this RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
