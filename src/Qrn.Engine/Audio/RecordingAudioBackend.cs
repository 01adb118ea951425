/*
 * Stands in for a sound device by turning each playback request into an AudioCall entry.
 * StartMusic hands out a handle and remembers its event path, so later stop and volume entries can
 * carry that path until StopMusic forgets it.
 */
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Audio;

public enum AudioCallKind
{
    OneShot,
    StartMusic,
    StopMusic,
    MusicVolume,
    MusicParameter,
}

/// <summary>One request made of an audio backend.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, string Name, float Value, int Handle);

/// <summary>The backend used when no sound device is open: silent, and it keeps what it was asked to play.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioCall> _calls = new();
    private readonly Dictionary<int, string> _music = new();
    /// <summary>
    /// Incremented before use, so the first handle is 1 and passes MusicInstance's test for a
    /// positive handle.
    /// </summary>
    private int _nextHandle;

    public bool HasDevice => false;

    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>
    /// Empties only the record; running music keeps its handle and name.
    /// </summary>
    public void Clear() => _calls.Clear();

    public void PlayOneShot(string soundId, float volume) => _calls.Add(new(AudioCallKind.OneShot, soundId, volume, 0));

    public int StartMusic(string eventPath, float volume)
    {
        var handle = ++_nextHandle;
        _music[handle] = eventPath;
        _calls.Add(new(AudioCallKind.StartMusic, eventPath, volume, handle));
        return handle;
    }

    public void StopMusic(int handle)
    {
        // The name is looked up before the removal; afterwards NameOf would return an empty
        // string.
        _calls.Add(new(AudioCallKind.StopMusic, NameOf(handle), 0f, handle));
        _music.Remove(handle);
    }

    public void SetMusicVolume(int handle, float volume) => _calls.Add(new(AudioCallKind.MusicVolume, NameOf(handle), volume, handle));

    /// <summary>
    /// Name holds the parameter here, not the event path; the handle links the entry to its
    /// StartMusic.
    /// </summary>
    public void SetMusicParameter(int handle, string name, float value) => _calls.Add(new(AudioCallKind.MusicParameter, name, value, handle));

    public void Update() { }

    private string NameOf(int handle) => _music.TryGetValue(handle, out var name) ? name : "";
}
