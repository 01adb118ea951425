/*
 * Turns a sound id into a short mono sample buffer by rules on its name alone, so no audio assets
 * are read. Synthesize hashes the id into a seed, KindOf sorts the id into a kind, Build mixes
 * that kind's tones and noise into a fresh buffer, and the result is scaled to a fixed peak. Ids
 * for voice lines go on to Voice, which splits them into speaker and action to set pitch and
 * contour. The methods hold no state, so the same id gives the same samples.
 */
namespace Qrn.Engine.Raylib.Audio;

/// <summary>The kinds of sound the game's sound ids fall into; each kind has its own synthesized shape.</summary>
public enum SoundKind
{
    Click,
    Chime,
    Error,
    Prompt,
    Dismiss,
    CounterUp,
    CounterDown,
    Victory,
    Defeat,
    Swing,
    Shot,
    Magic,
    Growl,
    Hit,
    MetalHit,
    Spawn,
    Swish,
    Death,
    Explosion,
    Plant,
    Unplant,
    Heal,
    Voice,
}

/// <summary>Makes a short sound for any sound id, chosen by the id's name, the same on every run.</summary>
public static class SoundDesigner
{
    public static SoundKind KindOf(string soundId)
    {
        var id = soundId.ToLowerInvariant();
        // Tests the third letter in the original casing: "voKnightAttack" is a voice line, while
        // "volcano" falls through to the rules below.
        if (id.StartsWith("vo", StringComparison.Ordinal) && id.Length > 2 && char.IsUpper(soundId[2]))
            return SoundKind.Voice;
        // The first match wins, so order carries meaning. "takeDamageMetal" has to match its exact
        // name before the "takedamage" prefix would make it a plain Hit, and a counter suffix
        // beats the prefix rules. An unrecognized id ends up as Click.
        return id switch
        {
            "uiclick" => SoundKind.Click,
            "uicrystal" => SoundKind.Chime,
            "uierror" => SoundKind.Error,
            "uiprompt" => SoundKind.Prompt,
            "uidismiss" => SoundKind.Dismiss,
            "matchvictory" or "tournamentvictory" => SoundKind.Victory,
            "matchdefeat" or "tournamentdefeat" => SoundKind.Defeat,
            "attackwizard" => SoundKind.Magic,
            "attackthrall" or "attackoctotentacle" => SoundKind.Growl,
            "takedamagemetal" => SoundKind.MetalHit,
            "destroyedbase" => SoundKind.Explosion,
            _ when id.EndsWith("increment", StringComparison.Ordinal) => SoundKind.CounterUp,
            _ when id.EndsWith("decrement", StringComparison.Ordinal) => SoundKind.CounterDown,
            _ when id.StartsWith("swing", StringComparison.Ordinal) => SoundKind.Swing,
            _ when id.StartsWith("gunshot", StringComparison.Ordinal) || id.StartsWith("bow", StringComparison.Ordinal) => SoundKind.Shot,
            _ when id.StartsWith("takedamage", StringComparison.Ordinal) => SoundKind.Hit,
            _ when id.StartsWith("spawn", StringComparison.Ordinal) => SoundKind.Spawn,
            _ when id.StartsWith("death", StringComparison.Ordinal) => SoundKind.Death,
            _ when id.StartsWith("unplant", StringComparison.Ordinal) || id.StartsWith("retract", StringComparison.Ordinal) => SoundKind.Unplant,
            _ when id.StartsWith("plant", StringComparison.Ordinal) => SoundKind.Plant,
            _ when id.Contains("heal", StringComparison.Ordinal) => SoundKind.Heal,
            _ when id.Contains("movement", StringComparison.Ordinal) => SoundKind.Swish,
            _ => SoundKind.Click,
        };
    }

