/*
 * Drives a NetworkDisconnectManager by hand on a simulated game loop, with fakes for reachability,
 * pings, popups and recovery. The constructor enables the monitor and answers its first ping, so
 * each test begins connected with one ping already in the list. A test then changes the network,
 * answers pings or reports a loss, and lets time pass through Run. What it compares are the
 * announced status changes, the popup state and the number of pings, since a loss or a return must
 * be announced once and stale ping results must be dropped.
 */
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Popups;
using Qrn.Client.Services.Utilities;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Services.Connectivity;

public sealed class NetworkDisconnectManagerTests
{
    private readonly GameLoop _loop = new();
    private readonly FakeReachability _network = new();
    private readonly FakePinger _pinger;
    private readonly FakePopups _popups = new();
    private readonly List<bool> _announced = [];
    private NetworkDisconnectManager _monitor;

    public NetworkDisconnectManagerTests()
    {
        // The pinger takes the loop's delays, so a ping times out in simulated time and not in
        // real time.
        _pinger = new FakePinger(_loop.Delays);
        _monitor = new NetworkDisconnectManager(_network, _pinger, _loop.Events, _popups, _loop.Engine.Waits, _loop.Log);
        _loop.Events.Subscribe<ConnectionStatusChangedEvent>(e => _announced.Add(e.IsConnected));
        _loop.Start(_monitor.OnEnable);
        _pinger.AnswerAll(true);
        // Lets the monitor take in the answer. Staying connected is no change, so _announced is
        // still empty when a test starts.
        Run(0.1);
    }

    /// <summary>Frames with the monitor's per-frame step, as its component runs it.</summary>
    private void Run(double seconds)
    {
        // Rounds up to whole frames. Taking off 1e-9 stops floating-point error from adding a
        // frame: a quotient of 6.0000000001 becomes 5.9999999991, which still rounds up to 6 and
        // not 7.
        int frames = (int)Math.Ceiling(seconds / GameLoop.FrameSeconds - 1e-9);
        for (int i = 0; i < frames; i++)
        {
            _loop.Frame();
            // Each frame passes on exactly one frame's length, so the monitor's ping interval
            // advances in step with the loop's clock.
            _loop.Start(() => _monitor.Update((float)GameLoop.FrameSeconds));
        }
    }

    private void PressTryAgain() => _loop.Start(_popups.PressButton);

    /// <summary>A monitor whose losses first try to bring the player's own server back.</summary>
    private void UseRecovery(IServiceRecovery recovery)
    {
        // The first monitor goes before its replacement is enabled, so that just one acts on the
        // shared pinger, popups and events. Its ping stays in the pinger's list.
        _monitor.Dispose();
        _monitor = new NetworkDisconnectManager(_network, _pinger, _loop.Events, _popups, _loop.Engine.Waits, _loop.Log, recovery);
        _loop.Start(_monitor.OnEnable);
        _pinger.AnswerAll(true);
        Run(0.1);
    }

    [Fact]
    public void A_check_asked_for_pings_at_once_instead_of_at_the_next_interval_and_not_twice()
    {
        Run(1);
        _loop.Start(_monitor.CheckNow);
        _loop.Start(_monitor.CheckNow);

        // The set-up ping and one more: the second CheckNow finds a ping already running and adds
        // none.
        Assert.Equal(2, _pinger.Pings.Count);
        _pinger.AnswerAll(false);
        Run(0.1);
        Assert.Equal([false], _announced);
    }

    [Fact]
    public void A_lost_server_that_the_recovery_brings_back_reconnects_without_the_popup()
    {
        var recovery = new FakeRecovery(null);
        UseRecovery(recovery);

        // Passes the five-second interval, so a ping is open that can fail.
        Run(5.1);
        _pinger.AnswerAll(false);
        Run(0.1);
        Assert.Equal(1, recovery.Calls);
        Assert.Equal(NetworkDisconnectManager.ReconnectingText, _popups.Loading);
        // The recovery returned null, meaning no problem, and this answers the ping that confirms
        // the server. The 1.1 seconds outlast the second for which the loading popup stays open.
        _pinger.AnswerAll(true);
        Run(1.1);

        Assert.True(_monitor.IsConnected);
        Assert.Equal([false, true], _announced);
        Assert.Null(_popups.Loading);
        Assert.Equal(0, _popups.NoNetworkShown);
    }

