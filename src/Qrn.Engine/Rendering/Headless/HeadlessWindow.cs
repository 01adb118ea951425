namespace Qrn.Engine.Rendering.Headless;

/// <summary>A window that is never shown: a fixed size, closed when told.</summary>
public sealed class HeadlessWindow(int width = 1280, int height = 720) : IPlatformWindow
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool ShouldClose { get; set; }
    public bool IsFocused { get; set; } = true;
    public int FramesPresented { get; private set; }

    public void BeginFrame(Color clear) { }

    public void EndFrame() => FramesPresented++;
}
