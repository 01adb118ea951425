/*
 * Answers function calls from a dictionary of handlers and records each call, so a test can check
 * what was asked for.
 */
namespace Qrn.Backend.Functions;

/// <summary>Callable functions answered by handlers a test registers; unknown names fail like the server's.</summary>
public sealed class InMemoryFunctions : IFunctions
{
    private readonly Dictionary<string, Func<IReadOnlyDictionary<string, object?>, IReadOnlyDictionary<string, object?>>> _handlers = new(StringComparer.Ordinal);
    private readonly List<(string Name, IReadOnlyDictionary<string, object?> Data)> _calls = [];

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object?> Data)> Calls => _calls;

    /// <summary>
    /// Registering a name again replaces its handler.
    /// </summary>
    public void Register(string name, Func<IReadOnlyDictionary<string, object?>, IReadOnlyDictionary<string, object?>> handler) =>
        _handlers[name] = handler;

    public Task<IReadOnlyDictionary<string, object?>> CallAsync(string name, IReadOnlyDictionary<string, object?> data, CancellationToken cancellationToken = default)
    {
        // Recorded before the lookup, so calls to unknown names are listed too. The map is kept by
        // reference, not copied.
        _calls.Add((name, data));
        // The handler runs synchronously, before CallAsync returns its completed task.
        return _handlers.TryGetValue(name, out var handler)
            ? Task.FromResult(handler(data))
            : Task.FromException<IReadOnlyDictionary<string, object?>>(new BackendException(BackendErrorKind.NotFound, $"No function is named {name}."));
    }
}
