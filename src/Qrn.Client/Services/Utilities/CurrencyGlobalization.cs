using System.Globalization;

namespace Qrn.Client.Services.Utilities;

/// <summary>
/// Money as the player reads it. The display culture is an explicit setting (en-US unless the start-up sets
/// another), never the machine's current culture, which may be the invariant one or disagree with the "$" of the pad.
/// </summary>
public static class CurrencyGlobalization
{
    public const string DisplayCultureVariable = "QRN_DISPLAY_CULTURE";
    public static readonly CultureInfo DefaultDisplayCulture = CultureInfo.GetCultureInfo("en-US");

    public static CultureInfo DisplayCulture { get; set; } = DefaultDisplayCulture;

    public static string GetCurrentInfo(decimal moneyAmount) => moneyAmount.ToString("C", DisplayCulture);

    /// <summary>The culture a setting names, or en-US when it names none or one this machine does not know.</summary>
    public static CultureInfo CultureFromSetting(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return DefaultDisplayCulture;
        }

        try
        {
            var culture = CultureInfo.GetCultureInfo(name.Trim(), predefinedOnly: true);
            return culture.Equals(CultureInfo.InvariantCulture) ? DefaultDisplayCulture : culture;
        }
        catch (CultureNotFoundException)
        {
            return DefaultDisplayCulture;
        }
    }
}
