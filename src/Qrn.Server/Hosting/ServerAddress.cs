namespace Qrn.Server.Hosting;

/// <summary>
/// The address the server is bound to, known once it listens. Links the server writes (reset mails) are
/// built from this, never from a request's Host header.
/// </summary>
public sealed class ServerAddress
{
    private Uri? _base;

    public Uri Base => _base ?? throw new InvalidOperationException("The server is not listening yet.");

    internal void Set(Uri address) => _base = new Uri(address.GetLeftPart(UriPartial.Authority) + "/");
}
