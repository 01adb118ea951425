using System.Collections;

namespace Qrn.Client.Account.Validation;

/// <summary>
/// The failures of one check, each once, in the order they were found: the first is the one a single-message
/// screen shows. Empty means the input passed.
/// </summary>
public sealed class ValidationErrors<TError> : IReadOnlyCollection<TError> where TError : struct, Enum
{
    private readonly List<TError> _errors = [];

    public ValidationErrors()
    {
    }

    public ValidationErrors(params TError[] errors)
    {
        foreach (var error in errors)
            Add(error);
    }

    public int Count => _errors.Count;

    public bool IsValid => _errors.Count == 0;

    public TError First() => _errors[0];

    public bool Add(TError error)
    {
        if (_errors.Contains(error))
            return false;
        _errors.Add(error);
        return true;
    }

    public bool Contains(TError error) => _errors.Contains(error);

    public void Clear() => _errors.Clear();

    public IEnumerator<TError> GetEnumerator() => _errors.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
