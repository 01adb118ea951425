using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>Fits its own rect to the screen's safe area through its anchors; applied when created and again
/// when the screen turns between landscape and portrait.</summary>
public sealed class SafeArea : Component
{
    private RectTransform? _rectTransform;
    private RectF _safeArea;
    private bool _lastOrientation;

    public RectF AppliedSafeArea => _safeArea;

    protected override void Awake()
    {
        _rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _lastOrientation = Engine.Screen.IsLandscape;
        Apply();
    }

    protected override void Update()
    {
        if (Engine.Screen.IsLandscape == _lastOrientation)
            return;
        _lastOrientation = Engine.Screen.IsLandscape;
        Apply();
    }

    private void Apply()
    {
        var screen = Engine.Screen;
        _safeArea = screen.SafeArea;
        var (min, max) = SafeAreaLayout.Anchors(SafeAreaLayout.InCanvas(_safeArea, screen.Width, screen.Height));
        _rectTransform!.AnchorMin = min;
        _rectTransform.AnchorMax = max;
    }
}

/// <summary>Insets a rect (its own unless <see cref="target"/> is set) by the safe area through its offsets.</summary>
public class RenderSafeAreaContainer : Component
{
    private bool _enabledOnce;

    public RectTransform? target { get; set; }

    protected override void OnEnable()
    {
        if (_enabledOnce)
            return;
        _enabledOnce = true;
        target ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        ApplySafeArea();
    }

    public virtual void ApplySafeArea()
    {
        var (min, max) = Insets();
        target!.OffsetMin = min;
        target.OffsetMax = max;
    }

    protected (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Insets()
    {
        var screen = Engine.Screen;
        return SafeAreaLayout.Offsets(SafeAreaLayout.InCanvas(screen.SafeArea, screen.Width, screen.Height));
    }
}

/// <summary>For a child of an inset container: the container's insets negated, so the child reaches the screen's edges again.</summary>
public sealed class IgnoreRenderSafeArea : RenderSafeAreaContainer
{
    public override void ApplySafeArea()
    {
        var (min, max) = Insets();
        target!.OffsetMin = -min;
        target.OffsetMax = -max;
    }
}
