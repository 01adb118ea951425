using Qrn.Engine.Audio;
using Qrn.Engine.Raylib.Audio;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib;

/// <summary>Everything one Raylib window provides: window, renderer, fonts, input and audio.</summary>
public sealed class RaylibPlatform : IDisposable
{
    private RaylibPlatform(RaylibWindow window, RaylibFonts fonts, RaylibRenderer renderer, RaylibInput input, IAudioBackend audio)
    {
        Window = window;
        Fonts = fonts;
        Renderer = renderer;
        Input = input;
        Audio = audio;
        Services = new PlatformServices(window, renderer, fonts, input, audio);
    }

    public RaylibWindow Window { get; }
    public RaylibFonts Fonts { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }

    /// <summary>Raylib's device when one opened, else a <see cref="RecordingAudioBackend"/> that stays silent.</summary>
    public IAudioBackend Audio { get; }

    public PlatformServices Services { get; }

    /// <summary>Opens the window, loads the fonts and opens the audio device; without a device (a headless
    /// machine) sound calls are recorded and nothing plays.</summary>
    public static RaylibPlatform Open(RaylibWindowOptions? options = null)
    {
        var window = new RaylibWindow(options ?? new RaylibWindowOptions());
        var fonts = RaylibFonts.LoadSystemFonts();
        var renderer = new RaylibRenderer(fonts);
        window.Attach(renderer);
        var audio = (IAudioBackend?)RaylibAudio.TryOpen() ?? new RecordingAudioBackend();
        return new RaylibPlatform(window, fonts, renderer, new RaylibInput(window), audio);
    }

    public void Dispose()
    {
        (Audio as IDisposable)?.Dispose();
        Renderer.ReleaseAll();
        Fonts.Unload();
        Window.Dispose();
    }
}
