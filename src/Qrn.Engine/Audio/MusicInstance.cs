/*
 * Plays one music event through the audio backend and remembers its volume and parameters while it
 * is stopped. AudioSystem creates the instance and supplies the backend, the parameter defaults,
 * the shared volumes and the Guard that turns a backend exception into a log line. Start obtains a
 * handle, later calls pass that handle on, and Stop gives it up. Release also takes the instance
 * off the system's list.
 */
namespace Qrn.Engine.Audio;

public enum PlaybackState
{
    Stopped,
    Playing,
}

/// <summary>One playing (or stopped) music event with its named parameters.</summary>
public sealed class MusicInstance
{
    private readonly AudioSystem _audio;
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Positive from a successful Start until Stop, otherwise 0; State is read from this alone.
    /// </summary>
    private int _handle;
    private float _volume = 1f;

    internal MusicInstance(AudioSystem audio, string eventPath)
    {
        _audio = audio;
        EventPath = eventPath;
    }

    public string EventPath { get; }
    public PlaybackState State => _handle > 0 ? PlaybackState.Playing : PlaybackState.Stopped;
    public bool IsReleased { get; private set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); RefreshVolume(); }
    }

    /// <summary>Starts playing; does nothing when already playing or released.</summary>
    public void Start()
    {
        if (_handle > 0 || IsReleased)
            return;
        var handle = 0;
        // A throwing backend leaves the local at 0. That case and a non-positive handle both leave
        // the instance stopped, so Start can be tried again.
        if (!_audio.Guard(() => handle = _audio.Backend.StartMusic(EventPath, _audio.EffectiveMusicVolume(_volume)), "music start") || handle <= 0)
            return;
        _handle = handle;
        // Every start gets its own handle, so parameters are sent again. Names set on this
        // instance are skipped here: with a default Pause of 1 and 0 set here, only 0 is sent.
        foreach (var (name, value) in _audio.ParameterDefaults)
        {
            if (!_parameters.ContainsKey(name))
                _audio.Guard(() => _audio.Backend.SetMusicParameter(handle, name, value), "music parameter");
        }
        foreach (var (name, value) in _parameters)
            _audio.Guard(() => _audio.Backend.SetMusicParameter(handle, name, value), "music parameter");
    }

    public void Stop()
    {
        if (_handle <= 0)
            return;
        var handle = _handle;
        // Cleared before the backend call, so the instance counts as stopped even when StopMusic
        // throws.
        _handle = 0;
        _audio.Guard(() => _audio.Backend.StopMusic(handle), "music stop");
    }

    public void SetParameter(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Kept even while stopped; the next Start sends it.
        _parameters[name] = value;
        var handle = _handle;
        if (handle > 0)
            _audio.Guard(() => _audio.Backend.SetMusicParameter(handle, name, value), "music parameter");
    }

    /// <summary>The parameter's value: set here, else its defined default, else 0.</summary>
    public float GetParameter(string name) =>
        _parameters.TryGetValue(name, out var value) ? value : _audio.TryGetParameterDefault(name, out var fallback) ? fallback : 0f;

    /// <summary>Stops and forgets the instance.</summary>
    public void Release()
    {
        Stop();
        IsReleased = true;
        _audio.Release(this);
    }

    internal void RefreshVolume()
    {
        var handle = _handle;
        // While stopped nothing is sent, because Start computes the volume afresh.
        if (handle > 0)
            _audio.Guard(() => _audio.Backend.SetMusicVolume(handle, _audio.EffectiveMusicVolume(_volume)), "music volume");
    }
}
