using System.Text.Encodings.Web;
using System.Text.Json;

namespace Qrn.Shared.Records;

/// <summary>
/// The JSON form of the service's bodies and replies: compact, members in declaration order under
/// their declared names, enumerations as numbers, null texts as null. Replies are read with member
/// names matched without regard to case; unknown members are ignored, missing ones stay empty.
/// </summary>
public static class ServiceJson
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = true,
            WriteIndented = false,
            // Bodies go straight onto the wire, never into HTML; quotes, backslashes and control characters are still escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public static string Serialize<T>(T body) => JsonSerializer.Serialize(body, Options);

    /// <summary>Reads a reply record.</summary>
    /// <exception cref="JsonException">The text is not valid JSON for <typeparamref name="T"/>.</exception>
    public static T Deserialize<T>(string text)
        => JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException($"The reply is null, not a {typeof(T).Name}.");
}
