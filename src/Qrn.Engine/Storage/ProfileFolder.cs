namespace Qrn.Engine.Storage;

/// <summary>
/// The folder of one player profile under the user's config folder. A profile name comes from the command line,
/// so it must stay one plain folder name: letters, digits, '-' and '_' only, at most 32 characters. Anything
/// else (separators, "..", blanks) is refused rather than cleaned up, so two names never share a folder.
/// </summary>
public static class ProfileFolder
{
    public const string DefaultProfile = "default";
    public const int MaxNameLength = 32;
    private const string AppFolder = "qrn";

    public static bool IsValidName(string? profile)
    {
        if (string.IsNullOrEmpty(profile) || profile.Length > MaxNameLength)
            return false;
        foreach (var c in profile)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
                return false;
        }
        return true;
    }

    /// <summary>The profile's folder under <paramref name="root"/>.</summary>
    /// <exception cref="ArgumentException">The name is not a plain folder name.</exception>
    public static string Resolve(string root, string profile)
    {
        if (!IsValidName(profile))
            throw new ArgumentException(
                $"A profile name is 1 to {MaxNameLength} letters, digits, '-' or '_'.", nameof(profile));
        return Path.Combine(root, profile);
    }

    /// <summary>The profile's folder under the user's config folder (for example ~/.config/qrn/NAME).</summary>
    public static string ForUser(string profile) =>
        Resolve(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), AppFolder), profile);
}
