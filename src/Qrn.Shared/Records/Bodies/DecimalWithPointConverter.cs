using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qrn.Shared.Records;

/// <summary>Writes a decimal as a JSON number that always has a decimal point: 25 as 25.0, -10 as -10.0.</summary>
public sealed class DecimalWithPointConverter : JsonConverter<decimal>
{
    private const string Format = "0.0############################";

    public override decimal Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => reader.GetDecimal();

    public override void Write(Utf8JsonWriter writer, decimal value, JsonSerializerOptions options)
        => writer.WriteRawValue(value.ToString(Format, CultureInfo.InvariantCulture), skipInputValidation: true);
}
