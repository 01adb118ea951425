/*
 * Holds a colour as four bytes and converts it to and from floats, hex text and blends. Being
 * immutable, it answers each change with a new value. Float channels run from 0 to 1 and pass
 * through ToByte, which clamps before it rounds, so too large a value saturates instead of
 * wrapping. Lerp clamps its factor instead, which keeps LerpByte between its two endpoints.
 */
namespace Qrn.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, laid out like the backend's own colour type.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);
    public static readonly Color Red = new(230, 41, 55);
    public static readonly Color Green = new(0, 228, 48);
    public static readonly Color Blue = new(0, 121, 241);
    public static readonly Color Yellow = new(253, 249, 0);
    public static readonly Color Gray = new(130, 130, 130);

    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float Rf => R / 255f;
    public float Gf => G / 255f;
    public float Bf => B / 255f;
    public float Af => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Scales the alpha channel; used for canvas-group fades.</summary>
    public Color Fade(float factor) => this with { A = ToByte(Af * factor) };

    /// <summary>Component-wise product, as a tint multiplies a sprite's colours.</summary>
    public Color Multiply(Color other) => new(
        (byte)((R * other.R + 127) / 255),
        (byte)((G * other.G + 127) / 255),
        (byte)((B * other.B + 127) / 255),
        (byte)((A * other.A + 127) / 255));

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(
            LerpByte(from.R, to.R, t),
            LerpByte(from.G, to.G, t),
            LerpByte(from.B, to.B, t),
            LerpByte(from.A, to.A, t));
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Set first so that each failing return leaves the all-zero colour, equal to Transparent.
        color = default;
        if (text.Length > 0 && text[0] == '#')
            text = text[1..];
        if (text.Length != 6 && text.Length != 8)
            return false;
        if (!uint.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier,
                System.Globalization.CultureInfo.InvariantCulture, out var value))
            return false;
        // Six digits carry no alpha, so they move up one byte and get 0xFF below: "#FF8000"
        // becomes 0xFF8000FF, the same layout as eight digits. The casts below then keep the low
        // byte of each shift.
        if (text.Length == 6)
            value = (value << 8) | 0xFF;
        color = new((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// The byte difference is an int, so falling channels work: 200 to 100 at 0.25 gives 175.
    /// </summary>
    private static byte LerpByte(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
}
