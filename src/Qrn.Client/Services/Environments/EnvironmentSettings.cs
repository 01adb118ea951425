namespace Qrn.Client.Services.Environments;

/// <summary>
/// Replacements for the production environment's address and keys, read from the command line
/// ("--server URL") and the process environment. Null leaves the default in place.
/// </summary>
public sealed record EnvironmentSettings
{
    public const string ServerOption = "--server";
    public const string ServerVariable = "QRN_SERVER_URL";
    public const string OfferwallAndroidKeyVariable = "QRN_OFFERWALL_ANDROID_KEY";
    public const string OfferwallIosKeyVariable = "QRN_OFFERWALL_IOS_KEY";

    private readonly string? _serviceUrl;

    /// <summary>A service base address; only its scheme, host and port are kept.</summary>
    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public string? ServiceUrl
    {
        get => _serviceUrl;
        init => _serviceUrl = value is null ? null : NormalizeServiceUrl(value);
    }

    public string? OfferwallAndroidKey { get; init; }

    public string? OfferwallIosKey { get; init; }

    /// <summary>The command line wins over the environment variable.</summary>
    public static EnvironmentSettings Read(IReadOnlyList<string> args, Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(variable);
        return new EnvironmentSettings
        {
            ServiceUrl = OptionValue(args, ServerOption) ?? NonEmpty(variable(ServerVariable)),
            OfferwallAndroidKey = NonEmpty(variable(OfferwallAndroidKeyVariable)),
            OfferwallIosKey = NonEmpty(variable(OfferwallIosKeyVariable)),
        };
    }

    public static string NormalizeServiceUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"The service address \"{address}\" is not an absolute http or https address.", nameof(address));
        }

        return uri.GetLeftPart(UriPartial.Authority);
    }

    private static string? OptionValue(IReadOnlyList<string> args, string option)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == option)
            {
                return i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{option} needs a value.", nameof(args));
            }

            if (args[i].StartsWith(option + "=", StringComparison.Ordinal))
            {
                return args[i][(option.Length + 1)..];
            }
        }

        return null;
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value.Trim();
}
