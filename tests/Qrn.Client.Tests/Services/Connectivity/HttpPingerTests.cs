/*
 * Checks when a ping counts as reached: any HTTP status will do, while a connection error or
 * silence until the time-out will not. A fake handler plays the service and the game loop supplies
 * the time, so no socket is opened. The last test covers the separate system check for addresses
 * on this machine.
 */
using System.Net;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Services.Connectivity;

public sealed class HttpPingerTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    private readonly GameLoop _loop = new();
    private readonly FakeHttpHandler _http = new();

    private bool Ping()
    {
        // The address has a path on purpose: the request must go to the root of the host.
        var pinger = new HttpPinger("http://127.0.0.1:5180/ignored/path", _http, _loop.Delays);
        return _loop.Run(() => pinger.PingAsync(Timeout, CancellationToken.None));
    }

    [Theory]
    [InlineData(HttpStatusCode.OK)]
    [InlineData(HttpStatusCode.NotFound)]
    [InlineData(HttpStatusCode.InternalServerError)]
    [InlineData(HttpStatusCode.Unauthorized)]
    public void Any_answer_counts_as_reached(HttpStatusCode status)
    {
        // Even 500 or 401 proves that something answered, which is all a ping asks.
        _http.Answer(status);
        Assert.True(Ping());

        var sent = _http.Single;
        Assert.Equal(HttpMethod.Get, sent.Method);
        Assert.Equal("http://127.0.0.1:5180/", sent.Uri.AbsoluteUri);
        // A ping carries no credentials, so it can run before anyone has signed in.
        Assert.Null(sent.Authorization);
    }

    [Theory]
    [InlineData(HttpRequestError.ConnectionError)]
    [InlineData(HttpRequestError.NameResolutionError)]
    public void No_connection_is_not_reached(HttpRequestError error)
    {
        _http.Fail(error);
        Assert.False(Ping());
    }

    [Fact]
    public void A_ping_without_an_answer_fails_at_its_time_out()
    {
        _http.Hang();
        var pinger = new HttpPinger("http://127.0.0.1:5180", _http, _loop.Delays);
        var ping = _loop.Start(() => pinger.PingAsync(Timeout, CancellationToken.None));

        // With a time-out of 3 seconds the ping must still be open at 2.5, then end as false
        // within 60 more frames.
        _loop.Seconds(Timeout.TotalSeconds - 0.5);
        Assert.False(ping.IsCompleted);
        Assert.False(_loop.RunToEnd(ping, maxFrames: 60));
    }

    /// <summary>
    /// The rows cover the loopback forms: two addresses of the 127 range, the host name and IPv6.
    /// None of them needs a network, so the machine's own connection must not matter.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5180")]
    [InlineData("http://127.0.0.2:5180")]
    [InlineData("http://localhost:5180")]
    [InlineData("http://[::1]:5180")]
    public void A_service_on_this_machine_is_always_reachable_for_the_system_check(string address)
    {
        Assert.True(new SystemReachability(address).IsInternetReachable);
    }
}
