namespace Qrn.Client.Account.Validation;

/// <summary>One row of a checklist: a rule's message and whether the input passes it.</summary>
public readonly record struct ChecklistRow<TError>(TError Error, string Message, bool Passed) where TError : struct, Enum;

/// <summary>
/// Which rows a checklist shows for a set of failures: one row per rule in ascending order of its value (not in
/// the order the checks ran), leaving out the rules never shown and those shown only while they fail.
/// </summary>
public sealed class Checklist<TError> where TError : struct, Enum
{
    private readonly Func<TError, string> _message;

    public Checklist(Func<TError, string> message, IEnumerable<TError>? exclude = null, IEnumerable<TError>? showOnlyIfFailed = null)
    {
        _message = message ?? throw new ArgumentNullException(nameof(message));
        Exclude = [.. exclude ?? []];
        ShowOnlyIfFailed = [.. showOnlyIfFailed ?? []];
    }

    /// <summary>Rules that never get a row.</summary>
    public IReadOnlyList<TError> Exclude { get; }

    /// <summary>Rules whose row shows only while they fail.</summary>
    public IReadOnlyList<TError> ShowOnlyIfFailed { get; }

    public IReadOnlyList<ChecklistRow<TError>> Rows(IEnumerable<TError> failures)
    {
        var failed = failures.ToHashSet();
        var rows = new List<ChecklistRow<TError>>();
        foreach (var error in Enum.GetValues<TError>().OrderBy(e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)))
        {
            var fails = failed.Contains(error);
            if (Exclude.Contains(error) || (!fails && ShowOnlyIfFailed.Contains(error)))
                continue;
            rows.Add(new ChecklistRow<TError>(error, _message(error), !fails));
        }
        return rows;
    }
}
