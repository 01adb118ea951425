/*
 * Attaches the connection monitor and the analytics to engine objects and checks that both go on
 * working while scenes are replaced. The constructor registers two empty scenes, and Load switches
 * between them on the main thread. Each test adds its component first, then loads scenes, then
 * reads what the events or a recording fake collected. The game loop is shared by both sides, so
 * nothing happens until a test runs frames.
 */
using Qrn.Client.Services.Analytics;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Popups;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Tests.Services.Connectivity;

/// <summary>The monitor and the analytics run on the frame loop and outlive scene changes.</summary>
public sealed class ServiceComponentsTests
{
    private readonly GameLoop _loop = new();

    public ServiceComponentsTests()
    {
        _loop.Engine.Scenes.Register("MainMenu", _ => { });
        _loop.Engine.Scenes.Register("BattleLobby", _ => { });
    }

    private void Load(string scene)
    {
        // The load is requested on the main thread; the frames after it let it take effect before
        // the caller goes on.
        _loop.Start(() => _loop.Engine.Scenes.Load(scene, LoadSceneMode.Single));
        _loop.Frames(2);
    }

    [Fact]
    public void The_monitor_checks_every_frame_across_scene_changes()
    {
        var network = new SwitchableReachability();
        var announced = new List<bool>();
        _loop.Events.Subscribe<ConnectionStatusChangedEvent>(e => announced.Add(e.IsConnected));
        var monitor = new NetworkDisconnectManager(network, new AnsweringPinger(), _loop.Events, new SilentPopups(), _loop.Engine.Waits, _loop.Log);
        _loop.Start(() => _loop.CreateObject("network").AddComponent(new NetworkDisconnectComponent(monitor)));
        _loop.Frames(2);
        Assert.True(monitor.IsConnected);

        Load("MainMenu");
        Load("BattleLobby");
        // The network is lost only after both loads, so the announcement can come only from a
        // monitor that is still being ticked.
        network.Reachable = false;
        _loop.Frames(2);

        // A single false means that neither the connected start nor the scene loads were
        // announced, and that the loss was announced once although two frames ran.
        Assert.Equal([false], announced);
    }

    [Fact]
    public void Analytics_is_configured_once_and_reports_each_main_menu_load()
    {
        var sent = new NamesRecorder();
        var analytics = new AnalyticsEvents(sent, new AttributionSettings(), TimeProvider.System, _loop.Log);
        _loop.Start(() => _loop.CreateObject("analytics").AddComponent(new AnalyticsComponent(analytics, () => null)));
        _loop.Frames(1);

        Load("MainMenu");
        Load("BattleLobby");
        Load("MainMenu");

        // The user id delegate returns null, which reaches the attribution as "no user". The lobby
        // load in between adds no event name, so three loads give two names.
        Assert.Equal(["no user"], sent.Customers);
        Assert.Equal(["load_main_menu", "load_main_menu"], sent.Names);
    }

    private sealed class SwitchableReachability : IReachability
    {
        public bool Reachable { get; set; } = true;

        public bool IsInternetReachable => Reachable;
    }

    /// <summary>
    /// Pings succeed at once, which leaves the reachability switch as the way to lose the
    /// connection.
    /// </summary>
    private sealed class AnsweringPinger : IPinger
    {
        public Task<bool> PingAsync(TimeSpan timeout, CancellationToken cancellationToken) => Task.FromResult(true);
    }

    private sealed class SilentPopups : IConnectionPopups
    {
        public bool IsNoNetworkPopupOpen { get; private set; }

        public void ShowNoNetworkPopup(string message, string title, string buttonText, Action onButton) => IsNoNetworkPopupOpen = true;

        public void OpenLoadingPopup(string text)
        {
        }

        public void CloseLoadingPopup()
        {
        }
    }

    private sealed class NamesRecorder : IAttribution
    {
        public List<string> Names { get; } = [];

        public List<string> Customers { get; } = [];

        public void Configure(AttributionSettings settings, string customerUserId) => Customers.Add(customerUserId);

        public void Start()
        {
        }

        public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values) => Names.Add(name);
    }
}
