/*
 * Calls a named server function over HTTP. CallAsync checks the name, normalizes the argument map,
 * asks the token delegate for a bearer token and posts the map in tagged form through BackendHttp,
 * whose exceptions pass to the caller unchanged. The reply's result object is then read back into
 * a map.
 */
using Qrn.Shared.Records;
using System.Text.Json;
using Qrn.Backend.Database;
using Qrn.Backend.Wire;

namespace Qrn.Backend.Functions;

/// <summary>Callable functions of the backend server; arguments and results use the tagged value form.</summary>
public sealed class BackendFunctions : IFunctions
{
    private readonly BackendHttp _http;
    private readonly Func<CancellationToken, Task<string?>> _getToken;

    internal BackendFunctions(BackendHttp http, Func<CancellationToken, Task<string?>> getToken)
    {
        _http = http;
        _getToken = getToken;
    }

    public async Task<IReadOnlyDictionary<string, object?>> CallAsync(string name, IReadOnlyDictionary<string, object?> data, CancellationToken cancellationToken = default)
    {
        if (!SegmentPath.IsValidSegment(name))
        {
            throw new ArgumentException("A function name is one path segment.", nameof(name));
        }

        ArgumentNullException.ThrowIfNull(data);
        var argument = DocumentValues.NormalizeMap(data);
        // The delegate may give null; the call then goes out without an Authorization header.
        string? token = await _getToken(cancellationToken).ConfigureAwait(false);
        var reply = await _http.PostAsync("functions/" + Uri.EscapeDataString(name), w =>
        {
            // An argument map with the long 3 under "n" is sent as {"data":{"n":{"int":3}}}.
            w.WriteStartObject();
            w.WriteStartObject("data");
            foreach (var (key, value) in argument)
            {
                w.WritePropertyName(key);
                WireValues.Write(w, value);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }, token, cancellationToken).ConfigureAwait(false);
        // A missing result, or one that is not an object, counts as a malformed reply, not as an
        // empty map.
        return reply.TryGetProperty("result", out var result) && result.ValueKind == JsonValueKind.Object
            ? WireValues.ReadMap(result)
            : throw WireValues.Malformed("a function reply has no result");
    }
}
