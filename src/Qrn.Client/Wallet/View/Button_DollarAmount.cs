/*
 * Draws one preset amount as a button with a ring that fades in while it is selected. Build hands
 * over the finished parts, Awake wires the click and OnEnable writes the caption. A click only
 * reports this button to the callback; the selection changes when SetSelected is called.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Tweening;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>A preset amount of the quick transfer dialog; a negative amount is the "ALL" choice.</summary>
public sealed class Button_DollarAmount : Component
{
    public const float SelectSeconds = 0.15f;

    private decimal _dollarAmount;
    private Button? _button;
    private CanvasGroup? _selectedGroup;
    private List<Label> _labels = [];
    private Action<Button_DollarAmount>? _onClick;
    private bool _bound;
    private bool _isSelected;

    public decimal DollarAmount => _dollarAmount;
    public bool IsSelected => _isSelected;
    public bool IsInteractable => _button?.Interactable ?? false;
    public string Caption => _labels.Count > 0 ? _labels[0].Text : "";
    internal Button? Button => _button;

    internal static Button_DollarAmount Build(GameObject parent, decimal amount, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var (button, caption) = UiKit.Button(parent, "Amount " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture), "",
            anchor, position, size, UiKit.SecondaryButton, 34f);
        var selected = UiKit.Fill(button.GameObject, "Selected");
        var ring = selected.Add<Image>();
        ring.Color = UiKit.Accent;
        ring.CornerRadius = 12f;
        ring.OutlineThickness = 4f;
        // The ring lies on the button and must not catch the clicks meant for it.
        ring.RaycastTarget = false;
        var group = selected.Add<CanvasGroup>();
        group.Alpha = 0f;
        // The initializer fills the fields first, because Awake wires nothing while _button is
        // null.
        return button.GameObject.AddComponent(new Button_DollarAmount { _dollarAmount = amount, _button = button, _selectedGroup = group, _labels = [caption] });
    }

    protected override void Awake()
    {
        if (_bound || _button is null)
            return;
        _bound = true;
        // Reads _onClick at the click, so SetClickCallback may come later, swap the callback or
        // clear it with null.
        _button.Clicked.Add(() => _onClick?.Invoke(this));
    }

    protected override void OnEnable()
    {
        // An amount of 5 reads "$5", and -1 reads "ALL".
        var caption = MoneyText.PresetCaption(_dollarAmount);
        foreach (var label in _labels)
            label.Text = caption;
    }

    public void SetClickCallback(Action<Button_DollarAmount>? onClick) => _onClick = onClick;

    public void SetSelected(bool selected)
    {
        // Stored before the check, so IsSelected is right even without a live ring.
        _isSelected = selected;
        if (!_selectedGroup.IsAlive())
            return;
        // Stops a fade still running, which would pull the alpha towards the old state.
        _selectedGroup!.KillTweens();
        _selectedGroup!.FadeTo(selected ? 1f : 0f, SelectSeconds);
    }

    public void SetInteractable(bool interactable)
    {
        if (_button is not null)
            _button.Interactable = interactable;
    }
}
