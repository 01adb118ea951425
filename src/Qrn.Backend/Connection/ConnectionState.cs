namespace Qrn.Backend;

public enum ConnectionState
{
    /// <summary>No live connection has been needed yet, or the first one is being opened.</summary>
    Connecting,
    Connected,
    /// <summary>The connection was lost or could not be opened; the library keeps trying with back-off.</summary>
    Lost,
}
