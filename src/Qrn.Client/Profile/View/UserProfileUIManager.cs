using Qrn.Client.Account;
using Qrn.Client.Profile.Avatar;
using Qrn.Client.Profile.Settings;
using Qrn.Client.Profile.Username;
using Qrn.Client.Services.Events;
using Qrn.Client.Shell.Audio;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.View;

/// <summary>
/// The profile screen: the player's name with its edit button, the avatar with the button that opens the picker,
/// and the settings button. The name follows every change of the public record and of the user.
/// </summary>
public sealed class UserProfileUIManager : Component, IUsernameView
{
    private IDisposable? _publicData;
    private IAccountServices? _followed;
    private UsernameChange? _change;

    public TextField usernameInput { get; set; } = null!;
    public Button editUsernameButton { get; set; } = null!;
    public Button openAvatarProfileIconDialogButton { get; set; } = null!;
    public Button settingsButton { get; set; } = null!;
    public SettingsDialog? settings { get; set; }
    public ProfileIcon? profileIcon { get; set; }

    public UsernameChange? Change => _change;

    protected override void Awake()
    {
        usernameInput.SetTextWithoutNotify("");
        usernameInput.Interactable = false;
        editUsernameButton.Clicked.Add(StartEditingUsername);
        openAvatarProfileIconDialogButton.Clicked.Add(OpenAvatarProfileIconDialog);
        settingsButton.Clicked.Add(() => settings?.OpenPanel(SettingsTab.Account));
        usernameInput.Submitted.Add(SubmitUsernameOnEnter);
        usernameInput.EndEdit.Add(_ => OnEditEnded());
    }

    protected override void Start()
    {
        if (ProfileScreens.Services is { } services)
            _change = new UsernameChange(services.Account, this, Engine.Waits, Engine.Log);
        PopulatePlayerData();
        Follow();
    }

    protected override void OnEnable()
    {
        _publicData?.Dispose();
        _publicData = Engine.Bus.Subscribe<UserPublicDataChangedEvent>(this, _ => PopulatePlayerData());
        Follow();
        PopulatePlayerData();
    }

    protected override void OnDisable()
    {
        _publicData?.Dispose();
        _publicData = null;
        if (_followed is not null)
            _followed.UserChanged -= PopulatePlayerData;
        _followed = null;
    }

    private void Follow()
    {
        var account = ProfileScreens.Services?.Account;
        if (ReferenceEquals(account, _followed) || !IsActiveAndEnabled)
            return;
        if (_followed is not null)
            _followed.UserChanged -= PopulatePlayerData;
        _followed = account;
        if (account is not null)
            account.UserChanged += PopulatePlayerData;
    }

    /// <summary>While the player edits, the typed text stays; otherwise the saved name is shown.</summary>
    public void PopulatePlayerData()
    {
        if (_change is { IsEditing: false } change && !IsDestroyed)
            change.PopulatePlayerData();
    }

    public void StartEditingUsername()
    {
        if (_change is null)
            return;
        AudioManager.Instance?.PlayUIMenuClick();
        _change.StartEditingUsername();
        usernameInput.Focus();
        AudioManager.Instance?.PlayUIClick();
    }

    /// <summary>Enter in the field: the only submit on the desktop.</summary>
    public void SubmitUsernameOnEnter(string text)
    {
        if (_change is not { IsEditing: true })
            return;
        AudioManager.Instance?.PlayUIMenuClick();
        _ = SubmitAndKeepEditing(_change, text);
    }

    /// <summary>A refused name leaves the field editing: it takes the keyboard again for the next try.</summary>
    private async Task SubmitAndKeepEditing(UsernameChange change, string text)
    {
        await change.SubmitUsername(text);
        if (!IsDestroyed && change.IsEditing)
            usernameInput.Focus();
    }

    /// <summary>Escape or a press elsewhere leaves the edit unsaved; Enter has already submitted.</summary>
    private void OnEditEnded()
    {
        if (_change is { IsEditing: true } change && usernameInput.KeyboardStatus != KeyboardStatus.Done)
        {
            AudioManager.Instance?.PlayUIDismiss();
            change.CancelEditing();
        }
    }

    public void OpenAvatarProfileIconDialog()
    {
        AudioManager.Instance?.PlayUIMenuClick();
        UIManager.Instance?.OpenDialog<ProfileIconDialog>();
    }

    void IUsernameView.SetFieldText(string text) => usernameInput.SetTextWithoutNotify(text);

    void IUsernameView.SetEditing(bool editing)
    {
        usernameInput.Interactable = editing;
        editUsernameButton.GameObject.SetActive(!editing);
        if (!editing)
            usernameInput.Blur();
    }

    void IUsernameView.ShowToast(string message) => FadeNotification.Instance(Engine)?.Display(message);
}
