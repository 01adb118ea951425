/*
 * Plays the game's sounds and music through Raylib from samples computed in memory. TryOpen opens
 * the device and hands out an instance once it is ready. Effects go through VoicesOf, which
 * synthesizes an id once and caches its voices, and PlayOneShot then picks one of them. Music is
 * composed once per event path, and each start wraps the cached samples in a new stream known to
 * callers by its handle. Update has to be called regularly while music plays, because that is what
 * refills the streams, and Dispose releases streams and sounds before closing the device.
 */
using Qrn.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Qrn.Engine.Raylib.Audio;

/// <summary>
/// <see cref="IAudioBackend"/> on Raylib's audio device. Sounds are synthesized on first use (or ahead through
/// <see cref="Prepare"/>); music loops are streamed so they wrap without a gap. The "Pause" parameter follows the
/// game's meaning: 0 silences the music, 1 lets it play.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerSound = 4;
    /// <summary>
    /// Frames per refill, used both for the stream's buffer size and for the chunk array, which
    /// must agree. At 44100 Hz, 4096 frames last about 93 ms, so Update has to come round often
    /// enough to keep up.
    /// </summary>
    private const int StreamChunkFrames = 4096;

    private readonly Dictionary<string, SoundVoices> _sounds = new();
    /// <summary>
    /// Composed PCM by event path. Streams of the same path share one array and only read it, each
    /// keeping its own position.
    /// </summary>
    private readonly Dictionary<string, short[]> _loops = new();
    private readonly Dictionary<int, MusicStream> _music = new();
    private int _nextHandle = 1;

    /// <summary>
    /// Private so that instances come from TryOpen after the device is ready, which is why
    /// HasDevice can be a constant.
    /// </summary>
    private RaylibAudio()
    {
    }

    public const string NoDeviceLine = "No sound device: the game runs without sound.";

    /// <summary>Opens the default output device; null when there is none (a headless machine), which is reported
    /// in one line instead of the audio libraries' own dozens.</summary>
    public static RaylibAudio? TryOpen(TextWriter? report = null)
    {
        using (AlsaProbeSilence.Begin())
        {
            // Raises the log threshold during the probe to hide Raylib's warnings, then sets it
            // back to Warning.
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.InitAudioDevice();
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Rl.IsAudioDeviceReady())
            return new RaylibAudio();
        (report ?? Console.Error).WriteLine(NoDeviceLine);
        return null;
    }

    public bool HasDevice => true;

    /// <summary>Synthesizes the given sounds now, so their first play costs nothing.</summary>
    public void Prepare(IEnumerable<string> soundIds)
    {
        foreach (var id in soundIds)
            VoicesOf(id);
    }

    public void PlayOneShot(string soundId, float volume)
    {
        if (string.IsNullOrEmpty(soundId))
            return;
        var voices = VoicesOf(soundId);
        var sound = voices.Next();
        // Voices are reused, so the volume is set before each play, or the previous caller's would
        // remain.
        Rl.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(sound);
    }

    public int StartMusic(string eventPath, float volume)
    {
        if (!_loops.TryGetValue(eventPath, out var loop))
            _loops[eventPath] = loop = Synth.ToPcm16(MusicComposer.Compose(eventPath));
        // Raylib reads this default when it creates a stream, so it must be set before
        // LoadAudioStream.
        Rl.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        var stream = Rl.LoadAudioStream(Synth.SampleRate, 16, 1);
        var music = new MusicStream(stream, loop);
        Rl.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));
        // Fills the stream before it starts, so playback does not open on an empty buffer.
        music.Feed();
        Rl.PlayAudioStream(stream);
        var handle = _nextHandle++;
        _music[handle] = music;
        return handle;
    }

    public void StopMusic(int handle)
    {
        // Removing the entry first makes an unknown or already stopped handle a no-op and keeps
        // Update from feeding an unloaded stream.
        if (!_music.Remove(handle, out var music))
            return;
        Rl.StopAudioStream(music.Stream);
        Rl.UnloadAudioStream(music.Stream);
    }

    public void SetMusicVolume(int handle, float volume)
    {
        if (_music.TryGetValue(handle, out var music))
            Rl.SetAudioStreamVolume(music.Stream, Math.Clamp(volume, 0f, 1f));
    }

    public void SetMusicParameter(int handle, string name, float value)
    {
        if (name != "Pause" || !_music.TryGetValue(handle, out var music))
            return;
        var play = value >= 0.5f;
        if (play == music.Playing)
            return;
        // Update skips streams whose flag is false, so the loop position holds until the music
        // resumes.
        music.Playing = play;
        if (play)
            Rl.ResumeAudioStream(music.Stream);
        else
            Rl.PauseAudioStream(music.Stream);
    }

    public void Update()
    {
        foreach (var music in _music.Values)
            if (music.Playing)
                music.Feed();
    }

    public void Dispose()
    {
        // The keys are copied because StopMusic removes entries from the dictionary being walked.
        foreach (var handle in _music.Keys.ToList())
            StopMusic(handle);
        foreach (var voices in _sounds.Values)
            voices.Unload();
        _sounds.Clear();
        Rl.CloseAudioDevice();
    }

    private SoundVoices VoicesOf(string soundId)
    {
        if (!_sounds.TryGetValue(soundId, out var voices))
            _sounds[soundId] = voices = SoundVoices.Load(Synth.ToPcm16(SoundDesigner.Synthesize(soundId)));
        return voices;
    }

    /// <summary>A sound and a few aliases of it, so quick repeats overlap instead of cutting each other off.</summary>
    private sealed class SoundVoices
    {
        private readonly Sound[] _voices;
        private int _next;

        private SoundVoices(Sound[] voices) => _voices = voices;

        public static SoundVoices Load(short[] pcm)
        {
            Sound source;
            // The array needs pinning only for this call, since Raylib copies the samples into its
            // own buffer.
            fixed (short* data = pcm)
            {
                var wave = new Raylib_cs.Wave
                {
                    SampleCount = (uint)pcm.Length, // frames; mono, so one sample each
                    SampleRate = Synth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                source = Rl.LoadSoundFromWave(wave);
            }
            var voices = new Sound[VoicesPerSound];
            voices[0] = source;
            for (var i = 1; i < voices.Length; i++)
                voices[i] = Rl.LoadSoundAlias(source);
            return new SoundVoices(voices);
        }

        public Sound Next()
        {
            // Looks for an idle voice from the cursor onwards. With _next at 2, voice 2 busy and
            // voice 3 idle, it returns voice 3 and moves the cursor to (2 + 1 + 1) % 4 = 0.
            for (var i = 0; i < _voices.Length; i++)
            {
                var candidate = _voices[(_next + i) % _voices.Length];
                if (!Rl.IsSoundPlaying(candidate))
                {
                    _next = (_next + i + 1) % _voices.Length;
                    return candidate;
                }
            }
            // Every voice is busy, so the one at the cursor is taken and PlaySound restarts it.
            var oldest = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            return oldest;
        }

        public void Unload()
        {
            // Aliases share the sample data of voice 0, so they go before the sound that owns it.
            for (var i = 1; i < _voices.Length; i++)
                Rl.UnloadSoundAlias(_voices[i]);
            Rl.UnloadSound(_voices[0]);
        }
    }

    /// <summary>A looping track fed to an audio stream chunk by chunk, wrapping at the end of the loop.</summary>
    private sealed class MusicStream(AudioStream stream, short[] loop)
    {
        private readonly short[] _chunk = new short[StreamChunkFrames];
        private int _position;

        public AudioStream Stream { get; } = stream;
        public bool Playing { get; set; } = true;

        public void Feed()
        {
            while (Rl.IsAudioStreamProcessed(Stream))
            {
                for (var i = 0; i < _chunk.Length; i++)
                {
                    _chunk[i] = loop[_position];
                    // Wraps inside a chunk, which keeps the loop seamless. An 8 s loop has 352800
                    // samples: after 86 full chunks 544 remain, and the next chunk takes those
                    // plus 3552 from the start.
                    _position = (_position + 1) % loop.Length;
                }
                fixed (short* data = _chunk)
                    Rl.UpdateAudioStream(Stream, data, _chunk.Length);
            }
        }
    }
}
