/*
 * Lays out a twelve-key pad and turns its clicks into calls on a NumPadEntry, keeping no typed
 * text of its own. Build creates the buttons, OnEnable attaches their handlers once, and
 * Initialize hands the caller's change callback to the entry.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>The number pad: ten digit keys (key i types i), a period key and a backspace key over a <see cref="NumPadEntry"/>.</summary>
public sealed class Widget_NumPad : Component
{
    public const string BackspaceCaption = "\u2190";

    private List<Button> _numberButtons = [];
    private Button? _periodButton;
    private Button? _backspaceButton;
    private NumPadEntry? _entry;
    private bool _bound;

    /// <summary>
    /// Created on first use, so Initialize and the first key press may come in either order and
    /// still share one entry.
    /// </summary>
    public NumPadEntry Entry => _entry ??= new NumPadEntry(Engine.Log);
    internal IReadOnlyList<Button> NumberButtons => _numberButtons;
    internal Button? PeriodButton => _periodButton;
    internal Button? BackspaceButton => _backspaceButton;

    /// <summary>Keys 1-9 in three rows, then the period, 0 and backspace.</summary>
    internal static Widget_NumPad Build(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var keySize = new Vector2(120, 64);
        var pad = parent.CreateRect("Num Pad", anchor, position, new Vector2(3 * 130, 4 * 72)).GameObject;
        // Columns lie 130 apart around the centre and rows 72 apart, starting 36 down. Digit 5 is
        // row 1, column 1, and lands at (0, -108).
        Vector2 At(int row, int column) => new((column - 1) * 130, -36 - row * 72);
        Button Key(string caption, int row, int column) =>
            UiKit.Button(pad, "Key " + caption, caption, new Vector2(0.5f, 1f), At(row, column), keySize, UiKit.SecondaryButton, 32f).Button;
        // Indexed by digit, not by place on the pad, because OnEnable takes the index as the digit
        // to type. The 0 key therefore goes into slot 0 although it is built last.
        var digits = new Button[10];
        for (var digit = 1; digit <= 9; digit++)
            digits[digit] = Key(digit.ToString(System.Globalization.CultureInfo.InvariantCulture), (digit - 1) / 3, (digit - 1) % 3);
        var period = Key(".", 3, 0);
        digits[0] = Key("0", 3, 1);
        var backspace = Key(BackspaceCaption, 3, 2);
        return pad.AddComponent(new Widget_NumPad { _numberButtons = [.. digits], _periodButton = period, _backspaceButton = backspace });
    }

    protected override void OnEnable()
    {
        // OnEnable can run again when the pad is re-enabled; binding twice would type each key
        // twice.
        if (_bound)
            return;
        _bound = true;
        for (var i = 0; i < _numberButtons.Count; i++)
        {
            // A for loop has one shared variable, so without this copy each handler would see its
            // final value, 10, instead of its own digit.
            var digit = i;
            _numberButtons[i].Clicked.Add(() => Press(() => Entry.OnClick_NumberButton(digit)));
        }
        _periodButton?.Clicked.Add(() => Press(Entry.OnClick_PeriodButton));
        _backspaceButton?.Clicked.Add(() => Press(Entry.OnClick_Backspace));
    }

    public void Initialize(Action<string> onValueChanged) => Entry.Initialize(onValueChanged);

    private static void Press(Action key)
    {
        AudioManager.Instance?.PlayUIClick();
        key();
    }
}
