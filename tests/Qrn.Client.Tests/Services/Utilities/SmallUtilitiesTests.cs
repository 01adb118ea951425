/*
 * Checks the client's currency text, its culture setting and its version label. The money test
 * works through CurrencyGlobalization.DisplayCulture, a static property shared by the whole
 * process, so the test has to save the value and put it back. The label test runs
 * VersionLabel.Text over five environment types with one fixed version number.
 */
using System.Globalization;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Utilities;

namespace Qrn.Client.Tests.Services.Utilities;

public sealed class SmallUtilitiesTests
{
    [Theory]
    [InlineData("en-US", 25, "$25.00")]
    [InlineData("en-US", -1234.5, "-$1,234.50")]
    [InlineData("de-DE", 25, "25,00 €")]
    public void Money_is_written_in_the_display_culture(string culture, double amount, string text)
    {
        var before = CurrencyGlobalization.DisplayCulture;
        try
        {
            CurrencyGlobalization.DisplayCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(text, CurrencyGlobalization.GetCurrentInfo((decimal)amount));
        }
        finally
        {
            // Runs even when the assertion throws, so a failing row cannot leave its culture
            // behind for later tests.
            CurrencyGlobalization.DisplayCulture = before;
        }
    }

    [Theory]
    [InlineData(null, "en-US")]
    [InlineData("", "en-US")]
    [InlineData("xx-not-a-culture", "en-US")]
    [InlineData("fr-FR", "fr-FR")]
    public void The_display_culture_setting_falls_back_to_en_US(string? setting, string culture)
    {
        Assert.Equal(culture, CurrencyGlobalization.CultureFromSetting(setting).Name);
    }

    /// <summary>
    /// The suffix depends on the environment alone: production adds nothing, while dev and local
    /// share the letter d, so both turn 1.4.2 into 1.4.2d.
    /// </summary>
    public static TheoryData<IEnvironment, string> Labels => new()
    {
        { new EnvironmentProd(), "Version: 1.4.2" },
        { new EnvironmentDev(), "Version: 1.4.2d" },
        { new EnvironmentLocal(), "Version: 1.4.2d" },
        { new EnvironmentQa(), "Version: 1.4.2q" },
        { new EnvironmentStage(), "Version: 1.4.2s" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_version_label_ends_with_the_build_initial(IEnvironment environment, string label)
    {
        Assert.Equal(label, VersionLabel.Text("1.4.2", environment));
    }
}
