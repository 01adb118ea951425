namespace Qrn.Shared.Records;

/// <summary>
/// A stored card reference. A class rather than a record type, so that no generated text form
/// ever prints the card token.
/// </summary>
public class UserPaymentMethod : DocumentData
{
    public string? UserId { get; set; }

    public string? Name { get; set; }

    public DateTime Created { get; set; }

    /// <summary>The payment processor's card token. Secret: never log or show.</summary>
    public string? OmniToken { get; set; }

    public string? ExpMonth { get; set; }

    public string? ExpYear { get; set; }

    public string? LastFour { get; set; }

    public string? Type { get; set; }
}
