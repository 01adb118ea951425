using System.Globalization;

namespace Qrn.Shared.Rules;

/// <summary>
/// The field forms of command texts, independent of the machine's culture: decimal integers with an optional
/// leading '-', positions as "x,y", booleans as "true"/"false", flags as "1"/"0", unit types by member name.
/// Parsing is strict (no blanks, no '+', no comma lists) so that every client reads one log alike.
/// </summary>
internal static class CommandText
{
    public const char Separator = ':';

    // Spawn texts are parsed at every load of a log; the member list is read once.
    private static readonly EntityType[] EntityTypes = Enum.GetValues<EntityType>();

    public static string Join(string code, params ReadOnlySpan<string> fields) =>
        fields.IsEmpty ? code + Separator : code + Separator + string.Join(Separator, fields);

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static int ParseInt(string text)
    {
        if (text.Length == 0 || text[0] == '+'
            || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw new FormatException($"\"{text}\" is not a whole number.");
        }

        return value;
    }

    public static string Format(Position position) => position.Serialize();

    public static Position ParsePosition(string text) => Position.Deserialize(text);

    public static string Format(bool value) => value ? "true" : "false";

    /// <summary>"true" or "false" in any mix of cases.</summary>
    public static bool ParseBool(string text)
    {
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (text.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        throw new FormatException($"\"{text}\" is not true or false.");
    }

    public static string FormatFlag(bool value) => value ? "1" : "0";

    /// <summary>True only for exactly "1"; any other text is false.</summary>
    public static bool ParseFlag(string text) => text == "1";

    /// <summary>The member name, or the decimal value of a number that names no member.</summary>
    public static string Format(EntityType type) =>
        Enum.GetName(type) ?? Format((int)type);

    /// <summary>An exact, case-sensitive member name, or a decimal value (numbers that name no member included).</summary>
    public static EntityType ParseEntityType(string text)
    {
        if (text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-'))
        {
            return (EntityType)ParseInt(text);
        }

        foreach (EntityType type in EntityTypes)
        {
            if (string.Equals(Enum.GetName(type), text, StringComparison.Ordinal))
            {
                return type;
            }
        }

        throw new FormatException($"\"{text}\" is not a unit type.");
    }
}
