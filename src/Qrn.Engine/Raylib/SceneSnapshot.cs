using Qrn.Engine.Core;
using Qrn.Engine.Raylib.Gallery;
using Qrn.Engine.Scenes;

namespace Qrn.Engine.Raylib;

/// <summary>What a snapshot run found: the PNG written, and which font and audio the window got.</summary>
public sealed record SnapshotReport(string Path, int Frames, string FontSource, bool FontHasEuroSign, bool HasAudioDevice);

/// <summary>
/// Renders a registered scene to a PNG: opens a window (a display is needed; Xvfb will do), loads the scene,
/// runs <c>frames</c> frames on a manual clock at 60 frames per second, and saves the canvas. The "Gallery" scene
/// is always registered; <c>register</c> adds the caller's own. With a window size, the window opens at that size
/// and the whole window (the letterboxed canvas and its bars) is saved instead of the canvas alone.
/// </summary>
public static class SceneSnapshot
{
    public static SnapshotReport Capture(string sceneName, string path, int frames, Action<Engine>? register = null,
        (int Width, int Height)? windowSize = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var options = new RaylibWindowOptions(Title: "QRN snapshot", TargetFrameRate: 0);
        if (windowSize is { } size)
            options = options with { Width = size.Width, Height = size.Height };
        using var platform = RaylibPlatform.Open(options);
        var clock = new ManualClock();
        var engine = new Engine(new EngineOptions { Clock = clock, Platform = platform.Services });
        GalleryScene.Register(engine);
        register?.Invoke(engine);
        engine.Scenes.Load(sceneName, LoadSceneMode.Single);

        var host = new RaylibHost(platform, engine);
        for (var frame = 0; frame < frames; frame++)
        {
            clock.AdvanceSeconds(1.0 / 60.0);
            host.RunFrame();
        }

        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var saved = windowSize is null ? platform.Window.SaveCanvas(path) : platform.Window.SaveWindow(path);
        if (!saved)
            throw new IOException($"The snapshot could not be written to {path}.");
        return new SnapshotReport(path, frames, platform.Fonts.Regular.Source, platform.Fonts.Regular.Has(0x20AC), platform.Audio.HasDevice);
    }
}
