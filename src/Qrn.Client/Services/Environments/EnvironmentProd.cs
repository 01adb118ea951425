namespace Qrn.Client.Services.Environments;

/// <summary>
/// The environment every build uses. Its address and keys are settings: the values here are the defaults,
/// and <see cref="EnvironmentSettings"/> replaces any of them.
/// </summary>
public sealed class EnvironmentProd : EnvironmentBase
{
    public const string DefaultServiceUrl = "http://127.0.0.1:5180";
    public const string DefaultOfferwallAndroidKey = "6V-DZQZSDMakXwcaDiieacS8fd--PTaQbFbQdB36uqgpse7HQd5wQ95p3Lul";
    public const string DefaultOfferwallIosKey = "SapC7ID9mvPJ8eGnWK4J5LF-NYFLm3mZOJmU88h5CXmxq15FQF6nQrJb1DFr";

    public EnvironmentProd()
        : this(new EnvironmentSettings())
    {
    }

    public EnvironmentProd(EnvironmentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ServiceUrl = settings.ServiceUrl ?? DefaultServiceUrl;
        OfferwallAndroidKey = settings.OfferwallAndroidKey ?? DefaultOfferwallAndroidKey;
        OfferwallIosKey = settings.OfferwallIosKey ?? DefaultOfferwallIosKey;
    }

    public override string Initial => "";

    public override string ServiceUrl { get; }

    public override string OfferwallAndroidKey { get; }

    public override string OfferwallIosKey { get; }
}
