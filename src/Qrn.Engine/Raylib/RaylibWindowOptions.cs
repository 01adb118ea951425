namespace Qrn.Engine.Raylib;

/// <summary>How the game window opens. <see cref="TargetFrameRate"/> 0 runs unthrottled (snapshots, benchmarks).</summary>
public sealed record RaylibWindowOptions(
    string Title = "QRN",
    int Width = CanvasFit.CanvasWidth,
    int Height = CanvasFit.CanvasHeight,
    int TargetFrameRate = 60,
    bool Hidden = false);
