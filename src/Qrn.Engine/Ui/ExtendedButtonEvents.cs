namespace Qrn.Engine.Ui;

/// <summary>
/// A press-and-hold control: down and up on every press; a click when released before <see cref="holdDelay"/>;
/// otherwise hold-start at <see cref="holdDelay"/>, holding in every frame from then until
/// <see cref="holdDuration"/>, and hold-end once at <see cref="holdDuration"/>. A release after the delay is no
/// click, whether or not the hold reached its end. Times come from the engine's clock (wall-clock time).
/// </summary>
public sealed class ExtendedButtonEvents : Selectable
{
    private bool _watching;

    public ExtendedButtonEvents()
    {
        onButtonDown = new UiEvent(LogOrNull);
        onButtonUp = new UiEvent(LogOrNull);
        onButtonClick = new UiEvent(LogOrNull);
        onButtonHoldStart = new UiEvent(LogOrNull);
        onButtonHolding = new UiEvent(LogOrNull);
        onButtonHoldEnd = new UiEvent(LogOrNull);
    }

    public float holdDelay { get; set; } = 0.5f;
    public float holdDuration { get; set; } = 1f;

    public UiEvent onButtonDown { get; }
    public UiEvent onButtonUp { get; }
    public UiEvent onButtonClick { get; }
    public UiEvent onButtonHoldStart { get; }
    public UiEvent onButtonHolding { get; }
    public UiEvent onButtonHoldEnd { get; }

    public bool isPointerDown { get; private set; }
    public bool isHeld { get; private set; }

    /// <summary>Clock time of the last press.</summary>
    public TimeSpan pressTime { get; private set; }

    public void ResetButtonState()
    {
        isPointerDown = false;
        isHeld = false;
    }

    protected override void PointerDown(PointerEvent pointer)
    {
        onButtonDown.Invoke();
        isPointerDown = true;
        pressTime = Engine.Clock.Elapsed;
        _watching = true;
    }

    protected override void PointerUp(PointerEvent pointer)
    {
        onButtonUp.Invoke();
        if (SincePress < holdDelay)
            onButtonClick.Invoke();
        ResetButtonState();
        _watching = false;
    }

    protected override void Update()
    {
        if (!_watching)
            return;
        if (!isPointerDown)
        {
            _watching = false;
            return;
        }
        var t = SincePress;
        if (!isHeld)
        {
            if (t < holdDelay)
                return;
            onButtonHoldStart.Invoke();
            isHeld = true;
        }
        if (t < holdDuration)
        {
            onButtonHolding.Invoke();
            return;
        }
        onButtonHoldEnd.Invoke();
        _watching = false;
    }

    private double SincePress => (Engine.Clock.Elapsed - pressTime).TotalSeconds;
}
