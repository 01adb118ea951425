using System.Net;
using System.Net.NetworkInformation;

namespace Qrn.Client.Services.Connectivity;

/// <summary>The operating system's report of internet reachability (any kind of network).</summary>
public interface IReachability
{
    bool IsInternetReachable { get; }
}

/// <summary>
/// The system's network report. A service on this machine is reachable without any network, and the system
/// report ignores loopback, so for a loopback address only the ping decides.
/// </summary>
public sealed class SystemReachability(string serviceUrl) : IReachability
{
    private readonly bool _serviceIsLocal = IsLoopback(serviceUrl);

    public bool IsInternetReachable => _serviceIsLocal || NetworkInterface.GetIsNetworkAvailable();

    /// <summary>The address names this machine (a loopback name or address).</summary>
    public static bool IsLoopback(string serviceUrl) =>
        Uri.TryCreate(serviceUrl, UriKind.Absolute, out var uri)
        && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address)));
}
