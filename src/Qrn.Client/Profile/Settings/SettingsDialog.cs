/*
 * Draws the settings panel and hands the player's input to SettingsPanel, which holds the rules
 * and answers through ISettingsView. Build creates the widgets and hooks their handlers once,
 * Start makes the SettingsPanel if the services are there, and OpenPanel shows the dialog and has
 * the panel set the switches and the tab. A switch the player moves goes through OnToggle to the
 * panel, which stores it and calls ShowSwitch back. After push is turned on, Update watches for a
 * refused permission.
 */
using System.Numerics;
using Qrn.Client.Account.View;
using Qrn.Client.Profile.Consent;
using Qrn.Client.Services.Push;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.Settings;

/// <summary>
/// The settings panel of the profile screen, with its three tabs: the account (log in, sign up, log out, password,
/// deletion), communication (the switches and the privacy question) and support and legal (the two links). It
/// lives with its scene and closes by hiding, so it opens again.
/// </summary>
public sealed class SettingsDialog : DialogBase, ISettingsView
{
    public const string Title = "Settings";
    /// <summary>
    /// The order matters beyond the looks: _tabButtons and _tabPanels use the same index, and Build
    /// fills the panels by fixed index, so moving an entry means changing those calls too.
    /// </summary>
    public static readonly IReadOnlyList<(SettingsTab Tab, string Caption)> Tabs =
        [(SettingsTab.Account, "Account"), (SettingsTab.Communication, "Communication"), (SettingsTab.SupportLegal, "Support & Legal")];
    /// <summary>
    /// The order gives the rows from top to bottom. A switch left out here gets no toggle:
    /// ShowSwitch then ignores it, while IsOn and ToggleOf throw.
    /// </summary>
    public static readonly IReadOnlyList<(SettingsSwitch Switch, string Caption)> Switches =
    [
        (SettingsSwitch.PushNotifications, "Push notifications"),
        (SettingsSwitch.EmailNotifications, "Email notifications"),
        (SettingsSwitch.ReceiveMessages, "Messages from other players"),
        (SettingsSwitch.PartnerOffers, "Offers chosen with my play data"),
    ];

    private static readonly Color Selected = Color.White;
    private static readonly Color NotSelected = UiKit.MutedText;
    private static readonly Vector2 BodySize = new(900, 580);

    private readonly List<Button> _tabButtons = [];
    private readonly List<GameObject> _tabPanels = [];
    private readonly Dictionary<SettingsSwitch, Toggle> _toggles = [];
    private RectTransform? _body;
    private CanvasGroup? _group;
    private SettingsPanel? _panel;
    /// <summary>
    /// True only while ShowSwitch writes a toggle, so that OnToggle does not take the write for a
    /// press.
    /// </summary>
    private bool _updatingToggles;
    /// <summary>
    /// While true, Update checks the push permission; turning push on sets it, and a refusal or
    /// closing the dialog clears it.
    /// </summary>
    private bool _awaitingPushAnswer;

    public SettingsPanel? Panel => _panel;
    public IReadOnlyList<Button> TabButtons => _tabButtons;
    public IReadOnlyList<GameObject> TabPanels => _tabPanels;
    /// <summary>
    /// Reads the container's own active flag, after checking that the container still exists.
    /// </summary>
    public bool IsShown => dialogContainer.IsAlive() && dialogContainer!.ActiveSelf;
    public bool IsOn(SettingsSwitch setting) => _toggles[setting].IsOn;
    internal Toggle ToggleOf(SettingsSwitch setting) => _toggles[setting];
    public AccountMenuPanel Account { get; private set; } = null!;
    internal Button ChangePasswordButton { get; private set; } = null!;
    internal Button DeleteAccountButton { get; private set; } = null!;
    internal Button ConsentButton { get; private set; } = null!;
    internal Button SupportButton { get; private set; } = null!;
    internal Button LegalButton { get; private set; } = null!;
    internal Button CloseDialogButton { get; private set; } = null!;

    /// <summary>What opens links; the desktop's opener unless a test sets another.</summary>
    public ILinkOpener Opener { get; set; } = new DesktopLinkOpener();

    /// <summary>
    /// Start passes this and Opener to the SettingsPanel, so a replacement must be set before Start
    /// runs to have an effect there.
    /// </summary>
    public SupportLinks Links { get; set; } = SupportLinks.Read(Environment.GetEnvironmentVariable);

