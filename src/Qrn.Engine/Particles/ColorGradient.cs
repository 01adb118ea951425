/*
 * Maps a time to a colour by blending the two keys around it. The constructor sorts the keys once,
 * so Evaluate can stop at the first key not earlier than t; times outside the keys get the nearest
 * end colour.
 */
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Particles;

/// <summary>Colours at points of a particle's life (0 born, 1 dying), blended linearly between keys.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public static ColorGradient Solid(Color color) => new((0f, color));

    /// <summary>From <paramref name="from"/> to the same colour fully transparent.</summary>
    public static ColorGradient FadeOut(Color from) => new((0f, from), (1f, from.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time)
            return _keys[0].Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a blend of 0.25 towards the
                // later key.
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return _keys[^1].Color;
    }
}
