using Qrn.Client.Services.Auth;
using Qrn.Engine.Core;
using Qrn.Engine.Storage;

namespace Qrn.Client.Profile.Settings;

public enum SettingsTab
{
    Account,
    Communication,
    SupportLegal,
}

/// <summary>What the settings panel asks of its drawing.</summary>
public interface ISettingsView
{
    void ShowTab(SettingsTab tab);

    void ShowSwitch(SettingsSwitch setting, bool on);

    void ShowToast(string message);

    /// <summary>A message the player must acknowledge.</summary>
    void ShowMessage(string message);
}

/// <summary>
/// The settings panel's rules: its tabs, the switches kept in the stored settings (the account's log in, sign up and log out are the
/// account panel's), the password reset of the
/// player signed in at the press, and the two configured links.
/// </summary>
public sealed class SettingsPanel(
    IProfileServices services,
    StoredSettings settings,
    ISettingsView view,
    ILinkOpener opener,
    SupportLinks links,
    Action initializePushMessaging,
    EngineLog log)
{
    public const string NoUserForPassword = "User is null. Cannot update password.";
    public const string PushRefused = "Notifications are off: the system did not allow them.";

    public SettingsTab Tab { get; private set; } = SettingsTab.Account;

    /// <summary>Shows the panel on a tab with every switch as stored.</summary>
    public void OpenPanel(SettingsTab tab)
    {
        foreach (var setting in Enum.GetValues<SettingsSwitch>())
            view.ShowSwitch(setting, SettingsPreferences.IsOn(settings, setting));
        OnPressTabButton(tab);
    }

    public void OnPressTabButton(SettingsTab tab)
    {
        log.Info("OnPressTabButton " + tab);
        Tab = tab;
        view.ShowTab(tab);
    }

    /// <summary>Stores the switch at once; turning push on also asks for the permission and registers the device.</summary>
    public void Toggle(SettingsSwitch setting, bool on)
    {
        log.Info("Toggling " + setting + (on ? " on" : " off"));
        SettingsPreferences.Store(settings, setting, on);
        view.ShowSwitch(setting, SettingsPreferences.IsOn(settings, setting));
        if (setting == SettingsSwitch.PushNotifications && on)
            initializePushMessaging();
    }

    /// <summary>The system refused the notification permission: the switch goes off again, and stays off after a restart.</summary>
    public void OnPushPermissionRefused()
    {
        log.Info("The notification permission was refused");
        SettingsPreferences.Store(settings, SettingsSwitch.PushNotifications, false);
        view.ShowSwitch(SettingsSwitch.PushNotifications, false);
        view.ShowToast(PushRefused);
    }

    /// <summary>The consent question was answered elsewhere (its own dialog): the switch follows.</summary>
    public void RefreshSwitch(SettingsSwitch setting) => view.ShowSwitch(setting, SettingsPreferences.IsOn(settings, setting));

    /// <summary>The reset mail goes to the account signed in now, never one remembered from earlier.</summary>
    public Task UpdatePassword()
    {
        log.Info("Update password requested...");
        if (services.Account.Email is not { Length: > 0 } email)
        {
            log.Error(NoUserForPassword);
            view.ShowToast(AuthManager.ResetFailedMessage);
            return Task.CompletedTask;
        }
        return services.Account.SendResetPasswordEmail(email);
    }

    public void OpenSupportEmailLink()
    {
        log.Info("Opening support email link");
        Open(links.SupportEmail);
    }

    public void Legal()
    {
        log.Info("Opening the terms of use");
        Open(links.TermsOfUse);
    }

    private void Open(string address)
    {
        if (opener.Open(address) is { } problem)
        {
            log.Error("A link did not open: " + problem);
            view.ShowMessage(problem);
        }
    }
}
