/*
 * Registers named scenes that each show the profile screen in one fixed state, without a server.
 * Register pairs a scene name with an action, and Add turns the pair into a scene builder that
 * installs fake services, builds the managers and the screen, then leaves the action to an Opener
 * component. The services go into static holders shared with the real screens, so building one of
 * these scenes replaces whatever was there before.
 */
using System.Globalization;
using Qrn.Client.Account;
using Qrn.Client.Account.View;
using Qrn.Client.Profile.Avatar;
using Qrn.Client.Profile.Settings;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;

namespace Qrn.Client.Profile.View;

/// <summary>Snapshot scenes of the profile screen, its avatar picker, the settings panel and the deletion warning,
/// on in-memory services.</summary>
public static class ProfilePreviewScenes
{
    public const string Profile = "Preview Profile";
    public const string Avatars = "Preview Profile Avatars";
    public const string Settings = "Preview Profile Settings";
    public const string SettingsCommunication = "Preview Profile Settings Communication";
    public const string DeleteWarning = "Preview Profile Delete Warning";
    public const string DeleteNotice = "Preview Profile Delete Notice";
    public const string AvatarNotice = "Preview Profile Avatar Notice";

    public static void Register(Engine.Engine engine)
    {
        Add(engine, Profile, _ => { });
        Add(engine, Avatars, _ =>
        {
            // A missing manager or picker, or a picker with five slots or fewer, skips the
            // selection. Index 5 is the sixth slot.
            var picker = UIManager.Instance?.OpenDialog<ProfileIconDialog>();
            if (picker is { Slots.Count: > 5 })
                picker.Slots[5].SelectAvatar();
        });
        Add(engine, Settings, m => m.settings?.OpenPanel(SettingsTab.Account));
        Add(engine, SettingsCommunication, m =>
        {
            // Stored before the panel opens, so the switch already has its value by then. It goes
            // into the engine's settings and nothing here puts it back.
            m.Engine.Settings.SetInt(SettingsPreferences.KeyOf(SettingsSwitch.PushNotifications), 1);
            m.settings?.OpenPanel(SettingsTab.Communication);
        });
        Add(engine, DeleteWarning, m =>
        {
            m.settings?.OpenPanel(SettingsTab.Account);
            UIManager.Instance?.OpenDialog<DeleteAccountDialogUI>();
        });
        Add(engine, DeleteNotice, m =>
        {
            m.settings?.OpenPanel(SettingsTab.Account);
            UIManager.Instance?.OpenDialog<DeleteAccountSuccessfulDialogUI>();
        });
        Add(engine, AvatarNotice, _ => UIManager.Instance?.OpenDialog<Avatar.ProfileIconConfirmationPopup>());
    }

    private static void Add(Engine.Engine engine, string name, Action<UserProfileUIManager> open) =>
        engine.Scenes.Register(name, scene =>
        {
            var account = new AccountPreviewScenes.PreviewAccountServices { IsLoggedIn = true, Email = "ann@example.com", Username = "AnnLee" };
            // Both static holders are filled before the screen is built, because
            // UserProfileUIManager reads ProfileScreens.Services in OnEnable and Start and makes
            // no UsernameChange without it.
            AccountScreens.Dialogs = new AccountDialogs(account, new ShellPopups(engine));
            ProfileScreens.Services = new PreviewProfileServices(account);
            ClientScenes.AddManagers(scene);
            var manager = UserProfileScene.Build(scene);
            // The action waits for the component's Start, so it runs against a finished screen and
            // not halfway through the build.
            scene.CreateObject("Preview").AddComponent(new Opener(() => open(manager)));
        });

    private sealed class Opener(Action open) : Component
    {
        protected override void Start() => open();
    }

    /// <summary>The player's avatar is number 3; every save and request is taken.</summary>
    private sealed class PreviewProfileServices(IAccountServices account) : IProfileServices
    {
        /// <summary>
        /// Shared by the save and the read: after SetSelectedAvatarId(7), GetAvatarIdFromUser
        /// returns "7" for any user id. Each scene build makes a new instance, which starts at 3
        /// again.
        /// </summary>
        private int _avatar = 3;

        public IAccountServices Account => account;
        public string? UserId => "preview-user";

        public Task<string?> SetSelectedAvatarId(int avatarId)
        {
            _avatar = avatarId;
            return Task.FromResult<string?>("ok");
        }

        public Task<string?> GetAvatarIdFromUser(string? userId) =>
            Task.FromResult<string?>(_avatar.ToString(CultureInfo.InvariantCulture));

        public Task<string?> AddDeleteAccountRequest(string? email) => Task.FromResult<string?>("ok");
    }
}
