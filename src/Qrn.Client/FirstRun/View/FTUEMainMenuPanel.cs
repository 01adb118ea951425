/*
 * Shows the main menu's first-battle offer and acts on the player's answer. FTUEManager opens it,
 * Build lays out the two buttons, and OnOpen connects them. Accepting runs a FirstSkirmish, which
 * is handed the method that closes the panel; declining marks the step done and closes at once.
 * Both answers read FTUEManager.RunServices at the moment of the click.
 */
using System.Numerics;
using Qrn.Client.Lobby.View;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;

namespace Qrn.Client.FirstRun.View;

/// <summary>The first-time panel of the main menu: one button straight into a first skirmish, one to decline.</summary>
public sealed class FTUEMainMenuPanel : FramedPopup
{
    public const string Title = "Welcome, General";
    public const string Message = "Your first battle is one press away: lead the Versai\nand their Wizard on the desert against a real opponent.";
    public const string BattleNowCaption = "BATTLE NOW";
    public const string LaterCaption = "LATER";

    private Button _battleNow = null!;
    private Button _later = null!;
    /// <summary>
    /// True from just before the request starts until it ends, so that a second press cannot start
    /// a second skirmish.
    /// </summary>
    private bool _starting;
    /// <summary>
    /// The handlers are kept in fields so that OnOpen removes and adds the same delegates.
    /// </summary>
    private readonly Action _onBattleNow;
    private readonly Action _onLater;

    public FTUEMainMenuPanel()
    {
        _onBattleNow = BattleNowClicked;
        _onLater = OnLaterClicked;
    }

    /// <summary>The battle-now request in flight, if any.</summary>
    public Task<bool>? Starting { get; private set; }

    internal static FTUEMainMenuPanel Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(760, 400));
        frame.Title.Text = Title;
        frame.Message.Text = Message;
        frame.Message.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(700, 100));
        var body = frame.Body.GameObject;
        var (battleNow, _) = UiKit.Button(body, "Battle Now", BattleNowCaption, new Vector2(0.5f, 0f), new Vector2(120, 70), new Vector2(300, 76), UiKit.PlayerTwo, 32f);
        var (later, _) = UiKit.Button(body, "Later", LaterCaption, new Vector2(0.5f, 0f), new Vector2(-180, 70), new Vector2(200, 64), UiKit.SecondaryButton, 26f);
        var popup = root.AddComponent<FTUEMainMenuPanel>();
        popup.UseFrame(frame);
        popup._battleNow = battleNow;
        popup._later = later;
        return popup;
    }

    public override void OnOpen()
    {
        // Removing before adding leaves one registration per handler when the same panel opens
        // again; with two, one press would run the handler twice.
        _battleNow.Clicked.Remove(_onBattleNow);
        _battleNow.Clicked.Add(_onBattleNow);
        _later.Clicked.Remove(_onLater);
        _later.Clicked.Add(_onLater);
        base.OnOpen();
    }

    public void BattleNowClicked()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        Starting = ConfirmSelectionAsync();
    }

    /// <summary>Marks the panel's step done, for the panel's own controls.</summary>
    public void CompleteFTUESegment() => FTUEManager.RunServices?.Steps.SetFTUESegementComplete(FTUESegment.MainScreenImmediateJoin);

    private void OnLaterClicked()
    {
        AudioManager.Instance?.PlayUIDismiss();
        CompleteFTUESegment();
        CloseAndDestroy();
    }

    private async Task<bool> ConfirmSelectionAsync()
    {
        var screens = new SetupScreens(Engine);
        if (_starting)
            return false;
        // Returns before _starting is set, so the player can press again after the failure is
        // shown.
        if (FTUEManager.RunServices is not { } services || SetupScreens.Service is not { } service)
        {
            Engine.Log.Error("The first skirmish has no service to call");
            screens.ShowFailure();
            return false;
        }
        _starting = true;
        try
        {
            var skirmish = new FirstSkirmish(services.Steps, service, services.Username, screens, Engine.Log);
            // Subscribed before the request runs, so that the start event cannot be missed.
            skirmish.Started += (_, matchId) => services.Analytics?.SendStartSkirmishEvent(matchId);
            // Awaited here rather than returned as a task: otherwise the finally block would clear
            // _starting while the request was still running.
            return await skirmish.ConfirmSelectionAsync(CloseAndDestroy);
        }
        finally
        {
            // Also runs when the request fails or throws, which lets the player try again.
            _starting = false;
        }
    }
}
