using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib;

/// <summary>Drives an <see cref="Engine"/> in a Raylib window, one frame per <see cref="RunFrame"/>: begin the
/// canvas, run the engine's frame, paint, feed audio, present.</summary>
public sealed class RaylibHost
{
    private readonly RaylibPlatform _platform;
    private readonly Engine _engine;
    private readonly List<ICanvasPainter> _painters = new();

    public RaylibHost(RaylibPlatform platform, Engine engine)
    {
        _platform = platform;
        _engine = engine;
    }

    public Color ClearColor { get; set; } = new(18, 20, 26);

    public void RunFrame()
    {
        _platform.Window.BeginFrame(ClearColor);
        _engine.Tick();
        _painters.Clear();
        _engine.World.FindAll(_painters);
        foreach (var painter in _painters)
            painter.Paint(_platform.Renderer, _platform.Fonts);
        _platform.Audio.Update();
        _platform.Window.EndFrame();
    }

    /// <summary>Runs frames until the player closes the window.</summary>
    public void Run()
    {
        while (!_platform.Window.ShouldClose)
            RunFrame();
    }
}
