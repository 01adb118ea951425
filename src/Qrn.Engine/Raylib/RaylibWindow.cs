using System.Numerics;
using Qrn.Engine.Rendering;
using Raylib_cs;
using Color = Qrn.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace Qrn.Engine.Raylib;

/// <summary>
/// The game window. The game draws into a fixed 1280 x 720 canvas (a render texture); each frame the canvas is
/// scaled to fit the window and letterboxed. It is resizable and keeps running while unfocused. One per process:
/// Raylib's window is global.
/// </summary>
public sealed class RaylibWindow : IPlatformWindow, IDisposable
{
    private static readonly Rectangle FlippedCanvas = new(0, 0, CanvasFit.CanvasWidth, -CanvasFit.CanvasHeight);

    private readonly RenderTexture2D _canvas;
    private RaylibRenderer? _renderer;
    private bool _disposed;

    public RaylibWindow(RaylibWindowOptions options)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display and an OpenGL driver?).");
        Rl.SetWindowMinSize(CanvasFit.CanvasWidth / 4, CanvasFit.CanvasHeight / 4);
        // Escape belongs to the game's dialogs, not to closing the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(options.TargetFrameRate);
        _canvas = Rl.LoadRenderTexture(CanvasFit.CanvasWidth, CanvasFit.CanvasHeight);
        Rl.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
    }

    public int Width => CanvasFit.CanvasWidth;
    public int Height => CanvasFit.CanvasHeight;

    public bool ShouldClose => Rl.WindowShouldClose();
    public bool IsFocused => Rl.IsWindowFocused();

    /// <summary>Where the canvas sits in the window this frame.</summary>
    public CanvasFit Fit => CanvasFit.For(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    internal void Attach(RaylibRenderer renderer) => _renderer = renderer;

    public void BeginFrame(Color clear)
    {
        Rl.BeginTextureMode(_canvas);
        Rl.ClearBackground(clear.ToRl());
        _renderer?.BeginFrame();
    }

    public void EndFrame() => EndFrame(present: true);

    /// <summary>Finishes the canvas; with <paramref name="present"/> false it is not shown, input is not polled and
    /// nothing waits (benchmarks of the drawing alone).</summary>
    public void EndFrame(bool present)
    {
        _renderer?.EndFrame();
        Rl.EndTextureMode();
        if (!present)
            return;
        var fit = Fit;
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.Black);
        Rl.DrawTexturePro(_canvas.Texture, FlippedCanvas, fit.Viewport.ToRl(), Vector2.Zero, 0f, Raylib_cs.Color.White);
        // Presents, polls input and waits for the target frame rate.
        Rl.EndDrawing();
    }

    /// <summary>Writes the last finished canvas (without the bars) to a PNG file.</summary>
    public bool SaveCanvas(string path)
    {
        var image = Rl.LoadImageFromTexture(_canvas.Texture);
        try
        {
            // Render textures are stored bottom-up.
            Rl.ImageFlipVertical(ref image);
            DropAlpha(ref image);
            return Rl.ExportImage(image, path);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Blending translucent drawings also lowers the canvas's alpha, which the window ignores but a PNG keeps, so a
    /// viewer would lay the picture over its own background. A snapshot is what the player saw: opaque.
    /// </summary>
    private static void DropAlpha(ref Raylib_cs.Image image) => Rl.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);

    /// <summary>Writes what the window last showed (canvas and bars) to a PNG file.</summary>
    public bool SaveWindow(string path)
    {
        var image = Rl.LoadImageFromScreen();
        try
        {
            DropAlpha(ref image);
            return Rl.ExportImage(image, path);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Rl.UnloadRenderTexture(_canvas);
        Rl.CloseWindow();
    }
}
