namespace Qrn.Client.Dynasty;

/// <summary>The form of a dynasty invite code: eight or more ASCII letters and digits, in any case.</summary>
public static class DynastyCode
{
    public const int MinimumLength = 8;

    /// <summary>True for eight or more ASCII letters and digits; blanks, signs and other letters ("é") fail.</summary>
    public static bool ValidInput(string? code)
    {
        if (string.IsNullOrWhiteSpace(code) || code.Length < MinimumLength)
            return false;
        foreach (var c in code)
        {
            if (!char.IsAsciiLetterOrDigit(c))
                return false;
        }
        return true;
    }

    /// <summary>The code as the service keys it. Invariant rules, so "i" stays "I" under any culture (not "İ").</summary>
    public static string Normalize(string code) => code.ToUpperInvariant();
}
