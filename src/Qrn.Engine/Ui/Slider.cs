/*
 * Keeps a number inside a range and shows it by moving the horizontal anchors of Fill and Handle.
 * Pointer presses and drags become a 0..1 fraction in SetFromPointer, pass through NormalizedValue
 * and end in the Value setter, where clamping, redrawing and notification happen. Changes to the
 * bounds go through that setter too.
 */
using System.Numerics;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>A horizontal value control: pressing or dragging along its rect sets the value.
/// <see cref="Fill"/> stretches from the left to the value; <see cref="Handle"/> sits at it.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public Slider() => ValueChanged = new UiEvent<float>(LogOrNull);

    public UiEvent<float> ValueChanged { get; }
    public RectTransform? Fill { get; set; }
    public RectTransform? Handle { get; set; }
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Reassigning Value fits it to the new bound and may raise ValueChanged. From the defaults,
    /// MinValue = 10 turns 0 into 1, and MaxValue = 20 then turns 1 into 10.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }

    public float Value
    {
        get => _value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == _value)
            {
                // An unchanged value can still sit at a new fraction after a bound moved, so the
                // visuals are refreshed without an event.
                UpdateVisuals();
                return;
            }
            _value = clamped;
            UpdateVisuals();
            ValueChanged.Invoke(_value);
        }
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public bool CancelsClick => false;

    private float Clamp(float value)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, which happens while bounds are
        // set one at a time.
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        return WholeNumbers ? MathF.Round(value) : value;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (Fill.IsAlive())
        {
            Fill!.AnchorMin = new Vector2(0f, Fill.AnchorMin.Y);
            Fill.AnchorMax = new Vector2(t, Fill.AnchorMax.Y);
        }
        if (Handle.IsAlive())
        {
            Handle!.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
    }

    private void SetFromPointer(Vector2 windowPoint)
    {
        if (!IsInteractable())
            return;
        // Inverting the rect's own transform gives a point measured from its left edge: 50 on a
        // width of 200 sets 0.25. Points beyond the ends are clamped by NormalizedValue.
        var toWindow = RectTransform.DrawToWindow(Engine.Ui.CanvasToWindow);
        if (!Matrix3x2.Invert(toWindow, out var toLocal))
            return;
        var local = Vector2.Transform(windowPoint, toLocal);
        var width = RectTransform.Size.X;
        if (width > 0f)
            NormalizedValue = local.X / width;
    }

    protected override void PointerDown(PointerEvent pointer) => SetFromPointer(pointer.Position);

    public void OnBeginDrag(PointerEvent pointer) => SetFromPointer(pointer.Position);
    public void OnDrag(PointerEvent pointer) => SetFromPointer(pointer.Position);
    public void OnEndDrag(PointerEvent pointer) { }
}
