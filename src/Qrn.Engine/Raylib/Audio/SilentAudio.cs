using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib.Audio;

/// <summary>The audio backend of a machine without an output device: accepts every call and plays nothing.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private int _nextHandle = 1;

    public bool HasDevice => false;
    public void PlayOneShot(string soundId, float volume) { }
    public int StartMusic(string eventPath, float volume) => _nextHandle++;
    public void StopMusic(int handle) { }
    public void SetMusicVolume(int handle, float volume) { }
    public void SetMusicParameter(int handle, string name, float value) { }
    public void Update() { }
}
