using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>Fades and gates a UI subtree: alphas multiply down the tree; a non-interactable group disables its
/// controls; a group that does not block raycasts lets the pointer through to what lies below.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
