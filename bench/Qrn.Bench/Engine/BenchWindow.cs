using Qrn.Engine.Raylib;

namespace Qrn.Bench.Engine;

/// <summary>The real window the frame benchmarks draw into, with no frame-rate cap so a frame costs only itself.</summary>
public static class BenchWindow
{
    public static RaylibPlatform Open()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("These benchmarks need an X display; run them under xvfb-run.");
        return RaylibPlatform.Open(new RaylibWindowOptions(Title: "QRN bench", TargetFrameRate: 0));
    }
}
