using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>
/// Makes its object's subtree a modal layer. While the topmost modal layer is up, the UI draws everything below it
/// (lower canvases, and the rest of its own canvas whatever the sibling order), then a dimmer of <see cref="Graphic.Color"/>
/// over the whole window, then the layer; the pointer and the keyboard reach only the layer and what higher canvases draw
/// above it. A tap on the dimmer lands on the layer itself, so nothing below takes it.
/// A layer is up while it is active and enabled and no canvas group at or above it lets taps through.
/// </summary>
public sealed class ModalLayer : Graphic
{
    /// <summary>A group whose alpha the dimmer also takes: a dialog that fades its dimmed background apart from its content.</summary>
    public CanvasGroup? DimmerFade { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Engine.Ui.Register(this);
    }

    protected override void OnDestroy() => Engine.Ui.Unregister(this);

    /// <summary>The dimmer is drawn by the UI over the whole window, not over this rect.</summary>
    protected override void Draw(in UiDrawContext context)
    {
    }

    internal Rendering.Color DimmerColor(float alpha)
    {
        var fade = DimmerFade is { Enabled: true } group && !group.IsDestroyed ? group.Alpha : 1f;
        return DrawColor(alpha * fade);
    }

    internal bool IsUp
    {
        get
        {
            if (!IsActiveAndEnabled || GameObject.IsDestroying)
                return false;
            for (var node = GameObject; node is not null; node = node.Parent)
            {
                var group = node.GetComponent<CanvasGroup>();
                if (group is { Enabled: true, BlocksRaycasts: false })
                    return false;
            }
            return true;
        }
    }
}
