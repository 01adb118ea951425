namespace Qrn.Client.Services.Connectivity;

/// <summary>Whether the client counts as online: the system reports a network and the last ping reached the service.</summary>
public interface IConnectionStatus
{
    bool IsConnected { get; }
}
