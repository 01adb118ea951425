/*
 * Moves a panel by tweening its two anchors, so distances are fractions of the parent and not
 * pixels. StartAnchors gives the place outside the parent for a direction. SlideIn jumps there and
 * runs to the full stretch, and SlideOut runs from the present anchors back to that place.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Popups;

/// <summary>Slides a full-stretch panel in from a screen edge and back out again, by its anchors.</summary>
public sealed class SlideInTween : Component
{
    /// <summary>The direction of motion when sliding in.</summary>
    public enum Direction
    {
        Up = 0,
        Down = 5,
        Left = 10,
        Right = 15,
    }

    public RectTransform? _target { get; set; }
    public float _duration { get; set; } = 0.25f;
    public Ease _slideInEase { get; set; } = Ease.OutQuad;
    public Ease _slideOutEase { get; set; } = Ease.InQuad;
    public Direction _slideDirection { get; set; }

    /// <summary>
    /// A target set before Awake is kept; otherwise the panel is this object's own RectTransform.
    /// </summary>
    protected override void Awake() => _target ??= GetComponent<RectTransform>();

    /// <summary>Anchors (minimum, maximum) the panel starts from before sliding in.</summary>
    public static (Vector2 Min, Vector2 Max) StartAnchors(Direction direction) => direction switch
    {
        Direction.Up => (new Vector2(0, -1), new Vector2(1, 0)),
        Direction.Down => (new Vector2(0, 1), new Vector2(1, 2)),
        Direction.Left => (new Vector2(1, 0), new Vector2(2, 1)),
        Direction.Right => (new Vector2(-1, 0), new Vector2(0, 1)),
        _ => (Vector2.Zero, Vector2.One),
    };

    public Sequence SlideIn()
    {
        var sequence = Engine.Tweens.Sequence();
        if (!_target.IsAlive())
        {
            Engine.Log.Error("Missing Target");
            // An empty sequence is returned, so the caller gets a Sequence and not null.
            return sequence;
        }
        var target = _target!;
        var (min, max) = StartAnchors(_slideDirection);
        // With Left the panel starts at (1,0) to (2,1), one parent width to the right, and moves
        // left to (0,0) to (1,1).
        target.AnchorMin = min;
        target.AnchorMax = max;
        sequence.Append(target.AnchorMinTo(Vector2.Zero, _duration).SetEase(_slideInEase));
        // Runs alongside the minimum with equal duration and ease, so the anchors stay one parent
        // size apart and the panel does not stretch on the way.
        sequence.Join(target.AnchorMaxTo(Vector2.One, _duration).SetEase(_slideInEase));
        return sequence;
    }

    public Sequence SlideOut()
    {
        var sequence = Engine.Tweens.Sequence();
        if (!_target.IsAlive())
        {
            Engine.Log.Error("Missing Target");
            return sequence;
        }
        var target = _target!;
        var (min, max) = StartAnchors(_slideDirection);
        sequence.Append(target.AnchorMinTo(min, _duration).SetEase(_slideOutEase));
        sequence.Join(target.AnchorMaxTo(max, _duration).SetEase(_slideOutEase));
        return sequence;
    }
}
