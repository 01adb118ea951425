/*
 * Maps document content to typed records and back by reflection. Reading starts in
 * ConvertToObject, which makes the record and walks the map; each matched property passes through
 * ConvertPropertyValue, which tries enum, null, list, map, exact type and widening in that order.
 * ConvertElement sends nested records back into the same walk and nested lists back to
 * ConvertList. Writing goes through ToDictionaryHelper, which recurses where a declared type
 * carries DocumentNestedAttribute.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Qrn.Shared.Records;

/// <summary>
/// Fills records from document content maps by matching keys to public properties, ignoring case.
/// Number kinds stay apart: a whole number widens into a real property, nothing else is converted.
/// Any mismatch aborts the whole conversion with <see cref="DocumentConversionException"/>.
/// </summary>
public static class DocumentConverter
{
    /// <summary>
    /// Null is refused like any other non-map. Properties without a key in the map keep what the
    /// constructor gave them, such as the empty TierCounts of DynastyData.
    /// </summary>
    public static T ConvertToObject<T>(object? value)
        where T : new()
    {
        var target = new T();
        if (value is not IReadOnlyDictionary<string, object?> map)
        {
            throw new DocumentConversionException(
                $"A {typeof(T).Name} can only be read from a map, not from {KindOf(value)}.");
        }

        ConvertDictToObjectHelper(map, target, typeof(T));
        return target;
    }

    public static void ConvertDictToObjectHelper<T>(IReadOnlyDictionary<string, object?> map, T target)
        where T : notnull
        => ConvertDictToObjectHelper(map, target, typeof(T));

    /// <summary>
    /// Matches the properties of the given type, not of the target's runtime type. They are written
    /// one at a time, so an exception leaves the target with the values set before it.
    /// </summary>
    public static void ConvertDictToObjectHelper(IReadOnlyDictionary<string, object?> map, object target, Type type)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(type);

        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance);
        foreach (var (key, value) in map)
        {
            var property = FindWritableProperty(properties, key);
            if (property is null)
            {
                // An unmatched key is ignored, so a document may hold more than the record knows.
                continue;
            }

            property.SetValue(target, ConvertPropertyValue(value, property));
        }
    }

    /// <summary>Appends the elements of a list held directly inside another list.</summary>
    public static void ConvertListToObjectHelper<T>(IReadOnlyList<object?> list, IList<T> target)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var element in list)
        {
            // ConvertElement has already refused null for a value type, so the cast never unboxes
            // null. Elements added before a failing one stay in the target.
            target.Add((T)ConvertElement(element, typeof(T), "a nested list")!);
        }
    }

    /// <summary>
    /// The result has DateTimeKind.Utc; 1000 gives one second past the Unix epoch. A count outside
    /// the range of DateTimeOffset throws ArgumentOutOfRangeException, not the conversion
    /// exception.
    /// </summary>
    public static DateTime ToUtcDate(long unixMilliseconds)
        => DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).UtcDateTime;

    public static long GetUtcNowMs(TimeProvider? clock = null)
        => (clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The reverse mapping: one entry per public property, keyed by its declared name.
    /// Nested records become maps; other lists and maps are passed on as they are.
    /// </summary>
    public static Dictionary<string, object?> ToDictionaryHelper(object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new Dictionary<string, object?>();
        foreach (var property in source.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers need arguments, so they are left out. Computed properties stay in: a
            // Tournament yields BracketSize, whose key is ignored on reading back because it has
            // no setter.
            if (property.GetIndexParameters().Length > 0 || property.GetMethod is not { IsPublic: true })
            {
                continue;
            }

            result[property.Name] = ToDictionaryValue(property.GetValue(source), property.PropertyType);
        }

        return result;
    }

    private static object? ToDictionaryValue(object? value, Type declaredType)
    {
        if (value is null)
        {
            return null;
        }

        // The declared type decides, not the value's own: a marked record held in an object
        // property is passed on as it is. Null elements stay null so that positions do not shift.
        if (ListElementType(declaredType) is { } elementType && IsNested(elementType))
        {
            var maps = new List<object?>();
            foreach (var element in (IEnumerable)value)
            {
                maps.Add(element is null ? null : ToDictionaryHelper(element));
            }

            return maps;
        }

        return IsNested(declaredType) ? ToDictionaryHelper(value) : value;
    }

    /// <summary>
    /// Inheritance is off, so a subclass of a marked record must carry the attribute itself.
    /// </summary>
    private static bool IsNested(Type type) => type.IsDefined(typeof(DocumentNestedAttribute), inherit: false);

    /// <summary>
    /// Keys that differ only in case find the same property, so the later one in the map's order
    /// overwrites the earlier.
    /// </summary>
    private static PropertyInfo? FindWritableProperty(PropertyInfo[] properties, string key)
    {
        foreach (var property in properties)
        {
            if (string.Equals(property.Name, key, StringComparison.OrdinalIgnoreCase)
                && property.GetIndexParameters().Length == 0
                && property.SetMethod is { IsPublic: true })
            {
                return property;
            }
        }

        return null;
    }

    private static object? ConvertPropertyValue(object? value, PropertyInfo property)
    {
        var type = property.PropertyType;
        var name = property.Name;

        // Enums come before the null check, so null for a plain enum property throws, while null
        // for a long gives 0.
        if (type.IsEnum)
        {
            return ParseEnum(value, type, name);
        }

        if (value is null)
        {
            // Null gives the property type's empty value, also for lists and maps.
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }

        // Lists and maps are rebuilt before the direct type check, so the record gets a container
        // of its own even where the source's would fit.
        if (ListElementType(type) is { } elementType)
        {
            return ConvertList(value, type, elementType, name);
        }

        if (MapValueType(type) is { } mapValueType)
        {
            return ConvertMap(value, type, mapValueType, name);
        }

        if (IsOfType(value, type))
        {
            return value;
        }

        // Covers double and double?: 5 becomes 5.0, and values beyond 2^53 may round. A long for
        // an int property ends in the mismatch below.
        if (value is long whole && (Nullable.GetUnderlyingType(type) ?? type) == typeof(double))
        {
            return (double)whole;
        }

        throw Mismatch(name, value, type);
    }

    /// <summary>
    /// Converts the elements before making the container, since an array needs its length when it
    /// is created.
    /// </summary>
    private static object ConvertList(object value, Type listType, Type elementType, string name)
    {
        var elements = new List<object?>();
        foreach (var element in AsList(value, name))
        {
            elements.Add(ConvertElement(element, elementType, name));
        }

        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, elements.Count);
            for (var i = 0; i < elements.Count; i++)
            {
                array.SetValue(elements[i], i);
            }

            return array;
        }

        var list = (IList)CreateInstance(listType, name);
        foreach (var element in elements)
        {
            list.Add(element);
        }

        return list;
    }

    // List elements are not widened: they must already be of the element type, or be maps of nested records.
    private static object? ConvertElement(object? element, Type elementType, string name)
    {
        if (element is IReadOnlyDictionary<string, object?> map)
        {
            // The object case matters because object has no properties to fill: the map's content
            // would be lost without an error.
            if (elementType.IsValueType || elementType == typeof(string) || elementType == typeof(object))
            {
                throw new DocumentConversionException(
                    $"An element of '{name}' is a map where {elementType.Name} is required.");
            }

            var record = CreateInstance(elementType, name);
            ConvertDictToObjectHelper(map, record, elementType);
            return record;
        }

        // Handles lists of lists by recursion with the inner element type. Where the element type
        // is object, an inner list passes unchanged through the check below.
        if (element is not null and not string && IsListValue(element) && ListElementType(elementType) is { } inner)
        {
            return ConvertList(element, elementType, inner, name);
        }

        if (IsOfType(element, elementType))
        {
            return element;
        }

        throw new DocumentConversionException(
            $"An element of '{name}' is {KindOf(element)} where {elementType.Name} is required.");
    }

    /// <summary>
    /// Entries must already fit the value type: a whole number is refused in a map of doubles, and
    /// an inner map is not turned into a record.
    /// </summary>
    private static object ConvertMap(object value, Type mapType, Type valueType, string name)
    {
        if (value is not IReadOnlyDictionary<string, object?> source)
        {
            throw new DocumentConversionException($"'{name}' holds {KindOf(value)} where a map is required.");
        }

        var map = (IDictionary)CreateInstance(mapType, name);
        foreach (var (key, entry) in source)
        {
            if (!IsOfType(entry, valueType))
            {
                // The entry's key is not named: map keys may be device tokens.
                throw new DocumentConversionException(
                    $"A value of '{name}' is {KindOf(entry)} where {valueType.Name} is required.");
            }

            map[key] = entry;
        }

        return map;
    }

    /// <summary>
    /// Reads an enumeration from the value's text form: an exact member name (case included)
    /// or a decimal number, which gives the member of that number whether defined or not.
    /// </summary>
    private static object ParseEnum(object? value, Type enumType, string name)
    {
        // Through the text form, a long 1, a text "1" and a real 1.0 all give the same member; 1.5
        // is refused.
        var text = value is null ? null : Convert.ToString(value, CultureInfo.InvariantCulture);
        if (text is not null)
        {
            // Matches one whole name; Enum.Parse alone would also take a comma-separated list of
            // names.
            foreach (var member in Enum.GetNames(enumType))
            {
                if (string.Equals(member, text, StringComparison.Ordinal))
                {
                    return Enum.Parse(enumType, member);
                }
            }

            // A number beyond the range of int fails TryParse and is refused, not truncated.
            if (IsSignedDecimal(text)
                && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                return Enum.ToObject(enumType, number);
            }
        }

        throw new DocumentConversionException(
            $"'{name}' holds {KindOf(value)} that is no {enumType.Name} name or number.");
    }

    /// <summary>
    /// Accepts one optional sign, then at least one ASCII digit: "-12" passes; an empty text, a
    /// lone "+" and "1,000" do not.
    /// </summary>
    private static bool IsSignedDecimal(string text)
    {
        var start = text.Length > 0 && (text[0] == '-' || text[0] == '+') ? 1 : 0;
        if (start == text.Length)
        {
            return false;
        }

        for (var i = start; i < text.Length; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A list of strings matches the first arm because IReadOnlyList is covariant for reference
    /// types; a list of longs matches only IList. A text is neither, so it is not read as
    /// characters.
    /// </summary>
    private static IEnumerable AsList(object value, string name) => value switch
    {
        IReadOnlyList<object?> list => list,
        IList list => list,
        _ => throw new DocumentConversionException($"'{name}' holds {KindOf(value)} where a list is required."),
    };

    private static bool IsListValue(object value) => value is IReadOnlyList<object?> or IList;

    /// <summary>
    /// Null tells callers the type is no list. That includes a property declared as the generic
    /// IList interface, which does not extend the plain IList used for filling.
    /// </summary>
    private static Type? ListElementType(Type type)
    {
        if (type == typeof(string))
        {
            return null;
        }

        if (type.IsArray)
        {
            return type.GetElementType();
        }

        if (!typeof(IList).IsAssignableFrom(type))
        {
            return null;
        }

        foreach (var contract in type.GetInterfaces())
        {
            if (contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IList<>))
            {
                return contract.GetGenericArguments()[0];
            }
        }

        return typeof(object);
    }

    /// <summary>
    /// Gives the value type of a text-keyed dictionary. One with other keys gives null, and its
    /// property is then treated as a plain value.
    /// </summary>
    private static Type? MapValueType(Type type)
    {
        if (!typeof(IDictionary).IsAssignableFrom(type))
        {
            return null;
        }

        foreach (var contract in type.GetInterfaces())
        {
            if (contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IDictionary<,>)
                && contract.GetGenericArguments()[0] == typeof(string))
            {
                return contract.GetGenericArguments()[1];
            }
        }

        return null;
    }

    /// <summary>
    /// Null fits reference types and nullable value types. A boxed long? is a plain boxed long,
    /// hence the underlying type.
    /// </summary>
    private static bool IsOfType(object? value, Type type)
    {
        if (value is null)
        {
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        }

        return (Nullable.GetUnderlyingType(type) ?? type).IsInstanceOfType(value);
    }

    /// <summary>
    /// Checks first, so an unsuitable type gives DocumentConversionException instead of a
    /// reflection error. Value types need no declared constructor.
    /// </summary>
    private static object CreateInstance(Type type, string name)
    {
        if (type.IsAbstract || type.IsInterface || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
        {
            throw new DocumentConversionException(
                $"'{name}' needs a {type.Name}, which cannot be made without arguments.");
        }

        return Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// Names the underlying type, so a long? property is reported as Int64.
    /// </summary>
    private static DocumentConversionException Mismatch(string name, object value, Type type)
        => new($"'{name}' holds {KindOf(value)} where {(Nullable.GetUnderlyingType(type) ?? type).Name} is required.");

    // Describes a value by its kind only, so no stored content reaches an error message.
    private static string KindOf(object? value) => value switch
    {
        null => "null",
        bool => "a flag",
        long => "an integer",
        double => "a real",
        string => "a text",
        DocumentTimestamp => "a timestamp",
        IReadOnlyDictionary<string, object?> => "a map",
        IReadOnlyList<object?> or IList => "a list",
        _ => "a " + value.GetType().Name,
    };
}