    [Fact]
    public void A_recovery_that_fails_names_its_problem_instead_of_the_network_and_is_tried_on_try_again()
    {
        var problem = new ConnectionProblem("Game Server Not Started", "The game server could not be started at http://127.0.0.1:5180:\nPermission denied");
        var recovery = new FakeRecovery(problem);
        UseRecovery(recovery);

        // Reports the loss directly, so the test need not wait for an interval ping to fail.
        _loop.Start(_monitor.ReportDisconnect);
        _pinger.AnswerAll(false);
        Run(1.1);

        Assert.True(_popups.IsNoNetworkPopupOpen);
        Assert.Equal(problem.Title, _popups.Title);
        Assert.Equal(problem.Message, _popups.Message);
        PressTryAgain();
        // One call came from the loss and one from the button.
        Assert.Equal(2, recovery.Calls);
    }

    [Fact]
    public void The_service_is_pinged_every_five_seconds_and_never_twice_at_once()
    {
        Assert.True(_monitor.IsConnected);
        // The ping sent on enabling has a timeout of its own; the later interval pings use
        // PingTimeout.
        Assert.Equal(NetworkDisconnectManager.FirstPingTimeout, Assert.Single(_pinger.Pings).Timeout);

        Run(5.1);
        Assert.Equal(2, _pinger.Pings.Count);
        Assert.Equal(NetworkDisconnectManager.PingTimeout, _pinger.Pings[1].Timeout);

        // The second ping stays unanswered through these four seconds and no third one joins it.
        // Once it is answered, a further interval brings exactly one more.
        Run(4);
        Assert.Equal(2, _pinger.Pings.Count);
        _pinger.AnswerAll(true);
        Run(5.1);
        Assert.Equal(3, _pinger.Pings.Count);
        Assert.Empty(_announced);
    }

    [Fact]
    public void Losing_the_network_announces_once_and_stops_the_checks()
    {
        _network.Reachable = false;
        // Twelve seconds cover two ping intervals, yet the set-up ping remains the only one,
        // because the checks stop while disconnected.
        Run(12);

        Assert.Equal([false], _announced);
        Assert.Equal(1, _popups.NoNetworkShown);
        Assert.Equal(NetworkDisconnectManager.DisconnectTitle, _popups.Title);
        Assert.Equal(NetworkDisconnectManager.DisconnectMessage, _popups.Message);
        Assert.Single(_pinger.Pings);
        Assert.False(_monitor.IsConnected);
    }

    [Fact]
    public void A_failed_ping_announces_the_loss()
    {
        Run(5.1);
        _pinger.AnswerAll(false);
        Run(0.1);

        Assert.Equal([false], _announced);
        Assert.Equal(1, _popups.NoNetworkShown);
    }

    [Fact]
    public void A_reported_disconnect_counts_once_and_drops_the_running_pings_result()
    {
        Run(5.1);
        _loop.Start(_monitor.ReportDisconnect);
        _loop.Start(_monitor.ReportDisconnect);
        // This success belongs to a ping sent before the report. If it still counted, the monitor
        // would reconnect at once and announce true.
        _pinger.AnswerAll(true);
        Run(1);

        Assert.False(_monitor.IsConnected);
        Assert.Equal([false], _announced);
        Assert.Equal(1, _popups.NoNetworkShown);
    }

    [Fact]
    public void Try_again_with_the_network_still_down_waits_a_second_and_shows_the_popup_again()
    {
        _network.Reachable = false;
        Run(0.1);

        PressTryAgain();
        Assert.Equal(NetworkDisconnectManager.ReconnectingText, _popups.Loading);
        // Even with a failed answer at hand, the loading popup holds for a full second: it is
        // still open after 0.9 seconds and gone after 1.1.
        _pinger.AnswerAll(false);
        Run(0.9);
        Assert.NotNull(_popups.Loading);
        Run(0.2);

        Assert.Null(_popups.Loading);
        Assert.True(_popups.IsNoNetworkPopupOpen);
        Assert.Equal(2, _popups.NoNetworkShown);
        Assert.Equal([false], _announced);
    }

    [Fact]
    public void Try_again_after_the_network_returns_reconnects_and_the_pings_resume()
    {
        _network.Reachable = false;
        Run(0.1);
        _network.Reachable = true;

        PressTryAgain();
        _pinger.AnswerAll(true);
        // Counted after the button press, so the reconnect ping is included and the next one can
        // only be an interval ping.
        int pings = _pinger.Pings.Count;
        Run(1.1);

        Assert.Equal([false, true], _announced);
        Assert.True(_monitor.IsConnected);
        Assert.Null(_popups.Loading);
        // Now 4.8 seconds after the press, with no new ping; at 5.2 seconds there is one. The
        // interval therefore runs from about the press and not from the end of the one-second
        // wait, which would put the next ping near 6.
        Run(3.7);
        Assert.Equal(pings, _pinger.Pings.Count);
        Run(0.4);
        Assert.Equal(pings + 1, _pinger.Pings.Count);
    }

