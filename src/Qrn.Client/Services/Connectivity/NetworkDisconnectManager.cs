using Qrn.Client.Services.Api;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Popups;
using Qrn.Client.Services.Utilities;
using Qrn.Engine.Core;
using Qrn.Engine.Events;
using Qrn.Engine.Threading;

namespace Qrn.Client.Services.Connectivity;

/// <summary>
/// Decides whether the client is online from the system's reachability, polled every frame, and a ping of the
/// service every few seconds. A loss raises <see cref="ConnectionStatusChangedEvent"/> and shows the
/// "No Network Connection" popup; the connection counts as back only when its "Try Again" succeeds. While
/// disconnected the popup is shown again whenever it is not up, so the lost state can always be left. Given a
/// recovery (a player's own server that this client can start again), a loss first tries that on its own, and the
/// popup then tells what the recovery found instead of blaming the network.
/// </summary>
public sealed class NetworkDisconnectManager : IConnectionStatus, IDisconnectReporter, IDisposable
{
    public const float PingCheckInterval = 5;
    public const string DisconnectMessage = "There is no network connection. Please Check\r\nyour connection and try again.";
    public const string DisconnectTitle = "No Network Connection";
    public const string TryAgainText = "Try Again";
    public const string ReconnectingText = "Attempting to reconnect...";

    public static readonly TimeSpan FirstPingTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Every ping has an end, so a hung one can neither block later pings nor keep "Try Again" waiting.</summary>
    public static readonly TimeSpan PingTimeout = TimeSpan.FromSeconds(5);

    private readonly IReachability _reachability;
    private readonly IPinger _pinger;
    private readonly EventBus _events;
    private readonly IConnectionPopups _popups;
    private readonly FrameWaits _waits;
    private readonly EngineLog _log;
    private readonly IServiceRecovery? _recovery;

    private bool _reachableCheck;
    private bool _pingCheck = true;
    private bool _wasConnected = true;
    private float _pingCheckTimer;
    private bool _performingPingCheck;
    private CancellationTokenSource? _pingCheckCTS;
    private int _pingNumber;
    private bool _reconnecting;
    private bool _destroyed;
    private ConnectionProblem? _problem;

    public NetworkDisconnectManager(IReachability reachability, IPinger pinger, EventBus events, IConnectionPopups popups, FrameWaits waits, EngineLog log,
        IServiceRecovery? recovery = null)
    {
        _reachability = reachability ?? throw new ArgumentNullException(nameof(reachability));
        _pinger = pinger ?? throw new ArgumentNullException(nameof(pinger));
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _popups = popups ?? throw new ArgumentNullException(nameof(popups));
        _waits = waits ?? throw new ArgumentNullException(nameof(waits));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _recovery = recovery;
    }

    public bool IsConnected => _reachableCheck && _pingCheck;

    /// <summary>First enable: a reachability check and a short first ping, not awaited.</summary>
    public void OnEnable()
    {
        DoInternetReachableCheck();
        _ = BeginPingCheck(FirstPingTimeout);
    }

    /// <summary>The per-frame step: checks run only while connected; while disconnected the popup is kept up.</summary>
    public void Update(float deltaTime)
    {
        if (_destroyed)
        {
            return;
        }

        if (!_wasConnected)
        {
            if (!_reconnecting)
            {
                ShowDisconnectDialog();
            }

            return;
        }

        DoInternetReachableCheck();
        if (!_performingPingCheck && _reachableCheck)
        {
            _pingCheckTimer += deltaTime;
            if (_pingCheckTimer >= PingCheckInterval)
            {
                _ = BeginPingCheck(PingTimeout);
            }
        }

        UpdateConnectionState();
    }

    /// <summary>Something else saw the service go quiet (the live connection dropped): ping now rather than at the
    /// next interval, so a server that has gone is noticed at once.</summary>
    public void CheckNow()
    {
        if (_destroyed || !_wasConnected || _performingPingCheck)
        {
            return;
        }

        _ = BeginPingCheck(PingTimeout);
    }

    /// <summary>A service request could not reach the service.</summary>
    public void ReportDisconnect()
    {
        if (!IsConnected)
        {
            return;
        }

        _reachableCheck = false;
        _pingCheck = false;
        CancelPingCheck();
        _wasConnected = false;
        OnDisconnect();
    }

