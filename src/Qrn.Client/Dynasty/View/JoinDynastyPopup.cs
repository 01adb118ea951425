/*
 * Collects an invite code in two halves and runs the join. Build makes the frame and fields,
 * UseJoin supplies the service call, and OnOpen wires the input events. Each edit checks the
 * combined code again to enable or disable the join button. A click passes the code to a
 * DynastyJoin, which drives the loading, failure and closing steps through the IDynastyJoinScreens
 * methods at the end.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Dynasty.View;

/// <summary>
/// Joining a dynasty by invite code: the code in two fields, as the code is shown ("AB12-CD34"); the join
/// button works only for a code of the right form. A dash typed or pasted into the first field carries the rest
/// over to the second.
/// </summary>
public sealed class JoinDynastyPopup : FramedPopup, IDynastyJoinScreens
{
    public const string Title = "JOIN A DYNASTY";
    public const string Message = "Enter the invite code a friend shared with you.";
    public const string JoinCaption = "JOIN";

    private TextField _joinCodeInputField_1 = null!;
    private TextField _joinCodeInputField_2 = null!;
    private Button _joinButton = null!;
    private DynastyJoin? _join;
    /// <summary>
    /// Keeps a second OnOpen from adding the handlers again, which would start a join twice on one
    /// click.
    /// </summary>
    private bool _wired;

    /// <summary>
    /// The dash between the fields is only a label, so "AB12" and "CD34" give "AB12CD34".
    /// </summary>
    public string JoinCodeInput => _joinCodeInputField_1.Text + _joinCodeInputField_2.Text;

    public TextField FirstField => _joinCodeInputField_1;

    public TextField SecondField => _joinCodeInputField_2;

    public Button JoinButton => _joinButton;

    /// <summary>The join in flight, if any.</summary>
    public Task<bool>? Joining { get; private set; }

    internal static JoinDynastyPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(680, 400));
        frame.Title.Text = Title;
        frame.Message.Text = Message;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(620, 40));
        var body = frame.Body.GameObject;
        var first = CodeField(body, "Code First Half", -135);
        UiKit.Text(body, "Dash", "-", UiKit.Center, new Vector2(0, 10), new Vector2(40, 70), 44f, color: UiKit.MutedText);
        var second = CodeField(body, "Code Second Half", 135);
        var (join, _) = UiKit.Button(body, "Join", JoinCaption, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(260, 64), UiKit.PlayerOne, 28f);
        join.TargetGraphic = join.GameObject.GetComponent<Image>();
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        close.GameObject.AddComponent<CloseButton>();
        // The component goes on after the controls exist, and its fields are filled before it is
        // returned; OnOpen relies on them.
        var popup = root.AddComponent<JoinDynastyPopup>();
        popup.UseFrame(frame);
        popup._joinCodeInputField_1 = first;
        popup._joinCodeInputField_2 = second;
        popup._joinButton = join;
        return popup;
    }

    /// <summary>
    /// At x -135 and 135 with a width of 230, the fields end at -20 and 20, leaving exactly the 40
    /// that the dash takes.
    /// </summary>
    private static TextField CodeField(GameObject body, string name, float x) =>
        CodeEntryField.Build(body, name, new Vector2(x, 10), new Vector2(230, 76), "ABCD");

    /// <summary>The service call a join sends the code with; without one a join reports the failure.</summary>
    public void UseJoin(Func<string, Task<string?>>? joinDynasty) =>
        _join = new DynastyJoin(joinDynasty ?? (_ => Task.FromResult<string?>(null)), Engine.Waits, this, Engine.Log);

    public override void OnOpen()
    {
        if (!_wired)
        {
            _wired = true;
            _joinCodeInputField_1.ValueChanged.Add(_ => OnFirstFieldChanged());
            _joinCodeInputField_2.ValueChanged.Add(_ => OnInputValueChanged());
            _joinButton.Clicked.Add(OnClick_Join);
        }
        // Sets the button for the text already present, as no change event has come yet.
        OnInputValueChanged();
        base.OnOpen();
    }

    public void OnInputValueChanged() => _joinButton.Interactable = DynastyCode.ValidInput(JoinCodeInput);

    public void OnClick_Join()
    {
        // Checked again because the method is public and can be called without the button, as the
        // preview does.
        if (!DynastyCode.ValidInput(JoinCodeInput))
            return;
        AudioManager.Instance?.PlayUIMenuClick();
        // If no join call was given, this sets up one that answers null, so _join is not null
        // below.
        if (_join is null)
            UseJoin(null);
        // The task is kept, not awaited, so a caller can follow the join through Joining.
        Joining = _join!.JoinDynastyAsync(JoinCodeInput);
    }

    private void OnFirstFieldChanged()
    {
        var text = _joinCodeInputField_1.Text;
        // Only the first dash splits the text; later ones move to the second field with the rest.
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        if (dash >= 0)
        {
            // Set without an event, since a normal change would enter this handler again.
            _joinCodeInputField_1.SetTextWithoutNotify(text[..dash]);
            // Pasting "AB12-CD34" leaves "AB12" in the first field and puts "CD34" in the second,
            // ahead of anything already typed there.
            _joinCodeInputField_2.Text = text[(dash + 1)..] + _joinCodeInputField_2.Text;
            _joinCodeInputField_2.Focus();
        }
        // Runs with or without a dash, so ordinary typing in the first field updates the button
        // too.
        OnInputValueChanged();
    }

    /// <summary>
    /// DynastyJoin reaches these through the interface, having been given this popup in UseJoin.
    /// Without a UIManager the loading and failure calls do nothing.
    /// </summary>
    void IDynastyJoinScreens.OpenLoading(string text) => UIManager.Instance?.OpenDialog<LoadingPopup>()?.SetLoadingText(text);

    void IDynastyJoinScreens.CloseLoading() => UIManager.Instance?.CloseDialog<LoadingPopup>();

    void IDynastyJoinScreens.ShowFailure(string message, string title, string button) =>
        UIManager.Instance?.OpenDialog<MessagePopup>()?.Initialize(message, title, button, null);

    void IDynastyJoinScreens.CloseJoinPopup() => CloseAndDestroy();
}