    [Fact]
    public void Try_again_pings_anew_even_when_a_ping_was_running_at_the_loss()
    {
        Run(5.1);
        Assert.Equal(2, _pinger.Pings.Count);
        _network.Reachable = false;
        Run(0.1);
        _network.Reachable = true;

        PressTryAgain();
        Assert.Equal(3, _pinger.Pings.Count);
        // Two pings are open: index 1 from before the loss and the last one from the button. The
        // new one succeeds first and the old one then fails, and that late failure must not undo
        // the reconnect.
        _pinger.Pings[^1].Answer(true);
        _pinger.Pings[1].Answer(false);
        Run(1.1);

        Assert.True(_monitor.IsConnected);
        Assert.Equal([false, true], _announced);
    }

    [Fact]
    public void A_reconnect_ping_that_never_answers_ends_with_the_popup()
    {
        _loop.Start(_monitor.ReportDisconnect);
        Run(0.1);

        PressTryAgain();
        // Nobody answers, so the pinger's own delay ends the ping as failed; the extra half second
        // leaves time for the popup to return.
        Run(NetworkDisconnectManager.PingTimeout.TotalSeconds + 0.5);

        Assert.Null(_popups.Loading);
        Assert.True(_popups.IsNoNetworkPopupOpen);
        Assert.False(_monitor.IsConnected);
    }

    [Fact]
    public void The_popup_comes_back_while_disconnected_if_something_else_closed_it()
    {
        _loop.Start(_monitor.ReportDisconnect);
        // Closes the popup without its button, so no reconnect is started and the monitor has to
        // notice the missing popup in its own step.
        _popups.CloseNoNetwork();
        Run(0.1);

        Assert.True(_popups.IsNoNetworkPopupOpen);
        Assert.Equal(2, _popups.NoNetworkShown);
        Assert.Equal([false], _announced);
    }

    /// <summary>
    /// Gives the same finished result on each call; null stands for a successful recovery.
    /// </summary>
    private sealed class FakeRecovery(ConnectionProblem? problem) : IServiceRecovery
    {
        public int Calls { get; private set; }

        public Task<ConnectionProblem?> TryRecoverAsync()
        {
            Calls++;
            return Task.FromResult(problem);
        }
    }

    private sealed class FakeReachability : IReachability
    {
        public bool Reachable { get; set; } = true;

        public bool IsInternetReachable => Reachable;
    }

    /// <summary>Pings that the test answers; one not answered in time fails, as the real ping does.</summary>
    private sealed class FakePinger(IDelays delays) : IPinger
    {
        public List<Ping> Pings { get; } = [];

        /// <summary>
        /// Reaches the pings made so far, including those already answered, which keep their first
        /// result. A ping sent afterwards stays open until the next call.
        /// </summary>
        public void AnswerAll(bool reached)
        {
            foreach (var ping in Pings)
            {
                ping.Answer(reached);
            }
        }

        public async Task<bool> PingAsync(TimeSpan timeout, CancellationToken cancellationToken)
        {
            var ping = new Ping(timeout);
            Pings.Add(ping);
            var expiry = delays.Delay(timeout, cancellationToken);
            // True only if the answer came before the expiry and was true. When the expiry wins,
            // the comparison is false and && skips Result, which would otherwise block on an
            // unanswered ping.
            return await Task.WhenAny(ping.Result.Task, expiry) == ping.Result.Task && ping.Result.Task.Result;
        }
    }

    private sealed record Ping(TimeSpan Timeout)
    {
        public TaskCompletionSource<bool> Result { get; } = new();

        /// <summary>
        /// The first answer wins. SetResult would throw here, because AnswerAll comes back to pings
        /// that already have a result.
        /// </summary>
        public void Answer(bool reached) => Result.TrySetResult(reached);
    }

    private sealed class FakePopups : IConnectionPopups
    {
        private Action? _button;

        public bool IsNoNetworkPopupOpen { get; private set; }

        public int NoNetworkShown { get; private set; }

        public string? Title { get; private set; }

        public string? Message { get; private set; }

        public string? Loading { get; private set; }

        public void ShowNoNetworkPopup(string message, string title, string buttonText, Action onButton)
        {
            // Checked inside the fake, so each showing of the popup is tested for its button text.
            Assert.Equal(NetworkDisconnectManager.TryAgainText, buttonText);
            IsNoNetworkPopupOpen = true;
            NoNetworkShown++;
            (Message, Title, _button) = (message, title, onButton);
        }

        public void PressButton()
        {
            Assert.True(IsNoNetworkPopupOpen);
            // Marked closed before the callback runs, because the callback may show the popup
            // again and a later reset would hide that.
            IsNoNetworkPopupOpen = false;
            _button!();
        }

        public void CloseNoNetwork() => IsNoNetworkPopupOpen = false;

        public void OpenLoadingPopup(string text) => Loading = text;

        public void CloseLoadingPopup() => Loading = null;
    }
}
