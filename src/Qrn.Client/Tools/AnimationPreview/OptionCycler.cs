/*
 * Steps through a list of strings and shows the current one in a caption. Create builds the panel
 * and wires its two buttons to StepBack and StepOn; both go through SetValue, which stores the
 * index and then raises ValueChanged.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tools.AnimationPreview;

/// <summary>A drop-down list in the small: a caption with the chosen option and buttons to step through the
/// options (wrapping round). The value is the option's index.</summary>
public sealed class OptionCycler : Component
{
    private IReadOnlyList<string> _options = [];
    private string _title = "";
    private Label? _caption;
    private Button? _previous;
    private Button? _next;

    public event Action<int>? ValueChanged;

    public int Value { get; private set; }

    public IReadOnlyList<string> Options => _options;

    public static OptionCycler Create(GameObject parent, string title, Vector2 anchor, Vector2 position, float width)
    {
        var panel = UiKit.Panel(parent, title, anchor, position, new Vector2(width, 44f), UiKit.PanelColor, 10f);
        UiKit.Edge(panel, UiKit.PanelEdge);
        var cycler = panel.GameObject.AddComponent<OptionCycler>();
        cycler._title = title;
        // The 88 units held back leave 44 on each side for a 36-wide button.
        cycler._caption = UiKit.Text(panel.GameObject, "Caption", title, UiKit.Center, Vector2.Zero, new Vector2(width - 88f, 40f), 18f);
        cycler._previous = UiKit.Button(panel.GameObject, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(36f, 36f), UiKit.SecondaryButton, 20f).Button;
        cycler._next = UiKit.Button(panel.GameObject, "Next", ">", new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(36f, 36f), UiKit.SecondaryButton, 20f).Button;
        cycler._previous.Clicked.Add(cycler.StepBack);
        cycler._next.Clicked.Add(cycler.StepOn);
        return cycler;
    }

    public void SetOptions(IReadOnlyList<string> options)
    {
        _options = options;
        // Clamps where stepping wraps: going from index 4 to a list of three gives 2, not 1.
        SetValueWithoutNotify(Math.Clamp(Value, 0, Math.Max(0, options.Count - 1)));
    }

    /// <summary>
    /// Raises the event even if the index comes out unchanged, as with a single option.
    /// </summary>
    public void SetValue(int value)
    {
        SetValueWithoutNotify(value);
        ValueChanged?.Invoke(Value);
    }

    public void SetValueWithoutNotify(int value)
    {
        // Adding the count makes negative remainders positive. With three options, stepping back
        // from 0 gives -1 % 3 = -1, then 2; stepping on from 2 gives 0.
        Value = _options.Count == 0 ? 0 : ((value % _options.Count) + _options.Count) % _options.Count;
        if (_caption is not null)
            _caption.Text = _options.Count == 0 ? _title : _title + ": " + _options[Value];
    }

    public void StepOn() => SetValue(Value + 1);

    public void StepBack() => SetValue(Value - 1);

    protected override void OnDestroy()
    {
        _previous?.Clicked.Remove(StepBack);
        _next?.Clicked.Remove(StepOn);
        ValueChanged = null;
    }
}
