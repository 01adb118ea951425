namespace Qrn.Engine.Raylib.Audio;

/// <summary>Seamless music loops for the game's music events, written note by note at start-up.</summary>
public static class MusicComposer
{
    public const string MainMenu = "event:/Music/Music_MainMenu";
    public const string DesertBattle = "event:/Music/Music_DesertBattle";

    /// <summary>A loop for <paramref name="eventPath"/>; an unknown path gets the calm menu theme.</summary>
    public static float[] Compose(string eventPath) =>
        eventPath == DesertBattle ? Battle() : Menu();

    // Calm: C - Am - F - G, a soft pad and a slow arpeggio, 8 s.
    private static float[] Menu()
    {
        const float bar = 2f;
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f },
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        var loop = Synth.Silence(bar * chords.Length);
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            foreach (var hz in chords[c])
                Synth.AddTone(loop, start, bar, hz, hz, Wave.Triangle, 0.18f, 0.4f, 4f, 0.003f);
            Synth.AddTone(loop, start, bar, chords[c][0] / 2f, chords[c][0] / 2f, Wave.Sine, 0.3f, 0.1f);
            for (var n = 0; n < 8; n++)
            {
                var hz = chords[c][n % 3] * (n < 4 ? 2f : 4f);
                Synth.AddTone(loop, start + n * bar / 8f, bar / 8f, hz, hz, Wave.Sine, 0.12f, 0.01f);
            }
        }
        return Synth.Normalize(loop, 0.6f);
    }

    // Driving: D minor - Bb - C - A at 120 beats a minute, drum on the beat, pulsing bass, 8 s.
    private static float[] Battle()
    {
        const float beat = 0.5f;
        float[] roots = { 146.83f, 116.54f, 130.81f, 110.00f };
        float[][] chords =
        {
            new[] { 293.66f, 349.23f, 440.00f },
            new[] { 233.08f, 293.66f, 349.23f },
            new[] { 261.63f, 329.63f, 392.00f },
            new[] { 220.00f, 277.18f, 329.63f },
        };
        var loop = Synth.Silence(beat * 4 * roots.Length);
        for (var c = 0; c < roots.Length; c++)
        {
            var barStart = c * beat * 4;
            foreach (var hz in chords[c])
                Synth.AddTone(loop, barStart, beat * 4, hz, hz, Wave.Saw, 0.06f, 0.05f);
            for (var b = 0; b < 4; b++)
            {
                var t = barStart + b * beat;
                Synth.AddTone(loop, t, 0.25f, 120, 45, Wave.Sine, 0.6f, 0.001f);
                Synth.AddNoise(loop, t + beat / 2f, 0.08f, 0.9f, 0.3f, 0.12f, c * 4 + b);
                Synth.AddTone(loop, t, beat / 2f, roots[c] / 2f, roots[c] / 2f, Wave.Square, 0.12f, 0.005f);
                Synth.AddTone(loop, t + beat / 2f, beat / 2f, roots[c], roots[c], Wave.Square, 0.1f, 0.005f);
            }
        }
        return Synth.Normalize(loop, 0.6f);
    }
}