    public static SettingsDialog Build(GameObject canvas)
    {
        var root = UiKit.Fill(canvas, "Settings").GameObject;
        var container = UiKit.Fill(root, "Container");
        var backdrop = container.Add<Image>();
        backdrop.Color = UiKit.Backdrop;
        var group = container.GameObject.AddComponent<CanvasGroup>();
        var body = UiKit.Panel(container.GameObject, "Body", UiKit.Center, Vector2.Zero, BodySize, UiKit.PanelColor, 18f);
        UiKit.Edge(body, UiKit.PanelEdge);
        var b = body.GameObject;
        var dialog = root.AddComponent<SettingsDialog>();
        dialog.dialogContainer = container.GameObject;
        dialog._body = body.RectTransform;
        dialog._group = group;
        UiKit.Text(b, "Title", Title, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(600, 56), 34f, color: UiKit.Accent);
        (dialog.CloseDialogButton, _) = UiKit.Button(b, "Close", "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), UiKit.SecondaryButton, 26f);
        // Handlers are added here and not at each opening, because the dialog is hidden and
        // reused; adding them in OpenPanel would stack them up.
        dialog.CloseDialogButton.Clicked.Add(dialog.OnClick_Close);

        for (var i = 0; i < Tabs.Count; i++)
        {
            // Declared inside the loop, so each click handler captures its own tab and not the
            // shared counter.
            var (tab, caption) = Tabs[i];
            // The centres lie 290 apart and the buttons are 270 wide: i = 0, 1, 2 gives x = -290,
            // 0, 290, with gaps of 20. A fourth tab would need new numbers to stay centred.
            var (button, _) = UiKit.Button(b, caption, caption, new Vector2(0.5f, 1f), new Vector2(-290 + i * 290, -118), new Vector2(270, 56), UiKit.ButtonColor, 24f);
            button.Clicked.Add(() => dialog.OnPressTabButton(tab));
            dialog._tabButtons.Add(button);
            // The panels all take the same place, 840 wide (900 - 60), and ShowTab leaves just the
            // chosen one active.
            var panel = b.CreateRect(caption + " Panel", new Vector2(0.5f, 0f), new Vector2(0, 210), new Vector2(BodySize.X - 60, 400)).GameObject;
            dialog._tabPanels.Add(panel);
        }

        // Needs the loop above to be done, since it adds the panels these calls index; the order
        // is that of Tabs.
        dialog.BuildAccountPanel(dialog._tabPanels[0]);
        dialog.BuildCommunicationPanel(dialog._tabPanels[1]);
        dialog.BuildSupportPanel(dialog._tabPanels[2]);
        return dialog;
    }

    private void BuildAccountPanel(GameObject panel)
    {
        var top = new Vector2(0.5f, 1f);
        var corner = panel.CreateRect("Account", top, new Vector2(0, -80), AccountMenuPanel.Size + new Vector2(48, 48)).GameObject;
        Account = AccountMenuPanel.Build(corner);
        (ChangePasswordButton, _) = UiKit.Button(panel, "Change Password", "CHANGE PASSWORD", top, new Vector2(0, -210), new Vector2(360, 60), UiKit.SecondaryButton, 24f);
        // The click cannot await the reset mail, so its task is dropped here; callers of
        // UpdatePassword itself can await it.
        ChangePasswordButton.Clicked.Add(() => _ = UpdatePassword());
        (DeleteAccountButton, _) = UiKit.Button(panel, "Delete Account", "DELETE ACCOUNT", top, new Vector2(0, -300), new Vector2(360, 60), UiKit.PlayerTwo, 24f);
        DeleteAccountButton.Clicked.Add(OnClick_DeleteAccount);
    }

    private void BuildCommunicationPanel(GameObject panel)
    {
        for (var i = 0; i < Switches.Count; i++)
        {
            var (setting, caption) = Switches[i];
            // Rows are 72 apart: the four switches land at -40, -112, -184 and -256, above the
            // consent button at -340. A fifth row at -328 would run into that button.
            var y = -40 - i * 72;
            UiKit.Text(panel, caption, caption, new Vector2(0f, 1f), new Vector2(330, y), new Vector2(560, 44), 26f, TextAlignment.Left);
            var toggle = ToggleSwitch.Build(panel, caption + " Switch", new Vector2(1f, 1f), new Vector2(-120, y));
            toggle.ValueChanged.Add(on => OnToggle(setting, on));
            _toggles[setting] = toggle;
        }
        (ConsentButton, _) = UiKit.Button(panel, "Privacy Question", "ANSWER THE PRIVACY QUESTION", new Vector2(0.5f, 1f), new Vector2(0, -340),
            new Vector2(480, 56), UiKit.SecondaryButton, 22f);
        ConsentButton.Clicked.Add(OnClick_Consent);
    }

    private void BuildSupportPanel(GameObject panel)
    {
        var top = new Vector2(0.5f, 1f);
        UiKit.Text(panel, "Note", "Questions, problems or ideas? Our team reads every message.", top, new Vector2(0, -40), new Vector2(800, 40), 24f,
            color: UiKit.MutedText);
        (SupportButton, _) = UiKit.Button(panel, "Contact Support", "CONTACT SUPPORT", top, new Vector2(0, -120), new Vector2(360, 60), UiKit.ButtonColor, 24f);
        SupportButton.Clicked.Add(OpenSupportEmailLink);
        (LegalButton, _) = UiKit.Button(panel, "Terms of Use", "TERMS OF USE", top, new Vector2(0, -210), new Vector2(360, 60), UiKit.SecondaryButton, 24f);
        LegalButton.Clicked.Add(Legal);
    }

    protected override void Start()
    {
        // Without services _panel stays null, and the tab, password and link handlers then only
        // play their sound.
        if (ProfileScreens.Services is { } services)
        {
            var engine = Engine;
            // The push instance is looked up when push is turned on, not now, so it may be created
            // after this dialog has started.
            _panel = new SettingsPanel(services, engine.Settings, this, Opener, Links,
                () => PushNotifications.Instance?.InitializePushMessaging(), engine.Log);
        }
    }

    /// <summary>Opens on a tab, as the profile screen's settings button does.</summary>
    public void OpenPanel(SettingsTab tab)
    {
        AudioManager.Instance?.PlayUIMenuClick();
        Show();
        _panel?.OpenPanel(tab);
        // The animation is not awaited; the panel has already set the switches and the tab when it
        // begins.
        _ = SimpleScaleOpen(_body, _group);
    }

    public void OnPressTabButton(SettingsTab tab)
    {
        AudioManager.Instance?.PlayUIMenuClick();
        _panel?.OnPressTabButton(tab);
    }

    public void OnClick_Close()
    {
        AudioManager.Instance?.PlayUIDismiss();
        // Ends the wait, so Update does not act on a permission answer that comes after closing.
        _awaitingPushAnswer = false;
        Hide();
    }

    public void OnClick_DeleteAccount()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        UIManager.Instance?.OpenDialog<DeleteAccountDialogUI>();
    }

