using Qrn.Engine.Core;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Audio;

/// <summary>
/// Sound for the game: one-shot events by path, music instances with named parameters, and volumes. It works
/// the same with or without a device; a backend failure is logged once per kind and never crashes the game.
/// </summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, float> _parameterDefaults = new(StringComparer.Ordinal);
    private readonly List<MusicInstance> _instances = new();
    private readonly EngineLog _log;
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    private readonly Threading.FrameWaits _waits;

    internal AudioSystem(IAudioBackend backend, EngineLog log, Threading.FrameWaits waits)
    {
        Backend = backend;
        _log = log;
        _waits = waits;
    }

    public IAudioBackend Backend { get; }
    public bool HasDevice => Backend.HasDevice;

    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(value, 0f, 1f); RefreshMusicVolumes(); }
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Math.Clamp(value, 0f, 1f); RefreshMusicVolumes(); }
    }

    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The value a parameter has on every instance until set there (e.g. "Pause" starts at 1).</summary>
    public void DefineParameter(string name, float defaultValue) => _parameterDefaults[name] = defaultValue;

    internal bool TryGetParameterDefault(string name, out float value) => _parameterDefaults.TryGetValue(name, out value);

    internal IReadOnlyDictionary<string, float> ParameterDefaults => _parameterDefaults;

    public void PlayOneShot(string eventPath, float volume = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventPath);
        Guard(() => Backend.PlayOneShot(eventPath, Math.Clamp(volume, 0f, 1f) * _effectsVolume * _masterVolume), "one-shot");
    }

    /// <summary>Plays a one-shot after a wall-clock delay (it does not stretch with the game's time scale);
    /// a cancelled delay plays nothing.</summary>
    public async Task PlayOneShotAfter(string eventPath, int delayMilliseconds, float volume = 1f, CancellationToken cancellation = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventPath);
        if (delayMilliseconds > 0)
            await _waits.WallClockDelayMilliseconds(delayMilliseconds, cancellation);
        cancellation.ThrowIfCancellationRequested();
        PlayOneShot(eventPath, volume);
    }

    /// <summary>A stopped music instance of <paramref name="eventPath"/>; <see cref="MusicInstance.Start"/> plays it.</summary>
    public MusicInstance CreateInstance(string eventPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventPath);
        var instance = new MusicInstance(this, eventPath);
        _instances.Add(instance);
        return instance;
    }

    public IReadOnlyList<MusicInstance> Instances => _instances;

    internal float EffectiveMusicVolume(float instanceVolume) => instanceVolume * _musicVolume * _masterVolume;

    internal void Release(MusicInstance instance) => _instances.Remove(instance);

    internal void StopAll()
    {
        foreach (var instance in _instances.ToArray())
            instance.Stop();
    }

    private void RefreshMusicVolumes()
    {
        foreach (var instance in _instances)
            instance.RefreshVolume();
    }

    internal void Update() => Guard(_update ??= Backend.Update, "update");

    private Action? _update;

    internal bool Guard(Action call, string what)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            _log.Error($"Audio {what} failed: {e.Message}");
            return false;
        }
    }
}
