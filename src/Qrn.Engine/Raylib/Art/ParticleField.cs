/*
 * Animates a constant number of motes held in parallel arrays, where one index means one mote.
 * Update ages and moves them and hands expired ones to Respawn, so nothing is added or removed
 * after construction; Draw derives size and opacity from age alone.
 */
using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib.Art;

/// <summary>A fixed pool of glowing motes rising from an emitter and fading, drawn with a soft-circle texture.
/// Seeded, so the same frame count gives the same picture.</summary>
public sealed class ParticleField
{
    private readonly Vector2[] _position;
    private readonly Vector2[] _velocity;
    private readonly float[] _age;
    private readonly float[] _life;
    private readonly Random _random;

    public ParticleField(int count, Vector2 emitter, float spread, Color color, int seed)
    {
        Emitter = emitter;
        Spread = spread;
        Color = color;
        _random = new Random(seed);
        _position = new Vector2[count];
        _velocity = new Vector2[count];
        _age = new float[count];
        _life = new float[count];
        for (var i = 0; i < count; i++)
        {
            Respawn(i);
            // Staggers the starting ages so the motes do not expire together: with four motes they
            // begin at 0, 1/4, 1/2 and 3/4 of their lives.
            _age[i] = _life[i] * i / count;
        }
    }

    public Vector2 Emitter { get; set; }
    public float Spread { get; }
    public Color Color { get; }
    public int Count => _position.Length;

    public void Update(float deltaSeconds)
    {
        for (var i = 0; i < _position.Length; i++)
        {
            _age[i] += deltaSeconds;
            if (_age[i] >= _life[i])
                Respawn(i);
            _position[i] += _velocity[i] * deltaSeconds;
        }
    }

    public void Draw(IRenderer renderer, int softCircleTexture, float textureSize)
    {
        var source = new RectF(0, 0, textureSize, textureSize);
        for (var i = 0; i < _position.Length; i++)
        {
            var t = _age[i] / _life[i];
            var size = 10f + 26f * (1f - t);
            // Fades in over the first 15% of life and out over the rest: t = 0.15 gives 1, and t =
            // 0.575 gives 0.5.
            var fade = t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f;
            var rect = new RectF(_position[i].X - size / 2f, _position[i].Y - size / 2f, size, size);
            renderer.DrawTexture(softCircleTexture, source, rect, Color.Fade(fade));
        }
    }

    private void Respawn(int i)
    {
        // Restarts a mote on a horizontal line of width Spread centred on Emitter, with a life of
        // 0.8 to 1.6 seconds. The order of the random draws is part of the seeded picture, so
        // reordering them changes it.
        _age[i] = 0f;
        _life[i] = 0.8f + (float)_random.NextDouble() * 0.8f;
        _position[i] = Emitter + new Vector2(((float)_random.NextDouble() - 0.5f) * Spread, 0f);
        _velocity[i] = new Vector2(((float)_random.NextDouble() - 0.5f) * 30f, -40f - (float)_random.NextDouble() * 60f);
    }
}
