/*
 * Builds canvases and rects by creating an object and attaching the components it needs, returning
 * the component so that calls can be chained.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;

namespace Qrn.Engine.Ui;

/// <summary>Shorthands for building UI in code.</summary>
public static class UiFactory
{
    /// <summary>A root object with a canvas.</summary>
    public static Canvas CreateCanvas(this Scene scene, string name, int sortOrder = 0)
    {
        var root = scene.CreateObject(name);
        // UiSystem neither draws nor hit-tests an object without a RectTransform, nor anything
        // below it, so the root needs one as well.
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child object with a rect transform.</summary>
    public static RectTransform CreateRect(this GameObject parent, string name)
    {
        var child = parent.CreateChild(name);
        return child.AddComponent<RectTransform>();
    }

    public static RectTransform CreateRect(this GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateRect(name);
        rect.Place(anchor, position, size);
        return rect;
    }

    /// <summary>
    /// Adds a sibling component to the rect's object, as in rect.Add&lt;Image&gt;().
    /// </summary>
    public static T Add<T>(this RectTransform rect) where T : Component, new() => rect.GameObject.AddComponent<T>();
}
