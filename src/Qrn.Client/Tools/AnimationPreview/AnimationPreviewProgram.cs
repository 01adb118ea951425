using Qrn.Engine;
using Qrn.Engine.Raylib;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Tools.AnimationPreview;

/// <summary>Opens the animation preview in a window of its own: no server, no sign-in, nothing stored.</summary>
public static class AnimationPreviewProgram
{
    public const string Switch = "--animation-preview";

    public static int Run()
    {
        using var platform = RaylibPlatform.Open(new RaylibWindowOptions(Title: "QRN animation preview"));
        var engine = new Engine.Engine(new EngineOptions { Platform = platform.Services, LogWriter = Console.Out });
        AnimationPreviewScene.Register(engine);
        engine.Scenes.Load(AnimationPreviewScene.Name, LoadSceneMode.Single);
        engine.Run();
        return 0;
    }
}
