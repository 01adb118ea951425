namespace Qrn.Engine.Rendering;

/// <summary>The backend pieces one game window runs on.</summary>
public sealed record PlatformServices(
    IPlatformWindow Window,
    IRenderer Renderer,
    IFontMetrics Fonts,
    IInputSource Input,
    IAudioBackend Audio);
