using System.Numerics;
using Qrn.Engine.Objects;

namespace Qrn.Client.Match.Effects;

/// <summary>Feeds the world position of an object into a dissolve material every frame.</summary>
public sealed class LiveDissolveUpdate : Component
{
    public DissolveMaterial? dissolveMaterial { get; set; }
    public GameObject? rootObject { get; set; }

    protected override void Update()
    {
        if (dissolveMaterial is null || !rootObject.IsAlive())
            return;
        var position = rootObject!.WorldPosition;
        dissolveMaterial.SetVector(DissolveMaterial.RootPosition, new Vector4(position.X, position.Y, 0f, 0f));
    }
}
