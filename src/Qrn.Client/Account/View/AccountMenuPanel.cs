/*
 * Shows who is signed in and offers the matching buttons, with Refresh as the one place that turns
 * the account services' state into text and visible button groups. Follow keeps a UserChanged
 * subscription on the services behind AccountScreens.Dialogs and moves it when those are replaced.
 * OnEnable subscribes and refreshes, OnDisable lets go, and _followed records which services hold
 * the handler.
 */
using System.Numerics;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Account.View;

/// <summary>
/// The account corner of the profile screen and of the settings panel: a guest sees "LOG IN" and "SIGN UP", a signed-in player their address and
/// "LOG OUT". It follows every change of user at once.
/// </summary>
public sealed class AccountMenuPanel : Component
{
    public const string GuestText = "Playing as a guest";
    public const string SignedInPrefix = "Signed in as ";
    public const string LoginCaption = "LOG IN";
    public const string SignUpCaption = "SIGN UP";
    public const string LogoutCaption = "LOG OUT";
    public static readonly Vector2 Size = new(420, 110);

    private Label _status = null!;
    private GameObject _guestButtons = null!;
    private GameObject _accountButtons = null!;
    /// <summary>
    /// The services whose UserChanged holds Refresh, or null for none; change it only together with
    /// the subscription.
    /// </summary>
    private IAccountServices? _followed;

    public string StatusText => _status.Text;
    public bool ShowsGuestButtons => _guestButtons.ActiveSelf;
    public bool ShowsLogout => _accountButtons.ActiveSelf;
    internal Button LoginButton { get; private set; } = null!;
    internal Button SignUpButton { get; private set; } = null!;
    internal LogoutPanel Logout { get; private set; } = null!;

    public static AccountMenuPanel Build(GameObject canvas)
    {
        // Anchored at the top right, with half the size plus 24 as offset: (-234, -79) for 420 by
        // 110, which leaves a margin of 24 on both sides.
        var box = UiKit.Panel(canvas, "Account", new Vector2(1f, 1f), new Vector2(-Size.X / 2 - 24, -Size.Y / 2 - 24), Size, UiKit.PanelColor, 14f);
        UiKit.Edge(box, UiKit.PanelEdge);
        var root = box.GameObject;
        var panel = root.AddComponent<AccountMenuPanel>();
        panel._status = UiKit.Text(root, "Status", GuestText, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(Size.X - 24, 34), 20f,
            color: UiKit.MutedText);
        // The text contains an address, so any markup in it is shown as typed.
        panel._status.RichTextEnabled = false;
        // A long address shrinks from 20 down to 12 to fit the 396 wide label.
        panel._status.AutoSize = true;
        panel._status.FontSizeMin = 12f;
        panel._status.FontSizeMax = 20f;

        panel._guestButtons = UiKit.Fill(root, "Guest").GameObject;
        var (login, _) = UiKit.Button(panel._guestButtons, "Log In", LoginCaption, new Vector2(0.5f, 0f), new Vector2(-100, 36), new Vector2(180, 48), UiKit.ButtonColor, 22f);
        var (signUp, _) = UiKit.Button(panel._guestButtons, "Sign Up", SignUpCaption, new Vector2(0.5f, 0f), new Vector2(100, 36), new Vector2(180, 48), UiKit.PlayerOne, 22f);
        login.Clicked.Add(() =>
        {
            AudioManager.Instance?.PlayUIMenuClick();
            // The result is ignored: Refresh reads the services again, so a cancelled login simply
            // shows the guest state once more.
            AccountScreens.Dialogs?.OpenLogin("", _ => panel.Refresh());
        });
        signUp.Clicked.Add(() =>
        {
            AudioManager.Instance?.PlayUIMenuClick();
            AccountScreens.Dialogs?.OpenSignUp("", _ => panel.Refresh());
        });
        panel.LoginButton = login;
        panel.SignUpButton = signUp;

        panel._accountButtons = UiKit.Fill(root, "Signed In").GameObject;
        var (logout, _) = UiKit.Button(panel._accountButtons, "Log Out", LogoutCaption, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(200, 48),
            UiKit.SecondaryButton, 22f);
        panel.Logout = LogoutPanel.AddTo(logout);
        panel.Logout.AfterLogout = panel.Refresh;
        // Needed at the end of Build: a Refresh from OnEnable during AddComponent would come
        // before the label and button groups are assigned.
        panel.Refresh();
        return panel;
    }

    protected override void OnEnable()
    {
        Follow();
        Refresh();
    }

    protected override void OnDisable()
    {
        // Removes the handler from the services actually followed, which may differ from the
        // current ones. Clearing _followed afterwards makes the next OnEnable subscribe again.
        if (_followed is not null)
            _followed.UserChanged -= Refresh;
        _followed = null;
    }

    public void Refresh()
    {
        // Leaves early when there is no live label to write to, as Refresh can also be called by a
        // popup's result callback after the panel is gone.
        if (!_status.IsAlive())
            return;
        // Called here too, since the dialogs may have been set or replaced after the panel was
        // enabled.
        Follow();
        var services = (AccountScreens.Dialogs as AccountDialogs)?.Services;
        // Without services the player counts as a guest but gets neither button group; a guest
        // with services gets log in and sign up, and a signed-in player only log out.
        var signedIn = services?.IsLoggedIn ?? false;
        _status.Text = signedIn ? SignedInPrefix + services!.Email : GuestText;
        _guestButtons.SetActive(!signedIn && services is not null);
        _accountButtons.SetActive(signedIn);
    }

    private void Follow()
    {
        var services = (AccountScreens.Dialogs as AccountDialogs)?.Services;
        // The same services again means nothing to do, which prevents a double subscription. An
        // inactive panel must not subscribe either, because its OnDisable has already run and
        // would not remove the handler.
        if (ReferenceEquals(services, _followed) || !IsActiveAndEnabled)
            return;
        if (_followed is not null)
            _followed.UserChanged -= Refresh;
        _followed = services;
        if (services is not null)
            services.UserChanged += Refresh;
    }
}
