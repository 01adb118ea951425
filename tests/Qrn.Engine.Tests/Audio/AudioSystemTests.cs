/*
 * Tests the audio system without a sound device. Most tests play through a TestEngine whose
 * backend records each call, then compare the recorded kinds, names and volumes. One test swaps in
 * a backend that throws, to show that failures end up in the log instead of stopping the frame.
 * The delayed one-shot tests also need frames to run, because the wait ends while the engine is
 * ticking.
 */
using Qrn.Engine.Audio;
using Qrn.Engine.Rendering;
using Qrn.Engine.Rendering.Headless;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Audio;

public class AudioSystemTests
{
    private const string MenuMusic = "event:/Music/Music_MainMenu";

    /// <summary>
    /// The cast depends on TestEngine using the recording backend and throws at once if that
    /// changes.
    /// </summary>
    private static (TestEngine Test, RecordingAudioBackend Backend) Silent()
    {
        var test = new TestEngine();
        return (test, (RecordingAudioBackend)test.Engine.Audio.Backend);
    }

    [Fact]
    public void Without_a_device_sound_is_silent_and_recorded_with_its_volumes()
    {
        var (test, backend) = Silent();
        Assert.False(test.Engine.Audio.HasDevice);
        test.Engine.Audio.MasterVolume = 0.5f;
        test.Engine.Audio.EffectsVolume = 0.5f;
        test.Engine.Audio.PlayOneShot("event:/UI/Click", 0.8f);
        var call = Assert.Single(backend.Calls);
        Assert.Equal(AudioCallKind.OneShot, call.Kind);
        Assert.Equal("event:/UI/Click", call.Name);
        // The volumes multiply: master 0.5 x effects 0.5 x the call's own 0.8 = 0.2.
        Assert.Equal(0.2f, call.Value, 4);
    }

    [Fact]
    public void A_music_instance_starts_with_defined_parameter_defaults_and_passes_changes_on()
    {
        var (test, backend) = Silent();
        // Defined before the instance is created, so the instance picks up 1 as its starting
        // value.
        test.Engine.Audio.DefineParameter("Pause", 1f);
        var music = test.Engine.Audio.CreateInstance(MenuMusic);
        Assert.Equal(PlaybackState.Stopped, music.State);
        Assert.Equal(1f, music.GetParameter("Pause"));

        music.Start();
        music.Start(); // already playing: no second stream
        music.SetParameter("Pause", 0f);
        music.Stop();

        // Creating the instance records nothing. Start sends the music first and then its
        // parameters, since the backend sets a parameter through the handle that starting returns.
        // The second Start adds no entry.
        Assert.Equal(new[]
        {
            (AudioCallKind.StartMusic, MenuMusic, 1f),
            (AudioCallKind.MusicParameter, "Pause", 1f),
            (AudioCallKind.MusicParameter, "Pause", 0f),
            (AudioCallKind.StopMusic, MenuMusic, 0f),
        }, backend.Calls.Select(c => (c.Kind, c.Name, c.Value)));
        Assert.Equal(PlaybackState.Stopped, music.State);
        // Stopping doesn't reset the parameter to its default of 1.
        Assert.Equal(0f, music.GetParameter("Pause"));
    }

    [Fact]
    public void Changing_the_music_volume_reaches_playing_instances()
    {
        var (test, backend) = Silent();
        var music = test.Engine.Audio.CreateInstance(MenuMusic);
        music.Volume = 0.5f;
        music.Start();
        test.Engine.Audio.MusicVolume = 0.5f;
        // The instance's 0.5 times the new music volume of 0.5 gives 0.25, sent on to music that
        // is already playing.
        Assert.Equal(0.25f, backend.Calls.Last(c => c.Kind == AudioCallKind.MusicVolume).Value, 4);
    }

    /// <summary>
    /// Claims to have a device but throws when a sound or music starts and on each update, which
    /// covers both direct calls and the engine's own frame. Stopping and the setters do nothing.
    /// </summary>
    private sealed class BrokenBackend : IAudioBackend
    {
        public bool HasDevice => true;
        public void PlayOneShot(string soundId, float volume) => throw new InvalidOperationException("device gone");
        public int StartMusic(string eventPath, float volume) => throw new InvalidOperationException("device gone");
        public void StopMusic(int handle) { }
        public void SetMusicVolume(int handle, float volume) { }
        public void SetMusicParameter(int handle, string name, float value) { }
        public void Update() => throw new InvalidOperationException("device gone");
    }

    [Fact]
    public void A_failing_device_is_logged_and_never_crashes_the_frame()
    {
        var clock = new Qrn.Engine.Core.ManualClock();
        var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Platform = new PlatformServices(new HeadlessWindow(), new RecordingRenderer(), new FixedFontMetrics(), new Qrn.Engine.Input.ScriptedInput(), new BrokenBackend()),
        });
        engine.Audio.PlayOneShot("event:/UI/Click");
        var music = engine.Audio.CreateInstance(MenuMusic);
        // StartMusic throws, so the instance never gets a handle, yet Start and Stop must both
        // return normally and leave it Stopped.
        music.Start();
        music.Stop();
        engine.Tick();
        Assert.Equal(PlaybackState.Stopped, music.State);
        Assert.True(engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "device gone"));
    }
}

public class DelayedOneShotTests
{
    [Fact]
    public void A_delayed_one_shot_waits_wall_clock_time_even_when_the_game_is_paused()
    {
        var test = new TestEngine();
        var backend = (RecordingAudioBackend)test.Engine.Audio.Backend;
        // With the time scale at 0 game time stands still, so only a wait on unscaled time can
        // end. The delay is 300 milliseconds: nothing has played at 0.25 seconds, and the sound is
        // there by 0.35.
        test.Engine.Time.TimeScale = 0f;
        Task? played = null;
        test.Engine.RunOnMainThread(() => played = test.Engine.Audio.PlayOneShotAfter("event:/SFX/Hit", 300));
        test.RunFor(0.25f);
        Assert.Empty(backend.Calls);
        test.RunFor(0.1f);
        Assert.True(played!.IsCompletedSuccessfully);
        Assert.Equal("event:/SFX/Hit", Assert.Single(backend.Calls).Name);
    }

    [Fact]
    public void A_cancelled_delayed_one_shot_plays_nothing()
    {
        var test = new TestEngine();
        var backend = (RecordingAudioBackend)test.Engine.Audio.Backend;
        using var cancel = new CancellationTokenSource();
        Task? played = null;
        test.Engine.RunOnMainThread(() => played = test.Engine.Audio.PlayOneShotAfter("event:/SFX/Hit", 300, cancellation: cancel.Token));
        cancel.Cancel();
        // Runs well past the 300 milliseconds, so a sound that had escaped the cancellation would
        // have been recorded by now.
        test.RunFor(0.5f);
        Assert.True(played!.IsCanceled);
        Assert.Empty(backend.Calls);
    }
}
