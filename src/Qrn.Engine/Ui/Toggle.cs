/*
 * Holds an on/off state and mirrors it to the Checkmark object. Clicks arrive through Selectable
 * while the control is interactable and go through IsOn, which notifies just on a real change.
 */
using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>An on/off control; a click flips it. <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public Toggle() => ValueChanged = new UiEvent<bool>(LogOrNull);

    public UiEvent<bool> ValueChanged { get; }

    public GameObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            ValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark.IsAlive())
            Checkmark!.SetActive(value);
    }

    protected override void Awake()
    {
        base.Awake();
        // Applies the stored state to a Checkmark that was assigned after the state was set.
        SetIsOnWithoutNotify(_isOn);
    }

    protected override void Click(PointerEvent pointer) => IsOn = !IsOn;
}
