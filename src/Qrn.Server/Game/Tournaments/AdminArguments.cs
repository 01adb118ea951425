/*
 * Turns the JSON body of a command into typed values and refuses, as a bad request, whatever it
 * cannot read. The typed readers look a name up through Find, which matches it loosely, and then
 * choose a case by the JSON kind of the value. The optional readers return null only for an absent
 * name; a value of the wrong kind, JSON null included, is refused.
 */
using System.Globalization;
using System.Text.Json;
using Qrn.Server.Game.Common;

namespace Qrn.Server.Game.Tournaments;

/// <summary>
/// Arguments of an administrative command. The command line sends every value as text, so numbers, flags and
/// lists are taken from JSON values or from their invariant text ("12", "true", "20,8,3"). Names ignore case and dashes.
/// </summary>
public sealed class AdminArguments(JsonElement body)
{
    /// <summary>
    /// Only the name is looked up, so a property holding JSON null counts as present.
    /// </summary>
    public bool Has(string name) => Find(name) is not null;

    public string RequiredText(string name) =>
        Find(name) is { ValueKind: JsonValueKind.String } value && value.GetString() is { Length: > 0 } text
            ? text
            : throw GameRefusal.BadRequest($"\"{name}\" is required.");

    public long RequiredWhole(string name) =>
        OptionalWhole(name) ?? throw GameRefusal.BadRequest($"\"{name}\" is required.");

    /// <summary>
    /// Text may hold only digits and a leading sign: "-5" passes, while " 5", "1,000" and "1.5" are
    /// refused. The JSON number 12.5 fails TryGetInt64 and falls through to the refusal.
    /// </summary>
    public long? OptionalWhole(string name) => Find(name) switch
    {
        null => null,
        { ValueKind: JsonValueKind.Number } n when n.TryGetInt64(out var whole) => whole,
        { ValueKind: JsonValueKind.String } s when long.TryParse(s.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole) => whole,
        _ => throw GameRefusal.BadRequest($"\"{name}\" must be a whole number."),
    };

    public decimal? OptionalAmount(string name) => Find(name) switch
    {
        null => null,
        { ValueKind: JsonValueKind.Number } n when n.TryGetDecimal(out var amount) => amount,
        { ValueKind: JsonValueKind.String } s when decimal.TryParse(s.GetString(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) => amount,
        _ => throw GameRefusal.BadRequest($"\"{name}\" must be a number."),
    };

    /// <summary>
    /// An absent name reaches the last case too, so a flag has no default.
    /// </summary>
    public bool RequiredFlag(string name) => Find(name) switch
    {
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.False } => false,
        { ValueKind: JsonValueKind.String } s when bool.TryParse(s.GetString(), out var flag) => flag,
        _ => throw GameRefusal.BadRequest($"\"{name}\" must be true or false."),
    };

    public List<long> RequiredWholes(string name)
    {
        var value = Find(name) ?? throw GameRefusal.BadRequest($"\"{name}\" is required.");
        // The text "20, 8,3" gives three trimmed items. Empty text gives one empty item, which the
        // parse below refuses, whereas an empty JSON array passes as an empty list.
        IEnumerable<string?> items = value.ValueKind switch
        {
            JsonValueKind.Array => value.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetRawText() : e.GetString()),
            JsonValueKind.String => value.GetString()!.Split(',', StringSplitOptions.TrimEntries),
            _ => throw GameRefusal.BadRequest($"\"{name}\" must be a list of whole numbers."),
        };
        return [.. items.Select(item => long.TryParse(item, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole)
            ? whole
            : throw GameRefusal.BadRequest($"\"{name}\" must be a list of whole numbers."))];
    }

    private JsonElement? Find(string name)
    {
        if (body.ValueKind != JsonValueKind.Object) return null;
        var wanted = Plain(name);
        foreach (var property in body.EnumerateObject())
        {
            // The first match in body order wins, so of "crystal-prizes" and "crystalPrizes" in
            // one body the later is ignored.
            if (string.Equals(Plain(property.Name), wanted, StringComparison.OrdinalIgnoreCase)) return property.Value;
        }
        return null;
    }

    private static string Plain(string name) => name.Replace("-", "", StringComparison.Ordinal);
}
