namespace Qrn.Engine.Raylib.Audio;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>Building blocks for synthesized sounds: oscillators with pitch glides, filtered noise and envelopes,
/// mixed into mono float buffers at <see cref="SampleRate"/>.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Silence(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Adds a tone gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, starting
    /// at <paramref name="start"/> seconds, shaped by an attack/decay envelope, with optional vibrato.</summary>
    public static void AddTone(float[] buffer, float start, float seconds, float fromHz, float toHz, Wave wave,
        float gain, float attack = 0.005f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var progress = i / (float)count;
            var hz = fromHz * MathF.Pow(toHz / fromHz, progress);
            if (vibratoDepth > 0f)
                hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += hz / SampleRate;
            buffer[first + i] += gain * Envelope(t, seconds, attack) * Oscillate(wave, phase);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cut-off glides between the two brightness values
    /// (0 dull .. 1 raw).</summary>
    public static void AddNoise(float[] buffer, float start, float seconds, float fromBrightness, float toBrightness,
        float gain, int seed, float attack = 0.002f)
    {
        var random = new Random(seed);
        var first = (int)(start * SampleRate);
        var count = (int)(seconds * SampleRate);
        var low = 0f;
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var brightness = Math.Clamp(fromBrightness + (toBrightness - fromBrightness) * (i / (float)count), 0.001f, 1f);
            low += brightness * ((float)(random.NextDouble() * 2.0 - 1.0) - low);
            buffer[first + i] += gain * Envelope(t, seconds, attack) * low;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
            for (var i = 0; i < buffer.Length; i++)
                buffer[i] *= peak / max;
        return buffer;
    }

    public static short[] ToPcm16(float[] buffer)
    {
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>A stable hash (unlike string.GetHashCode), so a sound is the same on every run.</summary>
    public static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var ch in text)
            hash = (hash ^ ch) * 16777619u;
        return (int)(hash & 0x7FFFFFFF);
    }

    // Linear attack, then an exponential-like decay that reaches silence exactly at the end (no click).
    private static float Envelope(float t, float length, float attack)
    {
        if (t < attack)
            return t / attack;
        var rest = Math.Clamp((t - attack) / MathF.Max(length - attack, 1e-4f), 0f, 1f);
        return (1f - rest) * (1f - rest);
    }

    private static float Oscillate(Wave wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Wave.Sine => MathF.Sin(2f * MathF.PI * p),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Wave.Square => p < 0.5f ? 0.7f : -0.7f,
            _ => 2f * p - 1f,
        };
    }
}
