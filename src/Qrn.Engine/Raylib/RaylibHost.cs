using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib;

/// <summary>Drives an <see cref="Engine"/> in a Raylib window one frame at a time (the same steps as
/// <see cref="Engine.Run"/>), for callers that need the frames counted: snapshots and benchmarks.</summary>
public sealed class RaylibHost
{
    private readonly RaylibPlatform _platform;
    private readonly Engine _engine;

    public RaylibHost(RaylibPlatform platform, Engine engine)
    {
        _platform = platform;
        _engine = engine;
    }

    public void RunFrame() => RunFrame(present: true);

    /// <summary>One frame; with <paramref name="present"/> false the canvas is drawn but not shown (benchmarks).</summary>
    public void RunFrame(bool present)
    {
        _platform.Window.BeginFrame(_engine.ClearColor);
        _engine.Tick();
        _engine.Draw(_platform.Renderer);
        _platform.Window.EndFrame(present);
    }
}
