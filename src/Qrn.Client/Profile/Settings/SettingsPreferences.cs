using Qrn.Client.Services.Offerwall;
using Qrn.Client.Services.Push;
using Qrn.Engine.Storage;

namespace Qrn.Client.Profile.Settings;

/// <summary>The switches of the settings panel and the stored settings they keep: each change is saved at once,
/// so it survives a restart of the game.</summary>
public enum SettingsSwitch
{
    PushNotifications,
    EmailNotifications,
    ReceiveMessages,
    PartnerOffers,
}

public static class SettingsPreferences
{
    public const string KeyAllowEmailNotifications = "AllowEmailNotifications";
    public const string KeyAllowReceiveMessages = "AllowReceiveMessages";

    public static string KeyOf(SettingsSwitch setting) => setting switch
    {
        SettingsSwitch.PushNotifications => PushNotifications.KeyAllowPushNotifications,
        SettingsSwitch.EmailNotifications => KeyAllowEmailNotifications,
        SettingsSwitch.ReceiveMessages => KeyAllowReceiveMessages,
        SettingsSwitch.PartnerOffers => OfferwallHandler.ConsentSettingKey,
        _ => throw new ArgumentOutOfRangeException(nameof(setting)),
    };

    /// <summary>What a switch shows: the consent answer reads on only when allowed; the messages default to on.</summary>
    public static bool IsOn(StoredSettings settings, SettingsSwitch setting) => setting switch
    {
        SettingsSwitch.PartnerOffers => OfferwallHandler.ReadConsent(settings) == OfferwallHandler.ConsentStatus.Allowed,
        SettingsSwitch.PushNotifications => settings.GetInt(KeyOf(setting)) == 1,
        _ => settings.GetInt(KeyOf(setting), 1) == 1,
    };

    /// <summary>Stores the switch's value: 1 or 0, the consent answer as 5 (allowed) or 10 (denied).</summary>
    public static void Store(StoredSettings settings, SettingsSwitch setting, bool on)
    {
        var value = setting == SettingsSwitch.PartnerOffers
            ? (int)(on ? OfferwallHandler.ConsentStatus.Allowed : OfferwallHandler.ConsentStatus.Denied)
            : on ? 1 : 0;
        settings.SetInt(KeyOf(setting), value);
        settings.Save();
    }
}
