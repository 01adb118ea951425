/*
 * Shows a popup that points the player to the cash tournaments, with a button that closes it and
 * switches there. WinMoneyButton is the way in: placed on an object with a Button, it opens the
 * popup on a click. The popup's own handler is attached while it is built, whereas WinMoneyButton
 * attaches its handler when it is enabled.
 */
using System.Numerics;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Wallet.View;

/// <summary>How a player wins money: tournaments with cash prizes, reached from here.</summary>
public sealed class WinMoneyPanelDialog : FramedPopup
{
    public const string Title = "Win Money";
    public const string Message = "Win cash prizes in tournaments. Prizes are paid into your wallet, ready to withdraw.";
    public const string TournamentsCaption = "TOURNAMENTS";

    internal Button? TournamentsButton { get; private set; }

    internal static WinMoneyPanelDialog Build(GameObject root)
    {
        var frame = PopupFrame.Build(root, new Vector2(660, 360));
        frame.Title.Text = Title;
        frame.Message.Text = Message;
        var body = frame.Body.GameObject;
        var (close, _) = UiKit.Button(body, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        close.GameObject.AddComponent<CloseButton>();
        var (tournaments, _) = UiKit.Button(body, "Tournaments", TournamentsCaption, new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(300, 64), UiKit.PlayerOne, 28f);
        var popup = root.AddComponent<WinMoneyPanelDialog>();
        popup.UseFrame(frame);
        popup.TournamentsButton = tournaments;
        // The handler is an instance method, so it can be attached only once the popup component
        // exists.
        tournaments.Clicked.Add(popup.OnClick_Tournaments);
        return popup;
    }

    public void OnClick_Tournaments()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Closing comes first, so removing the popup does not depend on the scene switch.
        CloseAndDestroy();
        SceneSwitcher.SwitchToTournaments();
    }
}

/// <summary>A button that opens <see cref="WinMoneyPanelDialog"/>.</summary>
public sealed class WinMoneyButton : Component
{
    private bool _wired;

    protected override void OnEnable()
    {
        // Without a Button the flag stays false and a later enable tries again; once wired,
        // re-enabling adds no second handler.
        if (_wired || GetComponent<Button>() is not { } button)
            return;
        _wired = true;
        button.Clicked.Add(OnClick);
    }

    public void OnClick()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Without a UIManager the click sounds but nothing opens.
        UIManager.Instance?.OpenDialog<WinMoneyPanelDialog>();
    }
}
