using System.Numerics;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Tournaments.Entry;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Storage;
using Qrn.Engine.Ui;

namespace Qrn.Client.Tournaments.View;

/// <summary>Tells the player they can now enter a tournament, and takes them to the tournaments screen.</summary>
public sealed class CanAffordTournamentPopup : FramedPopup
{
    public const string Title = "Tournaments Await!";
    public const string Message = "You have enough Salt Crystals to enter a tournament.\r\nWin prizes against other players!";

    private Button _confirmButton = null!;
    private readonly Action _confirm;

    public CanAffordTournamentPopup() => _confirm = OnClick_Confirm;

    internal static CanAffordTournamentPopup Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(640, 340));
        frame.Title.Text = Title;
        frame.Message.Text = Message;
        var body = frame.Body.GameObject;
        var (confirm, _) = UiKit.Button(body, "Confirm", "TO TOURNAMENTS", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(300, 64), UiKit.PlayerOne, 26f);
        PopupControls.Close(body);
        var popup = root.AddComponent<CanAffordTournamentPopup>();
        popup.UseFrame(frame);
        popup._confirmButton = confirm;
        return popup;
    }

    public override void OnOpen()
    {
        PopupControls.BindOnce(_confirmButton, _confirm);
        base.OnOpen();
    }

    public void OnClick_Confirm()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        SceneSwitcher.SwitchToTournaments();
        CloseAndDestroy();
    }
}

/// <summary>The monitor in a scene: it looks once when the scene starts and then follows the private record.</summary>
public sealed class CanAffordTournamentMonitorComponent : Component
{
    private CanAffordTournamentMonitor? _monitor;

    protected override void Start()
    {
        // The run's first-time steps also tell the service; a scene without them keeps the step on this device.
        var steps = FirstRun.View.FTUEManager.RunServices?.Steps ?? new FirstRun.FTUESteps(Engine.Settings, null, Engine.Log);
        _monitor = new CanAffordTournamentMonitor(steps,
            () => UIManager.Instance?.OpenDialog<CanAffordTournamentPopup>());
        _monitor.Begin(App.Instance?.UserManager?.UserPrivateData);
        Engine.Bus.Subscribe<Services.Events.UserPrivateDataChangedEvent>(this, _monitor.OnUserPrivateDataChanged);
    }
}
