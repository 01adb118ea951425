using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib.Art;

/// <summary>Pixels of the textures the game makes at start-up instead of loading art files.</summary>
public static class GeneratedArt
{
    /// <summary>A white disc whose alpha falls smoothly from the centre to zero at the rim: particles and glows.</summary>
    public static Color[] SoftCircle(int size, float hardness = 0.2f)
    {
        var pixels = new Color[size * size];
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x - centre) / (size / 2f);
            var dy = (y - centre) / (size / 2f);
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var edge = Math.Clamp((1f - d) / MathF.Max(1f - hardness, 1e-3f), 0f, 1f);
            var alpha = edge * edge * (3f - 2f * edge);
            pixels[y * size + x] = Color.White.WithAlpha(alpha);
        }
        return pixels;
    }

    /// <summary>A <paramref name="width"/> x <paramref name="height"/> gradient from top to bottom.</summary>
    public static Color[] VerticalGradient(int width, int height, Color top, Color bottom)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            var color = Color.Lerp(top, bottom, height == 1 ? 0f : y / (float)(height - 1));
            pixels.AsSpan(y * width, width).Fill(color);
        }
        return pixels;
    }

    /// <summary>Grey value noise (seeded, so every run looks the same) for sand, stone and smoke.</summary>
    public static Color[] Noise(int size, int seed, byte low = 180, byte high = 255)
    {
        var random = new Random(seed);
        var pixels = new Color[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            var v = (byte)random.Next(low, high + 1);
            pixels[i] = new Color(v, v, v);
        }
        return pixels;
    }
}
