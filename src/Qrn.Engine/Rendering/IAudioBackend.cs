namespace Qrn.Engine.Rendering;

/// <summary>Sound output. Sounds and music are synthesized by the backend and named by id / event path.</summary>
public interface IAudioBackend
{
    /// <summary>False when no output device opened; calls then do nothing audible.</summary>
    bool HasDevice { get; }

    void PlayOneShot(string soundId, float volume);

    /// <summary>Starts a music instance and returns its handle (greater than zero).</summary>
    int StartMusic(string eventPath, float volume);
    void StopMusic(int handle);
    void SetMusicVolume(int handle, float volume);

    /// <summary>Sets a named parameter on a playing instance (e.g. "Pause": 0 silences the music, 1 lets it play).</summary>
    void SetMusicParameter(int handle, string name, float value);

    /// <summary>Called once per frame to keep streams fed.</summary>
    void Update();
}
