using System.Diagnostics;
using System.Globalization;

namespace Qrn.Engine.Raylib;

/// <summary>
/// The window jobs a program can run on request, in a process of their own (Raylib's window is process-global):
/// <c>snapshot SCENE PATH FRAMES</c> renders a scene's canvas to a PNG; <c>snapshot-window SCENE PATH FRAMES WIDTH
/// HEIGHT</c> saves a window of that size, bars included; <c>first-frame</c> prints the milliseconds from
/// process start to the first presented frame. Prints one result line; returns the process exit code.
/// </summary>
public static class WindowHostCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Action<Engine>? register = null)
    {
        try
        {
            switch (args)
            {
                case ["snapshot", var scene, var path, var framesText] when TryPositive(framesText, out var frames):
                    Report(output, SceneSnapshot.Capture(scene, path, frames, register));
                    return 0;
                case ["snapshot-window", var scene, var path, var framesText, var widthText, var heightText]
                    when TryPositive(framesText, out var frames) && TryPositive(widthText, out var width) && TryPositive(heightText, out var height):
                    Report(output, SceneSnapshot.Capture(scene, path, frames, register, (width, height)));
                    return 0;
                case ["first-frame"]:
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame ms={MeasureFirstFrame():F1}"));
                    return 0;
                default:
                    errors.WriteLine("usage: snapshot SCENE PATH FRAMES | snapshot-window SCENE PATH FRAMES WIDTH HEIGHT | first-frame");
                    return 2;
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or IOException or ArgumentException)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
    }

    private static bool TryPositive(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private static void Report(TextWriter output, SnapshotReport report) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"snapshot {report.Path} frames={report.Frames} font={report.FontSource} euro={report.FontHasEuroSign} audio={report.HasAudioDevice}"));

    private static double MeasureFirstFrame()
    {
        using var platform = RaylibPlatform.Open(new RaylibWindowOptions(Title: "QRN", TargetFrameRate: 0));
        var engine = new Engine(new EngineOptions { Platform = platform.Services });
        Gallery.GalleryScene.Register(engine);
        engine.Scenes.Load(Gallery.GalleryScene.Name, Scenes.LoadSceneMode.Single);
        new RaylibHost(platform, engine).RunFrame();
        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }
}
