using System.Globalization;

namespace Qrn.Server.Game.Users;

/// <summary>
/// Offensive words: a name is offensive when its invariant lower-case form contains an entry. The built-in
/// list is short; a word file (one a line, "#" starts a comment) replaces it.
/// </summary>
public sealed class WordFilter
{
    private static readonly string[] BuiltIn =
    [
        "naughty", "fuck", "shit", "cunt", "bitch", "asshole", "bastard", "wanker", "twat", "bollocks", "slut", "whore",
    ];

    private readonly string[] _words;

    public WordFilter(IEnumerable<string> words)
    {
        _words = words.Select(w => w.Trim().ToLowerInvariant()).Where(w => w.Length > 0).Distinct(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The list of the file when one is set (a missing file fails the start), else the built-in one.</summary>
    public static WordFilter Load(string? wordListFile) =>
        wordListFile is null ? new WordFilter(BuiltIn) : new WordFilter(ParseFile(File.ReadAllLines(wordListFile)));

    public static IEnumerable<string> ParseFile(IEnumerable<string> lines) =>
        lines.Select(line => line.IndexOf('#', StringComparison.Ordinal) is var hash and >= 0 ? line[..hash] : line);

    public bool IsOffensive(string name)
    {
        var lower = name.ToLower(CultureInfo.InvariantCulture);
        return _words.Any(word => lower.Contains(word, StringComparison.Ordinal));
    }
}
