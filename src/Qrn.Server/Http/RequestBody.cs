/*
 * Reads or drains request bodies and reports bad ones by throwing, which ErrorReplies turns into
 * replies. ReadObjectAsync builds on ReadJsonAsync, and RequiredString then picks members from its
 * result.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Qrn.Server.Http;

/// <summary>Reads small JSON bodies. Oversized bodies answer 413 (Kestrel's limit), malformed ones 400.</summary>
public static class RequestBody
{
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    public static async Task<JsonDocument> ReadJsonAsync(HttpContext context)
    {
        // A body sent without a declared length has a null ContentLength, which passes this
        // comparison; the server's own limit then applies during reading.
        if (context.Request.ContentLength > MaxBytes) throw new BadHttpRequestException("Request body too large.", 413);
        try
        {
            return await JsonDocument.ParseAsync(context.Request.Body,
                new JsonDocumentOptions { MaxDepth = 64 }, context.RequestAborted).ConfigureAwait(false);
        }
        catch (JsonException)
        {
            throw new MalformedRequestException("The body is not valid JSON.");
        }
    }

    public static async Task<JsonElement> ReadObjectAsync(HttpContext context)
    {
        using var document = await ReadJsonAsync(context).ConfigureAwait(false);
        // The clone outlives the document, which is disposed on return.
        return document.RootElement.ValueKind == JsonValueKind.Object
            ? document.RootElement.Clone()
            : throw new MalformedRequestException("The body is not a JSON object.");
    }

    /// <summary>
    /// The body must be an object, as ReadObjectAsync ensures. An empty string is accepted; null or
    /// a number is not.
    /// </summary>
    public static string RequiredString(this JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new MalformedRequestException($"The member \"{name}\" is missing or not a string.");

    /// <summary>Skips the rest of a body the operation does not need, so a huge one still answers 413.</summary>
    public static async Task DrainAsync(HttpContext context)
    {
        if (context.Request.ContentLength > MaxBytes) throw new BadHttpRequestException("Request body too large.", 413);
        var buffer = new byte[8192];
        while (await context.Request.Body.ReadAsync(buffer, context.RequestAborted).ConfigureAwait(false) > 0)
        {
        }
    }
}
