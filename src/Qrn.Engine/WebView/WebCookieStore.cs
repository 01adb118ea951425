namespace Qrn.Engine.WebView;

/// <summary>
/// The web view's cookies. Every cookie is host-only (sent to exactly the host it was set for) and lives in
/// memory only; one set for an https address is also marked secure and never travels over plain HTTP, and plain
/// HTTP cookies are kept only for loopback hosts (they carry the sign-in token). Values are never exposed except
/// in the request header they are meant for.
/// </summary>
public sealed class WebCookieStore
{
    private readonly List<StoredCookie> _cookies = new();

    /// <summary>Sets (or replaces) the cookie <paramref name="name"/> for the host of <paramref name="address"/>.</summary>
    public void Set(Uri address, string name, string value)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri)
            throw new ArgumentException("A cookie needs an absolute address.", nameof(address));
        if (!IsToken(name))
            throw new ArgumentException("A cookie name must be a non-empty token.", nameof(name));
        if (!IsCookieValue(value))
            throw new ArgumentException("A cookie value may not hold blanks, quotes, commas, semicolons or backslashes.", nameof(value));
        if (!MayHoldCookies(address))
            throw new ArgumentException("Cookies travel only over https, or plain http to this machine.", nameof(address));

        var host = address.IdnHost;
        _cookies.RemoveAll(c => c.Name == name && string.Equals(c.Host, host, StringComparison.OrdinalIgnoreCase));
        _cookies.Add(new StoredCookie(host, name, value, Secure: address.Scheme == Uri.UriSchemeHttps));
    }

    /// <summary>Removes the cookie <paramref name="name"/> of the host of <paramref name="address"/>, if any.</summary>
    public void Remove(Uri address, string name) =>
        _cookies.RemoveAll(c => c.Name == name && string.Equals(c.Host, address.IdnHost, StringComparison.OrdinalIgnoreCase));

    public void Clear() => _cookies.Clear();

    /// <summary>Whether a cookie of that name would be sent to <paramref name="address"/>.</summary>
    public bool Has(Uri address, string name) => Matching(address).Any(c => c.Name == name);

    /// <summary>The Cookie header value for a request to <paramref name="address"/>, or null when none applies.</summary>
    public string? HeaderFor(Uri address)
    {
        var matching = Matching(address).ToList();
        return matching.Count == 0 ? null : string.Join("; ", matching.Select(c => c.Name + "=" + c.Value));
    }

    /// <summary>Takes a response's Set-Cookie line: name=value, host-only; "Max-Age" of zero or less removes it.</summary>
    public void Accept(Uri address, string setCookieLine)
    {
        var parts = setCookieLine.Split(';', StringSplitOptions.TrimEntries);
        var pair = parts[0];
        var eq = pair.IndexOf('=');
        if (eq <= 0)
            return;
        var name = pair[..eq].Trim();
        var value = pair[(eq + 1)..].Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
            value = value[1..^1];
        if (!IsToken(name) || !IsCookieValue(value) || !MayHoldCookies(address))
            return;

        var expired = parts.Skip(1).Any(attribute =>
            attribute.StartsWith("Max-Age=", StringComparison.OrdinalIgnoreCase)
            && int.TryParse(attribute.AsSpan(8), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var maxAge)
            && maxAge <= 0);
        if (expired)
            Remove(address, name);
        else
            Set(address, name, value);
    }

    private IEnumerable<StoredCookie> Matching(Uri address) =>
        _cookies.Where(c => string.Equals(c.Host, address.IdnHost, StringComparison.OrdinalIgnoreCase)
                            && (!c.Secure || address.Scheme == Uri.UriSchemeHttps));

    private static bool MayHoldCookies(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback);

    private static bool IsToken(string? text) =>
        !string.IsNullOrEmpty(text) && text.All(ch => ch > 32 && ch < 127 && "()<>@,;:\\\"/[]?={}".IndexOf(ch) < 0);

    private static bool IsCookieValue(string? text) =>
        text is not null && text.All(ch => ch > 32 && ch < 127 && ch != '"' && ch != ',' && ch != ';' && ch != '\\');

    private sealed record StoredCookie(string Host, string Name, string Value, bool Secure)
    {
        // Keeps the value out of any log line or debugger summary that prints the record.
        public override string ToString() => $"{Name} for {Host}";
    }
}
