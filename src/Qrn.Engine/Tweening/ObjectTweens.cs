/*
 * Builds move, scale and rotate tweens for a game object by handing its engine's tween manager a
 * getter and a setter. The getter is read when the tween first plays, and the setter then writes
 * the property on each step. The game object itself is the target, and KillTweens finds tweens by
 * that reference. Making a tween leaves earlier ones on the same property running.
 */
using System.Numerics;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Tweening;

/// <summary>Tweens of an object's transform; the object is their target.</summary>
public static class ObjectTweens
{
    public static ValueTween<Vector2> MoveTo(this GameObject target, Vector2 localPosition, float duration) =>
        target.Engine.Tweens.To(target, () => target.LocalPosition, v => target.LocalPosition = v, localPosition, duration);

    public static ValueTween<Vector2> MoveWorldTo(this GameObject target, Vector2 worldPosition, float duration) =>
        target.Engine.Tweens.To(target, () => target.WorldPosition, v => target.WorldPosition = v, worldPosition, duration);

    /// <summary>
    /// The setter rereads the position and replaces only X, so a MoveYTo running alongside keeps
    /// its own Y.
    /// </summary>
    public static ValueTween<float> MoveXTo(this GameObject target, float x, float duration) =>
        target.Engine.Tweens.To(target, () => target.LocalPosition.X, v => target.LocalPosition = target.LocalPosition with { X = v }, x, duration);

    public static ValueTween<float> MoveYTo(this GameObject target, float y, float duration) =>
        target.Engine.Tweens.To(target, () => target.LocalPosition.Y, v => target.LocalPosition = target.LocalPosition with { Y = v }, y, duration);

    public static ValueTween<Vector2> ScaleTo(this GameObject target, Vector2 scale, float duration) =>
        target.Engine.Tweens.To(target, () => target.LocalScale, v => target.LocalScale = v, scale, duration);

    public static ValueTween<Vector2> ScaleTo(this GameObject target, float scale, float duration) =>
        target.ScaleTo(new Vector2(scale, scale), duration);

    /// <summary>
    /// Interpolates the plain number, not the shorter way round: a start that reads 350 with an end
    /// of 10 goes down through 180.
    /// </summary>
    public static ValueTween<float> RotateTo(this GameObject target, float degrees, float duration) =>
        target.Engine.Tweens.To(target, () => target.LocalRotation, v => target.LocalRotation = v, degrees, duration);

    /// <summary>Turns by <paramref name="degrees"/> from wherever the rotation is when the tween starts.</summary>
    public static ValueTween<float> RotateBy(this GameObject target, float degrees, float duration) =>
        target.Engine.Tweens.By(target, () => target.LocalRotation, v => target.LocalRotation = v, start => start + degrees, duration, Lerps.Float);

    /// <summary>Kills the object's running tweens.</summary>
    public static int KillTweens(this GameObject target, bool complete = false) => target.Engine.Tweens.Kill(target, complete);

    /// <summary>Kills the component's running tweens; for a rect transform, also its object's (layout, scale,
    /// rotation), since those are the rect's own.</summary>
    public static int KillTweens(this Component target, bool complete = false)
    {
        // Matches tweens whose target is this very component, such as a fade; a rect's layout
        // tweens carry the game object instead, hence the second search.
        var killed = target.Engine.Tweens.Kill(target, complete);
        if (target is Ui.RectTransform)
            killed += target.Engine.Tweens.Kill(target.GameObject, complete);
        return killed;
    }
}
