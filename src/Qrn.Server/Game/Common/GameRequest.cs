using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Qrn.Server.Http;

namespace Qrn.Server.Game.Common;

/// <summary>
/// Reads bodies and path values of the game paths. Handlers take the <see cref="HttpContext"/> and read
/// through here rather than through the framework's binding, so every malformed request answers a plain 400.
/// </summary>
public static class GameRequest
{
    /// <summary>A JSON object body; members are looked up without regard to case (<see cref="Member"/>).</summary>
    public static async Task<JsonElement> ReadObjectAsync(HttpContext context)
    {
        using var document = await ReadAsync(context).ConfigureAwait(false);
        return document.RootElement.ValueKind == JsonValueKind.Object
            ? document.RootElement.Clone()
            : throw GameRefusal.BadRequest("The body is not a JSON object.");
    }

    /// <summary>A body that is exactly one JSON string (white space around it allowed).</summary>
    public static async Task<string> ReadStringAsync(HttpContext context)
    {
        using var document = await ReadAsync(context).ConfigureAwait(false);
        return document.RootElement.ValueKind == JsonValueKind.String
            ? document.RootElement.GetString()!
            : throw GameRefusal.BadRequest("The body is not one JSON string.");
    }

    /// <summary>For paths whose body is empty: whatever arrives is read and ignored (a huge one still answers 413).</summary>
    public static Task IgnoreBodyAsync(HttpContext context) => RequestBody.DrainAsync(context);

    /// <summary>The whole body as UTF-8 text (at most 64 KiB).</summary>
    public static async Task<string> ReadBodyTextAsync(HttpContext context)
    {
        if (context.Request.ContentLength > RequestBody.MaxBytes) throw new BadHttpRequestException("Request body too large.", 413);
        using var reader = new StreamReader(context.Request.Body, System.Text.Encoding.UTF8);
        return await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<JsonDocument> ReadAsync(HttpContext context)
    {
        try
        {
            return await RequestBody.ReadJsonAsync(context).ConfigureAwait(false);
        }
        catch (MalformedRequestException malformed)
        {
            throw GameRefusal.BadRequest(malformed.Message);
        }
    }

    /// <summary>The member of that name, the exact spelling first, else any spelling; false when absent.</summary>
    public static bool Member(this JsonElement body, string name, out JsonElement value)
    {
        if (body.TryGetProperty(name, out value)) return true;
        foreach (var property in body.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>A member that must be a JSON integer.</summary>
    public static long RequiredInt64(this JsonElement body, string name) =>
        body.Member(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)
            ? number
            : throw GameRefusal.BadRequest($"\"{name}\" must be a whole number.");

    /// <summary>A member that must be a JSON string.</summary>
    public static string RequiredString(this JsonElement body, string name) =>
        body.Member(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw GameRefusal.BadRequest($"\"{name}\" must be a text.");

    /// <summary>A text member that may be absent or null (both read as null); any other kind is malformed.</summary>
    public static string? OptionalString(this JsonElement body, string name)
    {
        if (!body.Member(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw GameRefusal.BadRequest($"\"{name}\" must be a text or null.");
    }

    /// <summary>A member holding a document id (1 to 128 characters, no "/", no control character, not "." or "..").</summary>
    public static string RequiredId(this JsonElement body, string name) =>
        RequireId(body.RequiredString(name), name);

    /// <summary>An id member where null and "" both mean "none".</summary>
    public static string? OptionalId(this JsonElement body, string name) =>
        body.OptionalString(name) is { Length: > 0 } id ? RequireId(id, name) : null;

    /// <summary>
    /// The path value that follows <paramref name="fixedSegments"/> fixed segments, taken from the raw request
    /// target and percent-decoded once as UTF-8, so "a%2Fb" is "a/b". Absent or empty answers 400.
    /// </summary>
    public static string PathValue(HttpContext context, int fixedSegments)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        var segments = PathOf(raw).Split('/');
        // segments[0] is the empty text before the leading "/".
        var index = fixedSegments + 1;
        var value = index < segments.Length ? Uri.UnescapeDataString(segments[index]) : "";
        return value.Length > 0 ? value : throw GameRefusal.BadRequest("The path value is missing.");
    }

    /// <summary>A path value used as a document id.</summary>
    public static string PathId(HttpContext context, int fixedSegments) =>
        RequireId(PathValue(context, fixedSegments), "The path value");

    private static string PathOf(string rawTarget)
    {
        var path = rawTarget;
        var query = path.IndexOfAny(['?', '#']);
        if (query >= 0) path = path[..query];
        if (!path.StartsWith('/'))
        {
            // Absolute form "http://host/path".
            var scheme = path.IndexOf("://", StringComparison.Ordinal);
            var slash = scheme >= 0 ? path.IndexOf('/', scheme + 3) : -1;
            path = slash >= 0 ? path[slash..] : "/";
        }
        return path;
    }

    private static string RequireId(string id, string name) =>
        GameIds.IsValidId(id) ? id : throw GameRefusal.BadRequest($"{name} is not a valid id.");
}
