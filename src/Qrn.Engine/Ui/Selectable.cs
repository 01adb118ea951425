using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Ui;

/// <summary>Base of controls: an interactable flag (combined with enclosing canvas groups) and state tints on
/// a target graphic.</summary>
public abstract class Selectable : Component, IPointerHandler
{
    private RectTransform? _rect;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(200, 200, 200);
    public Color DisabledTint { get; set; } = new(200, 200, 200, 128);

    public bool IsPressed { get; private set; }

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable here and in every enclosing canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        for (var node = GameObject; node is not null; node = node.Parent)
        {
            var group = node.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.Interactable)
                return false;
        }
        return true;
    }

    protected override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void LateUpdate()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        if (TargetGraphic.IsAlive())
            TargetGraphic!.StateTint = !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (!IsInteractable())
            return;
        IsPressed = true;
        PointerDown(pointer);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed)
            PointerUp(pointer);
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
            Click(pointer);
    }

    protected virtual void PointerDown(PointerEvent pointer) { }
    protected virtual void PointerUp(PointerEvent pointer) { }
    protected virtual void Click(PointerEvent pointer) { }

    /// <summary>A press cut short by the control being switched off ends with a release, so nothing waits for
    /// an up that never comes (hold buttons); a destroyed control just lets go.</summary>
    protected override void OnDisable()
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && !GameObject.IsDestroying)
            PointerUp(default);
    }

    internal Core.EngineLog? LogOrNull() => GameObject is null ? null : Engine.Log;
}
