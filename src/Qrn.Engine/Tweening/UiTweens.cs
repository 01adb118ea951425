/*
 * Builds tweens for UI components and sprites through the engine's tween manager, from a getter
 * and a setter like the object tweens. The target passed first decides which kill reaches a tween:
 * fades, colours and fills carry the component, while rect tweens carry its game object. Killing
 * an object's tweens therefore leaves its fades running, and killing a rect's tweens also stops
 * the object's moves and turns.
 */
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tweening;

/// <summary>
/// Tweens of UI and sprites. Layout tweens (anchors, position, size) belong to the rect's object, like the
/// object's move, scale and rotate tweens; fades, colours and fills belong to the component they change.
/// </summary>
public static class UiTweens
{
    public static ValueTween<float> FadeTo(this CanvasGroup target, float alpha, float duration) =>
        target.Engine.Tweens.To(target, () => target.Alpha, v => target.Alpha = v, alpha, duration);

    public static ValueTween<float> FadeTo(this Graphic target, float alpha, float duration) =>
        target.Engine.Tweens.To(target, () => target.Alpha, v => target.Alpha = v, alpha, duration);

    /// <summary>
    /// Passes the colour lerp explicitly, since the manager's short To overloads cover only float
    /// and Vector2.
    /// </summary>
    public static ValueTween<Color> ColorTo(this Graphic target, Color color, float duration) =>
        target.Engine.Tweens.To(target, () => target.Color, v => target.Color = v, color, duration, Lerps.Color);

    public static ValueTween<float> FillTo(this Image target, float amount, float duration) =>
        target.Engine.Tweens.To(target, () => target.FillAmount, v => target.FillAmount = v, amount, duration);

    public static ValueTween<Color> ColorTo(this SpriteRenderer target, Color color, float duration) =>
        target.Engine.Tweens.To(target, () => target.Color, v => target.Color = v, color, duration, Lerps.Color);

    /// <summary>
    /// Rereads the colour on each step and changes only its alpha, so a ColorTo running alongside
    /// still sets the other channels. Both write alpha, and the one applied later in the frame
    /// wins.
    /// </summary>
    public static ValueTween<float> FadeTo(this SpriteRenderer target, float alpha, float duration) =>
        target.Engine.Tweens.To(target, () => target.Color.Af, v => target.Color = target.Color.WithAlpha(v), alpha, duration);

    /// <summary>
    /// With the game object as target, both KillTweens overloads find this tween, and destroying
    /// that object kills it.
    /// </summary>
    public static ValueTween<Vector2> AnchorMinTo(this RectTransform target, Vector2 anchor, float duration) =>
        target.Engine.Tweens.To(target.GameObject, () => target.AnchorMin, v => target.AnchorMin = v, anchor, duration);

    public static ValueTween<Vector2> AnchorMaxTo(this RectTransform target, Vector2 anchor, float duration) =>
        target.Engine.Tweens.To(target.GameObject, () => target.AnchorMax, v => target.AnchorMax = v, anchor, duration);

    public static ValueTween<Vector2> AnchoredPositionTo(this RectTransform target, Vector2 position, float duration) =>
        target.Engine.Tweens.To(target.GameObject, () => target.AnchoredPosition, v => target.AnchoredPosition = v, position, duration);

    /// <summary>
    /// Replaces only X in the position read at that moment, so AnchoredXTo and AnchoredYTo can run
    /// together with different durations.
    /// </summary>
    public static ValueTween<float> AnchoredXTo(this RectTransform target, float x, float duration) =>
        target.Engine.Tweens.To(target.GameObject, () => target.AnchoredPosition.X, v => target.AnchoredPosition = target.AnchoredPosition with { X = v }, x, duration);

    public static ValueTween<float> AnchoredYTo(this RectTransform target, float y, float duration) =>
        target.Engine.Tweens.To(target.GameObject, () => target.AnchoredPosition.Y, v => target.AnchoredPosition = target.AnchoredPosition with { Y = v }, y, duration);

    public static ValueTween<Vector2> SizeTo(this RectTransform target, Vector2 sizeDelta, float duration) =>
        target.Engine.Tweens.To(target.GameObject, () => target.SizeDelta, v => target.SizeDelta = v, sizeDelta, duration);

    /// <summary>Scales the rect about its pivot.</summary>
    public static ValueTween<Vector2> ScaleTo(this RectTransform target, float scale, float duration) =>
        target.GameObject.ScaleTo(scale, duration);

    /// <summary>
    /// The end is worked out when the tween first plays: a 90 degree turn delayed until the
    /// rotation reads 30 ends at 120.
    /// </summary>
    public static ValueTween<float> RotateBy(this RectTransform target, float degrees, float duration) =>
        target.GameObject.RotateBy(degrees, duration);
}
