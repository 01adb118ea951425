/*
 * Checks how the service address and the offerwall keys are chosen, and what each deployment
 * carries. EnvironmentSettings.Read gets the variable lookup as a delegate, so a test supplies
 * variables without changing the process environment. The settings then go into EnvironmentProd,
 * while the other deployments are built without any.
 */
using Qrn.Client.Services.Environments;

namespace Qrn.Client.Tests.Services.Environments;

public sealed class EnvironmentTests
{
    /// <summary>
    /// The option wins over the variable and may be written as two arguments or joined with "=".
    /// Only scheme, host and port are kept, so "/some/path/" is cut off. An unrelated option is
    /// passed over, and a blank variable counts as unset and gives the default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, "http://127.0.0.1:5180")]
    [InlineData(new[] { "--server", "http://10.0.0.5:9000/some/path/" }, null, "http://10.0.0.5:9000")]
    [InlineData(new[] { "--server=https://play.example.org" }, "http://127.0.0.1:7000", "https://play.example.org")]
    [InlineData(new[] { "--profile", "p2" }, "http://127.0.0.1:7000/", "http://127.0.0.1:7000")]
    [InlineData(new string[0], "  ", "http://127.0.0.1:5180")]
    public void The_production_address_is_a_setting(string[] args, string? variable, string address)
    {
        var settings = EnvironmentSettings.Read(args, name => name == EnvironmentSettings.ServerVariable ? variable : null);
        var environment = new EnvironmentProd(settings);

        Assert.Equal(address, environment.ServiceUrl);
        Assert.Equal("", environment.Initial);
        Assert.Equal(EnvironmentProd.DefaultOfferwallAndroidKey, environment.OfferwallAndroidKey);
    }

    /// <summary>
    /// The rows are a scheme that is not a web one, a host and port without a scheme, and free
    /// text. The message must quote the refused text.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("127.0.0.1:5180")]
    [InlineData("not an address")]
    public void An_unusable_server_address_is_refused_clearly(string address)
    {
        var error = Assert.Throws<ArgumentException>(() => EnvironmentSettings.Read(["--server", address], _ => null));
        Assert.Contains(address, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_option_without_a_value_is_refused()
    {
        Assert.Throws<ArgumentException>(() => EnvironmentSettings.Read(["--server"], _ => null));
    }

    [Fact]
    public void The_offerwall_keys_are_settings_too()
    {
        var settings = EnvironmentSettings.Read([], name => name switch
        {
            EnvironmentSettings.OfferwallAndroidKeyVariable => "android-key",
            EnvironmentSettings.OfferwallIosKeyVariable => "ios-key",
            _ => null,
        });
        var environment = new EnvironmentProd(settings);

        Assert.Equal(("android-key", "ios-key"), (environment.OfferwallAndroidKey, environment.OfferwallIosKey));
    }

    /// <summary>
    /// Used both as the theory's rows and as the set to compare against, so a deployment added here
    /// is checked in both roles. EnvironmentLocal cannot join it, because it shares its Android key
    /// with EnvironmentDev.
    /// </summary>
    private static readonly IEnvironment[] AllDeployments = [new EnvironmentDev(), new EnvironmentQa(), new EnvironmentStage(), new EnvironmentProd()];

    public static TheoryData<IEnvironment> Deployments => new(AllDeployments);

    [Theory]
    [MemberData(nameof(Deployments))]
    public void Every_deployment_has_its_own_well_formed_keys(IEnvironment environment)
    {
        Assert.All([environment.OfferwallAndroidKey, environment.OfferwallIosKey], key =>
        {
            Assert.Equal(60, key.Length);
            Assert.All(key, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
        });
        // Compares by type to leave out the deployment under test, which would otherwise be found
        // equal to itself.
        var others = AllDeployments.Where(d => d.GetType() != environment.GetType());
        Assert.All(others, other => Assert.NotEqual(other.OfferwallAndroidKey, environment.OfferwallAndroidKey));
        // Without settings the production deployment points at this machine; the other three must
        // use https.
        Assert.StartsWith(environment is EnvironmentProd ? "http://127.0.0.1" : "https://", environment.ServiceUrl, StringComparison.Ordinal);
    }

    [Fact]
    public void The_local_environment_is_this_machine_with_the_development_keys()
    {
        var local = new EnvironmentLocal();
        Assert.Equal("http://127.0.0.1:8080", local.ServiceUrl);
        Assert.Equal(new EnvironmentDev().OfferwallAndroidKey, local.OfferwallAndroidKey);
    }
}
