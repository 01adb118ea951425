using Qrn.Engine.Objects;

namespace Qrn.Client.UI.Widgets;

/// <summary>A spinner: turns its object about the z axis by <see cref="rpm"/> degrees per second of frame time
/// (the name is kept from the menus' wording; it is not revolutions per minute).</summary>
public sealed class ContinousRotate : Component
{
    public float rpm { get; set; } = 10f;

    protected override void Update() => GameObject.LocalRotation += rpm * Engine.Time.DeltaTime;
}
