using System.Globalization;
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;

namespace Qrn.Client.Match.Input;

/// <summary>
/// Moves the orthographic board camera: a nudge that keeps a confirm icon inside the safe area, and a glide to
/// look at a point. Nothing moves it back after a nudge.
/// </summary>
#pragma warning disable IDE1006 // the board's own field names
public sealed class SnapCamera : Component
{
    public const float NudgeSeconds = 0.7f;
    public const float PlaceSeconds = 1f;
    private const float ZeroOffsetSquared = 1e-10f;

    private Vector2 _offset = new(0f, -4f);

    public BoardCamera? gamePlayCam { get; set; }

    public SnapBoundary? snapBoundary { get; set; }

    protected override void OnEnable()
    {
        gamePlayCam ??= GetComponent<BoardCamera>();
        snapBoundary ??= FindBoundary();
    }

    /// <summary>Nudges the camera so the icon at the tile stays in the safe area.</summary>
    /// <returns>True when the camera moves.</returns>
    public bool MoveWithInScreenBounds(IconBounds iconBounds, Vector2 tileWorldPosition)
    {
        // The HUD may be built after the camera: look again for a boundary that was not there at first.
        if (!snapBoundary.IsAlive())
        {
            snapBoundary = FindBoundary();
        }

        if (!gamePlayCam.IsAlive() || !snapBoundary.IsAlive())
        {
            return false;
        }

        var ui = Engine.Ui;
        Vector2 boundaryMax = ui.CanvasToScreen(snapBoundary!.WorldMax);
        Vector2 boundaryMin = ui.CanvasToScreen(snapBoundary.WorldMin);
        Vector2 iconMax = gamePlayCam!.WorldToScreen(tileWorldPosition + iconBounds.Max);
        Vector2 iconMin = gamePlayCam.WorldToScreen(tileWorldPosition + iconBounds.Min);
        Vector2 camera = gamePlayCam.WorldToScreen(gamePlayCam.GameObject.WorldPosition);
        Vector2 target = CameraNudge.Target(camera, boundaryMin, boundaryMax, iconMin, iconMax);
        if (target == camera)
        {
            return false;
        }

        Vector2 world = gamePlayCam.ScreenToWorld(target);
        GameObject cameraObject = gamePlayCam.GameObject;
        cameraObject.KillTweens();
        cameraObject.MoveXTo(world.X, NudgeSeconds);
        cameraObject.MoveYTo(world.Y, NudgeSeconds);
        return true;
    }

    public void PlaceAtPosition(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Camera looking at Transform.name = {0}, localPos: {1}, pos: {2}, lossyScale: {3}",
            target.Name, target.LocalPosition, target.WorldPosition, target.WorldScale));
        PlaceAtPosition(target.WorldPosition);
    }

    public void PlaceAtPosition(Vector2 position)
    {
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "SnapCamera - Placed at position: {0} with offset {1}", position, _offset));
        if (!gamePlayCam.IsAlive())
        {
            return;
        }

        GameObject cameraObject = gamePlayCam!.GameObject;
        cameraObject.KillTweens();
        cameraObject.MoveTo(position + _offset, PlaceSeconds);
    }

    public bool HasOffset() => _offset.LengthSquared() >= ZeroOffsetSquared;

    public Vector2 GetOffset() => _offset;

    public void SetOffset(Vector2 offset) => _offset = offset;

    private SnapBoundary? FindBoundary()
    {
        foreach (GameObject root in GameObject.Scene.RootObjects)
        {
            if (root.GetComponentInChildren<SnapBoundary>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
#pragma warning restore IDE1006
