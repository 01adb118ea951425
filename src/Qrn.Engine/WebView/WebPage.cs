namespace Qrn.Engine.WebView;

/// <summary>A loaded page as the panel shows it: a title and blocks from top to bottom.</summary>
public sealed record WebPage(Uri Address, int StatusCode, string Title, IReadOnlyList<WebBlock> Blocks)
{
    public IEnumerable<WebLink> Links => Blocks.OfType<WebParagraph>().SelectMany(p => p.Runs).OfType<WebLinkRun>().Select(r => r.Link);

    public IEnumerable<WebForm> Forms => Blocks.OfType<WebFieldBlock>().Select(b => b.Form).Distinct();

    /// <summary>The first link whose text is <paramref name="text"/> (blanks trimmed, case ignored), or null.</summary>
    public WebLink? FindLink(string text) =>
        Links.FirstOrDefault(l => string.Equals(l.Text, text.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>The first submit button whose caption is <paramref name="caption"/> (case ignored), or null.</summary>
    public WebFormField? FindButton(string caption) =>
        Forms.SelectMany(f => f.Fields).FirstOrDefault(f =>
            f.Kind == WebFieldKind.Submit && string.Equals(f.Caption, caption.Trim(), StringComparison.OrdinalIgnoreCase));
}

public abstract record WebBlock;

public sealed record WebHeading(int Level, string Text) : WebBlock;

/// <summary>A run of text and links that wraps as one paragraph.</summary>
public sealed record WebParagraph(IReadOnlyList<WebRun> Runs) : WebBlock;

/// <summary>A visible form control (text field or button) in its place on the page.</summary>
public sealed record WebFieldBlock(WebForm Form, WebFormField Field) : WebBlock;

public abstract record WebRun(string Text);

public sealed record WebTextRun(string Text) : WebRun(Text);

public sealed record WebLinkRun(WebLink Link) : WebRun(Link.Text);

public sealed record WebLink(string Text, Uri Target);

public enum WebFieldKind
{
    Text,
    Password,
    Hidden,
    Submit,
}

/// <summary>One control of a form. Text and password fields are edited through <see cref="Value"/>.</summary>
public sealed class WebFormField(WebFieldKind kind, string name, string value, string caption)
{
    public WebFieldKind Kind { get; } = kind;

    /// <summary>The name the value is posted under; empty for a button that posts nothing.</summary>
    public string Name { get; } = name;

    public string Value { get; set; } = value;

    /// <summary>A button's caption, or a field's label or placeholder.</summary>
    public string Caption { get; } = caption;
}

/// <summary>A form with its controls in document order.</summary>
public sealed class WebForm(Uri action, string method, IReadOnlyList<WebFormField> fields)
{
    public Uri Action { get; } = action;

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; } = method;

    public IReadOnlyList<WebFormField> Fields { get; } = fields;

    /// <summary>The first field named <paramref name="name"/>, or null.</summary>
    public WebFormField? Field(string name) => Fields.FirstOrDefault(f => f.Name == name);

    /// <summary>The name/value pairs a submission through <paramref name="submitter"/> sends, in document order:
    /// every named text, password and hidden field, and the pressed button when it has a name.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> SubmissionValues(WebFormField? submitter) =>
        Fields.Where(f => f.Name.Length > 0 && (f.Kind != WebFieldKind.Submit || ReferenceEquals(f, submitter)))
            .Select(f => new KeyValuePair<string, string>(f.Name, f.Value))
            .ToList();
}
