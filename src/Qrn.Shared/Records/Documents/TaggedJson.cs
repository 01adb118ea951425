using System.Text.Json;

namespace Qrn.Shared.Records;

/// <summary>
/// The tagged value form of documents on the wire between the backend and its clients, and in the server's
/// storage: every value is an object with one member naming its kind ({"int":3}, {"real":3.0}, {"text":"a"}, ...),
/// so whole numbers and reals never merge.
/// </summary>
public static class TaggedJson
{
    private const int MaxDepth = 32;

    public static void Write(Utf8JsonWriter writer, object? value)
    {
        if (value is string plain && TryWritePlainText(writer, plain)) return;
        writer.WriteStartObject();
        switch (value)
        {
            case null:
                writer.WriteNull("null");
                break;
            case bool b:
                writer.WriteBoolean("bool", b);
                break;
            case long l:
                writer.WriteNumber("int", l);
                break;
            case double d:
                writer.WriteNumber("real", d);
                break;
            case string s:
                writer.WriteString("text", s);
                break;
            case DocumentTimestamp t:
                writer.WriteNumber("time", t.UnixMilliseconds);
                break;
            case IReadOnlyDictionary<string, object?> map:
                writer.WritePropertyName("map");
                WriteMap(writer, map);
                break;
            case IReadOnlyList<object?> list:
                writer.WriteStartArray("list");
                foreach (var item in list) Write(writer, item);
                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"A document value of type {value.GetType().Name} cannot be written.");
        }
        writer.WriteEndObject();
    }

    // A text the writer would not escape (printable ASCII but the characters its default encoder escapes) is written
    // as it stands, byte for byte what the writer makes of it: the stored log of a match is made of such texts.
    private static bool TryWritePlainText(Utf8JsonWriter writer, string text)
    {
        const int MaxPlain = 200;
        if (text.Length > MaxPlain) return false;
        Span<byte> raw = stackalloc byte[MaxPlain + 12];
        "{\"text\":\""u8.CopyTo(raw);
        var at = 9;
        foreach (var c in text)
        {
            if (c is < ' ' or > '~' or '"' or '\\' or '<' or '>' or '&' or '\'' or '+' or '`') return false;
            raw[at++] = (byte)c;
        }
        raw[at++] = (byte)'"';
        raw[at++] = (byte)'}';
        writer.WriteRawValue(raw[..at], skipInputValidation: true);
        return true;
    }

    /// <summary>Writes a map's members in ordinal key order, so equal maps serialize alike.</summary>
    public static void WriteMap(Utf8JsonWriter writer, IReadOnlyDictionary<string, object?> map)
    {
        writer.WriteStartObject();
        foreach (var key in map.Keys.Order(StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            Write(writer, map[key]);
        }
        writer.WriteEndObject();
    }

    public static string SerializeMap(IReadOnlyDictionary<string, object?> map)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer)) WriteMap(writer, map);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static Dictionary<string, object?> DeserializeMap(string json)
    {
        using var document = JsonDocument.Parse(json);
        return ReadMap(document.RootElement);
    }

    public static Dictionary<string, object?> DeserializeMap(ReadOnlyMemory<byte> utf8)
    {
        using var document = JsonDocument.Parse(utf8);
        return ReadMap(document.RootElement);
    }

    /// <summary>Reads one tagged value; throws <see cref="FormatException"/> on anything else.</summary>
    public static object? Read(JsonElement element) => Read(element, 0);

    /// <summary>Reads the members of a plain JSON object as a map of tagged values.</summary>
    public static Dictionary<string, object?> ReadMap(JsonElement element) => ReadMap(element, 0);

    private static object? Read(JsonElement element, int depth)
    {
        if (depth > MaxDepth) throw new FormatException("a value is nested too deeply");
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("a value is not an object");
        using var members = element.EnumerateObject();
        if (!members.MoveNext()) throw new FormatException("a value names no kind");
        var member = members.Current;
        if (members.MoveNext()) throw new FormatException("a value names more than one kind");
        var inner = member.Value;
        return member.Name switch
        {
            "null" when inner.ValueKind == JsonValueKind.Null => null,
            "bool" when inner.ValueKind is JsonValueKind.True or JsonValueKind.False => inner.GetBoolean(),
            "int" when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt64(out var l) => l,
            "real" when inner.ValueKind == JsonValueKind.Number && inner.TryGetDouble(out var d) && double.IsFinite(d) => d,
            "text" when inner.ValueKind == JsonValueKind.String => inner.GetString(),
            "time" when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt64(out var t) => new DocumentTimestamp(t),
            "list" when inner.ValueKind == JsonValueKind.Array =>
                inner.EnumerateArray().Select(item => Read(item, depth + 1)).ToList(),
            "map" when inner.ValueKind == JsonValueKind.Object => ReadMap(inner, depth + 1),
            _ => throw new FormatException($"a value of kind \"{member.Name}\" is malformed"),
        };
    }

    private static Dictionary<string, object?> ReadMap(JsonElement element, int depth)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("a map is not an object");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name.Length == 0) throw new FormatException("a key is empty");
            if (!map.TryAdd(member.Name, Read(member.Value, depth + 1)))
            {
                throw new FormatException($"the key \"{member.Name}\" appears twice");
            }
        }
        return map;
    }
}
