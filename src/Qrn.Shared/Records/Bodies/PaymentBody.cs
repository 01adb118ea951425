using System.Text.Json.Serialization;

namespace Qrn.Shared.Records;

/// <summary>A payment in dollars, negative for a withdrawal; posted to "/Worldpay/Sale".</summary>
public sealed record PaymentBody(
    [property: JsonPropertyName("paymentMethodId")] string? PaymentMethodId,
    [property: JsonPropertyName("amount"), JsonConverter(typeof(DecimalWithPointConverter))] decimal Amount);
