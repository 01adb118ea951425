using System.Globalization;
using System.Text;

namespace Qrn.Server.Admin;

/// <summary>
/// Text that users control (deletion requests, crash reports, addresses), made safe for the operator's
/// terminal: control characters are shown as escapes, so an escape sequence or a newline cannot forge output.
/// </summary>
public static class AdminText
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (!text.Any(NeedsEscape)) return text;
        var result = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            result.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\\' => "\\\\",
                _ when NeedsEscape(c) => string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"),
                _ => c.ToString(),
            });
        }
        return result.ToString();
    }

    /// <summary>Several lines of user text, each escaped and indented, so none can pass for a line of the listing.</summary>
    public static string IndentedLines(string? text) =>
        string.Concat((text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n')
            .Select(line => "    " + Escape(line) + "\n"));

    // Controls (C0, DEL, C1), the line and paragraph separators and the bidirectional overrides, which
    // terminals and viewers act on rather than show.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
