using System.Globalization;

namespace Qrn.Client.Profile.Avatar;

/// <summary>
/// Reads the service's avatar id reply: bare digits, or digits in quotation marks, naming an index of the avatar
/// list. Anything else ("-1", "12.0", an index past the list) is refused, so a wrong reply never shows a wrong avatar.
/// </summary>
public static class AvatarIdReply
{
    public const string MissingPrefix = "Avatar ID is missing for user with ID: ";

    /// <returns>Null when the reply names an avatar; otherwise why not.</returns>
    public static string? TryParse(string? reply, string? userId, int avatarCount, out int index)
    {
        index = -1;
        var text = reply?.Trim() ?? "";
        if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
            text = text[1..^1].Trim();
        if (text.Length == 0)
            return MissingPrefix + userId;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed))
            return "The avatar ID of user " + userId + " is not a number.";
        if (parsed >= avatarCount)
            return "The avatar ID of user " + userId + " is outside the avatar list.";
        index = parsed;
        return null;
    }
}
