/*
 * Puts together the profile screen and registers the dialogs it can open. Build creates the
 * widgets from the header down to the settings dialog, then hands them to a UserProfileUIManager,
 * which attaches the click and text handlers and drives the screen from there.
 * RegisterDialogTemplates is a separate step that Build does not call, so a caller that wants the
 * dialogs must see to it as well.
 */
using System.Numerics;
using Qrn.Client.Account.View;
using Qrn.Client.Profile.Avatar;
using Qrn.Client.Profile.Settings;
using Qrn.Client.Profile.Username;
using Qrn.Client.UI.Popups;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Engine.Ui;

namespace Qrn.Client.Profile.View;

/// <summary>The "User Profile" scene: avatar, name, the account's log in, sign up and log out, and the settings.</summary>
public static class UserProfileScene
{
    public const string Title = "Profile";
    public const string EditCaption = "EDIT";
    public const string AvatarCaption = "CHANGE AVATAR";
    public const string SettingsCaption = "SETTINGS";

    /// <summary>The dialogs the profile screens add to the dialog manager.</summary>
    public static readonly IReadOnlyList<Type> DialogTypes =
        [typeof(ProfileIconDialog), typeof(ProfileIconConfirmationPopup), typeof(DeleteAccountDialogUI), typeof(DeleteAccountSuccessfulDialogUI)];

    public static void RegisterDialogTemplates(Engine.Engine engine)
    {
        // The four templates are registered together, so the picker's presence stands for all of
        // them and a repeated call does nothing. DialogTypes names the same four types; a dialog
        // added to one list belongs in the other too.
        if (engine.Templates.Has<ProfileIconDialog>())
            return;
        engine.Templates.Register(ProfileIconDialog.Build);
        engine.Templates.Register(ProfileIconConfirmationPopup.Build);
        engine.Templates.Register(DeleteAccountDialogUI.Build);
        engine.Templates.Register(DeleteAccountSuccessfulDialogUI.Build);
    }

    /// <summary>
    /// Returns the manager so that a caller can reach the screen's parts, as the preview scenes do
    /// to open the settings panel.
    /// </summary>
    public static UserProfileUIManager Build(Scene scene)
    {
        var canvas = scene.CreateCanvas(Title).GameObject;
        var header = ScreenHeader.Build(canvas, Title);
        var (settingsButton, _) = UiKit.Button(header, SettingsCaption, SettingsCaption, new Vector2(1f, 0.5f), new Vector2(-130, 0),
            new Vector2(210, 64), UiKit.ButtonColor, 26f);

        var card = UiKit.Panel(canvas, "Card", UiKit.Center, new Vector2(0, -40), new Vector2(1040, 420), UiKit.PanelColor, 18f);
        UiKit.Edge(card, UiKit.PanelEdge);
        var c = card.GameObject;
        // Offsets count from the anchor: (0, 1) is the card's top left with negative y going down,
        // (0, 0) its bottom left. In the 420 high card the avatar sits 170 below the top and its
        // button, 56 above the bottom, sits 364 below it, both at x 180.
        var icon = ProfileIcon.Build(c, "Avatar", new Vector2(0f, 1f), new Vector2(180, -170), 220f);
        var (avatarButton, _) = UiKit.Button(c, AvatarCaption, AvatarCaption, new Vector2(0f, 0f), new Vector2(180, 56), new Vector2(280, 60), UiKit.ButtonColor, 24f);

        UiKit.Text(c, "Name Caption", "User name", new Vector2(0f, 1f), new Vector2(600, -50), new Vector2(460, 36), 24f, TextAlignment.Left, UiKit.MutedText);
        var field = TextInput.Build(c, "Username", UsernameChange.Placeholder, new Vector2(0f, 1f), new Vector2(600, -105), new Vector2(460, 64),
            ContentType.Standard, 40, 30f);
        var (edit, _) = UiKit.Button(c, EditCaption, EditCaption, new Vector2(0f, 1f), new Vector2(920, -105), new Vector2(140, 64), UiKit.SecondaryButton, 24f);
        var account = c.CreateRect("Account Corner", new Vector2(0f, 0f), new Vector2(680, 110), AccountMenuPanel.Size + new Vector2(48, 48)).GameObject;
        AccountMenuPanel.Build(account);

        var settings = SettingsDialog.Build(canvas);
        // The widgets are set in the initializer because the manager's Awake uses the field and
        // the buttons without a null check. Adding the component first and filling it later could
        // leave Awake with nulls.
        var manager = canvas.AddComponent(new UserProfileUIManager
        {
            usernameInput = field,
            editUsernameButton = edit,
            openAvatarProfileIconDialogButton = avatarButton,
            settingsButton = settingsButton,
            settings = settings,
            profileIcon = icon,
        });
        // Below the card, clear of CHANGE AVATAR.
        FadeNotification.Build(scene, bottom: 50f);
        return manager;
    }
}
