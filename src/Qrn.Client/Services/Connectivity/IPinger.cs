/*
 * Pings the service root with one GET raced against a delay from IDelays, and the task that ends
 * first decides the outcome. Expiry, a failed connection and a cancellation all give false rather
 * than an exception. The message handler stays the caller's to dispose.
 */
using Qrn.Client.Services.Utilities;

namespace Qrn.Client.Services.Connectivity;

/// <summary>Asks whether the game service answers at all.</summary>
public interface IPinger
{
    /// <summary>True when any HTTP reply came within the time-out, error statuses included.</summary>
    Task<bool> PingAsync(TimeSpan timeout, CancellationToken cancellationToken);
}

/// <summary>A GET of the service base address itself, without authorization.</summary>
public sealed class HttpPinger : IPinger, IDisposable
{
    private readonly Uri _address;
    private readonly HttpClient _http;
    private readonly IDelays _delays;

    public HttpPinger(string serviceUrl, HttpMessageHandler handler, IDelays delays)
    {
        _address = new Uri(new Uri(serviceUrl, UriKind.Absolute), "/");
        _http = new HttpClient(handler ?? throw new ArgumentNullException(nameof(handler)), disposeHandler: false)
        {
            // Turns off the client's own time-out, so that only the delay in PingAsync sets the
            // limit.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        _delays = delays ?? throw new ArgumentNullException(nameof(delays));
    }

    public async Task<bool> PingAsync(TimeSpan timeout, CancellationToken cancellationToken)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        using var request = new HttpRequestMessage(HttpMethod.Get, _address);
        Task<HttpResponseMessage> sending = _http.SendAsync(request, stop.Token);
        Task expiry = _delays.Delay(timeout, stop.Token);
        bool answered = await Task.WhenAny(sending, expiry) == sending;
        // Stops whichever task lost the race: the pending request after an expiry, or the unused
        // delay after a reply.
        stop.Cancel();
        if (!answered)
        {
            // Nobody awaits the abandoned request, so its exception is read here; a late failure
            // would otherwise surface as an unobserved task exception.
            _ = sending.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            return false;
        }

        try
        {
            using var response = await sending;
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose() => _http.Dispose();
}