    /// <summary>Mono samples in [-1, 1] at <see cref="Synth.SampleRate"/>.</summary>
    public static float[] Synthesize(string soundId)
    {
        var seed = Synth.StableHash(soundId);
        var b = Build(KindOf(soundId), soundId, seed);
        // Scaling to a peak means the gains in Build only set the balance between layers, not the
        // final loudness. Clicks and dismissals end up quieter than the rest.
        return Synth.Normalize(b, KindOf(soundId) is SoundKind.Click or SoundKind.Dismiss ? 0.5f : 0.8f);
    }

    private static float[] Build(SoundKind kind, string id, int seed)
    {
        // Case-sensitive, unlike the name rules in KindOf, and read only by Swing and Hit; in a
        // swing, heavy wins when an id matches both.
        var heavy = id.Contains("Heavy", StringComparison.Ordinal) || id.Contains("Base", StringComparison.Ordinal);
        var light = id.Contains("Light", StringComparison.Ordinal);
        float[] b;
        switch (kind)
        {
            case SoundKind.Click:
                b = Synth.Silence(0.05f);
                Synth.AddTone(b, 0, 0.05f, 1800, 1500, Wave.Sine, 1f, 0.001f);
                break;
            case SoundKind.Chime:
                b = Synth.Silence(0.2f);
                Synth.AddTone(b, 0, 0.2f, 1568, 1568, Wave.Sine, 0.6f);
                Synth.AddTone(b, 0.04f, 0.16f, 2093, 2093, Wave.Sine, 0.5f);
                break;
            case SoundKind.Error:
                b = Synth.Silence(0.24f);
                Synth.AddTone(b, 0, 0.1f, 200, 190, Wave.Square, 0.6f);
                Synth.AddTone(b, 0.12f, 0.12f, 160, 150, Wave.Square, 0.6f);
                break;
            case SoundKind.Prompt:
                b = Synth.Silence(0.25f);
                Synth.AddTone(b, 0, 0.25f, 660, 880, Wave.Triangle, 0.8f);
                break;
            case SoundKind.Dismiss:
                b = Synth.Silence(0.1f);
                Synth.AddTone(b, 0, 0.1f, 900, 450, Wave.Sine, 1f);
                break;
            case SoundKind.CounterUp:
            case SoundKind.CounterDown:
                b = Synth.Silence(0.22f);
                var up = kind == SoundKind.CounterUp;
                // The seed is never negative, so the remainder is 0 to 4 and the base pitch runs
                // from 700 to 1060 Hz; a seed of 7 gives 880 Hz.
                var baseHz = 700f + seed % 5 * 90f;
                // Up steps from the base to 1.5 times it, down plays the same interval reversed;
                // the second note enters 0.03 s before the first ends.
                Synth.AddTone(b, 0, 0.11f, up ? baseHz : baseHz * 1.5f, up ? baseHz : baseHz * 1.5f, Wave.Triangle, 0.7f);
                Synth.AddTone(b, 0.08f, 0.14f, up ? baseHz * 1.5f : baseHz, up ? baseHz * 1.5f : baseHz, Wave.Triangle, 0.7f);
                break;
            case SoundKind.Victory:
            case SoundKind.Defeat:
                b = Synth.Silence(1.6f);
                float[] notes = kind == SoundKind.Victory ? new[] { 523.25f, 659.25f, 783.99f, 1046.5f } : new[] { 392f, 349.23f, 311.13f, 261.63f };
                for (var i = 0; i < notes.Length; i++)
                {
                    // Notes start 0.2 s apart. The last starts at 0.6 s and rings for 1.0 s, which
                    // fills the 1.6 s buffer exactly; changing the number of notes means changing
                    // that length too.
                    var last = i == notes.Length - 1;
                    Synth.AddTone(b, i * 0.2f, last ? 1.0f : 0.35f, notes[i], notes[i], Wave.Triangle, 0.6f, 0.01f, 5f, last ? 0.006f : 0f);
                    Synth.AddTone(b, i * 0.2f, last ? 1.0f : 0.35f, notes[i] * 2f, notes[i] * 2f, Wave.Sine, 0.15f);
                }
                break;
            case SoundKind.Swing:
                var swing = heavy ? 0.4f : light ? 0.18f : 0.28f;
                b = Synth.Silence(swing);
                // The attack takes 60% of the length while the noise brightens, so the swing
                // swells and then drops off quickly.
                Synth.AddNoise(b, 0, swing, 0.05f, heavy ? 0.25f : 0.5f, 1f, seed, swing * 0.6f);
                break;
            case SoundKind.Shot:
                b = Synth.Silence(0.3f);
                Synth.AddNoise(b, 0, 0.3f, 1f, 0.05f, 1f, seed, 0.001f);
                Synth.AddTone(b, 0, 0.12f, 180, 60, Wave.Sine, 0.8f, 0.001f);
                break;
            case SoundKind.Magic:
                b = Synth.Silence(0.45f);
                Synth.AddTone(b, 0, 0.45f, 500, 1600, Wave.Sine, 0.6f, 0.02f, 18f, 0.03f);
                Synth.AddTone(b, 0.05f, 0.4f, 750, 2400, Wave.Triangle, 0.3f, 0.02f, 23f, 0.03f);
                break;
            case SoundKind.Growl:
                b = Synth.Silence(0.35f);
                Synth.AddTone(b, 0, 0.35f, 110, 80, Wave.Saw, 0.6f, 0.02f, 27f, 0.08f);
                Synth.AddNoise(b, 0, 0.3f, 0.08f, 0.02f, 0.5f, seed);
                break;
            case SoundKind.Hit:
                b = Synth.Silence(0.22f);
                Synth.AddTone(b, 0, 0.2f, heavy ? 90 : 140, heavy ? 45 : 70, Wave.Sine, 1f, 0.001f);
                Synth.AddNoise(b, 0, 0.1f, 0.5f, 0.05f, 0.5f, seed, 0.001f);
                break;
            case SoundKind.MetalHit:
                b = Synth.Silence(0.5f);
                // Higher partials are quieter and die sooner: ratio 5.4 gives 2268 Hz for about
                // 0.14 s at gain 0.09.
                foreach (var ratio in new[] { 1f, 2.76f, 5.4f, 8.93f })
                    Synth.AddTone(b, 0, 0.5f / ratio * 1.5f, 420 * ratio, 420 * ratio, Wave.Sine, 0.5f / ratio, 0.001f);
                break;
            case SoundKind.Spawn:
                b = Synth.Silence(0.6f);
                Synth.AddTone(b, 0, 0.6f, 300, 900, Wave.Triangle, 0.5f, 0.05f, 9f, 0.02f);
                Synth.AddNoise(b, 0, 0.6f, 0.02f, 0.4f, 0.3f, seed, 0.3f);
                break;
            case SoundKind.Swish:
                b = Synth.Silence(0.5f);
                Synth.AddNoise(b, 0, 0.5f, 0.03f, 0.15f, 1f, seed, 0.25f);
                break;
            case SoundKind.Death:
                b = Synth.Silence(0.7f);
                Synth.AddTone(b, 0, 0.7f, 220, 55, Wave.Saw, 0.4f, 0.01f);
                Synth.AddNoise(b, 0, 0.5f, 0.2f, 0.02f, 0.4f, seed);
                break;
            case SoundKind.Explosion:
                b = Synth.Silence(1.2f);
                Synth.AddNoise(b, 0, 1.2f, 0.6f, 0.01f, 1f, seed, 0.003f);
                Synth.AddTone(b, 0, 0.8f, 70, 30, Wave.Sine, 0.9f, 0.003f);
                break;
            case SoundKind.Plant:
            case SoundKind.Unplant:
                b = Synth.Silence(0.3f);
                var down = kind == SoundKind.Plant;
                Synth.AddTone(b, 0, 0.3f, down ? 320 : 120, down ? 120 : 320, Wave.Triangle, 0.8f, 0.005f);
                Synth.AddNoise(b, 0, 0.12f, 0.3f, 0.02f, 0.3f, seed);
                break;
            case SoundKind.Heal:
                b = Synth.Silence(0.7f);
                foreach (var hz in new[] { 523.25f, 659.25f, 783.99f })
                    Synth.AddTone(b, 0, 0.7f, hz, hz * 1.06f, Wave.Sine, 0.35f, 0.15f, 6f, 0.004f);
                break;
            // Only Voice arrives here, since the other kinds have cases; a new kind without one
            // would be built as a voice.
            default:
                b = Voice(id, seed);
                break;
        }
        return b;
    }

