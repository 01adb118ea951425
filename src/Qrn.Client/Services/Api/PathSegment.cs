namespace Qrn.Client.Services.Api;

/// <summary>A value from a player or a document placed into a request path as exactly one segment.</summary>
public static class PathSegment
{
    /// <summary>
    /// Percent-encodes the value so that no character of it can change the path or add a query. Empty values
    /// and the dot segments "." and ".." are refused: address resolution would remove them and reach another path.
    /// </summary>
    public static bool TryEncode(string? value, out string encoded)
    {
        if (string.IsNullOrEmpty(value) || value is "." or "..")
        {
            encoded = "";
            return false;
        }

        encoded = Uri.EscapeDataString(value);
        return true;
    }
}