    public Task UpdatePassword()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // Hands back the panel's task so a caller can wait for the request; without a panel it is
        // already complete.
        return _panel?.UpdatePassword() ?? Task.CompletedTask;
    }

    public void OnClick_Consent()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        // The callback ignores the answer it is given and has the panel read the stored consent
        // again, so the switch shows what was really kept.
        UIManager.Instance?.OpenDialog<ConsentDialog>()?.Initialize(false, _ => _panel?.RefreshSwitch(SettingsSwitch.PartnerOffers));
    }

    public void OpenSupportEmailLink()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        _panel?.OpenSupportEmailLink();
    }

    public void Legal()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        _panel?.Legal();
    }

    private void OnToggle(SettingsSwitch setting, bool on)
    {
        // A write by ShowSwitch is not the player's; passing it on would store the value and call
        // ShowSwitch once more.
        if (_updatingToggles)
            return;
        AudioManager.Instance?.PlayUIClick();
        _panel?.Toggle(setting, on);
        // Push turned on gives true and starts the watch in Update; push turned off gives false
        // and ends it.
        _awaitingPushAnswer = setting == SettingsSwitch.PushNotifications && on;
    }

    /// <summary>The system's permission question answers later; a refusal turns the push switch off again.</summary>
    protected override void Update()
    {
        if (!_awaitingPushAnswer || PushNotifications.Instance is not { } push)
            return;
        // While push is allowed the flag stays set, so a refusal that arrives many frames later is
        // still noticed.
        if (!push.IsAllowed)
        {
            // Cleared so that one refusal is handled once; otherwise the switch would be stored
            // and the toast shown again at each Update.
            _awaitingPushAnswer = false;
            _panel?.OnPushPermissionRefused();
        }
    }

    void ISettingsView.ShowTab(SettingsTab tab)
    {
        // Visits each tab, so the earlier choice is reset without being remembered: for
        // Communication, panel 1 becomes active and panels 0 and 2 inactive.
        for (var i = 0; i < Tabs.Count; i++)
        {
            var chosen = Tabs[i].Tab == tab;
            if (_tabButtons[i].TargetGraphic is { } graphic)
                graphic.Color = chosen ? UiKit.ButtonColor : UiKit.SecondaryButton;
            if (_tabButtons[i].GetComponentInChildren<Label>() is { } caption)
                caption.Color = chosen ? Selected : NotSelected;
            _tabPanels[i].SetActive(chosen);
        }
    }

    void ISettingsView.ShowSwitch(SettingsSwitch setting, bool on)
    {
        // SettingsPanel.OpenPanel sends every value of the enum, including any that has no row in
        // Switches, so an unknown one is passed over.
        if (!_toggles.TryGetValue(setting, out var toggle))
            return;
        // Raised around the write as a second guard beside SetIsOnWithoutNotify: showing a stored
        // value must not count as a change by the player.
        _updatingToggles = true;
        toggle.SetIsOnWithoutNotify(on);
        _updatingToggles = false;
    }

    void ISettingsView.ShowToast(string message) => FadeNotification.Instance(Engine)?.Display(message);

    /// <summary>
    /// The fixed title fits because SettingsPanel calls this only when a link did not open.
    /// </summary>
    void ISettingsView.ShowMessage(string message) =>
        UIManager.Instance?.OpenDialog<MessagePopup>()?.Initialize(message, "Links", "Ok", null);
}
