/*
 * Accepts TCP connections on a loopback port and holds them open without reading or writing, so
 * that a caller runs into its own timeout.
 */
using System.Net;
using System.Net.Sockets;

namespace Qrn.Backend.Tests.Support;

/// <summary>A loopback server that accepts connections and never answers.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps a reference to each connection so that it stays open until Dispose; also serves as the
    /// lock.
    /// </summary>
    private readonly List<TcpClient> _accepted = [];
    private readonly CancellationTokenSource _stop = new();

    public SilentServer()
    {
        _listener.Start();
        // Port 0 becomes a real port number only once the listener has started.
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");
        _ = AcceptAsync();
    }

    public Uri Address { get; }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_accepted)
                {
                    _accepted.Add(client);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept, and the loop leaves through its catch.
        _stop.Cancel();
        _listener.Stop();
        lock (_accepted)
        {
            _accepted.ForEach(c => c.Dispose());
        }
    }
}
