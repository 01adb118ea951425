/*
 * Sends JSON requests to the backend and returns the reply's root object. PostAsync and GetAsync
 * build the request and hand it to SendAsync, which adds the bearer token, applies the time-out,
 * parses the body and checks the status. Refusals go through ErrorFrom, which picks an
 * AuthException or a BackendException with a kind. Cancellation by the caller is passed on as it
 * is, not turned into a BackendException.
 */
using System.Net;
using System.Text.Json;
using Qrn.Backend.Auth;

namespace Qrn.Backend.Wire;

/// <summary>
/// JSON calls to the backend API, each with a finite time-out. Every failure becomes a
/// <see cref="BackendException"/>; nothing of the request (tokens, passwords) ever reaches its message.
/// </summary>
internal sealed class BackendHttp : IDisposable
{
    private const string ApiPrefix = "backend/v1/";
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;

    public BackendHttp(Uri baseAddress, TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero || timeout == Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), "Every backend call needs a finite time-out.");
        }

        _timeout = timeout;
        // Replacing pooled connections after five minutes lets a long-running client notice DNS
        // changes.
        _http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            // Keeps only the scheme, host and port: a path or query in baseAddress is dropped.
            // HttpClient's own time-out is switched off because SendAsync applies _timeout to each
            // call.
            BaseAddress = new Uri(baseAddress.GetLeftPart(UriPartial.Authority) + "/"),
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public Uri BaseAddress => _http.BaseAddress!;

    public TimeSpan CallTimeout => _timeout;

    public Task<JsonElement> PostAsync(string operation, Action<Utf8JsonWriter> writeBody, string? bearerToken, CancellationToken cancellationToken)
    {
        // The whole body is built before a request exists, so an exception from writeBody reaches
        // the caller with nothing sent.
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writeBody(writer);
        }

        var request = new HttpRequestMessage(HttpMethod.Post, ApiPrefix + operation)
        {
            Content = new ByteArrayContent(buffer.ToArray()) { Headers = { { "Content-Type", "application/json; charset=utf-8" } } },
        };
        return SendAsync(request, bearerToken, cancellationToken);
    }

    public Task<JsonElement> GetAsync(string operation, string? bearerToken, CancellationToken cancellationToken) =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, ApiPrefix + operation), bearerToken, cancellationToken);

    private async Task<JsonElement> SendAsync(HttpRequestMessage request, string? bearerToken, CancellationToken cancellationToken)
    {
        // SendAsync owns the request and disposes it on every way out, so callers must not reuse
        // it.
        using var _ = request;
        if (bearerToken is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearerToken);
        }

        // One token covers both sending and reading the body, and fires on the caller's
        // cancellation or on the time-out, whichever comes first.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(_timeout);
        // Read before sending, while the URI is still relative, because HttpClient replaces it
        // with the absolute one. Error messages then show, for example, backend/v1/push/token.
        string operation = request.RequestUri!.OriginalString;
        try
        {
            using var response = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            // Parsed before the status is checked, because a refusal carries its details in the
            // body.
            JsonElement root = Parse(body);
            if (!response.IsSuccessStatusCode)
            {
                throw ErrorFrom(response.StatusCode, root);
            }

            // An empty or unparsable body arrives here as an element of kind Undefined, so it
            // fails this check just as an array or a bare number does.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw WireValues.Malformed($"{operation} answered without a JSON object");
            }

            return root;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // The filter lets only the time-out in; when the caller's token is cancelled, the
            // OperationCanceledException goes on to the caller.
            throw new BackendException(BackendErrorKind.Unavailable, $"The backend did not answer {operation} within {_timeout.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            throw new BackendException(BackendErrorKind.Unavailable, $"The backend could not be reached for {operation}: {e.HttpRequestError}.", e);
        }
    }

    private static JsonElement Parse(byte[] body)
    {
        if (body.Length == 0)
        {
            return default;
        }

        try
        {
            using var document = JsonDocument.Parse(body);
            // The clone stays valid after the document is disposed; the root element itself would
            // not.
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return default;
        }
    }

    /// <summary>
    /// Sign-in errors carry a numeric code; database errors a status word. The server's message is kept:
    /// its logging rules keep tokens and passwords out of it.
    /// </summary>
    private static BackendException ErrorFrom(HttpStatusCode status, JsonElement root)
    {
        // The kind checks come first because TryGetProperty throws on an element that is not an
        // object.
        JsonElement error = default;
        bool hasError = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out error) && error.ValueKind == JsonValueKind.Object;
        string message = hasError && error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String
            ? m.GetString()!
            : $"The backend refused the call with status {(int)status}.";

        // A numeric code decides before any status word. The reply's own name for it is preferred,
        // with AuthErrorCodes as the fallback.
        if (hasError && error.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number && code.TryGetInt32(out int number))
        {
            string name = error.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : AuthErrorCodes.NameOf(number);
            return new AuthException(number, name, message);
        }

        string? statusWord = hasError && error.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        // A known status word wins over the HTTP status: "NotFound" sent with 400 gives NotFound.
        // Without a known word the status decides, so 429 gives Unavailable and 409 falls to
        // Internal.
        BackendErrorKind kind = statusWord switch
        {
            "PermissionDenied" => BackendErrorKind.PermissionDenied,
            "InvalidArgument" => BackendErrorKind.InvalidArgument,
            "Unauthenticated" => BackendErrorKind.Unauthenticated,
            "NotFound" => BackendErrorKind.NotFound,
            _ => status switch
            {
                HttpStatusCode.Unauthorized => BackendErrorKind.Unauthenticated,
                HttpStatusCode.Forbidden => BackendErrorKind.PermissionDenied,
                HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge => BackendErrorKind.InvalidArgument,
                HttpStatusCode.NotFound => BackendErrorKind.NotFound,
                HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable => BackendErrorKind.Unavailable,
                _ => BackendErrorKind.Internal,
            },
        };
        return new BackendException(kind, message);
    }

    public void Dispose() => _http.Dispose();
}
