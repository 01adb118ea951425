using System.Text;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>
/// Typewriter text: shows a text one step at a time, <see cref="textSpeed"/> steps per second of frame time.
/// A rich-text tag ("&lt;b&gt;") is collected one step per character without showing and then added whole; a
/// "&lt;" that is never closed is plain text and is shown when the end is reached.
/// </summary>
public sealed class TextTyper : Component
{
    private CancellationTokenSource? _typing;

    /// <summary>Raised when a text has been typed out to its end (not when a typing is replaced or stopped).</summary>
    public static event Action? OnTextTypingComplete;

    public float textSpeed { get; set; } = 35f;

    public Label? textToType { get; set; }

    public bool IsTyping => _typing is not null;

    protected override void OnEnable() => textToType ??= GameObject.GetComponent<Label>();

    /// <summary>Stops any typing under way and types <paramref name="currentText"/> from an empty field.</summary>
    public void TypeInText(string currentText)
    {
        Stop();
        textToType ??= GameObject.GetComponent<Label>();
        if (textToType is null)
            return;
        textToType.Text = "";
        var typing = _typing = new CancellationTokenSource();
        _ = Type(currentText ?? "", textToType, typing);
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        _typing?.Cancel();
        _typing?.Dispose();
        _typing = null;
    }

    private async Task Type(string text, Label label, CancellationTokenSource typing)
    {
        var step = textSpeed > 0f ? 1f / textSpeed : 0f;
        var shown = new StringBuilder();
        var tag = new StringBuilder();
        try
        {
            foreach (var c in text)
            {
                if (tag.Length > 0 || c == '<')
                {
                    tag.Append(c);
                    if (c == '>')
                    {
                        shown.Append(tag);
                        tag.Clear();
                        label.Text = shown.ToString();
                    }
                }
                else
                {
                    shown.Append(c);
                    label.Text = shown.ToString();
                }
                await Engine.Waits.DelaySeconds(step, typing.Token);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (tag.Length > 0)
            label.Text = shown.Append(tag).ToString();
        if (ReferenceEquals(_typing, typing))
        {
            _typing = null;
            typing.Dispose();
        }
        OnTextTypingComplete?.Invoke();
    }
}