    /// <summary>Checks again with a fresh ping; true when the connection is up afterwards.</summary>
    public async Task<bool> AttemptReconnect()
    {
        if (IsConnected && _wasConnected)
        {
            return true;
        }

        if (_recovery is not null)
        {
            _problem = await TryRecover();
            if (_destroyed)
            {
                return false;
            }
        }

        DoInternetReachableCheck();

        // A ping left over from before the loss would answer with a stale result: always ask anew.
        CancelPingCheck();
        await BeginPingCheck(PingTimeout);
        if (!_reachableCheck)
        {
            _wasConnected = false;
            return false;
        }

        _wasConnected = _pingCheck;
        if (_wasConnected)
        {
            OnConnect();
        }

        return _pingCheck;
    }

    /// <summary>The popup's button: a reconnect attempt behind a waiting popup kept up for at least a second.</summary>
    public async Task OnClick_TryReconnect()
    {
        if (_reconnecting)
        {
            return;
        }

        _reconnecting = true;
        bool connected;
        _popups.OpenLoadingPopup(ReconnectingText);
        try
        {
            connected = await AttemptReconnect().WithMinimumDuration(1f, _waits);
        }
        finally
        {
            _popups.CloseLoadingPopup();
            _reconnecting = false;
        }

        if (!connected)
        {
            ShowDisconnectDialog();
        }
    }

    public void Dispose()
    {
        _destroyed = true;
        CancelPingCheck();
    }

    private async Task<ConnectionProblem?> TryRecover()
    {
        try
        {
            return await _recovery!.TryRecoverAsync();
        }
        catch (Exception e)
        {
            _log.Error("Bringing the game service back failed: " + e.Message);
            return null;
        }
    }

    private async Task DoPingCheck(CancellationToken token, TimeSpan timeout)
    {
        if (_performingPingCheck)
        {
            return;
        }

        _performingPingCheck = true;
        int number = ++_pingNumber;
        bool success;
        try
        {
            success = await _pinger.PingAsync(timeout, token);
        }
        catch (Exception e)
        {
            _log.Warning("The connectivity ping failed: " + e.Message);
            success = false;
        }

        // A superseded ping neither clears the flag of the one that replaced it nor stores its result.
        if (number == _pingNumber)
        {
            _performingPingCheck = false;
        }

        if (token.IsCancellationRequested || _destroyed)
        {
            return;
        }

        _pingCheckTimer = 0;
        _pingCheck = success;
    }

    private Task BeginPingCheck(TimeSpan timeout)
    {
        _pingCheckCTS?.Cancel();
        _pingCheckCTS?.Dispose();
        _pingCheckCTS = new CancellationTokenSource();
        return DoPingCheck(_pingCheckCTS.Token, timeout);
    }

    private void CancelPingCheck()
    {
        _pingCheckCTS?.Cancel();
        _pingCheckCTS?.Dispose();
        _pingCheckCTS = null;
        _performingPingCheck = false;
        _pingNumber++;
    }

    private void DoInternetReachableCheck()
    {
        _reachableCheck = _reachability.IsInternetReachable;
        if (!_reachableCheck)
        {
            _pingCheck = false;
        }
    }

    private void UpdateConnectionState()
    {
        if (_reachableCheck)
        {
            if (_pingCheck == _wasConnected)
            {
                return;
            }

            _wasConnected = _pingCheck;
            if (_wasConnected)
            {
                OnConnect();
            }
            else
            {
                OnDisconnect();
            }
        }
        else if (_wasConnected)
        {
            _wasConnected = false;
            OnDisconnect();
        }
    }

    private void OnDisconnect()
    {
        CancelPingCheck();
        _log.Warning("The connection to the game service was lost.");
        _events.Publish(new ConnectionStatusChangedEvent { IsConnected = false });
        if (_recovery is not null)
        {
            // The player's own server may just be started again: try at once, behind the waiting popup.
            _ = OnClick_TryReconnect();
        }
        else
        {
            ShowDisconnectDialog();
        }
    }

    private void OnConnect()
    {
        _log.Info("The connection to the game service is back.");
        _events.Publish(new ConnectionStatusChangedEvent { IsConnected = true });
    }

    private void ShowDisconnectDialog()
    {
        if (_popups.IsNoNetworkPopupOpen)
        {
            return;
        }

        var problem = _problem ?? new ConnectionProblem(DisconnectTitle, DisconnectMessage);
        _popups.ShowNoNetworkPopup(problem.Message, problem.Title, TryAgainText, () => _ = OnClick_TryReconnect());
    }
}
