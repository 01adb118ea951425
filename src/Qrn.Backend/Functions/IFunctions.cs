namespace Qrn.Backend.Functions;

/// <summary>Callable functions of the backend, by name, with a map argument and a map result.</summary>
public interface IFunctions
{
    Task<IReadOnlyDictionary<string, object?>> CallAsync(string name, IReadOnlyDictionary<string, object?> data, CancellationToken cancellationToken = default);
}
