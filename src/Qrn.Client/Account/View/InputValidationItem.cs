/*
 * Builds and updates a single row of a validation checklist, with a variant that adds a login
 * button. The shared generic Build creates both dots and the label and stores them on the
 * component; Initialize then writes the message, colours it and picks the dot to show. A row is
 * blank, with both dots active, until Initialize has run. The variant reuses all of this and only
 * narrows the label to make room for its button.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Account.View;

/// <summary>One checklist row: a rule's message in grey with a grey dot while the input passes it, in red with a
/// red dot while it fails.</summary>
public class InputValidationItem : Component
{
    public const float RowHeight = 26f;
    public const float FontSize = 18f;

    public Label? _errorMessageLabel { get; set; }
    /// <summary>
    /// Build reads the colours once for the dots, while Initialize reads them on each call for the
    /// label, so a later change recolours only the text.
    /// </summary>
    public Color _colorPass { get; set; } = new(128, 128, 128);
    public Color _colorFail { get; set; } = new(255, 0, 0);
    public GameObject? _groupPass { get; set; }
    public GameObject? _groupFail { get; set; }

    public string Message => _errorMessageLabel?.Text ?? "";

    public bool Passed { get; private set; }

    /// <summary>A row under <paramref name="content"/>, as wide as the checklist.</summary>
    public static InputValidationItem Build(GameObject content, float width) => Build<InputValidationItem>(content, width, width);

    /// <summary>
    /// The width is that of the whole row, while labelWidth is where the label ends, measured from
    /// the row's left edge.
    /// </summary>
    private protected static T Build<T>(GameObject content, float width, float labelWidth) where T : InputValidationItem, new()
    {
        var row = content.CreateRect("Row", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, RowHeight));
        // The component is added before the dots because their colours come from its properties.
        var item = row.GameObject.AddComponent<T>();
        var pass = UiKit.Panel(row.GameObject, "Pass", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(10, 10), item._colorPass, 5f);
        var fail = UiKit.Panel(row.GameObject, "Fail", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(12, 12), item._colorFail, 6f);
        pass.RaycastTarget = false;
        fail.RaycastTarget = false;
        // The x value is the label's centre. With labelWidth 400 it is 24 + 188 = 212 and the
        // label is 376 wide, so it runs from 24, clear of the dots, to 400.
        var label = UiKit.Text(row.GameObject, "Message", "", new Vector2(0f, 0.5f), new Vector2(24 + (labelWidth - 24) / 2, 0),
            new Vector2(labelWidth - 24, RowHeight), FontSize, TextAlignment.Left);
        item._errorMessageLabel = label;
        item._groupPass = pass.GameObject;
        item._groupFail = fail.GameObject;
        return item;
    }

    public virtual void Initialize(string message, bool passed)
    {
        Passed = passed;
        // Each widget is checked on its own, so a row with a missing or destroyed part still
        // updates the others.
        if (_errorMessageLabel.IsAlive())
        {
            _errorMessageLabel!.Text = message ?? "";
            _errorMessageLabel.Color = passed ? _colorPass : _colorFail;
        }
        // The two dots get opposite states, so one shows at a time.
        if (_groupPass.IsAlive())
            _groupPass!.SetActive(passed);
        if (_groupFail.IsAlive())
            _groupFail!.SetActive(!passed);
    }
}

/// <summary>The row for an address that already has an account, with a button that switches to the login form
/// with the address filled in.</summary>
public sealed class InputValidationItem_EmailTaken : InputValidationItem
{
    public const string LoginCaption = "LOG IN";

    public Button? _loginButton { get; set; }

    public static InputValidationItem_EmailTaken BuildTaken(GameObject content, float width)
    {
        // The label gives up 120 for the button, which is 110 wide: in a row of 400 the text ends
        // at 280 and the button covers 290 to 400.
        var item = Build<InputValidationItem_EmailTaken>(content, width, width - 120);
        var (button, _) = UiKit.Button(item.GameObject, "Login", LoginCaption, new Vector2(1f, 0.5f), new Vector2(-55, 0), new Vector2(110, RowHeight),
            UiKit.ButtonColor, 16f);
        item._loginButton = button;
        button.Clicked.Add(item.OnClick_Login);
        return item;
    }

    /// <summary>
    /// The switch goes through a static method given the engine, so the row needs no reference to
    /// the popup it sits in.
    /// </summary>
    public void OnClick_Login() => AccountCreationPopup.SwitchToLogin(Engine);
}
