using Qrn.Engine.Objects;

namespace Qrn.Engine.Raylib.Gallery;

/// <summary>A scene that shows the backend's drawing at a glance: a hex board, units, text, a dialog and particles.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Register(Engine engine)
    {
        if (!engine.Scenes.IsRegistered(Name))
            engine.Scenes.Register(Name, scene => scene.CreateObject("Gallery").AddComponent<GalleryPainter>());
    }
}