    // A short vocal-like call: a sawtooth with vibrato whose pitch (from the speaker's name) and contour (from the
    // action) differ, softened by a second, lower sine.
    private static float[] Voice(string id, int seed)
    {
        // Hashing the speaker instead of the whole id gives a character's lines one shared pitch,
        // between 110 and 286 Hz in steps of 22.
        var speaker = Synth.StableHash(SpeakerOf(id));
        var pitch = 110f + speaker % 9 * 22f;
        // Length in seconds, then start and end pitch as multiples of the speaker's pitch: an
        // attack at 110 Hz glides from 165 to 99 Hz. Actions without a row, such as "plant", use
        // the last one.
        var (seconds, from, to) = ActionOf(id) switch
        {
            "attack" => (0.3f, 1.5f, 0.9f),
            "takedamage" or "tdamaged" => (0.18f, 1.3f, 1.0f),
            "die" or "tdie" => (0.6f, 1.2f, 0.5f),
            "selected" => (0.22f, 1.0f, 1.35f),
            "spawn" or "tspawn" => (0.35f, 0.8f, 1.4f),
            "behealed" or "heal" => (0.4f, 1.0f, 1.25f),
            "move" => (0.2f, 1.1f, 1.0f),
            _ => (0.25f, 1.0f, 0.85f),
        };
        var b = Synth.Silence(seconds);
        // The seed comes from the full id, so the vibrato rate of 5.5, 6.5 or 7.5 Hz can differ
        // between one speaker's lines.
        Synth.AddTone(b, 0, seconds, pitch * from, pitch * to, Wave.Saw, 0.5f, 0.02f, 5.5f + seed % 3, 0.02f);
        Synth.AddTone(b, 0, seconds, pitch * from * 2f, pitch * to * 2f, Wave.Sine, 0.3f, 0.02f);
        Synth.AddNoise(b, 0, seconds * 0.3f, 0.3f, 0.05f, 0.08f, seed);
        return b;
    }

    /// <summary>
    /// Drops the two-letter prefix and the action suffix: "voKnightAttack" yields "Knight". When
    /// nothing would be left, as in "voAttack", the name stays whole, and without a known action
    /// the entire remainder counts as the speaker.
    /// </summary>
    private static string SpeakerOf(string id)
    {
        var action = ActionOf(id);
        var name = id.Length > 2 ? id[2..] : id;
        return name.Length > action.Length ? name[..^action.Length] : name;
    }

    private static string ActionOf(string id)
    {
        // The last capitalised word (two for "BeHealed", "TakeDamage"), lower-cased.
        var lower = id.ToLowerInvariant();
        // Longer endings precede the shorter ones they contain. Were "die" tested before "tdie",
        // "voKnightTDie" would give the speaker "KnightT", which could shift the pitch.
        foreach (var action in new[] { "takedamage", "behealed", "tdamaged", "tretract", "tspawn", "tdie", "unplant", "selected", "attack", "spawn", "plant", "move", "heal", "die" })
            if (lower.EndsWith(action, StringComparison.Ordinal))
                return action;
        return "";
    }
}
