using System.Net;

namespace Qrn.Engine.WebView;

/// <summary>application/x-www-form-urlencoded, as browsers send forms: UTF-8, percent escapes, '+' for a blank.</summary>
public static class FormEncoding
{
    public const string MediaType = "application/x-www-form-urlencoded";

    public static string Encode(IEnumerable<KeyValuePair<string, string>> pairs) =>
        string.Join("&", pairs.Select(p => WebUtility.UrlEncode(p.Key) + "=" + WebUtility.UrlEncode(p.Value)));

    /// <summary>The pairs of an encoded text, in order; a pair without '=' has an empty value.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Decode(string text) =>
        text.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair =>
            {
                var eq = pair.IndexOf('=');
                var key = eq < 0 ? pair : pair[..eq];
                var value = eq < 0 ? "" : pair[(eq + 1)..];
                return new KeyValuePair<string, string>(WebUtility.UrlDecode(key), WebUtility.UrlDecode(value));
            })
            .ToList();
}
